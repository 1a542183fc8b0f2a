/*
 * Checks that a game run without a window is repeatable, pauses properly and writes its results
 * out. HeadlessHost.Run builds a small game, feeds it a scripted key sequence for a number of host
 * ticks and writes a trace line per game frame, or one state snapshot at the end. Script times
 * count host ticks, which go on during a pause while game frames stop, so the two numberings part
 * after the first pause.
 */
using System.Text.Json;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>A tiny game whose state depends on random draws and scripted key presses.</summary>
    private sealed class DiceGame : IGameDefinition
    {
        public void Build(GameScene scene) => scene.CreateObject("dice").AddComponent<Dice>();

        /// <summary>
        /// Adds properties to a JSON object the host has already begun; the frame number the tests
        /// read beside them is not written here.
        /// </summary>
        public void WriteState(GameScene scene, Utf8JsonWriter json)
        {
            var d = scene.FindObject("dice")!.GetComponent<Dice>()!;
            json.WriteNumber("total", d.Total);
            json.WriteNumber("presses", d.Presses);
        }
    }

    private sealed class Dice : Component
    {
        public int Total, Presses;
        protected internal override void OnFrame()
        {
            // The upper bound is left out, so a draw is 1 to 6, and 60 frames total between 60 and
            // 360.
            Total += Scene.Random.Range(1, 7);
            if (Scene.Input.WasKeyPressed("space")) Presses++;
        }
    }

    private static string[] Trace(ulong seed, string script, int frames)
    {
        var path = Path.GetTempFileName();
        try
        {
            HeadlessHost.Run(new DiceGame(), new RunOptions { Seed = seed, Frames = frames, TracePath = path, Script = InputScript.Parse(script) });
            return File.ReadAllLines(path);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_run_is_the_same_frame_for_frame_for_the_same_seed_and_script()
    {
        // Space is pressed at 3 and again at 9, after being let go at 4, which makes 2 presses. It
        // stays down from 9 to 30 without counting again.
        const string script = "3 key space down\n4 key space up\n9 key space down\n";
        var a = Trace(99, script, 30);
        var b = Trace(99, script, 30);
        var c = Trace(100, script, 30);
        Assert.Equal(30, a.Length);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        using var last = JsonDocument.Parse(a[^1]);
        Assert.Equal(30, last.RootElement.GetProperty("frame").GetInt32());
        Assert.Equal(2, last.RootElement.GetProperty("presses").GetInt32());
    }

    [Fact]
    public void Pausing_stops_game_time_and_the_trace_until_unpaused()
    {
        // The pause toggles on a press, so p has to come up at 6 before it can go down again at
        // 10. Ticks 1-4 and 10-12 run the game.
        var lines = Trace(1, "5 key p down\n6 key p up\n10 key p down\n", 12);
        // host ticks 5..9 are paused: 12 ticks give 7 game frames
        Assert.Equal(7, lines.Length);
        using var doc = JsonDocument.Parse(lines[^1]);
        Assert.Equal(7, doc.RootElement.GetProperty("frame").GetInt32());
    }

    /// <summary>A component that writes down, each frame, whether the fire key is held.</summary>
    private sealed class HeldWatch : Component
    {
        public readonly List<bool> Held = new();
        protected internal override void OnFrame() => Held.Add(Scene.Input.IsKeyHeld("space"));
    }

    private sealed class HeldGame : IGameDefinition
    {
        public HeldWatch? Watch;
        public void Build(GameScene scene) => Watch = scene.CreateObject("watch").AddComponent<HeldWatch>();
        public void WriteState(GameScene scene, Utf8JsonWriter json) { }
    }

    [Theory]
    // Host ticks 4 to 6 are paused, so the six frames run in ticks 1-3 and 7-9. Let go during the pause: not held
    // after it, though no frame saw the release.
    [InlineData("2 key space down\n4 key p down\n5 key space up\n7 key p down\n", "FTTFFF")]
    // Still held through the pause: it counts again only when pressed anew.
    [InlineData("2 key space down\n4 key p down\n7 key p down\n8 key space down\n", "FTTFTT")]
    public void Keys_held_into_a_pause_are_let_go_when_it_begins(string script, string expected)
    {
        var game = new HeldGame();
        // In both scripts p goes down a second time with no release between, and still ends the
        // pause. In the second, space is pressed anew at tick 8, so ticks 7, 8 and 9 read F, T, T.
        var session = HeadlessHost.Run(game, new RunOptions { Frames = 9, Script = InputScript.Parse(script) });
        Assert.Equal(expected, string.Concat(game.Watch!.Held.Select(h => h ? 'T' : 'F')));
        Assert.False(session.Paused);
    }

    [Fact]
    public void State_out_writes_one_snapshot_at_exit()
    {
        var path = Path.GetTempFileName();
        try
        {
            var session = HeadlessHost.Run(new DiceGame(), new RunOptions { Seed = 5, Frames = 60, StateOutPath = path });
            // Parse refuses an empty file and anything after the first JSON value, so it also
            // proves that exactly one snapshot was written.
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            Assert.Equal(60, doc.RootElement.GetProperty("frame").GetInt32());
            int total = doc.RootElement.GetProperty("total").GetInt32();
            Assert.InRange(total, 60, 360);
            Assert.Equal(60, session.Scene.Time.FrameCount);
        }
        finally { File.Delete(path); }
    }
}
