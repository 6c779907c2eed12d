/*
 * Describes collider shapes in world space and answers two questions about them: where a cast
 * first enters a shape, and how two shapes touch. ShapeData.Round and ShapeData.Box turn a segment
 * with a radius, or an oriented box, into plain data with a matching axis-aligned Bounds.
 * Geometry.Cast and Geometry.Contact then choose a routine by ShapeKind. Box work is mostly done
 * in the box's own axes, where it is a matter of clamping and slabs, and the normal is turned back
 * to world space at the end. Nothing is kept between calls, so results depend on the arguments
 * alone.
 */
using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds
{
    /// <summary>Creates a box from its lowest and highest corners.</summary>
    public Bounds(Vector3 min, Vector3 max)
    {
        // The corners are stored as given, not sorted, so the caller must pass the lower one
        // first. Swapped corners give a negative Size, and Contains then accepts no point.
        Min = min;
        Max = max;
    }

    /// <summary>The lowest corner.</summary>
    public Vector3 Min { get; }

    /// <summary>The highest corner.</summary>
    public Vector3 Max { get; }

    /// <summary>The middle of the box.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>Full size along each axis.</summary>
    public Vector3 Size => Max - Min;

    /// <summary>True when the two boxes share any point.</summary>
    public bool Intersects(in Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>True when the point lies inside or on the box.</summary>
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>The box grown by <paramref name="amount"/> on every side.</summary>
    public Bounds Expanded(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));

    /// <inheritdoc />
    public override string ToString() => $"{Min} .. {Max}";
}

/// <summary>
/// Sphere and Capsule share one representation and differ only in casts. Contact tests ask only
/// whether a shape is a Box.
/// </summary>
internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

// A collider's shape in world space. Spheres and capsules are a segment with a radius
// (a sphere's segment has no length); boxes are oriented boxes.
internal struct ShapeData
{
    /// <summary>
    /// Build values with Round or Box, which derive Bounds and InverseRotation from the rest.
    /// Changing a field afterwards leaves those two stale, which is why moving a shape means
    /// building it again.
    /// </summary>
    public ShapeKind Kind;
    /// <summary>
    /// A, B and Radius are filled by Round only; a box leaves them at zero.
    /// </summary>
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Vector3 Center;
    /// <summary>
    /// Half sizes along the box's own axes, before rotation; zero for round shapes.
    /// </summary>
    public Vector3 HalfExtents;
    public Quaternion Rotation;
    /// <summary>
    /// World to box axes; Rotation goes the other way. Stored so that each test need not work it
    /// out again.
    /// </summary>
    public Quaternion InverseRotation;
    public Bounds Bounds;

    /// <summary>
    /// Exactly equal ends make a sphere; the smallest difference makes a capsule. Ends (0,0,0) and
    /// (0,2,0) with radius 0.5 give bounds from (-0.5,-0.5,-0.5) to (0.5,2.5,0.5).
    /// </summary>
    public static ShapeData Round(Vector3 a, Vector3 b, float radius)
    {
        var shape = new ShapeData
        {
            Kind = a == b ? ShapeKind.Sphere : ShapeKind.Capsule,
            A = a,
            B = b,
            Radius = radius,
            Center = (a + b) * 0.5f,
            Rotation = Quaternion.Identity,
            InverseRotation = Quaternion.Identity,
        };
        var r = new Vector3(radius);
        shape.Bounds = new Bounds(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        return shape;
    }

    /// <summary>
    /// The rotation must be a unit quaternion, because its conjugate is used as its inverse.
    /// </summary>
    public static ShapeData Box(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var shape = new ShapeData
        {
            Kind = ShapeKind.Box,
            Center = center,
            HalfExtents = halfExtents,
            Rotation = rotation,
            InverseRotation = Quaternion.Conjugate(rotation),
        };
        // Half size of the rotated box along each world axis: |R| * e.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // The matrix rows are the box's axes in world space, so each sum adds up how far the three
        // axes reach along one world axis. Half sizes (1,1,1) turned 45 degrees about Y give about
        // (1.41, 1, 1.41).
        var ext = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        shape.Bounds = new Bounds(center - ext, center + ext);
        return shape;
    }
}

// Casts and contact tests between shapes. A cast reports only surfaces it enters from
// outside: a ray or sphere that starts inside a shape does not hit that shape.
internal static class Geometry
{
    /// <summary>
    /// Compared with squared lengths as well as plain ones: as a squared length it treats segments
    /// shorter than about 0.001 as points.
    /// </summary>
    private const float Epsilon = 1e-6f;

