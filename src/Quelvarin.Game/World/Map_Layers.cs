using Quelvarin.Engine;

namespace Quelvarin.Game.World;

/// <summary>The scene layers and tags the world's maps put their objects on.</summary>
public static class Map_Layers
{
    /// <summary>The generated ground (tagged <see cref="TerrainTag"/>): walkable, hit by placement rays.</summary>
    public const int Terrain = 8;

    /// <summary>Roof meshes, hidden while the player or the camera stands under them.</summary>
    public const int Roofs = 9;

    /// <summary>Zones where no decoration may be placed (plazas, paths, building plots).</summary>
    public const int AreaBlocker = 10;

    /// <summary>Placed trees, stones and plants: solid for later placements.</summary>
    public const int Decoration = 11;

    /// <summary>Walls and roofs that turn see-through between the camera and the player.</summary>
    public const int ViewBlocker = 18;

    /// <summary>The post-processing volumes (the screen-edge vignette) that the camera's post-processing layer draws.</summary>
    public const int PostProcessing = 27;

    /// <summary>Far scenery drawn at any distance the camera sees (the backdrops of the older map templates).</summary>
    public const int NeverCulled = 28;

    public const string TerrainTag = "Terrain";

    /// <summary>Names the layers (the layer table is shared by every host; naming twice is harmless).</summary>
    public static void Define()
    {
        Layers.Define(Terrain, "Terrain");
        Layers.Define(Roofs, "Roofs");
        Layers.Define(AreaBlocker, "AreaBlocker");
        Layers.Define(Decoration, "Decoration");
        Layers.Define(ViewBlocker, "ViewBlocker");
        Layers.Define(PostProcessing, "PostProcessing");
        Layers.Define(NeverCulled, "NeverCulled");
    }

    public static int Mask(int layer) => 1 << layer;

    /// <summary>
    /// What hides a name or a number over a unit from the camera: the map's ground and the walkable
    /// ground (a hill); not walls, which turn see-through when they stand in the camera's way.
    /// </summary>
    public static int SightMask => Mask(Terrain) | Mask(Player.LocalPlayer_Layers.MovementRaycastReceiver);

    /// <summary>Layers that downward rays of most decorations hit: the ground, buildings and props, clear zones, placed decorations.</summary>
    public static int MapBuildMask => Mask(0) | Mask(Terrain) | Mask(AreaBlocker) | Mask(Decoration);

    /// <summary>Layers whose objects keep a new decoration away.</summary>
    public static int AreaBlockerMask => Mask(AreaBlocker) | Mask(Decoration) | Mask(0);

    /// <summary>Every layer but "Ignore Raycast" (the rays of big trees).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
}
