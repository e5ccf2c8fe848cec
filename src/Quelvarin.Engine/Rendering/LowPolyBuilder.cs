using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Engine.Rendering;

/// <summary>
/// Collects flat-shaded, vertex-coloured triangles into one mesh: every face gets its own corners
/// and its own normal, the low-poly look. Triangles wind clockwise seen from their front (the
/// engine's convention); <see cref="TwoSided"/> adds the back face of thin parts such as leaves.
/// </summary>
public sealed class LowPolyBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color32> colors = new();
    private readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;

    /// <summary>When set, every face is also added facing the other way.</summary>
    public bool TwoSided { get; set; }

    /// <summary>Transform applied to every point added (row vectors).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        AddFace(a, b, c, color.ToColor32());
        if (TwoSided)
        {
            AddFace(a, c, b, color.ToColor32());
        }
    }

    /// <summary>A quad of corners in clockwise order seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>A box of the given centre and size, turned about y by yaw degrees.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color, float yaw = 0f, Color? top = null)
    {
        var h = size * 0.5f;
        var rot = Rotations.Euler(0, yaw, 0);
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rot);
        var lbf = P(-1, -1, -1);
        var rbf = P(1, -1, -1);
        var ltf = P(-1, 1, -1);
        var rtf = P(1, 1, -1);
        var lbb = P(-1, -1, 1);
        var rbb = P(1, -1, 1);
        var ltb = P(-1, 1, 1);
        var rtb = P(1, 1, 1);
        Quad(lbf, ltf, rtf, rbf, color); // -z face
        Quad(rbb, rtb, ltb, lbb, color); // +z face
        Quad(lbb, ltb, ltf, lbf, color); // -x face
        Quad(rbf, rtf, rtb, rbb, color); // +x face
        Quad(ltf, ltb, rtb, rtf, top ?? color); // top
        Quad(lbb, lbf, rbf, rbb, color); // bottom
    }

    /// <summary>A prism of <paramref name="sides"/> sides standing on <paramref name="baseCentre"/>, radius tapering from bottom to top.</summary>
    public void Prism(Vector3 baseCentre, float bottomRadius, float topRadius, float height, int sides, Color color, float twist = 0f, bool caps = true)
    {
        var top = baseCentre + new Vector3(0, height, 0);
        for (var s = 0; s < sides; s++)
        {
            var a0 = Angle(s, sides, twist);
            var a1 = Angle(s + 1, sides, twist);
            var b0 = baseCentre + Ring(a0, bottomRadius);
            var b1 = baseCentre + Ring(a1, bottomRadius);
            var t0 = top + Ring(a0, topRadius);
            var t1 = top + Ring(a1, topRadius);
            if (topRadius <= 0f)
            {
                Triangle(b0, b1, top, color);
            }
            else
            {
                Quad(b0, b1, t1, t0, color);
                if (caps)
                {
                    Triangle(top, t0, t1, color);
                }
            }

            if (caps && bottomRadius > 0f)
            {
                Triangle(baseCentre, b1, b0, color);
            }
        }
    }

    /// <summary>A cone (a prism with a point on top).</summary>
    public void Cone(Vector3 baseCentre, float radius, float height, int sides, Color color, float twist = 0f) =>
        Prism(baseCentre, radius, 0f, height, sides, color, twist);

    /// <summary>A low-poly ball (an icosahedron, optionally split once), squashed by <paramref name="scale"/> and dented by a fixed pattern.</summary>
    public void Blob(Vector3 centre, Vector3 scale, Color color, int detail = 0, float dent = 0f, int pattern = 0)
    {
        var (points, faces) = Icosphere(detail);
        for (var f = 0; f < faces.Length; f += 3)
        {
            var a = Dented(points[faces[f]], faces[f], dent, pattern);
            var b = Dented(points[faces[f + 1]], faces[f + 1], dent, pattern);
            var c = Dented(points[faces[f + 2]], faces[f + 2], dent, pattern);
            Triangle(centre + (a * scale), centre + (b * scale), centre + (c * scale), Shade(color, a.Y * 0.12f));
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Uv = new Vector2[vertices.Count],
        };
        mesh.Triangles = triangles.ToArray();
        return mesh;
    }

    /// <summary>A colour lightened (positive) or darkened (negative) by an amount.</summary>
    public static Color Shade(Color c, float amount) =>
        new(Math.Clamp(c.R + amount, 0f, 1f), Math.Clamp(c.G + amount, 0f, 1f), Math.Clamp(c.B + amount, 0f, 1f), c.A);

    private void AddFace(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        var n = Vectors.NormalizedOrZero(Mesh.FaceNormal(a, b, c));
        var start = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        for (var k = 0; k < 3; k++)
        {
            normals.Add(n);
            colors.Add(color);
        }

        triangles.Add(start);
        triangles.Add(start + 1);
        triangles.Add(start + 2);
    }

    private static float Angle(int s, int sides, float twist) => ((s / (float)sides) * MathF.PI * 2f) + (twist * Mathf.Deg2Rad);

    // Angles run clockwise seen from above: +z at 0°, +x at 90°.
    private static Vector3 Ring(float angle, float radius) => new(MathF.Sin(angle) * radius, 0, MathF.Cos(angle) * radius);

    private static Vector3 Dented(Vector3 p, int index, float dent, int pattern)
    {
        if (dent == 0f)
        {
            return p;
        }

        // A fixed pseudo-random bump per corner, so shared corners stay shared and the ball stays closed.
        var h = (uint)((index * 2654435761u) ^ (pattern * 40503u));
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        var k = ((h >> 8) & 0xFFFF) / 65535f;
        return p * (1f - (dent * k));
    }

    private static (Vector3[] Points, int[] Faces) Icosphere(int detail)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < points.Count; i++)
        {
            points[i] = Vector3.Normalize(points[i]) * 0.5f;
        }

        var faces = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };

        for (var d = 0; d < detail; d++)
        {
            var next = new List<int>();
            var mid = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                var key = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
                if (!mid.TryGetValue(key, out var index))
                {
                    index = points.Count;
                    points.Add(Vector3.Normalize(points[a] + points[b]) * 0.5f);
                    mid[key] = index;
                }

                return index;
            }

            for (var f = 0; f < faces.Count; f += 3)
            {
                int a = faces[f], b = faces[f + 1], c = faces[f + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.AddRange(new[] { a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca });
            }

            faces = next;
        }

        return (points.ToArray(), faces.ToArray());
    }
}
