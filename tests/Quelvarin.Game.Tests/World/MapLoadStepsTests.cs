/*
 * Builds one map twice, once with an unlimited step budget and once with a zero budget, and
 * requires both scenes to come out as the same text. Build loads the map on a host of its own and,
 * once the load is done, walks the scene: Describe writes a line for each object, parents before
 * children, and a navigation line follows for each surface. What the text leaves out, such as a
 * collider's size, is not compared.
 */
using System.Globalization;
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
namespace Quelvarin.Game.Tests.World;

/// <summary>A map's scene is built in steps behind the loading screen, and comes out as the one-frame build.</summary>
public sealed class MapLoadStepsTests
{
    [Theory]
    [InlineData("lumenhold")]
    [InlineData("sunmeadow")]
    public void A_map_built_across_frames_is_object_for_object_the_map_built_in_one_frame(string map)
    {
        var (oneFrame, oneFrameCount) = Build(map, Timeout.InfiniteTimeSpan);
        var (stepped, steppedCount) = Build(map, TimeSpan.Zero);
        Assert.Equal(1, oneFrameCount);
        // Without this lower bound the comparison could pass with both builds done in one frame,
        // and stepping would go untested.
        Assert.True(steppedCount > 10, $"the map took only {steppedCount} frames");
        Assert.Equal(oneFrame, stepped);
    }

    /// <summary>Loads the map on a fresh host with the given step budget; the scene as text at the moment it is complete, and the frames it took.</summary>
    private static (string Scene, int Frames) Build(string map, TimeSpan budget)
    {
        // Both runs share the seed, so a difference in the text can't come from different seeding.
        using var host = new HeadlessHost(HeadlessHost.TestOptions(seed: 7).WithGame());
        GameSetup.Install(host);
        // The budget has to be in place before the load is requested, so that the whole build runs
        // under it.
        host.Scenes.StepBudget = budget;
        var op = host.Scenes.LoadAsync(map);
        Assert.True(host.RunUntil(() => op.IsDone, 100_000, realTimePerFrame: TimeSpan.FromMilliseconds(1)));
        Assert.True(op.Succeeded, op.Error);
        var text = new StringBuilder();
        foreach (var root in host.Scenes.Active.RootObjects)
        {
            Describe(root, 0, text);
        }

        foreach (var surface in EngineObject.FindObjectsOfType<NavMeshSurface>())
        {
            var data = surface.Data!;
            text.Append(CultureInfo.InvariantCulture, $"navigation {data.RegionCount} {data.IslandCount} {data.WalkableArea} {data.Bounds}\n");
        }

        return (text.ToString(), host.Scenes.LastBuildFrames);
    }

    /// <summary>
    /// The indent is the depth, so an object hung under another parent changes the text even when
    /// its own values stay the same.
    /// </summary>
    private static void Describe(GameObject go, int depth, StringBuilder text)
    {
        var t = go.Transform;
        text.Append(' ', depth).Append(CultureInfo.InvariantCulture, $"{go.Name} {go.ActiveSelf} {go.Layer} {go.Tag} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
        foreach (var c in go.GetComponents<Component>())
        {
            text.Append(' ').Append(c.GetType().Name);
            if (c is MeshFilter { Mesh: { } mesh })
            {
                // Count and sum stand in for the full vertex list: a single moved vertex changes
                // the sum, while the text stays short.
                text.Append(CultureInfo.InvariantCulture, $"[{mesh.Vertices.Length} {Sum(mesh.Vertices)}]");
            }

            if (c is MeshRenderer { Material.MainTexture: { } texture })
            {
                // The unequal weights make swapped channels show: a pixel of 10, 20, 0 adds 70,
                // one of 20, 10, 0 adds 50.
                text.Append(CultureInfo.InvariantCulture, $"[texture {texture.Width} {texture.Pixels.Sum(p => p.R + (3 * p.G) + (7 * p.B))}]");
            }
        }

        text.Append('\n');
        foreach (var child in t.Children)
        {
            Describe(child.GameObject, depth + 1, text);
        }
    }

    private static Vector3 Sum(Vector3[] points)
    {
        var sum = Vector3.Zero;
        foreach (var p in points)
        {
            sum += p;
        }

        return sum;
    }
}
