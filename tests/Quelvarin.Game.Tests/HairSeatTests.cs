using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Puppets;
namespace Quelvarin.Game.Tests;

/// <summary>Every hairstyle sits on the scalp: no sky between the hair and the head on any playable body type.</summary>
public sealed class HairSeatTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());

    public void Dispose() => host.Dispose();

    public static TheoryData<int, int> Styles()
    {
        var data = new TheoryData<int, int>();
        foreach (var body in new[] { body_types.male, body_types.female, body_types.dwarf_male, body_types.dwarf_female })
        {
            for (var style = 1; style <= PuppetPieces.HairStyles; style++)
            {
                data.Add((int)body, style);
            }
        }

        return data;
    }

    /// <summary>
    /// Straight down through the crown and a ring of points around it (as far as a fifth of the way
    /// down the head), the hair's lowest surface stands at most a fifth of the head's radius above
    /// the scalp wherever the hair covers that point; and the hair covers the crown or the ring.
    /// </summary>
    [Theory]
    [MemberData(nameof(Styles))]
    public void The_hairs_lowest_point_over_the_top_of_the_head_rests_on_the_scalp(int bodyType, int style)
    {
        var pem = PuppetFactory.Create();
        pem.ParseAppearance(bodyType, 1, new[] { "head", "", "", "0", "hair" + style, "brown", "", "0" });
        host.RunFrames(1);
        var head = World(pem, "Hips/Spine/Chest/Neck/Head/head.0");
        var hair = World(pem, "Hips/Spine/Chest/Neck/Head/hair" + style);

        var (top, radius) = Crown(head);
        var covered = 0;
        foreach (var (x, z) in Columns(top, radius))
        {
            var scalp = Hits(head, x, z).Max();
            var hits = Hits(hair, x, z);
            if (hits.Count == 0)
            {
                continue;
            }

            covered++;
            var gap = hits.Min() - scalp;
            Assert.True(gap <= 0.2f * radius, $"hair{style} on {(body_types)bodyType}: {gap / radius:0.00} head radii of sky between hair and scalp at ({x:0.000}, {z:0.000})");
        }

        // The bald styles keep hair round the back and sides only.
        Assert.True(covered > 0 || style is 21 or 24, $"hair{style} covers no part of the top of the head");
    }

    private static List<Vector3[]> World(PuppetEquipmentManager pem, string path)
    {
        var piece = pem.Transform.Find(path) ?? throw new InvalidOperationException("no " + path);
        Assert.True(piece.GameObject.ActiveSelf, path + " is not shown");
        var mesh = piece.GameObject.GetComponent<MeshFilter>()!.Mesh!;
        var m = piece.LocalToWorld;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var triangles = new List<Vector3[]>(t.Length / 3);
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            triangles.Add([Vector3.Transform(v[t[i]], m), Vector3.Transform(v[t[i + 1]], m), Vector3.Transform(v[t[i + 2]], m)]);
        }

        return triangles;
    }

    /// <summary>The head's highest point and its half width.</summary>
    private static (Vector3 Top, float Radius) Crown(List<Vector3[]> head)
    {
        var top = head.SelectMany(t => t).MaxBy(p => p.Y);
        var xs = head.SelectMany(t => t).Select(p => p.X).ToList();
        return (top, (xs.Max() - xs.Min()) / 2f);
    }

    private static IEnumerable<(float X, float Z)> Columns(Vector3 top, float radius)
    {
        yield return (top.X, top.Z);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            yield return (top.X + (0.4f * radius * MathF.Cos(a)), top.Z + (0.4f * radius * MathF.Sin(a)));
        }
    }

    /// <summary>Heights where a vertical line through (x, z) crosses the triangles.</summary>
    private static List<float> Hits(List<Vector3[]> triangles, float x, float z)
    {
        var hits = new List<float>();
        foreach (var t in triangles)
        {
            var (a, b, c) = (t[0], t[1], t[2]);
            var d = ((b.Z - c.Z) * (a.X - c.X)) + ((c.X - b.X) * (a.Z - c.Z));
            if (MathF.Abs(d) < 1e-12f)
            {
                continue;
            }

            var u = (((b.Z - c.Z) * (x - c.X)) + ((c.X - b.X) * (z - c.Z))) / d;
            var w = (((c.Z - a.Z) * (x - c.X)) + ((a.X - c.X) * (z - c.Z))) / d;
            if (u >= 0f && w >= 0f && u + w <= 1f)
            {
                hits.Add((u * a.Y) + (w * b.Y) + ((1f - u - w) * c.Y));
            }
        }

        return hits;
    }
}
