using System.Buffers;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Content.Generation;

namespace Quelvarin.Game.World.Terrain;

/// <summary>
/// Turns one seed into an outdoor map on its own object: a height image stamped from a brush at
/// seeded places, the terrain mesh from it, a ground colour image painted from noise and brush
/// blotches, and decorations dropped onto the ground by downward rays. The same seed gives the same
/// heights, blotch layout and decoration layout. The object carries a mesh filter, a mesh renderer
/// (whose material receives the ground image) and the surface that queries and colliders read.
/// </summary>
public sealed class HeightmapFromTexture : Behaviour
{
    /// <summary>Failed tries (rays that hit nothing) after which an item is given up.</summary>
    public const int MaxFailedTries = 10;

    /// <summary>Tries that hit something else or no free space, of which every this many count as one failed try.</summary>
    public const int UncountedTriesPerFailure = 50;

    public int seed;
    public int map_side = 128;
    public int mapBuildLayerMask = Map_Layers.MapBuildMask;
    public bool ForceUpdate;
    public bool NonProceduralForMenu;
    public bool MapEditorHideDetails;
    public int areaBlockerMask = Map_Layers.AreaBlockerMask;
    public TerrainImage? heightBrush;
    public TerrainImage? floorBrush;
    public Color floorColorFront = new(0.42f, 0.62f, 0.3f);
    public Color floorColorBack = new(0.3f, 0.48f, 0.22f);
    public Map_DecorationTemplate[] BigTree = Array.Empty<Map_DecorationTemplate>();
    public int BigTreeMinCount = 40;
    public int BigTreeMaxCount = 60;
    public Map_DecorationTemplate[] SmallTree = Array.Empty<Map_DecorationTemplate>();
    public int SmallTreeMinCount = 40;
    public int SmallTreeMaxCount = 60;
    public Map_DecorationTemplate[] Grass = Array.Empty<Map_DecorationTemplate>();
    public int GrassMinCount = 80;
    public int GrassMaxCount = 160;
    public Map_DecorationTemplate[] Flowers = Array.Empty<Map_DecorationTemplate>();
    public int FlowersMinCount = 20;
    public int FlowersMaxCount = 40;
    public Map_DecorationTemplate[] Stones = Array.Empty<Map_DecorationTemplate>();
    public int StonesMinCount = 10;
    public int StonesMaxCount = 20;
    public Map_DecorationTemplate[] Plants = Array.Empty<Map_DecorationTemplate>();
    public int PlantMinCount = 10;
    public int PlantMaxCount = 20;
    public bool UseSnowEffect;
    public Map_SnowEffect? snowEffect;
    public int usedDecorationsSet;
    public Texture2D[] groundTextures = Array.Empty<Texture2D>();
    public int usedGroundTexture;
    public float heightScaleMultiplier = 1f;
    public float sideScaleMultiplier = 1f;
    public float vegetationMultiplier = 1f;
    public Transform? scaledMapElements;
    public float heightScale = 30f;
    public DeterministicRandomList randomValueList = DeterministicRandomList.FromValues(0f);

    private readonly List<GameObject> decorations = new();
    private readonly List<MeshRenderer> detailRenderers = new();
    private float detailDistance = float.PositiveInfinity;
    private readonly List<GameObject> chunkObjects = new();

    /// <summary>Index of the next value of the seeded list.</summary>
    public int randomValueIndex
    {
        get => randomValueList.Index;
        set => randomValueList.Index = value;
    }

    /// <summary>The scene queries that place decorations; the heightfield stand-in unless another is set.</summary>
    public IMap_PlacementQueries Placement { get; set; } = new Map_HeightfieldPlacement();

    /// <summary>Height-image edits run between stamping and meshing (a town's flattened centre).</summary>
    public List<Action<HeightmapFromTexture, TerrainImage>> HeightEdits { get; } = new();

    /// <summary>Edits of the drawn ground image (paths, plazas), after its detail grain.</summary>
    public List<Action<HeightmapFromTexture, TerrainImage>> GroundEdits { get; } = new();

    /// <summary>The last built ground surface (the whole grid).</summary>
    public TerrainMeshData? TerrainData { get; private set; }

    /// <summary>The last built ground colour image (side × side pixels).</summary>
    public Texture2D? GroundTexture { get; private set; }

