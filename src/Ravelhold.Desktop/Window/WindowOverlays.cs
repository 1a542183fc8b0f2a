using Ravelhold.Desktop.Input;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Desktop.Settings;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ravelhold.Desktop.Window;

/// <summary>
/// What the window puts over the game, and the presses it takes while shown: the ad's video, the controls card
/// (asked for from the title, or by itself when play first begins), the pause panel, and the sound badge while play
/// goes on.
/// </summary>
internal sealed class WindowOverlays
{
    /// <summary>How long the badge shows the volume after it changes.</summary>
    private const double VolumeShownSeconds = 1.5;

    private readonly GameScene _scene;
    private readonly GameSession _session;
    private readonly DesktopSettings _settings;
    private readonly HostRequests _host;
    private readonly bool _scripted;
    private readonly Action<int> _changeVolume;
    private readonly Action _saveSettings;
    private readonly PauseRules _pauseRules;
    private readonly AdVideoOverlay _video;
    private int _helpAsked, _playsStarted;
    private bool _card, _cardForFirstPlay;
    private double _volumeShownUntil;

    public WindowOverlays(GameScene scene, GameSession session, DesktopSettings settings, bool scripted,
        Action<int> changeVolume, Action saveSettings, AdVideoOverlay video)
    {
        _scene = scene;
        _video = video;
        _session = session;
        _settings = settings;
        _scripted = scripted;
        _changeVolume = changeVolume;
        _saveSettings = saveSettings;
        _pauseRules = new PauseRules(scripted);
        _host = scene.Services.Host;
        _helpAsked = _host.ControlsHelpRequests;
        _playsStarted = _host.PlayStarts;
        // Each time the panel comes up its focus is on RESUME, so A or Enter goes on as before.
        session.PauseChanged += paused =>
        {
            if (paused) _menu.Open();
        };
    }

    private readonly PauseMenu _menu = new();

    /// <summary>The controls card's last line, saying what a press does, while the card shows; null otherwise.</summary>
    public string? CardFooter => _card ? ControlsCard.Footer(_cardForFirstPlay) : null;

    /// <summary>The volume keys changed it: the badge shows it for a moment.</summary>
    public void ShowVolume() => _volumeShownUntil = GetTime() + VolumeShownSeconds;

    /// <summary>
    /// Takes this poll's presses for the card or the pause panel, and pauses or resumes as the pause rules decide.
    /// True when the player quits.
    /// </summary>
    public bool TakeInput(DesktopInput input, Rectangle picture)
    {
        if (_card)
        {
            // Any key or click puts the card away and play goes on; that press does nothing else.
            if (input.AnyPressThisPoll)
            {
                _card = false;
                input.DiscardPending();
                _session.SetPaused(false);
                if (_cardForFirstPlay)
                {
                    _settings.ControlsCardSeen = true;
                    _saveSettings();
                }
            }
            return false;
        }

        if (_video.IsShowing && !_session.Paused)
        {
            // The video takes every press; only losing the window's focus still pauses it, with the game.
            _video.TakeInput(input, picture);
            if (_pauseRules.Update(false, IsWindowFocused(), false, false, false) == PauseDecision.Pause) _session.SetPaused(true);
            return false;
        }

        // The pause panel's buttons first (P, Esc and the pad's Start go on through the session, as they pause).
        var action = PauseAction.None;
        if (_session.Paused)
        {
            var layout = PausePanel.Layout(picture);
            var at = input.PointerInWindowPixels;
            bool over = input.PointerInWindow, settling = input.PointerSettling, forFocus = _pauseRules.PausedForFocus;
            action = _menu.Take(new PausePresses(at, input.LeftPressedThisPoll, PointerOver: over, PointerSettling: settling),
                layout, _host.TitleAvailable, forFocus);
            // The keys in the order they were typed, until one of them acts.
            var keys = input.MenuPresses;
            for (int i = 0; i < keys.Length && action == PauseAction.None; i++)
            {
                var key = keys[i];
                var presses = new PausePresses(at, Step: key == MenuKey.Left ? -1 : key == MenuKey.Right ? 1 : 0,
                    Next: key == MenuKey.Next, Submit: key == MenuKey.Submit, PointerOver: over, PointerSettling: settling);
                action = _menu.Take(presses, layout, _host.TitleAvailable, forFocus);
            }
        }
        switch (action)
        {
            case PauseAction.Quit:
                return true;
            case PauseAction.Quieter or PauseAction.Louder:
                _changeVolume(action == PauseAction.Quieter ? -1 : 1);
                break;
            case PauseAction.Title:
                // The game leaves the run in its next frame; the press does nothing else there.
                input.DiscardPending();
                _host.RequestTitle();
                _session.SetPaused(false);
                break;
        }
        switch (_pauseRules.Update(_session.Paused, IsWindowFocused(), input.AnyPressThisPoll, action == PauseAction.Resume,
            input.QuitKeyPressed))
        {
            case PauseDecision.Pause:
                _session.SetPaused(true);
                break;
            case PauseDecision.Resume:
                // The press that brings the player back only resumes; it does not also act in the game.
                input.DiscardPending();
                _session.SetPaused(false);
                break;
            case PauseDecision.Quit:
                return true;
        }
        return false;
    }

    /// <summary>
    /// After a game frame: shows the card, pausing the game, when that frame asked for the controls or began play for
    /// the first time (until the card has been seen once; scripted runs never show it by themselves). True when shown.
    /// </summary>
    public bool ShowCardIfAsked()
    {
        bool help = _host.ControlsHelpRequests != _helpAsked;
        bool firstPlay = _host.PlayStarts != _playsStarted && !_settings.ControlsCardSeen && !_scripted;
        _helpAsked = _host.ControlsHelpRequests;
        _playsStarted = _host.PlayStarts;
        if (!help && !firstPlay) return false;
        _card = true;
        _cardForFirstPlay = firstPlay;
        _session.SetPaused(true);
        return true;
    }

    /// <summary>The video, the card or the pause panel covers the game: nothing of play (the crosshair) shows.</summary>
    public bool Covering => _video.IsShowing || _card || _session.Paused;

    /// <summary>After each game frame: the video's countdown may have run out.</summary>
    public void AfterGameFrame() => _video.AfterFrames();

    /// <summary>
    /// Draws over the game's picture: the ad's video while one shows, then the card, else the pause panel while
    /// paused, else the sound badge.
    /// </summary>
    public void Draw(TextRenderer text, Rectangle picture, int windowWidth, int windowHeight)
    {
        _video.Draw(text, picture, windowWidth, windowHeight);
        bool showVolume = GetTime() < _volumeShownUntil;
        if (_card) ControlsCard.Draw(text, picture, windowWidth, windowHeight, _cardForFirstPlay);
        else if (_session.Paused)
            PausePanel.Draw(text, picture, windowWidth, windowHeight, _pauseRules.PausedForFocus, _settings.Volume, _scene.Audio.Muted,
                _menu, _host.TitleAvailable);
        if (!_card && !_session.Paused) SoundBadge.Draw(picture, _scene.Audio.Muted, _settings.Volume, showVolume);
    }
}
