using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.Puppets;

/// <summary>Shape helpers for the puppet's pieces, in the local space of the joint a piece hangs on.</summary>
internal static class PuppetShapes
{
    /// <summary>Centre and radii of the head, in the head joint's space.</summary>
    public static readonly Vector3 HeadCenter = new(0, 0.3f, 0.01f);
    public static readonly Vector3 HeadRadii = new(0.31f, 0.31f, 0.29f);

    /// <summary>Where the head extras' container sits on the head joint (they scale about the head's centre).</summary>
    public static readonly Vector3 HeadExtrasOrigin = new(0, 0.3f, 0);

    /// <summary>Height of the grip in the hand's space; the grip runs along +z.</summary>
    public const float GripY = -0.075f;

    /// <summary>
    /// A polar limit that runs from <paramref name="front"/> degrees at the face through
    /// <paramref name="side"/> over the ears to <paramref name="back"/> at the nape.
    /// </summary>
    public static Func<float, float> Hairline(float front, float side, float back) => azimuth =>
    {
        var d = azimuth > 180f ? 360f - azimuth : azimuth;
        return d <= 90f ? Mathf.SmoothStep(front, side, d / 90f) : Mathf.SmoothStep(side, back, (d - 90f) / 90f);
    };

    /// <summary>The same limit on one side of the head only (x > 0 for side +1); the other side keeps <paramref name="other"/>.</summary>
    public static Func<float, float> OneSided(Func<float, float> line, float side, float other) => azimuth =>
    {
        var right = azimuth is > 0f and < 180f;
        return right == (side > 0f) ? line(azimuth) : other;
    };

    /// <summary>A cap of hair or metal over the head, down to a hairline.</summary>
    public static void Cap(MeshBuilder b, int subMesh, Func<float, float> line, float grow = 0.03f, float lift = 0.01f, int segments = 12, int rings = 10)
    {
        b.SubMesh = subMesh;
        b.SpherePatch(HeadCenter + new Vector3(0, lift, -0.012f), HeadRadii + new Vector3(grow, grow, grow), segments, rings, 0f, line);
    }

    /// <summary>A band around the head between two hairlines (a helmet rim, a bald crown's fringe).</summary>
    public static void Band(MeshBuilder b, int subMesh, Func<float, float> from, Func<float, float> to, float grow, float lift = 0.01f)
    {
        b.SubMesh = subMesh;
        b.SpherePatch(HeadCenter + new Vector3(0, lift, -0.012f), HeadRadii + new Vector3(grow, grow, grow), 12, 18, from, to);
    }

    /// <summary>A point on the head's surface pushed out by <paramref name="grow"/>.</summary>
    public static Vector3 OnHead(float polar, float azimuth, float grow = 0f) =>
        MeshBuilder.OnEllipsoid(HeadCenter, HeadRadii + new Vector3(grow, grow, grow), polar, azimuth);

    /// <summary>The outward direction of the head's surface at a point of it.</summary>
    public static Vector3 HeadNormal(float polar, float azimuth) =>
        Vector3.Normalize(MeshBuilder.OnEllipsoid(Vector3.Zero, Vector3.One, polar, azimuth));

    /// <summary>A cone from the head's surface outwards (a spike of hair, a horn).</summary>
    public static void Spike(MeshBuilder b, float polar, float azimuth, float length, float radius, Vector3 bend = default, int sides = 5)
    {
        var start = OnHead(polar, azimuth, -0.02f);
        var direction = Vector3.Normalize(HeadNormal(polar, azimuth) + bend);
        b.Segment(start, start + (direction * length), radius, 0f, sides);
    }

    /// <summary>Eyebrows over the eyes, in the hair's colour.</summary>
    public static void Brows(MeshBuilder b, int subMesh, float tilt = 8f, float lift = 0f)
    {
        b.SubMesh = subMesh;
        for (var side = -1; side <= 1; side += 2)
        {
            var saved = b.Matrix;
            b.Matrix = MeshBuilder.Pose(new Vector3(side * 0.115f, 0.4f + lift, 0.272f), new Vector3(0, -side * 12f, side * tilt)) * saved;
            b.Box(Vector3.Zero, new Vector3(0.1f, 0.026f, 0.03f));
            b.Matrix = saved;
        }
    }

