/*
 * Checks that GpuUploads neither leaks nor frees too early, by loading a small town scene into a
 * headless host and counting what stays alive. Each frame's draw step runs Draw, which first
 * releases unused uploads and then asks the cache for one for each target, mesh and texture the
 * cameras need. Upload objects stand in for GPU resources and move the shared live counter up when
 * built and down when disposed. The tests load scenes or destroy objects, run a few frames so that
 * Draw can catch up, and compare the cache's counts with that counter.
 */
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Engine.Tests;

/// <summary>
/// The uploads a backend keeps, with a backend that only counts: it uploads what its cameras draw the
/// way the desktop renderer does (targets, meshes, material textures) and frees what it is told to.
/// </summary>
public sealed class GpuUploadTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());
    private readonly List<DrawItem> items = new();
    /// <summary>
    /// Held by the test rather than built with the scene, so each load hands the same Mesh to both
    /// the shed and the well, and the two renderers must share one upload.
    /// </summary>
    private readonly Mesh sharedMesh = Primitives.Cube();
    private readonly GpuUploads<Upload, Upload, Upload> uploads;
    /// <summary>
    /// Counted apart from the cache's own Count, so an upload dropped from the cache without being
    /// disposed shows up as a difference.
    /// </summary>
    private int live;

    public GpuUploadTests()
    {
        uploads = new GpuUploads<Upload, Upload, Upload>(host);
        host.DrawStep += Draw;
        host.Scenes.Register("town", BuildTown);
    }

    public void Dispose()
    {
        // The uploads were built on the host, so they go first, while it still exists.
        uploads.Dispose();
        host.Dispose();
    }

    [Fact]
    public void Reloading_a_scene_leaves_as_many_uploads_as_the_second_load_did()
    {
        var counts = new List<(int Meshes, int Textures, int Targets, int Live)>();
        for (var i = 0; i < 10; i++)
        {
            var op = host.Scenes.LoadAsync("town");
            host.RunUntil(() => op.IsDone, 10);
            // The old town's uploads go and the new town's arrive only inside Draw, so frames must
            // run before counting.
            host.RunFrames(3);
            counts.Add((uploads.Meshes.Count, uploads.Textures.Count, uploads.Targets.Count, live));
        }

        // Twelve houses and the ground of their own, the shared mesh; the ground's texture; the picture's target.
        Assert.Equal((14, 1, 1, 16), counts[1]);
        // The first load is left out. Each later one replaces an earlier town, so a single upload
        // left behind per load would already change the tuple: 14 + 1 + 1 = 16 live.
        Assert.All(counts.Skip(1), c => Assert.Equal(counts[1], c));
    }

    [Fact]
    public void A_destroyed_object_s_mesh_is_freed_at_the_next_draw_unless_another_holds_it()
    {
        var op = host.Scenes.LoadAsync("town");
        host.RunUntil(() => op.IsDone, 10);
        host.RunFrames(2);
        // BuildTown makes one object without a parent, Town, so it is root 0.
        var houses = host.Scenes.Active.RootObjects[0].Transform.Find("Houses")!;
        // Child 0 is House 0, built before the shed and the well, with a cube of its own.
        var own = houses.GetChild(0).GameObject;
        var sharing = houses.Find("Shed")!.GameObject;
        var before = (uploads.Meshes.Count, live);

        EngineObject.Destroy(own);
        EngineObject.Destroy(sharing);
        host.RunFrames(2);
        // Two objects go but only one mesh does: House 0's cube is freed, while the well's filter
        // still holds the mesh it shared with the shed. That takes 14 meshes to 13 and 16 live
        // uploads to 15.
        Assert.Equal((before.Count - 1, before.live - 1), (uploads.Meshes.Count, live));
    }

    /// <summary>
    /// Runs again for each load and makes new meshes, materials and textures, all but sharedMesh.
    /// Adding or removing any of them changes the expected tuple in the reload test.
    /// </summary>
    private void BuildTown(Scene scene)
    {
        var root = new GameObject("Town");
        var camera = new GameObject("Camera", root.Transform).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 20f, -40f);
        camera.Transform.LookAt(Vector3.Zero);

        var picture = new GameObject("Picture camera", root.Transform).AddComponent<Camera>();
        picture.TargetTexture = new RenderTexture(64, 64);
        picture.Transform.Position = new Vector3(0f, 5f, -20f);

        var ground = new GameObject("Ground", root.Transform);
        ground.AddComponent<MeshFilter>().Mesh = Primitives.Plane(60f, 6);
        var texture = new Texture2D(8, 8) { Name = "Ground" };
        ground.AddComponent<MeshRenderer>().Material = new Material("ground") { MainTexture = texture };

        var houses = new GameObject("Houses", root.Transform);
        for (var i = 0; i < 12; i++)
        {
            var house = new GameObject("House " + i, houses.Transform);
            // Four columns by three rows, 8 apart and centred on the origin: i = 5 gives x = 1 * 8
            // - 12 = -4 and z = 1 * 8 - 8 = 0. Only what a camera draws is uploaded, so a house
            // moved out of view would drop out of the counts.
            house.Transform.Position = new Vector3((i % 4 * 8f) - 12f, 1f, (i / 4 * 8f) - 8f);
            house.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
            house.AddComponent<MeshRenderer>().Material = new Material("house");
        }

        var shed = new GameObject("Shed", houses.Transform);
        shed.AddComponent<MeshFilter>().Mesh = sharedMesh;
        shed.AddComponent<MeshRenderer>().Material = new Material("shed");
        var well = new GameObject("Well", houses.Transform);
        well.Transform.Position = new Vector3(3f, 0f, 3f);
        well.AddComponent<MeshFilter>().Mesh = sharedMesh;
        well.AddComponent<MeshRenderer>().Material = new Material("well");
    }

    private void Draw()
    {
        uploads.ReleaseUnused();
        var cameras = host.RenderWorld.CamerasByDepth();
        for (var c = 0; c < cameras.Count; c++)
        {
            if (cameras[c].TargetTexture is { } target)
            {
                uploads.Targets.Get(target, _ => new Upload(this));
            }

            host.RenderWorld.Collect(cameras[c], items);
            foreach (var item in items)
            {
                // The factory should run only for a mesh without an upload; were it run on each
                // draw, live would grow with the frames.
                uploads.Meshes.Get(item.Mesh, _ => new Upload(this));
                if (item.Material.MainTexture is { } texture)
                {
                    uploads.Textures.Get(texture, _ => new Upload(this));
                }
            }

            items.Clear();
        }
    }

    private sealed class Upload : IDisposable
    {
        /// <summary>
        /// Set to null by Dispose, which is how a second Dispose is caught.
        /// </summary>
        private GpuUploadTests? owner;

        public Upload(GpuUploadTests owner)
        {
            this.owner = owner;
            owner.live++;
        }

        public void Dispose()
        {
            // Freed once only.
            Assert.NotNull(owner);
            owner.live--;
            owner = null;
        }
    }
}
