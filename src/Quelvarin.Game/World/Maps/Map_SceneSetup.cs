using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.World.Cameras;
using Quelvarin.Game.World.Environment;
using Quelvarin.Game.World.Loading;
using Quelvarin.Game.World.Terrain;
using Quelvarin.Game.World.Travel;
using Quelvarin.Game.World.Models;
namespace Quelvarin.Game.World.Maps;

/// <summary>
/// What a built map scene needs to be walked in: ground and obstacle colliders with the navigation
/// mesh over them, the map's sky and fog behaviour, the roofs that hide over the player, the map's
/// name for the area sign, and the local player standing at the map's first spawn point, with the
/// camera rig snapping to it whenever the server places it.
/// </summary>
public static class Map_SceneSetup
{
    public static void Install(GameObject root, Map_MapFile map, GameObject terrain, RotarCamara? rig = null)
    {
        SceneSteps.RunToEnd(InstallSteps(root, map, terrain, () => rig));
    }

    /// <summary><see cref="Install"/> in steps (the navigation mesh is built on another thread meanwhile; see <see cref="Map_SceneBuilder.BuildSteps"/>).</summary>
    /// <param name="rig">The camera rig to snap to the player, asked for when the player is made (it may be built while the earlier steps wait).</param>
    public static IEnumerable InstallSteps(GameObject root, Map_MapFile map, GameObject terrain, Func<RotarCamara?>? rig = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(terrain);
        Colliders(root);
        Environment(root, map);
        Roofs(root);
        yield return null;
        foreach (var step in Navigation(root, map).BuildNavMeshSteps())
        {
            yield return step;
        }

        Warps(root);
        Map_MobPlacement.Install(root, map);
        OlderMobs(root, map);

        // The NPCs stand at their markers, one a step.
        foreach (var marker in root.GetComponentsInChildren<Map_NpcMarker>(true))
        {
            yield return null;
            NPC_Spawner.Spawn(marker.Transform, marker.NpcId, marker.DialogueId, marker.Marker);
        }

        Bystanders(root, map, terrain.GetComponent<Map_TerrainSurface>());
        FixedFigures(root);
        Animals(root);
        Activators(root, map, terrain.GetComponent<Map_TerrainSurface>());

        yield return PlayerNext;
        LocalPlayer(map, terrain.GetComponent<Map_TerrainSurface>(), rig?.Invoke());
    }

    /// <summary>Height of an activator's box: a column standing over every ground of the map.</summary>
    public const float ActivatorHeight = 400f;

    /// <summary>
    /// The activator areas become shown objects with their box; on the tutorial's map the tutorial
    /// comes with the portal as its exit and arrows from the quest's giver (the first NPC) to the
    /// first monsters and on to the portal.
    /// </summary>
    private static void Activators(GameObject root, Map_MapFile map, Map_TerrainSurface? surface)
    {
        foreach (var marker in root.GetComponentsInChildren<Map_AreaMarker>(true))
        {
            if (marker.Kind == Map_AreaKind.Activator)
            {
                var (min, max) = marker.Area.Extent;
                NpcSceneObjects.Activator(marker.GameObject, marker.AreaId, new Vector3(max.X - min.X, ActivatorHeight, max.Y - min.Y));
            }
        }

        if (map.Kind != Map_MapKind.Tutorial)
        {
            return;
        }

        Vector3 OnGround(Vector2 at) => new(at.X, surface != null && surface.TrySampleWorld(at.X, at.Y, out var h, out _) ? h : 0f, at.Y);
        List<Vector3> Path(Vector2 from, Vector2 to, float step)
        {
            var points = new List<Vector3>();
            var length = Vector2.Distance(from, to);
            for (var d = step; d < length; d += step)
            {
                points.Add(OnGround(Vector2.Lerp(from, to, d / length)));
            }

            points.Add(OnGround(to));
            return points;
        }

        var giver = map.Npcs.Count > 0 ? map.Npcs[0].Position : map.Spawn()?.Position ?? Vector2.Zero;
        var monsters = map.MobGroups.Count > 0 ? map.MobGroups[0].Area.Centre : giver;
        var exit = root.GetComponentsInChildren<Map_WarpMarker>(true).FirstOrDefault();
        var exitAt = exit == null ? monsters : new Vector2(exit.Transform.Position.X, exit.Transform.Position.Z);
        NpcSceneObjects.Tutorial(root.Transform, exit?.GameObject, [OnGround(giver)], Path(giver, monsters, 5f), Path(monsters, exitAt, 5f));
    }

