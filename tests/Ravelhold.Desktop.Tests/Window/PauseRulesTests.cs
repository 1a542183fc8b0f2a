/*
 * Feeds hand-written frames to PauseRules and checks the decision each Update returns, and in some
 * tests the PausedForFocus flag. The rules keep memory between frames, so the order of calls
 * within a test matters: the same paused, focused frame resumes on any press after a focus loss
 * but needs a click when the player paused. The paused flag is an input, so a returned Pause or
 * Resume takes effect only when the next frame states it.
 */
using Ravelhold.Desktop.Window;

namespace Ravelhold.Desktop.Tests.Window;

public class PauseRulesTests
{
    /// <summary>One drawn frame: whether the session is paused, the window focused, and what was pressed.</summary>
    public readonly record struct Frame(bool Paused, bool Focused, bool AnyPress = false, bool Click = false, bool Q = false);

    /// <summary>
    /// Puts the frames through a single rules object, so each one sees the memory left by those
    /// before it. Select is lazy; ToList makes every Update run once, in order, before the caller
    /// compares.
    /// </summary>
    private static List<PauseDecision> Run(bool scripted, params Frame[] frames)
    {
        var rules = new PauseRules(scripted);
        return frames.Select(f => rules.Update(f.Paused, f.Focused, f.AnyPress, f.Click, f.Q)).ToList();
    }

    [Fact]
    public void Losing_the_focus_pauses_a_live_game_which_waits_for_the_focus_and_a_press()
    {
        var seen = Run(false,
            new Frame(false, true),
            new Frame(false, false),                   // focus lost
            new Frame(true, false, AnyPress: true),    // presses elsewhere do not count
            new Frame(true, true),                     // back, but nothing pressed yet
            new Frame(true, true, AnyPress: true));
        Assert.Equal([PauseDecision.None, PauseDecision.Pause, PauseDecision.None, PauseDecision.None, PauseDecision.Resume], seen);
    }

    [Fact]
    public void Scripted_runs_never_pause_by_themselves()
    {
        var seen = Run(true, new Frame(false, true), new Frame(false, false), new Frame(false, false));
        Assert.All(seen, d => Assert.Equal(PauseDecision.None, d));
    }

    [Fact]
    public void A_pause_asked_for_by_the_player_ends_with_a_click_not_with_any_key_and_q_quits()
    {
        var rules = new PauseRules(false);
        Assert.Equal(PauseDecision.None, rules.Update(true, true, true, false, false));   // a key alone (P is the session's)
        Assert.False(rules.PausedForFocus);
        Assert.Equal(PauseDecision.Resume, rules.Update(true, true, true, true, false));
        // Paused is still passed as true after the Resume above, because the test plays the
        // session's part and has not yet unpaused it.
        Assert.Equal(PauseDecision.Quit, rules.Update(true, true, false, false, true));
        Assert.Equal(PauseDecision.None, rules.Update(false, true, false, false, true)); // Q only quits from the pause panel
    }

    [Fact]
    public void Losing_the_focus_while_already_paused_keeps_the_players_pause()
    {
        var rules = new PauseRules(false);
        // The first frame is already paused, so the missing focus must not claim the pause; the
        // flag stays false.
        Assert.Equal(PauseDecision.None, rules.Update(true, false, false, false, false));
        Assert.False(rules.PausedForFocus);
        Assert.Equal(PauseDecision.Resume, rules.Update(true, true, false, true, false));
    }

    [Fact]
    public void A_focus_pause_ended_by_the_pause_key_is_forgotten()
    {
        var rules = new PauseRules(false);
        rules.Update(false, true, false, false, false);
        Assert.Equal(PauseDecision.Pause, rules.Update(false, false, false, false, false));
        Assert.True(rules.PausedForFocus);
        rules.Update(false, true, false, false, false);   // the session was unpaused by P meanwhile
        Assert.False(rules.PausedForFocus);
    }
}
