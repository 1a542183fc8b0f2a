/*
 * Saves and loads real settings files in a temporary directory and checks the values, the note and
 * what is left on disk. The cases cover a round trip, stale temporaries, a missing file, damaged
 * files, a pipe in the file's place and a save that cannot succeed. A null note means nothing was
 * wrong, so the tests look at it together with the values. The last theory needs no file: it steps
 * the volume in memory.
 */
using System.Text;
using Ravelhold.Desktop.Settings;

namespace Ravelhold.Desktop.Tests.Settings;

/// <summary>The settings file: kept across runs like the weapon data, and never a reason to fail.</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so no case sees
    /// another's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, DesktopSettings.FileName);

    [Fact]
    public void Saved_settings_come_back_the_same_in_the_next_run()
    {
        var saved = new DesktopSettings
        {
            Muted = true, Volume = 0.3f, FullScreen = true, WindowSize = (800, 600), WindowPosition = (-20, 40), ControlsCardSeen = true,
        };
        // Save reports failure by its result, so it is asserted first; otherwise a failed save
        // would show up below as wrong values.
        Assert.True(saved.Save(_dir, out _));

        var loaded = DesktopSettings.Load(_dir, out string? note);
        Assert.Null(note);
        // The text form compares the settings in one go; the checks after it would catch a value
        // that ToText itself leaves out.
        Assert.Equal(saved.ToText(), loaded.ToText());
        Assert.True(loaded.Muted);
        Assert.Equal(0.3f, loaded.Volume, 3);
        Assert.Equal((800, 600), loaded.WindowSize);
        Assert.Equal((-20, 40), loaded.WindowPosition);
        // Elsewhere than on Windows the file must be readable and writable by its owner and by
        // nobody else.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        Assert.Equal([FilePath], Directory.GetFiles(_dir));   // no temporary file left beside it
    }

    [Fact]
    public void Loading_clears_the_settings_files_stale_temporaries_and_leaves_the_weapon_datas_to_the_game()
    {
        Assert.True(new DesktopSettings { Volume = 0.4f }.Save(_dir, out _));
        // Leaves a half-written file, cut off in the middle of a key. Its time is set back a day
        // so that it looks abandoned and not like a save still under way.
        string Left(string name)
        {
            string path = Path.Combine(_dir, name);
            File.WriteAllText(path, "# Ravelhold settings\nmu");
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddDays(-1));
            return path;
        }
        string stale = Left(DesktopSettings.FileName + ".tmp-" + Guid.NewGuid().ToString("N"));
        string other = Left("RavelholdWeaponData.dat.tmp-" + Guid.NewGuid().ToString("N"));

        var loaded = DesktopSettings.Load(_dir, out string? note);

        Assert.Null(note);
        // The value comes from the real file, which shows that the cut-off temporary was cleared
        // and not read in its place.
        Assert.Equal(0.4f, loaded.Volume, 3);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(other), "another file's temporaries are its owner's to clear");
    }

    [Fact]
    public void No_file_gives_the_defaults_without_a_note()
    {
        var s = DesktopSettings.Load(_dir, out string? note);
        Assert.Null(note);
        Assert.Equal(new DesktopSettings().ToText(), s.ToText());
        Assert.Null(s.WindowSize);
        Assert.False(s.ControlsCardSeen);
    }

    /// <summary>
    /// Most rows have a correct header, so the load has to get as far as the fault. The "too big"
    /// row is otherwise a header and one long comment, 100,021 bytes in all, so its size alone
    /// damages it.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "foreign text", Encoding.UTF8.GetBytes("[Window]\nwidth=800\n") },
        { "empty", [] },
        { "a damaged value", Encoding.UTF8.GetBytes("# Ravelhold settings\nvolume=loud\n") },
        { "an unknown key", Encoding.UTF8.GetBytes("# Ravelhold settings\ncolour=blue\n") },
        { "a window too small", Encoding.UTF8.GetBytes("# Ravelhold settings\nwindow=10x10\n") },
        { "a volume out of range", Encoding.UTF8.GetBytes("# Ravelhold settings\nvolume=7\n") },
        { "not UTF-8", [0xFF, 0xFE, 0x23, 0x00, 0x20, 0x00] },
        { "binary", [0, 1, 2, 3, 4, 5, 255, 254] },
        { "too big", Encoding.UTF8.GetBytes("# Ravelhold settings\n" + new string('#', 100_000)) },
        // Once made the load throw: Math.Abs has no answer for the lowest int.
        { "a place at the lowest int", Encoding.UTF8.GetBytes("# Ravelhold settings\nposition=-2147483648,0\n") },
        // The framework's parsers take trailing NULs; the form does not.
        { "a NUL after a number", Encoding.UTF8.GetBytes("# Ravelhold settings\nvolume=0.5\0\n") },
        { "a NUL after a size", Encoding.UTF8.GetBytes("# Ravelhold settings\nwindow=800\0x600\n") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_foreign_file_gives_the_defaults_and_a_one_line_note(string why, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        var s = DesktopSettings.Load(_dir, out string? note);
        Assert.Equal(new DesktopSettings().ToText(), s.ToText());
        Assert.NotNull(note);
        // The note may be shown as a single line, so text from the file must not break it, and it
        // names the full path so that the player can find the file.
        Assert.DoesNotContain('\n', note);
        Assert.Contains(FilePath, note, StringComparison.Ordinal);
        Assert.True(note.Length < 300, $"{why}: {note}");
    }

    [Fact]
    public void A_pipe_in_the_files_place_gives_the_defaults_without_blocking()
    {
        // Relies on mkfifo, so elsewhere the case passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // The pipe has to exist before the load. Nobody writes to it, so a plain opening for
        // reading would wait for ever.
        using (var p = System.Diagnostics.Process.Start("mkfifo", [FilePath])!) p.WaitForExit();
        var s = DesktopSettings.Load(_dir, out string? note);
        // A missing file gives no note, so this also shows that the pipe was really made.
        Assert.NotNull(note);
        Assert.Null(s.WindowSize);
    }

    [Fact]
    public void A_save_makes_a_vanished_data_directory_again_and_a_save_that_cannot_be_made_says_why()
    {
        // Never created here: the save has to make the directory itself.
        string gone = Path.Combine(_dir, "gone");
        Assert.True(new DesktopSettings { Muted = true }.Save(gone, out _));
        Assert.True(DesktopSettings.Load(gone, out _).Muted);

        // A path beneath a regular file can't become a directory whatever the user's rights, so
        // the save fails even when run as root.
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");
        Assert.False(new DesktopSettings().Save(Path.Combine(blocker, "sub"), out string? why));
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Theory]
    [InlineData(0.8f, 3, 1.0f)]
    [InlineData(0.8f, -3, 0.5f)]
    [InlineData(0.1f, -5, 0.0f)]
    [InlineData(0.34f, 0, 0.3f)]
    public void The_volume_moves_in_tenths_between_silence_and_full(float start, int steps, float expected)
    {
        var s = new DesktopSettings { Volume = start };
        // The setter rounds to tenths and holds the range: 0.8 up three steps goes 0.9, 1.0 and
        // stays at 1.0, and 0.1 down five stops at 0. With no steps the loop does not run, so 0.34
        // becomes 0.3 on assignment alone.
        for (int i = 0; i < Math.Abs(steps); i++) s.Volume += Math.Sign(steps) * DesktopSettings.VolumeStep;
        Assert.Equal(expected, s.Volume, 3);
    }
}
