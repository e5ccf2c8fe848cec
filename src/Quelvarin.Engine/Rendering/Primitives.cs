/*
 * Builds each shape as a new Mesh with a single sub-mesh, by one of two routes. Plane, Cube,
 * Sphere and Cylinder fill vertex and index arrays themselves, so the order of their indices alone
 * decides which side is the front. TaperedBox and Capsule go through MeshBuilder, which turns
 * faces outwards and gives each its own vertices and flat normal. Only Plane, Cube and Sphere set
 * texture coordinates. The Mesh vertex limit applies to all, so too fine a division throws.
 */
namespace Quelvarin.Engine.Rendering;

/// <summary>Builders of simple meshes, all centred on the origin with outward, clockwise front faces.</summary>
public static class Primitives
{
    /// <summary>A flat square of the given size on the xz plane, facing up, split in cells.</summary>
    public static Mesh Plane(float size = 10f, int cells = 1)
    {
        // Zero or negative counts become one cell. 254 cells is the most that fits: 255 x 255 =
        // 65,025 vertices, while 255 cells would need 65,536 and make the Vertices setter throw.
        cells = Math.Max(1, cells);
        var n = cells + 1;
        var verts = new Vector3[n * n];
        var uv = new Vector2[n * n];
        var normals = new Vector3[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var u = x / (float)cells;
                var v = z / (float)cells;
                // Shifting by a half centres the square: with size 10 and 2 cells the coordinates
                // are -5, 0 and 5.
                verts[(z * n) + x] = new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size);
                uv[(z * n) + x] = new Vector2(u, v);
                normals[(z * n) + x] = Vector3.UnitY;
            }
        }

        var tris = new int[cells * cells * 6];
        var t = 0;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                // Index of the cell's corner with the lowest x and z. With 2 cells a row has 3
                // vertices, so cell (1, 1) starts at 4 and uses 4, 7, 5 and 8.
                var i = (z * n) + x;
                // Seen from above (+y), with x right and z forward (up the page), clockwise is i, i+n, i+1.
                tris[t++] = i;
                tris[t++] = i + n;
                tris[t++] = i + 1;
                tris[t++] = i + 1;
                tris[t++] = i + n;
                tris[t++] = i + n + 1;
            }
        }

        var mesh = new Mesh { Name = "Plane", Vertices = verts, Uv = uv, Normals = normals };
        mesh.Triangles = tris;
        return mesh;
    }

    /// <summary>A unit cube (side 1) with flat faces.</summary>
    public static Mesh Cube()
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // Adds one face with four vertices of its own, as neighbouring faces need different
        // normals and texture coordinates at a shared corner; the cube thus has 24 vertices. Both
        // arguments must be unit vectors at right angles, or the face is skewed or collapses.
        void Face(Vector3 normal, Vector3 up)
        {
            // This order gives the viewer's right in left-handed axes: for the face towards -z
            // with y up, the result is +x. Swapping the operands would mirror the corners and turn
            // the front inwards.
            var right = Vector3.Cross(normal, up);
            var centre = normal * 0.5f;
            var start = verts.Count;
            // Corners seen from outside the face: bottom-left, top-left, top-right, bottom-right.
            verts.Add(centre - (right * 0.5f) - (up * 0.5f));
            verts.Add(centre - (right * 0.5f) + (up * 0.5f));
            verts.Add(centre + (right * 0.5f) + (up * 0.5f));
            verts.Add(centre + (right * 0.5f) - (up * 0.5f));
            for (var k = 0; k < 4; k++)
            {
                normals.Add(normal);
            }

            uvs.Add(new Vector2(0, 0));
            uvs.Add(new Vector2(0, 1));
            uvs.Add(new Vector2(1, 1));
            uvs.Add(new Vector2(1, 0));
            // Both triangles run clockwise from the bottom-left corner, sharing the diagonal to
            // the top-right one.
            tris.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }

        // The top and bottom faces take their up direction from z, because y is parallel to their
        // normal and the cross product would be zero.
        Face(Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitY, -Vector3.UnitZ);
        Face(Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY);
        var mesh = new Mesh { Name = "Cube", Vertices = verts.ToArray(), Normals = normals.ToArray(), Uv = uvs.ToArray() };
        mesh.Triangles = tris.ToArray();
        return mesh;
    }

    /// <summary>A sphere of radius 0.5 from latitude rings.</summary>
    public static Mesh Sphere(int segments = 16, int rings = 10)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // The column at 360 degrees repeats the one at 0, so that u can reach 1 there instead
            // of running back to 0 across the last segment. The defaults give 17 x 11 = 187
            // vertices.
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                // On a sphere around the origin the unit direction is also the smooth normal; half
                // of it is the position.
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                verts.Add(n * 0.5f);
                normals.Add(n);
                uvs.Add(new Vector2(s / (float)segments, 1f - (r / (float)rings)));
            }
        }

        var tris = new List<int>();
        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * stride) + s;
                var b = a + stride;
                // Vertex b lies one ring below a, and a + 1 one segment further towards growing
                // theta, which makes this order clockwise from outside. At each pole a whole ring
                // shares practically one point, so one triangle of each cell there has no real
                // area.
                tris.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        }

        var mesh = new Mesh { Name = "Sphere", Vertices = verts.ToArray(), Normals = normals.ToArray(), Uv = uvs.ToArray() };
        mesh.Triangles = tris.ToArray();
        return mesh;
    }

    /// <summary>A closed cylinder of radius 0.5 and height 1 along y.</summary>
    public static Mesh Cylinder(int segments = 16)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            // Vertices go in pairs, bottom then top, so segment s starts at index 2s. The pair at
            // the end repeats the first position and closes the wall.
            verts.Add((n * 0.5f) + new Vector3(0, -0.5f, 0));
            verts.Add((n * 0.5f) + new Vector3(0, 0.5f, 0));
            normals.Add(n);
            normals.Add(n);
        }

        for (var s = 0; s < segments; s++)
        {
            var a = s * 2;
            tris.AddRange(new[] { a, a + 2, a + 1, a + 2, a + 3, a + 1 });
        }

        // The caps repeat the rim positions because their normals point along y, while those of
        // the wall point sideways.
        foreach (var (y, up) in new[] { (0.5f, 1f), (-0.5f, -1f) })
        {
            var centre = verts.Count;
            verts.Add(new Vector3(0, y, 0));
            normals.Add(new Vector3(0, up, 0));
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Sin(theta) * 0.5f, y, MathF.Cos(theta) * 0.5f));
                normals.Add(new Vector3(0, up, 0));
            }

            for (var s = 0; s < segments; s++)
            {
                // Growing theta runs from +z towards +x, which is clockwise seen from above. The
                // bottom cap is seen from below, so its last two indices swap places.
                if (up > 0)
                {
                    tris.AddRange(new[] { centre, centre + 1 + s, centre + 2 + s });
                }
                else
                {
                    tris.AddRange(new[] { centre, centre + 2 + s, centre + 1 + s });
                }
            }
        }

        // With the default 16 segments the wall has 34 vertices and each cap 18, which makes 70.
        var mesh = new Mesh { Name = "Cylinder", Vertices = verts.ToArray(), Normals = normals.ToArray() };
        mesh.Triangles = tris.ToArray();
        return mesh;
    }

    /// <summary>A box of height <paramref name="height"/> along y whose (x, z) size changes from bottom to top, centred on the origin.</summary>
    public static Mesh TaperedBox(Vector2 bottomSize, Vector2 topSize, float height)
    {
        var b = new MeshBuilder();
        // Frustum builds upwards from its bottom centre, so starting half the height below the
        // origin centres the box.
        b.Frustum(new Vector3(0, -height / 2f, 0), bottomSize, topSize, height);
        return b.ToMesh("TaperedBox");
    }

    /// <summary>A flat-shaded capsule along y: a prism of the given radius with half-sphere ends, total height <paramref name="height"/>.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int rings = 4)
    {
        radius = MathF.Max(0.001f, radius);
        // Length of the straight part between the half-spheres. The defaults give 2 - 1 = 1, with
        // sphere centres at y = 0.5 and -0.5 and tips at 1 and -1. A height below twice the radius
        // leaves 0, and the shape becomes a sphere that is taller than asked.
        var body = MathF.Max(0f, height - (2f * radius));
        var b = new MeshBuilder();
        // SpherePatch counts rings over the full 180 degrees, so the number is doubled to give
        // each half its share: 4 becomes 8 bands of 22.5 degrees, four of them down to the
        // equator.
        b.SpherePatch(new Vector3(0, body / 2f, 0), new Vector3(radius), segments, rings * 2, 0f, 90f);
        b.SpherePatch(new Vector3(0, -body / 2f, 0), new Vector3(radius), segments, rings * 2, 90f, 180f);
        if (body > 0f)
        {
            for (var s = 0; s < segments; s++)
            {
                // For 3 to 64 segments, a count SpherePatch keeps as given, these are the same
                // azimuths it uses, so the wall meets the rims of both halves.
                var a0 = 360f * s / segments;
                var a1 = 360f * (s + 1) / segments;
                var top0 = MeshBuilder.OnEllipsoid(new Vector3(0, body / 2f, 0), new Vector3(radius), 90f, a0);
                var top1 = MeshBuilder.OnEllipsoid(new Vector3(0, body / 2f, 0), new Vector3(radius), 90f, a1);
                var bottom0 = top0 - new Vector3(0, body, 0);
                var bottom1 = top1 - new Vector3(0, body, 0);
                // The origin lies inside the capsule, so it serves as the point to face away from,
                // and the corner order here doesn't matter.
                b.TriangleFacingAway(bottom0, bottom1, top1, Vector3.Zero);
                b.TriangleFacingAway(bottom0, top1, top0, Vector3.Zero);
            }
        }

        return b.ToMesh("Capsule");
    }
}
