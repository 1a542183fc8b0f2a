using System.Numerics;

namespace Ravelhold.Platform.Rendering;

/// <summary>An axis-aligned rectangle; (X, Y) is its bottom-left corner in a y-up space.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge.</summary>
    public float XMax => X + Width;
    /// <summary>The top edge (y is up).</summary>
    public float YMax => Y + Height;
    /// <summary>The bottom-left corner.</summary>
    public Vector2 Min => new(X, Y);
    /// <summary>The top-right corner.</summary>
    public Vector2 Max => new(X + Width, Y + Height);
    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);
    /// <summary>The middle.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inclusive of the bottom-left edges, exclusive of the top-right, so neighbouring rects never both hit.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>The point at <paramref name="fraction"/> of the rect: (0, 0) the bottom left, (1, 1) the top right.</summary>
    public Vector2 PointAt(Vector2 fraction) => new(X + Width * fraction.X, Y + Height * fraction.Y);

    /// <summary>
    /// The rectangle from the bottom-left <paramref name="min"/> to the top-right <paramref name="max"/>.
    /// </summary>
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The whole unit square: a camera viewport that fills the screen.</summary>
    public static readonly RectF Unit = new(0, 0, 1, 1);
}