    /// <summary>A map of the older mob model (it has object lines) gets the controller of the mobs the server drives, with its mobs made.</summary>
    private static void OlderMobs(GameObject root, Map_MapFile map)
    {
        var id = Quelvarin.Content.Maps.Map_ObjectLines.ResourceIdOf(map.Id);
        if (Resources.LoadText(id) is not { } text)
        {
            return;
        }

        var lines = Quelvarin.Content.Maps.Map_ObjectLines.Parse(text, id + ".txt");
        foreach (var error in lines.Errors)
        {
            Log.Error(error);
        }

        new GameObject("Older Mobs", root.Transform).AddComponent<MobController>().Load(lines);
    }

    /// <summary>A map that asks for bystanders gets their controller, told its ground, warps and NPCs; the first ones arrive once the scene has loaded.</summary>
    private static void Bystanders(GameObject root, Map_MapFile map, Map_TerrainSurface? ground)
    {
        if (map.Bystanders is not { } count)
        {
            return;
        }

        var balancer = root.AddComponent<FakePlayerBalancer>();
        balancer.MinimumFakePlayers = count.Min;
        balancer.MaximumFakePlayers = count.Max;
        var controller = new GameObject("Bystanders", root.Transform).AddComponent<FakePlayerController>();
        var (min, max) = map.Ground.Bounds;
        controller.Terrain = ground == null ? null : new Map_BystanderGround(ground, min, max - min);
        foreach (var warp in root.GetComponentsInChildren<WarpLocation>())
        {
            controller.WarpPoints.Add(warp.Transform);
        }

        foreach (var npc in root.GetComponentsInChildren<Map_NpcMarker>(true))
        {
            controller.NpcPoints.Add(npc.Transform);
        }

        controller.MapChangedWhenLoaded();
    }

    /// <summary>One fixed bystander figure a figure place; the figures are made at the map's root and set on their places once the scene has started.</summary>
    private static void FixedFigures(GameObject root)
    {
        var places = root.GetComponentsInChildren<Map_FigureMarker>(true);
        if (places.Length == 0)
        {
            return;
        }

        var holder = new GameObject("Fixed Bystanders", root.Transform);
        var locate = holder.AddComponent<Y4_LocateBystanders>();
        foreach (var place in places)
        {
            locate.transforms.Add(place.Transform);
            locate.fakeBystanders.Add(FakePlayerTemplate.CreateFixed(holder.Transform));
        }
    }

    /// <summary>The decorative animals, each on the navigation mesh at its marker (one whose marker lies off the mesh is left out, with a warning).</summary>
    private static void Animals(GameObject root)
    {
        GameObject? holder = null;
        foreach (var marker in root.GetComponentsInChildren<Map_AnimalMarker>(true))
        {
            if (!NavMesh.SamplePosition(marker.Transform.Position, out var hit, 2f, NavMesh.AllAreas))
            {
                Log.Warning("The " + marker.Model + " at " + marker.Transform.Position + " is off the navigation mesh; left out.");
                continue;
            }

            holder ??= new GameObject("Decorative Animals", root.Transform);
            FakePlayerTemplate.CreateAnimal(holder.Transform, marker.Model, hit.Position, marker.Scale, marker.Color, marker.Stationary);
        }
    }

    private sealed class Map_BystanderGround(Map_TerrainSurface ground, Vector2 position, Vector2 size) : IFakePlayerTerrain
    {
        public Vector2 Position => position;

        public Vector2 Size => size;

        public bool TrySampleHeight(float x, float z, out float height) => ground.TrySampleWorld(x, z, out height, out _);
    }

    /// <summary>What <see cref="InstallSteps"/> yields before the step that makes the local player (the map builder puts its own objects there).</summary>
    public static readonly object PlayerNext = new();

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

