/*
 * Builds low-poly decoration models in code and bundles them into two indexed sets that the
 * terrain generator draws from. Assign, Set and All lead to the same lazily built array: the first
 * access runs Meadow and PineWood, which call the mesh builders and pass each mesh through
 * Template to add scale, a blocker box and a crown height. The array and the shared material are
 * cached per thread until Reset clears them. Mesh builders place their shapes around y = 0 as
 * ground level, and Template's measures are in the same unscaled mesh units.
 */
using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.World.Terrain;
namespace Quelvarin.Game.World.Models;

/// <summary>
/// The decoration sets maps choose from (by index): set 0 a green meadow of broadleaf trees, set 1 a
/// dark pine wood. Meshes and the shared material are made once per host.
/// </summary>
public static class Map_DecorationLibrary
{
    /// <summary>
    /// Taken from the map parser so that both agree on the valid indices; a further set needs the
    /// parser's count raised and an entry in All.
    /// </summary>
    public const int SetCount = Map_MapFileParser.DecorationSetCount;

    /// <summary>
    /// Thread-static fields start as null on every thread, and an initializer would run on one
    /// thread only, so both caches are filled on first use instead.
    /// </summary>
    [ThreadStatic] private static DecorationSet[]? sets;
    [ThreadStatic] private static Material? material;

    /// <summary>
    /// Both caches are dropped together because the templates hold the material: clearing the
    /// material alone would leave cached sets drawing with the old one while SharedMaterial hands
    /// out a new one.
    /// </summary>
    [HostReset]
    private static void Reset()
    {
        sets = null;
        material = null;
    }

    /// <summary>The vertex-coloured material every model of the world shares.</summary>
    public static Material SharedMaterial => material ??= new Material("World models", ShaderKind.Lit);

    /// <summary>
    /// An index out of range is clamped, not refused: -1 gives set 0 and 99 gives the last set.
    /// This relies on All holding at least SetCount entries.
    /// </summary>
    public static DecorationSet Set(int index) => All[Math.Clamp(index, 0, SetCount - 1)];

    /// <summary>
    /// The first access builds both sets, even when a map uses one. The order here is the index
    /// that maps choose by, so swapping entries changes how existing maps look.
    /// </summary>
    public static DecorationSet[] All => sets ??= new[] { Meadow(), PineWood() };

    /// <summary>Puts the sets' templates into a generator, one entry per set, so <c>usedDecorationsSet</c> picks among them.</summary>
    public static void Assign(HeightmapFromTexture generator)
    {
        // The six arrays must keep the same length and order, since one set index picks from all
        // of them. The arrays are new on each call, but their entries come from the cached sets.
        var all = All;
        generator.BigTree = Array.ConvertAll(all, s => s.BigTree);
        generator.SmallTree = Array.ConvertAll(all, s => s.SmallTree);
        generator.Stones = Array.ConvertAll(all, s => s.Stone);
        generator.Grass = Array.ConvertAll(all, s => s.Grass);
        generator.Flowers = Array.ConvertAll(all, s => s.Flowers);
        generator.Plants = Array.ConvertAll(all, s => s.Plant);
    }

    private static DecorationSet Meadow()
    {
        var leaves = new Color(0.30f, 0.55f, 0.22f);
        var bark = new Color(0.42f, 0.3f, 0.2f);
        // The big tree is modelled large and scaled by 0.35, so its crown start of 3.5 mesh units
        // comes to about 1.2 after scaling. Grass, flowers and plants pass neither a trunk nor
        // solidBounds and so get an empty blocker.
        return new DecorationSet(
            BigTree: Template("Big tree", BroadleafTree(bark, leaves), 0.35f, trunkRadius: 0.6f, trunkHeight: 6f, canopyFrom: BroadleafCanopyFrom),
            SmallTree: Template("Small tree", Bush(bark, new Color(0.36f, 0.6f, 0.25f)), 1f, trunkRadius: 0.25f, trunkHeight: 1.5f),
            Stone: Template("Stone", Stone(new Color(0.55f, 0.54f, 0.5f)), 1f, solidBounds: true),
            Grass: Template("Grass", GrassTuft(new Color(0.35f, 0.6f, 0.22f), new Color(0.5f, 0.7f, 0.28f)), 1f),
            Flowers: Template("Flowers", Flowers(new Color(0.32f, 0.55f, 0.2f), new[] { new Color(0.98f, 0.85f, 0.25f), new Color(0.95f, 0.95f, 0.92f), new Color(0.9f, 0.45f, 0.6f) }), 1f),
            Plant: Template("Plant", Fern(new Color(0.28f, 0.52f, 0.2f)), 1f));
    }

