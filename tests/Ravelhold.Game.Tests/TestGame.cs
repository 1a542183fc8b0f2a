using System.Numerics;
using System.Text.Json;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests;

/// <summary>
/// The whole game on the headless host, the one way the tests (and the bench's fight figures) make it: the run's seed,
/// data directory, screen and language as the command line gives them, the owned guns as the weapon-data file's line,
/// and input from a script, from a source of the test's own, or from the hands below (a pointer that rests where it
/// is put; keys, clicks, wheel turns and touches, each acting in the next frame). Frames are host ticks, as the hosts
/// run them; <see cref="Runner"/> is there for a test that times or splits a frame itself.
/// </summary>
/// <remarks>No test framework in here: the bench compiles this file too.</remarks>
internal sealed class TestGame : IInputSource
{
    /// <summary>The file in the data directory that start-up reads the owned guns from.</summary>
    public const string WeaponDataFile = "RavelholdWeaponData.dat";

    /// <summary>The frames a stage may take to come into play after a start, a retry or a next: the curtain's 101 and room to spare.</summary>
    public const int PlayWithin = 300;

    private readonly IInputSource? _source;
    private readonly List<(string Key, bool Down)> _keys = new();
    private readonly List<string> _clicks = new();
    private readonly List<Touch> _touches = new();
    private readonly List<string> _adCommands = new();
    private int _wheel;

    public readonly RavelholdGame Game = new();
    public readonly GameSession Session;

    /// <param name="seed">The run's random seed (the command line's default is 1).</param>
    /// <param name="dataDirectory">The private data directory; none by default, as on a platform without one.</param>
    /// <param name="weaponData">The weapon-data file's line, written into <paramref name="dataDirectory"/> before start-up reads it.</param>
    /// <param name="script">An input script to replay, in the command line's format.</param>
    /// <param name="input">A source of the test's own, sampled before the hands (ignored with a script).</param>
    /// <param name="firstStage">The stage the first run begins at, as the command line's --stage gives it.</param>
    public TestGame(ulong seed = 1, string? dataDirectory = null, int screenWidth = 1280, int screenHeight = 720,
        SystemLanguage language = SystemLanguage.English, string? weaponData = null, string? script = null, IInputSource? input = null,
        int firstStage = 1)
    {
        Game.FirstStage = firstStage;
        if (weaponData != null)
            WriteWeaponData(dataDirectory ?? throw new ArgumentException("a weapon-data line needs a data directory", nameof(weaponData)), weaponData);
        var scene = new GameScene(Services(seed, dataDirectory, screenWidth, screenHeight, language));
        _source = script != null ? new ScriptInputSource(InputScript.Parse(script), scene.UI.HasButton) : input;
        Session = new GameSession(Game, scene, this);
    }

    /// <summary>The platform services of a run with these options, as the headless host makes them.</summary>
    public static PlatformServices Services(ulong seed = 1, string? dataDirectory = null, int screenWidth = 1280, int screenHeight = 720,
        SystemLanguage language = SystemLanguage.English)
        => HeadlessHost.CreateServices(new RunOptions
        {
            Seed = seed, DataDirectory = dataDirectory, ScreenWidth = screenWidth, ScreenHeight = screenHeight, Language = language,
        });

    /// <summary>Writes the weapon-data file's line (as given: add the line feed if the test wants one).</summary>
    public static void WriteWeaponData(string dataDirectory, string line) => File.WriteAllText(Path.Combine(dataDirectory, WeaponDataFile), line);

    public GameScene Scene => Session.Scene;
    public FrameRunner Runner => Session.Runner;
    public scrMain Main => Game.Main!;
    public scrPlayer Player => Main.m_Player.GetComponent<scrPlayer>()!;
    public MouseKeyboardControls Controls => Game.Controls!;

    /// <summary>Host ticks so far (a script's frame numbers count these).</summary>
    public int Frame => Session.HostFrame;

    // ---- the hands ----

    /// <summary>Where the mouse rests, in screen pixels (origin bottom left); null: off the window.</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>Where a pad's aiming stick is pushed (x right, y up, up to 1); null: at rest.</summary>
    public Vector2? Stick { get; set; }

    public void Press(string key) => _keys.Add((key, true));
    public void Release(string key) => _keys.Add((key, false));
    public void Click(string button) => _clicks.Add(button);
    public void Turn(int wheelSteps) => _wheel += wheelSteps;
    public void Touch(int finger, Vector2 at, TouchPhase phase) => _touches.Add(new Touch(finger, at, phase));

    /// <summary>An ad command, as a script's <c>ad reward|close|fail</c>.</summary>
    public void Ad(string command) => _adCommands.Add(command);

    void IInputSource.Sample(int frame, InputFrame into)
    {
        _source?.Sample(frame, into);
        if (Pointer.HasValue) into.Pointer = Pointer;
        if (Stick.HasValue) into.Stick = Stick;
        into.KeyEvents.AddRange(_keys);
        into.Clicks.AddRange(_clicks);
        into.Touches.AddRange(_touches);
        into.AdCommands.AddRange(_adCommands);
        into.Wheel += _wheel;
        _keys.Clear();
        _clicks.Clear();
        _touches.Clear();
        _adCommands.Clear();
        _wheel = 0;
    }

    // ---- running ----

    /// <summary>Called after every tick, the curtain's included: for what a test keeps true throughout.</summary>
    public Action? AfterTick { get; set; }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Session.Tick();
            AfterTick?.Invoke();
        }
    }

    /// <summary>The state snapshot the hosts write (--state-out, each line of --trace), as JSON.</summary>
    public JsonElement Snapshot()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            RavelholdGame.WriteState(Main, json);
            json.WriteEndObject();
        }
        return JsonDocument.Parse(stream.ToArray()).RootElement.Clone();
    }

    /// <summary>Runs the first frame (every start-up done), for a test that looks at the scene as built.</summary>
    public TestGame OneFrameIn()
    {
        Tick();
        return this;
    }

    /// <summary>
    /// From the title: start pressed (normal or hard) in the third frame, as a player would, <paramref name="stage"/>
    /// asked for before the curtain sets the stage up, and on to the stage's first frame of play.
    /// </summary>
    public void StartPlaying(bool hard = false, int stage = 1)
    {
        Tick(2);
        Click(hard ? nameof(scrMain.btnGameStartHard) : nameof(scrMain.btnGameStartNormal));
        Tick();
        // The curtain sets the stage up once it has closed: a later stage is asked for before then.
        StageLevel = stage;
        AwaitPlay(stage);
    }

    /// <summary>Runs through the curtain until <paramref name="stage"/> is in play.</summary>
    public void AwaitPlay(int stage)
    {
        for (int i = 0; i < PlayWithin && !(GamePlayFlag && StageLevel == stage && !CurtainOpenFlag && !CurtainCloseFlag); i++) Tick();
        if (!(GamePlayFlag && StageLevel == stage)) throw new InvalidOperationException($"stage {stage} did not come into play");
    }
}