    /// <summary>
    /// Every warp marker becomes a warp to its map: a trigger of its radius, the passers-by's place, and
    /// a breathing ring over its portal; the scene gets its warp flash.
    /// </summary>
    private static void Warps(GameObject root)
    {
        foreach (var marker in root.GetComponentsInChildren<Map_WarpMarker>())
        {
            var go = marker.GameObject;
            var trigger = go.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = marker.Radius;
            trigger.Center = new Vector3(0f, 1f, 0f);
            go.AddComponent<WarpIntermap>().warpID = marker.WarpId;
            go.AddComponent<WarpLocation>();
            MinimapElement.Add(go, MinimapElement.MarkerType.Warp);
            var ring = new GameObject("Portal Ring", go.Transform);
            ring.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
            ring.AddComponent<MeshFilter>().Mesh = PortalRing();
            ring.AddComponent<MeshRenderer>().Material = Map_DecorationLibrary.SharedMaterial;
            ring.AddComponent<warpRotateScale>();
        }

        new GameObject("Warp Animation", root.Transform).AddComponent<WarpAnimation>();
        foreach (var poi in root.GetComponentsInChildren<Map_PoiMarker>())
        {
            if (Enum.TryParse<MinimapElement.MarkerType>(poi.Marker, out var kind))
            {
                MinimapElement.Add(poi.GameObject, kind);
            }
        }
    }

    [ThreadStatic] private static Mesh? portalRing;

    [HostReset]
    private static void ResetStatics() => portalRing = null;

    /// <summary>Eight thin shards in a ring about the local z axis (set upright, they stand round the portal and breathe in height).</summary>
    private static Mesh PortalRing()
    {
        if (portalRing != null)
        {
            return portalRing;
        }

        var b = new LowPolyBuilder();
        var glow = new Color(0.45f, 0.95f, 1f);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            b.Box(new Vector3(MathF.Cos(a) * 1.6f, MathF.Sin(a) * 1.6f, 0.6f), new Vector3(0.12f, 0.12f, 1.2f), LowPolyBuilder.Shade(glow, (i % 2) * 0.1f));
        }

        return portalRing = b.ToMesh("Portal ring");
    }

    private static void Roofs(GameObject root)
    {
        foreach (var group in root.GetComponentsInChildren<Map_RoofGroup>())
        {
            group.GameObject.AddComponent<RoofController>();
        }
    }

    /// <summary>How far inside the ground's edge walking ends, so nobody stands on the very lip of the world.</summary>
    public const float EdgeMargin = Map_MapFile.EdgeMargin;

    /// <summary>The navigation mesh's surface over the ground (all but its edge margin), around walls and props; the mesh is built from it next.</summary>
    private static NavMeshSurface Navigation(GameObject root, Map_MapFile map)
    {
        var surface = root.AddComponent<NavMeshSurface>();
        surface.WalkableLayers = LocalPlayer_Layers.GroundMask;
        surface.ObstacleLayers = Map_Layers.Mask(0);
        var (min, max) = map.Ground.Bounds;
        var centre = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f);
        var half = new Vector2(MathF.Max(1f, ((max.X - min.X) * 0.5f) - EdgeMargin), MathF.Max(1f, ((max.Y - min.Y) * 0.5f) - EdgeMargin));
        surface.Area = new Bounds(centre, new Vector3(half.X, 200f, half.Y));
        return surface;
    }

    /// <summary>Where the player's floating health bar hangs over its feet.</summary>
    public const float PlayerHealthbarHeight = 2.0f;

    /// <summary>The local player and its input gate, at the map's first spawn point until the server places it.</summary>
    private static void LocalPlayer(Map_MapFile map, Map_TerrainSurface? ground, RotarCamara? rig)
    {
        var spawn = map.Spawn();
        var x = spawn?.Position.X ?? map.WorldMap.TpXCoord;
        var z = spawn?.Position.Y ?? map.WorldMap.TpZCoord;
        var y = 0f;
        ground?.TrySampleWorld(x, z, out y, out _);
        var player = LocalPlayerFactory.Create(new Vector3(x, y, z), spawn?.Yaw ?? 0f);
        OtherPlayerTemplate.AddOverheads(player.GameObject);
        var bar = new GameObject("Healthbar Anchor", player.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, PlayerHealthbarHeight, 0f);
        bar.AddComponent<UI_HealthbarPosition>();
        if (rig != null)
        {
            player.PlacedByServer = () =>
            {
                if (rig.IsAlive())
                {
                    rig.relocateCamera(true);
                }
            };
        }

        LocalPlayerFactory.CreateInput();
    }
}
