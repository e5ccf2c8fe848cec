/*
 * Checks the meshes that MeshBuilder and two of the Primitives produce. Build makes a solid by
 * name and returns it with a point inside it, and the theory uses that point to tell whether each
 * face and its normal look outwards. A second test checks that faces land in the chosen sub-mesh
 * and that a sphere patch keeps to its limit.
 */
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Engine.Tests;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Each name needs its own case in Build, since an unknown one falls to the default there and
    /// would test the tapered box again.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "frustum", "prism", "cone", "ellipsoid", "segment", "mirrored", "capsule", "tapered" };

    private static (Mesh Mesh, Vector3 Inside) Build(string kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case "box":
                b.Box(new Vector3(1, 2, 3), new Vector3(0.5f, 1f, 2f));
                return (b.ToMesh(), new Vector3(1, 2, 3));
            case "frustum":
                // The top is shifted by (0.2, 0, 0.1), so halfway up the height of 2 the middle
                // lies at (0.1, 1, 0.05).
                b.Frustum(Vector3.Zero, new Vector2(1, 0.5f), new Vector2(0.3f, 0.8f), 2f, new Vector3(0.2f, 0, 0.1f));
                return (b.ToMesh(), new Vector3(0.1f, 1f, 0.05f));
            case "prism":
                b.Prism(Vector3.Zero, 0.5f, 0.3f, 1f, 7, squash: new Vector2(1f, 0.5f));
                return (b.ToMesh(), new Vector3(0, 0.5f, 0));
            case "cone":
                b.Prism(Vector3.Zero, 0.5f, 0f, 1f, 5);
                return (b.ToMesh(), new Vector3(0, 0.3f, 0));
            case "ellipsoid":
                b.Ellipsoid(new Vector3(0, 1, 0), new Vector3(0.3f, 0.5f, 0.2f), 9, 5);
                return (b.ToMesh(), new Vector3(0, 1, 0));
            case "segment":
                b.Segment(new Vector3(0, 0, 0), new Vector3(1, 1, -1), 0.2f, 0.1f, 6);
                return (b.ToMesh(), new Vector3(0.5f, 0.5f, -0.5f));
            case "mirrored":
                // A mirror reverses the winding of the faces, which the builder has to make up
                // for. The scale applies before the translation, so the box ends up round (2, 0,
                // 0).
                b.Matrix = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0);
                b.Box(Vector3.Zero, Vector3.One);
                return (b.ToMesh(), new Vector3(2, 0, 0));
            case "capsule":
                return (Primitives.Capsule(0.3f, 1.5f, 8), Vector3.Zero);
            default:
                return (Primitives.TaperedBox(new Vector2(1, 1), new Vector2(0.5f, 0.2f), 1f), Vector3.Zero);
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_face_of_a_solid_winds_clockwise_seen_from_outside(string kind)
    {
        var (mesh, inside) = Build(kind);
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        Assert.NotEmpty(tris);
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = v[tris[i]];
            var b = v[tris[i + 1]];
            var c = v[tris[i + 2]];
            // Works only while each face looks away from the inside point, as with convex shapes;
            // a solid with hollows would need another test.
            var outward = ((a + b + c) / 3f) - inside;
            Assert.True(Vector3.Dot(Mesh.FaceNormal(a, b, c), outward) > 0f, $"{kind}: face {i / 3} faces inwards");
            Assert.True(Vector3.Dot(mesh.Normals![tris[i]], Mesh.FaceNormal(a, b, c)) > 0f, $"{kind}: normal of face {i / 3} disagrees with its winding");
        }

        // A closed solid encloses a positive volume (divergence theorem over its faces).
        var volume = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            // Terms can be negative, as for the faces of the box at (1, 2, 3) that look towards
            // the origin; only the sum has to be positive.
            volume += Vector3.Dot(v[tris[i]], Mesh.FaceNormal(v[tris[i]], v[tris[i + 1]], v[tris[i + 2]])) / 6f;
        }

        Assert.True(volume > 0f, $"{kind}: volume {volume}");
    }

    [Fact]
    public void Faces_go_to_the_current_sub_mesh_and_patches_stop_at_their_limits()
    {
        var b = new MeshBuilder(2);
        b.Box(Vector3.Zero, Vector3.One);
        b.SubMesh = 1;
        // The limit depends on the azimuth in degrees: 90 stops at the equator, 180 goes on to the
        // bottom.
        b.SpherePatch(Vector3.Zero, Vector3.One, 8, 6, 0f, az => az < 180f ? 90f : 180f);
        var mesh = b.ToMesh("two");
        Assert.Equal(2, mesh.SubMeshCount);
        // Six sides of two triangles with three indices each.
        Assert.Equal(36, mesh.GetTriangles(0).Length);
        var patch = mesh.GetTriangles(1);
        Assert.NotEmpty(patch);
        // Goes by the patch's indices, as the vertex array also holds the box, whose lower corners
        // at x > 0 would fail the check.
        foreach (var index in patch)
        {
            var p = mesh.Vertices[index];
            // The half with x > 0 (azimuth below 180) stops at the equator.
            Assert.False(p.X > 0.01f && p.Y < -0.01f, $"vertex {p} lies below the limit");
        }
    }
}
