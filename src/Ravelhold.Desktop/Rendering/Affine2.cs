using System.Numerics;

namespace Ravelhold.Desktop.Rendering;

/// <summary>
/// A 2D affine map p' = (M11·x + M21·y + Tx, M12·x + M22·y + Ty): the xy part of a scene transform, or the map from
/// world units to render-target pixels. Keeping the full matrix (not position, angle and scale) lets mirrored,
/// rotated and skewed parents draw exactly as the model places them.
/// </summary>
internal readonly struct Affine2(float m11, float m12, float m21, float m22, float tx, float ty)
{
    public readonly float M11 = m11, M12 = m12, M21 = m21, M22 = m22, Tx = tx, Ty = ty;

    public static Affine2 Identity => new(1f, 0f, 0f, 1f, 0f, 0f);

    /// <summary>The xy part of a row-vector 4×4 transform (what <c>Transform.LocalToWorld</c> holds).</summary>
    public static Affine2 FromMatrix(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    public Vector2 Apply(float x, float y) => new(M11 * x + M21 * y + Tx, M12 * x + M22 * y + Ty);

    public Vector2 Apply(Vector2 p) => Apply(p.X, p.Y);

    public Vector2 ApplyVector(float x, float y) => new(M11 * x + M21 * y, M12 * x + M22 * y);

    /// <summary>Negative when the map mirrors (the winding of a quad turns over).</summary>
    public float Determinant => M11 * M22 - M12 * M21;

    /// <summary>First <paramref name="first"/>, then <paramref name="second"/>.</summary>
    public static Affine2 Then(in Affine2 first, in Affine2 second) => new(
        first.M11 * second.M11 + first.M12 * second.M21,
        first.M11 * second.M12 + first.M12 * second.M22,
        first.M21 * second.M11 + first.M22 * second.M21,
        first.M21 * second.M12 + first.M22 * second.M22,
        first.Tx * second.M11 + first.Ty * second.M21 + second.Tx,
        first.Tx * second.M12 + first.Ty * second.M22 + second.Ty);
}
