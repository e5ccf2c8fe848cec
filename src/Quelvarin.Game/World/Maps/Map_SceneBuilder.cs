using System.Globalization;
using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.World.Cameras;
using Quelvarin.Game.World.Graphics;
using Quelvarin.Game.World.Kelth;
using Quelvarin.Game.World.Models;
using Quelvarin.Game.World.Terrain;
using Quelvarin.Game.World.Travel;
namespace Quelvarin.Game.World.Maps;

/// <summary>
/// Turns a map file into scene objects: the generated ground with its decorations, buildings with
/// their roofs, walls and props, and marker objects for spawn points, warps, NPCs, mob groups and
/// areas; sky, fog and ambient colours go to the render settings. The camera rig and the graphics
/// settings are set up over the first spawn point; a sun stands in until the lighting components take over.
/// </summary>
public static class Map_SceneBuilder
{
    /// <summary>Extra room kept free of decorations around buildings, props and markers.</summary>
    public const float PlotMargin = 1.2f;

    /// <summary>Half-height of the columns that keep decorations off plots (taller than any ground).</summary>
    private const float PlotColumnHalfHeight = 150f;

    private const float MarkerClearRadius = 3f;

    /// <summary>Builds the map into the scene being created; returns the map's root object.</summary>
    public static GameObject Build(Map_MapFile map)
    {
        var built = new Built();
        SceneSteps.RunToEnd(BuildSteps(map, built));
        return built.Root!;
    }

    /// <summary>
    /// <see cref="Build"/> in steps, for a scene built across frames (see <see cref="SceneState.RegisterSteps"/>):
    /// every item ends a step, and an item that is a <see cref="Task"/> is work handed to another thread
    /// (the ground's images and mesh, the navigation mesh) that the next step needs done. Run to the end
    /// in any number of frames, it makes exactly the scene <see cref="Build"/> makes.
    /// </summary>
    public static IEnumerable BuildSteps(Map_MapFile map) => BuildSteps(map, new Built());

    private sealed class Built
    {
        public GameObject? Root { get; set; }
    }

