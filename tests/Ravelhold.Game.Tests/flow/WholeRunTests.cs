using System.Runtime.CompilerServices;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Persistence;
using Ravelhold.Platform.Scene;
using Xunit.Abstractions;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>
/// Whole runs on the headless host, played through the real controls: from the title's start button through all
/// sixteen stages, videos watched after some clears for the slot machine's awards, to the ending's rank; and what a
/// run leaves behind in the scene, the physics and the heap, over the stages and over retries of one stage.
/// </summary>
public sealed class WholeRunTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-run-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        GameStatics.ResetAll();
    }

    /// <summary>
    /// How much more the heap may hold at a later moment of the same kind (same stage, same roster) after a full
    /// collection. Ten retries of a stage move it by some 25 KiB (the runtime's caches); one stage's enemies with their
    /// weapons and holes, kept alive, weigh about 600 KiB, nine or ten times this (the fixture below holds them).
    /// The stages' rosters differ, so the heap is only compared where they are the same.
    /// </summary>
    private const long HeapBound = 64 * 1024;

    /// <summary>Frames of play a stage may take before the run is taken to have stopped there.</summary>
    private const int StageWithin = 20_000;

    /// <summary>The clears after which the video is watched: four awards, guns C, D and E and then the magazines.</summary>
    private static readonly HashSet<int> VideosAfter = [1, 2, 3, 4];

    private static string Describe(WholeRun run) => string.Join(", ", run.Stages.Select(s => $"{s.Stage}:{(s.Cleared ? "cleared" : "stopped")}/{s.Frames}f/{s.Deaths}d"));

    /// <summary>The weapon-data line the awards make of the default guns (A in hand, B owned): each gun award owns its gun.</summary>
    private static string WeaponLineAfter(IEnumerable<string> awards)
    {
        int[] status = [1, 0, -1, -1, -1];
        foreach (var award in awards)
            if (award.StartsWith("gun ", StringComparison.Ordinal)) status[award[4] - 'A'] = Math.Max(status[award[4] - 'A'], 0);
        return string.Join(',', status) + "\n";
    }

    /// <summary>What is left standing less the stage's own enemies.</summary>
    private static (int Objects, int Bodies, int Colliders) BesidesRoster(Leftovers all, RosterPart roster)
        => (all.Objects - roster.Objects, all.Bodies - roster.Bodies, all.Colliders - roster.Colliders);

    [Theory]
    [InlineData(1, 3UL)]
    [InlineData(2, 4UL)]
    public void A_whole_run_reaches_the_ending_with_a_rank_keeps_what_the_awards_gave_and_leaves_nothing_behind(int difficulty, ulong seed)
    {
        var run = new WholeRun(_dir, seed, difficulty, measureAt: new HashSet<int> { 2, 15, 16 });
        bool ended = run.PlayToTheEnding(VideosAfter, StageWithin);
        output.WriteLine(Describe(run));
        Assert.True(ended, $"the run stopped on stage {run.StoppedAt}: {Describe(run)}");
        Assert.Equal(16, run.Stages.Count);

        // The ending: the mode, the run's total, and the rank the stages' shares of their best give.
        var ending = run.Game.Snapshot().GetProperty("texts").GetProperty("ending");
        int total = arrStageScorePlay.Sum();
        Assert.All(arrStageScorePlay, score => Assert.True(score > 0, "a cleared stage scored nothing"));
        float share = 0f;
        for (int i = 0; i < 16; i++) share += (float)arrStageScorePlay[i] / arrStageScoreMax[i];
        share /= 16f;
        string rank = share >= 0.8f ? "S" : share >= 0.7f ? "A" : share >= 0.6f ? "B" : share >= 0.5f ? "C" : "D";
        output.WriteLine($"ending: {ending}; total {total}, average share {share:0.000}");
        Assert.Equal(difficulty == 2 ? "MODE:HARD" : "MODE:NORMAL", ending.GetProperty("difficulty").GetString());
        Assert.Equal($"SCORE:{total,6}", ending.GetProperty("score").GetString());
        Assert.Equal($"RANK:{rank}", ending.GetProperty("rank").GetString());
        Assert.Contains($"\n{(difficulty == 2 ? "hard" : "normal")} {total} {rank}\n", File.ReadAllText(Path.Combine(_dir, BestRecords.FileName)));

        // The awards in their order, and the weapon file read back as they left it.
        Assert.Equal(["gun C", "gun D", "gun E", "magazines for every gun"], run.Awards);
        Assert.Equal(WeaponLineAfter(run.Awards), File.ReadAllText(Path.Combine(_dir, TestGame.WeaponDataFile)));
        Assert.Equal("1,0,0,0,0\n", WeaponLineAfter(run.Awards));

        // Stage 16's roster is larger than stage 2's; besides it, stage 16 holds exactly what stage 2 held.
        var (at2, at16) = (run.AtPlay[2], run.AtPlay[16]);
        var (roster2, roster16) = (run.RosterAt[2], run.RosterAt[16]);
        output.WriteLine($"stage 2: {at2}; its roster {roster2}");
        output.WriteLine($"stage 16: {at16}; its roster {roster16}");
        Assert.Equal((5, 0, 0), (roster2.KindA, roster2.KindB, roster2.KindC));
        Assert.Equal((2, 4, 2), (roster16.KindA, roster16.KindB, roster16.KindC));
        Assert.Equal(BesidesRoster(at2, roster2), BesidesRoster(at16, roster16));
        // Stages 15 and 16 have one roster: there everything comes back, the heap within the bound.
        AssertSameAsBefore(run.AtPlay[15], at16, "stage 15", "stage 16");
        // And every copy the fifteen stages before made has been let go, not only taken out of the scene.
        var held = run.StillHeld();
        run.StopWatching();
        Assert.True(held.Count == 0, "copies still held, by stage: " + string.Join(", ", held.Select(h => $"{h.Key}: {h.Value}")));

        // Back at the title, the next run set up at stage 2 holds exactly what the run's stage 2 held, and the heap
        // no more than the bound above it, after sixteen stages, four slot machines and an ending. (The runtime lets
        // its start-up buffers go during a run, so here the heap is usually megabytes lower: the retries below are
        // where the bound is tight.)
        run.Game.Click(Game.Scene.EndingBuilder.NextButtonName);
        run.Game.Tick();
        Assert.Equal("title", run.Screen);
        run.Game.Click(difficulty == 2 ? nameof(scrMain.btnGameStartHard) : nameof(scrMain.btnGameStartNormal));
        run.Game.Tick();
        StageLevel = 2;
        run.Game.AwaitPlay(2);
        var again = Leftovers.Of(run.Game);
        output.WriteLine($"the next run's stage 2: {again}; {(again.Heap - at2.Heap) / 1024.0:0.0} KiB more than the run's");
        Assert.Equal(at2.Counts, again.Counts);
        Assert.True(again.Heap - at2.Heap <= HeapBound, $"the heap grew by {again.Heap - at2.Heap} bytes over the run");
    }

    private void AssertSameAsBefore(Leftovers before, Leftovers after, string was, string now)
    {
        output.WriteLine($"{was}: {before}; {now}: {after}; {(after.Heap - before.Heap) / 1024.0:0.0} KiB more");
        Assert.Equal(before.Counts, after.Counts);
        Assert.True(after.Heap - before.Heap <= HeapBound, $"the heap grew by {after.Heap - before.Heap} bytes from {was} to {now}");
    }

    /// <summary>
    /// The game's demo player in the run's seat, for the last stages of a run begun at 14: it plays them to the ending,
    /// and stage 16 leaves what stage 15 did (one roster; stage 14 goes first so that neither is the game's first stage
    /// played). A run begun past stage 1 ranks D: the stages not played count.
    /// </summary>
    [Fact]
    public void The_demo_player_can_take_the_runs_seat_and_plays_the_last_stages_to_the_ending_leaving_nothing_behind()
    {
        var run = new WholeRun(_dir, seed: 6, difficulty: 1, measureAt: new HashSet<int> { 15, 16 }, firstStage: 14);
        run.Player = run.DemoAtTheControls(seed: 6);
        bool ended = run.PlayToTheEnding(new HashSet<int>(), StageWithin);
        output.WriteLine(Describe(run));
        Assert.True(ended, $"the run stopped on stage {run.StoppedAt}: {Describe(run)}");
        Assert.True(arrStageScorePlay[13] > 0 && arrStageScorePlay[14] > 0 && arrStageScorePlay[15] > 0, "the demo scored nothing");
        var ending = run.Game.Snapshot().GetProperty("texts").GetProperty("ending");
        Assert.Equal(("MODE:NORMAL", $"SCORE:{arrStageScorePlay.Sum(),6}", "RANK:D"),
            (ending.GetProperty("difficulty").GetString(), ending.GetProperty("score").GetString(), ending.GetProperty("rank").GetString()));
        AssertSameAsBefore(run.AtPlay[15], run.AtPlay[16], "stage 15", "stage 16");
        var held = run.StillHeld();
        run.StopWatching();
        Assert.True(held.Count == 0, "copies still held, by stage: " + string.Join(", ", held.Select(h => $"{h.Key}: {h.Value}")));
    }

    /// <summary>
    /// A player who fires at the nearest enemy for ten seconds of each try, so the stage's shots, holes, cartridges and
    /// sparks are all in use, and then lets the ghouls have him.
    /// </summary>
    private static readonly PlayFrame FiresThenStands = static (fight, frame) =>
    {
        if (frame < 600) fight.AimedFrame(frame);
        else
        {
            fight.Game.Release("space");
            fight.Tick();
        }
    };

    [Fact]
    public void Ten_retries_of_a_stage_leave_the_scene_the_physics_and_the_heap_as_they_were()
    {
        var run = new WholeRun(_dir, seed: 5, difficulty: 2, FiresThenStands, unhurt: false, firstStage: 8);
        // One try first, so whatever a first death and a first retry make once (the panel's texts, the runtime's
        // compiled code) is made before the count.
        Assert.True(run.PlayUntilDeath(StageWithin), "the player did not fall");
        run.Retry(8);
        var before = Leftovers.Of(run.Game);
        for (int retry = 1; retry <= 10; retry++)
        {
            Assert.True(run.PlayUntilDeath(StageWithin), $"the player did not fall in try {retry}");
            run.Retry(8);
            output.WriteLine($"after retry {retry}: {Leftovers.Of(run.Game)}");
        }
        var after = Leftovers.Of(run.Game);
        output.WriteLine($"before: {before}; after ten retries: {after}; {(after.Heap - before.Heap) / 1024.0:0.0} KiB more");
        Assert.Equal(before.Counts, after.Counts);
        Assert.True(after.Heap - before.Heap <= HeapBound, $"the heap grew by {after.Heap - before.Heap} bytes over ten retries");
    }

    /// <summary>Weak references to the stage's enemy copies and everything under them, their weapons and holes.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> WeaklyHeldRoster(scrMain main)
    {
        var refs = new List<WeakReference>();
        void Walk(SceneObject o)
        {
            refs.Add(new WeakReference(o));
            for (int i = 0; i < o.Transform.ChildCount; i++) Walk(o.GetChild(i));
        }
        foreach (var list in new[] { main.m_lstEnemy_A, main.m_lstEnemy_B, main.m_lstEnemy_C })
            foreach (var copy in list)
            {
                Walk(copy);
                var enemy = copy.GetChild(Game.Enemy.EnemyTemplateChildren.Enemy).GetComponent<Game.Enemy.scrEnemy>()!;
                Walk(enemy.m_scrEnemyWeapon.SceneObject);
            }
        return refs;
    }

    /// <summary>
    /// Once a retry has set the stage up anew, nothing holds the last try's ghouls: not the physics library's spare
    /// slots (its island and broad-phase arrays keep removed bodies and fixtures), not the controls' last look under
    /// the pointer.
    /// </summary>
    [Fact]
    public void A_retry_lets_the_last_tries_enemies_go_entirely()
    {
        var run = new WholeRun(_dir, seed: 5, difficulty: 2, FiresThenStands, unhurt: false, firstStage: 8);
        Assert.True(run.PlayUntilDeath(StageWithin));
        var last = WeaklyHeldRoster(run.Fight.Main);
        run.Retry(8);
        Leftovers.HeapAfterFullCollection();
        var kept = last.Where(r => r.IsAlive).Select(r => ((SceneObject)r.Target!).Name).ToList();
        Assert.True(kept.Count == 0, $"{kept.Count} of the {last.Count} objects of the last try are still held: {string.Join(", ", kept.Distinct().Take(10))}");
    }

    [Fact]
    public void The_heap_bound_is_broken_many_times_over_by_one_stages_enemies_kept_alive()
    {
        var run = new WholeRun(_dir, seed: 5, difficulty: 2, FiresThenStands, unhurt: false, firstStage: 8);
        Assert.True(run.PlayUntilDeath(StageWithin));
        run.Retry(8);
        Assert.True(run.PlayUntilDeath(StageWithin));
        var before = Leftovers.Of(run.Game);

        // A leak as a careless reference makes one: the stage's enemy copies, their weapons and holes held after the
        // retry has taken them out of the scene.
        var kept = new List<SceneObject>();
        foreach (var list in new[] { run.Fight.Main.m_lstEnemy_A, run.Fight.Main.m_lstEnemy_B, run.Fight.Main.m_lstEnemy_C })
            foreach (var copy in list)
            {
                kept.Add(copy);
                var enemy = copy.GetChild(Game.Enemy.EnemyTemplateChildren.Enemy).GetComponent<Game.Enemy.scrEnemy>()!;
                kept.Add(enemy.m_scrEnemyWeapon.SceneObject);
                kept.AddRange(enemy.m_lstBulletHole_A.Select(h => h.SceneObject));
                kept.AddRange(enemy.m_lstBulletHole_C.Select(h => h.SceneObject));
            }
        run.Retry(8);
        Assert.True(run.PlayUntilDeath(StageWithin));
        var after = Leftovers.Of(run.Game);
        long weight = after.Heap - before.Heap;
        output.WriteLine($"one stage's enemies ({kept.Count} roots) kept alive: {weight / 1024.0:0.0} KiB, {(double)weight / HeapBound:0.0} times the bound");
        Assert.All(kept, o => Assert.True(o.IsDestroyed));
        // The counts cannot see it: the copies are out of the scene and their bodies out of the world.
        Assert.Equal(before.Counts, after.Counts);
        Assert.True(weight > 4 * HeapBound, $"one stage's enemies weigh only {weight} bytes");
        GC.KeepAlive(kept);
    }
}
