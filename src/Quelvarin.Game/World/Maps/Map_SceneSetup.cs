using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Net.Appearance;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Ui;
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
    public const string LocalPlayerName = "Local Player";

    public static void Install(GameObject root, Map_MapFile map, GameObject terrain)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(terrain);
        Colliders(root, terrain);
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

    /// <summary>Ground chunks become the movement layer's surface; walls, props and roofs get colliders of their meshes.</summary>
    private static void Colliders(GameObject root, GameObject terrain)
    {
        var generator = terrain.GetComponent<HeightmapFromTexture>();
        if (generator != null)
        {
            var ground = new GameObject("Movement Ground", terrain.Transform) { Layer = Map_Layers.MovementRaycastReceiver };
            foreach (var chunk in generator.Chunks)
            {
                var piece = new GameObject(chunk.Name, ground.Transform) { Layer = Map_Layers.MovementRaycastReceiver };
                piece.AddComponent<MeshCollider>().Mesh = chunk;
            }
        }

        foreach (var filter in root.GetComponentsInChildren<MeshFilter>())
        {
            var go = filter.GameObject;
            var solid = go.Layer is Map_Layers.ViewBlocker or Map_Layers.Roofs || (go.Layer == 0 && go.Transform.Parent?.Name == "Props");
            if (solid && filter.Mesh != null && go.GetComponent<Collider>() == null)
            {
                go.AddComponent<MeshCollider>().Mesh = filter.Mesh;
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

    /// <summary>The navigation mesh over the ground, around walls and props, built now.</summary>
    private static void Navigation(GameObject root, Map_MapFile map)
    {
        var surface = root.AddComponent<NavMeshSurface>();
        surface.WalkableLayers = Map_Layers.Mask(Map_Layers.MovementRaycastReceiver);
        surface.ObstacleLayers = Map_Layers.Mask(Map_Layers.ViewBlocker) | Map_Layers.Mask(0);
        var (min, max) = map.Ground.Bounds;
        var centre = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f);
        surface.Area = new Bounds(centre, new Vector3((max.X - min.X) * 0.5f, 200f, (max.Y - min.Y) * 0.5f));
        surface.BuildNavMesh();
    }

    /// <summary>The local player, at the map's first spawn point until the server places it.</summary>
    private static void LocalPlayer(Map_MapFile map, Map_TerrainSurface? ground)
    {
        var spawn = map.Spawn();
        var x = spawn?.Position.X ?? map.WorldMap.TpXCoord;
        var z = spawn?.Position.Y ?? map.WorldMap.TpZCoord;
        var y = 0f;
        ground?.TrySampleWorld(x, z, out y, out _);
        var player = CreateLocalPlayer(new Vector3(x, y, z), spawn?.Yaw ?? 0f);
        player.GetComponent<NavmeshAgentMover>()!.agentSpeed = Net.MUDConstants.player_walk_speed > 0f ? Net.MUDConstants.player_walk_speed : 5f;
    }

    /// <summary>The local player's object: its controller, mover and animation on a dressed puppet, with chat bubbles overhead.</summary>
    public static GameObject CreateLocalPlayer(Vector3 position, float yaw)
    {
        var go = new GameObject(LocalPlayerName);
        go.SetActive(false);
        go.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
        var agent = go.AddComponent<NavMeshAgent>();
        agent.UpdateRotation = false;
        go.AddComponent<NavmeshAgentMover>();
        var puppet = PuppetFactory.Create(go.Transform);
        go.AddComponent<PlayerAnimationManager>().Bind(puppet);
        OtherPlayerTemplate.AddOverheads(go);
        go.AddComponent<LocalPlayerController>();
        go.SetActive(true);
        puppet.ParseAppearanceList(OtherPlayerTemplate.DefaultAppearance);
        return go;
    }
}
