/*
 * Answers two questions about spheres, capsules and boxes: how far apart or how deep two of them
 * are, and where a ray first enters one. Separation picks a routine by the kinds of the pair.
 * Round shapes are reduced to the nearest points of their core segments with the radii taken off
 * afterwards, a round shape meets a box in the box's own frame, and two boxes are compared by
 * projection onto candidate axes. Ray splits the same way, between quadratic roots and box slabs.
 * Nothing is kept between calls; results leave through return values and out parameters.
 */
using System.Numerics;

namespace Korvel.Platform;

/// <summary>Distance, penetration and ray tests between world shapes.</summary>
internal static class ShapeTests
{
    /// <summary>
    /// Compared mostly with squared lengths, so a segment shorter than about 0.0003 counts as a
    /// point.
    /// </summary>
    private const float Eps = 1e-7f;

    /// <summary>
    /// The signed distance between the surfaces of a and b (negative when they overlap, by the depth of the overlap),
    /// the normal that pushes a out of b, and the contact point halfway between the two surfaces.
    /// </summary>
    public static float Separation(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        if (a.Kind == ShapeKind.Round)
        {
            if (b.Kind == ShapeKind.Round) return RoundRound(a, b, out normal, out point);
            return RoundBox(a, b, out normal, out point);
        }
        if (b.Kind == ShapeKind.Round)
        {
            // The arguments are swapped because RoundBox wants the round shape first. Its normal
            // then pushes b out of a, hence the sign change; the distance and the midpoint are the
            // same either way round.
            float s = RoundBox(b, a, out normal, out point);
            normal = -normal;
            return s;
        }
        return BoxBox(a, b, out normal, out point);
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Eps) return a;
        // The projection is clamped to the ends: for p = (3,1,0) on the segment from the origin to
        // (2,0,0), 6 / 4 = 1.5 becomes 1 and the end (2,0,0) is returned.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The closest points c1 on p1–q1 and c2 on p2–q2 (after Ericson, Real-Time Collision Detection, 5.1.9).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Point-like segments are dealt with first, since the formulas below divide by a and e.
        if (a <= Eps && e <= Eps) { c1 = p1; c2 = p2; return; }
        if (a <= Eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // The determinant falls to zero for parallel segments, where many pairs are
                // equally near, so s = 0 is taken and t follows from it.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves 0..1 it is pinned to that end of the second segment, and s must be
                // solved again for that end; clamping t alone would leave c1 paired with the wrong
                // point.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    private static float RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var ca, out var cb);
        var v = ca - cb;
        float d = v.Length();
        if (d > 1e-6f) normal = v / d;
        else
        {
            // Cores cross: push apart along the line between the shapes' middles, or straight up if they coincide.
            var m = a.Mid - b.Mid;
            normal = m.LengthSquared() > 1e-10f ? Vector3.Normalize(m) : Vector3.UnitY;
        }
        // Each core point is moved by its radius towards the other shape. With unit spheres at x =
        // 1.5 (a) and x = 0 (b), the surfaces lie at 0.5 and 1, so the point is 0.75 and the
        // separation -0.5.
        point = ((ca - normal * a.Radius) + (cb + normal * b.Radius)) * 0.5f;
        return d - a.Radius - b.Radius;
    }

    // A round shape a against a box b, worked in the box's own frame.
    private static float RoundBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        // The conjugate undoes a rotation only for a unit quaternion, so b.Rot must be normalized.
        var inv = Quaternion.Conjugate(b.Rot);
        var p0 = Vector3.Transform(a.A - b.A, inv);
        var p1 = Vector3.Transform(a.B - b.A, inv);
        var h = b.Half;

        Vector3 ps, pb;
        // A sphere's core is a single point, which needs one clamp instead of a search.
        if ((p1 - p0).LengthSquared() < Eps) { ps = p0; pb = Clamp(p0, h); }
        else ClosestSegmentBox(p0, p1, h, out ps, out pb);