    private static DecorationSet PineWood()
    {
        var needles = new Color(0.16f, 0.34f, 0.2f);
        var bark = new Color(0.3f, 0.22f, 0.16f);
        return new DecorationSet(
            BigTree: Template("Big pine", Pine(bark, needles), 0.35f, trunkRadius: 0.45f, trunkHeight: 5f, canopyFrom: PineCanopyFrom),
            SmallTree: Template("Small pine", Pine(bark, LowPolyBuilder.Shade(needles, 0.04f), small: true), 1f, trunkRadius: 0.2f, trunkHeight: 1f),
            Stone: Template("Mossy stone", Stone(new Color(0.4f, 0.43f, 0.38f)), 1f, solidBounds: true),
            Grass: Template("Dark grass", GrassTuft(new Color(0.2f, 0.38f, 0.18f), new Color(0.3f, 0.45f, 0.2f)), 1f),
            Flowers: Template("Mushrooms", Mushrooms(), 1f),
            Plant: Template("Dark fern", Fern(new Color(0.2f, 0.4f, 0.18f)), 1f));
    }

    /// <summary>Where the big trees' crowns begin (mesh units): above it a tree turns see-through in the camera's way.</summary>
    public const float BroadleafCanopyFrom = 3.5f;

    /// <summary>
    /// Sits just under the lowest cone of the big pine, whose base is at 5.5; if the cones in Pine
    /// move, this has to move with them.
    /// </summary>
    public const float PineCanopyFrom = 5f;

    /// <summary>
    /// Chooses the blocker box in order: a trunk radius above 0 wins, then solidBounds, otherwise
    /// the box stays zero-sized.
    /// </summary>
    private static Map_DecorationTemplate Template(string name, Mesh mesh, float scale, float trunkRadius = 0f, float trunkHeight = 0f, bool solidBounds = false, float canopyFrom = 0f)
    {
        var half = Vector3.Zero;
        var centre = Vector3.Zero;
        if (trunkRadius > 0f)
        {
            // The box stands on the ground and covers the trunk, not the crown. For radius 0.6 and
            // height 6 the half extents are (0.6, 3, 0.6) around y = 3, so it spans y 0 to 6.
            half = new Vector3(trunkRadius, trunkHeight * 0.5f, trunkRadius);
            centre = new Vector3(0, trunkHeight * 0.5f, 0);
        }
        else if (solidBounds)
        {
            // The centre is taken along with the extents because a mesh's bounds need not be
            // centred on its origin.
            half = mesh.Bounds.Extents;
            centre = mesh.Bounds.Center;
        }

        return new Map_DecorationTemplate(name, mesh, SharedMaterial)
        {
            LocalScale = new Vector3(scale, scale, scale),
            BlockerHalfExtents = half,
            BlockerCenter = centre,
            CanopyFrom = canopyFrom,
        };
    }

    /// <summary>A tall trunk (long enough to sink 3 units into a slope) under a crown of lumpy balls.</summary>
    public static Mesh BroadleafTree(Color bark, Color leaves)
    {
        var b = new LowPolyBuilder();
        // The trunk starts at -1 and is 7.5 tall, so it ends at 6.5; the part below 0 keeps its
        // foot from hanging in the air on sloping ground.
        b.Prism(new Vector3(0, -1f, 0), 0.6f, 0.4f, 7.5f, 6, bark);
        b.Prism(new Vector3(0, 4.5f, 0), 0.25f, 0.12f, 2.6f, 5, bark, 20f);
        // One large ball forms the crown, and three smaller ones, off centre and shaded slightly
        // lighter or darker, break up its outline.
        b.Blob(new Vector3(0, 8.2f, 0), new Vector3(7.4f, 5.8f, 7.4f), leaves, 1, 0.16f, 1);
        b.Blob(new Vector3(2.3f, 6.9f, 1.0f), new Vector3(4.4f, 3.6f, 4.4f), LowPolyBuilder.Shade(leaves, 0.05f), 1, 0.2f, 2);
        b.Blob(new Vector3(-2.1f, 7.1f, -1.3f), new Vector3(4.2f, 3.5f, 4.2f), LowPolyBuilder.Shade(leaves, -0.04f), 1, 0.2f, 3);
        b.Blob(new Vector3(0.3f, 10.6f, -0.4f), new Vector3(4.2f, 3.3f, 4.2f), LowPolyBuilder.Shade(leaves, 0.08f), 1, 0.2f, 4);
        return b.ToMesh("Broadleaf tree");
    }

