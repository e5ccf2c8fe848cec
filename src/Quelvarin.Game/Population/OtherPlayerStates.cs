using Quelvarin.Engine;
using Quelvarin.Game.Player;
namespace Quelvarin.Game.Population;

/// <summary>
/// A state of another player's avatar. Each frame the avatar asks its state for the next one; a state
/// answers <see cref="nextState"/>, which stays null until a command or the mover's arrival sets it.
/// </summary>
public abstract class OtherPlayer_State
{
    protected OtherPlayer_State(OtherPlayerController player)
    {
        this.player = player ?? throw new ArgumentNullException(nameof(player));
        mover = player.mover;
    }

    public OtherPlayerController player { get; }

    public RemotePathNavmeshAgentMover? mover { get; }

    public OtherPlayer_State? nextState { get; private set; }

    public abstract void OnEntry();

    /// <summary>One frame: the state to switch to, or null to stay.</summary>
    public virtual OtherPlayer_State? Update() => null;

    public abstract void OnExit();

    public virtual void SetNextState(OtherPlayer_State state) => nextState = state;
}

/// <summary>A state that only waits for a command to name the next one.</summary>
public abstract class OtherPlayer_WaitingState(OtherPlayerController player) : OtherPlayer_State(player)
{
    public override void OnEntry()
    {
    }

    public override OtherPlayer_State? Update() => nextState;

    public override void OnExit()
    {
    }
}

/// <summary>Standing: waits for a command.</summary>
public sealed class OtherPlayer_NoState(OtherPlayerController player) : OtherPlayer_WaitingState(player);

/// <summary>Walking a relayed path; on arrival the path ends and the avatar stands.</summary>
public sealed class OtherPlayer_MoveState(OtherPlayerController player) : OtherPlayer_State(player)
{
    public override void OnEntry()
    {
        if (mover != null)
        {
            mover.onArrival += Arrived;
        }
    }

    public override OtherPlayer_State? Update() => nextState;

    public override void OnExit()
    {
        if (mover != null)
        {
            mover.onArrival -= Arrived;
        }
    }

    private void Arrived()
    {
        mover?.EndPath();
        SetNextState(new OtherPlayer_NoState(player));
    }
}

/// <summary>Attacking: keeps turning towards the attacked point until another command comes.</summary>
public sealed class OtherPlayer_AttackState(OtherPlayerController player, Vector3 attackPosition) : OtherPlayer_State(player)
{
    public const float TurnSpeed = 20f;

    public Vector3 attackPosition { get; } = attackPosition;

    public override void OnEntry()
    {
    }

    public override OtherPlayer_State? Update()
    {
        player.Animator_?.RotateTowardsPosition(attackPosition, TurnSpeed);
        return nextState;
    }

    public override void OnExit()
    {
    }
}

/// <summary>Dead: lies still until a command (a new path) moves the avatar again.</summary>
public sealed class OtherPlayer_DeathState(OtherPlayerController player) : OtherPlayer_WaitingState(player);

/// <summary>Chasing (never entered: the server reports attacks, not chases).</summary>
public sealed class OtherPlayer_ChaseState(OtherPlayerController player) : OtherPlayer_WaitingState(player);

/// <summary>
/// The path-replay mover of another player's avatar: joins a relayed path where the avatar stands and
/// walks it without reporting it back.
/// </summary>
public sealed class RemotePathNavmeshAgentMover : NavmeshAgentMover
{
    /// <summary>Only points nearer than this count when looking for the nearest one.</summary>
    public const float FarAway = 100000f;

    /// <summary>A path ending within this distance of the avatar is not worth walking.</summary>
    public const float ShortestPath = 1f;

    /// <summary>A correction farther than this many seconds of walking snaps the avatar.</summary>
    public const float CorrectionSeconds = 0.8f;

    /// <summary>The last path received, as received.</summary>
    public new readonly List<Vector3> currentPath = new();

    private readonly List<Vector3> adapted = new();

    /// <summary>
    /// Takes a relayed path: joined at the point nearest the avatar (or after it, when the avatar is
    /// already nearer to the end), and walked when what is left ends more than 1 unit away. A path too
    /// short to walk is refused and changes nothing.
    /// </summary>
    public bool SetPath(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (!ReferenceEquals(points, currentPath))
        {
            currentPath.Clear();
            for (var i = 0; i < points.Count; i++)
            {
                currentPath.Add(points[i]);
            }
        }

        var position = Transform.Position;
        var start = AdaptedStart(currentPath, position);
        adapted.Clear();
        for (var i = start; i < currentPath.Count; i++)
        {
            adapted.Add(currentPath[i]);
        }

        var flat = new Vector3(position.X, 0f, position.Z);
        if (adapted.Count == 0 || Vector3.Distance(adapted[^1], flat) <= ShortestPath)
        {
            return false;
        }

        SetPath(adapted, false);
        return true;
    }

    /// <summary>Where a path is joined from a position: at the nearest point, or after it when the position is nearer to the end.</summary>
    public static int AdaptedStart(IReadOnlyList<Vector3> points, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            return 0;
        }

        var nearest = 0;
        var best = FarAway;
        for (var i = 0; i < points.Count; i++)
        {
            var d = Vector3.Distance(position, points[i]);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }

        var last = points[^1];
        var flat = new Vector3(position.X, 0f, position.Z);
        return Vector3.Distance(flat, last) < Vector3.Distance(points[nearest], last) ? nearest + 1 : nearest;
    }

    /// <summary>
    /// A position correction: farther than 0.8 × speed from the avatar, the avatar snaps there and
    /// joins the last path again from the new place; nearer ones are ignored. Before any path has come
    /// there is nothing to join: the avatar only snaps. The correction is newer than the path: when the
    /// new place lies beyond the path's end, or what is left of the path is too short to walk, the
    /// avatar stands where it was put (it never walks back to corners it was moved past).
    /// </summary>
    public void SuggestPosition(Vector3 position, float heading)
    {
        var here = Transform.Position;
        var flat = new Vector3(here.X, 0f, here.Z);
        if (Vector3.Distance(flat, position) <= CorrectionSeconds * agentSpeed)
        {
            return;
        }

        ForceAndAdjustPosition(position, heading);
        if (currentPath.Count > 0 && (IsBeyondEnd(currentPath, position) || !SetPath(currentPath)))
        {
            ClearPath();
        }
    }

    /// <summary>Whether a ground point lies past a path's last point, seen along its last leg (false for a path without one).</summary>
    public static bool IsBeyondEnd(IReadOnlyList<Vector3> points, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2)
        {
            return false;
        }

        var last = points[^1];
        var leg = last - points[^2];
        var ahead = new Vector3(position.X - last.X, 0f, position.Z - last.Z);
        return (leg.X * ahead.X) + (leg.Z * ahead.Z) > 0f;
    }
}
