/*
 * Builds a navigation mesh from colliders in a scene and checks what it covers, how a path rounds
 * an obstacle and when the mesh goes away. The ground layer supplies the walkable surface and the
 * obstacle layer what is cut from it. The test runs as one sequence: make the colliders, build,
 * query through NavMesh, then destroy the surface's object and run a frame.
 */
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;

namespace Quelvarin.Engine.Tests.Navigation;

public sealed class NavMeshSurfaceTests : IDisposable
{
    /// <summary>
    /// These are layer numbers, as GameObject.Layer takes them; the surface wants bit masks, so
    /// they are shifted when assigned below.
    /// </summary>
    private const int Ground = 8;
    private const int Obstacles = 9;
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_surface_builds_from_the_scenes_colliders_and_leaves_with_its_object()
    {
        // Gently rolling heightfield ground, 40 by 40 m.
        var field = new GameObject("ground") { Layer = Ground };
        // The heightfield extends from its object's position towards +x and +z, so this offset
        // centres it on the origin.
        field.Transform.Position = new Vector3(-20, 0, -20);
        // 41 samples a side span 40 m at 1 m spacing, stored row by row along x.
        var heights = new float[41 * 41];
        for (var z = 0; z <= 40; z++)
        {
            for (var x = 0; x <= 40; x++)
            {
                heights[(z * 41) + x] = MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.15f);
            }
        }

        var ground = field.AddComponent<HeightfieldCollider>();
        ground.SetHeights(heights, 41, 41, 40, 40);

        // A house turned 45 degrees, a round rock, and a trigger that must not carve anything.
        var house = new GameObject("house") { Layer = Obstacles };
        // Half the diagonal of a 6 m square is about 4.24 m, so the turned house points a corner
        // along x, across the path tested below.
        house.Transform.Position = new Vector3(0, 1, 0);
        house.Transform.Rotation = Rotations.Euler(0, 45, 0);
        house.AddComponent<BoxCollider>().Size = new Vector3(6, 4, 6);
        var rock = new GameObject("rock") { Layer = Obstacles };
        rock.Transform.Position = new Vector3(0, 0, 9);
        rock.AddComponent<SphereCollider>().Radius = 1.5f;
        var zone = new GameObject("zone") { Layer = Obstacles };
        zone.Transform.Position = new Vector3(-10, 0, -10);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(4, 4, 4);
        zoneBox.IsTrigger = true;

        var surfaceObject = new GameObject("navigation");
        var surface = surfaceObject.AddComponent<NavMeshSurface>();
        surface.WalkableLayers = 1 << Ground;
        surface.ObstacleLayers = 1 << Obstacles;
        surface.BuildNavMesh();
        Assert.Single(NavMeshWorld.Current.Meshes);
        // The house and rock leave the ground around them connected, and their tops add no islands
        // of their own.
        Assert.Equal(1, surface.Data!.IslandCount);

        Assert.True(NavMesh.SamplePosition(new Vector3(-10, 0, -10), out _, 0.5f, NavMesh.AllAreas), "a trigger carves nothing");
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 3f, NavMesh.AllAreas), "the house is carved out");
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 9), out _, 1.5f, NavMesh.AllAreas), "so is the rock");

        var path = new NavMeshPath();
        // The straight line runs through the house, so a complete path needs at least one turn
        // between its two ends, hence three corners or more.
        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(path.CornerCount >= 3);
        var corners = path.Corners;
        for (var k = 1; k < corners.Length; k++)
        {
            for (var t = 0f; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(corners[k - 1], corners[k], t);
                // Height 1 is the middle of the house, which spans -1 to 3, so the distance
                // measured is purely horizontal. A point inside the house would be its own closest
                // point and give a clearance of 0.
                var flat = new Vector3(p.X, 1, p.Z);
                var clearance = Vector3.Distance(flat, house.GetComponent<BoxCollider>()!.ClosestPoint(flat));
                Assert.True(clearance > 0.45f, $"{p} is {clearance} from the house");
            }
        }

        // Corners lie on the ground's height.
        foreach (var c in corners)
        {
            Assert.InRange(c.Y - ground.SampleHeight(c), -0.05f, 0.05f);
        }

        EngineObject.Destroy(surfaceObject);
        host.RunFrames(1);
        Assert.Empty(NavMeshWorld.Current.Meshes);
    }
}
