/*
 * Checks in a headless host how scenery standing between camera and player gives way, and how the
 * fixed camera, the shake button, the camera sliders and a loaded map behave. ViewBlockerTests
 * builds a host and a camera rig and runs one frame before a test body starts, so the camera is
 * already in place when the test adds its objects. The tests then change an angle, a position or a
 * setting, run frames of Step seconds and read the outcome from the blocker, the renderer or the
 * rig. Blocking is worked out as frames run, so the frame counts are part of what is checked.
 * WorldViewTests loads a map scene instead and uses the rig that comes with it.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.World;
using Quelvarin.Game.World.Cameras;
using Quelvarin.Game.World.Graphics;
using Quelvarin.Game.World.Maps;
using Quelvarin.Game.World.Models;
using Quelvarin.Game.World.Terrain;
namespace Quelvarin.Game.Tests.World;

public sealed class ViewBlockerTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. The 0.1 s delay before a blocker returns to normal is four of these, so 3
    /// frames (0.075 s) fall short of it and 5 or 6 (0.125 or 0.15 s) are past it.
    /// </summary>
    private const double Step = 0.025;

    /// <summary>
    /// Created by the field initializer, which runs before the constructor body, so the engine is
    /// up when the rig is built. xUnit makes a new instance of the class for each test case, so no
    /// host is carried over from one to the next.
    /// </summary>
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly RotarCamara rig;
    private readonly Material wallMaterial = new("wall");

    public ViewBlockerTests()
    {
        // The camera looks from the south at a player at the origin, about 8.5 units away and 7 up.
        rig = Camera_RigBuilder.Build(Vector3.Zero, 0f);
        // The zoom has to be set before the frame below, which is the one that moves the camera to
        // its place; the distances used for the walls count on it.
        MUDConstants.camera_zoom = 0.6f;
        host.RunFrames(1, Step);
    }

    public void Dispose() => host.Dispose();

    private Vector3 Eye => rig.camera_container!.Position;

    /// <summary>A wall standing across the view at a distance south of the player.</summary>
    private Y4_ViewBlocker Wall(string name, float south, float height = 8f, bool hide = false, bool shadows = true)
    {
        // The outer object carries the mesh that is drawn, while the blocker with its collider is
        // a child of it. Moving or destroying the parent therefore takes both along.
        var go = new GameObject(name) { Layer = Map_Layers.ViewBlocker };
        go.Transform.Position = new Vector3(0, 0, -south);
        go.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material = wallMaterial;
        renderer.CastShadows = shadows;
        var blocker = new GameObject(name + " Blocker", go.Transform) { Layer = Map_Layers.ViewBlocker };
        // Kept inactive until the renderer, the materials and the hide flag are set, so that the
        // blocker is fully configured by the time it is switched on.
        blocker.SetActive(false);
        // The box is centred on the ground, so only half of it stands above: the default height of
        // 8 gives a box 16 tall that reaches 8 up, higher than the camera at about 7.
        blocker.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(20, height * 2, 0.5f);
        var view = blocker.AddComponent<Y4_ViewBlocker>();
        view.BlockerObject = renderer;
        view.CompletelyHide = hide;
        view.ReplacementMaterials = new[] { new Material("see-through", ShaderKind.Transparent) };
        view.ConfigureFromRenderer();
        blocker.SetActive(true);
        return view;
    }

    [Fact]
    public void A_wall_between_camera_and_player_turns_see_through_in_that_frame_and_back_a_tenth_of_a_second_after_it_clears()
    {
        var wall = Wall("wall", 3f);
        var renderer = wall.BlockerObject!;
        Assert.Same(wallMaterial, renderer.Material);
        host.RunFrames(1, Step);
        Assert.True(wall.isCurrentlyTransparent);
        Assert.Equal("see-through", renderer.Material!.Name);

        // Its shadow stays through the shadow-only copy, shown only while the wall is see-through.
        var shadow = wall.ShadowCaster!;
        Assert.True(shadow.ActiveSelf);
        Assert.Equal(ShadowCastingMode.ShadowsOnly, shadow.GetComponent<MeshRenderer>()!.ShadowCastingMode);
        Assert.DoesNotContain(shadow.GetComponent<MeshRenderer>()!, host.RenderWorld.Renderers.Where(r => r.ShadowCastingMode != ShadowCastingMode.ShadowsOnly));

        // Stays see-through while it blocks; the camera turning away clears it, 0.1 s later it is back.
        host.RunFrames(10, Step);
        Assert.True(wall.isCurrentlyTransparent);
        // Half a turn takes the camera to the north side of the player. The wall, 3 units to the
        // south, no longer lies between them.
        rig.angulo_h += 180f;
        // 0.075 s after the turn the wall must still be see-through; the two frames that follow
        // bring it to 0.125 s, past the delay.
        host.RunFrames(3, Step);
        Assert.True(wall.isCurrentlyTransparent);
        host.RunFrames(2, Step);
        Assert.False(wall.isCurrentlyTransparent);
        // The very same material object has to come back, not an equal copy, since other renderers
        // may share it.
        Assert.Same(wallMaterial, renderer.Material);
        Assert.False(shadow.ActiveSelf);
    }

    [Fact]
    public void Of_two_blockers_in_line_only_the_nearer_turns_see_through()
    {
        // The names are seen from the camera, which stands to the south: the wall 4 units south of
        // the player is closer to it than the one at 1.5. Both cross the line of sight, so only
        // their order along it decides.
        var far = Wall("near the player", 1.5f);
        var near = Wall("near the camera", 4f);
        host.RunFrames(2, Step);
        Assert.True(near.isCurrentlyTransparent);
        Assert.False(far.isCurrentlyTransparent);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_big_tree_s_crown_in_the_camera_s_way_turns_see_through_and_its_trunk_alone_does_not(int set)
    {
        // A big tree a few steps south of the player, its crown across the line from the camera to the
        // player's head; the see-through copy of the shared material is one for every tree.
        var template = Map_DecorationLibrary.Set(set).BigTree;
        var tree = template.Instantiate(new Vector3(0, 0, -4f), Quaternion.Identity);
        // Stands far from the line of sight and serves only to compare its replacement material
        // with that of the first tree.
        var other = template.Instantiate(new Vector3(30f, 0, 30f), Quaternion.Identity);
        host.RunFrames(2, Step);
        var crown = tree.GetComponentInChildren<Y4_ViewBlocker>()!;
        Assert.True(crown.isCurrentlyTransparent);
        Assert.Same(crown.ReplacementMaterials[0], other.GetComponentInChildren<Y4_ViewBlocker>()!.ReplacementMaterials[0]);
        // The swap shows on the renderer of the tree's root object, so trunk and crown turn
        // see-through together although only the crown blocks.
        Assert.Equal(ShaderKind.Transparent, tree.GetComponent<MeshRenderer>()!.Material!.Shader);

        // Low enough, only the trunk stands in the way: the tree stays as it is.
        tree.Transform.Position = new Vector3(0, -6f, -4f);
        // 0.15 s, enough for the 0.1 s delay to run out once the crown has dropped out of the way.
        host.RunFrames(6, Step);
        Assert.False(crown.isCurrentlyTransparent);
        Assert.Same(Map_DecorationLibrary.SharedMaterial, tree.GetComponent<MeshRenderer>()!.Material);

        // Gone with its tree, the crown's shadow copy goes too.
        var shadow = crown.ShadowCaster;
        EngineObject.Destroy(tree);
        host.RunFrames(1, Step);
        Assert.True(shadow == null || !shadow.IsAlive());
    }

    [Fact]
    public void A_roof_right_above_the_camera_turns_see_through_with_nothing_between()
    {
        host.RunFrames(1, Step);
        var eye = Eye;
        var roof = Wall("roof", 0f);
        // The parent is moved, so the collider goes with it. The box, 1 unit thick, ends up 3.5 to
        // 4.5 above the camera, and the line down to the player never meets it: only a check for
        // what is overhead can find this roof.
        roof.Transform.Parent!.Position = eye + new Vector3(0, 4, 0);
        // Done before the next frame runs, so the upright wall that the helper made at the
        // player's position never takes part in a check.
        roof.GetComponent<Engine.Physics.BoxCollider>()!.Size = new Vector3(4, 1, 4);
        host.RunFrames(1, Step);
        Assert.True(roof.isCurrentlyTransparent);
    }

    [Fact]
    public void A_hiding_blocker_keeps_only_its_shadow_or_is_not_drawn_when_it_casts_none()
    {
        var shadowed = Wall("hiding wall", 3f, hide: true);
        host.RunFrames(1, Step);
        // A blocker that hides completely needs no second object for its shadow: the renderer
        // itself is switched to shadows only, which is why there are no materials to replace and
        // no shadow caster.
        Assert.Equal(ShadowCastingMode.ShadowsOnly, shadowed.BlockerObject!.ShadowCastingMode);
        Assert.Empty(shadowed.AutoMaterialsToReplace);
        Assert.Null(shadowed.ShadowCaster);
        // The first wall must be gone before the second is placed at the same distance, or the two
        // would compete for being the nearest blocker.
        EngineObject.Destroy(shadowed.Transform.Parent!.GameObject);
        host.RunFrames(1, Step);

        var plain = Wall("plain wall", 3f, hide: true, shadows: false);
        var renderer = plain.BlockerObject!;
        host.RunFrames(1, Step);
        // Without a shadow to keep, the renderer is taken out of the render world altogether
        // instead of changing its shadow mode.
        Assert.DoesNotContain(renderer, host.RenderWorld.Renderers);
        rig.angulo_h += 180f;
        host.RunFrames(6, Step);
        Assert.False(plain.isCurrentlyTransparent);
        Assert.Contains(renderer, host.RenderWorld.Renderers);
        // The wall gets back the mode it had before it was hidden, which was Off, and doesn't
        // start casting a shadow.
        Assert.Equal(ShadowCastingMode.Off, renderer.ShadowCastingMode);
    }

    [Fact]
    public void Setting_up_from_the_renderer_keeps_the_see_through_materials_it_has_and_fills_the_rest()
    {
        var go = new GameObject("two materials");
        go.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Materials = new[] { wallMaterial, new Material("trim") };
        var blockerObject = new GameObject("blocker", go.Transform);
        blockerObject.SetActive(false);
        var blocker = blockerObject.AddComponent<Y4_ViewBlocker>();
        blocker.BlockerObject = renderer;
        var glass = new Material("glass", ShaderKind.Transparent);
        // One replacement for two materials: the first slot must keep this glass, and setup has to
        // supply the second so that both arrays line up by index.
        blocker.ReplacementMaterials = new[] { glass };
        blocker.ConfigureFromRenderer();
        // The test gave this object no layer, so it is the blocker component that puts it on the
        // one for view blockers.
        Assert.Equal(Map_Layers.ViewBlocker, blockerObject.Layer);
        Assert.Equal(renderer.Materials, blocker.AutoMaterialsToReplace);
        Assert.Equal(2, blocker.ReplacementMaterials.Length);
        Assert.Same(glass, blocker.ReplacementMaterials[0]);
    }

    [Fact]
    public void The_fixed_dark_camera_holds_the_rig_and_keeps_its_background_on_the_fog_colour()
    {
        var mu = new GameObject("mu").AddComponent<MU_Camera>();
        mu.IntializeMUCamera(MU_Camera.CameraMode.ColorBackground);
        var camera = Camera.Main!;
        Assert.Equal((CameraClearFlags.SolidColor, 30f), (camera.ClearFlags, camera.FarClipPlane));
        // With the lower and upper limit both at 0 the vertical angle can't move, and the zoom of
        // 0.6 set in the constructor has been replaced by 1.
        Assert.Equal((0f, 0f, 0f, 45f, 1f), (rig.angulo_v_min, rig.angulo_v_max, rig.angulo_v, rig.angulo_h, MUDConstants.camera_zoom));

        host.RenderSettings.FogColor = new Color(0.2f, 0.3f, 0.4f);
        host.RunFrames(1, Step);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f), camera.BackgroundColor);
        // Linear fog is complete at 30, the same distance as the far plane, so objects fade into
        // the background colour before they are cut off.
        Assert.Equal((true, FogMode.Linear, 20f, 30f), (host.RenderSettings.Fog, host.RenderSettings.FogMode, host.RenderSettings.FogStartDistance, host.RenderSettings.FogEndDistance));
        // A second colour shows that the background follows the fog while frames run and isn't set
        // just once at the start.
        host.RenderSettings.FogColor = new Color(0.5f, 0.1f, 0.1f);
        host.RunFrames(1, Step);
        Assert.Equal(new Color(0.5f, 0.1f, 0.1f), camera.BackgroundColor);
        Assert.Equal(0f, rig.angulo_v);

        mu.CameraModeValue = MU_Camera.CameraMode.BlackBackground;
        host.RunFrames(1, Step);
        // In this mode the colour goes the other way: the camera imposes black on the fog.
        Assert.Equal(Color.Black, host.RenderSettings.FogColor);
    }

    [Fact]
    public void The_kill_shake_toggle_switches_the_preference_off_saves_it_and_clicks()
    {
        var settings = new GameObject("settings").AddComponent<PlayerSettings>();
        var sound = new GameObject("sound");
        var sfx = sound.AddComponent<SFXPlayer>();
        sound.AddComponent<Audio_SFXJukeBox>();
        var on = Sprite.Create(new Texture2D(1, 1));
        var off = Sprite.Create(new Texture2D(1, 1));
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var buttonObject = RectTransform.Create("kill shake", canvas.Transform).GameObject;
        buttonObject.AddComponent<Image>();
        // With damageShake false, set below, the button governs the shake on a kill, and the shake
        // on damage must stay as it is.
        var toggle = buttonObject.AddComponent<ToggleShakeButton>();
        (toggle.spriteOn, toggle.spriteOff, toggle.damageShake) = (on, off, false);
        host.RunFrames(1, Step);
        Assert.Same(on, toggle.imageHolder!.Sprite);

        toggle.Toggle();
        Assert.False(MUDConstants.shake_screen_on_kill);
        Assert.True(MUDConstants.shake_screen_on_damage);
        // The fallback is 1, so a result of 0 can only come from a value that was really saved.
        Assert.Equal(0, host.Preferences.GetInt("shake_kill", 1));
        Assert.Contains(sfx.audioSources, s => s.IsPlaying && s.Clip?.Name == "SFX/click");
        // The preference changes at once, but the sprite is checked only after another frame.
        host.RunFrames(1, Step);
        Assert.Same(off, toggle.imageHolder.Sprite);
        Assert.True(settings.has_loaded_preferences);
    }

    [Fact]
    public void The_camera_sliders_save_and_apply_and_follow_wheel_zooming()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        Slider MakeSlider(string name)
        {
            var go = RectTransform.Create(name, canvas.Transform).GameObject;
            var slider = go.AddComponent<Slider>();
            slider.MaxValue = 2f;
            return slider;
        }

        new GameObject("settings").AddComponent<PlayerSettings>();
        var speedSlider = MakeSlider("speed");
        speedSlider.GameObject.AddComponent<CameraSpeedSlider>();
        var zoomSlider = MakeSlider("zoom");
        zoomSlider.GameObject.AddComponent<CameraZoomSlider>();
        host.RunFrames(1, Step);
        Assert.Equal((0.5f, 0.6f), (speedSlider.Value, zoomSlider.Value));

        speedSlider.Value = 1f;
        // No frame runs in between: setting the slider's value saves the preference and passes
        // both turning speeds to the rig straight away.
        Assert.Equal((1f, 0.6f, 0.56f), (host.Preferences.GetFloat("camera_speed"), rig.vel_rotacion, rig.vel_subida));

        zoomSlider.Value = 0.3f;
        Assert.Equal(0.3f, host.Preferences.GetFloat("camera_zoom"));

        // Stands for a zoom made with the wheel, which changes the shared value without touching
        // the slider; the slider picks it up in the next frame.
        MUDConstants.camera_zoom = 0.9f;
        host.RunFrames(1, Step);
        Assert.Equal(0.9f, zoomSlider.Value);
    }
}

public sealed class WorldViewTests
{
    [Fact]
    public void A_map_scene_is_seen_through_the_rig_its_walls_are_view_blockers_and_the_camera_stays_above_the_ground()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        GameSetup.Install(host);
        var op = host.Scenes.LoadAsync("lumenhold");
        Assert.True(host.RunUntil(() => op.IsDone, 10));
        Assert.True(op.Succeeded, op.Error);

        var rig = EngineObject.FindObjectOfType<RotarCamara>()!;
        Assert.Same(Camera.Main, rig.camera);
        Assert.Single(host.RenderWorld.Cameras);
        var map = Map_SceneInfo.Current!;
        // Every building and wall is a blocker, and so is every big tree's crown.
        var blockers = EngineObject.FindObjectsOfType<Y4_ViewBlocker>();
        // Tree crowns are told apart by the name of the object they cover. A blocker with no
        // BlockerObject gives null here and is counted with the buildings and walls.
        var crowns = blockers.Count(b => b.BlockerObject?.GameObject.Name.StartsWith("Big ", StringComparison.Ordinal) == true);
        Assert.Equal(map.Buildings.Count + map.Walls.Count, blockers.Count - crowns);
        Assert.True(crowns > 0, "no tree crown turns see-through");
        Assert.All(blockers, b => Assert.Equal(Map_Layers.ViewBlocker, b.GameObject.Layer));
        Assert.NotNull(EngineObject.FindObjectOfType<Quelvarin.Game.World.Graphics.Y4_GraphicalSettingsController>());

        // Orbit all the way round at the lowest angle: the ground (now solid for rays) keeps the camera above it.
        var surface = EngineObject.FindObjectOfType<Map_TerrainSurface>()!;
        rig.angulo_v = -45f;
        // The lower limit has to come down as well, or the rig could raise the angle again when it
        // applies its range.
        rig.angulo_v_min = -45f;
        for (var h = 0; h < 360; h += 15)
        {
            rig.angulo_h = h;
            host.RunFrames(1);
            var eye = rig.camera_container!.Position;
            // The sample must succeed at all 24 stops, 0 to 345 degrees, so the camera also has to
            // stay over the terrain and not only above it.
            Assert.True(surface.TrySampleWorld(eye.X, eye.Z, out var ground, out _));
            Assert.True(eye.Y > ground, $"at {h} degrees the camera is under the ground ({eye.Y} < {ground})");
        }
    }
}
