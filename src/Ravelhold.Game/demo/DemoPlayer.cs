using System.Numerics;
using Ravelhold.Game.Enemy;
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
/// </summary>
internal sealed class DemoPlayer : IInputSource
{
    /// <summary>The farthest the pointer moves in one frame, in screen pixels: a quick hand, not a jump.</summary>
    public const float PointerSpeed = 38f;

    private readonly scrMain _main;
    private readonly DemoOptions _options;
    private readonly UiSystem _ui;
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private Vector2 _pointer;
    private bool _pointerPlaced;
    private int _menuWait;

    public DemoPlayer(scrMain main, DemoOptions options)
    {
        _main = main;
        _options = options;
        _ui = main.Scene.UI;
    }

    /// <summary>The stage it was asked to play has ended (attract mode only: its panel shows).</summary>
    public bool Finished { get; private set; }

    public void Sample(int frame, InputFrame into)
    {
        if (!_pointerPlaced)
        {
            _pointer = new Vector2(_main.Scene.Screen.Width * 0.5f, _main.Scene.Screen.Height * 0.5f);
            _pointerPlaced = true;
        }
        string screen = RavelholdGame.ScreenOf(_main);
        switch (screen)
        {
            case "playing":
                _menuWait = 0;
                Fight(frame, into);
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
                if (screen == "dead") Press(into, "btnRetry");
                else Press(into, "btnNext");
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
        into.Pointer = _pointer;
    }

    /// <summary>Aimed fire at the nearest standing enemy's head; reload when the magazine is empty.</summary>
    private void Fight(int frame, InputFrame into)
    {
        if (NearestStanding() is { } target)
        {
            var head = target.m_scrBody_A4.Transform.GetChild(0).Position;
            var s = _main.m_MainCamera.WorldToScreen(head);
            MoveToward(new Vector2(s.X, s.Y));
        }
        Hold(into, MouseKeyboardControls.FireKey, true);
        var info = _main.m_scrPlayer.m_PlayerInfo;
        bool empty = info.Bullet_A_Count >= info.Bullet_A_CountMax;
        Hold(into, MouseKeyboardControls.ReloadKey, empty && frame % 20 == 0);
    }

    /// <summary>Moves the pointer to a button and clicks it once it is there and lit.</summary>
    private void Press(InputFrame into, string button)
    {
        var target = FindButton(button);
        if (target == null || !target.Interactable || !target.SceneObject.ActiveInHierarchy) return;
        var at = (target.TargetGraphic ?? target.SceneObject.GetComponent<UiGraphic>())?.ScreenRect.Center;
        if (at is not { } point) return;
        if (!MoveToward(point)) return;
        // Rest on it a moment, as a hand does before it clicks.
        if (++_menuWait < 12) return;
        _menuWait = 0;
        into.KeyEvents.Add((MouseKeyboardControls.LeftButton, true));
        into.KeyEvents.Add((MouseKeyboardControls.LeftButton, false));
    }

    private UiButton? FindButton(string name)
    {
        foreach (var b in _ui.Buttons)
            if (b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy) return b;
        return null;
    }

    /// <summary>One frame of the hand's travel; true once the pointer is there.</summary>
    private bool MoveToward(Vector2 goal)
    {
        var d = goal - _pointer;
        float len = d.Length();
        if (len <= PointerSpeed)
        {
            _pointer = goal;
            return true;
        }
        _pointer += d / len * PointerSpeed;
        return false;
    }

    private void Hold(InputFrame into, string key, bool down)
    {
        if (down == _held.Contains(key)) return;
        if (down) _held.Add(key);
        else _held.Remove(key);
        into.KeyEvents.Add((key, down));
    }

    /// <summary>Lets go of every key and button it holds: a person takes over, or the demo ends.</summary>
    public void LetGo(InputFrame into) => LetGoAll(into);

    private void LetGoAll(InputFrame into)
    {
        foreach (var key in _held) into.KeyEvents.Add((key, false));
        _held.Clear();
    }

    private scrEnemy? NearestStanding()
    {
        scrEnemy? target = null;
        foreach (var list in new[] { _main.m_lstEnemy_A, _main.m_lstEnemy_B, _main.m_lstEnemy_C })
            foreach (var o in list)
            {
                if (o.IsDestroyed) continue;
                var e = o.GetChild(0).GetComponent<scrEnemy>()!;
                if (e.m_StatusInfo.IsTempDeathFlag || e.m_StatusInfo.IsDeathFlag) continue;
                float x = e.Transform.Position.X;
                if (x > 9f) continue;
                if (target == null || x < target.Transform.Position.X) target = e;
            }
        return target;
    }
}
