/*
 * Checks how scrFlieSaveLoad keeps the weapon statuses as one comma-separated line in the scene's
 * data directory. The constructor makes a fresh directory, points the scene at it and adds the
 * component; tests then put bytes, links or directories at FilePath and load, or save and inspect
 * the bytes, modes and directory listing. Loading falls back to the defaults from the first part
 * it cannot read, and saving goes through a temporary file that replaces the earlier one. Several
 * tests change or delete the data directory after the component exists, so the component has to go
 * by its current state at each call.
 */
using System.Globalization;
using System.Text;
using Ravelhold.Game.Persistence;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Persistence;

/// <summary>A fresh private data directory per test, removed afterwards, and a loader sitting in a tiny scene.</summary>
public sealed class WeaponDataFileTests : IDisposable
{
    /// <summary>
    /// Written out here instead of taken from the loader, so a change of the name there, which
    /// would orphan files already saved, fails these tests.
    /// </summary>
    private const string FileName = "RavelholdWeaponData.dat";
    /// <summary>
    /// Also the fill for positions a file does not give: three good values leave the last two at
    /// -1. The array is shared by the tests and must not be changed by them.
    /// </summary>
    private static readonly int[] Defaults = { 1, 0, -1, -1, -1 };

    private readonly string _dir;
    private readonly GameScene _scene = new();
    private readonly scrFlieSaveLoad _file;

