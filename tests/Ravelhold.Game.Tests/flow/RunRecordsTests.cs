using System.Text.Json;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Persistence;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>
/// A run worth keeping, in the whole game: the run's total, the panels' rows, the best runs kept between sessions
/// and shown on the title and the ending, and the way back to the title from the panels and the host's pause panel.
/// </summary>
public class RunRecordsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-records-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string BestFile => Path.Combine(_dir, BestRecords.FileName);

    private static string Screen(TestGame game) => RavelholdGame.ScreenOf(game.Main);

    private static string[] PanelRows(TestGame game) => [.. game.Snapshot().GetProperty("texts").GetProperty("panel").EnumerateArray().Select(e => e.GetString()!)];

    private static string Text(TestGame game, string name) => game.Snapshot().GetProperty("texts").GetProperty(name).GetString()!;

    private static SceneObject MainChild(TestGame game, int child) => game.Main.m_CanvasMain.SceneObject.GetChild(child);

    private static void Until(TestGame game, Func<bool> done, int within, string what)
    {
        for (int i = 0; i < within && !done(); i++) game.Tick();
        if (!done()) throw new Xunit.Sdk.XunitException($"{what} did not happen within {within} frames");
    }

    /// <summary>Stands idle until the ghouls have killed the player and the death panel shows.</summary>
    private static void AwaitDeath(TestGame game) => Until(game, () => Screen(game) == "dead", 3000, "the death panel");

    /// <summary>From a panel, through TITLE, to the title with its curtain gone.</summary>
    private static void LeaveByTitleButton(TestGame game)
    {
        game.Click("btnTitle");
        Until(game, () => Screen(game) == "title" && !game.Main.m_CanvasCurtain.SceneObject.ActiveSelf, 2 * LeaveForTitle.FadeFrames + 5, "the title");
    }

    /// <summary>
    /// Kills as the fight makes them, seen from outside the game's own count: an enemy newly fallen in a frame is a
    /// kill, a head shot when no body hit came with it.
    /// </summary>
    private sealed class KillWatch(Fight fight)
    {
        private readonly Dictionary<scrEnemy, (bool Fallen, int BodyHits)> _last = new();
        public int Kills, HeadShots;

        public void Reset() => (Kills, HeadShots) = (0, 0);

        public void Look()
        {
            foreach (var enemy in fight.Enemies())
            {
                bool fallen = enemy.m_StatusInfo.IsTempDeathFlag;
                int body = enemy.m_PlayerInfo.BodyHitCount;
                if (_last.TryGetValue(enemy, out var was) && fallen && !was.Fallen)
                {
                    Kills++;
                    if (body == was.BodyHits) HeadShots++;
                }
                _last[enemy] = (fallen, body);
            }
        }
    }

    [Fact]
    public void The_panels_show_the_stages_kills_and_head_shots_as_the_fight_made_them_and_the_run_total_adds_the_stages()
    {
        var fight = new Fight(_dir, seed: 3, difficulty: 1) { Unhurt = true };
        var game = fight.Game;
        var watch = new KillWatch(fight);
        watch.Look();
        for (int frame = 0; frame < 6000 && !fight.ClearShown; frame++)
        {
            fight.AimedFrame(frame);
            watch.Look();
        }
        Assert.True(fight.ClearShown);
        int stage1 = arrStageScorePlay[0];
        Assert.Equal(15, watch.Kills);
        Assert.InRange(watch.HeadShots, 1, 15);
        Assert.Equal(["KILLS 15", $"HEAD SHOTS {watch.HeadShots}", $"RUN TOTAL {stage1}"], PanelRows(game));
        Assert.True(MainChild(game, MainCanvasChildren.PanelClear).GetChild(2).ActiveSelf);   // TITLE beside NEXT

        // Stage 2: some kills, then the player stands and falls. The rows are stage 2's; the total is both stages'.
        fight.Click("btnNext");
        fight.AwaitPlay(2);
        fight.Unhurt = false;
        watch.Reset();
        for (int frame = 0; frame < 500; frame++)
        {
            fight.AimedFrame(frame);
            watch.Look();
        }
        game.Release("space");
        Assert.Equal($"RUN TOTAL {stage1 + arrStageScorePlay[1]}", Text(game, "total"));
        for (int i = 0; i < 3000 && Screen(game) != "dead"; i++)
        {
            game.Tick();
            watch.Look();
        }
        Assert.Equal("dead", Screen(game));
        Assert.InRange(watch.Kills, 1, 14);
        Assert.Equal([$"KILLS {watch.Kills}", $"HEAD SHOTS {watch.HeadShots}", $"RUN TOTAL {stage1 + arrStageScorePlay[1]}"], PanelRows(game));
        Assert.Equal($"# Ravelhold best runs\nnormal {stage1 + arrStageScorePlay[1]} -\n", File.ReadAllText(BestFile));
    }

    [Fact]
    public void The_best_of_each_difficulty_is_kept_from_the_panels_shown_on_the_title_as_new_and_survives_a_restart()
    {
        var game = new TestGame(seed: 3, dataDirectory: _dir);
        game.StartPlaying();
        Assert.Equal("RUN TOTAL 0", Text(game, "total"));
        arrStageScorePlay[0] = 1200;
        AwaitDeath(game);
        Assert.Equal("RUN TOTAL 1200", PanelRows(game)[2]);
        Assert.Equal("# Ravelhold best runs\nnormal 1200 -\n", File.ReadAllText(BestFile));
        LeaveByTitleButton(game);
        Assert.Equal("BEST   NORMAL 1200  NEW BEST!", Text(game, "best"));

        // A hard run has a best of its own; the normal one is no longer news once another run has been played.
        game.Click("btnGameStartHard");
        game.AwaitPlay(1);
        arrStageScorePlay[0] = 300;
        AwaitDeath(game);
        LeaveByTitleButton(game);
        Assert.Equal("BEST   NORMAL 1200     \u00b7     HARD 300  NEW BEST!", Text(game, "best"));

        // A run that beats nothing leaves the line without news.
        game.Click("btnGameStartNormal");
        game.AwaitPlay(1);
        arrStageScorePlay[0] = 1100;
        AwaitDeath(game);
        LeaveByTitleButton(game);
        Assert.Equal("BEST   NORMAL 1200     \u00b7     HARD 300", Text(game, "best"));

        // Another session finds them, with nothing new.
        var again = new TestGame(seed: 9, dataDirectory: _dir).OneFrameIn();
        Assert.Equal("title", Screen(again));
        Assert.Equal("BEST   NORMAL 1200     \u00b7     HARD 300", Text(again, "best"));
        Assert.Equal("# Ravelhold best runs\nnormal 1200 -\nhard 300 -\n", File.ReadAllText(BestFile));
    }

    [Fact]
    public void A_damaged_best_file_is_said_once_shows_no_best_and_is_replaced_by_the_next_best()
    {
        File.WriteAllText(BestFile, "# Ravelhold best runs\nnormal twelve A\n");
        var game = new TestGame(seed: 3, dataDirectory: _dir);
        var notes = new List<string>();
        game.Scene.Services.Host.Note = notes.Add;
        game.OneFrameIn();
        Assert.Equal("", Text(game, "best"));
        Assert.Equal($"Ravelhold: the best-runs file '{BestFile}' is ignored (line 2 is damaged); no best runs until a run sets one.", Assert.Single(notes));
        game.StartPlaying();
        arrStageScorePlay[0] = 500;
        AwaitDeath(game);
        Assert.Equal("# Ravelhold best runs\nnormal 500 -\n", File.ReadAllText(BestFile));
        Assert.Single(notes);
    }

    /// <summary>A practice run begun at 16, <paramref name="score"/> scored and the quota taken at once: its clear panel up.</summary>
    private TestGame LastStageCleared(ulong seed, int score)
    {
        var game = new TestGame(seed: seed, dataDirectory: _dir, firstStage: 16);
        game.Tick(2);
        game.Click("btnGameStartNormal");
        game.AwaitPlay(16);
        arrStageScorePlay[15] = score;
        EnemyAliveCount = 0;
        var clear = MainChild(game, MainCanvasChildren.PanelClear);
        Until(game, () => clear.ActiveSelf, 200, "the clear panel");
        game.Tick();
        return game;
    }

    private static JsonElement EndingTexts(TestGame game)
    {
        game.Click("btnNext");
        Until(game, () => Screen(game) == "ending", 200, "the ending");
        return game.Snapshot().GetProperty("texts").GetProperty("ending");
    }

    [Fact]
    public void The_last_stage_goes_on_to_its_ending_which_books_and_shows_the_best_rank_and_the_title_says_it_is_new()
    {
        // Two kills' worth scored: the ending ranks it D, the first rank of normal.
        var game = LastStageCleared(seed: 3, score: 600);
        // No way out of a won run but its ending: NEXT alone, in the middle.
        var clear = MainChild(game, MainCanvasChildren.PanelClear);
        Assert.False(clear.GetChild(2).ActiveSelf);
        Assert.Equal(0f, clear.GetChild(1).Transform.LocalPosition.X);
        var ending = EndingTexts(game);
        Assert.Equal("RANK:D", ending.GetProperty("rank").GetString());
        Assert.Equal("NEW BEST SCORE AND RANK!", ending.GetProperty("best").GetString());
        Assert.Equal("# Ravelhold best runs\nnormal 600 D\n", File.ReadAllText(BestFile));
        Until(game, () => game.Main.m_scrEnding.m_btnNext.Interactable, 200, "the ending's NEXT");
        game.Click("btnEndingNext");
        game.Tick();
        Assert.Equal("title", Screen(game));
        Assert.Equal("BEST   NORMAL 600, RANK D  NEW BEST!", Text(game, "best"));

        // A later run's ending that beats nothing shows the best it did not reach; one that beats the score says so.
        var again = LastStageCleared(seed: 4, score: 300);
        Assert.Equal("BEST 600, RANK D", EndingTexts(again).GetProperty("best").GetString());
        Assert.Equal("NEW BEST SCORE!   BEST RANK D", RunRecords.EndingBestText(new BestRecords.Best(900, 4), true, false));
        Assert.Equal("NEW BEST RANK!   BEST SCORE 900", RunRecords.EndingBestText(new BestRecords.Best(900, 1), false, true));
    }

    [Fact]
    public void Leaving_for_the_title_stops_the_fight_at_once_takes_the_stage_away_and_the_next_run_starts_clean()
    {
        var game = new TestGame(seed: 3, dataDirectory: _dir);
        game.StartPlaying();
        game.Tick(700);   // the ghouls are at the player
        Assert.Equal("playing", Screen(game));
        Assert.True(game.Scene.Services.Host.TitleAvailable);
        var player = game.Main.m_scrPlayer;
        int damage = player.m_PlayerInfo.DamagePoint;

        // The window's pause panel asks through the host.
        game.Scene.Services.Host.RequestTitle();
        game.Tick();
        Assert.Equal("curtain", Screen(game));
        Assert.False(GamePlayFlag);
        Assert.False(game.Scene.Services.Host.TitleAvailable);
        game.Tick(2 * LeaveForTitle.FadeFrames + 2);
        Assert.Equal("title", Screen(game));
        Assert.False(game.Main.m_CanvasCurtain.SceneObject.ActiveSelf);
        Assert.Equal(damage, player.m_PlayerInfo.DamagePoint);   // no blow landed while the screen faded
        // The ghouls, their weapons and the holes they carried are gone; the player's pools stay for the next run.
        Assert.Empty(game.Main.m_lstEnemy_A);
        foreach (var copy in new[] { "Enemy_A(Clone)", "WeaponFrame_Axe(Clone)", "BulletHole_Small(Clone)", "BulletHole_Large(Clone)" })
            Assert.Null(game.Scene.FindObject(copy));
        int objectsAfterLeaving = game.Scene.CountObjects();
        Assert.False(MainChild(game, MainCanvasChildren.PanelDead).ActiveSelf);

        game.Click("btnGameStartNormal");
        game.AwaitPlay(1);
        Assert.Equal((1, 15, 0), (StageLevel, EnemyAliveCount, arrStageScorePlay.Sum()));
        Assert.Equal(("RUN TOTAL 0", "KILLS LEFT 15 / 15"), (Text(game, "total"), Text(game, "goal")));
        Assert.Equal(0, player.m_PlayerInfo.DamagePoint);

        // Leaving again from the death panel leaves the scene as it was after the first time: nothing builds up.
        AwaitDeath(game);
        LeaveByTitleButton(game);
        Assert.Equal(objectsAfterLeaving, game.Scene.CountObjects());
    }

    [Fact]
    public void The_title_is_offered_only_while_a_stage_is_on_the_screen_and_a_request_at_another_time_is_not_kept()
    {
        var game = new TestGame(seed: 3, dataDirectory: _dir);
        var host = game.Scene.Services.Host;
        game.Tick(2);
        Assert.False(host.TitleAvailable);   // the title itself
        host.RequestTitle();
        game.Tick();
        Assert.Equal("title", Screen(game));
        game.Click("btnGameStartNormal");
        game.Tick(10);
        Assert.False(host.TitleAvailable);   // the closing curtain
        game.Tick(45);
        Assert.True(CurtainOpenFlag);
        Assert.True(host.TitleAvailable);    // the stage opening
        game.AwaitPlay(1);
        Assert.True(host.TitleAvailable);

        // The slot machine: its award is already saved, and the machine runs to its end.
        AwaitDeath(game);
        Assert.True(host.TitleAvailable);
        game.Tick(90);   // the video loads
        game.Click("btnReWard");
        game.Tick();
        // The video over the panel: its reward would open the slot machine over the title.
        Assert.NotNull(game.Scene.Ads.ShowingAd);
        Assert.False(host.TitleAvailable);
        game.Ad("reward");
        Until(game, () => Screen(game) == "slot", 10, "the slot machine");
        game.Tick();
        Assert.False(host.TitleAvailable);
        host.RequestTitle();
        game.Tick(5);
        Assert.Equal("slot", Screen(game));
        // The request was not kept for later: the stage comes back after the machine, and stays.
        Until(game, () => Screen(game) == "playing", 1200, "the stage after the slot machine");
        game.Tick(5);
        Assert.Equal("playing", Screen(game));
    }

    [Fact]
    public void The_keys_reach_the_death_panels_title_button_from_retry()
    {
        var game = new TestGame(seed: 3, dataDirectory: _dir);
        game.StartPlaying();
        AwaitDeath(game);
        game.Tick();
        Assert.Equal("btnRetry", game.Scene.UI.Focused?.Name);
        game.Press("right");
        game.Tick();
        game.Release("right");
        game.Tick();
        Assert.Equal("btnTitle", game.Scene.UI.Focused?.Name);
        game.Press("enter");
        game.Tick();
        game.Release("enter");
        Until(game, () => Screen(game) == "title", 2 * LeaveForTitle.FadeFrames + 5, "the title");
    }
}
