/*
 * Sky, fog, roofs, fire light and underwater sound are driven here by moving a player or camera in
 * a headless host and running a counted number of frames. The narrower tests build just the
 * objects they need by hand, while the last loads a whole town and checks that the same parts work
 * together there. Objects are created only after `NewHost` has made the host and defined the
 * layers. Frame counts matter throughout, since the roof check does not react in each frame and
 * the light moves a step per frame.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Audio;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.World;
using Quelvarin.Game.World.Environment;
using Quelvarin.Game.World.Loading;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.Tests.World;

public sealed class EnvironmentTests
{
    /// <summary>
    /// The layers are defined before a test builds its scene, because the roof objects take
    /// `Map_Layers.Roofs` as they are created. The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        Map_Layers.Define();
        return host;
    }

    private static Camera MainCamera(Vector3 at)
    {
        var camera = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = at;
        return camera;
    }

    [Fact]
    public void High_above_the_ground_the_sky_and_fog_turn_black_and_coming_down_restores_the_maps_colours()
    {
        using var host = NewHost();
        var camera = MainCamera(new Vector3(0, 10, -10));
        var player = new GameObject("Player").AddComponent<LocalPlayerController>();
        player.Transform.Position = new Vector3(0, 20, 0);
        var backdrop = new Material("Backdrop");
        var fog = new GameObject("Map").AddComponent<MapCustomFog>();
        fog.fogColor = new Color(0.1f, 0.5f, 0.9f);
        fog.skyboxColor = new Color(0.4f, 0.6f, 1f);
        fog.defaultAmbientLightColor = new Color(0.5f, 0.5f, 0.55f);
        fog.backdropSharedMaterial = backdrop;
        fog.skyboxToUse = SkyMaterials.Create("Sky", Color.White);
        host.RunFrames(2);
        var settings = host.RenderSettings;
        Assert.Equal((fog.fogColor, fog.fogColor, fog.skyboxColor), (settings.FogColor, camera.BackgroundColor, settings.CurrentSkyColor));
        Assert.Equal(fog.defaultAmbientLightColor, settings.AmbientLight);
        Assert.Equal(CameraClearFlags.Skybox, camera.ClearFlags);
        // The backdrop is the fog colour less 0.2 in each channel, with alpha kept at 1: (0.1,
        // 0.5, 0.9) gives (-0.1, 0.3, 0.7). The negative red shows that the result is not clamped,
        // and rounding to four places absorbs the float error.
        var b = backdrop.Color;
        Assert.Equal((-0.1f, 0.3f, 0.7f, 1f), (MathF.Round(b.R, 4), MathF.Round(b.G, 4), MathF.Round(b.B, 4), b.A));

        // At height 150 a single frame is enough for full black. The backdrop becomes exactly
        // black too, without the 0.2 being taken off.
        player.Transform.Position = new Vector3(0, 150, 0);
        host.RunFrames(1);
        Assert.Equal((Color.Black, Color.Black), (settings.FogColor, camera.BackgroundColor));
        Assert.Equal(Color.Black, settings.CurrentSkyColor);
        Assert.Equal(new Color(0, 0, 0, 1), backdrop.Color);

        player.Transform.Position = new Vector3(0, 20, 0);
        host.RunFrames(1);
        Assert.Equal((fog.fogColor, fog.skyboxColor), (settings.FogColor, settings.CurrentSkyColor));

        // No frame runs after the flag is set, so `ChangeFogStatus` itself has to switch the
        // camera to a solid colour.
        fog.hideSkybox = true;
        fog.ChangeFogStatus();
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
    }

    [Fact]
    public void Roofs_vanish_within_eleven_frames_of_the_player_walking_under_one_and_come_back_after()
    {
        using var host = NewHost();
        MainCamera(new Vector3(0, 30, -30));
        var roofs = new GameObject("Roofs") { Layer = Map_Layers.Roofs };
        var roof = new GameObject("Roof", roofs.Transform) { Layer = Map_Layers.Roofs };
        roof.Transform.Position = new Vector3(0, 4, 0);
        roof.AddComponent<MeshFilter>().Mesh = Primitives.Plane(6f);
        var renderer = roof.AddComponent<MeshRenderer>();
        renderer.Material = new Material("Roof");
        roof.AddComponent<MeshCollider>().Mesh = Primitives.Plane(6f);
        // The roof and its renderer must exist before the controller is added, because `roofs` is
        // expected to be filled right away, before a frame has run.
        var controller = roofs.AddComponent<RoofController>();
        Assert.Single(controller.roofs);
        var player = new GameObject("Player").AddComponent<LocalPlayerController>();
        player.Transform.Position = new Vector3(20, 0, 0);
        host.RunFrames(12);
        Assert.True(renderer.Enabled);

        player.Transform.Position = new Vector3(1, 0, 1);
        // Counts the frames until the roof hides; the cap of 30 stops the loop if it never does.
        // The 11 further frames after the range check show that the roof stays hidden while the
        // player stands still.
        var frames = 0;
        while (renderer.Enabled && frames < 30)
        {
            host.RunFrames(1);
            frames++;
        }

        Assert.InRange(frames, 1, 11);
        host.RunFrames(11);
        Assert.False(renderer.Enabled);
        player.Transform.Position = new Vector3(20, 0, 0);
        host.RunFrames(11);
        Assert.True(renderer.Enabled);
    }

    [Fact]
    public void A_fire_light_just_above_its_target_stays_there_and_the_camera_at_the_water_line_is_under_water()
    {
        using var host = NewHost();
        var light = new GameObject("Fire").AddComponent<Light>();
        light.Range = 5f;
        var blink = light.GameObject.AddComponent<FireLightBlink>();
        while (host.Time.FrameCount % 10 != 3)
        {
            host.RunFrames(1);
        }

        // A frame that draws no new target: the range first falls by 0.1, then rises by 0.1 again.
        blink.new_intensity = 4.95f;
        // The range is set again because the frames run in the loop above may have moved it. From
        // 5 it is above the target 4.95 and falls to 4.9, which is below the target, so it rises
        // back to 5 in the same frame.
        light.Range = 5f;
        host.RunFrames(1);
        Assert.Equal(5f, light.Range, 4);

        var camera = MainCamera(new Vector3(0, 3, 0));
        var filter = new GameObject("Listener").AddComponent<AudioLowPassFilter>();
        var water = new GameObject("Water").AddComponent<UnderwaterCam>();
        // The water line itself counts as under water: a camera at exactly 3 is muffled, and one
        // at 3.01 hears the open sound. Each change takes one frame.
        water.water_height = 3f;
        host.RunFrames(1);
        Assert.Equal(UnderwaterCam.MuffledCutoff, filter.CutoffFrequency);
        camera.Transform.Position = new Vector3(0, 3.01f, 0);
        host.RunFrames(1);
        Assert.Equal(AudioLowPassFilter.Open, filter.CutoffFrequency);
    }

    [Fact]
    public void A_built_town_has_its_sky_fog_roofs_name_navigation_and_a_local_player_on_the_ground()
    {
        using var host = NewHost();
        GameSetup.Install(host);
        var op = host.Scenes.LoadAsync("lumenhold");
        Assert.True(host.RunUntil(() => op.IsDone, 10));
        host.RunFrames(2);
        var map = Map_SceneInfo.Current!;
        Assert.Equal(map.SkyColor, host.RenderSettings.CurrentSkyColor);
        Assert.Equal(map.FogColor, host.RenderSettings.FogColor);
        Assert.Equal(map.Name, EngineObject.FindObjectOfType<SetMapName>()!.getName());
        Assert.Equal(map.Buildings.Count, EngineObject.FindObjectsOfType<RoofController>().Count);

        var player = LocalPlayerController.Instance!;
        // The spawn is a point on the flat map, so its Y is the world's Z; the height comes from
        // the navigation mesh and is compared to one decimal.
        var spawn = map.Spawn()!.Value.Position;
        Assert.Equal((spawn.X, spawn.Y), (player.Transform.Position.X, player.Transform.Position.Z));
        var ground = Navmesh_PathCalculator.adjustYPosition(player.Transform.Position);
        Assert.Equal(ground.Y, player.Transform.Position.Y, 1);
        Assert.True(player.GetComponent<NavMeshAgent>()!.IsOnNavMesh);

        // Inside the bank every roof hides; outside they are all back.
        var bank = map.Buildings.Find(b => b.Name == "bank");
        player.ForcePositionAndRotation(bank.Position.X, 0f, bank.Position.Y, 0f);
        // Twelve frames is one more than the 11 that a roof may take to react.
        host.RunFrames(12);
        Assert.All(EngineObject.FindObjectsOfType<RoofController>(), r => Assert.False(r.roofs[0].Enabled));
        player.ForcePositionAndRotation(spawn.X, 0f, spawn.Y, 0f);
        host.RunFrames(12);
        Assert.All(EngineObject.FindObjectsOfType<RoofController>(), r => Assert.True(r.roofs[0].Enabled));
    }
}