    /// <summary>A chain of segments through points, tapering from the first radius to the last.</summary>
    public static void Chain(MeshBuilder b, int subMesh, float startRadius, float endRadius, int sides, params Vector3[] points)
    {
        b.SubMesh = subMesh;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var r0 = Mathf.Lerp(startRadius, endRadius, i / (float)(points.Length - 1));
            var r1 = Mathf.Lerp(startRadius, endRadius, (i + 1) / (float)(points.Length - 1));
            b.Segment(points[i], points[i + 1], r0, r1, sides);
            if (i > 0)
            {
                b.Ellipsoid(points[i], new Vector3(r0 * 0.98f), sides, 3);
            }
        }
    }

    /// <summary>A straight blade along +z from <paramref name="start"/>, its edge up and down, with a pointed tip.</summary>
    public static void Blade(MeshBuilder b, int subMesh, float start, float length, float width, float thickness, float tip, float taper = 0.85f)
    {
        b.SubMesh = subMesh;
        var saved = b.Matrix;
        b.Matrix = MeshBuilder.Pose(new Vector3(0, GripY, start), new Vector3(90, 0, 0)) * saved;
        b.Frustum(Vector3.Zero, new Vector2(thickness, width), new Vector2(thickness * 0.9f, width * taper), length - tip);
        b.Prism(new Vector3(0, length - tip, 0), width * taper * 0.5f, 0f, tip, 4, squash: new Vector2(thickness / (width * taper), 1f), turnDegrees: 0f);
        b.Matrix = saved;
    }

    /// <summary>A curved blade: a few straight pieces that bend upwards.</summary>
    public static void CurvedBlade(MeshBuilder b, int subMesh, float start, float length, float width, float thickness, float bendDegrees)
    {
        b.SubMesh = subMesh;
        var saved = b.Matrix;
        const int Pieces = 4;
        var piece = length / Pieces;
        var origin = new Vector3(0, GripY, start);
        var angle = 0f;
        for (var i = 0; i < Pieces; i++)
        {
            var w0 = width * (1f - (i * 0.12f));
            var w1 = width * (1f - ((i + 1) * 0.12f));
            b.Matrix = MeshBuilder.Pose(origin, new Vector3(90 - angle, 0, 0)) * saved;
            if (i < Pieces - 1)
            {
                b.Frustum(Vector3.Zero, new Vector2(thickness, w0), new Vector2(thickness, w1), piece * 1.04f);
            }
            else
            {
                b.Prism(Vector3.Zero, w0 * 0.5f, 0f, piece * 1.3f, 4, squash: new Vector2(thickness / w0, 1f));
            }

            // The piece runs along (0, sin a, cos a): forward, bending upwards.
            var rad = angle * Mathf.Deg2Rad;
            origin += new Vector3(0, MathF.Sin(rad), MathF.Cos(rad)) * piece;
            angle += bendDegrees / Pieces;
        }

        b.Matrix = saved;
    }

    /// <summary>The grip, guard and pommel of a hand weapon.</summary>
    public static void Hilt(MeshBuilder b, int gripSub, int guardSub, float gripLength = 0.16f, float guardWidth = 0.26f)
    {
        b.SubMesh = gripSub;
        b.Segment(new Vector3(0, GripY, -gripLength * 0.45f), new Vector3(0, GripY, gripLength * 0.6f), 0.026f, 0.026f, 6);
        b.SubMesh = guardSub;
        b.Box(new Vector3(0, GripY, (gripLength * 0.6f) + 0.02f), new Vector3(0.05f, guardWidth, 0.045f));
        b.Ellipsoid(new Vector3(0, GripY, (-gripLength * 0.45f) - 0.025f), new Vector3(0.04f), 6, 4);
    }

    /// <summary>A pole along +z through the hand, from <paramref name="back"/> to <paramref name="front"/>.</summary>
    public static void Shaft(MeshBuilder b, int subMesh, float back, float front, float radius = 0.028f)
    {
        b.SubMesh = subMesh;
        b.Segment(new Vector3(0, GripY, back), new Vector3(0, GripY, front), radius, radius, 6);
    }

    /// <summary>Faces the shield's front outwards from the left forearm: the builder's +y becomes the arm's −x.</summary>
    public static Matrix4x4 ShieldFrame(float tiltDegrees = 0f) =>
        MeshBuilder.Pose(new Vector3(-0.1f, -0.17f, 0.02f), new Vector3(tiltDegrees, 0, 90));
}
