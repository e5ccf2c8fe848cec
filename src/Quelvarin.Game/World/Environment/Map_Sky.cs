using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Player;
namespace Quelvarin.Game.World.Environment;

/// <summary>Sky materials: a colour, a "_Tint" and a "_Rotation" in degrees.</summary>
public static class SkyMaterials
{
    public const string Tint = "_Tint";
    public const string Rotation = "_Rotation";
    public const string BackdropColour = "_Color";

    /// <summary>A plain sky of one colour.</summary>
    public static Material Create(string name, Color colour)
    {
        var m = new Material(name, ShaderKind.Unlit) { Color = colour };
        m.SetColor(Tint, Color.White);
        m.SetFloat(Rotation, 0f);
        return m;
    }
}

/// <summary>Turns the scene's sky (a copy of it, so the shared material stays as it was).</summary>
public sealed class RotateSkybox : Behaviour
{
    public float rotation_speed = 2f;
    public float rotation;

    protected override void Awake()
    {
        var settings = Host.Current.RenderSettings;
        if (settings.Skybox != null)
        {
            settings.Skybox = new Material(settings.Skybox);
        }
    }

    protected override void Update()
    {
        var sky = Host.Current.RenderSettings.Skybox;
        if (rotation_speed > 0f && sky != null)
        {
            rotation += rotation_speed * Time.DeltaTime;
            sky.SetFloat(SkyMaterials.Rotation, rotation);
        }
    }
}

/// <summary>The sky of a map that has its own: set before the first frame, then the fog beside it applies its colours.</summary>
public sealed class SetCustomSkybox : Behaviour
{
    public Material? skyboxToUse;
    public float rotation_speed;
    public float rotation;

    protected override void Start()
    {
        Host.Current.RenderSettings.Skybox = skyboxToUse;
        GetComponent<MapCustomFog>()?.ChangeFogStatus();
    }

    protected override void Update()
    {
        if (rotation_speed > 0f && skyboxToUse != null)
        {
            rotation += rotation_speed * Time.DeltaTime;
            skyboxToUse.SetFloat(SkyMaterials.Rotation, rotation);
        }
    }
}

/// <summary>The sky of maps that set none.</summary>
public sealed class SkyboxHolder : Component
{
    public Material? defaultSkybox;
}

/// <summary>
/// A map's fog, background and sky colours and its ambient light. High above the ground (a height of
/// 100 or more) the local player sees a black sky and fog; coming down restores the map's colours.
/// </summary>
public sealed class MapCustomFog : Behaviour
{
    public const float DarkHeight = 100f;

    public Color fogColor = Color.Black;
    public Color skyboxColor = new(0f, 0f, 1f, 1f);
    public LocalPlayerController? lp;
    public bool ignoreLocalPlayerController;
    public bool hideSkybox;
    public Material? backdropSharedMaterial;
    public Color defaultAmbientLightColor = Color.White;
    public Material? skyboxToUse;
    public float rotation_speed;
    public float rotation;
    public bool playerWasBelow100;

    private Camera? appliedTo;

    /// <summary>The colour of the map's backdrop models under a fog colour: 0.2 darker, opaque.</summary>
    public static Color BackdropColour(Color fog) => new(fog.R - 0.2f, fog.G - 0.2f, fog.B - 0.2f, 1f);

    protected override void Start()
    {
        var settings = Host.Current.RenderSettings;
        if (skyboxToUse != null)
        {
            settings.Skybox = skyboxToUse;
        }
        else if (FindObjectOfType<SkyboxHolder>() is { defaultSkybox: { } fallback })
        {
            settings.Skybox = fallback;
        }

        ChangeFogStatus();
    }

