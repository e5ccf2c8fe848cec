using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.World.Terrain;
namespace Quelvarin.Game.World.Graphics;

/// <summary>
/// Applies the visual-effects mode and the grass distance to the scene. The low mode drops the engine
/// to its lowest quality level; the high mode leaves the level where it is. This client draws no
/// post-processing, so the modes have no post-processing layer to switch.
/// </summary>
public sealed class ChangeQuality : Behaviour
{
    public static readonly int maxCamDistanceHighQuality = 500;
    public static readonly int maxCamDistanceLowQuality = 250;

    public PlayerSettings? ps;

    public string? current_scene;

    /// <summary>The grass distance last applied.</summary>
    public float last_used_grass_distance;

    /// <summary>The terrains the grass distance was last applied to.</summary>
    public HeightmapFromTexture[] last_modified_terrains = Array.Empty<HeightmapFromTexture>();

    protected override void Awake()
    {
        ps = PlayerSettings.GetInstance();
        current_scene = GameObject.Scene.Name;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneLoaded;

    /// <summary>The scene it came with is in place: its terrains get the grass distance.</summary>
    private void OnSceneLoaded(Scene scene) => ResetGrassDistance();

    public void setQuality(bool high)
    {
        if (high)
        {
            setHighQualityMode();
        }
        else
        {
            setLowQualityMode();
        }
    }

    public void setHighQualityMode()
    {
        // Nothing to enable: there is no post-processing layer in this client, and the quality level stays.
    }

    public void setLowQualityMode() => QualitySettings.SetQualityLevel(0, true);

    /// <summary>Sets the grass draw distance of every terrain of the scene, unless the same distance already went to the same terrains.</summary>
    public void setGrassDistance(float d)
    {
        var terrains = EngineObject.FindObjectsOfType<HeightmapFromTexture>().ToArray();
        if (TerrainArraysEqual(terrains, last_modified_terrains) && !(MathF.Abs(d - last_used_grass_distance) > float.Epsilon))
        {
            return;
        }

        last_used_grass_distance = d;
        foreach (var terrain in terrains)
        {
            terrain.detailObjectDistance = d;
        }

        last_modified_terrains = terrains;
    }

    /// <summary>Gives a freshly loaded scene's terrains the current grass distance.</summary>
    public void ResetGrassDistance() => setGrassDistance(last_used_grass_distance);

    /// <summary>Whether two sets hold the same terrains (by identity, in any order).</summary>
    public static bool TerrainArraysEqual(HeightmapFromTexture[] a, HeightmapFromTexture[] b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.Length != b.Length)
        {
            return false;
        }

        foreach (var terrain in a)
        {
            if (Array.IndexOf(b, terrain) < 0)
            {
                return false;
            }
        }

        return true;
    }
}
