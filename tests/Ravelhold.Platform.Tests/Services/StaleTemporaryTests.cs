/*
 * Checks how PrivateFiles recognises, clears and probes for temporary files beside a kept file.
 * The name cases are pure string checks, while the other tests work on real entries in a temporary
 * directory. xUnit builds a new instance for each test case, so each starts with an empty
 * directory, which Dispose removes afterwards.
 */
using Ravelhold.Platform.Services;

namespace Ravelhold.Platform.Tests.Services;

/// <summary>Which files a start-up may take for what killed saves left: exactly the temporary form, old, regular, not links.</summary>
public sealed class StaleTemporaryTests : IDisposable
{
    private const string Kept = "Kept.dat";
    /// <summary>
    /// Format "N" gives 32 lowercase hex digits without dashes; the cases below vary that length,
    /// case and alphabet.
    /// </summary>
    private static readonly string Guid32 = Guid.NewGuid().ToString("N");

    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-temporaries-").FullName;

    /// <summary>
    /// Recursive, because the clearing test deliberately leaves files, a folder and a link behind.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each false row breaks one part of the form: 31 or 33 digits, a "g", a missing dash, or a
    /// different prefix or ending.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { Kept + ".tmp-" + Guid32, true },
        { Kept + ".tmp-" + Guid32.ToUpperInvariant(), false },
        { Kept + ".tmp-" + Guid32[..31], false },
        { Kept + ".tmp-" + Guid32 + "0", false },
        { Kept + ".tmp-" + Guid32[..31] + "g", false },
        { Kept + ".tmp-" + Guid32 + ".bak", false },
        { Kept + ".tmp" + Guid32, false },
        { Kept + ".tmp-", false },
        { Kept, false },
        { "Other" + Kept + ".tmp-" + Guid32, false },
        { "kept.dat.tmp-" + Guid32, false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Only_the_exact_form_of_a_files_temporary_name_counts(string name, bool temporary)
        => Assert.Equal(temporary, PrivateFiles.IsTemporaryName(name, Kept));

    [Fact]
    public void An_old_temporary_goes_while_a_young_one_a_directory_and_a_link_of_that_name_stay()
    {
        string Make(string suffix, TimeSpan age)
        {
            string path = Path.Combine(_dir, Kept + ".tmp-" + suffix);
            File.WriteAllText(path, "part");
            // Set after the write, which would otherwise stamp the file with the current time.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow - age);
            return path;
        }
        // Ten minutes and five seconds fall on either side of the age limit.
        string old = Make(Guid.NewGuid().ToString("N"), TimeSpan.FromMinutes(10));
        string young = Make(Guid.NewGuid().ToString("N"), TimeSpan.FromSeconds(5));
        string folder = Path.Combine(_dir, Kept + ".tmp-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // An hour old, so youth cannot be what spares the folder.
        Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow.AddHours(-1));
        string target = Path.Combine(_dir, "target.txt");
        File.WriteAllText(target, "someone's file");
        string link = Path.Combine(_dir, Kept + ".tmp-" + Guid.NewGuid().ToString("N"));
        File.CreateSymbolicLink(link, target);
        // Ages the target too, so a age read through the link would look stale.
        File.SetLastWriteTimeUtc(target, DateTime.UtcNow.AddHours(-1));

        Assert.Equal(1, PrivateFiles.RemoveStaleTemporaries(_dir, Kept));

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(young), "a write of another run may be under way");
        Assert.True(Directory.Exists(folder));
        Assert.True(File.Exists(link) && File.Exists(target), "a link and what it points at stay");
    }

    [Fact]
    public void A_missing_directory_has_nothing_to_clear()
        => Assert.Equal(0, PrivateFiles.RemoveStaleTemporaries(Path.Combine(_dir, "gone"), Kept));

    [Fact]
    public void A_write_probe_leaves_nothing_behind_and_fails_where_nothing_can_be_made()
    {
        PrivateFiles.ProbeWrite(_dir, Kept);
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
        // ThrowsAny also accepts subclasses such as DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => PrivateFiles.ProbeWrite(Path.Combine(_dir, "gone"), Kept));
    }
}
