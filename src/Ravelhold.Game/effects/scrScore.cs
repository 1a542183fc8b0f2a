using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Effects;

/// <summary>
/// One score pop-up: on request it plays its pop-up animation where it was put, and the animation reports its end.
/// It is never hidden or moved away; the animation makes the picture appear and vanish.
/// </summary>
internal sealed class scrScore : Component
{
    /// <summary>The pop-up animation's state.</summary>
    public const string ViewState = "ScoreView";

    /// <summary>The mark the pop-up animation reports at its end.</summary>
    public const int ViewEndMark = 1;

    /// <summary>A show was requested and has not begun yet.</summary>
    public bool m_InitFlag;

    /// <summary>The pop-up animation is playing.</summary>
    public bool m_PlayingFlag;

    public Animator? m_acScoreView;

    /// <summary>The picture the manager sets; found once so a request looks nothing up.</summary>
    [CloneSkip] private SpriteRenderer? _renderer;

    internal SpriteRenderer? Renderer => _renderer ??= GetComponent<SpriteRenderer>();

    protected override void OnStart()
    {
        m_InitFlag = false;
        m_PlayingFlag = false;
        m_acScoreView = GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        if (!m_InitFlag) return;
        m_InitFlag = false;
        m_PlayingFlag = true;
        m_acScoreView?.Play(ViewState, 0, 0f);
    }

    /// <summary>Called by the pop-up animation; 1 marks its end.</summary>
    public void AnimeEvent_View(int r_Val)
    {
        if (r_Val == ViewEndMark) m_PlayingFlag = false;
    }
}
