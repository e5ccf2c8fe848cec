using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.Player.Combat;

/// <summary>
/// The look of a spawn: a translucent ring or disc on the ground that widens, an orb, or a pillar of
/// light, fading out over the spawn's lifetime (a second when it has none).
/// </summary>
public sealed class Spawner_SpawnVisual : Behaviour
{
    [ThreadStatic] private static Mesh? ringMesh;
    [ThreadStatic] private static Mesh? discMesh;
    [ThreadStatic] private static Mesh? orbMesh;
    [ThreadStatic] private static Mesh? pillarMesh;

    public Spawner_VisualKind kind;
    public float size = 1f;
    public float lifetime = 1f;
    public Color colour = Color.White;

    private Transform? shape;
    private Material? material;
    private float age;

    [HostReset]
    private static void Reset()
    {
        ringMesh = null;
        discMesh = null;
        orbMesh = null;
        pillarMesh = null;
    }

    /// <summary>Adds the template's look to a spawn (nothing for "none").</summary>
    public static void Attach(GameObject spawn, Spawner_SpawnTemplate template)
    {
        ArgumentNullException.ThrowIfNull(spawn);
        ArgumentNullException.ThrowIfNull(template);
        if (template.Visual == Spawner_VisualKind.None)
        {
            return;
        }

        var visual = spawn.AddComponent<Spawner_SpawnVisual>();
        visual.kind = template.Visual;
        visual.size = template.VisualSize;
        visual.colour = template.VisualColour;
        visual.lifetime = template.Lifetime > 0f ? template.Lifetime : 1f;
    }

    protected override void Start()
    {
        var go = new GameObject("Visual", Transform) { Layer = 2 };
        go.AddComponent<MeshFilter>().Mesh = MeshFor(kind);
        material = new Material("Spawn " + kind, ShaderKind.Transparent) { Color = colour, RenderQueue = 3000 };
        go.AddComponent<MeshRenderer>().Material = material;
        shape = go.Transform;
        Apply();
    }

    /// <summary>The shared mesh of a look: a flat ring or disc of radius 1, an orb, or a pillar.</summary>
    internal static Mesh MeshFor(Spawner_VisualKind kind) => kind switch
    {
        Spawner_VisualKind.Ring => ringMesh ??= Ring(32, 0.78f),
        Spawner_VisualKind.Disc => discMesh ??= Ring(32, 0f),
        Spawner_VisualKind.Orb => orbMesh ??= Primitives.Sphere(10, 8),
        _ => pillarMesh ??= Primitives.Cylinder(16),
    };

    protected override void Update()
    {
        age += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (shape == null || material == null)
        {
            return;
        }

        var t = Math.Clamp(age / lifetime, 0f, 1f);
        var grow = kind is Spawner_VisualKind.Ring or Spawner_VisualKind.Disc ? 0.35f + (0.65f * MathF.Sqrt(t)) : 1f;
        switch (kind)
        {
            case Spawner_VisualKind.Ring:
            case Spawner_VisualKind.Disc:
                shape.LocalPosition = new Vector3(0f, 0.06f, 0f);
                shape.LocalScale = new Vector3(size * grow, 1f, size * grow);
                break;
            case Spawner_VisualKind.Orb:
                shape.LocalScale = new Vector3(size, size, size);
                break;
            default:
                shape.LocalPosition = new Vector3(0f, size, 0f);
                shape.LocalScale = new Vector3(size * 0.5f, size * 2f, size * 0.5f);
                break;
        }

        material.Color = new Color(colour.R, colour.G, colour.B, colour.A * (1f - (t * t)));
    }

    /// <summary>A flat ring (or, with an inner radius of 0, a disc) of radius 1 on the ground plane.</summary>
    private static Mesh Ring(int segments, float inner)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var (s, c) = MathF.SinCos(a);
            vertices.Add(new Vector3(c, 0f, s));
            vertices.Add(new Vector3(c * inner, 0f, s * inner));
        }

        for (var i = 0; i < segments; i++)
        {
            var o = i * 2;
            // Both windings: the ring is seen from above and, on a slope, from below.
            triangles.AddRange([o, o + 1, o + 2, o + 1, o + 3, o + 2, o, o + 2, o + 1, o + 1, o + 2, o + 3]);
        }

        var mesh = new Mesh { Name = inner > 0f ? "Spawn ring" : "Spawn disc" };
        mesh.Vertices = vertices.ToArray();
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateNormals();
        return mesh;
    }
}
