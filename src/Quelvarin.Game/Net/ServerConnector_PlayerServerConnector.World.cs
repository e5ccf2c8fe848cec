using Quelvarin.Engine;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Net;

/// <summary>
/// The world's commands, forwarded: map changes to the map manager (and the population, whose
/// players stay behind), and the commands about players by the name in field 0: the character's
/// own name goes to the local player's handler, any other to the population's.
/// </summary>
public partial class ServerConnector_PlayerServerConnector
{
    /// <summary>Whether field 0 names the local player; a command without it fails with the queue's error line.</summary>
    private static bool IsLocalPlayer(List<string> args) => CommandFieldParsing.Text(args, 0) == MUDPlayerStats.character_name;

    public override void MapCommand(List<string> args)
    {
        handlers.Population.Current?.OnMapChange();
        handlers.World.Current?.OnMap(args);
    }

    public override void LoadVisitedMaps(List<string> args) => handlers.World.Current?.OnVisitedMaps(args);

    public override void KelthFloorCommand(List<string> args) => handlers.World.Current?.OnKelthFloor(args);

    public override void MapWarpResult(List<string> args) => handlers.WorldMap.Current?.OnTeleportResult(args);

    public override void PositionCommand(List<string> args)
    {
        if (IsLocalPlayer(args))
        {
            handlers.LocalPlayer.Current?.OnPosition(args);
        }
        else
        {
            handlers.Population.Current?.OnPosition(args);
        }
    }

    public override void PosCommand(List<string> args)
    {
        if (!IsLocalPlayer(args))
        {
            handlers.Population.Current?.OnPos(args);
        }
    }

    /// <summary>The local player's own paths come back from the server too; only other players' are walked.</summary>
    public override void PathCommand(List<string> args)
    {
        if (!IsLocalPlayer(args))
        {
            handlers.Population.Current?.OnPath(args);
        }
    }

    public override void SpeedCommand(List<string> args)
    {
        if (IsLocalPlayer(args))
        {
            handlers.LocalPlayer.Current?.OnSpeed(args);
        }
        else
        {
            handlers.Population.Current?.OnSpeed(args);
        }
    }

    public override void LeftCommand(List<string> args) => handlers.Population.Current?.OnLeft(args);

    public override void DisconnectCommand(List<string> args) => handlers.Population.Current?.OnLeft(args);

    /// <summary>
    /// A look that can't be read is logged as a warning and changes nothing. The local player's body
    /// type also goes to the 3D preview room, when the scene has one.
    /// </summary>
    public override void PuppetCommand(List<string> args)
    {
        try
        {
            if (IsLocalPlayer(args))
            {
                handlers.PreviewRoom.Current?.SetLightroomManikinBodyType(CommandFieldParsing.Int(args, 1));
                handlers.LocalPlayer.Current?.OnPuppet(args);
            }
            else
            {
                handlers.Population.Current?.OnPuppet(args);
            }
        }
        catch (Exception e)
        {
            Log.Warning("Error when parsing eq: " + e.Message);
        }
    }

    /// <summary>An emote: the local player's figure plays it; another player's avatar plays it.</summary>
    public override void MiscAnimCommand(List<string> args)
    {
        if (IsLocalPlayer(args))
        {
            handlers.LocalPlayer.Current?.OnMiscAnim(args);
        }
        else
        {
            handlers.Population.Current?.OnMiscAnim(args);
        }
    }

    public override void MiscAnimationCommand(List<string> args) => handlers.Population.Current?.OnMiscCommand(args);

    public override void PlayerDieCommand(List<string> args) => handlers.Population.Current?.OnDie(args);

    public override void PlayerAttackedCommand(List<string> args)
    {
        if (!IsLocalPlayer(args))
        {
            handlers.Population.Current?.OnAttack(args);
        }
    }

    public override void PlayerAttackedMobCommand(List<string> args) => handlers.Population.Current?.OnAttackMob(args);

    public override void MobPositionUpdateCommand(List<string> args) => handlers.OlderMobs.Current?.OnMobPosition(args);

    public override void MobMoveCommand(List<string> args) => handlers.OlderMobs.Current?.OnMobMove(args);

    public override void MobAttackCommand(List<string> args) => handlers.OlderMobs.Current?.OnMobAttack(args);

    public override void MobChaseCommand(List<string> args) => handlers.OlderMobs.Current?.OnMobChase(args);

    public override void MobDieCommand(List<string> args) => handlers.OlderMobs.Current?.OnMobDie(args);

    public override void MobGotHitCommand(List<string> args) => handlers.OlderMobs.Current?.OnMobGotHit(args);

    public override void PlayerAttackedPlayerCommand(List<string> args)
    {
        if (!IsLocalPlayer(args))
        {
            handlers.Population.Current?.OnAttackPlayer(args);
        }
    }

    public override void PlayerCastSkillCommand(List<string> args)
    {
        if (!IsLocalPlayer(args))
        {
            handlers.Population.Current?.OnCastSkill(args);
        }
    }
}