    private static IEnumerable BuildSteps(Map_MapFile map, Built built)
    {
        ArgumentNullException.ThrowIfNull(map);
        Map_Layers.Define();
        ApplyEnvironment(map);

        var root = new GameObject("Map " + map.Id);
        built.Root = root;
        root.AddComponent<Map_SceneInfo>().Map = map;

        // Plots and clear zones come first, so the decoration rays and sweeps see them.
        var buildings = Group("Buildings", root);
        var builtBuildings = new List<(GameObject Go, Map_Building Plan)>();
        foreach (var b in map.Buildings)
        {
            builtBuildings.Add((Building(b, buildings), b));
        }

        yield return null;
        var props = Group("Props", root);
        var builtProps = new List<GameObject>();
        foreach (var p in map.Props)
        {
            builtProps.Add(Prop(p, props));
        }

        foreach (var w in map.Walls)
        {
            builtProps.Add(Wall(w, props));
        }

        foreach (var r in map.Respawns)
        {
            var pillar = Prop(new Map_Prop("pillar", r.Position, r.Yaw, 1f, r.Line), props);
            pillar.Name = "Respawn Pillar";
            pillar.AddComponent<RespawnPIllar>().decorationStone = () => RespawnPIllar.MakeStone(Map_DecorationLibrary.SharedMaterial);
            builtProps.Add(pillar);
        }

        yield return null;
        var clears = Group("Clear zones", root);
        foreach (var c in map.Clears)
        {
            ClearZone(c.Area, clears);
        }

        var markers = Group("Markers", root);
        var placed = new List<GameObject>();
        foreach (var s in map.Spawns)
        {
            var go = Marker("Spawn " + s.Name, s.Position, s.Yaw, markers);
            go.AddComponent<Map_SpawnMarker>().SpawnName = s.Name;
            ClearZone(Map_Area.Circle(s.Position.X, s.Position.Y, MarkerClearRadius), clears);
            placed.Add(go);
        }

        foreach (var w in map.Warps)
        {
            var go = Marker("Warp " + w.WarpId, w.Position, 0f, markers);
            var warp = go.AddComponent<Map_WarpMarker>();
            warp.WarpId = w.WarpId;
            warp.Radius = w.Radius;
            warp.Destination = w.Destination;
            warp.Arrival = w.Arrival;
            AddMesh(go, Map_StructureModels.Prop("portal")!, 0);
            ClearZone(Map_Area.Circle(w.Position.X, w.Position.Y, w.Radius + MarkerClearRadius), clears);
            placed.Add(go);
        }

        foreach (var n in map.Npcs)
        {
            var go = Marker("NPC " + n.NpcId, n.Position, n.Yaw, markers);
            var npc = go.AddComponent<Map_NpcMarker>();
            npc.NpcId = n.NpcId;
            npc.DialogueId = n.DialogueId;
            npc.Marker = n.Marker;
            ClearZone(Map_Area.Circle(n.Position.X, n.Position.Y, MarkerClearRadius), clears);
            placed.Add(go);
        }

        for (var i = 0; i < map.Figures.Count; i++)
        {
            var f = map.Figures[i];
            var go = Marker("Figure " + (i + 1).ToString(CultureInfo.InvariantCulture), f.Position, f.Yaw, markers);
            go.AddComponent<Map_FigureMarker>();
            ClearZone(Map_Area.Circle(f.Position.X, f.Position.Y, MarkerClearRadius), clears);
            placed.Add(go);
        }

        foreach (var a in map.Animals)
        {
            var go = Marker("Animal " + a.Model, a.Position, 0f, markers);
            var animal = go.AddComponent<Map_AnimalMarker>();
            animal.Model = a.Model;
            animal.Scale = a.Scale;
            animal.Color = a.Color;
            animal.Stationary = a.Stationary;
            placed.Add(go);
        }

        foreach (var book in map.Books)
        {
            var go = Marker("Book " + book.BookId, book.Position, book.Yaw, markers);
            go.AddComponent<Map_BookMarker>().BookId = book.BookId;
            AddMesh(go, Map_StructureModels.BookStand(), 0);
            ClearZone(Map_Area.Circle(book.Position.X, book.Position.Y, MarkerClearRadius), clears);
            placed.Add(go);
        }

        foreach (var poi in map.Pois)
        {
            var go = Marker("POI " + poi.Marker, poi.Position, 0f, markers);
            go.AddComponent<Map_PoiMarker>().Marker = poi.Marker;
            placed.Add(go);
        }

        Areas(map, Group("Areas", root));
        yield return null;

        var terrain = TerrainObject(map, root);
        foreach (var step in terrain.GetComponent<HeightmapFromTexture>()!.GenerateMapSteps())
        {
            yield return step;
        }

        AddGroundColliders(terrain);
        if (map.Kind == Map_MapKind.Generated)
        {
            // The tower's floor is laid before the colliders and the navigation mesh are made from the scene.
            KelthTower.Build(root, KelthFloorState.Floor, KelthFloorState.Descending);
            yield return null;
        }

        FarGround(map, terrain.GetComponent<Map_TerrainSurface>(), root);
        var surface = terrain.GetComponent<Map_TerrainSurface>()!;
        foreach (var (go, plan) in builtBuildings)
        {
            Ground(go, surface, plan.Width, plan.Depth, plan.Yaw);
        }

        foreach (var go in builtProps)
        {
            Ground(go, surface, 0.5f, 0.5f, 0f);
        }

        foreach (var go in placed)
        {
            Ground(go, surface, 0f, 0f, 0f);
        }

        yield return null;

        // The objects of their own come after the map's (the navigation mesh is built meanwhile), each a step.
        RotarCamara? rig = null;
        var setup = Map_SceneSetup.InstallSteps(root, map, terrain, () => rig).GetEnumerator();
        while (setup.MoveNext() && !ReferenceEquals(setup.Current, Map_SceneSetup.PlayerNext))
        {
            yield return setup.Current;
        }

        var at = Placeholders(map, surface);
        yield return null;
        Graphics_SettingsWindow.BuildSceneObjects();
        rig = Camera_RigBuilder.Build(at.Position, at.Yaw);
        yield return null;
        while (setup.MoveNext())
        {
            yield return setup.Current;
        }
    }