    /// <summary>Applies ambient, clear mode, fog, background, sky tint and backdrop colours for where the local player stands.</summary>
    public void ChangeFogStatus()
    {
        var settings = Host.Current.RenderSettings;
        settings.AmbientLight = defaultAmbientLightColor;
        var camera = Camera.Main;
        appliedTo = camera;
        if (camera != null)
        {
            camera.ClearFlags = hideSkybox ? CameraClearFlags.SolidColor : CameraClearFlags.Skybox;
        }

        if (!ignoreLocalPlayerController && !lp.IsAlive())
        {
            lp = LocalPlayerController.Instance;
        }

        Color backdrop;
        if (lp.IsAlive() && lp!.Transform.Position.Y >= DarkHeight)
        {
            settings.FogColor = Color.Black;
            if (camera != null)
            {
                camera.BackgroundColor = Color.Black;
                settings.Skybox?.SetColor(SkyMaterials.Tint, Color.Black);
            }

            backdrop = new Color(0f, 0f, 0f, 1f);
        }
        else
        {
            settings.FogColor = fogColor;
            if (camera != null)
            {
                camera.BackgroundColor = fogColor;
                settings.Skybox?.SetColor(SkyMaterials.Tint, skyboxColor);
            }

            backdrop = BackdropColour(fogColor);
        }

        backdropSharedMaterial?.SetColor(SkyMaterials.BackdropColour, backdrop);
    }

    /// <summary>Turns the map's own sky by one frame's worth.</summary>
    public void RotateSkybox()
    {
        if (rotation_speed > 0f && skyboxToUse != null)
        {
            rotation += rotation_speed * Time.DeltaTime;
            skyboxToUse.SetFloat(SkyMaterials.Rotation, rotation);
        }
    }

    protected override void Update()
    {
        if (!ignoreLocalPlayerController)
        {
            if (!lp.IsAlive())
            {
                lp = LocalPlayerController.Instance;
            }

            if (lp.IsAlive())
            {
                var below = lp!.Transform.Position.Y < DarkHeight;
                if (below != playerWasBelow100)
                {
                    ChangeFogStatus();
                    playerWasBelow100 = below;
                }
            }
        }

        // A camera that comes later (the rig replacing the map's first view) gets the map's colours too.
        if (Camera.Main is { } camera && camera != appliedTo)
        {
            ChangeFogStatus();
        }

        if (!hideSkybox)
        {
            RotateSkybox();
        }
    }
}

/// <summary>An editing-time switch that resets a scene's lighting to the game's defaults.</summary>
public sealed class EnvironmentSetter : Behaviour
{
    public Material? defaultSkybox;
    public bool ResetEnvironmentSettings;

    protected override void Update()
    {
        if (!ResetEnvironmentSettings)
        {
            return;
        }

        ResetEnvironmentSettings = false;
        Apply(defaultSkybox);
    }

    /// <summary>The game's default lighting: the default sky, linear fog from 100 to 200 in sky blue, flat white ambient light.</summary>
    public static void Apply(Material? sky)
    {
        var settings = Host.Current.RenderSettings;
        settings.Skybox = sky;
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogStartDistance = 100f;
        settings.FogEndDistance = 200f;
        settings.FogColor = Color.FromBytes(89, 182, 255);
        settings.AmbientLight = Color.White;
    }
}

/// <summary>A colour that changes over the day (keys at times 0 to 1, blended between).</summary>
public sealed class ColorGradient
{
    public List<(float Time, Color Color)> Keys { get; } = new();

    public Color Evaluate(float time)
    {
        if (Keys.Count == 0)
        {
            return Color.White;
        }

        if (time <= Keys[0].Time)
        {
            return Keys[0].Color;
        }

        for (var i = 1; i < Keys.Count; i++)
        {
            if (time <= Keys[i].Time)
            {
                var (t0, c0) = Keys[i - 1];
                var (t1, c1) = Keys[i];
                return Color.Lerp(c0, c1, t1 <= t0 ? 1f : (time - t0) / (t1 - t0));
            }
        }

        return Keys[^1].Color;
    }
}

/// <summary>Colour curves of a day cycle (no part of the client applies one yet).</summary>
public sealed class LightingPreset
{
    public ColorGradient AmbientColor { get; } = new();

    public ColorGradient DirectionalColor { get; } = new();

    public ColorGradient FogColor { get; } = new();

    public ColorGradient SkyboxColor { get; } = new();

    public ColorGradient DaySFXVolume { get; } = new();

    public ColorGradient NightSFXVolume { get; } = new();

    public ColorGradient NightLightsIntensity { get; } = new();

    public bool fixedLight { get; set; }

    public float fogStart { get; set; } = 80f;

    public float fogEnd { get; set; } = 150f;
}
