using System.Diagnostics;
using Ravelhold.Game.Demo;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Input;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Demo;

/// <summary>How one stage of a demo run went: cleared or not, frames of play it took (tries added), deaths.</summary>
public readonly record struct DemoStage(int Stage, bool Cleared, int PlayFrames, int Deaths);

/// <summary>A whole demo run from the title: where it got, what the ending showed, how long it took.</summary>
public sealed record DemoRun(int Difficulty, ulong Seed, bool ReachedEnding, int LastStage, IReadOnlyList<DemoStage> Stages,
    string EndingDifficulty, string EndingScore, string EndingRank, string? Exception, int Frames, double Seconds)
{
    /// <summary>Game time over machine time: frames at 60 a second over the seconds the run took.</summary>
    public double RealTimeMultiple => Seconds > 0 ? Frames / 60.0 / Seconds : 0;
}

/// <summary>
/// Whole runs played by the demo player on the headless host, from the title on, with a fresh data directory each
/// (the slot machine's guns are saved there, so a run does not inherit another's). Shared by the demo tests and the
/// benchmark project's demo figures.
/// </summary>
internal static class DemoRuns
{
    /// <summary>The seed the demo's own choices are drawn from for a run seed, as the command line makes it.</summary>
    public static ulong DemoSeed(ulong runSeed) => RavelholdGame.DemoSeedFor(runSeed);

    /// <summary>
    /// Plays a run until the ending shows its rank, or a stage has taken <paramref name="playFramesPerStage"/>
    /// frames of play (its tries added), or <paramref name="lastStage"/> is cleared.
    /// </summary>
    public static DemoRun Play(ulong seed, int difficulty, int playFramesPerStage = 20_000, int lastStage = 16,
        Action<TestGame, DemoPlayer>? everyFrame = null)
    {
        string dir = Directory.CreateTempSubdirectory("ravelhold-demo-").FullName;
        var clock = Stopwatch.StartNew();
        var stages = new List<DemoStage>();
        string? failure = null;
        bool ending = false;
        int frames = 0, stage = 1, deaths = 0, play = 0;
        bool cleared = false;
        string e1 = "", e2 = "", e3 = "";
        try
        {
            var input = new LateDemo(difficulty == 2, DemoSeed(seed));
            var game = new TestGame(seed: seed, dataDirectory: dir, input: input);
            input.Game = game;
            string last = "";
            while (true)
            {
                game.Tick();
                frames++;
                if (input.Player is { } demo) everyFrame?.Invoke(game, demo);
                string screen = game.Game.Screen;
                if (game.Game.EndingRankShown)
                {
                    ending = true;
                    var texts = game.Snapshot().GetProperty("texts").GetProperty("ending");
                    e1 = texts.GetProperty("difficulty").GetString() ?? "";
                    e2 = texts.GetProperty("score").GetString() ?? "";
                    e3 = texts.GetProperty("rank").GetString() ?? "";
                    break;
                }
                if (GamePlayFlag && StageLevel != stage && screen == "playing")
                {
                    stages.Add(new DemoStage(stage, true, play, deaths));
                    stage = StageLevel;
                    play = deaths = 0;
                }
                if (screen == "playing") play++;
                if (screen == "dead" && last != "dead") deaths++;
                if (lastStage < StageLevelMax && screen == "cleared" && StageLevel == lastStage && ClearPanelShown(game)) { cleared = true; break; }
                last = screen;
                if (play > playFramesPerStage) break;
                if (frames > 2_000_000) break;
            }
        }
        catch (Exception ex)
        {
            failure = ex.GetType().Name + ": " + ex.Message;
            if (Environment.GetEnvironmentVariable("RAVELHOLD_DEMO_STACK") == "1") Console.Error.WriteLine(ex);
        }
        finally
        {
            GameStatics.ResetAll();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        stages.Add(new DemoStage(stage, ending || cleared, play, deaths));
        return new DemoRun(difficulty, seed, ending, stage, stages, e1, e2, e3, failure, frames, clock.Elapsed.TotalSeconds);
    }

    private static bool ClearPanelShown(TestGame game) => game.Main.m_CanvasMain.SceneObject.GetChild(MainCanvasChildren.PanelClear).ActiveSelf;

    /// <summary>The demo player made once the game's scene is built, as the command line makes it.</summary>
    private sealed class LateDemo(bool hard, ulong seed) : IInputSource
    {
        public TestGame? Game;
        public DemoPlayer? Player;

        public void Sample(int frame, InputFrame into)
        {
            if (Player == null && Game?.Game.Main is { } main) Player = (DemoPlayer)Game.Game.CreateDemoPlayer(hard, seed);
            Player?.Sample(frame, into);
        }
    }
}
