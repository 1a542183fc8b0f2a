using System.Globalization;
using System.Security;
using System.Text;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game;

/// <summary>
/// Keeps the owned guns between runs in a one-line file of five comma-separated slot statuses in the
/// application's private data directory. Neither operation ever reports a failure: a missing or damaged file
/// gives the defaults for whatever it does not supply, and a failed save is skipped.
/// </summary>
public sealed class scrFlieSaveLoad : Component
{
    private const string FileName = "RavelholdWeaponData.dat";

    // A real line is under 60 characters; one longer than this is treated as unreadable instead of pulling an
    // arbitrarily large file into memory.
    private const int MaxLineLength = 64 * 1024;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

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
            string path = Path.Combine(m_FilePath, FileName);
            if (!File.Exists(path)) return result;

            string? line;
            using (var reader = new StreamReader(path, Utf8NoBom, detectEncodingFromByteOrderMarks: true))
                line = ReadFirstLine(reader);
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

    /// <summary>Writes the slot statuses; a failure leaves the earlier file as it was and is not reported.</summary>
    public void SaveEeaponData(int[] r_Data)
    {
        // Nothing to write is no reason to wipe the owned guns.
        if (r_Data == null) return;
        try
        {
            m_FilePath = GetSecureDataPath();
            var text = new StringBuilder();
            for (int i = 0; i < r_Data.Length; i++)
                text.AppendFormat(CultureInfo.InvariantCulture, i == 0 ? "{0}" : ",{0}", r_Data[i]);
            SaveText(m_FilePath, FileName, text.ToString());
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            // The game goes on with the statuses it holds in memory.
        }
    }

    /// <summary>
    /// Replaces the file with one line of text. The line always ends in a line feed, on every OS, so the file
    /// is the same everywhere. The text goes to a temporary file in the same directory that is flushed to disk
    /// and then renamed over the real one: a crash or a full disk mid-save leaves the earlier file whole instead
    /// of empty or cut short. A failure removes the temporary file and is passed on.
    /// </summary>
    private void SaveText(string filePath, string fileName, string textToSave)
    {
        string target = Path.Combine(filePath, fileName);
        string temp = Path.Combine(filePath, fileName + ".tmp-" + Guid.NewGuid().ToString("N"));
        bool created = false;
        try
        {
            byte[] bytes = Utf8NoBom.GetBytes(textToSave + "\n");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            m_BeforeReplaceForTests?.Invoke(temp);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            if (created) TryDelete(temp);
            throw;
        }
    }

    /// <summary>The application's private data directory; throws when the platform has none.</summary>
    private string GetSecureDataPath() => Scene.Services.System.GetPrivateDataDirectory();

    /// <summary>Reads up to the first LF, CR or CRLF; null for an empty file. Throws for an overlong line.</summary>
    private static string? ReadFirstLine(StreamReader reader)
    {
        var line = new StringBuilder();
        int c = reader.Read();
        if (c < 0) return null;
        while (c >= 0 && c != '\n' && c != '\r')
        {
            if (line.Length == MaxLineLength) throw new IOException("the first line of the weapon data is too long");
            line.Append((char)c);
            c = reader.Read();
        }
        return line.ToString();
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

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsFileFailure(e)) { }
    }
}
