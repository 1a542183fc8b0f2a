using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Effects;

/// <summary>
/// On the item box: paints on the crate the stencil of the gun whose magazines it carries, so a player sees what a
/// falling box holds. It follows the box's item; the box starts above the view, so a frame's delay never shows.
/// </summary>
internal sealed class ItemBoxMarking : Component
{
    /// <summary>scene: the stencil of each gun slot (none for a slot without one).</summary>
    public Sprite?[] Stencils = [];

    /// <summary>scene: the renderer on the crate's face that shows the stencil.</summary>
    public SpriteRenderer? Marking;

    [CloneSkip] private scrItemBox? _box;
    [CloneSkip] private int _shown = -1;

    protected override void OnStart()
    {
        _box = GetComponent<scrItemBox>();
        Show();
    }

    protected override void OnFrame()
    {
        if (_box != null && _box.m_ItemType != _shown) Show();
    }

    private void Show()
    {
        if (_box == null || Marking == null) return;
        _shown = _box.m_ItemType;
        Marking.Sprite = (uint)_shown < (uint)Stencils.Length ? Stencils[_shown] : null;
    }
}