    /// <summary>
    /// What the ground material draws: the ground image scaled up <see cref="GroundDetailScale"/> times,
    /// with a fine detail grain multiplied in (the renderer has no second detail image) and the ground
    /// edits (paths, plazas) painted at that finer resolution.
    /// </summary>
    public Texture2D? DrawnGroundTexture { get; private set; }

    /// <summary>Drawn ground texels per ground-image pixel.</summary>
    public int GroundDetailScale { get; set; } = 4;

    /// <summary>The renderable pieces of the last built ground, each under 65,536 vertices.</summary>
    public IReadOnlyList<Mesh> Chunks { get; private set; } = Array.Empty<Mesh>();

    public IReadOnlyList<GameObject> Decorations => decorations;

    /// <summary>
    /// How far from a camera the ground's small details (grass and flowers) are drawn, in world units;
    /// set by the graphics settings. Infinite until set.
    /// </summary>
    public float detailObjectDistance
    {
        get => detailDistance;
        set
        {
            detailDistance = value;
            foreach (var renderer in detailRenderers)
            {
                if (renderer.IsAlive())
                {
                    renderer.MaxDrawDistance = value;
                }
            }
        }
    }

    /// <summary>Largest vertex count per chunk mesh (tests lower it to see the cutting on small grids).</summary>
    public int MaxChunkVertices { get; set; } = Mesh.MaxVertices;

    /// <summary>Destroys every child at once and builds the map again.</summary>
    public void GenerateMap()
    {
        SceneSteps.RunToEnd(GenerateMapSteps());
    }

    /// <summary>
    /// <see cref="GenerateMap"/> in steps, for a scene built across frames: every item ends a step, and
    /// an item that is a <see cref="Task"/> is work on another thread that the next step needs done
    /// (the height image, the ground mesh and the ground images, which touch no scene object).
    /// </summary>
    public IEnumerable GenerateMapSteps()
    {
        destroyChildren();
        ForceUpdate = false;
        return generateMapLocal();
    }
    protected override void Awake()
    {
        if (NonProceduralForMenu)
        {
            ForceUpdate = true;
        }
    }

    protected override void Update()
    {
        if (!ForceUpdate)
        {
            return;
        }

        GenerateMap();
    }

    public void destroyChildren()
    {
        var children = Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            EngineObject.Destroy(children[i].GameObject);
        }

