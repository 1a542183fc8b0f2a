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

    public GameSession(IGameDefinition game, GameScene scene, IInputSource? input)
    {
        Game = game;
        Scene = scene;
        Input = input;
        Runner = new FrameRunner(scene);
        game.Build(scene);
    }

    public IGameDefinition Game { get; }
    public GameScene Scene { get; }
    public FrameRunner Runner { get; }
    public IInputSource? Input { get; set; }

    /// <summary>Host ticks so far (script frame numbers count these).</summary>
    public int HostFrame { get; private set; }

    public bool Paused { get; set; }

    /// <summary>Keys that toggle pause; the desktop adds Escape.</summary>
    public HashSet<string> PauseKeys { get; } = new(StringComparer.Ordinal) { "p" };

    public HashSet<string> MuteKeys { get; } = new(StringComparer.Ordinal) { "m" };

    public event Action<bool>? PauseChanged;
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
        Runner.RunFrame(_input);
        return true;
    }

    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        // No frame sees what the keys do while paused: a key let go meanwhile would stay held (fire held for good).
        if (paused) Scene.Input.ReleaseHeldKeys();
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
