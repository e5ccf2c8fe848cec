/*
 * Tests the parts of rendering that can be checked without looking at a picture: which renderers a
 * camera collects, viewport and screen coordinates, buffer scaling, quality levels and the 2D draw
 * list. The host field supplies the render world, screen size and preferences, and is disposed
 * after the test. The scaling and quality settings are reached through static members, so calls to
 * them take effect without an object being passed around.
 */
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Engine.Tests;

public sealed class RenderingTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The material takes the object's name, because a DrawItem is recognised in the assertions by
    /// its material.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material = new Material(name);
        return renderer;
    }

    [Fact]
    public void A_camera_draws_neither_shadow_only_renderers_nor_those_beyond_their_own_distance()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        var near = Cube("near", new Vector3(0, 0, 5));
        var shadow = Cube("shadow", new Vector3(0, 0, 6));
        shadow.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
        var grass = Cube("grass", new Vector3(0, 0, 30));
        grass.MaxDrawDistance = 20f;
        var items = new List<DrawItem>();
        host.RenderWorld.Collect(camera, items);
        // The camera stands at the origin and the cubes lie along +Z. Shadow is left out for its
        // mode, and grass because 30 is beyond its limit of 20.
        Assert.Equal(new[] { "near" }, items.Select(i => i.Material.Name));

        grass.MaxDrawDistance = 40f;
        // Setting CastShadows to true also ends the shadows-only mode, so the cube is drawn again.
        shadow.CastShadows = true;
        host.RenderWorld.Collect(camera, items);
        // The same list is passed twice and holds three items, not four, so Collect replaces the
        // old contents.
        Assert.Equal(new[] { "near", "shadow", "grass" }, items.Select(i => i.Material.Name));
    }

    [Fact]
    public void Viewport_corners_at_the_near_distance_lie_on_the_screen_corners()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        // A moved and turned camera makes an error in either transform visible, which one at the
        // origin would hide.
        camera.Transform.Position = new Vector3(3, 2, -1);
        camera.Transform.Rotation = Rotations.Euler(20, 130, 0);
        foreach (var (x, y) in new[] { (0f, 0f), (1f, 1f), (0f, 1f), (0.5f, 0.25f) })
        {
            var world = camera.ViewportToWorldPoint(new Vector3(x, y, camera.NearClipPlane));
            var screen = camera.WorldToScreenPoint(world);
            // Both spaces have the same origin and directions, so viewport (0, 0) is screen (0, 0)
            // and (1, 1) is the full width and height. Z stays the distance from the camera.
            Assert.Equal(x * host.Screen.Width, screen.X, 0.01f);
            Assert.Equal(y * host.Screen.Height, screen.Y, 0.01f);
            Assert.Equal(camera.NearClipPlane, screen.Z, 1e-4f);
        }
    }

    [Fact]
    public void Scalable_buffers_and_render_textures_keep_sane_sizes()
    {
        ScalableBufferManager.ResizeBuffers(0.5f, 0.02f);
        // The width factor is taken as given, while 0.02 is raised to the minimum.
        Assert.Equal((0.5f, ScalableBufferManager.MinimumScale), (ScalableBufferManager.WidthScaleFactor, ScalableBufferManager.HeightScaleFactor));
        var texture = new RenderTexture(301, 9) { UseDynamicScale = true };
        // 301 * 0.5 = 150.5 becomes 150, and a side does not fall below one pixel.
        Assert.Equal((150, 1), (texture.ScaledWidth, texture.ScaledHeight));
        Assert.Empty(texture.Pixels);
        ScalableBufferManager.ResizeBuffers(float.NaN, 3f);
        // NaN falls back to 1 and 3 is capped at 1. The factors are static, so this also leaves
        // them at full size.
        Assert.Equal((1f, 1f), (ScalableBufferManager.WidthScaleFactor, ScalableBufferManager.HeightScaleFactor));
    }

    [Fact]
    public void A_quality_level_sets_the_shadow_distance_and_is_kept_for_the_next_start()
    {
        // With nothing stored yet, the highest level is the default.
        Assert.Equal(QualitySettings.Levels.Count - 1, QualitySettings.StoredLevel(host.Preferences));
        QualitySettings.SetQualityLevel(0);
        Assert.Equal((0, 20f), (QualitySettings.CurrentLevel, QualitySettings.ShadowDistance));
        Assert.Equal(0, QualitySettings.StoredLevel(host.Preferences));
        QualitySettings.SetQualityLevel(9);
        // Level 9 is clamped to the last one, index 2. The stored value of -4 further down is
        // clamped to 0 when it is read.
        Assert.Equal(2, QualitySettings.CurrentLevel);
        host.Preferences.SetInt(QualitySettings.PreferenceKey, -4);
        Assert.Equal(0, QualitySettings.StoredLevel(host.Preferences));
    }

    [Fact]
    public void Shared_commands_keep_their_place_among_the_list_s_own_and_leave_with_a_clear()
    {
        var list = new DrawList2D();
        // X serves as a label for each command. Quad(99) lies beyond the counts passed to
        // AddShared, so it must not appear.
        var kept = new[] { Quad(1), Quad(2), Quad(99) };
        list.FillRect(new Rect(0, 0, 0, 0), Color.White);
        list.AddShared(kept, 2);
        list.AddShared(kept, 1);
        list.FillRect(new Rect(3, 0, 0, 0), Color.White);
        list.AddShared(kept, 1);

        Assert.Equal(new[] { 0f, 1f, 2f, 1f, 3f, 1f }, list.Commands.ToArray().Select(c => c.Rect.X));
        var pieces = new List<int>();
        foreach (var piece in list.Pieces)
        {
            pieces.Add(piece.Length);
        }

        // Each AddShared call forms its own piece, even directly after another, and the list's own
        // commands are split where shared ones come between. The lengths add up to 6, of which 2
        // are the list's own.
        Assert.Equal(new[] { 1, 2, 1, 1, 1 }, pieces);
        Assert.Equal((6, 2), (list.Count, list.OwnCount));

        list.Clear();
        list.FillRect(new Rect(7, 0, 0, 0), Color.White);
        Assert.Equal(new[] { 7f }, list.Commands.ToArray().Select(c => c.Rect.X));

        static DrawCommand Quad(float x) => new() { Kind = DrawCommandKind.Quad, Rect = new Rect(x, 0, 0, 0) };
    }
}