        decorations.Clear();
        detailRenderers.Clear();
        chunkObjects.Clear();
        Placement.SyncTransforms();
    }

    public void generateDeterministicRandomList(int listSeed) => randomValueList = WorldRandom.Generate(listSeed);

    public float getDeterministicRandomValue() => randomValueList.getDeterministicRandomValue();

    public int getDeterministicRandomRange(int min, int max) => randomValueList.getDeterministicRandomRange(min, max);

    public float getDeterministicRandomRange(float min, float max) => randomValueList.getDeterministicRandomRange(min, max);

    private IEnumerable generateMapLocal()
    {
        generateDeterministicRandomList(seed);
        var material = GameObject.GetComponent<MeshRenderer>()?.Material;

        // The worker reads this object's settings, position and edits only; the position is worked out
        // here first, so that reading it there changes nothing. The unseeded tints are drawn here too.
        var position = Transform.Position;
        var tints = material != null ? DrawGroundTints() : null;
        var work = Task.Run(() => PlanGround(position, tints));
        yield return work;
        var plan = work.Result;
        ApplyHeightmap(plan.Mesh, plan.Chunks);
        if (material != null)
        {
            GroundTexture = plan.Ground;
            DrawnGroundTexture = plan.DrawnGround;
            material.MainTexture = DrawnGroundTexture;
            material.SetFloat("_DETAIL_MULX2", 1f);
            material.SetTexture("_DetailAlbedoMap", usedGroundTexture >= 0 && usedGroundTexture < groundTextures.Length ? groundTextures[usedGroundTexture] : null);
        }

        yield return null;
        if (MapEditorHideDetails)
        {
            DestroyDecorations();
        }
        else
        {
            foreach (var step in AddTreeSteps())
            {
                yield return step;
            }
        }

        Placement.SyncTransforms();
        if (snowEffect != null)
        {
            snowEffect.GameObject.SetActive(UseSnowEffect);
        }
    }

    /// <summary>The ground's parts that need no scene: the height image with its edits, the mesh and its chunks, the ground images.</summary>
    private sealed record GroundPlan(TerrainMeshData Mesh, Mesh[] Chunks, Texture2D? Ground, Texture2D? DrawnGround);

    private GroundPlan PlanGround(Vector3 position, float[]? tints)
    {
        var heights = GenerateHeightmap();
        foreach (var edit in HeightEdits)
        {
            edit(this, heights);
        }

        var data = TerrainMeshData.FromHeightImage(heights, heightScale, heightScaleMultiplier, sideScaleMultiplier, position);
        var chunks = data.BuildChunks(MaxChunkVertices);
        if (tints == null)
        {
            return new GroundPlan(data, chunks, null, null);
        }

        var ground = GenerateGroundImage(tints);
        return new GroundPlan(data, chunks, ground.ToTexture("Ground"), BakeGroundDetail(ground, position));
    }

    /// <summary>The height image: black, then 20 to 100 brush stamps of seeded size and place, summed.</summary>
    public TerrainImage GenerateHeightmap()
    {
        var n = map_side;
        var image = new TerrainImage(n, n);
        image.Fill(new Vector4(0, 0, 0, 1));
        var brush = heightBrush ?? Map_TerrainBrushes.Height(64);
        var maxSide = Math.Min(brush.Width, n * 96 / 250);
        var minSide = n * 32 / 250;
        var stamps = getDeterministicRandomRange(20, 100);
        var sized = new Dictionary<int, TerrainImage>();
        for (var k = 0; k < stamps; k++)
        {
            var s = getDeterministicRandomRange(minSide, maxSide);
            var x = getDeterministicRandomRange(0, n - s);
            var y = getDeterministicRandomRange(0, n - s);
            if (s <= 0)
            {
                continue;
            }

            blitTextureHeight(x, y, image, Sized(brush, s, sized));
        }

        return image;
    }

    /// <summary>Adds the brush onto the background at (x, y), all four channels; parts beyond the image are dropped.</summary>
    public static void blitTextureHeight(int x, int y, TerrainImage background, TerrainImage blit) =>
        Overlay(x, y, background, blit, static (under, brush, _) => under + brush, Vector4.Zero);

    public static TerrainImage Resize(TerrainImage source, int newWidth, int newHeight) => source.Resize(newWidth, newHeight);

    /// <summary>A brush scaled to a square side, made once per side for one image.</summary>
    private static TerrainImage Sized(TerrainImage brush, int side, Dictionary<int, TerrainImage> made)
    {
        if (!made.TryGetValue(side, out var image))
        {
            image = Resize(brush, side, side);
            made[side] = image;
        }

        return image;
    }

    /// <summary>Turns the height image into the ground mesh (chunked), its surface and its renderers.</summary>
    public void ApplyHeightmap(TerrainImage hMap)
    {
        var data = TerrainMeshData.FromHeightImage(hMap, heightScale, heightScaleMultiplier, sideScaleMultiplier, Transform.Position);
        ApplyHeightmap(data, data.BuildChunks(MaxChunkVertices));
    }

    /// <summary>Puts a built ground mesh in place: the scaled elements, the chunk objects and the surface.</summary>
    private void ApplyHeightmap(TerrainMeshData data, Mesh[] chunks)
    {
        var position = Transform.Position;
        var scale = Transform.LocalScale;
        var m = sideScaleMultiplier;
        var n = data.Side;
        var half = n * 0.5f;
        var cx = (position.X + (m * half)) - (position.X + half);
        var cz = (position.Z + (m * half)) - (position.Z + half);
        if (scaledMapElements != null)
        {
            scaledMapElements.Position = new Vector3(position.X - (cx * scale.X), 0f, position.Z - (cz * scale.Z));
            scaledMapElements.LocalScale = new Vector3(m, 1f, m);
        }

        if (UseSnowEffect && snowEffect != null)
        {
            snowEffect.MaxParticles = (int)MathF.Floor(m * (m * 4000f));
            snowEffect.EmissionRate = MathF.Floor(m * (m * 200f));
        }

        TerrainData = data;
        Chunks = chunks;

        var filter = GameObject.GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.Mesh = chunks[0];
        var renderer = GameObject.GetComponent<MeshRenderer>();
        foreach (var old in chunkObjects)
        {
            EngineObject.Destroy(old);
        }

        chunkObjects.Clear();
        for (var c = 1; c < chunks.Length; c++)
        {
            var piece = new GameObject(chunks[c].Name, Transform) { Layer = GameObject.Layer, Tag = GameObject.Tag };
            piece.AddComponent<MeshFilter>().Mesh = chunks[c];
            if (renderer != null)
            {
                piece.AddComponent<MeshRenderer>().Materials = renderer.Materials;
            }

            chunkObjects.Add(piece);
        }

        var surface = GameObject.GetComponent<Map_TerrainSurface>() ?? GameObject.AddComponent<Map_TerrainSurface>();
        surface.Data = data;
        Placement.SyncTransforms();
    }

    /// <summary>The ground colour image: two colours mixed by noise, then four passes of 40 brush blotches.</summary>
    public Texture2D GenerateGroundTexture() => GenerateGroundImage().ToTexture("Ground");

    /// <summary>The ground colour image as float pixels (see <see cref="GenerateGroundTexture"/>).</summary>
    public TerrainImage GenerateGroundImage() => GenerateGroundImage(DrawGroundTints());

    /// <summary>The tint amounts of the third pass's blotches: unseeded on purpose, they vary between builds of one seed.</summary>
    private static float[] DrawGroundTints()
    {
        var tints = new float[GroundBlotchesPerPass];
        for (var k = 0; k < tints.Length; k++)
        {
            tints[k] = GlobalRandom.Range(0f, 0.2f);
        }

        return tints;
    }

    private const int GroundBlotchesPerPass = 40;

    private TerrainImage GenerateGroundImage(float[] tints)
    {
        var n = map_side;
        var image = new TerrainImage(n, n);
        var back = TerrainImage.ToVector(floorColorBack);
        var front = TerrainImage.ToVector(floorColorFront);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var nx = x * 0.08f * n / 250f;
                var ny = y * 0.08f * n / 250f;
                var noise = Mathf.Clamp01(Mathf.PerlinNoise(nx, ny));
                image[x, y] = back + ((front - back) * noise);
            }
        }

        var brush = floorBrush ?? Map_TerrainBrushes.Floor(64);
        var minSide = n * 16 / 250;
        var maxSide = n * 64 / 250;
        var black = new Color(0, 0, 0, 1);
        var sized = new Dictionary<int, TerrainImage>();
        for (var pass = 1; pass <= 4; pass++)
        {
            for (var k = 0; k < GroundBlotchesPerPass; k++)
            {
                var s = getDeterministicRandomRange(minSide, maxSide);
                var x = getDeterministicRandomRange(0, n - s);
                var y = getDeterministicRandomRange(0, n - s);
                var (color, tint, amount) = pass switch
                {
                    1 => (floorColorBack, black, 0.3f),
                    2 => (floorColorBack, black, 0.15f),
                    3 => (floorColorFront, floorColorBack, tints[k]),
                    _ => (floorColorFront, black, 0f),
                };
                if (s > 0)
                {
                    blitTextureFloor(x, y, image, Sized(brush, s, sized), color, tint, amount);
                }
            }
        }

        return image;
    }

    /// <summary>
    /// The drawn ground: the image scaled up bilinearly, multiplied by twice a grain of about 0.5
    /// (the "multiply by two" detail blend), then the ground edits. Texel (x, y) covers the ground from
    /// x / scale to (x + 1) / scale in the image's own units.
    /// </summary>
    public Texture2D BakeGroundDetail(TerrainImage ground) => BakeGroundDetail(ground, Transform.Position);

    private Texture2D BakeGroundDetail(TerrainImage ground, Vector3 origin)
    {
        // The scaled-up image is only a step on the way to the texture: its pixels come from the shared pool.
        var k = Math.Max(1, GroundDetailScale);
        var buffer = ArrayPool<Vector4>.Shared.Rent(ground.Width * k * ground.Height * k);
        try
        {
            return BakeGroundDetail(ground.ResizeInto(new TerrainImage(ground.Width * k, ground.Height * k, buffer)), origin, k);
        }
        finally
        {
            ArrayPool<Vector4>.Shared.Return(buffer);
        }
    }

    private Texture2D BakeGroundDetail(TerrainImage fine, Vector3 origin, int k)
    {
        for (var y = 0; y < fine.Height; y++)
        {
            for (var x = 0; x < fine.Width; x++)
            {
                var wx = origin.X + ((x + 0.5f) / k);
                var wz = origin.Z + ((y + 0.5f) / k);
                var grain = 2f * Map_TerrainBrushes.DetailGrain(wx, wz);
                var p = fine.Pixels[x + (y * fine.Width)];
                fine.Pixels[x + (y * fine.Width)] = TerrainImage.Clamp01(new Vector4(p.X * grain, p.Y * grain, p.Z * grain, p.W));
            }
        }

        foreach (var edit in GroundEdits)
        {
            edit(this, fine);
        }

        return fine.ToTexture("Ground detail");
    }

    /// <summary>Lays a blotch on: each pixel moves towards the tinted colour by the brush's red channel.</summary>
    public static void blitTextureFloor(int x, int y, TerrainImage background, TerrainImage blit, Color blitColor, Color tint, float tintQuantity)
    {
        var c0 = TerrainImage.ToVector(blitColor);
        var c = c0 + ((TerrainImage.ToVector(tint) - c0) * Mathf.Clamp01(tintQuantity));
        Overlay(x, y, background, blit, static (under, brush, stamp) => under + ((stamp - under) * Mathf.Clamp01(brush.X)), c);
    }

    /// <summary>Combines every brush pixel (j, i) with background pixel (x + j, y + i); parts beyond the background are dropped.</summary>
    private static void Overlay(int x, int y, TerrainImage background, TerrainImage blit, Func<Vector4, Vector4, Vector4, Vector4> combine, Vector4 stamp)
    {
        for (var i = 0; i < blit.Height; i++)
        {
            var by = y + i;
            if (by < 0 || by >= background.Height)
            {
                continue;
            }

            for (var j = 0; j < blit.Width; j++)
            {
                var bx = x + j;
                if (bx >= 0 && bx < background.Width)
                {
                    background[bx, by] = combine(background[bx, by], blit[j, i], stamp);
                }
            }
        }
    }

    /// <summary>Places the decorations of the six categories in order, each by seeded downward rays.</summary>
    public void AddTrees()
    {
        foreach (var _ in AddTreeSteps())
        {
        }
    }

    /// <summary><see cref="AddTrees"/> in steps: one category a step.</summary>
    private IEnumerable AddTreeSteps()
    {
        var p = Transform.Position;
        var sc = Transform.LocalScale;
        var m = sideScaleMultiplier;
        var n = map_side;
        var minX = p.X - ((p.X + (m * (n * 0.5f) * sc.X)) - (p.X + (sc.X * n * 0.5f)));
        var width = (minX + (m * (sc.X * n))) - minX;
        var minZ = p.Z - ((p.Z + (m * (n * 0.5f) * sc.Z)) - (p.Z + (sc.Z * n * 0.5f)));
        var depth = (minZ + (m * (sc.Z * n))) - minZ;
        var area = new PlacementArea(minX, width, minZ, depth);

        PlaceCategory(DecorationCategory.BigTrees, BigTree, BigTreeMinCount, BigTreeMaxCount, Map_Layers.DefaultRaycastLayers, area);
        yield return null;
        PlaceCategory(DecorationCategory.Stones, Stones, StonesMinCount, StonesMaxCount, mapBuildLayerMask, area);
        yield return null;
        PlaceCategory(DecorationCategory.SmallTrees, SmallTree, SmallTreeMinCount, SmallTreeMaxCount, mapBuildLayerMask, area);
        yield return null;
        PlaceCategory(DecorationCategory.Grass, Grass, GrassMinCount, GrassMaxCount, mapBuildLayerMask, area);
        yield return null;
        PlaceCategory(DecorationCategory.Flowers, Flowers, FlowersMinCount, FlowersMaxCount, mapBuildLayerMask, area);
        yield return null;
        PlaceCategory(DecorationCategory.Plants, Plants, PlantMinCount, PlantMaxCount, mapBuildLayerMask, area);
    }

    /// <summary>
    /// The box that holds every drawn part of a template, from a zero-size box at its position.
    /// </summary>
    public static Bounds GetMaxBounds(Map_DecorationTemplate g) => g.GetMaxBounds();

    /// <summary>True when a box of the test object's bounds times the scale, swept down from (x, 100, z), meets no area blocker.</summary>
    public bool boundingBoxHitCheck(Map_DecorationTemplate obj, float x, float y, float z, float scale)
    {
        var e = GetMaxBounds(obj).Extents * scale;
        return !Placement.BoxSweepDown(new Vector3(x, 100f, z), e, obj.Rotation, 200f, areaBlockerMask);
    }

    private void PlaceCategory(DecorationCategory category, Map_DecorationTemplate[] variants, int min, int max, int rayMask, PlacementArea area)
    {
        var count = (int)MathF.Floor(vegetationMultiplier * getDeterministicRandomRange(min, max));
        var template = usedDecorationsSet >= 0 && usedDecorationsSet < variants.Length ? variants[usedDecorationsSet] : null;
        var testObject = usedDecorationsSet >= 0 && usedDecorationsSet < BigTree.Length ? BigTree[usedDecorationsSet] : null;
        if (template != null)
        {
            for (var item = 0; item < count; item++)
            {
                PlaceItem(category, template, testObject, rayMask, area);
            }
        }

        Placement.SyncTransforms();
    }

    private void PlaceItem(DecorationCategory category, Map_DecorationTemplate template, Map_DecorationTemplate? testObject, int rayMask, PlacementArea area)
    {
        var failed = 0;
        var uncounted = 0;
        while (failed < MaxFailedTries)
        {
            var vx = getDeterministicRandomValue();
            var vz = getDeterministicRandomValue();
            var x = area.MinX + (area.Width * vx);
            var z = area.MinZ + (area.Depth * vz);
            if (!Placement.RaycastDown(new Vector3(x, 100f, z), 200f, rayMask, out var hit))
            {
                failed++;
                continue;
            }

            var (lo, hi) = ScaleRange(category);
            var usesFreeSpace = category is not (DecorationCategory.Grass or DecorationCategory.Flowers);
            var scale = 1f;
            if (usesFreeSpace)
            {
                scale = getDeterministicRandomRange(lo, hi);
            }

            var blocked = !hit.IsTerrain || (usesFreeSpace && testObject != null && !boundingBoxHitCheck(testObject, x, hit.Point.Y, z, scale));
            if (blocked)
            {
                // Tries that met something else do not count, but an area with no free place must not stall the build.
                uncounted++;
                if (uncounted % UncountedTriesPerFailure == 0)
                {
                    failed++;
                }

                continue;
            }

            Place(category, template, hit, scale);
            return;
        }
    }

    private void Place(DecorationCategory category, Map_DecorationTemplate template, Map_PlacementHit hit, float scale)
    {
        var position = category switch
        {
            DecorationCategory.BigTrees => hit.Point - new Vector3(0, 3f, 0),
            DecorationCategory.SmallTrees => hit.Point - new Vector3(0, 0.1f, 0),
            _ => hit.Point,
        };

        Quaternion rotation;
        switch (category)
        {
            case DecorationCategory.Stones:
                var rx = getDeterministicRandomRange(-180, 180);
                var ry = getDeterministicRandomRange(-180, 180);
                var rz = getDeterministicRandomRange(-180, 180);
                rotation = Rotations.Euler(rx, ry, rz);
                break;
            case DecorationCategory.Grass:
                scale = getDeterministicRandomRange(1f, 3f);
                rotation = Rotations.Euler(hit.Normal.X, hit.Normal.Y, hit.Normal.Z);
                break;
            case DecorationCategory.Flowers:
                scale = getDeterministicRandomRange(1f, 1.8f);
                rotation = Rotations.Euler(0, getDeterministicRandomRange(-180, 180), 0);
                break;
            default:
                rotation = Rotations.Euler(0, getDeterministicRandomRange(-180, 180), 0);
                break;
        }

        var copy = template.Instantiate(position, rotation, scale);
        copy.Transform.SetParent(Transform, true);
        if (category is DecorationCategory.Grass or DecorationCategory.Flowers)
        {
            if (copy.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.MaxDrawDistance = detailDistance;
                detailRenderers.Add(renderer);
            }
        }

        decorations.Add(copy);
    }

    private void DestroyDecorations()
    {
        foreach (var d in decorations)
        {
            EngineObject.Destroy(d);
        }

        decorations.Clear();
        detailRenderers.Clear();
    }

    private static (float Min, float Max) ScaleRange(DecorationCategory category) => category switch
    {
        DecorationCategory.BigTrees => (2f, 5f),
        DecorationCategory.Stones => (0.1f, 1.8f),
        DecorationCategory.SmallTrees => (1f, 2f),
        DecorationCategory.Plants => (0.8f, 1.8f),
        _ => (1f, 1f),
    };

    private enum DecorationCategory
    {
        BigTrees,
        Stones,
        SmallTrees,
        Grass,
        Flowers,
        Plants,
    }

    private readonly record struct PlacementArea(float MinX, float Width, float MinZ, float Depth);
}

/// <summary>The snowfall of a map: its particle budget follows the map's side scale.</summary>
public sealed class Map_SnowEffect : Component
{
    public int MaxParticles { get; set; } = 4000;

    public float EmissionRate { get; set; } = 200f;
}
