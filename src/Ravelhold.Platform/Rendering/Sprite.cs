using System.Numerics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Rendering;

/// <summary>An RGBA8 pixel buffer drawn by the game's own art code; the desktop uploads it once and caches it.</summary>
public sealed class Texture : ISharedAsset
{
    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> pixels, both positive.</summary>
    /// <param name="name">For the desktop's cache and for logs.</param>
    /// <param name="width">Pixels across.</param>
    /// <param name="height">Pixels down.</param>
    /// <param name="pixels">
    /// Taken as it is, not copied: in the layout of <see cref="Pixels"/>, exactly width × height × 4 bytes; null makes
    /// a clear texture.
    /// </param>
    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(pixels));
    }

    /// <summary>For the desktop's cache and for logs.</summary>
    public string Name { get; }
    /// <summary>Pixels across.</summary>
    public int Width { get; }
    /// <summary>Pixels down.</summary>
    public int Height { get; }

    /// <summary>Rows from the top, 4 bytes a pixel (R, G, B, A).</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped when the pixels change so the desktop re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Call after writing to <see cref="Pixels"/>, so the desktop uploads them again.</summary>
    public void MarkChanged() => Version++;
}

/// <summary>A region of a texture with a pivot, and how many pixels make one world unit.</summary>
public sealed class Sprite : ISharedAsset
{
    /// <summary>
    /// The <paramref name="region"/> of <paramref name="texture"/> (pixels from its top-left corner).
    /// </summary>
    /// <param name="name">For clips, logs and the desktop's cache.</param>
    /// <param name="texture">The pixels.</param>
    /// <param name="region">The pixel rectangle used, from the texture's top-left corner.</param>
    /// <param name="pivot">
    /// The point placed at the object's position, as a fraction of the region from its bottom left.
    /// </param>
    /// <param name="pixelsPerUnit">How many of the region's pixels make one world unit.</param>
    public Sprite(string name, Texture texture, RectI region, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Region = region;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public Sprite(string name, Texture texture, float pixelsPerUnit = 100f)
        : this(name, texture, new RectI(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit) { }

    /// <summary>For clips, logs and the desktop's cache.</summary>
    public string Name { get; }
    /// <summary>The texture whose <see cref="Region"/> is drawn.</summary>
    public Texture Texture { get; }

    /// <summary>Pixel rectangle in the texture, from its top-left corner.</summary>
    public RectI Region { get; }

    /// <summary>Pivot as a fraction of the region, (0, 0) the bottom left.</summary>
    public Vector2 Pivot { get; }
    /// <summary>How many of the region's pixels make one world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    /// <summary>The sprite's <see cref="Name"/>.</summary>
    public override string ToString() => Name;
}

/// <summary>A rectangle of whole pixels in a texture; (X, Y) is its top-left corner, rows counting down.</summary>
/// <param name="X">Left edge, in pixels from the texture's left.</param>
/// <param name="Y">Top edge, in pixels from the texture's top.</param>
/// <param name="Width">Pixels across.</param>
/// <param name="Height">Pixels down.</param>
public readonly record struct RectI(int X, int Y, int Width, int Height);
