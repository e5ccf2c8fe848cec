namespace Quelvarin.Engine.Navigation;

/// <summary>
/// The navigation meshes of one host, the queries against them and the agents walking on them (moved
/// after the updates, before the late updates).
/// </summary>
public sealed class NavMeshWorld
{
    private readonly Host host;
    private readonly List<NavMeshData> meshes = new();
    private readonly List<NavMeshAgent> agents = new();
    private readonly List<NavMeshAgent> stepping = new();

    internal NavMeshWorld(Host host)
    {
        this.host = host;
        host.PreLateUpdateStep += Step;
    }

    public static NavMeshWorld Current => Host.Current.NavMeshWorld;

    /// <summary>
    /// Half size of the box in which a point is looked for on the mesh (path ends, agents placed, edges):
    /// a point farther from the mesh than this is off the mesh.
    /// </summary>
    public Vector3 QueryExtents { get; set; } = new(2f, 10f, 2f);

    public IReadOnlyList<NavMeshData> Meshes => meshes;

    public int AgentCount => agents.Count;

    public NavMeshDataInstance Add(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!meshes.Contains(data))
        {
            meshes.Add(data);
        }

        return new NavMeshDataInstance(data);
    }

    public void Remove(NavMeshData data)
    {
        if (!meshes.Remove(data))
        {
            return;
        }

        foreach (var agent in agents)
        {
            agent.MeshRemoved(data);
        }
    }

    public void RemoveAll()
    {
        while (meshes.Count > 0)
        {
            Remove(meshes[^1]);
        }
    }

    public bool Contains(NavMeshData data) => meshes.Contains(data);

    /// <summary>A path between two points (see <see cref="NavMesh.CalculatePath"/>).</summary>
    public bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        var mesh = MeshFor(source, areaMask);
        return mesh != null && mesh.CalculatePath(source, target, QueryExtents, path);
    }

    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = new NavMeshHit(source, Vector3.Zero, float.PositiveInfinity, 0, false);
        var best = false;
        foreach (var mesh in meshes)
        {
            if ((areaMask & 1) != 0 && mesh.SamplePosition(source, maxDistance, out var h) && (!best || h.Distance < hit.Distance))
            {
                hit = h;
                best = true;
            }
        }

        return best;
    }

    public bool FindClosestEdge(Vector3 source, out NavMeshHit hit, int areaMask)
    {
        hit = new NavMeshHit(source, Vector3.Zero, float.PositiveInfinity, 0, false);
        var mesh = MeshFor(source, areaMask);
        return mesh != null && mesh.FindClosestEdge(source, QueryExtents, out hit);
    }

    public bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit, int areaMask)
    {
        var mesh = MeshFor(source, areaMask);
        if (mesh == null)
        {
            hit = new NavMeshHit(source, Vector3.Zero, 0f, 0, true);
            return true;
        }

        return mesh.Raycast(source, target, QueryExtents, out hit);
    }

    /// <summary>The mesh under a point: the first whose box (grown by the query extents) holds it, else the first one.</summary>
    internal NavMeshData? MeshFor(Vector3 p, int areaMask = NavMesh.AllAreas)
    {
        if ((areaMask & 1) == 0 || meshes.Count == 0)
        {
            return null;
        }

        foreach (var mesh in meshes)
        {
            var b = mesh.Bounds;
            var e = b.Extents + QueryExtents;
            if (MathF.Abs(p.X - b.Center.X) <= e.X && MathF.Abs(p.Y - b.Center.Y) <= e.Y && MathF.Abs(p.Z - b.Center.Z) <= e.Z)
            {
                return mesh;
            }
        }

        return meshes[0];
    }

    internal void Register(NavMeshAgent agent)
    {
        if (!agents.Contains(agent))
        {
            agents.Add(agent);
        }
    }

    internal void Unregister(NavMeshAgent agent) => agents.Remove(agent);

    private void Step()
    {
        var dt = host.Time.DeltaTime;
        // A copy: arrival handlers may switch agents on or off.
        stepping.Clear();
        stepping.AddRange(agents);
        foreach (var agent in stepping)
        {
            if (agent.IsDestroyed || !agents.Contains(agent))
            {
                continue;
            }

            try
            {
                agent.Step(dt);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Navigation agent on '{agent.GameObject.Name}' failed");
            }
        }
    }
}
