using System.Numerics;

namespace Ravelhold.Platform.Scene;

/// <summary>
/// A 2D affine map p' = (M11·x + M21·y + Tx, M12·x + M22·y + Ty): the xy part of a transform's row-vector matrix,
/// as physics and drawing need it. Keeping the whole matrix (not position, angle and scale) keeps mirrored, rotated and
/// skewed parents exact.
/// </summary>
public readonly struct Affine2(float m11, float m12, float m21, float m22, float tx, float ty)
{
    /// <summary>
    /// The linear part (M11, M12: where the x axis goes; M21, M22: the y axis) and the translation (Tx, Ty).
    /// </summary>
    public readonly float M11 = m11, M12 = m12, M21 = m21, M22 = m22, Tx = tx, Ty = ty;

    /// <summary>The map that leaves every point where it is.</summary>
    public static Affine2 Identity => new(1f, 0f, 0f, 1f, 0f, 0f);

    /// <summary>The xy part of a row-vector 4×4 transform (what <see cref="Transform.LocalToWorld"/> holds).</summary>
    public static Affine2 FromMatrix(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>Where the point (<paramref name="x"/>, <paramref name="y"/>) goes.</summary>
    public Vector2 Apply(float x, float y) => new(M11 * x + M21 * y + Tx, M12 * x + M22 * y + Ty);

    /// <summary>Where <paramref name="p"/> goes.</summary>
    public Vector2 Apply(Vector2 p) => Apply(p.X, p.Y);

    /// <summary>A direction or offset: the linear part only.</summary>
    public Vector2 ApplyVector(float x, float y) => new(M11 * x + M21 * y, M12 * x + M22 * y);

    /// <summary>Where the origin goes.</summary>
    public Vector2 Origin => new(Tx, Ty);

    /// <summary>The angle of the mapped x axis in radians (0 for a degenerate map).</summary>
    public float Angle => M11 * M11 + M12 * M12 < 1e-20f ? 0f : MathF.Atan2(M12, M11);

    /// <summary>Negative when the map mirrors (the winding of a polygon turns over).</summary>
    public float Determinant => M11 * M22 - M12 * M21;

    /// <summary>The larger of the two axis scales: what a circle's radius is multiplied by.</summary>
    public float MaxScale => MathF.Max(MathF.Sqrt(M11 * M11 + M12 * M12), MathF.Sqrt(M21 * M21 + M22 * M22));

    /// <summary>Maps points into the frame of a rigid pose at <paramref name="origin"/> turned by <paramref name="angle"/>.</summary>
    public static Affine2 InversePose(Vector2 origin, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        // R(-angle) · (p - origin)
        return new Affine2(c, -s, s, c, -(c * origin.X + s * origin.Y), s * origin.X - c * origin.Y);
    }

    /// <summary>First <paramref name="first"/>, then <paramref name="second"/>.</summary>
    public static Affine2 Then(in Affine2 first, in Affine2 second) => new(
        first.M11 * second.M11 + first.M12 * second.M21,
        first.M11 * second.M12 + first.M12 * second.M22,
        first.M21 * second.M11 + first.M22 * second.M21,
        first.M21 * second.M12 + first.M22 * second.M22,
        first.Tx * second.M11 + first.Ty * second.M21 + second.Tx,
        first.Tx * second.M12 + first.Ty * second.M22 + second.Ty);

    /// <summary>Every entry within <paramref name="eps"/> of <paramref name="o"/>'s.</summary>
    public bool ApproxEquals(in Affine2 o, float eps = 1e-4f) =>
        MathF.Abs(M11 - o.M11) < eps && MathF.Abs(M12 - o.M12) < eps && MathF.Abs(M21 - o.M21) < eps &&
        MathF.Abs(M22 - o.M22) < eps && MathF.Abs(Tx - o.Tx) < eps && MathF.Abs(Ty - o.Ty) < eps;
}
