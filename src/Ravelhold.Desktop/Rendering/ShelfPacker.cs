namespace Ravelhold.Desktop.Rendering;

/// <summary>
/// Places rectangles on a square page in rows ("shelves"): a rectangle goes at the end of the first shelf tall
/// enough with room left, else on a new shelf below. Textures arrive one by one as the game first draws them, so
/// the packer cannot sort them; shelves waste a little height and never move anything already placed.
/// </summary>
internal sealed class ShelfPacker(int size)
{
    private readonly List<(int Y, int Height, int UsedWidth)> _shelves = new(16);
    private int _nextShelfY;

    public int Size { get; } = size;

    /// <summary>The top-left corner for a <paramref name="width"/> × <paramref name="height"/> rectangle, or false when the page is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Size || height > Size) return false;
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // Only shelves that fit without wasting more than half their height: keeps tall shelves for tall art.
            if (s.Height >= height && s.Height <= height * 2 && Size - s.UsedWidth >= width
                && (best < 0 || s.Height < _shelves[best].Height)) best = i;
        }
        if (best < 0 && _nextShelfY + height <= Size)
        {
            _shelves.Add((_nextShelfY, height, 0));
            _nextShelfY += height;
            best = _shelves.Count - 1;
        }
        // The page's height is used up: any shelf with room will do, however much it wastes.
        for (int i = 0; best < 0 && i < _shelves.Count; i++)
            if (_shelves[i].Height >= height && Size - _shelves[i].UsedWidth >= width) best = i;
        if (best < 0) return false;
        var shelf = _shelves[best];
        x = shelf.UsedWidth;
        y = shelf.Y;
        _shelves[best] = shelf with { UsedWidth = shelf.UsedWidth + width };
        return true;
    }
}
