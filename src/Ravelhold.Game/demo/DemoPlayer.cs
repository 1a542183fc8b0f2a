using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Demo;

/// <summary>What the demo player is to play.</summary>
/// <param name="Hard">Start the hard run (else the normal one).</param>
/// <param name="Seed">Seeds the player's own choices; the game's random source is left alone.</param>
/// <param name="OneStage">Play the first stage only, and press nothing on its panel (the title's attract mode).</param>
internal readonly record struct DemoOptions(bool Hard, ulong Seed, bool OneStage = false);

/// <summary>
/// The demo player: each frame it reads the scene as a person reads the screen and gives the input a person at the
/// mouse and keyboard would give: the pointer moved toward what it wants to aim at or press, the left button and the
/// keys. The game's controls turn that into touches exactly as they do for a person, so the demo plays by the same
/// rules, headless and in the window. Its choices depend only on the scene and its own seed: a demo run with a seed
/// replays frame for frame.
/// <para>
/// In play <see cref="DemoFight"/> decides; on the panels it takes the video for a bonus gun whenever the panel
/// offers it (and watches it to the end), works the slot machine, and otherwise presses RETRY or NEXT; on the
/// ending it presses NEXT, and on the title it starts the next run.
/// </para>
/// </summary>
internal sealed class DemoPlayer : IInputSource
{
    /// <summary>The farthest the pointer moves in one frame, in screen pixels: a quick hand, not a jump.</summary>
    public const float PointerSpeed = 38f;

    /// <summary>Frames the panel is given for its video to load before the demo goes on without it.</summary>
    public const int VideoLoadWait = 150;

    /// <summary>The stand-in video's length; watched this long (and a little more) it has earned its reward.</summary>
    public const int VideoFrames = 5 * 60;

    private readonly scrMain _main;
    private readonly DemoOptions _options;
    private readonly UiSystem _ui;
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly DemoRandom _random;
    private readonly DemoHand _hand;
    private readonly DemoFight _fight;
    private readonly Action<string, bool> _hold;
    private InputFrame? _into;
    private bool _pointerPlaced;
    private int _menuWait;
    private int _restFrames;
    private int _rewardShownFrames;
    private int _videoFrames;
    private int _slotFrames;
    private string _lastScreen = "";

    public DemoPlayer(scrMain main, DemoOptions options)
    {
        _main = main;
        _options = options;
        _ui = main.Scene.UI;
        _random = new DemoRandom(options.Seed);
        _hand = new DemoHand(_random);
        _fight = new DemoFight(main, _hand, _random);
        _hold = HoldKey;
        _restFrames = NextRest();
    }

    /// <summary>The stage it was asked to play has ended (attract mode only: its panel shows).</summary>
    public bool Finished { get; private set; }

    /// <summary>Where the pointer is (screen pixels, origin bottom left).</summary>
    internal Vector2 Pointer => _hand.Position;

    /// <summary>What it has done so far, for the tests and the bench's figures.</summary>
    internal DemoFight Fight => _fight;

    /// <summary>Videos watched to the end, and slot-machine buttons pressed.</summary>
    internal int VideosWatched { get; private set; }

    internal int SlotPresses { get; private set; }

    public void Sample(int frame, InputFrame into)
    {
        var screenSize = _main.Scene.Screen;
        if (!_pointerPlaced)
        {
            _hand.Place(new Vector2(screenSize.Width * 0.5f, screenSize.Height * 0.5f));
            _pointerPlaced = true;
        }
        _into = into;
        string screen = RavelholdGame.ScreenOf(_main);
        if (!ReferenceEquals(screen, _lastScreen))
        {
            if (screen == "playing" && _lastScreen != "playing") _fight.Reset();
            _rewardShownFrames = 0;
            _menuWait = 0;
            _slotFrames = 0;
            _lastScreen = screen;
        }
        bool video = _main.Scene.Ads.ShowingAd != null;
        if (!video) _videoFrames = 0;
        switch (screen)
        {
            case "playing" when !video:
                _fight.Frame(_hold, into);
                break;
            case "title":
                LetGoAll(into);
                Press(into, _options.Hard ? "btnGameStartHard" : "btnGameStartNormal");
                break;
            case "dead":
            case "cleared":
                LetGoAll(into);
                if (_options.OneStage)
                {
                    Finished = true;
                    break;
                }
                if (video) WatchVideo(into);
                else Panel(into, screen == "dead" ? "btnRetry" : "btnNext");
                break;
            case "slot":
                LetGoAll(into);
                SlotMachine(into);
                break;
            case "ending":
                LetGoAll(into);
                if (_main.m_scrEnding.m_btnNext.Interactable) Press(into, "btnEndingNext");
                break;
            default:
                LetGoAll(into);
                _menuWait = 0;
                break;
        }
        _hand.Clamp(screenSize.Width, screenSize.Height);
        into.Pointer = _hand.Position;
        _into = null;
    }

