using System.Numerics;

namespace Bonebrew.Engine.Physics;

/// <summary>
/// Narrow-phase tests between world shapes: overlap, closest points, penetration, and the first
/// hit of rays and swept spheres and capsules. Every shape is a core (point, segment or box) grown
/// by a radius, so most tests reduce to a distance between cores. Directions passed in are unit
/// length. A cast that starts inside a shape does not report it.
/// </summary>
internal static class Geometry
{
    private const float Epsilon = 1e-6f;
    private const float CastTolerance = 1e-4f;
    private const int GoldenIterations = 22;
    private const int AdvanceIterations = 48;
    private static readonly float s_golden = (MathF.Sqrt(5f) - 1f) * 0.5f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < Epsilon)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2; returns their squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= Epsilon)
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
                var denom = (a * e) - (b * b);
                s = denom > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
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

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
        return Vector3.DistanceSquared(c1, c2);
    }

    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var local = box.ToBoxLocal(p);
        var h = box.HalfExtents;
        local = Vector3.Clamp(local, -h, h);
        return box.FromBoxLocal(local);
    }

    /// <summary>Whether segment a-b touches the box (slab test in the box's frame).</summary>
    public static bool SegmentTouchesBox(in WorldShape box, Vector3 a, Vector3 b)
    {
        var o = box.ToBoxLocal(a);
        var d = box.DirectionToBoxLocal(b - a);
        var h = box.HalfExtents;
        var tMin = 0f;
        var tMax = 1f;
        for (var i = 0; i < 3; i++)
        {
            var oi = Component(o, i);
            var di = Component(d, i);
            var hi = Component(h, i);
            if (MathF.Abs(di) < Epsilon)
            {
                if (MathF.Abs(oi) > hi)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Closest points of segment a-b and a box; returns their distance (0 when they touch).</summary>
    public static float SegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        if ((b - a).LengthSquared() < Epsilon)
        {
            onSegment = a;
            onBox = ClosestOnBox(box, a);
            return Vector3.Distance(a, onBox);
        }

        if (SegmentTouchesBox(box, a, b))
        {
            // Deepest point is not needed by callers: any point of the segment inside the box will do.
            onSegment = InsidePoint(box, a, b);
            onBox = onSegment;
            return 0f;
        }

        // PERF: the distance from a point of the segment to a convex box is convex along the
        // segment, so a golden-section search finds the closest pair without case analysis.
        float lo = 0f, hi = 1f;
        var x1 = hi - (s_golden * (hi - lo));
        var x2 = lo + (s_golden * (hi - lo));
        var f1 = PointBoxDistanceSquared(box, Vector3.Lerp(a, b, x1));
        var f2 = PointBoxDistanceSquared(box, Vector3.Lerp(a, b, x2));
        for (var i = 0; i < GoldenIterations; i++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (s_golden * (hi - lo));
                f1 = PointBoxDistanceSquared(box, Vector3.Lerp(a, b, x1));
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (s_golden * (hi - lo));
                f2 = PointBoxDistanceSquared(box, Vector3.Lerp(a, b, x2));
            }
        }

        var t = (lo + hi) * 0.5f;
        // The ends are candidates too: the search only brackets interior minima tightly.
        var best = PointBoxDistanceSquared(box, Vector3.Lerp(a, b, t));
        var fa = PointBoxDistanceSquared(box, a);
        var fb = PointBoxDistanceSquared(box, b);
        if (fa < best)
        {
            best = fa;
            t = 0f;
        }

        if (fb < best)
        {
            t = 1f;
        }

        onSegment = Vector3.Lerp(a, b, t);
        onBox = ClosestOnBox(box, onSegment);
        return Vector3.Distance(onSegment, onBox);
    }

    /// <summary>Distance between the cores of two shapes that are not both boxes, with the closest points.</summary>
    public static float CoreDistance(in WorldShape a, in WorldShape b, out Vector3 onA, out Vector3 onB)
    {
        if (b.IsBox)
        {
            return SegmentBox(b, a.A, a.B, out onA, out onB);
        }

        if (a.IsBox)
        {
            return SegmentBox(a, b.A, b.B, out onB, out onA);
        }

        return MathF.Sqrt(SegmentSegment(a.A, a.B, b.A, b.B, out onA, out onB));
    }

    /// <summary>Whether two shapes share any point.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.IsBox && b.IsBox)
        {
            return BoxBox(a, b, out _, out _);
        }

        if (a.IsBox || b.IsBox)
        {
            var round = a.IsBox ? b : a;
            var box = a.IsBox ? a : b;
            if (round.Kind == ShapeKind.Sphere)
            {
                return PointBoxDistanceSquared(box, round.A) <= round.Radius * round.Radius;
            }

            // PERF: a bounding-sphere test settles most far pairs before the segment search.
            var reach = box.HalfExtents.Length() + round.Radius;
            if (Vector3.DistanceSquared(ClosestOnSegment(box.A, round.A, round.B), box.A) > reach * reach)
            {
                return false;
            }

            return SegmentBox(box, round.A, round.B, out _, out _) <= round.Radius;
        }

        var r = a.Radius + b.Radius;
        return SegmentSegment(a.A, a.B, b.A, b.B, out _, out _) <= r * r;
    }

    /// <summary>
    /// How to separate two overlapping shapes: <paramref name="direction"/> (unit) moves
    /// <paramref name="a"/> out of <paramref name="b"/> by <paramref name="depth"/>. False when apart.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 direction, out float depth)
    {
        if (a.IsBox && b.IsBox)
        {
            return BoxBox(a, b, out direction, out depth);
        }

        if (a.IsBox)
        {
            var found = Penetration(b, a, out direction, out depth);
            direction = -direction;
            return found;
        }

        var d = CoreDistance(a, b, out var onA, out var onB);
        var reach = a.Radius + b.Radius;
        if (d > reach)
        {
            direction = Vector3.Zero;
            depth = 0f;
            return false;
        }

        if (d > Epsilon)
        {
            direction = (onA - onB) / d;
            depth = reach - d;
            return depth > 0f;
        }

        if (b.IsBox)
        {
            return SegmentInsideBox(a, b, out direction, out depth);
        }

        // Cores cross: push sideways from the other core, or up when they are parallel.
        var across = Vector3.Cross(a.B - a.A, b.B - b.A);
        if (across.LengthSquared() < Epsilon)
        {
            across = Vector3.Cross(b.B - b.A, MathX.Up);
        }

        direction = across.LengthSquared() < Epsilon ? MathX.Up : Vector3.Normalize(across);
        if (direction.Y < 0f)
        {
            direction = -direction;
        }

        depth = reach;
        return true;
    }

    /// <summary>First hit of a ray on a shape, from outside it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        if (s.IsBox)
        {
            if (PointBoxDistanceSquared(s, origin) <= 0f)
            {
                distance = 0f;
                normal = Vector3.Zero;
                return false;
            }

            return RayBox(s, s.HalfExtents, origin, direction, maxDistance, out distance, out normal);
        }

        return RayCapsule(origin, direction, s.A, s.B, s.Radius, maxDistance, out distance, out normal);
    }

    /// <summary>First contact of a sphere swept along a ray with a shape; the sphere must start clear of it.</summary>
    public static bool SphereCast(in WorldShape s, Vector3 origin, float radius, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (!s.IsBox)
        {
            var grown = s.Radius + radius;
            if (Vector3.DistanceSquared(ClosestOnSegment(origin, s.A, s.B), origin) <= grown * grown)
            {
                return false;
            }

            return RayCapsule(origin, direction, s.A, s.B, grown, maxDistance, out distance, out normal);
        }

        if (PointBoxDistanceSquared(s, origin) <= radius * radius)
        {
            return false;
        }

        // The swept sphere meets the box where the ray meets the box rounded by the radius: three
        // boxes each grown along one axis, and a capsule along each of the twelve edges.
        var best = float.PositiveInfinity;
        var h = s.HalfExtents;
        for (var i = 0; i < 3; i++)
        {
            var grown = h + (Unit(i) * radius);
            if (RayBox(s, grown, origin, direction, maxDistance, out var t, out var n) && t < best)
            {
                best = t;
                normal = n;
            }
        }

        for (var axis = 0; axis < 3; axis++)
        {
            var u = (axis + 1) % 3;
            var v = (axis + 2) % 3;
            for (var corner = 0; corner < 4; corner++)
            {
                var local = Vector3.Zero;
                SetComponent(ref local, u, (corner & 1) == 0 ? -Component(h, u) : Component(h, u));
                SetComponent(ref local, v, (corner & 2) == 0 ? -Component(h, v) : Component(h, v));
                SetComponent(ref local, axis, -Component(h, axis));
                var e0 = s.FromBoxLocal(local);
                SetComponent(ref local, axis, Component(h, axis));
                var e1 = s.FromBoxLocal(local);
                if (RayCapsule(origin, direction, e0, e1, radius, maxDistance, out var t, out var n) && t < best)
                {
                    best = t;
                    normal = n;
                }
            }
        }

        if (best > maxDistance)
        {
            return false;
        }

        distance = best;
        return true;
    }

    /// <summary>
    /// First contact of a capsule (segment a-b, radius) swept along a ray with a shape; the capsule
    /// must start clear of it. <paramref name="point"/> is the contact on the shape's surface.
    /// </summary>
    public static bool CapsuleCast(in WorldShape s, Vector3 a, Vector3 b, float radius, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, out Vector3 point)
    {
        point = Vector3.Zero;
        if (s.Kind == ShapeKind.Sphere)
        {
            // Moving the capsule onto the sphere is moving the sphere's centre backwards onto the capsule.
            var grown = s.Radius + radius;
            if (Vector3.DistanceSquared(ClosestOnSegment(s.A, a, b), s.A) <= grown * grown)
            {
                distance = 0f;
                normal = Vector3.Zero;
                return false;
            }

            if (!RayCapsule(s.A, -direction, a, b, grown, maxDistance, out distance, out normal))
            {
                return false;
            }

            normal = -normal;
            point = s.A + (normal * s.Radius);
            return true;
        }

        // Conservative advancement: the gap between the shapes is a safe distance to move, since
        // the capsule moves in a straight line and nothing turns.
        var moving = WorldShape.Capsule(a, b, radius);
        var travelled = 0f;
        for (var i = 0; i < AdvanceIterations; i++)
        {
            var gap = CoreDistance(moving, s, out var onMoving, out var onShape) - radius - s.Radius;
            if (gap <= CastTolerance)
            {
                if (i == 0)
                {
                    break;
                }

                var apart = onMoving - onShape;
                normal = apart.LengthSquared() > Epsilon ? Vector3.Normalize(apart) : -direction;
                point = onShape + (normal * s.Radius);
                distance = travelled;
                return true;
            }

            travelled += gap;
            if (travelled > maxDistance)
            {
                break;
            }

            moving = moving.Translated(direction * gap);
        }

        distance = 0f;
        normal = Vector3.Zero;
        return false;
    }

    public static float PointBoxDistanceSquared(in WorldShape box, Vector3 p)
    {
        var local = box.ToBoxLocal(p);
        var h = box.HalfExtents;
        var dx = MathF.Max(MathF.Abs(local.X) - h.X, 0f);
        var dy = MathF.Max(MathF.Abs(local.Y) - h.Y, 0f);
        var dz = MathF.Max(MathF.Abs(local.Z) - h.Z, 0f);
        return (dx * dx) + (dy * dy) + (dz * dz);
    }

    private static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = m.LengthSquared() - (radius * radius);
        distance = 0f;
        if (c > 0f && b > 0f)
        {
            return false;
        }

        var disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        distance = -b - MathF.Sqrt(disc);
        return distance >= 0f;
    }

    private static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        var best = float.PositiveInfinity;
        normal = Vector3.Zero;
        var ba = b - a;
        var baba = ba.LengthSquared();
        if (baba > Epsilon)
        {
            // The body: the infinite cylinder, kept where the hit lies between the ends.
            var oa = origin - a;
            var bard = Vector3.Dot(ba, direction);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(direction, oa);
            var k2 = baba - (bard * bard);
            var k1 = (baba * rdoa) - (baoa * bard);
            var k0 = (baba * oa.LengthSquared()) - (baoa * baoa) - (radius * radius * baba);
            var h = (k1 * k1) - (k2 * k0);
            if (k2 > Epsilon && h >= 0f)
            {
                var t = (-k1 - MathF.Sqrt(h)) / k2;
                var y = baoa + (t * bard);
                if (t >= 0f && y > 0f && y < baba)
                {
                    best = t;
                    var p = origin + (direction * t);
                    normal = Vector3.Normalize(p - (a + (ba * (y / baba))));
                }
            }
        }

        if (RaySphere(origin, direction, a, radius, out var ta) && ta < best)
        {
            best = ta;
            normal = Vector3.Normalize(origin + (direction * ta) - a);
        }

        if (baba > Epsilon && RaySphere(origin, direction, b, radius, out var tb) && tb < best)
        {
            best = tb;
            normal = Vector3.Normalize(origin + (direction * tb) - b);
        }

        distance = best;
        return best <= maxDistance;
    }

    /// <summary>Ray against the box's frame with the given half sizes, from outside.</summary>
    private static bool RayBox(in WorldShape box, Vector3 half, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = box.ToBoxLocal(origin);
        var d = box.DirectionToBoxLocal(direction);
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var hitAxis = -1;
        var hitSign = 0f;
        distance = 0f;
        normal = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            var oi = Component(o, i);
            var di = Component(d, i);
            var hi = Component(half, i);
            if (MathF.Abs(di) < Epsilon)
            {
                if (MathF.Abs(oi) > hi)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                hitAxis = i;
                hitSign = sign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        if (hitAxis < 0 || tMin < 0f || tMin > maxDistance)
        {
            return false;
        }

        distance = tMin;
        normal = box.BoxAxis(hitAxis) * hitSign;
        return true;
    }

    /// <summary>Box against box by separating axes; on overlap, the shallowest way to push a out of b.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 direction, out float depth)
    {
        var between = b.A - a.A;
        direction = Vector3.Zero;
        depth = float.PositiveInfinity;
        for (var i = 0; i < 15; i++)
        {
            Vector3 axis;
            var bias = 1f;
            if (i < 3)
            {
                axis = a.BoxAxis(i);
            }
            else if (i < 6)
            {
                axis = b.BoxAxis(i - 3);
            }
            else
            {
                axis = Vector3.Cross(a.BoxAxis((i - 6) / 3), b.BoxAxis((i - 6) % 3));
                var len2 = axis.LengthSquared();
                if (len2 < 1e-6f)
                {
                    continue;
                }

                axis /= MathF.Sqrt(len2);

                // Prefer face axes on near ties, so that resting boxes push straight out.
                bias = 1.05f;
            }

            var ra = Project(a, axis);
            var rb = Project(b, axis);
            var gap = Vector3.Dot(between, axis);
            var overlap = ra + rb - MathF.Abs(gap);
            if (overlap < 0f)
            {
                direction = Vector3.Zero;
                depth = 0f;
                return false;
            }

            if (overlap * bias < depth)
            {
                depth = overlap * bias;
                direction = gap > 0f ? -axis : axis;
            }
        }

        // Undo the bias on the winner, which only steered the choice.
        depth = MathF.Min(depth, Project(a, direction) + Project(b, direction) - MathF.Abs(Vector3.Dot(between, direction)));
        return true;
    }

    private static float Project(in WorldShape box, Vector3 axis) =>
        (box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))) +
        (box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))) +
        (box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis)));

    /// <summary>A core that reaches into a box leaves along the box axis with the least travel.</summary>
    private static bool SegmentInsideBox(in WorldShape round, in WorldShape box, out Vector3 direction, out float depth)
    {
        var la = box.ToBoxLocal(round.A);
        var lb = box.ToBoxLocal(round.B);
        var h = box.HalfExtents;
        depth = float.PositiveInfinity;
        direction = MathX.Up;
        for (var i = 0; i < 3; i++)
        {
            var lo = MathF.Min(Component(la, i), Component(lb, i)) - round.Radius;
            var hi = MathF.Max(Component(la, i), Component(lb, i)) + round.Radius;
            var hh = Component(h, i);
            var up = hh - lo;
            var down = hi + hh;
            if (up < depth)
            {
                depth = up;
                direction = box.BoxAxis(i);
            }

            if (down < depth)
            {
                depth = down;
                direction = -box.BoxAxis(i);
            }
        }

        return true;
    }

    private static Vector3 InsidePoint(in WorldShape box, Vector3 a, Vector3 b)
    {
        // The point of the segment nearest the box centre lies inside whenever the segment crosses the box's middle; otherwise fall back to the clamped end.
        var p = ClosestOnSegment(box.A, a, b);
        if (PointBoxDistanceSquared(box, p) <= 0f)
        {
            return p;
        }

        return PointBoxDistanceSquared(box, a) <= PointBoxDistanceSquared(box, b) ? a : b;
    }

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static void SetComponent(ref Vector3 v, int i, float value)
    {
        if (i == 0)
        {
            v.X = value;
        }
        else if (i == 1)
        {
            v.Y = value;
        }
        else
        {
            v.Z = value;
        }
    }

    private static Vector3 Unit(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
