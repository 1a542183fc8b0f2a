using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Ending;

/// <summary>
/// The message shown when the last stage is cleared. It only carries two flags for the frame loop and turns the
/// end of its slide animation ("Move") into one of them.
/// </summary>
internal sealed class scrLastClearMessage : Component
{
    /// <summary>The message's slide, and the mark it reports on arrival.</summary>
    public const string MoveState = "Move";
    public const int ArrivedMark = 1;

    /// <summary>The message's slide animation has ended.</summary>
    public bool m_EndFlag;

    /// <summary>The message's slide is still to be started.</summary>
    public bool m_InitFlag;

    protected override void OnStart()
    {
        m_EndFlag = false;
        m_InitFlag = false;
    }

    /// <summary>Called by the slide animation when the message has arrived; only 1 is acted on.</summary>
    public void AnimeEvent_Move(int r_Val)
    {
        if (r_Val == ArrivedMark) m_EndFlag = true;
    }
}
