using System.Globalization;

namespace Ravelhold.Game.Flow;

/// <summary>
/// The small counts the HUD shows (bullets left, spare magazines) as ready-made strings, so a number that changes
/// every shot makes no garbage. Numbers outside the table are formatted when asked.
/// </summary>
internal static class NumberTexts
{
    private const int Cached = 128;

    private static readonly string[] s_Plain = Build("{0}");
    private static readonly string[] s_Times = Build("x{0}");

    /// <summary>"{0}": the number as it stands.</summary>
    public static string Plain(int r_Value)
        => (uint)r_Value < Cached ? s_Plain[r_Value] : r_Value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"x{0}": a count of spare magazines.</summary>
    public static string Times(int r_Value)
        => (uint)r_Value < Cached ? s_Times[r_Value] : string.Format(CultureInfo.InvariantCulture, "x{0}", r_Value);

    private static string[] Build(string format)
    {
        var texts = new string[Cached];
        for (int i = 0; i < Cached; i++) texts[i] = string.Format(CultureInfo.InvariantCulture, format, i);
        return texts;
    }
}
