using System.Runtime.InteropServices;

namespace Ravelhold.Platform.Services;

/// <summary>
/// Reading and writing the small files the game keeps in its private data directory. Only a regular file is
/// read, and never more than a stated number of bytes: a named pipe, a device or a huge file in a file's place
/// cannot block start-up or fill the memory. Writes replace the file atomically (a flushed temporary file renamed
/// over it), readable by the user alone, in a directory that is made again (user-only) if it has gone.
/// </summary>
public static class PrivateFiles
{
    /// <summary>The kind of thing at a path, without opening it (opening a pipe blocks until someone writes).</summary>
    public enum Kind
    {
        /// <summary>Nothing is there.</summary>
        Missing,
        /// <summary>A regular file: the only kind that is read.</summary>
        RegularFile,
        /// <summary>A directory.</summary>
        Directory,
        /// <summary>Anything else: a pipe, a socket, a device.</summary>
        Other,
    }

    /// <summary>What is at <paramref name="path"/>, found without opening it; a link is followed.</summary>
    public static Kind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && TryStatType(path, out int type))
        {
            return type switch
            {
                -1 => Kind.Missing,
                0x8000 => Kind.RegularFile,
                0x4000 => Kind.Directory,
                _ => Kind.Other,
            };
        }
        // Elsewhere the file system's own view; a directory is told apart, other kinds are rare enough there.
        if (Directory.Exists(path)) return Kind.Directory;
        return File.Exists(path) ? Kind.RegularFile : Kind.Missing;
    }

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>, or null when there is none there. Throws
    /// <see cref="IOException"/> when something else is in its place or the file is longer than <paramref name="maxBytes"/>
    /// (unless <paramref name="firstBytesOnly"/>, which gives the first <paramref name="maxBytes"/> and leaves the rest unread).
    /// </summary>
    public static byte[]? ReadRegularFile(string path, int maxBytes, bool firstBytesOnly = false)
    {
        switch (KindOf(path))
        {
            case Kind.Missing: return null;
            case Kind.RegularFile: break;
            default: throw new IOException($"'{path}' is not a regular file");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(stream.Length + 1, 1))];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    if (firstBytesOnly) return buffer.AsSpan(0, maxBytes).ToArray();
                    throw new IOException($"'{path}' is larger than {maxBytes} bytes");
                }
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes)
        {
            if (firstBytesOnly) return buffer.AsSpan(0, maxBytes).ToArray();
            throw new IOException($"'{path}' is larger than {maxBytes} bytes");
        }
        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>
    /// Makes <paramref name="directory"/> (and its parents) if it is missing, the last one readable by the user
    /// alone; true when it had to be made. Throws when it cannot be made or something else is in its place, an
    /// <see cref="IOException"/> that names what is in the way when that is a file.
    /// </summary>
    public static bool EnsureDirectory(string directory)
    {
        if (Directory.Exists(directory)) return false;
        // The framework's own words for a file in the way name the wrong thing ("could not find a part of the path").
        for (string? at = Path.GetFullPath(directory); at != null; at = Path.GetDirectoryName(at))
        {
            var kind = KindOf(at);
            if (kind == Kind.Directory) break;
            if (kind == Kind.RegularFile) throw new IOException($"'{at}' is a file, not a directory");
            if (kind == Kind.Other) throw new IOException($"'{at}' is not a directory");
        }
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(directory);   // the per-user profile is private already
        else Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return true;
    }

    /// <summary>
    /// The line that says a save found its data directory gone and made it again, so that what else the directory held
    /// (the other files, lost with it) is not a silent mystery.
    /// </summary>
    public static string DirectoryMadeAgainNote(string directory, string fileName)
        => $"Ravelhold: the data directory '{directory}' had gone; it is made again to keep '{Path.Combine(directory, fileName)}'.";

    /// <summary>What a temporary file's name adds to the name of the file it will replace, before a GUID's 32 hex digits.</summary>
    public const string TemporaryInfix = ".tmp-";

    /// <summary>
    /// A temporary file older than this was left by a write that never finished (a write lives for milliseconds); a
    /// younger one may be another run's write under way, and is left alone.
    /// </summary>
    public static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    private static readonly System.Buffers.SearchValues<char> LowerHexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");

    /// <summary>Whether <paramref name="name"/> is exactly a temporary file's name for <paramref name="fileName"/>.</summary>
    public static bool IsTemporaryName(string name, string fileName)
    {
        var rest = name.AsSpan();
        if (!rest.StartsWith(fileName, StringComparison.Ordinal)) return false;
        rest = rest[fileName.Length..];
        if (!rest.StartsWith(TemporaryInfix, StringComparison.Ordinal)) return false;
        rest = rest[TemporaryInfix.Length..];
        // Exactly what Guid.ToString("N") gives: 32 lower-case hex digits.
        return rest.Length == 32 && !rest.ContainsAnyExcept(LowerHexDigits);
    }

    /// <summary>
    /// Removes the temporary files of <paramref name="fileName"/> that writes killed before their rename left in
    /// <paramref name="directory"/>: regular files (not links) of exactly that name form, older than
    /// <see cref="StaleTemporaryAge"/>. Anything else is left, and a failure only leaves a file; returns how many went.
    /// </summary>
    public static int RemoveStaleTemporaries(string directory, string fileName)
    {
        int removed = 0;
        try
        {
            var cutoff = DateTime.UtcNow - StaleTemporaryAge;
            foreach (var file in new DirectoryInfo(directory).EnumerateFiles(fileName + TemporaryInfix + "*"))
            {
                if (!IsTemporaryName(file.Name, fileName) || file.LinkTarget != null || file.LastWriteTimeUtc > cutoff) continue;
                try
                {
                    file.Delete();
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left for a later start.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            // No directory, or one that cannot be listed: nothing to clear.
        }
        return removed;
    }

    /// <summary>
    /// Checks that files can be made in <paramref name="directory"/> by making an empty temporary file of
    /// <paramref name="fileName"/> there and removing it again (a probe cut short leaves one that
    /// <see cref="RemoveStaleTemporaries"/> clears). Throws what the making throws.
    /// </summary>
    public static void ProbeWrite(string directory, string fileName)
    {
        string temp = Path.Combine(directory, fileName + TemporaryInfix + Guid.NewGuid().ToString("N"));
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, Options = FileOptions.DeleteOnClose,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var stream = new FileStream(temp, options);
    }

    /// <summary>
    /// Replaces <paramref name="fileName"/> in <paramref name="directory"/> with <paramref name="bytes"/>: written to a
    /// temporary file beside it, flushed to disk, then renamed over it, so a crash or a full disk leaves the earlier
    /// file whole. The file is readable and writable by the user alone. The directory is made again if it has gone.
    /// A failure removes the temporary file and is passed on. True when the directory had gone and was made again.
    /// </summary>
    public static bool WriteAtomically(string directory, string fileName, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace = null)
    {
        bool madeAgain = EnsureDirectory(directory);
        string target = Path.Combine(directory, fileName);
        string temp = Path.Combine(directory, fileName + TemporaryInfix + Guid.NewGuid().ToString("N"));
        bool created = false;
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                created = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temp);
            File.Move(temp, target, overwrite: true);
            return madeAgain;
        }
        catch
        {
            if (created)
            {
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            throw;
        }
    }

    // statx's record has one layout on every architecture, unlike stat's: the file type is in the upper bits of
    // stx_mode, a 16-bit field 28 bytes in.
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    private static bool TryStatType(string path, out int type)
    {
        type = 0;
        var buffer = new byte[StatxSize];
        int result;
        try
        {
            result = Statx(AtFdCwd, path, 0, StatxType, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // Nothing there (or a path through a non-directory) is missing; anything else is left to the plain check.
            if (errno is 2 or 20)
            {
                type = -1;
                return true;
            }
            return false;
        }
        type = BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000;
        return true;
    }
}
