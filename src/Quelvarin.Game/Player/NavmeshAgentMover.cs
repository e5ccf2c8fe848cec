using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Game.Net;
namespace Quelvarin.Game.Player;

/// <summary>
/// Walks a character along a queue of path corners through its navigation agent: each frame a step
/// towards the next corner at <see cref="agentSpeed"/>, a turn towards the heading, and, once the
/// queue is empty, the arrival event (each listener is called once). Every moving character has one:
/// the local player, mobs and other players.
/// </summary>
public class NavmeshAgentMover : Behaviour
{
    /// <summary>Directions shorter than this count as none.</summary>
    public const float MinimumDirectionLength = 0.00001f;

    public readonly Queue<Vector3> currentPath = new();
    public float tolerableDistanceToCornerOffset = 0.15f;
    public NavMeshAgent? agent;
    public float agentSpeed = 5f;
    public float RotationSpeed = 10f;
    public ServerConnector_PlayerServerConnector? sc;

    /// <summary>How long a walk towards one corner may make almost no way before the corner is given up.</summary>
    public const float StallSeconds = 1f;

    private readonly WireCommandText wire = new();
    private readonly List<Vector3> reported = new();
    private float stallSeconds;
    private Vector3 stallFrom;

    /// <summary>Fired when the queue is empty; listeners are removed after each firing.</summary>
    public event Action? onArrival;

    public float AgentSpeed
    {
        get => agentSpeed;
        set => agentSpeed = value;
    }

    /// <summary>Whether corners are still to be walked (the walking blend of the body follows it).</summary>
    public bool IsMovingThroughPath() => currentPath.Count > 0;

    /// <summary>Replaces the path by the given corners, each re-grounded; reports it when asked.</summary>
    public void SetPath(IReadOnlyList<Vector3> corners, bool sendPathToServer)
    {
        ArgumentNullException.ThrowIfNull(corners);
        stallSeconds = 0f;
        currentPath.Clear();
        for (var i = 0; i < corners.Count; i++)
        {
            currentPath.Enqueue(Navmesh_PathCalculator.adjustYPosition(corners[i]));
        }

        if (sendPathToServer)
        {
            SendQueuedPath();
        }
    }

    /// <summary>Replaces the path by a computed path's corners (without copying them out first).</summary>
    public void SetPath(NavMeshPath path, bool sendPathToServer)
    {
        ArgumentNullException.ThrowIfNull(path);
        stallSeconds = 0f;
        currentPath.Clear();
        for (var i = 0; i < path.CornerCount; i++)
        {
            currentPath.Enqueue(Navmesh_PathCalculator.adjustYPosition(path.GetCorner(i)));
        }

        if (sendPathToServer)
        {
            SendQueuedPath();
        }
    }

    /// <summary>"path:" followed by x|z of every point (no minimum count).</summary>
    public void SendPathToServer(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        ServerConnector();
        PathCommand(wire, points).SendTo(sc);
    }

    public void ClearPath() => currentPath.Clear();

    /// <summary>Stops: the queue is emptied and every arrival listener removed.</summary>
    public void EndPath()
    {
        currentPath.Clear();
        onArrival = null;
    }

    /// <summary>Places the character at once (re-grounded) facing a heading in degrees; the queue stays.</summary>
    public void ForceAndAdjustPosition(Vector3 position, float rotation)
    {
        var hadAgent = agent != null && agent.Enabled;
        if (hadAgent)
        {
            agent!.Enabled = false;
        }

        Transform.Position = Navmesh_PathCalculator.adjustYPosition(position);
        Transform.Rotation = Rotations.Euler(0f, rotation, 0f);
        if (hadAgent)
        {
            agent!.Enabled = true;
        }
    }

    /// <summary>The "path:" command for a list of points: x|z pairs, joined by "|".</summary>
    public static WireCommandText PathCommand(WireCommandText text, IReadOnlyList<Vector3> points)
    {
        text.Clear().Append("path:");
        for (var i = 0; i < points.Count; i++)
        {
            text.Append(points[i].X).Append('|').Append(points[i].Z).Append('|');
        }

        return points.Count > 0 ? text.TrimLast() : text;
    }

    /// <summary>The direction of a vector, or zero when it is too short to have one.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length <= MinimumDirectionLength ? Vector3.Zero : v / length;
    }

    protected override void Awake() => agent = GetComponent<NavMeshAgent>();

    protected override void Start() => ServerConnector();

    protected override void Update()
    {
        try
        {
            Step(Time.DeltaTime);
        }
        catch (Exception e)
        {
            Log.Warning("Cannot move navmesh agent in object " + GameObject.Name + ": " + e.Message);
        }
    }

    private void Step(float dt)
    {
        if (currentPath.Count > 0)
        {
            var position = Navmesh_PathCalculator.adjustYPosition(Transform.Position);
            var corner = currentPath.Peek();
            // Level with the corner is reached: a corner re-grounded on a ledge (a fountain's rim, a
            // step) lies above the ground the walker stands on and is never reached in height.
            if (Vector3.Distance(Vectors.Flat(position), Vectors.Flat(corner)) > tolerableDistanceToCornerOffset && !Stalled(position, dt))
            {
                MoveTowards(position, corner, dt);
                return;
            }

            stallSeconds = 0f;
            currentPath.Dequeue();
            if (currentPath.Count > 0)
            {
                MoveTowards(position, currentPath.Peek(), dt);
                return;
            }
        }

        var arrived = onArrival;
        if (arrived != null)
        {
            arrived();
            onArrival = null;
        }
    }

    /// <summary>
    /// True when, over the last <see cref="StallSeconds"/> of walking towards the same corner, the walker
    /// came less than a tenth of the way its speed should have taken it (held by an edge of the
    /// navigation mesh it cannot pass): the corner is then given up, so no walk goes on for ever.
    /// </summary>
    private bool Stalled(Vector3 position, float dt)
    {
        if (stallSeconds <= 0f)
        {
            stallFrom = position;
        }

        stallSeconds += dt;
        if (stallSeconds < StallSeconds)
        {
            return false;
        }

        var expected = agentSpeed * stallSeconds;
        var stalled = expected > 0f && Vector3.Distance(Vectors.Flat(position), Vectors.Flat(stallFrom)) < 0.1f * expected;
        stallSeconds = 0f;
        return stalled;
    }

    private void MoveTowards(Vector3 position, Vector3 corner, float dt)
    {
        var toCorner = corner - position;
        var direction = Normalized(toCorner);
        var step = direction * (agentSpeed * dt);
        var remaining = toCorner.Length();
        if (step.Length() > remaining)
        {
            step = direction * remaining;
        }

        if (agent != null && agent.IsActiveAndEnabled)
        {
            agent.Move(step);
        }
        else
        {
            Transform.Position += step;
        }

        if (direction == Vector3.Zero)
        {
            return;
        }

        var targetYaw = Yaw(direction);
        var yaw = Mathf.LerpAngle(Transform.EulerAngles.Y, targetYaw, Mathf.Clamp01(dt * RotationSpeed));
        Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
    }

    /// <summary>The heading in degrees [0, 360) that looks along a ground direction.</summary>
    public static float Yaw(Vector3 direction)
    {
        var yaw = MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg;
        return yaw < 0f ? yaw + 360f : yaw;
    }

    private void SendQueuedPath()
    {
        reported.Clear();
        foreach (var corner in currentPath)
        {
            reported.Add(corner);
        }

        SendPathToServer(reported);
    }

    private void ServerConnector()
    {
        if (!sc.IsAlive())
        {
            sc = ServerConnector_PlayerServerConnector.Instance;
        }
    }
}
