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

    // Both flags start clear when the message is made. Its start hook clears nothing: the message's object first
    // comes up with the in-game screen in the frame of the first stage set-up, which has just asked for the slide
    // (m_InitFlag), and a start hook that cleared the request then would leave a run whose first stage is the last
    // waiting for a message that never comes, with no way on.

    /// <summary>The message's slide animation has ended.</summary>
    public bool m_EndFlag;

    /// <summary>The message's slide is still to be started.</summary>
    public bool m_InitFlag;

    /// <summary>Called by the slide animation when the message has arrived; only 1 is acted on.</summary>
    public void AnimeEvent_Move(int r_Val)
    {
        if (r_Val == ArrivedMark) m_EndFlag = true;
    }
}
