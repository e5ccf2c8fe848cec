namespace Quelvarin.Engine.Physics;

internal enum ConvexKind : byte
{
    Point,
    Segment,
    Box,
    Triangle,
}

/// <summary>
/// A convex core in world space with a rounding radius: a sphere is a point with a radius, a capsule a
/// segment with one; a box is a centre with three half-axes (any parallelepiped); a triangle has no radius.
/// </summary>
internal struct ConvexShape
{
    public ConvexKind Kind;
    public Vector3 P0;
    public Vector3 P1;
    public Vector3 P2;
    public Vector3 P3;
    public float Radius;

    public static ConvexShape Sphere(Vector3 centre, float radius) => new() { Kind = ConvexKind.Point, P0 = centre, Radius = radius };

    public static ConvexShape Capsule(Vector3 a, Vector3 b, float radius) => new() { Kind = ConvexKind.Segment, P0 = a, P1 = b, Radius = radius };

    public static ConvexShape Box(Vector3 centre, Vector3 halfAxisX, Vector3 halfAxisY, Vector3 halfAxisZ) =>
        new() { Kind = ConvexKind.Box, P0 = centre, P1 = halfAxisX, P2 = halfAxisY, P3 = halfAxisZ };

    public static ConvexShape Triangle(Vector3 a, Vector3 b, Vector3 c) => new() { Kind = ConvexKind.Triangle, P0 = a, P1 = b, P2 = c };

    public readonly Vector3 Centre => Kind switch
    {
        ConvexKind.Point => P0,
        ConvexKind.Segment => (P0 + P1) * 0.5f,
        ConvexKind.Box => P0,
        _ => (P0 + P1 + P2) / 3f,
    };

    /// <summary>The farthest core point along d (the radius is added by the callers).</summary>
    public readonly Vector3 Support(Vector3 d)
    {
        switch (Kind)
        {
            case ConvexKind.Point:
                return P0;
            case ConvexKind.Segment:
                return Vector3.Dot(P1 - P0, d) > 0f ? P1 : P0;
            case ConvexKind.Box:
                return P0
                    + (Vector3.Dot(P1, d) >= 0f ? P1 : -P1)
                    + (Vector3.Dot(P2, d) >= 0f ? P2 : -P2)
                    + (Vector3.Dot(P3, d) >= 0f ? P3 : -P3);
            default:
                var a = Vector3.Dot(P0, d);
                var b = Vector3.Dot(P1, d);
                var c = Vector3.Dot(P2, d);
                return a >= b ? (a >= c ? P0 : P2) : (b >= c ? P1 : P2);
        }
    }

    public readonly ConvexShape Translated(Vector3 offset)
    {
        var s = this;
        s.P0 += offset;
        if (Kind == ConvexKind.Segment || Kind == ConvexKind.Triangle)
        {
            s.P1 += offset;
            s.P2 += offset;
        }

        return s;
    }

    /// <summary>World bounds of the rounded shape.</summary>
    public readonly Bounds Bounds()
    {
        Vector3 min;
        Vector3 max;
        switch (Kind)
        {
            case ConvexKind.Point:
                min = max = P0;
                break;
            case ConvexKind.Segment:
                min = Vector3.Min(P0, P1);
                max = Vector3.Max(P0, P1);
                break;
            case ConvexKind.Box:
                var e = Vector3.Abs(P1) + Vector3.Abs(P2) + Vector3.Abs(P3);
                min = P0 - e;
                max = P0 + e;
                break;
            default:
                min = Vector3.Min(Vector3.Min(P0, P1), P2);
                max = Vector3.Max(Vector3.Max(P0, P1), P2);
                break;
        }

        var r = new Vector3(Radius);
        return Quelvarin.Engine.Bounds.FromMinMax(min - r, max + r);
    }
}

/// <summary>
/// Distance between convex cores (Gilbert-Johnson-Keerthi) and sweeps by conservative advancement:
/// the distance along a straight sweep is convex, so stepping by distance over closing speed never
/// passes the first contact.
/// </summary>
internal static class Gjk
{
    public const float CastTolerance = 1e-4f;
    private const int MaxIterations = 64;

