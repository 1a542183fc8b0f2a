/*
 * Checks the best-runs store at three levels: text parsed into records, runs offered to records in
 * memory, and records saved to and loaded from a real directory. Records are indexed by
 * difficulty, 1 for normal and 2 for hard; a best holds a total and a rank, where ranks 0 to 4
 * stand for S, A, B, C and D and -1 means none. xUnit builds a new instance for each test case, so
 * the directory made by the field initialiser is private to that case, and Dispose removes it with
 * whatever the case left in it. Failures are expected as a reason or a note beside empty bests,
 * not as exceptions.
 */
using Ravelhold.Game.Persistence;

namespace Ravelhold.Game.Tests.Persistence;

public class BestRecordsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-best-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, BestRecords.FileName);

    /// <summary>
    /// Expected values follow the order normal total, normal rank, hard total, hard rank. In the
    /// first case "normal 48200 A" becomes total 48200 and rank 1, while the "-" after 12300
    /// becomes rank -1.
    /// </summary>
    [Theory]
    [InlineData("# Ravelhold best runs\nnormal 48200 A\nhard 12300 -\n", 48200, 1, 12300, -1)]
    [InlineData("# Ravelhold best runs\n", -1, -1, -1, -1)]
    [InlineData("\uFEFF# Ravelhold best runs\r\nhard 900 D\r\n", -1, -1, 900, 4)]
    // A total of 0 beside a rank is an ending reached with nothing scored: a rank, no best total.
    [InlineData("# Ravelhold best runs\nhard 0 S\nnormal 7 -", 7, -1, -1, 0)]
    public void A_whole_file_gives_each_difficultys_best_total_and_rank(string text, int normalTotal, int normalRank, int hardTotal, int hardRank)
    {
        var records = BestRecords.Parse(text, out string? why);
        Assert.NotNull(records);
        Assert.Null(why);
        Assert.Equal(new BestRecords.Best(normalTotal, normalRank), records[1]);
        Assert.Equal(new BestRecords.Best(hardTotal, hardRank), records[2]);
        // Indexes beside the two difficulties read as no best instead of throwing, so a caller may
        // look up 0 or 3.
        Assert.Equal(BestRecords.Best.None, records[0]);
        Assert.Equal(BestRecords.Best.None, records[3]);
    }

    [Theory]
    [InlineData("", "it is not a Ravelhold best-runs file")]
    [InlineData("normal 100 A\n", "it is not a Ravelhold best-runs file")]
    [InlineData("# Ravelhold best runs\nnormal 100 A\nnormal 200 B\n", "line 3 is damaged")]
    [InlineData("# Ravelhold best runs\neasy 100 A\n", "line 2 is damaged")]
    [InlineData("# Ravelhold best runs\nnormal -100 A\n", "line 2 is damaged")]
    [InlineData("# Ravelhold best runs\nnormal 100 E\n", "line 2 is damaged")]
    [InlineData("# Ravelhold best runs\nnormal 100\n", "line 2 is damaged")]
    [InlineData("# Ravelhold best runs\nnormal 100 A x\n", "line 2 is damaged")]
    [InlineData("# Ravelhold best runs\nnormal 99999999999 A\n", "line 2 is damaged")]
    [InlineData("# Ravelhold best runs\nnormal  100 A\n", "line 2 is damaged")]
    [InlineData("# Ravelhold best runs\nnormal 100\0 A\n", "line 2 is damaged")]
    public void A_damaged_file_gives_no_best_at_all_and_says_which_line(string text, string reason)
    {
        Assert.Null(BestRecords.Parse(text, out string? why));
        Assert.Equal(reason, why);
    }

    [Fact]
    public void A_run_beats_a_best_total_only_with_more_and_a_best_rank_only_with_a_better_letter()
    {
        var best = new BestRecords();
        Assert.False(best.OfferTotal(1, 0));        // nothing scored is no best
        Assert.True(best.OfferTotal(1, 1200));
        Assert.False(best.OfferTotal(1, 1200));     // equal does not beat
        Assert.False(best.OfferTotal(1, 800));
        Assert.True(best.OfferTotal(1, 1300));
        Assert.False(best.OfferTotal(3, 5000));     // no such difficulty
        // Ranks improve downwards, so 3 (C) is taken when there is none, 4 (D) and a second 3 are
        // refused, and 0 (S) replaces it.
        Assert.True(best.OfferRank(2, 3));          // C, the first hard ending
        Assert.False(best.OfferRank(2, 4));         // D is worse
        Assert.False(best.OfferRank(2, 3));
        Assert.True(best.OfferRank(2, 0));          // S
        Assert.False(best.OfferRank(2, 5));
        // Total and rank are kept apart: normal has a total without a rank here, and hard a rank
        // without a total.
        Assert.Equal(new BestRecords.Best(1300, -1), best[1]);
        Assert.Equal(new BestRecords.Best(-1, 0), best[2]);
        // A missing total is written as 0 and a missing rank as "-", so the -1 used in memory does
        // not reach the file. Parsing turns both back into -1, which the round trip below relies
        // on.
        Assert.Equal("# Ravelhold best runs\nnormal 1300 -\nhard 0 S\n", best.ToText());
        // What is written reads back the same.
        var again = BestRecords.Parse(best.ToText(), out _)!;
        Assert.Equal(best[1], again[1]);
        Assert.Equal(best[2], again[2]);
    }

    [Fact]
    public void Saved_bests_load_again_from_a_file_for_the_user_alone_and_leave_no_temporary_behind()
    {
        var best = new BestRecords();
        best.OfferTotal(2, 4400);
        best.OfferRank(2, 1);
        var notes = new List<string>();
        best.Save(_dir, notes.Add);
        Assert.Empty(notes);
        // Normal has no best, so it gets no line at all; rank 1 is written as A.
        Assert.Equal("# Ravelhold best runs\nhard 4400 A\n", File.ReadAllText(FilePath));
        // File modes are asked for just on Unix, since GetUnixFileMode is not supported on
        // Windows.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        // A temporary file left by the save would be a second entry here.
        Assert.Single(Directory.GetFiles(_dir));
        var loaded = BestRecords.Load(_dir, out string? note);
        Assert.Null(note);
        Assert.Equal(new BestRecords.Best(4400, 1), loaded[2]);
    }

    [Fact]
    public void A_missing_file_or_directory_is_no_best_and_nothing_said()
    {
        Assert.Equal(BestRecords.Best.None, BestRecords.Load(_dir, out string? note)[1]);
        Assert.Null(note);
        // A null directory is accepted and treated like a missing file, without a note.
        Assert.Equal(BestRecords.Best.None, BestRecords.Load(null, out note)[2]);
        Assert.Null(note);
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("not UTF-8")]
    [InlineData("a directory")]
    [InlineData("too large")]
    public void An_unreadable_file_is_no_best_said_in_one_line_naming_the_file(string kind)
    {
        switch (kind)
        {
            case "damaged": File.WriteAllText(FilePath, "# Ravelhold best runs\nnormal lots A\n"); break;
            // The bad bytes come after a whole record, so a loader that kept what it had read so
            // far would return total 1 for normal and fail below.
            case "not UTF-8": File.WriteAllBytes(FilePath, [.. "# Ravelhold best runs\nnormal 1 A\n"u8, 0xff, 0xfe]); break;
            case "a directory": Directory.CreateDirectory(FilePath); break;
            // Empty lines are allowed after the header, so it is the size of about 10,000 bytes
            // that gets this file refused, not its form.
            case "too large": File.WriteAllText(FilePath, "# Ravelhold best runs\n" + new string('\n', 10_000)); break;
        }
        var loaded = BestRecords.Load(_dir, out string? note);
        Assert.Equal(BestRecords.Best.None, loaded[1]);
        Assert.NotNull(note);
        Assert.Contains(FilePath, note);
        Assert.DoesNotContain('\n', note);
        Assert.StartsWith("Ravelhold: ", note);
    }

    [Fact]
    public void A_save_that_fails_keeps_the_bests_in_memory_and_says_so_once()
    {
        // A file where the directory should be: no user, not even root, can make files under it.
        string blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file in the way");
        string directory = Path.Combine(blocked, "data");
        var best = new BestRecords();
        var notes = new List<string>();
        best.OfferTotal(1, 100);
        best.Save(directory, notes.Add);
        // The better total is offered between two failing saves: the first failure must not stop
        // later offers from counting, and the second must not add another note.
        best.OfferTotal(1, 200);
        best.Save(directory, notes.Add);
        Assert.Contains(directory, Assert.Single(notes));
        Assert.Equal(200, best[1].Total);
        Assert.Equal("a file in the way", File.ReadAllText(blocked));
    }

    [Fact]
    public void Start_up_clears_the_temporaries_of_saves_cut_short()
    {
        string stale = Path.Combine(_dir, BestRecords.FileName + ".tmp-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(stale, "half a save");
        // The temporary is dated an hour back so that it counts as left over and not as a save
        // still being written.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        string other = Path.Combine(_dir, "RavelholdBest.txt.old");
        File.WriteAllText(other, "not ours to clear");
        // Clearing is a side effect of the load, so its result and note are dropped here.
        BestRecords.Load(_dir, out _);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(other));
    }
}