    // ---- the panels ----

    /// <summary>
    /// A death or clear panel: the video for a bonus gun when it is lit (it is worth more than the few seconds it
    /// takes), else, once it has had its time to load, or on the last stage where none is offered, RETRY or NEXT.
    /// </summary>
    private void Panel(InputFrame into, string goOn)
    {
        var reward = FindButton("btnReWard");
        if (reward != null && StageLevel < StageLevelMax)
        {
            _rewardShownFrames++;
            if (reward.Interactable)
            {
                Press(into, "btnReWard");
                return;
            }
            if (_rewardShownFrames < VideoLoadWait)
            {
                Hover(reward);
                return;
            }
        }
        Press(into, goOn);
    }

    /// <summary>
    /// The video plays: a person watches it to the end. The window's player ends it by itself when its countdown has
    /// run; headless nothing shows it, and the run's own word for a view watched to its end stands for that.
    /// </summary>
    private void WatchVideo(InputFrame into)
    {
        _videoFrames++;
        // The hand rests away from the video's Close button.
        _hand.MoveToward(new Vector2(_main.Scene.Screen.Width * 0.5f, _main.Scene.Screen.Height * 0.35f), Vector2.Zero);
        if (_main.Scene.Ads.Presenter != null) return;
        if (_videoFrames == VideoFrames + 2)
        {
            into.AdCommands.Add("reward");
            VideosWatched++;
        }
    }

    /// <summary>START once it is lit, then STOP a moment into the spin, as a person plays it.</summary>
    private void SlotMachine(InputFrame into)
    {
        _slotFrames++;
        var start = FindButton("btnSlotStart");
        var stop = FindButton("btnSlotStop");
        if (start is { Interactable: true })
        {
            if (Press(into, "btnSlotStart")) SlotPresses++;
            return;
        }
        if (stop is { Interactable: true })
        {
            if (Press(into, "btnSlotStop")) SlotPresses++;
            return;
        }
        if (stop != null) Hover(stop);
    }

    // ---- the hand on the buttons ----

    /// <summary>Moves the pointer to a button and clicks it once it is there, lit, and the hand has rested; true in the frame it clicks.</summary>
    private bool Press(InputFrame into, string button)
    {
        var target = FindButton(button);
        if (target == null || !target.Interactable) return false;
        if (!Hover(target)) return false;
        // Rest on it a moment, as a hand does before it clicks.
        if (++_menuWait < _restFrames) return false;
        _menuWait = 0;
        _restFrames = NextRest();
        into.KeyEvents.Add((MouseKeyboardControls.LeftButton, true));
        into.KeyEvents.Add((MouseKeyboardControls.LeftButton, false));
        return true;
    }

    /// <summary>Moves the hand onto a button; true once it is there.</summary>
    private bool Hover(UiButton button)
    {
        var at = (button.TargetGraphic ?? button.SceneObject.GetComponent<UiGraphic>())?.ScreenRect.Center;
        if (at is not { } point) return false;
        return _hand.MoveToward(point, Vector2.Zero);
    }

    private int NextRest() => _random.Range(8, 20);

    private UiButton? FindButton(string name)
    {
        var buttons = _ui.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy) return b;
        }
        return null;
    }

    // ---- the keys ----

    private void HoldKey(string key, bool down)
    {
        if (_into == null || down == _held.Contains(key)) return;
        if (down) _held.Add(key);
        else _held.Remove(key);
        _into.KeyEvents.Add((key, down));
    }

    /// <summary>Lets go of every key and button it holds: a person takes over, or the demo ends.</summary>
    public void LetGo(InputFrame into) => LetGoAll(into);

    private void LetGoAll(InputFrame into)
    {
        foreach (var key in _held) into.KeyEvents.Add((key, false));
        _held.Clear();
    }
}