    /// <summary>Distance between the cores of a and b (0 when they overlap), with the closest points.</summary>
    public static float Distance(in ConvexShape a, in ConvexShape b, out Vector3 pointA, out Vector3 pointB)
    {
        // Work around b's centre so that small gaps far from the origin keep their precision.
        var origin = b.Centre;
        var la = a.Translated(-origin);
        var lb = b.Translated(-origin);
        var d = CoreDistance(la, lb, out pointA, out pointB);
        pointA += origin;
        pointB += origin;
        return d;
    }

    /// <summary>Whether the rounded shapes touch or overlap.</summary>
    public static bool Overlaps(in ConvexShape a, in ConvexShape b) =>
        Distance(a, b, out _, out _) <= a.Radius + b.Radius + 1e-6f;

    /// <summary>
    /// Sweeps a along the unit direction dir up to maxDistance against b. On a hit: t is the travel to
    /// first contact, normal points from b towards a, point is the contact on b's surface. A sweep that
    /// starts touching or overlapping reports startsInside with t = 0.
    /// </summary>
    public static bool Cast(in ConvexShape a, Vector3 dir, float maxDistance, in ConvexShape b, out float t, out Vector3 normal, out Vector3 point, out bool startsInside)
    {
        var origin = b.Centre;
        var la = a.Translated(-origin);
        var lb = b.Translated(-origin);
        var margin = a.Radius + b.Radius;
        t = 0f;
        normal = -dir;
        point = default;
        startsInside = false;
        for (var iter = 0; iter < 48; iter++)
        {
            var moved = la.Translated(dir * t);
            var d = CoreDistance(moved, lb, out var pa, out var pb);
            var gap = d - margin;
            if (gap <= CastTolerance)
            {
                if (iter == 0)
                {
                    startsInside = true;
                    point = pb + origin;
                    return true;
                }

                normal = d > 1e-9f ? (pa - pb) / d : -dir;
                point = pb + (normal * b.Radius) + origin;
                return true;
            }

            var towards = (pb - pa) / d;
            var closing = Vector3.Dot(towards, dir);
            if (closing <= 1e-7f)
            {
                return false;
            }

            // Aim a little short of contact, so the last look still sees a gap and knows the contact features.
            t += (gap - (CastTolerance * 0.5f)) / closing;
            if (t > maxDistance)
            {
                return false;
            }
        }

        // Converging very slowly (a grazing sweep): count the contact where the advance stopped.
        var last = la.Translated(dir * t);
        var dl = CoreDistance(last, lb, out var qa, out var qb);
        if (dl - margin > 0.01f)
        {
            return false;
        }

        normal = dl > 1e-9f ? (qa - qb) / dl : -dir;
        point = qb + (normal * b.Radius) + origin;
        return true;
    }

    private static float CoreDistance(in ConvexShape a, in ConvexShape b, out Vector3 pointA, out Vector3 pointB)
    {
        Span<Vector3> w = stackalloc Vector3[4];
        Span<Vector3> sa = stackalloc Vector3[4];
        Span<Vector3> sb = stackalloc Vector3[4];
        Span<float> bary = stackalloc float[4];

        var dir = a.Centre - b.Centre;
        if (dir.LengthSquared() < 1e-12f)
        {
            dir = Vector3.UnitX;
        }

        sa[0] = a.Support(-dir);
        sb[0] = b.Support(dir);
        w[0] = sa[0] - sb[0];
        bary[0] = 1f;
        var n = 1;
        var v = w[0];
        var overlap = false;
        for (var iter = 0; iter < MaxIterations; iter++)
        {
            var vv = v.LengthSquared();
            if (vv < 1e-14f)
            {
                overlap = true;
                break;
            }

            var pa = a.Support(-v);
            var pb = b.Support(v);
            var p = pa - pb;
            if (vv - Vector3.Dot(v, p) <= 1e-6f * vv)
            {
                break;
            }

            var duplicate = false;
            for (var i = 0; i < n; i++)
            {
                if ((w[i] - p).LengthSquared() < 1e-14f)
                {
                    duplicate = true;
                    break;
                }
            }

            if (duplicate)
            {
                break;
            }

            w[n] = p;
            sa[n] = pa;
            sb[n] = pb;
            n++;
            var previous = vv;
            if (!Reduce(ref n, w, sa, sb, bary, out v))
            {
                overlap = true;
                break;
            }

            if (v.LengthSquared() >= previous)
            {
                // No progress: the simplex already holds the answer.
                break;
            }
        }

        pointA = Vector3.Zero;
        pointB = Vector3.Zero;
        for (var i = 0; i < n; i++)
        {
            pointA += sa[i] * bary[i];
            pointB += sb[i] * bary[i];
        }

        return overlap ? 0f : (pointA - pointB).Length();
    }

