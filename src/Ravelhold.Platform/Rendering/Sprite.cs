using System.Numerics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Rendering;

/// <summary>An RGBA8 pixel buffer drawn by the game's own art code; the desktop uploads it once and caches it.</summary>
public sealed class Texture : ISharedAsset
{
    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(pixels));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from the top, 4 bytes a pixel (R, G, B, A).</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped when the pixels change so the desktop re-uploads.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}

/// <summary>A region of a texture with a pivot, and how many pixels make one world unit.</summary>
public sealed class Sprite : ISharedAsset
{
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

    public string Name { get; }
    public Texture Texture { get; }

    /// <summary>Pixel rectangle in the texture, from its top-left corner.</summary>
    public RectI Region { get; }

    /// <summary>Pivot as a fraction of the region, (0, 0) the bottom left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    public override string ToString() => Name;
}

public readonly record struct RectI(int X, int Y, int Width, int Height);
