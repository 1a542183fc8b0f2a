using Raylib_cs;
using static Raylib_cs.Raylib;
using PTexture = Ravelhold.Platform.Rendering.Texture;

namespace Ravelhold.Desktop.Rendering;

/// <summary>
/// GPU copies of the art's pixel buffers, made on first use and kept per texture object; a texture whose
/// <see cref="PTexture.Version"/> moved on is uploaded again. All are unloaded on <see cref="Dispose"/>.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
    }

    private readonly Dictionary<PTexture, Entry> _entries = new(64, ReferenceEqualityComparer.Instance);
    private Texture2D _softDot;
    private bool _hasSoftDot;

    public int Count => _entries.Count;

    /// <summary>Uploads made so far (first uploads and re-uploads), for tests of the caching.</summary>
    public int UploadCount { get; private set; }

    public Texture2D Get(PTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                UpdateTexture(entry.Gpu, PrepareForFiltering(texture.Pixels, texture.Width, texture.Height));
                entry.Version = texture.Version;
                UploadCount++;
            }
            return entry.Gpu;
        }
        entry = new Entry { Gpu = Upload(texture.Pixels, texture.Width, texture.Height), Version = texture.Version };
        _entries.Add(texture, entry);
        UploadCount++;
        return entry.Gpu;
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
            _softDot = Upload(pixels, size, size);
            _hasSoftDot = true;
            return _softDot;
        }
    }

    private static Texture2D Upload(byte[] pixels, int width, int height)
    {
        var image = GenImageColor(width, height, Color.Blank);
        var gpu = LoadTextureFromImage(image);
        UnloadImage(image);
        UpdateTexture(gpu, PrepareForFiltering(pixels, width, height));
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
        foreach (var entry in _entries.Values) UnloadTexture(entry.Gpu);
        _entries.Clear();
        if (_hasSoftDot) UnloadTexture(_softDot);
        _hasSoftDot = false;
    }
}
