/*
 * Stateless ray tests, closest-point queries and box helpers. The ray tests return a bool and pass
 * the ray parameter through an out value, to be used only when the result is true. RayCapsule
 * combines a cylinder test of its own with RaySphere at both ends and ClosestPointOnSegment for
 * the normal. RayOverlapsAabb takes an inverse direction that the caller prepares with
 * SafeInverse. ClosestPointOnTriangle also serves the GJK distance code, which passes the zero
 * vector as the point and uses the weights to shrink its simplex.
 */
namespace Quelvarin.Engine.Physics;

/// <summary>Exact ray tests and closest points for the primitive shapes, in world units.</summary>
internal static class Geometry
{
    /// <summary>
    /// RayCapsule compares this with a squared axis length, so a capsule axis of about 0.001 or
    /// shorter is tested only as its two end spheres.
    /// </summary>
    public const float Epsilon = 1e-6f;

    /// <summary>Ray (unit direction) against a sphere; a ray starting inside does not hit.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 dir, float maxT, Vector3 centre, float radius, out float t)
    {
        t = 0f;
        var m = origin - centre;
        // Squared distance to the centre less the squared radius: zero or below means the start is
        // on or inside the surface.
        var c = Vector3.Dot(m, m) - (radius * radius);
        if (c <= 0f)
        {
            return false;
        }

        var b = Vector3.Dot(m, dir);
        // The start is outside here, so heading away from the centre puts both roots behind it.
        if (b > 0f)
        {
            return false;
        }

        var disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        // The smaller root is the entry point. From (0,0,-5) along +Z against a unit sphere at
        // zero, c = 24, b = -5 and disc = 1, so t = 5 - 1 = 4. The quadratic takes its leading
        // coefficient as 1, which is why dir must be unit length.
        t = -b - MathF.Sqrt(disc);
        return t >= 0f && t <= maxT;
    }

    /// <summary>Ray (unit direction) against a capsule (segment a-b swept by a radius).</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 dir, float maxT, Vector3 a, Vector3 b, float radius, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        // Starting inside is checked against the whole capsule first; otherwise a start inside one
        // end sphere could still report a hit on the side or the other end.
        var closest = ClosestPointOnSegment(origin, a, b);
        if (Vector3.DistanceSquared(origin, closest) <= radius * radius)
        {
            return false;
        }

        var best = float.PositiveInfinity;
        var axis = b - a;
        var axisLen2 = axis.LengthSquared();
        if (axisLen2 > Epsilon)
        {
            // The side: an infinite cylinder clipped to the segment.
            var m = origin - a;
            var md = Vector3.Dot(m, axis);
            var nd = Vector3.Dot(dir, axis);
            var dd = axisLen2;
            var nn = Vector3.Dot(dir, dir);
            var mn = Vector3.Dot(m, dir);
            // Zero when the ray runs parallel to the axis; the side cannot be entered then, and
            // only the end spheres are left to test.
            var qa = (dd * nn) - (nd * nd);
            var k = Vector3.Dot(m, m) - (radius * radius);
            var qc = (dd * k) - (md * md);
            if (MathF.Abs(qa) > Epsilon)
            {
                var qb = (dd * mn) - (nd * md);
                var disc = (qb * qb) - (qa * qc);
                if (disc >= 0f)
                {
                    var tc = (-qb - MathF.Sqrt(disc)) / qa;
                    // Position of the hit along the axis, scaled so that 0 is a and dd is b;
                    // outside that range the end spheres decide. For a = (0,0,0), b = (0,2,0),
                    // radius 1 and a ray from (-5,1,0) along +X: qa = 4, qb = -20, qc = 96, so tc
                    // = (20 - 4) / 4 = 4 and along = 2 of 4.
                    var along = md + (tc * nd);
                    if (tc >= 0f && along >= 0f && along <= dd)
                    {
                        best = tc;
                    }
                }
            }
        }

        if (RaySphere(origin, dir, maxT, a, radius, out var ta) && ta < best)
        {
            best = ta;
        }

        if (RaySphere(origin, dir, maxT, b, radius, out var tb) && tb < best)
        {
            best = tb;
        }

        // The side root has not been held to maxT yet, unlike the sphere roots.
        if (best > maxT)
        {
            return false;
        }

