using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;

namespace Quelvarin.Game.World.Maps;

/// <summary>
/// A map's mobs as its scene carries them: the pens and no-entry zones as tall solid shapes on the
/// "MobPen" and "MobNoEntry" layers (which only the mobs' downward rays look at), and each mob group
/// of the map file as an inactive group of mobs, spread over its area by the map's seed, which the
/// mob controller wakes once the map is active.
/// </summary>
public static class Map_MobPlacement
{
    /// <summary>Zones reach this far below and above the ground.</summary>
    public const float ZoneBottom = -100f;
    public const float ZoneTop = 300f;

    public const int PlacementAttempts = 24;

    public static void Install(GameObject root, Map_MapFile map)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(map);
        LocalPlayer_Layers.Define();
        var zones = new GameObject("Mob Zones", root.Transform);
        var pens = new Dictionary<string, Collider>(StringComparer.Ordinal);
        foreach (var pen in map.Pens)
        {
            pens[pen.Name] = Zone("Pen " + pen.Name, pen.Area, LocalPlayer_Layers.MobPen, zones.Transform);
        }

        foreach (var zone in map.NoEntry)
        {
            Zone("No Entry", zone.Area, LocalPlayer_Layers.MobNoEntry, zones.Transform);
        }

        var random = new XorShiftRandom(map.Ground.Seed * 31);
        for (var g = 0; g < map.MobGroups.Count; g++)
        {
            var group = map.MobGroups[g];
            var go = new GameObject("Mobs " + group.MobId, root.Transform);
            go.SetActive(false);
            go.AddComponent<MobAdvisor_LevelMobs>();
            var pen = group.Pen != null && pens.TryGetValue(group.Pen, out var p) ? p : null;
            for (var i = 0; i < group.Count; i++)
            {
                var mob = Mob_Templates.Create(group.MobId, PlaceIn(group.Area, map, random), go.Transform);
                if (mob == null)
                {
                    Log.Error(map.Source + ":" + group.Line.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": no mob template for '" + group.MobId + "'");
                    break;
                }

                var component = mob.GetComponent<MobAdvisor_Mob>()!;
                component.regularRespawnTime = Math.Max(1, (int)MathF.Ceiling(group.RespawnSeconds));
                component.homePen = pen;
                mob.Transform.Rotation = Rotations.Euler(0f, random.Range(0f, 360f), 0f);
                mob.SetActive(true);
            }
        }

        LocalMobController.GetOrCreate();
    }

    /// <summary>
    /// A point of an area (away from its rim) on the walkable ground that no no-entry zone of the map
    /// covers; the area's centre when none is found.
    /// </summary>
    public static Vector3 PlaceIn(Map_Area area, Map_MapFile map, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(random);
        var (min, max) = area.Extent;
        for (var i = 0; i < PlacementAttempts; i++)
        {
            var x = random.Range(min.X, max.X);
            var z = random.Range(min.Y, max.Y);
            if (area.DistanceOutside(x, z) <= -0.5f && map.InBounds(x, z) && !map.NoEntry.Exists(n => n.Area.Contains(x, z))
                && LocalMobController.GetGroundPosition(x, z, out var ground)
                && NavMesh.SamplePosition(ground, out var hit, NavMeshReach, NavMesh.AllAreas)
                && Vector2.Distance(new Vector2(hit.Position.X, hit.Position.Z), new Vector2(x, z)) < 0.5f)
            {
                return hit.Position;
            }
        }

        var c = area.Centre;
        return new Vector3(c.X, 0f, c.Y);
    }

    /// <summary>How far above or below the ground the walkable mesh may lie under a placed mob.</summary>
    public const float NavMeshReach = 1.5f;

    /// <summary>A tall solid shape over an area on a layer: a capsule for a circle, a box for a rectangle or a line.</summary>
    private static Collider Zone(string name, Map_Area area, int layer, Transform parent)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        var height = ZoneTop - ZoneBottom;
        var centreY = (ZoneTop + ZoneBottom) * 0.5f;
        switch (area.Shape)
        {
            case Map_AreaShape.Circle:
                go.Transform.Position = new Vector3(area.A.X, 0f, area.A.Y);
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = area.Size;
                capsule.Height = height + (2f * area.Size);
                capsule.Center = new Vector3(0f, centreY, 0f);
                return capsule;
            case Map_AreaShape.Line:
                var from = new Vector3(area.A.X, 0f, area.A.Y);
                var to = new Vector3(area.B.X, 0f, area.B.Y);
                go.Transform.SetPositionAndRotation((from + to) * 0.5f, Rotations.Euler(0f, MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathf.Rad2Deg, 0f));
                var line = go.AddComponent<BoxCollider>();
                line.Size = new Vector3(area.Size, height, Vector3.Distance(from, to) + area.Size);
                line.Center = new Vector3(0f, centreY, 0f);
                return line;
            default:
                var (min, max) = area.Extent;
                go.Transform.Position = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f);
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(max.X - min.X, height, max.Y - min.Y);
                box.Center = new Vector3(0f, centreY, 0f);
                return box;
        }
    }
}