    public WeaponDataFileTests()
    {
        _dir = Path.Combine(Path.GetTempPath(), "ravelhold-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _scene.Services.System.DataDirectory = _dir;
        _file = _scene.CreateObject("Main").AddComponent<scrFlieSaveLoad>();
    }

    public void Dispose()
    {
        // One test deletes this directory itself, so it may already be gone.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, FileName);

    /// <summary>
    /// The encoding adds no byte-order mark, so a mark in the file comes from the test's own text.
    /// </summary>
    private void WriteFile(string content) => File.WriteAllBytes(FilePath, new UTF8Encoding(false).GetBytes(content));

    private void WriteFile(byte[] content) => File.WriteAllBytes(FilePath, content);

    /// <summary>
    /// Each case is a label, the file's content (null for no file) and the five values expected.
    /// Reading stops at the first bad part and the rest keep their defaults, even if later parts
    /// are good: "5,x,7,8,9" gives 5, then 0, -1, -1, -1. A sixth value is dropped, and LF, CR or
    /// CRLF ends the line. Some cases are there because .NET's number parsing can be more lenient
    /// than the file's form, such as accepting trailing NULs.
    /// </summary>
    public static TheoryData<string, string?, int[]> LoadCases => new()
    {
        { "no file", null, Defaults },
        { "empty file", "", Defaults },
        { "line feed only", "\n", Defaults },
        { "CRLF only", "\r\n", Defaults },
        { "CR only", "\r", Defaults },
        { "five values", "1,0,0,-1,-1\n", new[] { 1, 0, 0, -1, -1 } },
        { "no terminator", "0,0,1,0,0", new[] { 0, 0, 1, 0, 0 } },
        { "fewer values", "1,0,0", new[] { 1, 0, 0, -1, -1 } },
        { "six values", "0,1,0,0,0,1\n", new[] { 0, 1, 0, 0, 0 } },
        { "comma at the end", "0,1,0,0,0,\n", new[] { 0, 1, 0, 0, 0 } },
        { "bad value at 1", "x,6,7,8,9", Defaults },
        { "bad value at 2", "5,x,7,8,9", new[] { 5, 0, -1, -1, -1 } },
        { "bad value at 3", "5,6,x,8,9", new[] { 5, 6, -1, -1, -1 } },
        { "bad value at 4", "5,6,7,x,9", new[] { 5, 6, 7, -1, -1 } },
        { "bad value at 5", "5,6,7,8,x", new[] { 5, 6, 7, 8, -1 } },
        { "spaces around values", " 1, 0 ,0,-1 ,-1", new[] { 1, 0, 0, -1, -1 } },
        { "tabs around values", "\t0\t,1,0,0,0", new[] { 0, 1, 0, 0, 0 } },
        { "second line ignored after LF", "1,0,0,0,0\n0,1,1,1,1\n", new[] { 1, 0, 0, 0, 0 } },
        { "second line ignored after CRLF", "0,0,1,-1,0\r\n9,9,9,9,9\r\n", new[] { 0, 0, 1, -1, 0 } },
        { "second line ignored after CR", "0,1,0,1,0\r9,9,9,9,9", new[] { 0, 1, 0, 1, 0 } },
        { "values on the second line only", "\n1,0,0,0,0", Defaults },
        { "above the 32-bit range", "2147483648,0,0,0,0", Defaults },
        { "below the 32-bit range", "1,-2147483649,0,0,0", new[] { 1, 0, -1, -1, -1 } },
        { "32-bit extremes", "2147483647,-2147483648,0,0,0", new[] { int.MaxValue, int.MinValue, 0, 0, 0 } },
        { "plus sign", "+1,0,0,0,0", new[] { 1, 0, 0, 0, 0 } },
        { "empty part", "5,,7", new[] { 5, 0, -1, -1, -1 } },
        { "values outside -1..1 taken as they stand", "7,0,0,0,0", new[] { 7, 0, 0, 0, 0 } },
        { "space inside a number", "1 0,0,0,0,0", Defaults },
        { "two signs", "--1,0,0,0,0", Defaults },
        { "decimal point", "1.0,0,0,0,0", Defaults },
        { "hexadecimal", "0x1,0,0,0,0", Defaults },
        { "leading zeros", "01,0,1000,-01,000", new[] { 1, 0, 1000, -1, 0 } },
        { "trailing NUL is not white space", "0,1\0,0,0,0", new[] { 0, 0, -1, -1, -1 } },
        { "non-ASCII digits", "\u0661,0,0,0,0", Defaults },
        { "byte-order mark skipped", "\uFEFF0,1,0,0,0", new[] { 0, 1, 0, 0, 0 } },
        { "overlong first line", new string(' ', 70_000) + "0,1,0,0,0", Defaults },
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void Load_takes_the_first_line_up_to_the_first_bad_part(string why, string? content, int[] expected)
    {
        if (content != null) WriteFile(content);

        int[] loaded = _file.LoadWeaponData();

        Assert.True(expected.SequenceEqual(loaded), $"{why}: got {{{string.Join(", ", loaded)}}}");
        // m_FilePath holds the directory, not the path of the file, and is set even when there is
        // no file to read.
        Assert.Equal(_dir, _file.m_FilePath);
    }

    [Fact]
    public void Load_of_undecodable_bytes_gives_the_defaults()
    {
        // FF and FE cannot occur in UTF-8, and C3 followed by 28 is a broken two-byte sequence.
        // They sit in the first part, so the good "1" after the comma does not count.
        WriteFile(new byte[] { 0xFF, 0xFE, 0x00, 0xC3, 0x28, (byte)',', (byte)'1' });

        Assert.Equal(Defaults, _file.LoadWeaponData());
    }

    [Fact]
    public void Each_load_returns_a_new_array()
    {
        int[] first = _file.LoadWeaponData();
        // Changes the caller's array in place; if the loader handed out a shared default array,
        // the 42 would come back from the next load.
        first[0] = 42;

        Assert.Equal(Defaults, _file.LoadWeaponData());
    }

    /// <summary>
    /// The number of values is not fixed on saving: two are written as two, and an empty array as a
    /// bare line feed, which loads as the defaults.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 0, -1, 0 }, "0,1,0,-1,0\n")]
    [InlineData(new[] { 1, 0, -1, -1, -1 }, "1,0,-1,-1,-1\n")]
    [InlineData(new[] { int.MinValue, 7 }, "-2147483648,7\n")]
    [InlineData(new int[0], "\n")]
    public void Save_writes_one_line_of_comma_separated_values_and_a_line_feed_without_a_byte_order_mark(int[] data, string expected)
    {
        // A longer earlier file must be replaced, not overwritten in part.
        WriteFile("1,0,0,0,0,and a long tail that a partial overwrite would leave behind\n");

        _file.SaveEeaponData(data);

        // Compared as bytes, because reading the file as text would silently skip a byte-order
        // mark.
        Assert.Equal(Encoding.ASCII.GetBytes(expected), File.ReadAllBytes(FilePath));
        Assert.Equal(_dir, _file.m_FilePath);
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(_dir));
    }

    [Fact]
    public void Saved_statuses_load_back_unchanged_in_a_later_run()
    {
        _file.SaveEeaponData(new[] { 0, 1, 0, -1, 0 });

        // A second scene with its own component shares nothing in memory with the first, so the
        // values can come just from the file.
        var laterRun = new GameScene();
        laterRun.Services.System.DataDirectory = _dir;
        var loader = laterRun.CreateObject("Main").AddComponent<scrFlieSaveLoad>();

        Assert.Equal(new[] { 0, 1, 0, -1, 0 }, loader.LoadWeaponData());
        Assert.Equal(_dir, loader.m_FilePath);
    }

    [Fact]
    public void Saving_and_loading_ignore_the_user_culture()
    {
        // Some cultures write the minus as U+2212; the file must hold "-" whatever the machine's settings.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // Swedish is a culture whose minus sign may be U+2212, which would show up in the
            // saved -1 values.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            _file.SaveEeaponData(new[] { -1, 0, 1, -1, 0 });

            Assert.Equal("-1,0,1,-1,0\n", File.ReadAllText(FilePath));
            Assert.Equal(new[] { -1, 0, 1, -1, 0 }, _file.LoadWeaponData());
        }
        finally
        {
            // Put back even when an assertion throws, so the culture does not leak into other work
            // on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Without_a_data_directory_load_gives_the_defaults_and_save_leaves_the_earlier_file_untouched()
    {
        WriteFile("0,0,0,0,1\n");
        byte[] before = File.ReadAllBytes(FilePath);
        // Cleared after the file was written and the component added, so a component that
        // remembered the directory from start-up would load 0,0,0,0,1 and fail.
        _scene.Services.System.DataDirectory = null;

        int[] loaded = _file.LoadWeaponData();
        _file.SaveEeaponData(new[] { 1, 1, 1, 1, 1 });

        Assert.Equal(Defaults, loaded);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(_dir));
        // With no directory the field becomes an empty string, not null and not the earlier path.
        Assert.Equal("", _file.m_FilePath);
    }

    [Fact]
    public void Load_does_not_create_a_missing_data_directory_but_a_save_makes_it_again_for_the_user_alone()
    {
        // The directory can vanish while the game runs (a clean-up, a user); the gun just awarded must still be kept.
        string missing = Path.Combine(_dir, "gone", "Ravelhold");
        // Two levels are missing, "gone" and "Ravelhold", so the save has to make the parent too.
        _scene.Services.System.DataDirectory = missing;

        Assert.Equal(Defaults, _file.LoadWeaponData());
        // Must be checked before the save, which creates the directory.
        Assert.False(Directory.Exists(missing));

        _file.SaveEeaponData(new[] { 0, 1, 0, -1, 0 });

        Assert.Equal(new[] { 0, 1, 0, -1, 0 }, _file.LoadWeaponData());
        Assert.Equal(missing, _file.m_FilePath);
        if (!OperatingSystem.IsWindows())
        {
            // The directory also needs the execute bit, without which its owner could not reach
            // the files in it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(missing));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(missing, FileName)));
        }
    }

    [Fact]
    public void A_saved_file_is_readable_by_the_user_alone_even_where_an_open_one_stood()
    {
        if (OperatingSystem.IsWindows()) return;
        WriteFile("1,0,0,-1,-1\n");
        // Set explicitly because the process's umask usually strips write permission for others
        // when a file is created.
        File.SetUnixFileMode(FilePath, (UnixFileMode)0x1B6);   // rw-rw-rw-

        _file.SaveEeaponData(new[] { 0, 1, 0, -1, 0 });

        // Writing into the existing file would have kept its open mode; the narrow one shows that
        // a new file took its place.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    /// <summary>
    /// Waits for the command to end, since the pipe must exist before the load starts. The exit
    /// code is checked because a missing file also gives the defaults, and the test would then pass
    /// without a pipe.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public static TheoryData<string> NotRegularFiles => new() { "named pipe", "character device", "directory" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task Something_other_than_a_regular_file_in_its_place_gives_the_defaults_without_blocking(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        switch (kind)
        {
            case "named pipe": MakeFifo(FilePath); break;   // opening one for reading would wait for a writer forever
            case "character device": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;   // endless zero bytes
            case "directory": Directory.CreateDirectory(FilePath); break;
        }

        // Runs on a pool thread, so that a load that blocks holds up that thread and not the test.
        var load = Task.Run(_file.LoadWeaponData);
        // Not a time limit on the reading: a load that blocks never finishes, and the test must end to say so.
        var first = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20)));
        // WhenAny hands back the very task that finished first, so comparing references tells the
        // load from the delay.
        Assert.True(ReferenceEquals(first, load), $"the load of a {kind} blocked");
        // Awaiting the finished load also rethrows an exception it may have ended with.
        Assert.Equal(Defaults, await load);
    }

    /// <summary>
    /// Decoded by their marks, these would give 0,1,0,0,0, which differs from the defaults at the
    /// first value. Read as UTF-8 the mark is invalid, so the first part is bad and the defaults
    /// remain.
    /// </summary>
    public static TheoryData<string, byte[]> ForeignEncodings => new()
    {
        { "UTF-16 little-endian with its mark", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("0,1,0,0,0")] },
        { "UTF-16 big-endian with its mark", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes("0,1,0,0,0")] },
        { "UTF-32 with its mark", [.. Encoding.UTF32.GetPreamble(), .. Encoding.UTF32.GetBytes("0,1,0,0,0")] },
    };

    [Theory]
    [MemberData(nameof(ForeignEncodings))]
    public void The_file_is_read_as_UTF_8_whatever_byte_order_mark_it_starts_with(string why, byte[] content)
    {
        WriteFile(content);
        Assert.True(Defaults.SequenceEqual(_file.LoadWeaponData()), why);
    }

    [Fact]
    public void A_long_file_is_read_no_further_than_its_first_line()
    {
        // A short first line followed by megabytes of anything: the first line counts, the rest is never read.
        WriteFile("0,1,0,-1,0\n" + new string('9', 3_000_000));
        // The file is far longer than the overlong first line that gives the defaults elsewhere,
        // yet it loads: the limit applies to the line and not to the file.
        Assert.Equal(new[] { 0, 1, 0, -1, 0 }, _file.LoadWeaponData());
    }

    [Fact]
    public void Start_up_clears_the_temporary_files_that_saves_killed_mid_write_left_and_nothing_else()
    {
        WriteFile("1,0,0,-1,-1\n");
        // What a save killed between writing its temporary file and renaming it leaves, some while ago.
        string[] stale = [.. Enumerable.Range(0, 5).Select(_ => Left(FileName + ".tmp-" + Guid.NewGuid().ToString("N"), TimeSpan.FromHours(3)))];
        // Names not of that exact form, and one being written by another run this moment, stay.
        string[] kept =
        [
            Left(FileName + ".tmp-" + Guid.NewGuid().ToString("N"), TimeSpan.Zero),
            Left(FileName + ".tmp-" + Guid.NewGuid().ToString("N").ToUpperInvariant(), TimeSpan.FromHours(3)),
            Left(FileName + ".tmp-" + Guid.NewGuid().ToString("N")[..31], TimeSpan.FromHours(3)),
            Left(FileName + ".tmp-" + Guid.NewGuid().ToString("D"), TimeSpan.FromHours(3)),
            Left(FileName + ".tmp-" + Guid.NewGuid().ToString("N") + ".bak", TimeSpan.FromHours(3)),
            Left("Notes.dat.tmp-" + Guid.NewGuid().ToString("N"), TimeSpan.FromHours(3)),
            Left("mine.txt", TimeSpan.FromHours(3)),
        ];
        // Both name and age match a leftover temporary, so what spares it is being a directory.
        string folder = Path.Combine(_dir, FileName + ".tmp-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow.AddHours(-3));

        // Clearing belongs to the game's start-up, so a whole game is run for one frame on this
        // directory instead of calling the component.
        new TestGame(dataDirectory: _dir).OneFrameIn();

        Assert.All(stale, f => Assert.False(File.Exists(f), $"{Path.GetFileName(f)} is left"));
        Assert.All(kept, f => Assert.True(File.Exists(f), $"{Path.GetFileName(f)} was removed"));
        Assert.True(Directory.Exists(folder), "a directory is never removed");
        Assert.Equal("1,0,0,-1,-1\n", File.ReadAllText(FilePath));
        // The statuses end up in the game's static stage state, which shows that the same start-up
        // also loaded the real file.
        Assert.Equal([1, 0, 0, -1, -1], Ravelhold.Game.Flow.scrMain.m_StageInfo.arrWeaponIconStatus);
    }

    /// <summary>
    /// Leaves a half-written file of the given age in the test's directory and returns its path.
    /// The time is set after the writing, which would otherwise reset it to now.
    /// </summary>
    private string Left(string name, TimeSpan age)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, "1,0,");
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow - age);
        return path;
    }

    [Fact]
    public void Save_goes_through_a_flushed_temporary_file_in_the_same_directory()
    {
        string? seenTemp = null;
        string? seenContent = null;
        // The save calls this with the temporary's path once its content is written and before the
        // rename. The content is read inside the callback because the temporary no longer exists
        // once the save returns.
        _file.m_BeforeReplaceForTests = temp =>
        {
            seenTemp = temp;
            seenContent = File.ReadAllText(temp);
        };

        _file.SaveEeaponData(new[] { 0, 1, 0, -1, 0 });

        Assert.NotNull(seenTemp);
        // A rename replaces a file in one step just within one file system, so the temporary has
        // to sit beside its target.
        Assert.Equal(_dir, Path.GetDirectoryName(seenTemp));
        Assert.StartsWith(FileName + ".tmp-", Path.GetFileName(seenTemp));
        Assert.Equal("0,1,0,-1,0\n", seenContent);
        Assert.Equal("0,1,0,-1,0\n", File.ReadAllText(FilePath));
        Assert.False(File.Exists(seenTemp));
    }

    [Fact]
    public void A_save_that_fails_before_the_replace_leaves_the_earlier_file_whole_and_no_temporary_file()
    {
        WriteFile("1,0,0,-1,-1\n");
        byte[] before = File.ReadAllBytes(FilePath);
        // Throws at the point where the temporary is complete but the earlier file is not yet
        // replaced. The save must swallow the exception, since the call below is not expected to
        // throw.
        _file.m_BeforeReplaceForTests = _ => throw new IOException("disk gone");

        _file.SaveEeaponData(new[] { 0, 1, 1, 1, 1 });

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // The earlier file is the sole one left, so the temporary was removed on the failure path
        // too.
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(_dir));
        Assert.Equal(new[] { 1, 0, 0, -1, -1 }, _file.LoadWeaponData());
    }

    [Fact]
    public void A_save_whose_replace_fails_leaves_what_was_there_and_no_temporary_file()
    {
        // A directory in the file's place makes the final rename fail for real.
        Directory.CreateDirectory(FilePath);
        // Gives the directory some content, so that a save that cleared the way by deleting it
        // would be noticed.
        File.WriteAllText(Path.Combine(FilePath, "keep"), "x");

        _file.SaveEeaponData(new[] { 0, 1, 0, -1, 0 });

        Assert.True(Directory.Exists(FilePath));
        Assert.Equal("x", File.ReadAllText(Path.Combine(FilePath, "keep")));
        // GetFiles lists files and not directories, so the directory at FilePath does not count
        // but a leftover temporary would.
        Assert.Empty(Directory.GetFiles(_dir));
        Assert.Equal(Defaults, _file.LoadWeaponData());
    }

    [Fact]
    public void A_directory_found_gone_is_made_again_and_said_and_a_save_that_cannot_be_made_is_said_once_naming_the_file()
    {
        var notes = new List<string>();
        _scene.Services.Host.Note = notes.Add;

        Directory.Delete(_dir, recursive: true);
        _file.SaveEeaponData([0, 1, 0, -1, 0]);
        _file.SaveEeaponData([0, 1, 0, 0, 0]);
        // Two saves give one note: the first finds the directory gone and makes it again, the
        // second finds it there.
        Assert.Equal([Ravelhold.Platform.Services.PrivateFiles.DirectoryMadeAgainNote(_dir, FileName)], notes);
        Assert.Equal("0,1,0,0,0\n", File.ReadAllText(FilePath));

        // A file where the directory was: no one, not even root, can write under it. Each award tries, once said.
        notes.Clear();
        Directory.Delete(_dir, recursive: true);
        File.WriteAllText(_dir, "in the way");
        try
        {
            // Both saves fail for the same reason, and the component has to remember that it has
            // already said so. The single note must name the file and the cause.
            _file.SaveEeaponData([0, 1, 1, 0, 0]);
            _file.SaveEeaponData([0, 1, 1, 1, 0]);
            string line = Assert.Single(notes);
            Assert.Contains($"'{FilePath}'", line, StringComparison.Ordinal);
            Assert.Contains($"'{_dir}' is a file, not a directory", line, StringComparison.Ordinal);
            Assert.Equal("in the way", File.ReadAllText(_dir));
        }
        finally
        {
            // Dispose looks for a directory at this path and would leave a plain file behind, so
            // it is deleted here.
            File.Delete(_dir);
        }
    }

    [Fact]
    public void A_save_without_data_writes_nothing()
    {
        WriteFile("1,0,0,-1,-1\n");
        byte[] before = File.ReadAllBytes(FilePath);

        // Null is ignored without an exception, unlike an empty array, which replaces the file
        // with a bare line feed.
        _file.SaveEeaponData(null!);

        Assert.Equal(before, File.ReadAllBytes(FilePath));
    }
}