    /// <summary>The map's sky, fog and ambient colours on the render settings.</summary>
    public static void ApplyEnvironment(Map_MapFile map)
    {
        var settings = Host.Current.RenderSettings;
        settings.SkyColor = map.SkyColor;
        settings.AmbientLight = map.AmbientColor;
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = map.FogColor;
        settings.FogStartDistance = map.FogStart;
        settings.FogEndDistance = map.FogEnd;
    }

    /// <summary>The terrain object with its generator set from the map's ground (the ground itself is generated next).</summary>
    private static GameObject TerrainObject(Map_MapFile map, GameObject root)
    {
        var g = map.Ground;
        var go = new GameObject("Terrain", root.Transform) { Layer = Map_Layers.Terrain, Tag = Map_Layers.TerrainTag };
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().Material = new Material("Ground", ShaderKind.Lit);
        var h = go.AddComponent<HeightmapFromTexture>();
        h.seed = g.Seed;
        h.map_side = g.Side;
        h.heightScale = g.HeightScale;
        h.heightScaleMultiplier = g.HeightMultiplier;
        h.sideScaleMultiplier = g.SideMultiplier;
        h.floorColorFront = g.Front;
        h.floorColorBack = g.Back;
        h.usedDecorationsSet = g.DecorationSet;
        h.vegetationMultiplier = g.Vegetation;
        h.MapEditorHideDetails = !g.Details;
        (h.BigTreeMinCount, h.BigTreeMaxCount) = g.BigTrees;
        (h.SmallTreeMinCount, h.SmallTreeMaxCount) = g.SmallTrees;
        (h.GrassMinCount, h.GrassMaxCount) = g.Grass;
        (h.FlowersMinCount, h.FlowersMaxCount) = g.Flowers;
        (h.StonesMinCount, h.StonesMaxCount) = g.Stones;
        (h.PlantMinCount, h.PlantMaxCount) = g.Plants;
        Map_DecorationLibrary.Assign(h);
        if (map.Terrain is { } tool)
        {
            Map_ToolTerrain.Apply(h, tool);
        }

        foreach (var f in map.Flattens)
        {
            h.HeightEdits.Add((gen, image) => Flatten(gen, image, f));
        }

        foreach (var p in map.Paints)
        {
            h.GroundEdits.Add((gen, image) => Paint(gen, image, p));
        }

        return go;
    }

    /// <summary>How far the far ground reaches past the map's edge on every side, in map sides.</summary>
    public const float FarGroundReach = 3f;

    /// <summary>
    /// A plain in the ground's darker colour under the map, reaching far past its edges, a little below
    /// the lowest point of the edge: from the edge of the map the eye falls on land fading into the fog,
    /// not on the sky under the world. It has no collider, so walking, rays and the navigation mesh
    /// never see it.
    /// </summary>
    private static void FarGround(Map_MapFile map, Map_TerrainSurface? surface, GameObject root)
    {
        var (min, max) = map.Ground.Bounds;
        var lowest = float.PositiveInfinity;
        if (surface != null)
        {
            // Just inside the edge, where the ground answers (smoothing pulls the outer ring in a little).
            const float inset = 1.5f;
            (min, max) = (min + new Vector2(inset), max - new Vector2(inset));
            const int steps = 64;
            void Sample(float x, float z)
            {
                if (surface.TrySampleWorld(x, z, out var height, out _))
                {
                    lowest = MathF.Min(lowest, height);
                }
            }

            for (var i = 0; i <= steps; i++)
            {
                var t = i / (float)steps;
                var x = min.X + ((max.X - min.X) * t);
                var z = min.Y + ((max.Y - min.Y) * t);
                Sample(x, min.Y);
                Sample(x, max.Y);
                Sample(min.X, z);
                Sample(max.X, z);
            }
        }

        if (float.IsPositiveInfinity(lowest))
        {
            lowest = 0f;
        }

        var side = MathF.Max(max.X - min.X, max.Y - min.Y);
        var go = new GameObject("Far Ground", root.Transform);
        go.Transform.Position = new Vector3((min.X + max.X) * 0.5f, lowest - 0.4f, (min.Y + max.Y) * 0.5f);
        go.AddComponent<MeshFilter>().Mesh = Primitives.Plane(side * ((2f * FarGroundReach) + 1f));
        go.AddComponent<MeshRenderer>().Material = new Material("Far Ground", ShaderKind.Lit) { Color = map.Ground.Back };
    }