    // Ray against a shape grown by `grow` (0 for a ray, the sphere's radius for a sphere cast).
    public static bool Cast(in ShapeData s, Vector3 origin, Vector3 dir, float maxDistance, float grow, out float t, out Vector3 normal)
    {
        // The direction must have length 1: the sphere and capsule formulas leave out its squared
        // length, and only then is t a distance.
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(origin, dir, s.A, s.Radius + grow, maxDistance, out t, out normal);
            case ShapeKind.Capsule:
                return RayCapsule(origin, dir, s.A, s.B, s.Radius + grow, maxDistance, out t, out normal);
            default:
                // Growing a sphere or capsule just adds to its radius, but a box grown by a radius
                // gets round edges, so it needs its own routine.
                return grow > 0f
                    ? RayRoundedBox(s, origin, dir, grow, maxDistance, out t, out normal)
                    : RayBox(s, origin, dir, maxDistance, out t, out normal);
        }
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0 and takes the smaller root, the entry point. From (0,0,-5) along +Z
    /// to a unit sphere at the origin: b = -5, cc = 24, disc = 1, so t = 4 and the normal is
    /// (0,0,-1).
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - r * r;
        if (cc < 0f) return false; // starts inside
        // The origin is on or outside the sphere here, so a ray heading away from the centre
        // cannot enter it.
        if (b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        // A hit beyond the range leaves its distance in t, so t means something only when the
        // result is true.
        if (t > maxT) return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>
    /// Tests the cylindrical side first, then a sphere at each end, and keeps the nearest entry.
    /// For a segment from (0,0,0) to (0,2,0), r = 0.5 and a ray from (-3,1,0) along +X: qa = 4, qb
    /// = -12, qc = 35, h = 4, so tb = 2.5 and the normal is (-1,0,0).
    /// </summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var closest = ClosestOnSegment(a, b, o);
        if (Vector3.DistanceSquared(closest, o) < r * r) return false; // starts inside
        var ba = b - a;
        var oa = o - a;
        var baba = Vector3.Dot(ba, ba);
        var best = float.MaxValue;
        var bestNormal = Vector3.Zero;
        // A segment this short has no usable axis; the end spheres alone stand for it.
        if (baba > Epsilon)
        {
            var bard = Vector3.Dot(ba, d);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(d, oa);
            var oaoa = Vector3.Dot(oa, oa);
            var qa = baba - bard * bard;
            // qa shrinks to zero as the ray becomes parallel to the axis. Such a ray can enter
            // only through an end, and dividing by qa would blow up.
            if (qa > Epsilon * baba)
            {
                var qb = baba * rdoa - baoa * bard;
                var qc = baba * oaoa - baoa * baoa - r * r * baba;
                var h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    var tb = (-qb - MathF.Sqrt(h)) / qa;
                    // Position of the hit along the axis, scaled by baba: 0 is at a and baba is at
                    // b. Outside that range the point is on the endless cylinder but not on the
                    // capsule's side.
                    var y = baoa + tb * bard;
                    if (tb >= 0f && y >= 0f && y <= baba)
                    {
                        best = tb;
                        var p = o + d * tb;
                        bestNormal = Vector3.Normalize(p - (a + ba * (y / baba)));
                    }
                }
            }
        }
        // Whole spheres are enough: the half of each that lies within the capsule is reached only
        // after its outer surface, so the nearer hit wins.
        if (RaySphere(o, d, a, r, maxT, out var ta, out var na) && ta < best) { best = ta; bestNormal = na; }
        if (RaySphere(o, d, b, r, maxT, out var tb2, out var nb) && tb2 < best) { best = tb2; bestNormal = nb; }
        if (best > maxT) return false;
        t = best;
        normal = bestNormal;
        return true;
    }