    /// <summary>
    /// Replaces the simplex by the smallest face holding its point nearest the origin, with the weights
    /// of that point; false when the origin lies inside a tetrahedron.
    /// </summary>
    private static bool Reduce(ref int n, Span<Vector3> w, Span<Vector3> sa, Span<Vector3> sb, Span<float> bary, out Vector3 closest)
    {
        switch (n)
        {
            case 2:
                {
                    var ab = w[1] - w[0];
                    var len2 = ab.LengthSquared();
                    var t = len2 < 1e-20f ? 0f : Math.Clamp(-Vector3.Dot(w[0], ab) / len2, 0f, 1f);
                    bary[0] = 1f - t;
                    bary[1] = t;
                    break;
                }

            case 3:
                Geometry.ClosestPointOnTriangle(Vector3.Zero, w[0], w[1], w[2], out bary[0], out bary[1], out bary[2]);
                break;
            default:
                if (!ReduceTetrahedron(w, sa, sb, bary))
                {
                    closest = Vector3.Zero;
                    return false;
                }

                break;
        }

        // Keep only the vertices that carry weight.
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            if (bary[i] > 0f)
            {
                w[kept] = w[i];
                sa[kept] = sa[i];
                sb[kept] = sb[i];
                bary[kept] = bary[i];
                kept++;
            }
        }

        if (kept == 0)
        {
            kept = 1;
            bary[0] = 1f;
        }

        n = kept;
        closest = Vector3.Zero;
        for (var i = 0; i < n; i++)
        {
            closest += w[i] * bary[i];
        }

        return true;
    }

    private static bool ReduceTetrahedron(Span<Vector3> w, Span<Vector3> sa, Span<Vector3> sb, Span<float> bary)
    {
        Span<int> faces = stackalloc int[] { 0, 1, 2, 3, 0, 1, 3, 2, 0, 2, 3, 1, 1, 2, 3, 0 };
        var best = float.PositiveInfinity;
        var bestFace = -1;
        float b0 = 0f, b1 = 0f, b2 = 0f;
        for (var f = 0; f < 4; f++)
        {
            var i0 = faces[f * 4];
            var i1 = faces[(f * 4) + 1];
            var i2 = faces[(f * 4) + 2];
            var opposite = faces[(f * 4) + 3];
            var normal = Vector3.Cross(w[i1] - w[i0], w[i2] - w[i0]);
            var sideOrigin = Vector3.Dot(-w[i0], normal);
            var sideOpposite = Vector3.Dot(w[opposite] - w[i0], normal);
            var outside = sideOrigin * sideOpposite < 0f || MathF.Abs(sideOpposite) < 1e-12f;
            if (!outside)
            {
                continue;
            }

            var q = Geometry.ClosestPointOnTriangle(Vector3.Zero, w[i0], w[i1], w[i2], out var c0, out var c1, out var c2);
            var d = q.LengthSquared();
            if (d < best)
            {
                best = d;
                bestFace = f;
                (b0, b1, b2) = (c0, c1, c2);
            }
        }

        if (bestFace < 0)
        {
            return false;
        }

        bary[0] = bary[1] = bary[2] = bary[3] = 0f;
        bary[faces[bestFace * 4]] = b0;
        bary[faces[(bestFace * 4) + 1]] = b1;
        bary[faces[(bestFace * 4) + 2]] = b2;
        return true;
    }
}
