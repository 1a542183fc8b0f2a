using System.Text.Json;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Hosting;

/// <summary>
/// One run of a game, shared by the window and the headless host: samples input once per host tick, handles the
/// host keys (pause, mute) and runs a game frame unless paused. Game time stops while paused.
/// </summary>
public sealed class GameSession
{
    private readonly InputFrame _input = new();

    /// <summary>
    /// Builds <paramref name="game"/> into <paramref name="scene"/> at once; nothing runs until the first
    /// <see cref="Tick"/>.
    /// </summary>
    /// <param name="game">The game to build and whose state <see cref="WriteState"/> writes.</param>
    /// <param name="scene">A fresh scene for it.</param>
    /// <param name="input">What each tick samples (a script, the window's input); null gives empty frames.</param>
    public GameSession(IGameDefinition game, GameScene scene, IInputSource? input)
    {
        Game = game;
        Scene = scene;
        Input = input;
        Runner = new FrameRunner(scene);
        game.Build(scene);
    }

    /// <summary>The game being run.</summary>
    public IGameDefinition Game { get; }
    /// <summary>The scene the game was built into.</summary>
    public GameScene Scene { get; }
    /// <summary>Runs the game frames; its frame count is game time, which stops while paused.</summary>
    public FrameRunner Runner { get; }
    /// <summary>Sampled once per host tick, paused or not, with the tick's number as the frame.</summary>
    public IInputSource? Input { get; set; }

    /// <summary>Host ticks so far (script frame numbers count these).</summary>
    public int HostFrame { get; private set; }

    /// <summary>
    /// While set, ticks sample input and handle the host keys but run no game frame. Setting it here neither releases
    /// held keys nor raises <see cref="PauseChanged"/>: <see cref="SetPaused"/> does both.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>
    /// Whether pausing lets go of the keys held (true, the default). A session played by a recording through
    /// <see cref="GameFrameSource"/> keeps them: nothing of its input is lost while paused, and a key the recording
    /// holds must still be held when play goes on.
    /// </summary>
    public bool ReleasesKeysOnPause { get; set; } = true;

    /// <summary>
    /// Keys that toggle pause; the desktop's Escape comes as this key too. They, and the mute keys, are the host's: no
    /// game frame sees them.
    /// </summary>
    public HashSet<string> PauseKeys { get; } = new(StringComparer.Ordinal) { "p" };

    /// <summary>Keys that toggle the scene's mute.</summary>
    public HashSet<string> MuteKeys { get; } = new(StringComparer.Ordinal) { "m" };

    /// <summary>Raised with the new state when <see cref="SetPaused"/> changes it.</summary>
    public event Action<bool>? PauseChanged;
    /// <summary>Raised after a mute key has flipped the scene's mute.</summary>
    public event Action? MuteToggled;

    /// <summary>Raised for every host tick's input before anything acts on it.</summary>
    public event Action<InputFrame>? InputSampled;

    /// <summary>One host tick; returns true when a game frame ran.</summary>
    public bool Tick()
    {
        HostFrame++;
        _input.Clear();
        Input?.Sample(HostFrame, _input);
        InputSampled?.Invoke(_input);
        foreach (var (key, down) in _input.KeyEvents)
        {
            if (!down) continue;
            if (PauseKeys.Contains(key)) SetPaused(!Paused);
            else if (MuteKeys.Contains(key))
            {
                Scene.Audio.ToggleMute();
                MuteToggled?.Invoke();
            }
        }
        if (Paused) return false;
        // The pause and mute keys are the host's: the game's frame never sees them (nor does a recording of it).
        var keys = _input.KeyEvents;
        int kept = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            var e = keys[i];
            if (PauseKeys.Contains(e.Key) || MuteKeys.Contains(e.Key)) continue;
            keys[kept++] = e;
        }
        keys.RemoveRange(kept, keys.Count - kept);
        Runner.RunFrame(_input);
        return true;
    }

    /// <summary>
    /// Pauses or resumes; pausing lets go of every held key, since no frame would see them released meanwhile. Raises
    /// <see cref="PauseChanged"/> on a change only.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        // No frame sees what the keys do while paused: a key let go meanwhile would stay held (fire held for good).
        if (paused && ReleasesKeysOnPause) Scene.Input.ReleaseHeldKeys();
        PauseChanged?.Invoke(paused);
    }

    /// <summary>A JSON object for the current state: "frame" then the game's own fields.</summary>
    public void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteNumber("frame", Scene.Time.FrameCount);
        Game.WriteState(Scene, json);
        json.WriteEndObject();
    }
}