    /// <summary>Gives every piece of the ground a mesh collider on the terrain layer (for the camera and ground rays), unless it has one.</summary>
    public static void AddGroundColliders(GameObject terrain)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        foreach (var filter in terrain.GetComponentsInChildren<MeshFilter>())
        {
            var piece = filter.GameObject;
            if (piece.Layer == Map_Layers.Terrain && filter.Mesh != null && piece.GetComponent<Collider>() == null)
            {
                piece.AddComponent<MeshCollider>().Mesh = filter.Mesh;
            }
        }
    }

    /// <summary>Pulls the height image towards a level inside a circle, blending out over its rim.</summary>
    public static void Flatten(HeightmapFromTexture gen, TerrainImage image, Map_Flatten f)
    {
        var scale = gen.heightScale * gen.heightScaleMultiplier;
        var level = scale <= 0f ? 0f : Math.Clamp(f.Height / scale, 0f, 1f);
        var m = gen.sideScaleMultiplier;
        var n = image.Width;
        var offset = (m * n * 0.5f) - (n * 0.5f);
        var origin = gen.Transform.Position;
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var x = origin.X + (m * i) - offset;
                var z = origin.Z + (m * j) - offset;
                var d = Vector2.Distance(new Vector2(x, z), f.Centre) - f.Radius;
                var w = d <= 0f ? 1f : f.Blend <= 0f ? 0f : 1f - Mathf.SmoothStep(0f, 1f, d / f.Blend);
                if (w <= 0f)
                {
                    continue;
                }

                var p = image[i, j];
                var flat = new Vector4(level, level, level, p.W);
                image[i, j] = Vector4.Lerp(p, flat, w);
            }
        }
    }

    /// <summary>Paints an area of the drawn ground image (paths, a plaza) with a soft edge and a grain of its own.</summary>
    public static void Paint(HeightmapFromTexture gen, TerrainImage image, Map_Paint p)
    {
        var colour = TerrainImage.ToVector(p.Color);
        var origin = gen.Transform.Position;
        var soft = MathF.Max(0.01f, p.Soft);
        var (min, max) = p.Area.Extent;
        // The drawn image covers one world unit with k texels (the ground image repeats every side units).
        var k = image.Width / (float)gen.map_side;
        var n = image.Width;
        var x0 = Math.Max(0, (int)MathF.Floor((min.X - origin.X - soft) * k));
        var x1 = Math.Min(n - 1, (int)MathF.Ceiling((max.X - origin.X + soft) * k));
        var y0 = Math.Max(0, (int)MathF.Floor((min.Y - origin.Z - soft) * k));
        var y1 = Math.Min(image.Height - 1, (int)MathF.Ceiling((max.Y - origin.Z + soft) * k));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var wx = origin.X + ((x + 0.5f) / k);
                var wz = origin.Z + ((y + 0.5f) / k);
                var d = p.Area.DistanceOutside(wx, wz);
                var w = 1f - Mathf.SmoothStep(0f, 1f, (d + (soft * 0.5f)) / soft);
                if (w <= 0f)
                {
                    continue;
                }

                var grain = 2f * Map_TerrainBrushes.DetailGrain(wx * 1.6f, wz * 1.6f);
                var tinted = new Vector4(colour.X * grain, colour.Y * grain, colour.Z * grain, 1f);
                image[x, y] = Vector4.Lerp(image[x, y], tinted, w);
            }
        }
    }

    private static GameObject Building(Map_Building b, GameObject parent)
    {
        var go = new GameObject("Building " + b.Name, parent.Transform);
        go.Transform.SetPositionAndRotation(new Vector3(b.Position.X, 0, b.Position.Y), Rotations.Euler(0, b.Yaw, 0));

        // The walls turn see-through when they stand between the camera and the player (the view-blocker layer);
        // the plot, on the default layer, keeps decorations off the building and its doorstep.
        var walls = new GameObject("Walls", go.Transform);
        AddMesh(walls, Map_StructureModels.Walls(b.Width, b.Depth, b.Height, b.Wall), Map_Layers.ViewBlocker);
        Camera_RigBuilder.AddViewBlocker(walls.GetComponent<MeshRenderer>()!, new Vector3(0, (b.Height - 0.5f) * 0.5f, 0), new Vector3(b.Width, b.Height + 0.5f, b.Depth));
        var plot = new GameObject("Plot", go.Transform).AddComponent<Map_PlacementBlocker>();
        plot.HalfExtents = new Vector3((b.Width * 0.5f) + PlotMargin, PlotColumnHalfHeight, (b.Depth * 0.5f) + PlotMargin);

        var roofs = new GameObject("Roofs", go.Transform) { Layer = Map_Layers.Roofs };
        roofs.AddComponent<Map_RoofGroup>();
        var roof = new GameObject("Roof", roofs.Transform) { Layer = Map_Layers.Roofs };
        AddMesh(roof, Map_StructureModels.Roof(b.Width, b.Depth, b.Height, b.RoofHeight, b.RoofStyle, b.Roof), Map_Layers.Roofs);
        return go;
    }

    private static GameObject Prop(Map_Prop p, GameObject parent)
    {
        var go = new GameObject("Prop " + p.Kind, parent.Transform);
        go.Transform.SetPositionAndRotation(new Vector3(p.Position.X, 0, p.Position.Y), Rotations.Euler(0, p.Yaw, 0));
        go.Transform.LocalScale = new Vector3(p.Scale, p.Scale, p.Scale);
        AddMesh(go, Map_StructureModels.Prop(p.Kind)!, 0);
        var foot = Map_StructureModels.PropFootprint(p.Kind);
        var plot = go.AddComponent<Map_PlacementBlocker>();
        plot.HalfExtents = new Vector3(foot.X + (PlotMargin * 0.5f), PlotColumnHalfHeight / p.Scale, foot.Y + (PlotMargin * 0.5f));
        return go;
    }

    private static GameObject Wall(Map_Wall w, GameObject parent)
    {
        var from = new Vector3(w.From.X, 0, w.From.Y);
        var to = new Vector3(w.To.X, 0, w.To.Y);
        var length = Vector3.Distance(from, to);
        var go = new GameObject("Wall", parent.Transform);
        var yaw = MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathf.Rad2Deg;
        go.Transform.SetPositionAndRotation((from + to) * 0.5f, Rotations.Euler(0, yaw, 0));
        var b = new LowPolyBuilder();
        b.Box(new Vector3(0, (w.Height - 1f) * 0.5f, 0), new Vector3(w.Thickness, w.Height + 1f, length), w.Color, 0f, LowPolyBuilder.Shade(w.Color, 0.06f));
        AddMesh(go, b.ToMesh("Wall"), Map_Layers.ViewBlocker);
        Camera_RigBuilder.AddViewBlocker(go.GetComponent<MeshRenderer>()!, new Vector3(0, (w.Height - 1f) * 0.5f, 0), new Vector3(w.Thickness, w.Height + 1f, length));
        var plot = new GameObject("Plot", go.Transform).AddComponent<Map_PlacementBlocker>();
        plot.HalfExtents = new Vector3((w.Thickness * 0.5f) + (PlotMargin * 0.5f), PlotColumnHalfHeight, (length * 0.5f) + (PlotMargin * 0.5f));
        return go;
    }

    /// <summary>A zone no decoration may take: a trigger column on the area-blocker layer (circles as their square).</summary>
    private static void ClearZone(Map_Area area, GameObject parent)
    {
        var go = new GameObject("Clear", parent.Transform) { Layer = Map_Layers.AreaBlocker };
        var blocker = go.AddComponent<Map_PlacementBlocker>();
        blocker.IsTrigger = true;
        switch (area.Shape)
        {
            case Map_AreaShape.Line:
                var from = new Vector3(area.A.X, 0, area.A.Y);
                var to = new Vector3(area.B.X, 0, area.B.Y);
                go.Transform.SetPositionAndRotation((from + to) * 0.5f, Rotations.Euler(0, MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathf.Rad2Deg, 0));
                blocker.HalfExtents = new Vector3(area.Size * 0.5f, PlotColumnHalfHeight, (Vector3.Distance(from, to) * 0.5f) + (area.Size * 0.5f));
                break;
            default:
                var (min, max) = area.Extent;
                var centre = (min + max) * 0.5f;
                go.Transform.Position = new Vector3(centre.X, 0, centre.Y);
                blocker.HalfExtents = new Vector3((max.X - min.X) * 0.5f, PlotColumnHalfHeight, (max.Y - min.Y) * 0.5f);
                break;
        }
    }

    private static void Areas(Map_MapFile map, GameObject parent)
    {
        foreach (var g in map.MobGroups)
        {
            var go = Marker("Mobs " + g.MobId, g.Area.Centre, 0f, parent);
            var group = go.AddComponent<Map_MobGroupMarker>();
            group.MobId = g.MobId;
            group.Count = g.Count;
            group.Area = g.Area;
            group.RespawnSeconds = g.RespawnSeconds;
            var pen = map.Pens.Find(p => p.Name == g.Pen);
            group.Pen = g.Pen == null ? null : pen.Area;
        }

        foreach (var p in map.Pens)
        {
            AreaMarker("Pen " + p.Name, Map_AreaKind.Pen, p.Name, p.Area, 1f, parent);
        }

        foreach (var z in map.NoEntry)
        {
            AreaMarker("No entry", Map_AreaKind.NoEntry, string.Empty, z.Area, 1f, parent);
        }

        foreach (var m in map.Music)
        {
            if (m.Area is { } area)
            {
                AreaMarker("Music " + m.TrackId, Map_AreaKind.Music, m.TrackId, area, m.Volume, parent);
            }
        }

        foreach (var a in map.Ambience)
        {
            AreaMarker("Ambience " + a.TrackId, Map_AreaKind.Ambience, a.TrackId, a.Area ?? default, a.Volume, parent);
        }

        foreach (var a in map.Activators)
        {
            AreaMarker("Activator " + a.Name, Map_AreaKind.Activator, a.Name, a.Area, 1f, parent);
        }
    }

    private static void AreaMarker(string name, Map_AreaKind kind, string id, Map_Area area, float volume, GameObject parent)
    {
        var go = Marker(name, area.Centre, 0f, parent);
        var marker = go.AddComponent<Map_AreaMarker>();
        marker.Kind = kind;
        marker.AreaId = id;
        marker.Area = area;
        marker.Volume = volume;
    }

    /// <summary>The sun; and where the camera rig goes: over the first spawn point (behind a player facing its way).</summary>
    private static (Vector3 Position, float Yaw) Placeholders(Map_MapFile map, Map_TerrainSurface surface)
    {
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = map.Sun.Color;
        light.Intensity = map.Sun.Intensity;
        sun.Transform.Rotation = Rotations.Euler(map.Sun.Pitch, map.Sun.Yaw, 0);

        var spawn = map.Spawn();
        var at = spawn?.Position ?? new Vector2(map.WorldMap.TpXCoord, map.WorldMap.TpZCoord);
        surface.TrySampleWorld(at.X, at.Y, out var ground, out _);
        return (new Vector3(at.X, ground, at.Y), spawn?.Yaw ?? 0f);
    }

    private static GameObject Group(string name, GameObject root) => new(name, root.Transform);

    private static GameObject Marker(string name, Vector2 position, float yaw, GameObject parent)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.SetPositionAndRotation(new Vector3(position.X, 0, position.Y), Rotations.Euler(0, yaw, 0));
        return go;
    }

    private static void AddMesh(GameObject go, Mesh mesh, int layer)
    {
        go.Layer = layer;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material = Map_DecorationLibrary.SharedMaterial;
    }

    /// <summary>Sets an object on the ground: at the lowest ground height under its footprint's corners and centre.</summary>
    private static void Ground(GameObject go, Map_TerrainSurface surface, float width, float depth, float yaw)
    {
        var p = go.Transform.Position;
        var rot = Rotations.Euler(0, yaw, 0);
        var lowest = float.PositiveInfinity;
        foreach (var (sx, sz) in new[] { (0f, 0f), (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var at = p + Vector3.Transform(new Vector3(sx * width * 0.5f, 0, sz * depth * 0.5f), rot);
            if (surface.TrySampleWorld(at.X, at.Z, out var h, out _))
            {
                lowest = MathF.Min(lowest, h);
            }
        }

        if (float.IsFinite(lowest))
        {
            go.Transform.Position = new Vector3(p.X, lowest, p.Z);
        }
    }
}
