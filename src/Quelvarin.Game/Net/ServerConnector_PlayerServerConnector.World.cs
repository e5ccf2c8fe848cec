using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Session;
using Quelvarin.Game.World.Cameras;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.Net;

/// <summary>
/// The world's commands: map changes, and the other players of the map kept in step with the server
/// (arrivals, positions, paths, speed, looks, animations, attacks, skills, deaths and departures).
/// Field 0 names a player: the local one when it equals the character's name, else another player,
/// handled only when the registry shows it. Coordinates lie on the ground plane; the movers put the
/// characters on the ground.
/// </summary>
public partial class ServerConnector_PlayerServerConnector
{
    private readonly List<Vector3> pathPoints = new(64);

    private static bool IsLocalPlayer(string name) => name == MUDPlayerStats.character_name;

    /// <summary>The other player of that name, when the registry shows it.</summary>
    private static OtherPlayerController? KnownOtherPlayer(string name)
    {
        var others = OtherPlayersManager.Instance;
        return others != null && others.HasPlayerOfName(name) ? others.GetPlayerByName(name) : null;
    }

    /// <summary>A finite decimal with "." as decimal point; anything else stops the handler.</summary>
    internal static float Decimal(string field)
    {
        var value = float.Parse(field, NumberStyles.Float, CultureInfo.InvariantCulture);
        return float.IsFinite(value) ? value : throw new FormatException("The number " + field + " is not finite.");
    }

    public override void MapCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var mapId = args[0];
        var lightMode = args.Count < 2 || bool.Parse(args[1]);
        OtherPlayersManager.Instance?.RemoveAllPlayers();
        var maps = Map_MapManager.Instance;
        if (maps == null)
        {
            Log.Error("No map manager to load the map '" + mapId + "'.");
            return;
        }

        maps.LoadMap(mapId, lightMode);
    }

    public override void PositionCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var name = args[0];
        var x = Decimal(args[1]);
        var z = Decimal(args[2]);
        var rotation = Decimal(args[3]);
        if (IsLocalPlayer(name))
        {
            getLocalPlayer()?.ForcePositionAndRotation(x, 0f, z, rotation);
            FindObjectOfType<RotarCamara>()?.relocateCamera(true);
            return;
        }

        var others = OtherPlayersManager.Instance;
        if (others == null)
        {
            return;
        }

        if (others.HasPlayerOfName(name))
        {
            others.GetPlayerByName(name).ForcePosition(new Vector3(x, 0f, z), rotation);
        }
        else if (others.GetPlayerCount() < OtherPlayersManager.MaxPlayers)
        {
            others.AddPlayer(name, x, 0f, z);
        }
    }

    public override void PosCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var other = KnownOtherPlayer(args[0]);
        if (other != null)
        {
            other.SuggestPosition(new Vector3(Decimal(args[1]), 0f, Decimal(args[2])), Decimal(args[3]));
        }
    }

    public override void PathCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        try
        {
            if (IsLocalPlayer(args[0]))
            {
                return;
            }

            pathPoints.Clear();
            for (var i = 1; i + 1 < args.Count; i += 2)
            {
                pathPoints.Add(new Vector3(Decimal(args[i]), 0f, Decimal(args[i + 1])));
            }

            KnownOtherPlayer(args[0])?.MoveAlongPath(pathPoints);
        }
        catch (Exception e)
        {
            Log.Error("PATH EXCEPTION! " + e.Message);
            Log.Error("PATH ARGUMENT COUNT: " + args.Count.ToString(CultureInfo.InvariantCulture));
            foreach (var field in args)
            {
                Log.Error("PATH ARGUMENT: " + field);
            }
        }
    }

    public override void SpeedCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var speed = Decimal(args[1]);
        if (IsLocalPlayer(args[0]))
        {
            MUDConstants.player_walk_speed = speed;
            var mover = getLocalPlayer()?.GetComponent<NavmeshAgentMover>();
            if (mover != null)
            {
                mover.agentSpeed = speed;
            }

            return;
        }

        KnownOtherPlayer(args[0])?.SetSpeed(speed);
    }

    public override void LeftCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        OtherPlayersManager.Instance?.RemovePlayer(args[0]);
    }

    public override void DisconnectCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        OtherPlayersManager.Instance?.RemovePlayer(args[0]);
    }

    public override void PuppetCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        try
        {
            var name = args[0];
            var bodyType = int.Parse(args[1], CultureInfo.InvariantCulture);
            var skinTone = int.Parse(args[2], CultureInfo.InvariantCulture);
            PuppetEquipmentManager? puppet;
            if (IsLocalPlayer(name))
            {
                puppet = getLocalPlayer()?.GetComponentInChildren<PuppetEquipmentManager>(true);
                FindObjectOfType<IPreviewRoomLighting>()?.SetLightroomManikinBodyType(bodyType);
            }
            else
            {
                var others = OtherPlayersManager.Instance ?? throw new InvalidOperationException("no other players are shown");
                puppet = others.GetPlayerByName(name).Puppet;
            }

            var details = args.GetRange(3, args.Count - 3);
            puppet?.ParseAppearance(bodyType, skinTone, details);
        }
        catch (Exception e)
        {
            Log.Warning("Error when parsing eq: " + e.Message);
        }
    }

    /// <summary>An emote: the local player's figure plays it; another player's avatar plays it.</summary>
    public override void MiscAnimCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var animation = args[1];
        if (IsLocalPlayer(args[0]))
        {
            getLocalPlayer()?.GetComponent<PlayerAnimationManager>()?.PlayMiscAnimation(animation);
            return;
        }

        KnownOtherPlayer(args[0])?.PlayMiscAnimation(animation);
    }

    public override void MiscAnimationCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        KnownOtherPlayer(args[0])?.Animator_?.PlayMiscAnimation(args[1]);
    }

    public override void PlayerDieCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        KnownOtherPlayer(args[0])?.Die();
    }

    public override void PlayerAttackedCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var x = Decimal(args[1]);
        var z = Decimal(args[2]);
        if (!IsLocalPlayer(args[0]))
        {
            KnownOtherPlayer(args[0])?.Attack(new Vector3(x, 0f, z));
        }
    }

    /// <summary>Another player fighting a mob: the fields are read; the fight is shown once dummy mobs come to the client.</summary>
    public override void PlayerAttackedMobCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        _ = bool.Parse(args[1]);
        _ = Decimal(args[3]);
        _ = Decimal(args[4]);
        _ = int.Parse(args[5], CultureInfo.InvariantCulture);
    }

    public override void PlayerAttackedPlayerCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (IsLocalPlayer(args[0]) || KnownOtherPlayer(args[0]) is not { } attacker)
        {
            return;
        }

        Vector3? target = null;
        if (KnownOtherPlayer(args[1]) is { } victim)
        {
            target = victim.Transform.Position;
        }
        else if (IsLocalPlayer(args[1]) && getLocalPlayer() is { } local)
        {
            target = local.Transform.Position;
        }

        if (target is { } position)
        {
            attacker.Attack(position);
        }
    }

    public override void PlayerCastSkillCommand(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!IsLocalPlayer(args[0]))
        {
            KnownOtherPlayer(args[0])?.CastSkill(args[1]);
        }
    }

    public override void LoadVisitedMaps(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        VisitedMaps.LoadVisitedMaps(args);
    }
}
