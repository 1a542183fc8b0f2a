using System.Text;
using CsCheck;

namespace Ravelhold.Tests.Fuzz;

/// <summary>
/// Files for the parsers' fuzz tests, as bytes: near-valid text with its line endings mixed, a byte-order mark (or
/// another encoding's) in front and a few bytes broken (flipped, dropped, doubled, NUL, bad UTF-8), or plain noise.
/// Shared by the test projects that fuzz a file of their own.
/// </summary>
internal static class FuzzBytes
{
    /// <summary>Sequences no UTF-8 decoder may take: stray continuations, overlong forms, surrogates, cut-off runs.</summary>
    public static readonly byte[][] BadUtf8 =
    [
        [0xFF], [0xFE], [0x80], [0xBF], [0xC3, 0x28], [0xC0, 0x80], [0xC1, 0xBF], [0xE0, 0x80, 0x80], [0xED, 0xA0, 0x80],
        [0xED, 0xBF, 0xBF], [0xE2, 0x82], [0xF0, 0x9F, 0x98], [0xF4, 0x90, 0x80, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xEF, 0xBB],
    ];

    private static readonly byte[][] Prefixes =
    [
        [], [], [], [], [], [], [], [], [], [], [0xEF, 0xBB, 0xBF], [0xEF, 0xBB, 0xBF], [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF], [0xFF, 0xFE],
        [0xFE, 0xFF], [0xFF, 0xFE, 0x00, 0x00], [0x00], [0x20], [0x0A],
    ];

    private static readonly string[] LineEnds = ["\n", "\n", "\n", "\r\n", "\r", "\n\r", "\r\r\n", "\n\n", "\u2028", ""];

    /// <summary>The bytes every parser here splits on or reads: digits, separators, line ends, marks, broken UTF-8 leads.</summary>
    private static readonly byte[] Interesting =
        [.. "0123456789,-+ \t\r\n#=x.e"u8, 0x00, 0x0B, 0x0C, 0xFF, 0xFE, 0xC3, 0xEF, 0xBB, 0xBF, 0x80, 0xE2, 0xA0];

    /// <summary>Numbers at and past the edges of a 32-bit integer and of a float, and look-alikes that are not numbers.</summary>
    public static readonly string[] EdgeNumbers =
    [
        "0", "1", "-1", "+1", "-0", "+0", "00", "01", "2", "-2", "7", "2147483647", "2147483648", "-2147483648", "-2147483649",
        "4294967296", "9223372036854775808", "99999999999999999999999999999999", "-99999999999999999999999999999999",
        "1e3", "1e39", "1e-50", "0.5", "0.25", "0.35", "0.95", "1.0", ".5", "5.", "1,5", "NaN", "Infinity", "-Infinity", "∞",
        "0x1", "1_0", "١", "１", "--1", "+-1", "-", "+", "", " ", "\u22121", "1\0", "\01",
    ];

    /// <summary>Mostly <paramref name="lines"/> as a damaged file would hold them, sometimes bytes that are no text at all.</summary>
    public static Gen<byte[]> Of(Gen<string[]> lines) => Gen.Frequency(
        (8, Gen.Select(lines, Gen.Int[0, Prefixes.Length - 1], Gen.Int[0, LineEnds.Length - 1], Gen.Bool, Gen.Frequency((4, Gen.Const(0)), (3, Gen.Int[1, 2]), (1, Gen.Int[3, 4])),
            Gen.Int.Array[10], Build)),
        (1, Gen.Byte.Array[0, 96]),
        (1, Gen.Int[0, Interesting.Length - 1].Array[0, 96].Select(picks => picks.Select(i => Interesting[i]).ToArray())));

    private static byte[] Build(string[] lines, int prefix, int lineEnd, bool finalEnd, int breaks, int[] where)
    {
        string end = LineEnds[lineEnd];
        var bytes = new List<byte>(Prefixes[prefix]);
        bytes.AddRange(Encoding.UTF8.GetBytes(string.Join(end, lines) + (finalEnd ? end : "")));
        for (int b = 0; b < breaks; b++)
        {
            uint kind = (uint)where[2 * b] % 7, at = (uint)where[2 * b + 1];
            int i = (int)(at % (uint)(bytes.Count + 1));
            switch (kind)
            {
                case 0 when i < bytes.Count: bytes[i] ^= (byte)(1 << (int)(at >> 24 & 7)); break;
                case 1 when i < bytes.Count: bytes.RemoveAt(i); break;
                case 2: bytes.Insert(i, 0); break;
                case 3: bytes.InsertRange(i, BadUtf8[(at >> 20) % (uint)BadUtf8.Length]); break;
                case 4: bytes.Insert(i, Interesting[(at >> 20) % (uint)Interesting.Length]); break;
                case 5 when i < bytes.Count: bytes.InsertRange(i, bytes.GetRange(i, Math.Min(bytes.Count - i, (int)(at >> 26) + 1))); break;
                default: bytes.Insert(i, (byte)(at >> 16)); break;
            }
        }
        return [.. bytes];
    }

    /// <summary>A short, printable account of a failing input, for the fuzz's report.</summary>
    public static string Show(byte[] bytes)
        => bytes.Length > 400 ? $"{bytes.Length} bytes: {Convert.ToHexString(bytes, 0, 200)}..." : Convert.ToHexString(bytes);
}
