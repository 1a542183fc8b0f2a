namespace Ravelhold.Desktop.Window;

public enum PauseDecision { None, Pause, Resume, Quit }

/// <summary>
/// When the window pauses or resumes the game by itself: a live game pauses when the window loses the focus it
/// had, and comes back on the next key or click once the window has the focus again; while paused, the panel's
/// RESUME (see <see cref="PauseMenu"/>) goes on and Q quits. Scripted runs never pause by themselves. (P and Esc
/// toggle pause through the game session.)
/// </summary>
public sealed class PauseRules(bool scripted)
{
    private bool _wasFocused = true;

    /// <summary>The current pause was caused by losing the focus (the panel says "any key").</summary>
    public bool PausedForFocus { get; private set; }

    /// <summary>
    /// Decides for one drawn frame, from the session's pause state and what the devices report; <paramref name="goOn"/>
    /// is the pause panel's own way on (RESUME pressed, or a click off the card).
    /// </summary>
    public PauseDecision Update(bool paused, bool focused, bool anyPress, bool goOn, bool quitKey)
    {
        bool lostFocus = _wasFocused && !focused;
        _wasFocused = focused;
        if (!paused) PausedForFocus = false;

        if (lostFocus && !paused && !scripted)
        {
            PausedForFocus = true;
            return PauseDecision.Pause;
        }
        if (!paused) return PauseDecision.None;
        if (quitKey) return PauseDecision.Quit;
        if (PausedForFocus ? focused && anyPress : goOn)
        {
            PausedForFocus = false;
            return PauseDecision.Resume;
        }
        return PauseDecision.None;
    }
}
