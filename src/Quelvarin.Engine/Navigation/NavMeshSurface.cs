using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Engine.Navigation;

/// <summary>
/// Builds the navigation mesh of a scene from its colliders (ground on the walkable layers, obstacles
/// on the obstacle layers) and keeps it in the host's navigation while the component is enabled.
/// </summary>
public sealed class NavMeshSurface : Component
{
    private NavMeshData? added;

    public int WalkableLayers { get; set; } = Layers.Everything;

    public int ObstacleLayers { get; set; }

    public NavMeshBuildSettings Settings { get; set; } = new();

    /// <summary>The ground box to build over; null takes the bounds of the walkable colliders.</summary>
    public Bounds? Area { get; set; }

    public NavMeshData? Data { get; private set; }

    /// <summary>Builds the mesh from the colliders enabled now and puts it in place of the previous one.</summary>
    public NavMeshData BuildNavMesh()
    {
        var (sources, settings, area) = CollectBuild();
        UseNavMesh(NavMeshBuilder.Build(settings, sources, area));
        return Data!;
    }

    /// <summary>
    /// <see cref="BuildNavMesh"/> in steps, for a scene built across frames: the collision trees of the
    /// mesh colliders and then the mesh itself are made on another thread (each yielded as a
    /// <see cref="Task"/> that the next step waits for); the colliders' shapes must not change meanwhile.
    /// </summary>
    public IEnumerable BuildNavMeshSteps()
    {
        // The trees come first: bringing the physics world up to date would make them here.
        var colliders = new List<Collider>();
        GameObject.HostOf.PhysicsWorld.GetColliders(colliders, WalkableLayers | ObstacleLayers);
        var trees = TriangleTree.ForMeshesInBackground(colliders.OfType<MeshCollider>().Select(c => c.Mesh).OfType<Mesh>());
        yield return trees;
        TriangleTree.Adopt(trees.Result);
        var (sources, settings, area) = CollectBuild();
        var building = Task.Run(() => NavMeshBuilder.Build(settings, sources, area));
        yield return building;
        UseNavMesh(building.Result);
    }

    /// <summary>Puts a built mesh in place of the previous one (in the host's navigation while enabled).</summary>
    public void UseNavMesh(NavMeshData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        if (IsActiveAndEnabled)
        {
            Publish();
        }
    }

    private (List<NavMeshBuildSource> Sources, NavMeshBuildSettings Settings, Bounds? Area) CollectBuild()
    {
        var physics = GameObject.HostOf.PhysicsWorld;
        physics.SyncTransforms();
        var sources = new List<NavMeshBuildSource>();
        NavMeshBuilder.CollectSources(physics, WalkableLayers, ObstacleLayers & ~WalkableLayers, sources);
        return (sources, Settings, Area);
    }

    protected override void OnEnable()
    {
        if (Data != null)
        {
            Publish();
        }
    }

    protected override void OnDisable()
    {
        if (added != null)
        {
            GameObject.HostOf.NavMeshWorld.Remove(added);
            added = null;
        }
    }

    private void Publish()
    {
        var navigation = GameObject.HostOf.NavMeshWorld;
        if (added != null && added != Data)
        {
            navigation.Remove(added);
        }

        added = Data;
        if (added != null)
        {
            navigation.Add(added);
        }
    }
}
