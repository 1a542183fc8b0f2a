using System.Numerics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Physics;

/// <summary>A collider's shape in world space: a circle, or a convex polygon with counter-clockwise vertices.</summary>
internal sealed class WorldShape
{
    public const int MaxVertices = 8;

    public bool IsCircle;
    public Vector2 Center;
    public float Radius;
    public readonly Vector2[] V = new Vector2[MaxVertices];
    public readonly Vector2[] N = new Vector2[MaxVertices];
    public int Count;
    public Vector2 Min, Max;

    public void SetCircle(Vector2 center, float radius)
    {
        IsCircle = true;
        Center = center;
        Radius = radius;
        Count = 0;
        Min = center - new Vector2(radius);
        Max = center + new Vector2(radius);
    }

    /// <summary>Maps local counter-clockwise points into the world; a mirroring map reverses them to keep the winding.</summary>
    public void SetPolygon(ReadOnlySpan<Vector2> local, in Affine2 map)
    {
        IsCircle = false;
        Radius = 0;
        int n = local.Length;
        Count = n;
        bool mirrored = map.Determinant < 0;
        var sum = Vector2.Zero;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var w = map.Apply(local[mirrored ? n - 1 - i : i]);
            V[i] = w;
            sum += w;
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
        Min = min;
        Max = max;
        Center = sum / n;
        float area2 = 0;
        for (int i = 0; i < n; i++)
        {
            var a = V[i];
            var b = V[(i + 1) % n];
            area2 += a.X * b.Y - b.X * a.Y;
        }
        if (MathF.Abs(area2) < 1e-12f)
        {
            // A shape squashed to nothing (zero size or scale) is a point, not a shape that contains everything.
            SetCircle(Center, 0f);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var e = V[(i + 1) % n] - V[i];
            var normal = new Vector2(e.Y, -e.X);
            float len = normal.Length();
            N[i] = len > 1e-12f ? normal / len : Vector2.Zero;
        }
    }
}

/// <summary>Overlap, sweep, containment and closest-point tests on <see cref="WorldShape"/>s; allocation free.</summary>
internal static class ShapeMath
{
    public static bool Contains(WorldShape s, Vector2 p)
    {
        if (s.IsCircle) return Vector2.DistanceSquared(p, s.Center) <= s.Radius * s.Radius;
        for (int i = 0; i < s.Count; i++)
            if (Vector2.Dot(s.N[i], p - s.V[i]) > 1e-6f) return false;
        return true;
    }

    public static Vector2 ClosestPoint(WorldShape s, Vector2 p)
    {
        if (Contains(s, p)) return p;
        if (s.IsCircle)
        {
            var d = p - s.Center;
            float len = d.Length();
            return len < 1e-12f ? s.Center : s.Center + d * (s.Radius / len);
        }
        var best = s.V[0];
        float bestD = float.MaxValue;
        for (int i = 0; i < s.Count; i++)
        {
            var q = ClosestOnSegment(s.V[i], s.V[(i + 1) % s.Count], p);
            float d = Vector2.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>
    /// Whether <paramref name="a"/>, moved back by <paramref name="motion"/> and carried forward along it to where it is
    /// now, touched <paramref name="b"/> anywhere on the way. A zero motion is a plain overlap test. Shapes that only
    /// touch along an edge do not overlap.
    /// </summary>
    public static bool SweptOverlap(WorldShape a, Vector2 motion, WorldShape b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius;
            return DistanceSquaredPointSegment(b.Center, a.Center - motion, a.Center) < r * r;
        }
        if (a.IsCircle)
            return SegmentPolygonDistance(a.Center - motion, a.Center, b) < a.Radius;
        if (b.IsCircle)
            // Seen from a, the circle travels the other way: from its centre to centre + motion.
            return SegmentPolygonDistance(b.Center, b.Center + motion, a) < b.Radius;

        // Two convex polygons: the swept hull of a has a's edge normals plus the normal of the motion.
        for (int i = 0; i < a.Count; i++)
            if (Separated(a, motion, b, a.N[i])) return false;
        for (int i = 0; i < b.Count; i++)
            if (Separated(a, motion, b, b.N[i])) return false;
        if (motion.LengthSquared() > 1e-12f)
        {
            var perp = Vector2.Normalize(new Vector2(-motion.Y, motion.X));
            if (Separated(a, motion, b, perp)) return false;
        }
        return true;
    }

    private static bool Separated(WorldShape a, Vector2 motion, WorldShape b, Vector2 axis)
    {
        if (axis == Vector2.Zero) return false;
        Project(a, axis, out float aMin, out float aMax);
        Project(b, axis, out float bMin, out float bMax);
        float back = -Vector2.Dot(motion, axis); // the start pose lies at −motion
        aMin += MathF.Min(0, back);
        aMax += MathF.Max(0, back);
        const float eps = 1e-6f;
        return aMax <= bMin + eps || bMax <= aMin + eps;
    }

    private static void Project(WorldShape s, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        for (int i = 0; i < s.Count; i++)
        {
            float d = Vector2.Dot(s.V[i], axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }

    /// <summary>Distance from segment p0–p1 to a convex polygon; 0 when they meet.</summary>
    public static float SegmentPolygonDistance(Vector2 p0, Vector2 p1, WorldShape poly)
    {
        if (Contains(poly, p0) || Contains(poly, p1)) return 0f;
        float best = float.MaxValue;
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            var v0 = poly.V[i];
            var v1 = poly.V[(i + 1) % n];
            if (SegmentsIntersect(p0, p1, v0, v1)) return 0f;
            best = MathF.Min(best, DistanceSquaredPointSegment(v0, p0, p1));
            best = MathF.Min(best, DistanceSquaredPointSegment(p0, v0, v1));
            best = MathF.Min(best, DistanceSquaredPointSegment(p1, v0, v1));
        }
        return MathF.Sqrt(best);
    }

    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-20f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static float DistanceSquaredPointSegment(Vector2 p, Vector2 a, Vector2 b) =>
        Vector2.DistanceSquared(p, ClosestOnSegment(a, b, p));

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool SegmentsIntersect(Vector2 p0, Vector2 p1, Vector2 q0, Vector2 q1)
    {
        var r = p1 - p0;
        var s = q1 - q0;
        float denom = Cross(r, s);
        if (MathF.Abs(denom) < 1e-12f) return false; // parallel: the endpoint distances cover it
        var qp = q0 - p0;
        float t = Cross(qp, s) / denom;
        float u = Cross(qp, r) / denom;
        return t >= 0 && t <= 1 && u >= 0 && u <= 1;
    }
}
