using System.Globalization;
using System.Text;
using Ravelhold.Platform.Services;

namespace Ravelhold.Game.Persistence;

/// <summary>
/// The best run of each difficulty: the highest run total reached and the best rank an ending gave, kept beside the
/// weapon data in a small text file, written atomically for the user alone. A missing file is no best yet; a damaged
/// one is no best either, said once in a line, and the next best written replaces it.
/// </summary>
internal sealed class BestRecords
{
    public const string FileName = "RavelholdBest.txt";
    public const string Header = "# Ravelhold best runs";

    /// <summary>The difficulties by number (1 normal, 2 hard) as the file names them.</summary>
    public static readonly string[] DifficultyNames = ["", "normal", "hard"];

    public const int Difficulties = 2;

    /// <summary>The file is a few dozen bytes; a larger one is not ours.</summary>
    private const int MaxBytes = 4096;

    private static readonly string[] RankLetters = ["S", "A", "B", "C", "D"];

    /// <summary>The best of one difficulty: a total of -1 and a rank of -1 are none yet.</summary>
    public readonly record struct Best(int Total, int Rank)
    {
        public static readonly Best None = new(-1, -1);
        public bool HasTotal => Total >= 0;
        public bool HasRank => Rank >= 0;
    }

    private readonly Best[] _best = [Best.None, Best.None, Best.None];
    private bool _saveFailureSaid;

    /// <summary>The best of difficulty 1 (normal) or 2 (hard); none for any other number.</summary>
    public Best this[int r_Difficulty] => r_Difficulty is >= 1 and <= Difficulties ? _best[r_Difficulty] : Best.None;

    /// <summary>
    /// Takes a run total: true when it beats the difficulty's best total (a total of 0 beats nothing), which it then is.
    /// </summary>
    public bool OfferTotal(int r_Difficulty, int r_Total)
    {
        if (r_Difficulty is < 1 or > Difficulties || r_Total <= 0 || r_Total <= _best[r_Difficulty].Total) return false;
        _best[r_Difficulty] = _best[r_Difficulty] with { Total = r_Total };
        return true;
    }

    /// <summary>Takes an ending's rank (0 for S to 4 for D): true when it is better than the difficulty's best rank.</summary>
    public bool OfferRank(int r_Difficulty, int r_Rank)
    {
        if (r_Difficulty is < 1 or > Difficulties || (uint)r_Rank >= (uint)RankLetters.Length) return false;
        var best = _best[r_Difficulty];
        if (best.HasRank && best.Rank <= r_Rank) return false;
        _best[r_Difficulty] = best with { Rank = r_Rank };
        return true;
    }

    /// <summary>The rank's letter, S to D.</summary>
    public static string RankLetter(int r_Rank) => (uint)r_Rank < (uint)RankLetters.Length ? RankLetters[r_Rank] : "-";

    /// <summary>The file's text: the header, then a line for each difficulty that has a best.</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        for (int d = 1; d <= Difficulties; d++)
        {
            var best = _best[d];
            if (!best.HasTotal && !best.HasRank) continue;
            text.Append(CultureInfo.InvariantCulture, $"{DifficultyNames[d]} {Math.Max(best.Total, 0)} {RankLetter(best.Rank)}\n");
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads the file's text: null, with the reason, for text that is not a whole best-runs file (a header, then at
    /// most one <c>DIFFICULTY TOTAL RANK</c> line a difficulty; a total of 0 or more, a rank S to D or - for none).
    /// </summary>
    public static BestRecords? Parse(string text, out string? why)
    {
        why = null;
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var lines = text.Split('\n');
        if (lines[0].TrimEnd('\r') != Header)
        {
            why = "it is not a Ravelhold best-runs file";
            return null;
        }
        var records = new BestRecords();
        var seen = new bool[Difficulties + 1];
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var parts = line.Split(' ');
            int d = parts.Length == 3 ? Array.IndexOf(DifficultyNames, parts[0]) : -1;
            int total = 0, rank = -1;
            // The framework's number parser also takes trailing NULs ("100\0"): not a whole number of the form.
            if (d < 1 || seen[d] || parts[1].Contains('\0') || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out total) || !RankOfLetter(parts[2], out rank))
            {
                why = $"line {i + 1} is damaged";
                return null;
            }
            seen[d] = true;
            // A total of 0 is written only beside a rank (an ending reached with no points): it is no best total.
            records._best[d] = new Best(total > 0 ? total : -1, rank);
        }
        return records;
    }

    private static bool RankOfLetter(string letter, out int rank)
    {
        rank = letter == "-" ? -1 : Array.IndexOf(RankLetters, letter);
        return letter == "-" || rank >= 0;
    }

    /// <summary>
    /// The bests kept in <paramref name="r_Directory"/>: none when there is no directory or no file yet, and none with
    /// a one-line <paramref name="note"/> when the file cannot be read or is damaged.
    /// </summary>
    public static BestRecords Load(string? r_Directory, out string? note)
    {
        note = null;
        if (r_Directory == null) return new BestRecords();
        string path = Path.Combine(r_Directory, FileName);
        try
        {
            PrivateFiles.RemoveStaleTemporaries(r_Directory, FileName);   // what saves killed mid-write left
            byte[]? bytes = PrivateFiles.ReadRegularFile(path, MaxBytes);
            if (bytes == null) return new BestRecords();
            var records = Parse(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes), out string? why);
            if (records != null) return records;
            note = $"Ravelhold: the best-runs file '{path}' is ignored ({why}); no best runs until a run sets one.";
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            note = $"Ravelhold: the best-runs file '{path}' cannot be read ({OneLine(e.Message)}); no best runs until a run sets one.";
        }
        return new BestRecords();
    }

    /// <summary>
    /// Writes the bests to <paramref name="r_Directory"/>; a failure keeps them in memory and is said in a line, the
    /// first time only (<paramref name="note"/>), so a read-only directory does not repeat it at every stage. A directory
    /// found gone is made again, and said. True when the file was written.
    /// </summary>
    public bool Save(string? r_Directory, Action<string> note)
    {
        if (r_Directory == null) return false;
        try
        {
            if (PrivateFiles.WriteAtomically(r_Directory, FileName, new UTF8Encoding(false).GetBytes(ToText())))
                note(PrivateFiles.DirectoryMadeAgainNote(r_Directory, FileName));
            return true;
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            if (_saveFailureSaid) return false;
            _saveFailureSaid = true;
            note($"Ravelhold: the best runs cannot be kept in '{Path.Combine(r_Directory, FileName)}' ({OneLine(e.Message)}); they last until the game is closed.");
            return false;
        }
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").TrimEnd('.', ' ');

    private static bool IsFileFailure(Exception e)
        => e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException
            or DecoderFallbackException;
}