    /// <summary>
    /// The small form is a separate, simpler model, not a scaled copy: it is used at scale 1, the
    /// big one at 0.35.
    /// </summary>
    public static Mesh Pine(Color bark, Color needles, bool small = false)
    {
        var b = new LowPolyBuilder();
        if (small)
        {
            b.Prism(new Vector3(0, -0.1f, 0), 0.15f, 0.1f, 1f, 5, bark);
            b.Cone(new Vector3(0, 0.6f, 0), 1.0f, 1.6f, 7, needles);
            b.Cone(new Vector3(0, 1.4f, 0), 0.75f, 1.4f, 7, LowPolyBuilder.Shade(needles, 0.05f), 25f);
            return b.ToMesh("Small pine");
        }

        b.Prism(new Vector3(0, -1f, 0), 0.5f, 0.3f, 8f, 6, bark);
        // Each cone starts below the tip of the one beneath, so no gap shows: they span 5.5 to 10,
        // 8 to 12 and 10.5 to 14. The trunk ends at 7, hidden inside the lowest.
        b.Cone(new Vector3(0, 5.5f, 0), 3.4f, 4.5f, 8, needles);
        b.Cone(new Vector3(0, 8f, 0), 2.7f, 4f, 8, LowPolyBuilder.Shade(needles, 0.03f), 22f);
        b.Cone(new Vector3(0, 10.5f, 0), 1.9f, 3.5f, 8, LowPolyBuilder.Shade(needles, 0.06f), 11f);
        return b.ToMesh("Pine");
    }

    public static Mesh Bush(Color bark, Color leaves)
    {
        var b = new LowPolyBuilder();
        // The stem runs from -0.1 to 1.5, which matches the trunk height of 1.5 that Meadow gives
        // for the blocker.
        b.Prism(new Vector3(0, -0.1f, 0), 0.18f, 0.12f, 1.6f, 5, bark);
        b.Blob(new Vector3(0, 1.9f, 0), new Vector3(2.1f, 1.8f, 2.1f), leaves, 1, 0.2f, 5);
        b.Blob(new Vector3(0.5f, 1.5f, 0.3f), new Vector3(1.3f, 1.1f, 1.3f), LowPolyBuilder.Shade(leaves, 0.06f), 0, 0.15f, 6);
        return b.ToMesh("Bush");
    }

    /// <summary>
    /// Both sets use this mesh with solidBounds, so reshaping or moving either lump also changes
    /// the blocker box.
    /// </summary>
    public static Mesh Stone(Color color)
    {
        var b = new LowPolyBuilder();
        b.Blob(new Vector3(0, 0.25f, 0), new Vector3(1.3f, 0.8f, 1.0f), color, 0, 0.35f, 7);
        b.Blob(new Vector3(0.45f, 0.15f, 0.35f), new Vector3(0.6f, 0.45f, 0.55f), LowPolyBuilder.Shade(color, -0.05f), 0, 0.3f, 8);
        return b.ToMesh("Stone");
    }

