/*
 * Routes the fight's server commands to whichever handler currently sits in the matching slot of
 * the shared handlers object, passing the field list on unparsed. Damage, attack timing, resets
 * and titles first go through IsLocalPlayer, which picks one of two receivers; the remaining
 * commands have a single fixed receiver. A slot whose Current is null makes the call a no-op, so
 * the command is dropped without an error and is not kept for a handler that registers later.
 */
namespace Quelvarin.Game.Net;

/// <summary>
/// The fight's commands, forwarded: damage, attack timing, resets and titles by the name in field 0
/// (the local player's or another player's), the learned skills and stats to the character, and the
/// gold and experience gains to the floating numbers.
/// </summary>
public partial class ServerConnector_PlayerServerConnector
{
    /// <summary>
    /// Exactly one branch runs per command: with no local player handler registered, a hit on the
    /// local player is dropped, not passed to the population handler.
    /// </summary>
    public override void PlayerTakeDamage(List<string> args)
    {
        if (IsLocalPlayer(args))
        {
            handlers.LocalPlayer.Current?.OnTakeDamage(args);
        }
        else
        {
            handlers.Population.Current?.OnTakeDamage(args);
        }
    }

    public override void PlayerAttackInfoCommand(List<string> args)
    {
        if (IsLocalPlayer(args))
        {
            handlers.LocalPlayer.Current?.OnAttackInfo(args);
        }
        else
        {
            handlers.Population.Current?.OnAttackInfo(args);
        }
    }

    /// <summary>
    /// The local player's resets go to the character handler, not to the LocalPlayer slot that
    /// damage and attack timing use.
    /// </summary>
    public override void ResetsCommand(List<string> args)
    {
        if (IsLocalPlayer(args))
        {
            handlers.Character.Current?.OnResets(args);
        }
        else
        {
            handlers.Population.Current?.OnResets(args);
        }
    }

    /// <summary>
    /// The local player's title goes to the head-up bar's handler, so it needs the Hud slot filled,
    /// while another player's needs Population.
    /// </summary>
    public override void TitleCommand(List<string> args)
    {
        if (IsLocalPlayer(args))
        {
            handlers.Hud.Current?.OnTitle(args);
        }
        else
        {
            handlers.Population.Current?.OnTitle(args);
        }
    }

    public override void PlayerLearnedSkillsCommand(List<string> args) => handlers.Character.Current?.OnLearnedSkills(args);

    public override void LoadoutCommand(List<string> args) => handlers.Character.Current?.OnLoadout(args);

    public override void SkillResetTicketsCommand(List<string> args) => handlers.Character.Current?.OnResetTickets(args);

    public override void HealthPotionsCommand(List<string> args) => handlers.Character.Current?.OnHealthPotions(args);

    public override void SetPvPMapCommand(List<string> args) => handlers.Character.Current?.OnPvpMap(args);

    public override void StatSheetCommand(List<string> args) => handlers.Character.Current?.OnStatSheet(args);

    public override void UpdateStatsCommand(List<string> args) => handlers.Character.Current?.OnStats(args);

    public override void ShowGoldHitsplatCommand(List<string> args) => handlers.Hitsplats.Current?.OnGoldHitsplat(args);

    public override void ShowExpHitsplatCommand(List<string> args) => handlers.Hitsplats.Current?.OnExpHitsplat(args);
}
