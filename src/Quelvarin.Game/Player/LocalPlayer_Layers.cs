using Quelvarin.Engine;

namespace Quelvarin.Game.Player;

/// <summary>The scene layers the player and the mobs use: their numbers, names and masks.</summary>
public static class LocalPlayer_Layers
{
    public const int Mobs = 12;
    public const int MovementRaycastReceiver = 13;
    public const int MobPen = 14;
    public const int MobNoEntry = 15;
    public const int MobContainer = 16;
    public const int Lightroom = 17;

    /// <summary>The local player's own figure (its camera can leave it out).</summary>
    public const int LocalPlayerPuppet = 19;

    public const string LocalPlayerPuppetName = "LocalPlayerPuppet";

    /// <summary>NPCs (their bodies' colliders), which the interaction search finds.</summary>
    public const int Npcs = 20;

    /// <summary>Objects the player can use (warp gates, tables, books), which the interaction search finds.</summary>
    public const int Interactables = 21;

    /// <summary>What the interaction search looks for: mobs, NPCs and interactable objects.</summary>
    public const int InteractionMask = (1 << Mobs) | (1 << Npcs) | (1 << Interactables);

    /// <summary>The map ground's layer, named by the world code.</summary>
    public const string TerrainName = "Terrain";

    public const int MobsMask = 1 << Mobs;

    /// <summary>Where re-grounding rays land: the movement ray receivers and the map's ground.</summary>
    public static int GroundMask
    {
        get
        {
            var terrain = Layers.NameToLayer(TerrainName);
            return (1 << MovementRaycastReceiver) | (terrain >= 0 ? 1 << terrain : 0);
        }
    }

    /// <summary>Names the layers; the table is shared by every host and naming twice is harmless.</summary>
    [HostReset]
    public static void Define()
    {
        Layers.Define(Mobs, "Mobs");
        Layers.Define(MovementRaycastReceiver, "MovementRaycastReceiver");
        Layers.Define(MobPen, "MobPen");
        Layers.Define(MobNoEntry, "MobNoEntry");
        Layers.Define(MobContainer, "MobContainer");
        Layers.Define(Lightroom, "Lightroom");
        Layers.Define(LocalPlayerPuppet, LocalPlayerPuppetName);
        Layers.Define(Npcs, "NPCs");
        Layers.Define(Interactables, "Interactables");
    }
}
