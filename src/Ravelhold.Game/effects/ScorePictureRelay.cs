using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Effects;

/// <summary>
/// On a score pop-up: shows the picture chosen for the pop-up's own renderer on the child that the view clip moves.
/// The pop-up is placed where the kill was; clip tracks set positions outright, so only a child can rise.
/// </summary>
internal sealed class ScorePictureRelay : Component
{
    /// <summary>The value the view clip reports with its first mark; the relay acts whatever the value.</summary>
    public const int ShowMark = 1;

    /// <summary>The child the view clip moves, which shows the picture.</summary>
    public const int ShownChild = 0;

    private SpriteRenderer? _chosen, _shown;

    protected override void OnStart() => Cache();

    /// <summary>Called by the view clip as it starts.</summary>
    public void AnimeEvent_ScorePicture(int r_Val)
    {
        if (_shown == null) Cache();
        if (_chosen != null && _shown != null) _shown.Sprite = _chosen.Sprite;
    }

    private void Cache()
    {
        _chosen = SceneObject.GetComponent<SpriteRenderer>();
        _shown = SceneObject.Transform.ChildCount > ShownChild ? SceneObject.GetChild(ShownChild).GetComponent<SpriteRenderer>() : null;
    }
}
