using System.Numerics;

namespace Ravelhold.Desktop.Window;

/// <summary>The parts of the pause panel the pointer can be over.</summary>
public enum PausePart { None, Card, Resume, Title, Quit, Quieter, Louder }

/// <summary>What the presses of one poll ask of the pause panel.</summary>
public enum PauseAction { None, Resume, Title, Quit, Quieter, Louder }

/// <summary>
/// One poll's presses as the pause panel takes them: the pointer in window pixels, a left click there, a focus step
/// (Left −1, Right +1), Tab, and a press of the focused button (Enter, Space or the pad's A).
/// </summary>
public readonly record struct PausePresses(
    Vector2 At, bool Click = false, int Step = 0, bool Next = false, bool Submit = false,
    bool PointerOver = true, bool PointerSettling = false);

/// <summary>
/// The pause panel's buttons RESUME, TITLE and QUIT: which one has the focus, which is lit under the pointer, and
/// what a poll's clicks and keys do. TITLE is dim, passed over by the focus and pressed by nothing, while the game
/// cannot leave for its title.
/// <para>
/// Where a click lands, in a pause the player asked for: on a button it presses it; on − or + it turns the volume;
/// elsewhere on the card nothing (a click that just missed a button should not throw the player back into the
/// fight); off the card it goes on, as any click did before the panel had buttons — the player clicked the game.
/// In a pause for the window's lost focus any key or click goes on (see <see cref="PauseRules"/>), except that a
/// click on TITLE or QUIT does what it says.
/// </para>
/// </summary>
public sealed class PauseMenu
{
    private static readonly PausePart[] Row = [PausePart.Resume, PausePart.Title, PausePart.Quit];

    private Vector2 _lastPointer;
    private bool _pointerKnown;

    /// <summary>The button Enter or the pad's A presses: RESUME each time the panel opens.</summary>
    public PausePart Focus { get; private set; } = PausePart.Resume;

    /// <summary>The button (or volume button) lit under the pointer; <see cref="PausePart.None"/> when none can be pressed there.</summary>
    public PausePart Hovered { get; private set; }

    /// <summary>The panel has just come up: the focus is on RESUME, and a pointer resting on a button does not take it until it moves.</summary>
    public void Open()
    {
        Focus = PausePart.Resume;
        Hovered = PausePart.None;
        _pointerKnown = false;
    }

    /// <summary>Whether <paramref name="part"/> can be pressed now.</summary>
    public static bool CanPress(PausePart part, bool titleAvailable) => part switch
    {
        PausePart.Resume or PausePart.Quit or PausePart.Quieter or PausePart.Louder => true,
        PausePart.Title => titleAvailable,
        _ => false,
    };

    /// <summary>Takes one poll's presses; <paramref name="forFocus"/> is a pause for the window's lost focus.</summary>
    internal PauseAction Take(in PausePresses presses, in PauseLayout layout, bool titleAvailable, bool forFocus)
    {
        var at = presses.At;
        bool live = presses.PointerOver && !presses.PointerSettling;
        bool moved = live && _pointerKnown && at != _lastPointer;
        if (presses.PointerOver)
        {
            _lastPointer = at;
            _pointerKnown = true;
        }
        var under = presses.PointerOver ? layout.At(at) : PausePart.None;
        Hovered = live && CanPress(under, titleAvailable) ? under : PausePart.None;
        // One highlight, not two, as in the game's menus: the focus follows the pointer when it moves onto a button.
        if (moved && Hovered is PausePart.Resume or PausePart.Title or PausePart.Quit) Focus = Hovered;
        if (!CanPress(Focus, titleAvailable)) Focus = PausePart.Resume;

        if (forFocus)
            return presses.Click && CanPress(under, titleAvailable) && under is PausePart.Title or PausePart.Quit ? Press(under) : PauseAction.None;
        if (presses.Click)
            return under switch
            {
                PausePart.None => PauseAction.Resume,
                PausePart.Card => PauseAction.None,
                _ => CanPress(under, titleAvailable) ? Press(under) : PauseAction.None,
            };
        if (presses.Next) Focus = NextAfter(Focus, titleAvailable);
        else if (presses.Step != 0) Focus = Beside(Focus, Math.Sign(presses.Step), titleAvailable);
        else if (presses.Submit) return Press(Focus);
        return PauseAction.None;
    }

    private static PauseAction Press(PausePart part) => part switch
    {
        PausePart.Resume => PauseAction.Resume,
        PausePart.Title => PauseAction.Title,
        PausePart.Quit => PauseAction.Quit,
        PausePart.Quieter => PauseAction.Quieter,
        PausePart.Louder => PauseAction.Louder,
        _ => PauseAction.None,
    };

    /// <summary>The next button that can be pressed that way along the row; the same one at the row's end.</summary>
    private static PausePart Beside(PausePart from, int step, bool titleAvailable)
    {
        for (int i = Array.IndexOf(Row, from) + step; i >= 0 && i < Row.Length; i += step)
            if (CanPress(Row[i], titleAvailable)) return Row[i];
        return from;
    }

    /// <summary>Tab's step: the next button that can be pressed, round again after the last.</summary>
    private static PausePart NextAfter(PausePart from, bool titleAvailable)
    {
        int at = Array.IndexOf(Row, from);
        for (int n = 1; n < Row.Length; n++)
        {
            var b = Row[(at + n) % Row.Length];
            if (CanPress(b, titleAvailable)) return b;
        }
        return from;
    }
}
