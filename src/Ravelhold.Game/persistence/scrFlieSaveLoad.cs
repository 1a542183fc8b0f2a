using System.Globalization;
using System.Security;
using System.Text;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Game.Persistence;

/// <summary>
/// Keeps the owned guns between runs in a one-line file of five comma-separated slot statuses in the
/// application's private data directory. Neither operation ever fails: a missing or damaged file gives the defaults
/// for whatever it does not supply, and a failed save leaves the guns in memory, said once in a line.
/// </summary>
internal sealed class scrFlieSaveLoad : Component
{
    private const string FileName = "RavelholdWeaponData.dat";

    // A real line is under 60 characters; one longer than this is treated as unreadable instead of pulling an
    // arbitrarily large file into memory.
    private const int MaxLineLength = 64 * 1024;

    // Enough for the longest first line that is read, its terminator and a byte-order mark; the rest of the file
    // is never read.
    private const int MaxReadBytes = MaxLineLength + 8;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>The private data directory found by the last load or save (without the file name).</summary>
    public string m_FilePath = "";

    /// <summary>Called with the temporary file's path after it is written and flushed, before it replaces the
    /// real file; lets tests break a save at that point.</summary>
    [CloneSkip] internal Action<string>? m_BeforeReplaceForTests;

    /// <summary>The five slot statuses (−1 not owned, 0 owned, 1 owned and selected) from the file.</summary>
    public int[] LoadWeaponData()
    {
        int[] result = { 1, 0, -1, -1, -1 };
        try
        {
            m_FilePath = GetSecureDataPath();
            // Start-up is the one time no save of this run can be under way: clear what killed saves left.
            PrivateFiles.RemoveStaleTemporaries(m_FilePath, FileName);
            // Only a regular file is read, and only so much of it: a pipe or a device in its place must not block
            // start-up, nor a huge file fill the memory.
            byte[]? bytes = PrivateFiles.ReadRegularFile(Path.Combine(m_FilePath, FileName), MaxReadBytes, firstBytesOnly: true);
            if (bytes == null) return result;

            string? line = FirstLine(bytes);
            if (line == null) return result;

            string[] parts = line.Split(',');
            for (int i = 0; i < parts.Length; i++)
            {
                // A sixth part has no slot to go to: it ends the reading with the first five kept.
                if (i >= result.Length || !TryParseStatus(parts[i], out int value)) break;
                result[i] = value;
            }
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            // Whatever was read before the failure stays; the rest keep their defaults.
        }
        return result;
    }

    private bool _saveFailureSaid;

    /// <summary>
    /// Writes the slot statuses. A failure leaves the earlier file as it was and is said in one line, the first time
    /// only; a data directory found gone is made again, and said. Without a data directory nothing is written or said
    /// (start-up has said why).
    /// </summary>
    public void SaveEeaponData(int[] r_Data)
    {
        // Nothing to write is no reason to wipe the owned guns.
        if (r_Data == null) return;
        if (Scene.Services.System.DataDirectory == null) return;
        try
        {
            m_FilePath = GetSecureDataPath();
            var text = new StringBuilder();
            for (int i = 0; i < r_Data.Length; i++)
                text.AppendFormat(CultureInfo.InvariantCulture, i == 0 ? "{0}" : ",{0}", r_Data[i]);
            if (SaveText(m_FilePath, FileName, text.ToString())) Scene.Services.Host.Note(PrivateFiles.DirectoryMadeAgainNote(m_FilePath, FileName));
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            // The game goes on with the statuses it holds in memory; a second failure says nothing new.
            if (_saveFailureSaid) return;
            _saveFailureSaid = true;
            string reason = e.Message.ReplaceLineEndings(" ").TrimEnd('.', ' ');
            Scene.Services.Host.Note($"Ravelhold: the owned guns cannot be kept in '{Path.Combine(m_FilePath, FileName)}' ({reason}); they last until the game is closed.");
        }
    }

    /// <summary>
    /// Replaces the file with one line of text. The line always ends in a line feed, on every OS, so the file is the
    /// same everywhere. It is written atomically and for the user alone (see <see cref="PrivateFiles.WriteAtomically"/>);
    /// a data directory that has gone since start-up is made again, so an awarded gun is not lost with it (true then).
    /// </summary>
    private bool SaveText(string filePath, string fileName, string textToSave)
        => PrivateFiles.WriteAtomically(filePath, fileName, Utf8NoBom.GetBytes(textToSave + "\n"), m_BeforeReplaceForTests);

    /// <summary>The application's private data directory; throws when the platform has none.</summary>
    private string GetSecureDataPath() => Scene.Services.System.GetPrivateDataDirectory();

    /// <summary>
    /// The text up to the first LF, CR or CRLF, decoded as UTF-8 (a UTF-8 byte-order mark is skipped; other
    /// encodings' marks are not honoured, the format is UTF-8); null for an empty file. Throws for an overlong line
    /// or bytes that are not UTF-8.
    /// </summary>
    private static string? FirstLine(byte[] bytes)
    {
        if (bytes.Length == 0) return null;
        var span = bytes.AsSpan();
        if (span.StartsWith(Utf8Bom)) span = span[Utf8Bom.Length..];
        int end = span.IndexOfAny((byte)'\n', (byte)'\r');
        if (end < 0) end = span.Length;
        if (end > MaxLineLength) throw new IOException("the first line of the weapon data is too long");
        return StrictUtf8.GetString(span[..end]);
    }

    /// <summary>A decimal 32-bit integer with optional white space around it and an optional leading sign.</summary>
    private static bool TryParseStatus(string part, out int value)
    {
        // The framework's parser also skips trailing NUL characters; those are not white space, so refuse them.
        if (part.Contains('\0'))
        {
            value = 0;
            return false;
        }
        return int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private static bool IsFileFailure(Exception e)
        => e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException;

}
