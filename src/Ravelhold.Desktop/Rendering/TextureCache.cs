using Raylib_cs;
using static Raylib_cs.Raylib;
using PTexture = Ravelhold.Platform.Rendering.Texture;

namespace Ravelhold.Desktop.Rendering;

/// <summary>Where an art texture lives on the GPU: a page texture and the texture's top-left corner on it.</summary>
internal readonly record struct TextureSlot(Texture2D Page, int X, int Y)
{
    public uint Id => Page.Id;
    public int PageWidth => Page.Width;
    public int PageHeight => Page.Height;
}

/// <summary>
/// GPU copies of the art's pixel buffers, made on first use and kept per texture object; a texture whose
/// <see cref="PTexture.Version"/> moved on is uploaded again. Art is packed onto shared atlas pages, because the
/// game draws hundreds of small sprites from many textures and every change of texture ends a batch: under
/// software GL each extra draw call costs tens of microseconds. Everything is unloaded on <see cref="Dispose"/>.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Side of an atlas page; art larger than a quarter of it gets a texture of its own.</summary>
    public const int PageSize = 2048;
    private const int MaxPacked = PageSize / 4;
    // Each packed texture is surrounded by a copy of its own edge pixels, so filtering at its border never
    // reaches into a neighbour on the page.
    private const int Gutter = 1;

    private sealed class Entry
    {
        public TextureSlot Slot;
        public int Version;
        public bool Packed;
    }

    private sealed class Page(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public readonly ShelfPacker Packer = new(PageSize);
    }

    private readonly Dictionary<PTexture, Entry> _entries = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<Page> _pages = new(4);
    private readonly List<Texture2D> _own = new(8);
    private Texture2D _softDot;
    private bool _hasSoftDot;

    public int Count => _entries.Count;

    /// <summary>Atlas pages made so far.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Uploads made so far (first uploads and re-uploads), for tests of the caching.</summary>
    public int UploadCount { get; private set; }

    public TextureSlot Get(PTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                Write(entry, texture);
                entry.Version = texture.Version;
            }
            return entry.Slot;
        }
        entry = new Entry { Version = texture.Version };
        if (texture.Width <= MaxPacked && texture.Height <= MaxPacked && TryPack(texture.Width + 2 * Gutter, texture.Height + 2 * Gutter, out var page, out int x, out int y))
        {
            entry.Slot = new TextureSlot(page, x + Gutter, y + Gutter);
            entry.Packed = true;
        }
        else
        {
            var own = NewTexture(texture.Width, texture.Height);
            _own.Add(own);
            entry.Slot = new TextureSlot(own, 0, 0);
        }
        Write(entry, texture);
        _entries.Add(texture, entry);
        return entry.Slot;
    }

    private bool TryPack(int width, int height, out Texture2D page, out int x, out int y)
    {
        // Earlier pages first: a small texture may still fit in a gap there.
        for (int i = 0; i < _pages.Count; i++)
        {
            if (_pages[i].Packer.TryPlace(width, height, out x, out y))
            {
                page = _pages[i].Texture;
                return true;
            }
        }
        var fresh = new Page(NewTexture(PageSize, PageSize));
        _pages.Add(fresh);
        page = fresh.Texture;
        return fresh.Packer.TryPlace(width, height, out x, out y);
    }

    private void Write(Entry entry, PTexture texture)
    {
        var pixels = PrepareForFiltering(texture.Pixels, texture.Width, texture.Height);
        var slot = entry.Slot;
        if (entry.Packed)
        {
            int w = texture.Width + 2 * Gutter, h = texture.Height + 2 * Gutter;
            UpdateTextureRec(slot.Page, new Rectangle(slot.X - Gutter, slot.Y - Gutter, w, h), WithGutter(pixels, texture.Width, texture.Height));
        }
        else UpdateTexture(slot.Page, pixels);
        UploadCount++;
    }

    /// <summary>The pixels framed by a one-pixel copy of their own edge.</summary>
    internal static byte[] WithGutter(byte[] pixels, int width, int height)
    {
        int w = width + 2, h = height + 2;
        var result = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - 1, 0, height - 1);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Clamp(x - 1, 0, width - 1);
                Buffer.BlockCopy(pixels, (sy * width + sx) * 4, result, (y * w + x) * 4, 4);
            }
        }
        return result;
    }

    /// <summary>A white dot fading out to its rim: what a particle without a sprite looks like.</summary>
    public Texture2D SoftDot
    {
        get
        {
            if (_hasSoftDot) return _softDot;
            const int size = 32;
            var pixels = new byte[size * size * 4];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    // Solid core, soft rim: reads as a spark when small and as smoke when large.
                    float a = Math.Clamp((1f - d) / 0.5f, 0f, 1f);
                    a = a * a * (3f - 2f * a);
                    int i = (y * size + x) * 4;
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                    pixels[i + 3] = (byte)(a * 255f + 0.5f);
                }
            _softDot = NewTexture(size, size);
            UpdateTexture(_softDot, PrepareForFiltering(pixels, size, size));
            _hasSoftDot = true;
            return _softDot;
        }
    }

    private static Texture2D NewTexture(int width, int height)
    {
        var image = GenImageColor(width, height, Color.Blank);
        var gpu = LoadTextureFromImage(image);
        UnloadImage(image);
        // Art is drawn scaled (and the world is scaled to the window), so filter; clamp so edges do not wrap round.
        SetTextureFilter(gpu, TextureFilter.Bilinear);
        SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>
    /// A copy of the pixels in which every fully transparent texel next to a visible one takes its neighbours'
    /// colour (alpha stays 0). Bilinear filtering blends a visible texel with its transparent neighbour; if that
    /// neighbour is transparent black the edge of every sprite turns dark.
    /// </summary>
    internal static byte[] PrepareForFiltering(byte[] pixels, int width, int height)
    {
        var result = (byte[])pixels.Clone();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                if (pixels[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int oy = -1; oy <= 1; oy++)
                {
                    int ny = y + oy;
                    if ((uint)ny >= (uint)height) continue;
                    for (int ox = -1; ox <= 1; ox++)
                    {
                        int nx = x + ox;
                        if ((uint)nx >= (uint)width || (ox == 0 && oy == 0)) continue;
                        int j = (ny * width + nx) * 4;
                        if (pixels[j + 3] == 0) continue;
                        r += pixels[j]; g += pixels[j + 1]; b += pixels[j + 2]; n++;
                    }
                }
                if (n == 0) continue;
                result[i] = (byte)(r / n);
                result[i + 1] = (byte)(g / n);
                result[i + 2] = (byte)(b / n);
            }
        return result;
    }

    public void Dispose()
    {
        foreach (var page in _pages) UnloadTexture(page.Texture);
        foreach (var own in _own) UnloadTexture(own);
        _pages.Clear();
        _own.Clear();
        _entries.Clear();
        if (_hasSoftDot) UnloadTexture(_softDot);
        _hasSoftDot = false;
    }
}