    public static Mesh GrassTuft(Color dark, Color light)
    {
        // Blades are single flat triangles, which would vanish when seen from behind if the
        // builder were not two-sided.
        var b = new LowPolyBuilder { TwoSided = true };
        for (var k = 0; k < 7; k++)
        {
            // A step of 2.4 radians, about 137.5 degrees, spreads the seven blades around the tuft
            // without any two sharing a direction.
            var angle = k * 2.4f;
            var dir = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            // Perpendicular to dir in the ground plane, so a blade is 0.1 wide at its root and
            // leans outward along dir.
            var side = new Vector3(dir.Z, 0, -dir.X) * 0.05f;
            var root = dir * 0.06f;
            // Heights cycle through 0.35, 0.40 and 0.45.
            var height = 0.35f + (0.05f * (k % 3));
            var tip = root + (dir * 0.18f) + new Vector3(0, height, 0);
            b.Triangle(root - side, root + side, tip, k % 2 == 0 ? dark : light);
        }

        return b.ToMesh("Grass tuft");
    }

    /// <summary>
    /// Needs at least one petal colour, because the colour is picked by k modulo the array's length
    /// and an empty array would make that a division by zero.
    /// </summary>
    public static Mesh Flowers(Color stem, Color[] petals)
    {
        var b = new LowPolyBuilder();
        for (var k = 0; k < 5; k++)
        {
            var angle = k * 1.9f;
            // The distance from the middle cycles through 0, 0.18 and 0.36. Flowers 0 and 3 both
            // stand at the centre, with stems 0.28 and 0.34 high, so their heads sit at different
            // heights.
            var at = new Vector3(MathF.Sin(angle) * 0.18f * (k % 3), 0, MathF.Cos(angle) * 0.18f * (k % 3));
            var height = 0.28f + (0.06f * (k % 2));
            b.Prism(at, 0.015f, 0.012f, height, 3, stem, caps: false);
            b.Blob(at + new Vector3(0, height + 0.03f, 0), new Vector3(0.12f, 0.07f, 0.12f), petals[k % petals.Length], 0);
        }

        return b.ToMesh("Flowers");
    }

    public static Mesh Mushrooms()
    {
        var b = new LowPolyBuilder();
        var stem = new Color(0.85f, 0.82f, 0.72f);
        var caps = new[] { new Color(0.7f, 0.25f, 0.18f), new Color(0.6f, 0.45f, 0.3f) };
        for (var k = 0; k < 3; k++)
        {
            var at = new Vector3(0.12f * k, 0, -0.09f * (k % 2));
            var h = 0.12f + (0.05f * k);
            b.Prism(at, 0.03f, 0.025f, h, 5, stem);
            // The cap starts exactly at the stem's top and narrows to radius 0, which makes it a
            // pointed cone; its base radius grows from 0.10 to 0.14 over the three mushrooms.
            b.Prism(at + new Vector3(0, h, 0), 0.1f + (0.02f * k), 0f, 0.08f, 6, caps[k % 2]);
        }

        return b.ToMesh("Mushrooms");
    }

    public static Mesh Fern(Color leaf)
    {
        var b = new LowPolyBuilder { TwoSided = true };
        for (var k = 0; k < 6; k++)
        {
            // Dividing by 6f keeps the fraction; integer division would give 0 for every k and
            // stack all six fronds in one direction instead of 60 degrees apart.
            var angle = (k / 6f) * MathF.PI * 2f;
            var dir = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            var side = new Vector3(dir.Z, 0, -dir.X);
            // A frond rises to 0.38 at its middle and droops to 0.22 at the tip.
            var mid = (dir * 0.35f) + new Vector3(0, 0.38f, 0);
            var tip = (dir * 0.75f) + new Vector3(0, 0.22f, 0);
            var shade = LowPolyBuilder.Shade(leaf, (k % 2) * 0.06f);
            b.Triangle(Vector3.Zero, mid - (side * 0.11f), mid + (side * 0.11f), shade);
            // Shares the mid edge with the inner triangle but runs along it the opposite way, so
            // both halves face the same side.
            b.Triangle(mid - (side * 0.11f), tip, mid + (side * 0.11f), LowPolyBuilder.Shade(shade, 0.04f));
        }

        return b.ToMesh("Fern");
    }
}

/// <summary>One look of the six decoration categories.</summary>
public sealed record DecorationSet(
    Map_DecorationTemplate BigTree,
    Map_DecorationTemplate SmallTree,
    Map_DecorationTemplate Stone,
    Map_DecorationTemplate Grass,
    Map_DecorationTemplate Flowers,
    Map_DecorationTemplate Plant);