        var v = ps - pb;
        float d = v.Length();
        Vector3 nLocal, pLocal;
        float sep;
        // A positive d means the core lies outside the box, even if the radius reaches in, so the
        // direction between the nearest points is usable as a normal.
        if (d > 1e-6f)
        {
            nLocal = v / d;
            sep = d - a.Radius;
            pLocal = (pb + (ps - nLocal * a.Radius)) * 0.5f;
        }
        else
        {
            // The core is inside the box: leave through the face that needs the shortest push.
            float best = float.MaxValue;
            nLocal = Vector3.UnitY;
            for (int k = 0; k < 3; k++)
            {
                float lo = MathF.Min(Comp(p0, k), Comp(p1, k)) - a.Radius;
                float hi = MathF.Max(Comp(p0, k), Comp(p1, k)) + a.Radius;
                // The push along +k must carry the lowest point past the upper face, the push
                // along -k the highest point past the lower one. A sphere of radius 0.5 at x = 0.8
                // in a box of half width 1 has lo = 0.3 and hi = 1.3, giving 0.7 up and 2.3 down.
                float up = Comp(h, k) - lo;
                float down = hi + Comp(h, k);
                if (up < best) { best = up; nLocal = Axis(k); }
                if (down < best) { best = down; nLocal = -Axis(k); }
            }
            sep = -best;
            // The deepest point of the round shape, then halfway back to the face it must leave by.
            float d0 = Vector3.Dot(p0, nLocal), d1 = Vector3.Dot(p1, nLocal);
            // The end lying furthest against the exit normal is the deepest; when both are equally
            // deep, the middle stands for the whole segment.
            var core = MathF.Abs(d0 - d1) < 1e-5f ? (p0 + p1) * 0.5f : d0 < d1 ? p0 : p1;
            var deep = core - nLocal * a.Radius;
            pLocal = deep + nLocal * (best * 0.5f);
        }
        normal = Vector3.Transform(nLocal, b.Rot);
        point = Vector3.Transform(pLocal, b.Rot) + b.A;
        return sep;
    }

    // The distance from a segment to an axis-aligned box is convex along the segment, so a golden-section search finds it.
    private static void ClosestSegmentBox(Vector3 p0, Vector3 p1, Vector3 h, out Vector3 ps, out Vector3 pb)
    {
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        // This ratio lets one of the two probes be reused after each cut, so a pass costs a single
        // new distance.
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = DistToBox2(Vector3.Lerp(p0, p1, x1), h), f2 = DistToBox2(Vector3.Lerp(p0, p1, x2), h);
        // Each pass keeps 0.618 of the interval, so 28 passes narrow it to about 1.4 millionths of
        // the segment.
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = DistToBox2(Vector3.Lerp(p0, p1, x1), h); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = DistToBox2(Vector3.Lerp(p0, p1, x2), h); }
        }
        float t = (lo + hi) * 0.5f;
        // The ends are not reached by the search's interior points; compare them too.
        float ft = DistToBox2(Vector3.Lerp(p0, p1, t), h);
        float f0 = DistToBox2(p0, h), fe = DistToBox2(p1, h);
        // ft takes the better value here so that the far end has to beat both the interior point
        // and the near end.
        if (f0 < ft) { t = 0f; ft = f0; }
        if (fe < ft) t = 1f;
        ps = Vector3.Lerp(p0, p1, t);
        pb = Clamp(ps, h);
    }

    /// <summary>
    /// Zero for a point inside the box or on its surface.
    /// </summary>
    private static float DistToBox2(Vector3 p, Vector3 h) => (p - Clamp(p, h)).LengthSquared();

    /// <summary>
    /// Half extents must not be negative, because Math.Clamp throws when the minimum exceeds the
    /// maximum.
    /// </summary>
    private static Vector3 Clamp(Vector3 p, Vector3 h) =>
        new(Math.Clamp(p.X, -h.X, h.X), Math.Clamp(p.Y, -h.Y, h.Y), Math.Clamp(p.Z, -h.Z, h.Z));

    private static float Comp(Vector3 v, int k) => k == 0 ? v.X : k == 1 ? v.Y : v.Z;

    private static Vector3 Axis(int k) => k == 0 ? Vector3.UnitX : k == 1 ? Vector3.UnitY : Vector3.UnitZ;

    // Separating axes: three face axes of each box and their nine cross products.
    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        for (int i = 0; i < 3; i++) { ax[i] = Vector3.Transform(Axis(i), a.Rot); bx[i] = Vector3.Transform(Axis(i), b.Rot); }
        // Points from b to a, which is what lets the sign of dist orient each axis to push a away
        // from b.
        var t = a.A - b.A;
        float bestOverlap = float.MaxValue;
        float worstGap = float.MinValue;
        normal = Vector3.UnitY;
        var gapNormal = Vector3.UnitY;
        for (int k = 0; k < 15; k++)
        {
            // Indices 6 to 14 run through the edge pairs: k = 10 gives 4 / 3 = 1 and 4 % 3 = 1,
            // the cross product of the two Y axes.
            Vector3 l = k < 3 ? ax[k] : k < 6 ? bx[k - 3] : Vector3.Cross(ax[(k - 6) / 3], bx[(k - 6) % 3]);
            float len2 = l.LengthSquared();
            // Parallel edges give a cross product near zero that cannot be normalized; the face
            // axes already cover such a pair.
            if (len2 < 1e-8f) continue;
            l /= MathF.Sqrt(len2);
            // Half the width of the box's shadow on l; the boxes overlap on this axis when ra + rb
            // exceeds the distance between the centres along it.
            float ra = a.Half.X * MathF.Abs(Vector3.Dot(ax[0], l)) + a.Half.Y * MathF.Abs(Vector3.Dot(ax[1], l)) + a.Half.Z * MathF.Abs(Vector3.Dot(ax[2], l));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(bx[0], l)) + b.Half.Y * MathF.Abs(Vector3.Dot(bx[1], l)) + b.Half.Z * MathF.Abs(Vector3.Dot(bx[2], l));
            float dist = Vector3.Dot(t, l);
            float overlap = ra + rb - MathF.Abs(dist);
            var dir = dist < 0 ? -l : l;
            if (overlap < 0f)
            {
                // One axis with a gap proves the boxes apart, but the loop goes on to find the
                // widest gap and its direction.
                if (-overlap > worstGap) { worstGap = -overlap; gapNormal = dir; }
            }
            else if (worstGap == float.MinValue && overlap < bestOverlap)
            {
                bestOverlap = overlap;
                normal = dir;
            }
        }
        if (worstGap > float.MinValue)
        {
            normal = gapNormal;
            // Halfway between a's furthest reach towards b and b's furthest reach towards a.
            point = (Support(a, ax, -normal) + Support(b, bx, normal)) * 0.5f;
            return worstGap;
        }
        // Overlapping: the corners of each box that lie inside the other mark the touching region.
        var sum = Vector3.Zero;
        int n = 0;
        AddInsideCorners(a, ax, b, ref sum, ref n);
        AddInsideCorners(b, bx, a, ref sum, ref n);
        // Two boxes of half size 1, with a 1.5 along X from b, each put four corners in the other,
        // at x = 0.5 and x = 1, averaging 0.75. Boxes can also cross with no corner inside, and
        // then the support points are used.
        point = n > 0 ? sum / n : (Support(a, ax, -normal) + Support(b, bx, normal)) * 0.5f;
        return -bestOverlap;
    }

    private static Vector3 Support(in WorldShape s, Span<Vector3> axes, Vector3 dir)
    {
        var p = s.A;
        // Sign is 0 for an axis exactly perpendicular to dir, which gives the middle of an edge or
        // face instead of an arbitrary corner. It throws on NaN.
        p += axes[0] * (s.Half.X * MathF.Sign(Vector3.Dot(axes[0], dir)));
        p += axes[1] * (s.Half.Y * MathF.Sign(Vector3.Dot(axes[1], dir)));
        p += axes[2] * (s.Half.Z * MathF.Sign(Vector3.Dot(axes[2], dir)));
        return p;
    }

    private static void AddInsideCorners(in WorldShape s, Span<Vector3> axes, in WorldShape other, ref Vector3 sum, ref int n)
    {
        var inv = Quaternion.Conjugate(other.Rot);
        // The slight enlargement keeps corners that lie flush with a face from being lost to
        // rounding.
        var h = other.Half * 1.0001f;
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i choose the signs: i = 5 is +X, -Y, +Z.
            var c = s.A + axes[0] * ((i & 1) != 0 ? s.Half.X : -s.Half.X)
                        + axes[1] * ((i & 2) != 0 ? s.Half.Y : -s.Half.Y)
                        + axes[2] * ((i & 4) != 0 ? s.Half.Z : -s.Half.Z);
            var l = Vector3.Transform(c - other.A, inv);
            if (MathF.Abs(l.X) <= h.X && MathF.Abs(l.Y) <= h.Y && MathF.Abs(l.Z) <= h.Z) { sum += c; n++; }
        }
    }

    /// <summary>Where a ray (unit direction) first enters a shape; false when it misses or starts inside.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (s.Kind == ShapeKind.Box) return RayBox(s, origin, dir, maxDistance, out distance, out normal);

        float r2 = s.Radius * s.Radius;
        // A start inside is refused here, so the smallest root found below is the entry into the
        // whole capsule and not into an end sphere buried within it.
        if ((origin - ClosestOnSegment(origin, s.A, s.B)).LengthSquared() < r2) return false;
        float best = float.MaxValue;
        // The two end spheres, then the side of the cylinder between them.
        RaySphere(s.A, s.Radius, origin, dir, ref best);
        if ((s.B - s.A).LengthSquared() > Eps)
        {
            RaySphere(s.B, s.Radius, origin, dir, ref best);
            var axis = s.B - s.A;
            float len = axis.Length();
            var u = axis / len;
            var oc = origin - s.A;
            // Removing the part along the axis turns the cylinder into a circle in a plane, solved
            // as an ordinary quadratic in t.
            var dp = dir - u * Vector3.Dot(dir, u);
            var op = oc - u * Vector3.Dot(oc, u);
            float qa = dp.LengthSquared(), qb = 2f * Vector3.Dot(dp, op), qc = op.LengthSquared() - r2;
            float disc = qb * qb - 4f * qa * qc;
            // A ray parallel to the axis has qa near zero and cannot enter through the side, so
            // only the end spheres count.
            if (qa > Eps && disc >= 0f)
            {
                float t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                float along = Vector3.Dot(oc + dir * t, u);
                // Hits beyond either end of the segment belong to the endless cylinder, not to the
                // capsule.
                if (t >= 0f && along >= 0f && along <= len && t < best) best = t;
            }
        }
        // The limit is applied to the nearest hit, and a miss leaves distance at 0.
        if (best == float.MaxValue || best > maxDistance) return false;
        distance = best;
        var hit = origin + dir * best;
        normal = Vector3.Normalize(hit - ClosestOnSegment(hit, s.A, s.B));
        return true;
    }

    private static void RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, ref float best)
    {
        var oc = origin - c;
        // The quadratic is written without its leading coefficient, which holds only for a unit
        // dir. From z = -5 along +Z to a unit sphere at the origin, b = -5, cc = 24 and t = 5 - 1
        // = 4.
        float b = Vector3.Dot(oc, dir);
        float cc = oc.LengthSquared() - r * r;
        float disc = b * b - cc;
        if (disc < 0f) return;
        float t = -b - MathF.Sqrt(disc);
        // A negative t means the entry lies behind the origin; best carries the nearest hit from
        // one call to the next.
        if (t >= 0f && t < best) best = t;
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var inv = Quaternion.Conjugate(s.Rot);
        var o = Vector3.Transform(origin - s.A, inv);
        var d = Vector3.Transform(dir, inv);
        var h = s.Half;
        if (MathF.Abs(o.X) < h.X && MathF.Abs(o.Y) < h.Y && MathF.Abs(o.Z) < h.Z) return false;
        // The ray is inside the box while it is between all three pairs of faces; tmin and tmax
        // narrow that stretch, and starting from maxDistance makes a farther box fail the same
        // test.
        float tmin = 0f, tmax = maxDistance;
        int axis = -1;
        float sign = 0f;
        for (int k = 0; k < 3; k++)
        {
            float ok = Comp(o, k), dk = Comp(d, k), hk = Comp(h, k);
            if (MathF.Abs(dk) < 1e-9f)
            {
                // A ray parallel to these faces never crosses them, so it either misses outright
                // or this axis sets no limit.
                if (ok < -hk || ok > hk) return false;
                continue;
            }
            float t1 = (-hk - ok) / dk, t2 = (hk - ok) / dk;
            float s1 = -1f;
            // A ray travelling towards -k meets the upper face first, so the times are swapped and
            // the normal's sign turns positive.
            if (t1 > t2) { (t1, t2) = (t2, t1); s1 = 1f; }
            if (t1 > tmin) { tmin = t1; axis = k; sign = s1; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // No face was entered ahead of the origin, as when the ray starts exactly on the surface;
        // that counts as no hit.
        if (axis < 0) return false;
        distance = tmin;
        normal = Vector3.Transform(Axis(axis) * sign, s.Rot);
        return true;
    }
}
