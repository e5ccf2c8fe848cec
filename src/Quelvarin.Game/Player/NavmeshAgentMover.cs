using System.Globalization;
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Net;
using Quelvarin.Game.World;

namespace Quelvarin.Game.Player;

/// <summary>
/// The path-corner mover of a moving character: walks its queue of corners each frame through the
/// navigation agent at <see cref="agentSpeed"/>, turns the character towards where it walks, fires
/// <see cref="onArrival"/> once when the queue runs out, and can report a path to the server.
/// </summary>
public class NavmeshAgentMover : Behaviour
{
    public const float CornerTolerance = 0.15f;

    /// <summary>Corners still to reach, on the ground.</summary>
    public readonly Queue<Vector3> currentPath = new();

    public float tolerableDistanceToCornerOffset = CornerTolerance;
    public NavMeshAgent? agent;
    public float agentSpeed = 5f;
    public float RotationSpeed = 10f;
    public ServerConnector_PlayerServerConnector? sc;

    private readonly StringBuilder report = new(256);

    /// <summary>Fired when the queue is empty; every listener is dropped once it has been called.</summary>
    public event Action? onArrival;

    public float AgentSpeed
    {
        get => agentSpeed;
        set => agentSpeed = value;
    }

    protected override void Awake() => agent = GetComponent<NavMeshAgent>();

    protected override void Start() => sc = ServerConnector_PlayerServerConnector.Instance;

    /// <summary>The ground under a point: a ray straight down on the movement layer, or the point itself when nothing is hit.</summary>
    public static Vector3 AdjustYPosition(Vector3 position)
    {
        var mask = Map_Layers.Mask(Map_Layers.MovementRaycastReceiver);
        var origin = new Vector3(position.X, 2000f, position.Z);
        return PhysicsQueries.Raycast(origin, -Vector3.UnitY, out var hit, 10000f, mask, QueryTriggerInteraction.Ignore) ? hit.Point : position;
    }

    /// <summary>Replaces the walk with these corners (put on the ground), optionally reporting them to the server.</summary>
    public void SetPath(IReadOnlyList<Vector3> corners, bool sendPathToServer)
    {
        ArgumentNullException.ThrowIfNull(corners);
        currentPath.Clear();
        for (var i = 0; i < corners.Count; i++)
        {
            currentPath.Enqueue(AdjustYPosition(corners[i]));
        }

        if (sendPathToServer)
        {
            SendPathToServer(currentPath);
        }
    }

    /// <summary>A coordinate as the wire carries it: a plain decimal with "." and never an exponent.</summary>
    public static string WireNumber(float value) =>
        float.IsFinite(value) ? ((decimal)value).ToString(CultureInfo.InvariantCulture) : "0";

    /// <summary>Sends "path:" with x|z of every point (the last "|" dropped).</summary>
    public void SendPathToServer(IEnumerable<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        report.Clear().Append("path:");
        foreach (var p in points)
        {
            report.Append(WireNumber(p.X)).Append('|').Append(WireNumber(p.Z)).Append('|');
        }

        if (report[^1] == '|')
        {
            report.Length--;
        }

        (sc ??= ServerConnector_PlayerServerConnector.Instance)?.send_message_to_server(report.ToString());
    }

    public void ClearPath() => currentPath.Clear();

    public void EndPath()
    {
        currentPath.Clear();
        onArrival = null;
    }

    public bool IsMovingThroughPath() => currentPath.Count > 0;

    /// <summary>Places the character at once on the ground under a point, turned to a heading; the walk queue stays.</summary>
    public void ForceAndAdjustPosition(Vector3 position, float rotation)
    {
        var wasOn = agent != null && agent.Enabled;
        if (agent != null)
        {
            agent.Enabled = false;
        }

        Transform.SetPositionAndRotation(AdjustYPosition(position), Rotations.Euler(0f, rotation, 0f));
        if (agent != null && wasOn)
        {
            agent.Enabled = true;
        }
    }

    protected override void Update()
    {
        try
        {
            Step(Time.DeltaTime);
        }
        catch (Exception e)
        {
            Log.Error("Cannot move navmesh agent in object " + GameObject.Name + ": " + e.Message);
        }
    }

    private void Step(float dt)
    {
        if (currentPath.Count > 0)
        {
            var corner = currentPath.Peek();
            if (Vector3.Distance(AdjustYPosition(Transform.Position), corner) > tolerableDistanceToCornerOffset)
            {
                MoveTowards(corner, dt);
                return;
            }

            currentPath.Dequeue();
            if (currentPath.Count > 0)
            {
                MoveTowards(currentPath.Peek(), dt);
                return;
            }
        }

        var arrived = onArrival;
        if (arrived != null)
        {
            onArrival = null;
            arrived();
        }
    }

    private void MoveTowards(Vector3 corner, float dt)
    {
        var position = Transform.Position;
        var offset = corner - position;
        var length = offset.Length();
        var u = length <= 0.00001f ? Vector3.Zero : offset / length;
        var step = u * agentSpeed * dt;
        if (step.Length() > length)
        {
            step = offset;
        }

        if (agent != null && agent.IsOnNavMesh)
        {
            agent.Move(step);
        }
        else
        {
            Transform.Position = AdjustYPosition(position + step);
        }

        if (u == Vector3.Zero)
        {
            return;
        }

        var flat = new Vector2(u.X, u.Z);
        if (flat.LengthSquared() < 1e-10f)
        {
            return;
        }

        var target = Mathf.Repeat(MathF.Atan2(u.X, u.Z) * Mathf.Rad2Deg, 360f);
        var current = Transform.EulerAngles.Y;
        var yaw = Mathf.LerpAngle(current, target, Math.Clamp(dt * RotationSpeed, 0f, 1f));
        Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
    }
}
