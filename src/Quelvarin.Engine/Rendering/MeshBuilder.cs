namespace Quelvarin.Engine.Rendering;

/// <summary>
/// Builds flat-shaded low-poly meshes from simple solids, each face with its own vertices and normal.
/// Geometry goes into the current <see cref="SubMesh"/> through the current <see cref="Matrix"/>
/// (row vectors: a point p lands at p * Matrix). Solids and patches turn every face outwards from
/// their own centre, so mirrored matrices and any corner order give front faces outside.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<List<int>> subMeshes = new();

    public MeshBuilder(int subMeshCount = 1)
    {
        for (var i = 0; i < Math.Max(1, subMeshCount); i++)
        {
            subMeshes.Add(new List<int>());
        }
    }

    /// <summary>The sub-mesh new faces go into (grows the sub-mesh list when needed).</summary>
    public int SubMesh { get; set; }

    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    public int VertexCount => vertices.Count;

    /// <summary>A matrix that scales, then turns by Euler angles in degrees, then moves.</summary>
    public static Matrix4x4 Pose(Vector3 position, Vector3 eulerDegrees, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    /// <summary>Adds one face with the corners as given (clockwise seen from its front).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        a = Vector3.Transform(a, Matrix);
        b = Vector3.Transform(b, Matrix);
        c = Vector3.Transform(c, Matrix);
        Emit(a, b, c);
    }

    /// <summary>Adds a face turned away from <paramref name="inside"/> (a local point).</summary>
    public void TriangleFacingAway(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        a = Vector3.Transform(a, Matrix);
        b = Vector3.Transform(b, Matrix);
        c = Vector3.Transform(c, Matrix);
        var n = Mesh.FaceNormal(a, b, c);
        if (Vector3.Dot(n, ((a + b + c) / 3f) - Vector3.Transform(inside, Matrix)) < 0f)
        {
            (b, c) = (c, b);
        }

        Emit(a, b, c);
    }

    /// <summary>A box by centre and size.</summary>
    public void Box(Vector3 center, Vector3 size) =>
        Frustum(center - new Vector3(0, size.Y / 2f, 0), new Vector2(size.X, size.Z), new Vector2(size.X, size.Z), size.Y);

    /// <summary>
    /// A tapered box standing on its bottom centre: sizes are (x, z) at the bottom and the top;
    /// the top face can be shifted.
    /// </summary>
    public void Frustum(Vector3 bottomCenter, Vector2 bottomSize, Vector2 topSize, float height, Vector3 topShift = default)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        var top = bottomCenter + new Vector3(0, height, 0) + topShift;
        for (var i = 0; i < 4; i++)
        {
            var sx = (i & 1) == 0 ? -0.5f : 0.5f;
            var sz = (i & 2) == 0 ? -0.5f : 0.5f;
            p[i] = bottomCenter + new Vector3(sx * bottomSize.X, 0, sz * bottomSize.Y);
            p[i + 4] = top + new Vector3(sx * topSize.X, 0, sz * topSize.Y);
        }

        var inside = (bottomCenter + top) / 2f;
        Quad(p[0], p[1], p[3], p[2], inside);
        Quad(p[4], p[5], p[7], p[6], inside);
        Quad(p[0], p[1], p[5], p[4], inside);
        Quad(p[2], p[3], p[7], p[6], inside);
        Quad(p[0], p[2], p[6], p[4], inside);
        Quad(p[1], p[3], p[7], p[5], inside);
    }

    /// <summary>
    /// An n-sided prism, frustum or cone (top radius 0) standing on its bottom centre along +y,
    /// with both ends closed; the radii may be stretched per axis with <paramref name="squash"/> (x, z).
    /// </summary>
    public void Prism(Vector3 bottomCenter, float bottomRadius, float topRadius, float height, int sides, Vector3 topShift = default, Vector2? squash = null, float turnDegrees = 0f)
    {
        sides = Math.Clamp(sides, 3, 64);
        var s = squash ?? Vector2.One;
        var top = bottomCenter + new Vector3(0, height, 0) + topShift;
        var inside = (bottomCenter + top) / 2f;
        var turn = turnDegrees * Mathf.Deg2Rad;
        for (var i = 0; i < sides; i++)
        {
            var a0 = turn + (2f * MathF.PI * i / sides);
            var a1 = turn + (2f * MathF.PI * (i + 1) / sides);
            var d0 = new Vector3(MathF.Sin(a0) * s.X, 0, MathF.Cos(a0) * s.Y);
            var d1 = new Vector3(MathF.Sin(a1) * s.X, 0, MathF.Cos(a1) * s.Y);
            var b0 = bottomCenter + (d0 * bottomRadius);
            var b1 = bottomCenter + (d1 * bottomRadius);
            var t0 = top + (d0 * topRadius);
            var t1 = top + (d1 * topRadius);
            if (topRadius > 1e-5f)
            {
                Quad(b0, b1, t1, t0, inside);
                TriangleFacingAway(top, t0, t1, inside);
            }
            else
            {
                TriangleFacingAway(b0, b1, top, inside);
            }

            if (bottomRadius > 1e-5f)
            {
                TriangleFacingAway(bottomCenter, b0, b1, inside);
            }
        }
    }

    /// <summary>A prism between two points (for limbs, handles, tails and horns).</summary>
    public void Segment(Vector3 from, Vector3 to, float fromRadius, float toRadius, int sides, Vector2? squash = null)
    {
        var axis = to - from;
        var length = axis.Length();
        if (length < 1e-6f)
        {
            return;
        }

        var saved = Matrix;
        Matrix = Align(from, axis / length) * saved;
        Prism(Vector3.Zero, fromRadius, toRadius, length, sides, default, squash);
        Matrix = saved;
    }

    /// <summary>A closed low-poly ellipsoid from latitude rings.</summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, int segments = 8, int rings = 6) =>
        SpherePatch(center, radii, segments, rings, 0f, 180f);

    /// <summary>
    /// Part of an ellipsoid's surface between two polar angles in degrees (0 at the top), facing outwards.
    /// </summary>
    public void SpherePatch(Vector3 center, Vector3 radii, int segments, int rings, float fromPolar, float toPolar) =>
        SpherePatch(center, radii, segments, rings, fromPolar, _ => toPolar);

    /// <summary>
    /// Part of an ellipsoid's surface from a polar angle down to a limit that depends on the azimuth
    /// (degrees, 0 towards +z, 90 towards +x): the shape of a hairline or a helmet rim.
    /// </summary>
    public void SpherePatch(Vector3 center, Vector3 radii, int segments, int rings, float fromPolar, Func<float, float> toPolarByAzimuth) =>
        SpherePatch(center, radii, segments, rings, _ => fromPolar, toPolarByAzimuth);

    /// <summary>Part of an ellipsoid's surface between two polar limits that both depend on the azimuth (a band such as a helmet rim).</summary>
    public void SpherePatch(Vector3 center, Vector3 radii, int segments, int rings, Func<float, float> fromPolarByAzimuth, Func<float, float> toPolarByAzimuth)
    {
        segments = Math.Clamp(segments, 3, 64);
        rings = Math.Clamp(rings, 2, 64);
        for (var s = 0; s < segments; s++)
        {
            var az0 = 360f * s / segments;
            var az1 = 360f * (s + 1) / segments;
            var limit = toPolarByAzimuth((az0 + az1) / 2f);
            var fromPolar = fromPolarByAzimuth((az0 + az1) / 2f);
            for (var r = 0; r < rings; r++)
            {
                var p0 = 180f * r / rings;
                var p1 = 180f * (r + 1) / rings;
                if (p1 <= fromPolar + 0.01f || p0 >= limit - 0.01f)
                {
                    continue;
                }

                p0 = MathF.Max(p0, fromPolar);
                p1 = MathF.Min(p1, limit);
                var a = OnEllipsoid(center, radii, p0, az0);
                var b = OnEllipsoid(center, radii, p0, az1);
                var c = OnEllipsoid(center, radii, p1, az1);
                var d = OnEllipsoid(center, radii, p1, az0);
                if (p0 <= 0.01f)
                {
                    TriangleFacingAway(a, c, d, center);
                }
                else if (p1 >= 179.99f)
                {
                    TriangleFacingAway(a, b, c, center);
                }
                else
                {
                    Quad(a, b, c, d, center);
                }
            }
        }
    }

    /// <summary>A point of an ellipsoid by polar and azimuth angles in degrees.</summary>
    public static Vector3 OnEllipsoid(Vector3 center, Vector3 radii, float polarDegrees, float azimuthDegrees)
    {
        var p = polarDegrees * Mathf.Deg2Rad;
        var a = azimuthDegrees * Mathf.Deg2Rad;
        return center + new Vector3(MathF.Sin(p) * MathF.Sin(a) * radii.X, MathF.Cos(p) * radii.Y, MathF.Sin(p) * MathF.Cos(a) * radii.Z);
    }

    /// <summary>Adds another mesh (all its sub-meshes into the current one) through the current matrix.</summary>
    public void Append(Mesh mesh)
    {
        var v = mesh.Vertices;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                Triangle(v[tris[i]], v[tris[i + 1]], v[tris[i + 2]]);
            }
        }
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh { Name = name, Vertices = vertices.ToArray(), Normals = normals.ToArray() };
        mesh.SetSubMeshCount(subMeshes.Count);
        for (var i = 0; i < subMeshes.Count; i++)
        {
            mesh.SetTriangles(subMeshes[i].ToArray(), i);
        }

        return mesh;
    }

    /// <summary>A matrix that takes +y to <paramref name="direction"/> and the origin to <paramref name="origin"/>.</summary>
    private static Matrix4x4 Align(Vector3 origin, Vector3 direction)
    {
        var y = direction;
        var helper = MathF.Abs(y.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        var x = Vector3.Normalize(Vector3.Cross(y, helper));
        var z = Vector3.Cross(x, y);
        return new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            origin.X, origin.Y, origin.Z, 1);
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        TriangleFacingAway(a, b, c, inside);
        TriangleFacingAway(a, c, d, inside);
    }

    private void Emit(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vectors.NormalizedOrZero(Mesh.FaceNormal(a, b, c));
        if (n == Vector3.Zero)
        {
            return;
        }

        while (subMeshes.Count <= SubMesh)
        {
            subMeshes.Add(new List<int>());
        }

        var list = subMeshes[SubMesh];
        var start = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
        list.Add(start);
        list.Add(start + 1);
        list.Add(start + 2);
    }
}
