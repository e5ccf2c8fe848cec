using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
namespace Quelvarin.Game.Net;

/// <summary>The commands that the head-up bar shows: health, maximum health, experience and level.</summary>
public partial class ServerConnector_PlayerServerConnector
{
    private static UI_HP_Exp_Username? Bar() => FindObjectOfType<UI_HP_Exp_Username>();

    public override void HPCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        MUDPlayerStats.hp = int.Parse(args[0], CultureInfo.InvariantCulture);
        Bar()?.setHP(MUDPlayerStats.hp);
    }

    public override void MaxHPCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        MUDPlayerStats.max_hp = int.Parse(args[0], CultureInfo.InvariantCulture);
        var bar = Bar();
        bar?.setMaxHP(MUDPlayerStats.max_hp);
        if (MUDPlayerStats.hp >= MUDPlayerStats.max_hp)
        {
            MUDPlayerStats.hp = MUDPlayerStats.max_hp;
        }

        bar?.setHP(MUDPlayerStats.hp);
    }

    public override void ExpCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var experience = ulong.Parse(args[0], CultureInfo.InvariantCulture);
        var needed = ulong.Parse(args[1], CultureInfo.InvariantCulture);
        var bar = Bar();
        bar?.setRequiredExperience(needed);
        bar?.setExperience(experience);
    }

    public override void LevelCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var name = args[0];
        var level = int.Parse(args[1], CultureInfo.InvariantCulture);
        if (IsLocalPlayer(name))
        {
            MUDPlayerStats.level = level;
            Bar()?.setLevel();
            return;
        }

        KnownOtherPlayer(name)?.SetPlayerLevel(level);
    }
}
