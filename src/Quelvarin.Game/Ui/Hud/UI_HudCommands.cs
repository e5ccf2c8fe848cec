using static Quelvarin.Game.Net.CommandFieldParsing;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Ui.Hud;

/// <summary>
/// The server's health, experience and level commands, on the head-up bar: each writes the session's
/// number, then the bar shows it. Hit points below 0, a maximum below 1 and a level out of range are
/// refused by the checks, and the session keeps the previous number.
/// </summary>
public sealed class UI_HudCommands : IHudCommands
{
    private readonly UI_HP_Exp_Username bar;
    private readonly ServerValueChecks checks;

    public UI_HudCommands(UI_HP_Exp_Username bar, ServerCommandHandlers handlers)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        this.bar = bar;
        checks = handlers.Checks;
    }

    public void OnHP(List<string> fields)
    {
        var hp = Int(fields, 0);
        if (checks.HitPoints(hp))
        {
            MUDPlayerStats.hp = hp;
            bar.setHP(hp);
        }
    }

    /// <summary>A new maximum also brings the hit points down to it.</summary>
    public void OnMaxHP(List<string> fields)
    {
        var maxHp = Int(fields, 0);
        if (!checks.MaxHitPoints(maxHp))
        {
            return;
        }

        MUDPlayerStats.max_hp = maxHp;
        bar.setMaxHP(maxHp);
        if (MUDPlayerStats.hp >= maxHp)
        {
            MUDPlayerStats.hp = maxHp;
        }

        bar.setHP(MUDPlayerStats.hp);
    }

    public void OnExp(List<string> fields)
    {
        var experience = ULong(fields, 0);
        var needed = ULong(fields, 1);
        // The player record keeps them too, for the older status lines that read it.
        MUDPlayerStats.experience = (int)Math.Min(experience, int.MaxValue);
        MUDPlayerStats.exp_needed_to_lv_up = (int)Math.Min(needed, int.MaxValue);
        bar.setRequiredExperience(needed);
        bar.setExperience(experience);
    }

    public void OnLevel(List<string> fields)
    {
        var level = Int(fields, 1);
        if (!checks.Level(level))
        {
            return;
        }

        // A new level after a known one (not the first the session hears of) is celebrated.
        if (MUDPlayerStats.level != 0 && MUDPlayerStats.level != level && Player.LocalPlayerController.Instance is { } player)
        {
            player.StartLevelUpEffect();
            Sound.Audio_SFXJukeBox.Instance?.PlayLevelUp();
            UI_HitsplatSpawner.Instance?.SpawnLevelUpHitsplat(player.Transform.Position, level);
        }

        MUDPlayerStats.level = level;
        bar.setLevel();
    }

    /// <summary>The local player's worn title ("#" for none).</summary>
    public void OnTitle(List<string> fields)
    {
        var id = MUDUtils.DecodeBase62Number(Text(fields, 1));
        Quelvarin.Engine.Log.Info("Setting player title " + id.ToString(MUDUtils.Culture));
        bar.SetTitle(id);
    }
}
