namespace Ravelhold.Game.Tests.Demo;

/// <summary>
/// Whole runs played by the demo player from the title, headless: a normal and a hard run of seeds it clears reach
/// the ending, whose texts (mode, score, rank) the state snapshot shows. Each run is some seconds of the machine's time.
/// </summary>
public class DemoRunTests
{
    [Theory]
    [InlineData(13UL, 1, "NORMAL")]
    [InlineData(16UL, 2, "HARD")]
    public void A_whole_run_reaches_the_ending_and_the_snapshot_shows_its_mode_score_and_rank(ulong seed, int difficulty, string mode)
    {
        var run = DemoRuns.Play(seed, difficulty);
        Assert.Null(run.Exception);
        string stages = string.Join(", ", run.Stages.Select(s => $"{s.Stage}: {s.PlayFrames} frames, {s.Deaths} deaths"));
        Assert.True(run.ReachedEnding, $"stopped at stage {run.LastStage} ({stages})");
        Assert.Equal(16, run.Stages.Count);
        Assert.All(run.Stages, s => Assert.True(s.Cleared));
        Assert.Contains(mode, run.EndingDifficulty, StringComparison.Ordinal);
        Assert.Matches(@"^SCORE:\s*[1-9][0-9]*$", run.EndingScore);
        Assert.Matches("^RANK:[SABCD]$", run.EndingRank);
    }

    [Fact]
    public void A_run_that_cannot_clear_a_stage_within_its_budget_says_where_it_stopped()
    {
        // Stage 3 on hard in a few hundred frames of play is more than anyone clears.
        var run = DemoRuns.Play(1, 2, playFramesPerStage: 600);
        Assert.Null(run.Exception);
        Assert.False(run.ReachedEnding);
        var last = run.Stages[^1];
        Assert.Equal(run.LastStage, last.Stage);
        Assert.False(last.Cleared);
        Assert.True(last.PlayFrames > 600);
        Assert.Equal(1, last.Stage);
    }
}
