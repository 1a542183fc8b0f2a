/*
 * Runs the complete game on the headless host from a text script of inputs and judges it only by
 * the trace, which has one JSON object for each frame. Trace does the run and returns the frames
 * as a list; the tests then look up single frames or the last one. The temporary directory holds
 * the trace and, unless a test names another, the game's data.
 */
using System.Text.Json;
using Ravelhold.Platform.Hosting;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>The whole game on the headless host, driven by input scripts as a player would drive it.</summary>
public class WholeGameTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-game-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private List<JsonElement> Trace(string script, int frames, string? dataDir = null)
    {
        // The trace stays in the temporary directory even when the data directory is one the game
        // can't use.
        string trace = Path.Combine(_dir, "trace.jsonl");
        HeadlessHost.Run(new RavelholdGame(), new RunOptions
        {
            Frames = frames,
            Seed = 5,
            Script = InputScript.Parse(script),
            TracePath = trace,
            DataDirectory = dataDir ?? _dir,
        });
        // The list is filled before returning, so nothing reads the file later, and Clone makes
        // each element independent of its parsed document.
        return File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void A_start_press_fades_for_50_frames_sets_up_in_the_51st_and_plays_from_the_101st()
    {
        var frames = Trace("30 click btnGameStartNormal\n", 140);
        // Frames count from 1, as in the script. The press in frame 30 is the fade's frame 1, so
        // fade frame n is trace frame 29 + n: 50 is 79, 51 is 80 and 101 is 130.
        JsonElement At(int frame) => frames[frame - 1];

        Assert.Equal("title", At(29).GetProperty("screen").GetString());
        Assert.Equal("", At(29).GetProperty("texts").GetProperty("score").GetString());
        Assert.Equal(1, At(30).GetProperty("CurtainIntervalCount").GetInt32());   // the fade's first frame
        Assert.Equal(50, At(79).GetProperty("CurtainIntervalCount").GetInt32());  // black
        Assert.Equal(0, At(79).GetProperty("EnemyAliveCount").GetInt32());
        Assert.Equal(15, At(80).GetProperty("EnemyAliveCount").GetInt32());       // set up in the 51st
        Assert.True(At(80).GetProperty("CurtainOpenFlag").GetBoolean());
        Assert.False(At(129).GetProperty("GamePlayFlag").GetBoolean());
        Assert.True(At(130).GetProperty("GamePlayFlag").GetBoolean());            // play in the fade's 101st frame
        Assert.Equal("playing", At(130).GetProperty("screen").GetString());
        Assert.Equal("SCORE        0", At(130).GetProperty("texts").GetProperty("score").GetString());
        Assert.Equal("STAGE 1/16", At(130).GetProperty("texts").GetProperty("stage").GetString());
        Assert.Equal(1, At(140).GetProperty("GameDifficult").GetInt32());
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("a file in the way")]
    public void Without_a_usable_data_directory_the_game_plays_on_with_the_default_guns(string kind)
    {
        // In the missing case nothing creates this path; in the other a plain file takes the name.
        string dataDir = Path.Combine(_dir, "data");
        if (kind == "a file in the way") File.WriteAllText(dataDir, "not a directory");

        // Pressed in frame 5, play begins in frame 105, so 120 frames end well inside the stage.
        var frames = Trace("5 click btnGameStartHard\n", 120, dataDir);

        var last = frames[^1];
        Assert.Equal([1, 0, -1, -1, -1], last.GetProperty("arrWeaponIconStatus").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(2, last.GetProperty("GameDifficult").GetInt32());
        Assert.Equal("playing", last.GetProperty("screen").GetString());
    }

    [Fact]
    public void A_saved_ownership_is_loaded_at_start_up()
    {
        TestGame.WriteWeaponData(_dir, "0,1,0,-1,0\n");
        // No input, so the game is still at the title and the array stands as the file gave it,
        // with gun B selected.
        var frames = Trace("", 2);
        Assert.Equal([0, 1, 0, -1, 0], frames[^1].GetProperty("arrWeaponIconStatus").EnumerateArray().Select(e => e.GetInt32()));
    }
}
