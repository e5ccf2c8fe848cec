using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.World.Environment;
using Quelvarin.Game.World.Loading;
using Quelvarin.Game.World.Terrain;
namespace Quelvarin.Game.World.Maps;

/// <summary>
/// What a built map scene needs to be walked in: ground and obstacle colliders with the navigation
/// mesh over them, the map's sky and fog behaviour, the roofs that hide over the player, the map's
/// name for the area sign, and the local player standing at the map's first spawn point.
/// </summary>
public static class Map_SceneSetup
{
    public static void Install(GameObject root, Map_MapFile map, GameObject terrain)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(terrain);
        Colliders(root);
        Environment(root, map);
        Roofs(root);
        Navigation(root, map);
        LocalPlayer(map, terrain.GetComponent<Map_TerrainSurface>());
    }

    /// <summary>The map's fog and sky colours, its ambient light and its readable name.</summary>
    private static void Environment(GameObject root, Map_MapFile map)
    {
        var fog = root.AddComponent<MapCustomFog>();
        fog.fogColor = map.FogColor;
        fog.skyboxColor = map.SkyColor;
        fog.hideSkybox = map.HideSky;
        fog.defaultAmbientLightColor = map.AmbientColor;
        fog.skyboxToUse = SkyMaterials.Create("Sky " + map.Id, Color.White);
        var name = root.AddComponent<SetMapName>();
        name.mapName = map.Name;
        root.AddComponent<MapNameImageActivator>();
    }

    /// <summary>
    /// Walls and props get colliders of their meshes on the default layer (doors stay open, unlike the
    /// see-through boxes of the camera), roofs on their own layer for the roof test.
    /// </summary>
    private static void Colliders(GameObject root)
    {
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>())
        {
            var go = filter.GameObject;
            if (filter.Mesh == null)
            {
                continue;
            }

            if (go.Layer == Map_Layers.Roofs && go.GetComponent<Collider>() == null)
            {
                go.AddComponent<MeshCollider>().Mesh = filter.Mesh;
            }
            else if (go.Layer == Map_Layers.ViewBlocker || (go.Layer == 0 && go.Transform.Parent?.Name == "Props"))
            {
                var solid = new GameObject(go.Name + " Collider", go.Transform);
                solid.AddComponent<MeshCollider>().Mesh = filter.Mesh;
            }
        }
    }

    private static void Roofs(GameObject root)
    {
        foreach (var group in root.GetComponentsInChildren<Map_RoofGroup>())
        {
            group.GameObject.AddComponent<RoofController>();
        }
    }

    /// <summary>How far inside the ground's edge walking ends, so nobody stands on the very lip of the world.</summary>
    public const float EdgeMargin = 4f;

    /// <summary>The navigation mesh over the ground (all but its edge margin), around walls and props, built now.</summary>
    private static void Navigation(GameObject root, Map_MapFile map)
    {
        var surface = root.AddComponent<NavMeshSurface>();
        surface.WalkableLayers = LocalPlayer_Layers.GroundMask;
        surface.ObstacleLayers = Map_Layers.Mask(0);
        var (min, max) = map.Ground.Bounds;
        var centre = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f);
        var half = new Vector2(MathF.Max(1f, ((max.X - min.X) * 0.5f) - EdgeMargin), MathF.Max(1f, ((max.Y - min.Y) * 0.5f) - EdgeMargin));
        surface.Area = new Bounds(centre, new Vector3(half.X, 200f, half.Y));
        surface.BuildNavMesh();
    }

    /// <summary>The local player and its input gate, at the map's first spawn point until the server places it.</summary>
    private static void LocalPlayer(Map_MapFile map, Map_TerrainSurface? ground)
    {
        var spawn = map.Spawn();
        var x = spawn?.Position.X ?? map.WorldMap.TpXCoord;
        var z = spawn?.Position.Y ?? map.WorldMap.TpZCoord;
        var y = 0f;
        ground?.TrySampleWorld(x, z, out y, out _);
        var player = LocalPlayerFactory.Create(new Vector3(x, y, z), spawn?.Yaw ?? 0f);
        OtherPlayerTemplate.AddOverheads(player.GameObject);
        LocalPlayerFactory.CreateInput();
    }
}
