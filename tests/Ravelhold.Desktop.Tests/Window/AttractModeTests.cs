using System.Text;
using System.Text.Json;
using Ravelhold.Desktop.Window;
using Ravelhold.Game;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Desktop.Tests.Window;

/// <summary>
/// The title's attract mode, run on the headless host with a clock of the test's own: when the demo starts, that it
/// plays, what ends it, and that nothing of it is kept — the player's run afterwards is, frame for frame, the run of
/// a twin game that never showed the demo, and the player's data directory is as it was.
/// </summary>
// Alone: the game's class-level state is one per process.
[Collection("Console")]
public sealed class AttractModeTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-attract-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Nearly a minute on the title (the second demo would start at 60 s), then: start a normal run, aim up the street and fire, reload, take gun B.</summary>
    private const string PlayerScript = """
        3500 click btnGameStartNormal
        3650 pointer 1000 560
        3660 key mouse_left down
        3790 key mouse_left up
        3800 key r down
        3801 key r up
        3900 key 2 down
        3901 key 2 up
        4000 key space down
        4200 key space up
        """;

    private sealed class Player
    {
        public readonly RavelholdGame Game = new();
        public readonly GameSession Session;

        public Player(string dataDirectory)
        {
            var scene = new GameScene(HeadlessHost.CreateServices(new RunOptions { Seed = 7, DataDirectory = dataDirectory }));
            Session = new GameSession(Game, scene, new ScriptInputSource(InputScript.Parse(PlayerScript), scene.UI.HasButton));
        }

        public string State()
        {
            using var stream = new MemoryStream();
            using (var json = new Utf8JsonWriter(stream)) Session.WriteState(json);
            return Encoding.UTF8.GetString(stream.ToArray());
        }
    }

    private static GameScene DemoScene(ulong seed) => new(HeadlessHost.CreateServices(new RunOptions { Seed = seed }));

    private static Dictionary<string, string> Files(string dir)
        => Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(File.ReadAllBytes(f)));

    [Fact]
    public void The_demo_plays_after_thirty_idle_seconds_on_the_title_and_a_press_ends_it_with_nothing_of_it_kept()
    {
        string twinDir = Directory.CreateDirectory(Path.Combine(_dir, "twin")).FullName;
        string playerDir = Directory.CreateDirectory(Path.Combine(_dir, "player")).FullName;
        // A run already behind the player: a best of each mode and guns won.
        foreach (var d in new[] { twinDir, playerDir })
        {
            File.WriteAllText(Path.Combine(d, "RavelholdBest.txt"), "# Ravelhold best runs\nnormal 48200 A\nhard 12300 -\n");
            File.WriteAllText(Path.Combine(d, "RavelholdWeaponData.dat"), "0,0,1,-1,-1\n");
        }
        var before = Files(playerDir);

        // The twin is built and runs alone first: the class-level state is one game's at a time.
        var twin = new Player(twinDir);
        var traces = new List<string>();
        for (int i = 0; i < 4500; i++)
        {
            twin.Session.Tick();
            traces.Add(twin.State());
        }
        var player = new Player(playerDir);

        var attract = new AttractMode(player.Game, DemoScene, seed: 7);
        double now = 0;
        int demoFrames = 0;
        var demoScreens = new HashSet<string>();
        string? stateWhenDemoBegan = null;
        int frame = 0;
        bool ended = false;
        while (frame < 4500)
        {
            bool onTitle = player.Game.Screen == "title";
            // The player presses something 70 s in, while the demo plays.
            bool press = !ended && attract.Active && now >= 70;
            if (attract.Update(now, onTitle, press)) ended = true;
            if (attract.Session is { } demo)
            {
                stateWhenDemoBegan ??= player.State();
                demo.Tick();
                demoFrames++;
                demoScreens.Add(DemoScreen(attract));
            }
            else
            {
                player.Session.Tick();
                frame++;
                Assert.Equal(traces[frame - 1], player.State());
            }
            now += Frame;
        }

        Assert.True(ended);
        Assert.Equal(1, attract.Shown);
        // It began after 30 s of the title (frame 1800 of the player's, who waited there) and played a stage.
        Assert.NotNull(stateWhenDemoBegan);
        int began = JsonDocument.Parse(stateWhenDemoBegan).RootElement.GetProperty("frame").GetInt32();
        Assert.InRange(began, 1799, 1802);
        Assert.True(demoFrames > 60 * 30, $"the demo ran {demoFrames} frames");
        Assert.Contains("playing", demoScreens);
        Assert.Equal(before, Files(playerDir));
    }

    private static string DemoScreen(AttractMode attract)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream)) attract.Session!.WriteState(json);
        return JsonDocument.Parse(stream.ToArray()).RootElement.GetProperty("screen").GetString()!;
    }

    [Fact]
    public void Input_or_a_screen_other_than_the_idle_title_holds_the_demo_back_and_its_stage_ended_brings_the_title_back()
    {
        var player = new Player(_dir);
        for (int i = 0; i < 3; i++) player.Session.Tick();
        var attract = new AttractMode(player.Game, DemoScene, seed: 3) { IdleSeconds = 2 };
        double now = 0;
        void Idle(double seconds, bool onTitle = true, bool input = false)
        {
            for (double t = 0; t < seconds; t += Frame)
            {
                attract.Update(now, onTitle, input);
                attract.Session?.Tick();
                now += Frame;
            }
        }

        Idle(1.5);
        Idle(0.05, input: true);
        Idle(1.5);
        Assert.False(attract.Active);   // the press began the wait again
        Idle(0.2, onTitle: false);
        Idle(1.9);
        Assert.False(attract.Active);   // so did a screen other than the idle title (a card, the pause panel)
        Idle(0.2);
        Assert.True(attract.Active);

        // The stage runs to its end with nobody pressing: the panel shows a while, then the title is back.
        for (int i = 0; i < 60 * 200 && !attract.DemoFinished; i++) Idle(Frame);
        Assert.True(attract.Active);
        Idle(AttractMode.PanelSeconds - 0.5);
        Assert.True(attract.Active);
        Idle(1);
        Assert.False(attract.Active);
        Assert.Equal("title", player.Game.Screen);
    }
}
