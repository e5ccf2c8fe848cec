using Quelvarin.Engine;
using static Quelvarin.Game.Net.CommandFieldParsing;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player.States;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Player;

/// <summary>
/// The server's commands about the local player, on the player they came for: placement, walking
/// speed, look and emotes. Coordinates, headings and speeds outside their meaning are refused by the
/// checks and the player stays as it was.
/// </summary>
public sealed class LocalPlayerCommands : ILocalPlayerCommands
{
    private readonly LocalPlayerController player;
    private readonly ServerValueChecks checks;

    public LocalPlayerCommands(LocalPlayerController player, ServerCommandHandlers handlers)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        this.player = player;
        checks = handlers.Checks;
    }

    public Vector3 Position => player.Transform.Position;

    /// <summary>The server places the player (on the ground, facing the heading); whoever follows the player is told.</summary>
    public void OnPosition(List<string> fields)
    {
        var x = Number(fields, 1);
        var z = Number(fields, 2);
        var heading = Number(fields, 3);
        if (checks.Coordinates("position", x, z) && checks.Heading("position", heading))
        {
            player.ForcePositionAndRotation(x, 0f, z, heading);
            player.PlacedByServer?.Invoke();
        }
    }

    /// <summary>The session's walking speed, and the player's mover walks at it.</summary>
    public void OnSpeed(List<string> fields)
    {
        var speed = Number(fields, 1);
        if (!checks.Speed("speed", speed))
        {
            return;
        }

        MUDConstants.player_walk_speed = speed;
        if (player.mover is { } mover)
        {
            mover.agentSpeed = speed;
        }
    }

    public void OnPuppet(List<string> fields)
    {
        var bodyType = Int(fields, 1);
        var skinTone = Int(fields, 2);
        var puppet = player.GetComponentInChildren<PuppetEquipmentManager>(true);
        puppet?.ParseAppearance(bodyType, skinTone, fields.GetRange(3, fields.Count - 3));
    }

    /// <summary>An emote the server asks for goes through the state machine like the emote buttons (refused while fighting or walking).</summary>
    public void OnMiscAnim(List<string> fields) => player.ExecuteAction(new LocalPlayer_MiscAnimationAction(Text(fields, 1)));

    /// <summary>Damage the server dealt: the got-hit sound, the number, the loss; a conversation and the menus close.</summary>
    public void OnTakeDamage(List<string> fields)
    {
        var damage = Int(fields, 1);
        _ = Int(fields, 2);
        _ = Int(fields, 3);
        if (checks.Damage("ply_take_damage", damage))
        {
            player.TakeDamageFromServer(damage);
        }
    }

    /// <summary>The server's attack timing: the cooldown, the combo whose first swing comes next, the slash effect.</summary>
    public void OnAttackInfo(List<string> fields)
    {
        var cooldown = Number(fields, 1);
        var combo = Int(fields, 2);
        var slash = Text(fields, 3);
        if (!checks.AttackCooldown("attack_info", cooldown))
        {
            return;
        }

        player.attackCooldown = cooldown;
        (player.animator ?? player.GetComponent<PlayerAnimationManager>())?.SetAttackInfo(cooldown, combo, slash);
    }
}