        t = best;
        var p = origin + (dir * t);
        // Pointing away from the nearest axis point gives the right normal for both the side and
        // the round ends.
        normal = Vector3.Normalize(p - ClosestPointOnSegment(p, a, b));
        return true;
    }

    /// <summary>
    /// Ray against an axis-aligned box in the ray's own space (direction need not be unit: t keeps the
    /// caller's parameter). A ray starting inside does not hit. The face hit is axis (0..2) with its sign.
    /// </summary>
    public static bool RayAabb(Vector3 origin, Vector3 dir, float maxT, Vector3 min, Vector3 max, out float t, out int axis, out float sign)
    {
        t = 0f;
        axis = 0;
        sign = 0f;
        // The comparisons are strict, so a start exactly on a face is not inside: heading inwards
        // it hits at t = 0.
        if (origin.X > min.X && origin.X < max.X && origin.Y > min.Y && origin.Y < max.Y && origin.Z > min.Z && origin.Z < max.Z)
        {
            return false;
        }

        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var o = Component(origin, i);
            var d = Component(dir, i);
            var lo = Component(min, i);
            var hi = Component(max, i);
            // A ray parallel to this pair of planes either misses outright or is not limited by
            // them; skipping also avoids dividing by zero.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            var inv = 1f / d;
            var t1 = (lo - o) * inv;
            var t2 = (hi - o) * inv;
            var s = -1f;
            // With a negative direction the max plane is met first, so the times swap and the
            // outward sign becomes +1.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            // The latest entry over the three axes is the real one. Being strict, a tie on an edge
            // or corner keeps the lower axis.
            if (t1 > tEnter)
            {
                tEnter = t1;
                axis = i;
                sign = s;
            }

            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit)
            {
                return false;
            }
        }

        if (tEnter < 0f || tEnter > maxT)
        {
            return false;
        }

        t = tEnter;
        return true;
    }

    /// <summary>Slab test only: whether the ray meets the box before maxT (a ray starting inside does).
    /// The inverse direction comes from <see cref="SafeInverse"/>, so no product is NaN.</summary>
    public static bool RayOverlapsAabb(Vector3 origin, Vector3 invDir, float maxT, Vector3 min, Vector3 max)
    {
        var t1 = (min - origin) * invDir;
        var t2 = (max - origin) * invDir;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        // The 0 stands for the ray's start, so a start inside gives tmin = 0 and passes, while a
        // box wholly behind fails.
        var tmin = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        var tmax = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        return tmax >= tmin;
    }

    /// <summary>1 / d per component, with zero components replaced by a huge finite value of the right sign.</summary>
    public static Vector3 SafeInverse(Vector3 d) => new(SafeInverse(d.X), SafeInverse(d.Y), SafeInverse(d.Z));

    private static float SafeInverse(float v) => MathF.Abs(v) < 1e-30f ? (v < 0f ? -1e30f : 1e30f) : 1f / v;

    /// <summary>Ray against a triangle, both faces; the parameter is in the caller's units of dir.</summary>
    public static bool RayTriangle(Vector3 origin, Vector3 dir, float maxT, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        var det = Vector3.Dot(e1, p);
        // Near zero means the ray is parallel to the plane or the triangle is flat. Only the
        // magnitude is tested, so both faces count.
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inv;
        // u is the weight of b and v below is that of c; the small slack keeps rays aimed at an
        // edge from being lost to rounding.
        if (u < -1e-6f || u > 1f + 1e-6f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(dir, q) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= maxT;
    }

    /// <summary>
    /// Projects p on the line and clamps to the ends; a segment shorter than about 1e-6 counts as
    /// the point a. With a = (0,0,0), b = (4,0,0) and p = (6,3,0), 24 / 16 = 1.5 clamps to 1,
    /// giving b.
    /// </summary>
    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1e-12f)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>The point of triangle abc nearest to p, with its barycentric weights (wa + wb + wc = 1).</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out float wa, out float wb, out float wc)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        // Corner and edge cases are tried before the interior, and they write exact zeros for
        // unused corners. Gjk.Reduce drops every vertex without positive weight, so those zeros
        // are what shrink its simplex.
        if (d1 <= 0f && d2 <= 0f)
        {
            (wa, wb, wc) = (1f, 0f, 0f);
            return a;
        }

        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            (wa, wb, wc) = (0f, 1f, 0f);
            return b;
        }

        // vc is the unscaled weight of c; zero or less puts p on or beyond edge ab. With a =
        // (0,0,0), b = (4,0,0), c = (0,4,0) and p = (1,-1,0), d1 = 4 and d3 = -12, so v = 4 / 16 =
        // 0.25 and the result is (1,0,0).
        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            var v = d1 / (d1 - d3);
            (wa, wb, wc) = (1f - v, v, 0f);
            return a + (ab * v);
        }

        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            (wa, wb, wc) = (0f, 0f, 1f);
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            var w = d2 / (d2 - d6);
            (wa, wb, wc) = (1f - w, 0f, w);
            return a + (ac * w);
        }

        var va = (d3 * d6) - (d5 * d4);
        // The two differences are p's projections on edge bc measured from b and from c; both must
        // be non-negative for p to lie between those ends.
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            var w = (d4 - d3) / ((d4 - d3) + (d5 - d6));
            (wa, wb, wc) = (0f, 1f - w, w);
            return b + ((c - b) * w);
        }

        // The sum equals the squared length of the cross product of ab and ac, so it vanishes for
        // a flat triangle and cannot be divided by.
        var sum = va + vb + vc;
        if (MathF.Abs(sum) < 1e-20f)
        {
            // A degenerate (flat) triangle: the best of its edges.
            return ClosestOnDegenerateTriangle(p, a, b, c, out wa, out wb, out wc);
        }

        var denom = 1f / sum;
        var vv = vb * denom;
        var ww = vc * denom;
        (wa, wb, wc) = (1f - vv - ww, vv, ww);
        return a + (ab * vv) + (ac * ww);
    }

    private static Vector3 ClosestOnDegenerateTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out float wa, out float wb, out float wc)
    {
        var best = float.PositiveInfinity;
        var result = a;
        (wa, wb, wc) = (1f, 0f, 0f);
        // Start and end pairs for edges ab, bc and ca. The last runs from c to a, so there t is
        // the weight of a, not of c.
        Span<Vector3> ends = stackalloc Vector3[] { a, b, b, c, c, a };
        for (var e = 0; e < 3; e++)
        {
            var s = ends[e * 2];
            var f = ends[(e * 2) + 1];
            var sf = f - s;
            var len2 = sf.LengthSquared();
            var t = len2 < 1e-20f ? 0f : Math.Clamp(Vector3.Dot(p - s, sf) / len2, 0f, 1f);
            var q = s + (sf * t);
            var d = Vector3.DistanceSquared(p, q);
            // Strict, so edges at equal distance keep the earlier one.
            if (d < best)
            {
                best = d;
                result = q;
                (wa, wb, wc) = e switch
                {
                    0 => (1f - t, t, 0f),
                    1 => (0f, 1f - t, t),
                    _ => (t, 0f, 1f - t),
                };
            }
        }

        return result;
    }

    /// <summary>
    /// An axis other than 0 or 1 reads Z; nothing is range checked.
    /// </summary>
    public static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    /// <summary>
    /// Given the axis and sign from RayAabb, this yields the outward normal of the face hit.
    /// </summary>
    public static Vector3 Axis(int axis, float value) => axis switch
    {
        0 => new Vector3(value, 0f, 0f),
        1 => new Vector3(0f, value, 0f),
        _ => new Vector3(0f, 0f, value),
    };

    /// <summary>The axis-aligned bounds of a local box put through a matrix (row vectors).</summary>
    public static Bounds TransformBounds(Vector3 localMin, Vector3 localMax, in Matrix4x4 m)
    {
        var centre = Vector3.Transform((localMin + localMax) * 0.5f, m);
        var e = (localMax - localMin) * 0.5f;
        // Absolute values add up each local axis's reach along a world axis, so opposite signs
        // cannot cancel. A quarter turn about Z turns half-sizes (2,1,0) into (1,2,0).
        var ext = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
            (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
            (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
        return new Bounds(centre, ext);
    }

    /// <summary>Unit length, or the fallback for a vector too short to have a direction.</summary>
    public static Vector3 NormalizeOr(Vector3 v, Vector3 fallback)
    {
        var len2 = v.LengthSquared();
        // The limit is on squared length, about 1e-10 in length; the fallback is returned as
        // given, without being normalised.
        return len2 > 1e-20f ? v / MathF.Sqrt(len2) : fallback;
    }
}
