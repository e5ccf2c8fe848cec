using Quelvarin.Engine;
using Quelvarin.Engine.Audio;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Player;
namespace Quelvarin.Game.World.Environment;

/// <summary>
/// The roofs of a building: every 11th frame it tests whether the local player or the camera stands
/// under a roof (a ray straight up on the roof layer) and hides the roofs while one does.
/// </summary>
public sealed class RoofController : Behaviour
{
    /// <summary>Frames skipped between two checks.</summary>
    public const int FramesBetweenChecks = 10;

    public bool shouldShowRoof = true;
    public readonly List<MeshRenderer> roofs = new();
    public readonly List<MeshRenderer> decorations = new();
    public int layersToCollideAgainst;
    public LocalPlayerController? lp;
    public bool wasShowingRoofs = true;
    public int frameCount;
    public bool force_recheck;
    public Camera? camera;

    protected override void Awake()
    {
        GetAllRoofs(roofs);
        layersToCollideAgainst = Map_Layers.Mask(Map_Layers.Roofs);
        shouldShowRoof = true;
        camera = Camera.Main;
    }

    public void ForceRecheck() => force_recheck = true;

    /// <summary>Whether something on the roof layer is above a point (a ray up from 5 units below it, 200 long).</summary>
    public bool CheckPositionUnderRoof(Vector3 position) =>
        PhysicsQueries.Raycast(position - new Vector3(0f, 5f, 0f), Vector3.UnitY, out _, 200f, layersToCollideAgainst, QueryTriggerInteraction.Ignore);

    public void EnableAllRoofs() => SetRoofs(true);

    public void DisableAllRoofs() => SetRoofs(false);

    /// <summary>The mesh renderers on this object and its active children.</summary>
    public void GetAllRoofs(List<MeshRenderer> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Collect(Transform, into);
    }

    /// <summary>The flat decorations of the roofs (none in these buildings).</summary>
    public void GetAllDecorations(List<MeshRenderer> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
    }

    protected override void Update()
    {
        if (frameCount > 0)
        {
            frameCount--;
            return;
        }

        frameCount = FramesBetweenChecks;
        if (!lp.IsAlive())
        {
            lp = LocalPlayerController.Instance;
        }

        if (!camera.IsAlive() || !camera!.IsActiveAndEnabled)
        {
            camera = Camera.Main;
        }

        if (lp.IsAlive() && CheckPositionUnderRoof(lp!.Transform.Position))
        {
            shouldShowRoof = false;
        }

        if (camera != null && CheckPositionUnderRoof(camera.Transform.Position))
        {
            shouldShowRoof = false;
        }

        if (shouldShowRoof != wasShowingRoofs || force_recheck)
        {
            SetRoofs(shouldShowRoof);
            wasShowingRoofs = shouldShowRoof;
        }

        shouldShowRoof = true;
    }

    private void SetRoofs(bool on)
    {
        foreach (var r in roofs)
        {
            if (r.IsAlive())
            {
                r.Enabled = on;
            }
        }

        foreach (var d in decorations)
        {
            if (d.IsAlive())
            {
                d.Enabled = on;
            }
        }
    }

    private static void Collect(Transform t, List<MeshRenderer> into)
    {
        var r = t.GameObject.GetComponent<MeshRenderer>();
        if (r != null)
        {
            into.Add(r);
        }

        foreach (var child in t.Children)
        {
            if (child.GameObject.ActiveSelf)
            {
                Collect(child, into);
            }
        }
    }
}

/// <summary>A lamp post lit or dark: shows the lit or the dark model.</summary>
public sealed class OnOffLamppost : Behaviour
{
    public GameObject? onLampModel;
    public GameObject? offLampModel;
    public bool lampOn;

    protected override void Awake()
    {
        onLampModel?.SetActive(lampOn);
        offLampModel?.SetActive(!lampOn);
    }
}

/// <summary>A fire's light: its range flickers around where it started, a new target every 10 frames.</summary>
public sealed class FireLightBlink : Behaviour
{
    public Light? l;
    public float base_intensity;
    public float new_intensity;
    public float speed = 0.1f;

    protected override void Awake()
    {
        l = GetComponent<Light>();
        base_intensity = new_intensity = l?.Range ?? 0f;
    }

    protected override void Update()
    {
        if (l == null)
        {
            return;
        }

        if (Time.FrameCount % 10 == 0)
        {
            new_intensity = base_intensity + GlobalRandom.Range(-0.5f, 0.5f);
            return;
        }

        if (l.Range > new_intensity)
        {
            l.Range -= speed;
        }

        if (l.Range < new_intensity)
        {
            l.Range += speed;
        }
    }
}

/// <summary>The look and sound of a post-processing set (the lens distortion's centre wobbles under water).</summary>
public sealed class PostProcessProfile
{
    public string Name { get; set; } = "Profile";

    public Vector2 LensDistortionCenter { get; set; }
}

/// <summary>Under the water line the camera wobbles and sounds are muffled; above it all is clear again.</summary>
public sealed class UnderwaterCam : Behaviour
{
    public const float MuffledCutoff = 1800f;

    public PostProcessProfile? surfaceProfile;
    public PostProcessProfile? underwaterProfile;
    public float water_height;
    public Camera? c;
    public float sine;
    public AudioLowPassFilter? audiofilter;

    /// <summary>The profile in use now.</summary>
    public PostProcessProfile? activeProfile;

    protected override void Awake()
    {
        c = Camera.Main;
        audiofilter = FindObjectOfType<AudioLowPassFilter>();
    }

    protected override void Update()
    {
        if (c == null)
        {
            return;
        }

        if (c.Transform.Position.Y <= water_height)
        {
            sine = (sine + Time.DeltaTime) % (2f * MathF.PI);
            activeProfile = underwaterProfile;
            if (underwaterProfile != null)
            {
                underwaterProfile.LensDistortionCenter = new Vector2(MathF.Sin(sine) * 0.5f, MathF.Sin(0.9f * sine) * 0.5f);
            }

            if (audiofilter != null)
            {
                audiofilter.CutoffFrequency = MuffledCutoff;
            }
        }
        else
        {
            activeProfile = surfaceProfile;
            if (audiofilter != null)
            {
                audiofilter.CutoffFrequency = AudioLowPassFilter.Open;
            }
        }
    }
}
