using System.Diagnostics;
using System.Globalization;
using Ravelhold.Game.Tests;
using Ravelhold.Game.Tests.Flow;

namespace Ravelhold.Bench;

/// <summary>
/// Whole fights as figures, not timed tests: for each seed and difficulty, the frame in which an idle player falls on
/// stage 1, and stages 1 to 16 played by the simple aimed-fire player (gun A, RETRY after a death), once as it plays
/// and once unhurt. One line a run, tab-separated, so runs of several processes can be pooled.
/// </summary>
/// <remarks>dotnet run -c Release --project bench/Ravelhold.Bench -- fight [--seeds 1-20] [--difficulty 1|2]</remarks>
internal static class FightFigures
{
    public static int Run(string[] args)
    {
        int first = 1, last = 20;
        int[] difficulties = [1, 2];
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seeds" && i + 1 < args.Length)
            {
                var range = args[++i].Split('-');
                first = int.Parse(range[0], CultureInfo.InvariantCulture);
                last = int.Parse(range[^1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--difficulty" && i + 1 < args.Length) difficulties = [int.Parse(args[++i], CultureInfo.InvariantCulture)];
            else
            {
                Console.Error.WriteLine($"fight: unknown argument '{args[i]}'");
                return 2;
            }
        }

        string dir = Directory.CreateTempSubdirectory("ravelhold-fight-").FullName;
        try
        {
            Console.WriteLine("difficulty\tseed\tidle death frame\taimed: stages cleared\taimed: stage/frames/deaths\tunhurt: stages cleared\tunhurt frames a stage\tseconds");
            foreach (int d in difficulties)
                for (int seed = first; seed <= last; seed++)
                {
                    var clock = Stopwatch.StartNew();
                    int? idle = FightRuns.IdleDeathFrame(dir, (ulong)seed, d, 20_000);
                    var aimed = FightRuns.Aimed(dir, (ulong)seed, d, 16, 20_000);
                    var unhurt = FightRuns.Aimed(dir, (ulong)seed, d, 16, 20_000, unhurt: true);
                    Console.WriteLine(string.Join('\t',
                        d == 2 ? "hard" : "normal",
                        seed.ToString(CultureInfo.InvariantCulture),
                        idle?.ToString(CultureInfo.InvariantCulture) ?? "alive",
                        aimed.Count(s => s.Cleared).ToString(CultureInfo.InvariantCulture),
                        string.Join(' ', aimed.Select(s => $"{s.Stage}/{(s.Cleared ? s.Frames.ToString(CultureInfo.InvariantCulture) : "-")}/{s.Deaths}")),
                        unhurt.Count(s => s.Cleared).ToString(CultureInfo.InvariantCulture),
                        string.Join(' ', unhurt.Select(s => s.Cleared ? s.Frames.ToString(CultureInfo.InvariantCulture) : "-")),
                        clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)));
                }
            return 0;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