    public static bool RayBox(in ShapeData s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        // A rotation keeps lengths, so the t found in box axes is also the world distance. Only
        // the normal has to be turned back.
        var lo = Vector3.Transform(o - s.Center, s.InverseRotation);
        var ld = Vector3.Transform(d, s.InverseRotation);
        if (!SlabLocal(lo, ld, s.HalfExtents, maxT, out t, out var local)) { normal = default; return false; }
        normal = Vector3.Transform(local, s.Rotation);
        return true;
    }

    // Slab test in the box's own axes; misses when the origin is inside the box.
    private static bool SlabLocal(Vector3 o, Vector3 d, Vector3 e, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        // tmin and tmax bound the stretch of the ray inside the slabs seen so far. With e =
        // (1,1,1), o = (-3,0.5,0) and d = +X, the X slab gives 2 to 4, the others are parallel and
        // contain the origin, so t = 2 with normal (-1,0,0).
        var tmin = float.NegativeInfinity;
        var tmax = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = Component(o, i);
            var di = Component(d, i);
            var ei = Component(e, i);
            // A ray parallel to this slab never crosses its planes: it is outside for good, or the
            // slab sets no limit. This also avoids dividing by zero.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -ei || oi > ei) return false;
                continue;
            }
            var inv = 1f / di;
            var t1 = (-ei - oi) * inv;
            var t2 = (ei - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The last slab to be entered decides the face. On a tie the lower axis keeps it, so
            // an exact edge hit between X and Y reports X.
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                // The normal faces against the direction of travel.
                sign = di > 0f ? -1f : 1f;
            }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0f || tmin > maxT) return false; // inside, behind or too far
        t = tmin;
        normal = Unit(axis) * sign;
        return true;
    }

    // A sphere swept against a box: the box grown by the radius has round edges and corners.
    private static bool RayRoundedBox(in ShapeData s, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var lo = Vector3.Transform(o - s.Center, s.InverseRotation);
        var ld = Vector3.Transform(d, s.InverseRotation);
        var e = s.HalfExtents;
        // Clamping gives the box point nearest to the sphere's centre, which makes the overlap
        // test exact at edges and corners too.
        var nearest = Vector3.Clamp(lo, -e, e);
        if (Vector3.DistanceSquared(nearest, lo) < r * r) return false; // starts overlapping
        if (!SlabLocal(lo, ld, e + new Vector3(r), maxT, out var ts, out var ns)) return false;
        var p = lo + ld * ts;
        // Counts the axes on which the entry point lies beyond the ungrown box. With e = (1,1,1)
        // and r = 0.5, (-1.5,0.2,0) counts one and is on a flat face, while (-1.5,1.3,0) counts
        // two and lies where the real surface is rounded. The small tolerance keeps points on the
        // border with the face.
        var outside = 0;
        for (var i = 0; i < 3; i++)
            if (MathF.Abs(Component(p, i)) > Component(e, i) + 1e-5f) outside++;
        if (outside <= 1)
        {
            t = ts;
            normal = Vector3.Transform(ns, s.Rotation);
            return true;
        }
        // Edge or corner region: the first of the twelve edge capsules that the ray meets.
        var best = float.MaxValue;
        var bestNormal = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            // The edges run along axis, while j and k are the two axes across it.
            var j = (axis + 1) % 3;
            var k = (axis + 2) % 3;
            for (var c = 0; c < 4; c++)
            {
                // The two bits of c choose the signs on j and k: 0 is (-,-), 1 is (+,-), 2 is
                // (-,+) and 3 is (+,+). That makes four edges for each axis, and the capsule ends
                // cover the corners.
                var offset = Unit(j) * (Component(e, j) * ((c & 1) == 0 ? -1f : 1f)) +
                             Unit(k) * (Component(e, k) * ((c & 2) == 0 ? -1f : 1f));
                var a = offset - Unit(axis) * Component(e, axis);
                var b = offset + Unit(axis) * Component(e, axis);
                if (RayCapsule(lo, ld, a, b, r, maxT, out var tc, out var nc) && tc < best)
                {
                    best = tc;
                    bestNormal = nc;
                }
            }
        }
        if (best > maxT) return false;
        t = best;
        normal = Vector3.Transform(bestNormal, s.Rotation);
        return true;
    }

    // Contact between two shapes: when they overlap or lie within `margin` of each other,
    // `normal` points from b towards a and `depth` is how far a must move along it to
    // separate (negative while they only lie within the margin).
    public static bool Contact(in ShapeData a, in ShapeData b, float margin, out Vector3 normal, out float depth) =>
        Contact(a, b, margin, out normal, out depth, out _);

    // `rounded` tells a contact with an edge, corner or curved surface from one with a flat face.
    public static bool Contact(in ShapeData a, in ShapeData b, float margin, out Vector3 normal, out float depth, out bool rounded)
    {
        rounded = true;
        if (a.Kind != ShapeKind.Box && b.Kind != ShapeKind.Box) return RoundRound(a, b, margin, out normal, out depth);
        if (a.Kind != ShapeKind.Box) return RoundBox(a, b, margin, out normal, out depth, out rounded);
        if (b.Kind != ShapeKind.Box)
        {
            // RoundBox wants the round shape first, so the arguments are swapped. Its normal then
            // points from a to b and must be flipped; the depth is the same either way.
            var hit = RoundBox(b, a, margin, out normal, out depth, out rounded);
            normal = -normal;
            return hit;
        }
        rounded = false;
        return BoxBox(a, b, margin, out normal, out depth);
    }

    private static bool RoundRound(in ShapeData a, in ShapeData b, float margin, out Vector3 normal, out float depth)
    {
        // Reduces both shapes to the nearest points of their segments. Radii of 0.5 each with
        // points 0.8 apart give depth 0.2; at 1.05 apart the depth is -0.05, which still counts
        // with a margin of 0.1.
        ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var p, out var q);
        var diff = p - q;
        var dist = diff.Length();
        depth = a.Radius + b.Radius - dist;
        if (depth < -margin) { normal = default; return false; }
        // Touching or crossing segments give no direction to divide out, so the line between the
        // centres is used instead.
        normal = dist > Epsilon ? diff / dist : FallbackNormal(a.Center - b.Center);
        return true;
    }

    private static bool RoundBox(in ShapeData round, in ShapeData box, float margin, out Vector3 normal, out float depth, out bool rounded)
    {
        rounded = false;
        var sa = Vector3.Transform(round.A - box.Center, box.InverseRotation);
        var sb = Vector3.Transform(round.B - box.Center, box.InverseRotation);
        var e = box.HalfExtents;
        // Alternate projections between the segment and the box close in on the nearest pair.
        var p = ClosestOnSegment(sa, sb, Vector3.Zero);
        var q = Vector3.Clamp(p, -e, e);
        // A sphere needs no rounds, since its segment is a single point. For a capsule it stops
        // once the point moves less than 0.00001, or after six rounds.
        for (var i = 0; i < 6 && sa != sb; i++)
        {
            var next = ClosestOnSegment(sa, sb, q);
            var nq = Vector3.Clamp(next, -e, e);
            var converged = Vector3.DistanceSquared(next, p) < 1e-10f;
            p = next;
            q = nq;
            if (converged) break;
        }
        var diff = p - q;
        var dist = diff.Length();
        if (dist > Epsilon)
        {
            // One axis beyond the box means the nearest point is on a face, two an edge, three a
            // corner.
            var clamped = 0;
            for (var i = 0; i < 3; i++)
                if (MathF.Abs(Component(p, i)) > Component(e, i)) clamped++;
            rounded = clamped >= 2;
            depth = round.Radius - dist;
            if (depth < -margin) { normal = default; return false; }
            normal = Vector3.Transform(diff / dist, box.Rotation);
            return true;
        }
        // The segment reaches into the box: leave through the nearest face.
        var bestAxis = 0;
        var bestPen = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            // Distance from the point to the nearer face on this axis. With e = (1,1,1), p =
            // (0.2,0.7,0) and radius 0.5 these are 0.8, 0.3 and 1, so the shape leaves along +Y by
            // 0.3 + 0.5 = 0.8.
            var pen = Component(e, i) - MathF.Abs(Component(p, i));
            if (pen < bestPen) { bestPen = pen; bestAxis = i; }
        }
        // A point exactly in the middle goes to the positive side, so the normal is never zero.
        var sign = Component(p, bestAxis) >= 0f ? 1f : -1f;
        normal = Vector3.Transform(Unit(bestAxis) * sign, box.Rotation);
        depth = bestPen + round.Radius;
        return true;
    }

    // Separating axes of two oriented boxes; the axis of least overlap separates them.
    private static bool BoxBox(in ShapeData a, in ShapeData b, float margin, out Vector3 normal, out float depth)
    {
        // Room for three face normals of each box and the nine cross products of their edges.
        Span<Vector3> axes = stackalloc Vector3[15];
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        axes[0] = new Vector3(ma.M11, ma.M12, ma.M13);
        axes[1] = new Vector3(ma.M21, ma.M22, ma.M23);
        axes[2] = new Vector3(ma.M31, ma.M32, ma.M33);
        axes[3] = new Vector3(mb.M11, mb.M12, mb.M13);
        axes[4] = new Vector3(mb.M21, mb.M22, mb.M23);
        axes[5] = new Vector3(mb.M31, mb.M32, mb.M33);
        var n = 6;
        for (var i = 0; i < 3; i++)
            for (var j = 3; j < 6; j++)
            {
                var c = Vector3.Cross(axes[i], axes[j]);
                var len = c.Length();
                // Nearly parallel edges give a cross product too short to normalize, and the face
                // normals already cover that case.
                if (len > 1e-4f) axes[n++] = c / len;
            }
        var between = a.Center - b.Center;
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        for (var i = 0; i < n; i++)
        {
            var axis = axes[i];
            // Half the width of each box as seen along the axis; the boxes overlap there when the
            // centres are closer than ra + rb.
            var ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(axes[0], axis)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(axes[1], axis)) +
                     a.HalfExtents.Z * MathF.Abs(Vector3.Dot(axes[2], axis));
            var rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(axes[3], axis)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(axes[4], axis)) +
                     b.HalfExtents.Z * MathF.Abs(Vector3.Dot(axes[5], axis));
            var dist = Vector3.Dot(between, axis);
            var overlap = ra + rb - MathF.Abs(dist);
            // One axis with a gap wider than the margin proves the boxes apart. normal and depth
            // may already hold values from earlier axes, so they count only when the result is
            // true.
            if (overlap < -margin) return false;
            // The strict comparison lets face normals, which come first, win ties against edge
            // axes. Unrotated boxes of half size 1 with centres 1.5 apart on X overlap by 0.5
            // there and by 2 on Y and Z, so X wins with depth 0.5.
            if (overlap < depth)
            {
                depth = overlap;
                normal = dist >= 0f ? axis : -axis;
            }
        }
        return true;
    }

    /// <summary>
    /// Projects p onto the line and clamps to the ends. For (0,0,0) to (4,0,0) and p = (1,2,0), t =
    /// 4 / 16 = 0.25, giving (1,0,0). A segment of almost no length yields a, which avoids dividing
    /// by zero.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = Vector3.Dot(ab, ab);
        if (len2 < Epsilon) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// s and t are the fractions along the first and second segment, each kept within 0 to 1.
    /// Segments shorter than about 0.001 are handled apart as points, since the general formulas
    /// divide by a and e.
    /// </summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // denom is near zero for parallel segments, where many pairs are equally near;
                // starting from s = 0 picks one of them.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t falls off an end it is fixed there, and s must be found again for that
                // end point, or the pair would no longer be the nearest.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// A yes or no test only, with no distance or normal. invDir holds 1 divided by each direction
    /// component. Since enter starts at 0, a ray that begins inside the box counts as meeting it,
    /// unlike in the shape casts.
    /// </summary>
    public static bool RayAabb(Vector3 o, Vector3 invDir, in Vector3 min, in Vector3 max, float maxT)
    {
        var t1 = (min - o) * invDir;
        var t2 = (max - o) * invDir;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        var enter = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        var exit = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, maxT));
        return enter <= exit;
    }

    /// <summary>
    /// Gives up on vectors shorter than about 0.001 and answers straight up, so callers get a unit
    /// vector even for shapes with the same centre.
    /// </summary>
    private static Vector3 FallbackNormal(Vector3 v) => v.LengthSquared() > Epsilon ? Vector3.Normalize(v) : Vector3.UnitY;

    /// <summary>
    /// Lets loops address axes by number: 0 is X, 1 is Y, and any other index reads Z.
    /// </summary>
    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static Vector3 Unit(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
