using System.Collections.Concurrent;
using System.Numerics;
using Ravelhold.Platform.Rendering;

namespace Ravelhold.Content.Art;

/// <summary>
/// Draws each picture once and hands out the same <see cref="Texture"/> and <see cref="Sprite"/> afterwards, so
/// clones share the art (both are shared assets) and the desktop uploads each texture once.
/// </summary>
public sealed class ArtLibrary
{
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public int TextureCount => _textures.Count;

    public bool Contains(string name) => _textures.ContainsKey(name);

    private readonly List<string> _drawnOnDemand = new();

    /// <summary>
    /// The pictures drawn one at a time when first asked for, not by <see cref="DrawAll"/>: each such picture is
    /// drawn on the asking thread, and at start-up that thread is the one the first frame waits for.
    /// </summary>
    public IReadOnlyList<string> DrawnOnDemand => _drawnOnDemand;

    /// <summary>The texture of that name, drawing it with <paramref name="draw"/> the first time.</summary>
    public Texture Texture(string name, int width, int height, Action<Painter> draw)
    {
        if (_textures.TryGetValue(name, out var texture)) return texture;
        _drawnOnDemand.Add(name);
        using var painter = new Painter(width, height);
        draw(painter);
        texture = painter.ToTexture(name);
        _textures.Add(name, texture);
        return texture;
    }

    /// <summary>A sprite over the whole picture of that name, drawing it the first time.</summary>
    /// <param name="pivot">As a fraction of the picture, (0, 0) the bottom left.</param>
    public Sprite Sprite(string name, int width, int height, Vector2 pivot, float pixelsPerUnit, Action<Painter> draw)
    {
        if (_sprites.TryGetValue(name, out var sprite)) return sprite;
        var texture = Texture(name, width, height, draw);
        sprite = new Sprite(name, texture, new RectI(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit);
        _sprites.Add(name, sprite);
        return sprite;
    }

    public IEnumerable<Texture> Textures => _textures.Values;

    /// <summary>
    /// Draws every picture not drawn yet, side by side on the thread pool (each painter is independent), so
    /// start-up waits for the slowest picture rather than the sum. Call from one thread; afterwards
    /// <see cref="Texture"/> and <see cref="Sprite"/> hand out the results without drawing.
    /// </summary>
    /// <remarks>
    /// The largest pictures start first and each thread takes one picture at a time: handed out in list order and in
    /// ranges, the big backdrops at the end of the list began last, behind a thread's run of small ones, and start-up
    /// waited 0.4 s for a job that takes 0.16 s.
    /// </remarks>
    public void DrawAll(IReadOnlyList<ArtRequest> requests)
    {
        var todo = new List<ArtRequest>(requests.Count);
        foreach (var r in requests)
            if (!_textures.ContainsKey(r.Name) && !todo.Exists(t => t.Name == r.Name)) todo.Add(r);
        var made = new Texture[todo.Count];
        var largestFirst = new int[todo.Count];
        for (int i = 0; i < largestFirst.Length; i++) largestFirst[i] = i;
        Array.Sort(largestFirst, (a, b) => ((long)todo[b].Width * todo[b].Height).CompareTo((long)todo[a].Width * todo[a].Height));
        var oneAtATime = Partitioner.Create(largestFirst, EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(oneAtATime, i =>
        {
            using var painter = new Painter(todo[i].Width, todo[i].Height);
            todo[i].Draw(painter);
            made[i] = painter.ToTexture(todo[i].Name);
        });
        for (int i = 0; i < made.Length; i++) _textures.Add(todo[i].Name, made[i]);
    }
}

/// <summary>A picture to draw: its name, size in pixels and the code that paints it.</summary>
public readonly record struct ArtRequest(string Name, int Width, int Height, Action<Painter> Draw);
