using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Player;

/// <summary>
/// The scene's path service: re-grounds destinations and corners, accepts only paths that really end
/// at their destination, can correct an unreachable click to a reachable point, and hands the path to
/// a mover. One per scene; a scene without one gets one on first use.
/// </summary>
public sealed class Navmesh_PathCalculator : Behaviour
{
    /// <summary>How near the end of a path must come to its destination to count as reaching it.</summary>
    public const float DestinationTolerance = 0.5f;

    public const int SubstituteSearchSteps = 40;
    public const float SubstituteSearchStep = 0.5f;

    [ThreadStatic] private static Navmesh_PathCalculator? instance;

    private readonly NavMeshPath path = new();

    /// <summary>The scene's path service (made when the scene has none).</summary>
    public static Navmesh_PathCalculator Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                instance = FindObjectOfType<Navmesh_PathCalculator>() ?? new GameObject("Navmesh_PathCalculator").AddComponent<Navmesh_PathCalculator>();
            }

            return instance!;
        }
    }

    [HostReset]
    private static void Reset() => instance = null;

    /// <summary>The ground under a point (a ray down from high above), or the point unchanged off the ground.</summary>
    public static Vector3 adjustYPosition(Vector3 position)
    {
        var origin = new Vector3(position.X, 2000f, position.Z);
        return PhysicsQueries.Raycast(origin, -Vector3.UnitY, out var hit, 10000f, LocalPlayer_Layers.GroundMask, QueryTriggerInteraction.Ignore)
            ? hit.Point
            : position;
    }

    /// <summary>
    /// Sets a path from the mover to the destination and answers whether it could. With fixing, an
    /// unreachable destination is replaced by a reachable point on the way back towards the mover.
    /// A failure clears the mover's path (a walking character stops).
    /// </summary>
    public bool CalculateAndSetPathToDestination(NavmeshAgentMover mover, Vector3 destination, bool allowFixing, bool sendToServer)
    {
        ArgumentNullException.ThrowIfNull(mover);
        var d = adjustYPosition(destination);
        if (CompletePath(mover, d))
        {
            mover.SetPath(path, sendToServer);
            return true;
        }

        if (allowFixing && SampleUntilValidPositionIsFound(mover, d, out var substitute)
            && NavMesh.CalculatePath(MoverPosition(mover), substitute, NavMesh.AllAreas, path) && path.CornerCount > 0)
        {
            mover.SetPath(path, sendToServer);
            return true;
        }

        mover.ClearPath();
        return false;
    }

    /// <summary>Whether a complete path leads from the mover to the destination.</summary>
    public bool CompletePathExists(NavmeshAgentMover mover, Vector3 destination)
    {
        ArgumentNullException.ThrowIfNull(mover);
        return CompletePath(mover, adjustYPosition(destination));
    }

    public void StopMovement(NavmeshAgentMover mover) => mover?.ClearPath();

    /// <summary>True when a path ends within <see cref="DestinationTolerance"/> of the target.</summary>
    public static bool PathEndsAtDestination(NavMeshPath path, Vector3 target) =>
        path.CornerCount > 0 && Vector3.Distance(path.GetCorner(path.CornerCount - 1), target) < DestinationTolerance;

    /// <summary>
    /// Walks back from the destination towards the mover in half-unit steps, up to 40 of them; the
    /// first point near the mesh gives its closest mesh edge as the substitute.
    /// </summary>
    public bool SampleUntilValidPositionIsFound(NavmeshAgentMover mover, Vector3 destination, out Vector3 substitute)
    {
        var p = destination;
        for (var i = 0; i < SubstituteSearchSteps; i++)
        {
            p = Vectors.MoveTowards(p, mover.Transform.Position, SubstituteSearchStep);
            if (NavMesh.FindClosestEdge(p, out var hit, NavMesh.AllAreas))
            {
                substitute = hit.Position;
                return true;
            }
        }

        substitute = MUDConstants.voidPosition;
        return false;
    }

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(this);
            return;
        }

        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private bool CompletePath(NavmeshAgentMover mover, Vector3 d)
    {
        var t = adjustYPosition(d);
        return NavMesh.CalculatePath(MoverPosition(mover), t, NavMesh.AllAreas, path)
            && path.Status != NavMeshPathStatus.PathInvalid
            && PathEndsAtDestination(path, t);
    }

    /// <summary>Where the mover stands on the mesh (its agent's place), else its object's position.</summary>
    private static Vector3 MoverPosition(NavmeshAgentMover mover) =>
        mover.agent != null && mover.agent.IsOnNavMesh ? mover.agent.NextPosition : mover.Transform.Position;
}
