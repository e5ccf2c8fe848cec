using Quelvarin.Engine;
using Quelvarin.Game.Items;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Session;
using static Quelvarin.Game.Net.CommandFieldParsing;

namespace Quelvarin.Game.Player;

/// <summary>
/// Takes the server's commands about the signed-in character that outlive the scenes — the learned
/// passive skills, the stats and the resets — for as long as it lives (it sits with the game's controllers).
/// </summary>
public sealed class LocalPlayerCharacterCommands : Behaviour, ICharacterCommands
{
    protected override void Awake() => ServerCommandHandlers.Current.Character.Register(this);

    protected override void OnDestroy() => ServerCommandHandlers.Current.Character.Unregister(this);

    /// <summary>Every field is a learned skill's id; the set is replaced whole and the skills menu refreshes.</summary>
    public void OnLearnedSkills(List<string> fields)
    {
        Skills_LearnedPlayerSkills.LoadLearnedSkills(fields);
        Menus.MI_SkillsMenuController.Instance?.UpdateInformation();
    }

    /// <summary>The server's two slots, kept for the session; the local player in play takes them at once.</summary>
    public void OnLoadout(List<string> fields)
    {
        Skills_LocalPlayerLoadout.AssignSkills(Text(fields, 0), Text(fields, 1));
        LocalPlayerController.Instance?.SkillsLoadout?.UpdateLoadout();
    }

    /// <summary>Strength, vitality, damage and the displayed attack speed of the attack cooldown.</summary>
    public void OnStats(List<string> fields)
    {
        var strength = Int(fields, 0);
        var vitality = Int(fields, 1);
        var damage = Int(fields, 2);
        var cooldown = Float(fields, 3);
        MUDPlayerStats.stat_str = strength;
        MUDPlayerStats.stat_vit = vitality;
        MUDPlayerStats.damage = Math.Max(0, damage);
        MUDPlayerStats.attack_speed = UI_Formulas.CalculateUIAttackSpeedFromAttackCooldown(cooldown);
    }

    /// <summary>The four stats and the points left to spend, as the older stats panel shows them.</summary>
    public void OnStatSheet(List<string> fields)
    {
        var (strength, defence, dexterity, vitality, points) = (Int(fields, 0), Int(fields, 1), Int(fields, 2), Int(fields, 3), Int(fields, 4));
        (MUDPlayerStats.stat_str, MUDPlayerStats.stat_def, MUDPlayerStats.stat_dex, MUDPlayerStats.stat_vit, MUDPlayerStats.stat_points) = (strength, defence, dexterity, vitality, points);
    }

    public void OnResets(List<string> fields) => MUDPlayerStats.reset_count = Int(fields, 1);

    /// <summary>The reset tickets the skills menu offers (a count below 0 reads as none).</summary>
    public void OnResetTickets(List<string> fields) => Menus.MI_SkillsMenuController.skillResetTicketsCount = Math.Max(0, Int(fields, 0));

    /// <summary>The potion charges of the player in play, as the server keeps them (never above the cap, nothing sent back).</summary>
    public void OnHealthPotions(List<string> fields)
    {
        var charges = Float(fields, 0);
        if (float.IsFinite(charges) && charges >= 0f)
        {
            LocalPlayerController.Instance?.SetHealthPotionsAmount(charges, true);
        }
    }

    /// <summary>Whether players hit each other here: no regeneration, and other players become targets.</summary>
    public void OnPvpMap(List<string> fields)
    {
        if (LocalPlayerController.Instance is { } player)
        {
            player.IsInPvPMap = string.Equals(Text(fields, 0), "true", StringComparison.OrdinalIgnoreCase);
        }
    }
}
