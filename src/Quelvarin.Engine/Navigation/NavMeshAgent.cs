namespace Quelvarin.Engine.Navigation;

/// <summary>
/// A character on the navigation mesh. It walks its path's corners each frame (accelerating, braking to
/// stop within <see cref="StoppingDistance"/> of the end, turning towards where it goes) and can be
/// moved by hand with <see cref="Move"/>; either way it stays on the mesh. Enabling it (or moving its
/// transform from outside) places it on the mesh point nearest to its object.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private const float ArrivalEpsilon = 1e-3f;

    private readonly NavMeshPath path = new();
    private readonly NavMeshPath scratch = new();
    private NavMeshWorld? world;
    private NavMeshData? mesh;
    private int region = -1;
    private Vector3 position;
    private Vector3 lastWritten;
    private int nextCorner;
    private bool hasPath;
    private Vector3 destination;
    private Vector3 desiredVelocity;
    private bool warnedOffMesh;
    private bool arrivalReported;
    private float speed = 3.5f;
    private float angularSpeed = 120f;
    private float stoppingDistance;

    /// <summary>Top speed, metres per second (not below 0).</summary>
    public float Speed
    {
        get => speed;
        set => speed = NonNegative(value);
    }

    /// <summary>Turn rate, degrees per second (not below 0).</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = NonNegative(value);
    }

    /// <summary>Metres per second squared; 0 or less changes speed at once.</summary>
    public float Acceleration { get; set; } = 8f;

    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = NonNegative(value);
    }

    /// <summary>Slow down before the end of a path so as to stop there.</summary>
    public bool AutoBraking { get; set; } = true;

    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    /// <summary>Height of the object above the mesh.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Whether the agent writes its position to the transform (and follows moves of the transform).</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Whether walking a path turns the transform towards the way it goes.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Stops walking the path (slowing down); the path is kept.</summary>
    public bool IsStopped { get; set; }

    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>Fired once when a walked path ends: within <see cref="StoppingDistance"/> of its end, stopped.</summary>
    public event Action? Arrived;

    /// <summary>Kept for the scene's settings; agents do not steer round each other.</summary>
    public ObstacleAvoidanceType ObstacleAvoidanceType { get; set; } = ObstacleAvoidanceType.HighQualityObstacleAvoidance;

    /// <summary>Kept for the scene's settings (0 to 99).</summary>
    public int AvoidancePriority { get; set; } = 50;

    public bool IsOnNavMesh => mesh != null && world != null && world.Contains(mesh) && !IsDestroyed && IsActiveAndEnabled;

    /// <summary>Paths are computed at once, so none is ever waiting.</summary>
    public bool PathPending => false;

    public bool HasPath => hasPath;

    public NavMeshPathStatus PathStatus => path.Status;

    /// <summary>The agent's place on the mesh (the transform is this plus <see cref="BaseOffset"/> while it follows).</summary>
    public Vector3 NextPosition => position;

    /// <summary>The corner being walked to (the position itself without a path).</summary>
    public Vector3 SteeringTarget => hasPath && nextCorner < path.CornerCount ? path.GetCorner(nextCorner) : position;

    public Vector3 Velocity { get; set; }

    public Vector3 DesiredVelocity => desiredVelocity;

    public Vector3 Destination
    {
        get => hasPath ? destination : position;
        set => SetDestination(value);
    }

    /// <summary>A copy of the path being walked; setting it walks the given path.</summary>
    public NavMeshPath Path
    {
        get
        {
            var copy = new NavMeshPath();
            copy.CopyFrom(path);
            return copy;
        }

        set => SetPath(value);
    }

    /// <summary>Distance along the rest of the path (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath || nextCorner >= path.CornerCount)
            {
                return 0f;
            }

            var total = Vector3.Distance(position, path.GetCorner(nextCorner));
            for (var i = nextCorner + 1; i < path.CornerCount; i++)
            {
                total += Vector3.Distance(path.GetCorner(i - 1), path.GetCorner(i));
            }

            return total;
        }
    }

    /// <summary>Finds a path to a point and walks it; a partial path is walked too. False when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        Follow();
        if (!Attached() || !mesh!.CalculatePath(position, target, world!.QueryExtents, scratch))
        {
            return false;
        }

        Adopt(scratch);
        destination = target;
        return true;
    }

    public bool SetPath(NavMeshPath? newPath)
    {
        if (newPath == null || newPath.CornerCount == 0 || newPath.Status == NavMeshPathStatus.PathInvalid)
        {
            ResetPath();
            return false;
        }

        Follow();
        Adopt(newPath);
        destination = newPath.GetCorner(newPath.CornerCount - 1);
        return true;
    }

    public void ResetPath()
    {
        path.ClearCorners();
        hasPath = false;
        nextCorner = 0;
    }

    /// <summary>A path from the agent to a point, without walking it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.ClearCorners();
        Follow();
        return Attached() && mesh!.CalculatePath(position, target, world!.QueryExtents, result);
    }

    /// <summary>Puts the agent on the mesh point nearest to a position (dropping its path); false when there is none near.</summary>
    public bool Warp(Vector3 newPosition)
    {
        var w = GameObject.HostOf.NavMeshWorld;
        var m = w.MeshFor(newPosition, AreaMask);
        if (m == null || !m.FindNearest(newPosition, w.QueryExtents, out var r, out var q))
        {
            return false;
        }

        world = w;
        mesh = m;
        region = r;
        position = q;
        ResetPath();
        Velocity = Vector3.Zero;
        WriteTransform();
        return true;
    }

    /// <summary>Moves by an offset across the ground, sliding along the mesh's edges; the height comes from the mesh.</summary>
    public void Move(Vector3 offset)
    {
        Follow();
        if (!Attached() || !float.IsFinite(offset.X) || !float.IsFinite(offset.Z))
        {
            return;
        }

        position = mesh!.MoveAlongSurface(ref region, position, position + offset);
        WriteTransform();
    }

    protected override void OnEnable()
    {
        world = GameObject.HostOf.NavMeshWorld;
        world.Register(this);
        mesh = null;
        Attached();
    }

    protected override void OnDisable()
    {
        world?.Unregister(this);
        mesh = null;
        region = -1;
        ResetPath();
        Velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
    }

    internal void MeshRemoved(NavMeshData data)
    {
        if (mesh == data)
        {
            mesh = null;
            region = -1;
            ResetPath();
        }
    }

    /// <summary>One frame of walking the path.</summary>
    internal void Step(float dt)
    {
        Follow();
        if (!Attached() || dt <= 0f)
        {
            return;
        }

        if (!hasPath || IsStopped)
        {
            desiredVelocity = Vector3.Zero;
            var slowed = Accelerate(Velocity, Vector3.Zero, dt);
            Velocity = slowed.LengthSquared() > 1e-8f ? Glide(slowed, dt) : Vector3.Zero;
            return;
        }

        // Corners within a step's reach are passed in the same frame.
        var budget = Speed * dt;
        var last = path.CornerCount - 1;
        while (nextCorner < last && Flat(path.GetCorner(nextCorner) - position).Length() <= MathF.Max(ArrivalEpsilon, 0.01f))
        {
            nextCorner++;
        }

        var remaining = RemainingDistance;
        if (remaining <= StoppingDistance + ArrivalEpsilon)
        {
            Velocity = Vector3.Zero;
            desiredVelocity = Vector3.Zero;
            var report = !arrivalReported;
            arrivalReported = true;
            if (StoppingDistance <= ArrivalEpsilon || remaining <= ArrivalEpsilon)
            {
                ResetPath();
            }

            if (report)
            {
                Arrived?.Invoke();
            }

            return;
        }

        var target = path.GetCorner(nextCorner);
        var toCorner = Flat(target - position);
        var toCornerLength = toCorner.Length();
        var speed = Speed;
        if (AutoBraking && Acceleration > 0f)
        {
            speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)));
        }

        desiredVelocity = toCornerLength > 1e-6f ? toCorner / toCornerLength * speed : Vector3.Zero;
        var velocity = Accelerate(Velocity, desiredVelocity, dt);
        var step = velocity * dt;
        var stepLength = step.Length();
        var limit = nextCorner == last ? MathF.Max(0f, remaining - StoppingDistance) : MathF.Min(budget, toCornerLength);
        if (stepLength > limit && stepLength > 0f)
        {
            step *= limit / stepLength;
        }

        var before = position;
        position = mesh!.MoveAlongSurface(ref region, position, position + step);
        WriteTransform();
        Velocity = Flat(position - before) / dt;
        if (UpdateRotation && Velocity.LengthSquared() > 0.01f)
        {
            var yaw = MathF.Atan2(Velocity.X, Velocity.Z) * Mathf.Rad2Deg;
            var current = Transform.EulerAngles.Y;
            Transform.Rotation = Rotations.Euler(0f, Mathf.MoveTowardsAngle(current, yaw, AngularSpeed * dt), 0f);
        }

        if (nextCorner < last && Flat(path.GetCorner(nextCorner) - position).Length() <= MathF.Max(ArrivalEpsilon, 0.01f))
        {
            nextCorner++;
        }
    }

    private Vector3 Accelerate(Vector3 current, Vector3 wanted, float dt) =>
        Acceleration > 0f ? Vectors.MoveTowards(current, wanted, Acceleration * dt) : wanted;

    private Vector3 Glide(Vector3 velocity, float dt)
    {
        var before = position;
        position = mesh!.MoveAlongSurface(ref region, position, position + (velocity * dt));
        WriteTransform();
        return Flat(position - before) / dt;
    }

    private void Adopt(NavMeshPath source)
    {
        arrivalReported = false;
        path.CopyFrom(source);
        hasPath = path.CornerCount > 0;
        nextCorner = Math.Min(1, Math.Max(0, path.CornerCount - 1));
    }

    /// <summary>Takes up a move of the transform made from outside (a teleport) as the agent's new place.</summary>
    private void Follow()
    {
        if (!UpdatePosition || mesh == null || world == null)
        {
            return;
        }

        var now = Transform.Position;
        if (Vector3.DistanceSquared(now, lastWritten) > 1e-8f)
        {
            Place(now - new Vector3(0f, BaseOffset, 0f));
        }
    }

    /// <summary>Whether the agent is on a mesh, trying to get onto one if it is not.</summary>
    private bool Attached()
    {
        if (IsDestroyed || !IsActiveAndEnabled || world == null)
        {
            return false;
        }

        if (mesh != null && world.Contains(mesh))
        {
            return true;
        }

        Place(Transform.Position - new Vector3(0f, BaseOffset, 0f));
        if (mesh != null)
        {
            warnedOffMesh = false;
            return true;
        }

        if (!warnedOffMesh && world.Meshes.Count > 0)
        {
            warnedOffMesh = true;
            Log.Warning($"Navigation agent on '{GameObject.Name}' is not near a navigation mesh at {Transform.Position}.");
        }

        return false;
    }

    private void Place(Vector3 p)
    {
        var m = world!.MeshFor(p, AreaMask);
        if (m != null && m.FindNearest(p, world.QueryExtents, out var r, out var q))
        {
            mesh = m;
            region = r;
            position = q;
            WriteTransform();
        }
        else
        {
            mesh = null;
            region = -1;
        }
    }

    private void WriteTransform()
    {
        if (UpdatePosition)
        {
            Transform.Position = position + new Vector3(0f, BaseOffset, 0f);
            lastWritten = Transform.Position;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float NonNegative(float v) => float.IsFinite(v) ? MathF.Max(0f, v) : 0f;
}
