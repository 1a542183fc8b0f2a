using System.Diagnostics;
using System.Globalization;
using Ravelhold.Game.Tests.Demo;

namespace Ravelhold.Bench;

/// <summary>
/// Whole demo runs as figures, not timed tests: per seed and difficulty, a run played by the demo player from the
/// title, headless, to the ending or to the stage it could not clear within its budget of frames of play; one line a
/// run (tab-separated), then a summary per difficulty. The game's class-level state allows one scene a process, so
/// with <c>--jobs N</c> the runs are shared out to N processes of this program and their lines gathered.
/// </summary>
/// <remarks>dotnet run -c Release --project bench/Ravelhold.Bench -- demo [--seeds 1-20] [--difficulty 1|2] [--jobs N] [--budget FRAMES]</remarks>
internal static class DemoFigures
{
    private const string Header = "difficulty\tseed\treached\tstopped at\tdeaths a stage\trank\tscore\texception\tframes\tseconds\tx real time";

    public static int Run(string[] args)
    {
        int first = 1, last = 20, jobs = 1, budget = 20_000;
        bool rowsOnly = false;
        int[] difficulties = [1, 2];
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds" when i + 1 < args.Length:
                    var range = args[++i].Split('-');
                    first = int.Parse(range[0], CultureInfo.InvariantCulture);
                    last = int.Parse(range[^1], CultureInfo.InvariantCulture);
                    break;
                case "--difficulty" when i + 1 < args.Length:
                    difficulties = [int.Parse(args[++i], CultureInfo.InvariantCulture)];
                    break;
                case "--jobs" when i + 1 < args.Length:
                    jobs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
                    break;
                case "--budget" when i + 1 < args.Length:
                    budget = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--rows-only":
                    rowsOnly = true;
                    break;
                default:
                    Console.Error.WriteLine($"demo: unknown argument '{args[i]}'");
                    return 2;
            }
        }

        var work = new List<(int Difficulty, int Seed)>();
        foreach (int d in difficulties)
            for (int seed = first; seed <= last; seed++) work.Add((d, seed));

        if (!rowsOnly) Console.WriteLine(Header);
        var rows = new List<string>();
        if (jobs == 1)
        {
            foreach (var (d, seed) in work)
            {
                string row = Row(DemoRuns.Play((ulong)seed, d, budget));
                Console.WriteLine(row);
                rows.Add(row);
            }
        }
        else rows = InProcesses(work, jobs, budget);
        if (!rowsOnly) Summary(rows);
        return 0;
    }

    private static string Row(DemoRun r)
    {
        static string N(double v, string f = "0") => v.ToString(f, CultureInfo.InvariantCulture);
        return string.Join('\t',
            r.Difficulty == 2 ? "hard" : "normal",
            r.Seed.ToString(CultureInfo.InvariantCulture),
            r.ReachedEnding ? "ending" : "-",
            r.ReachedEnding ? "-" : r.LastStage.ToString(CultureInfo.InvariantCulture),
            string.Join(' ', r.Stages.Select(s => s.Deaths.ToString(CultureInfo.InvariantCulture))),
            r.ReachedEnding ? Shown(r.EndingRank) : "-",
            r.ReachedEnding ? Shown(r.EndingScore) : "-",
            r.Exception ?? "0",
            r.Frames.ToString(CultureInfo.InvariantCulture),
            N(r.Seconds, "0.0"),
            N(r.RealTimeMultiple, "0.0"));
    }

    /// <summary>The value of an ending's text such as "RANK:B" or "SCORE: 95800".</summary>
    private static string Shown(string text) => text[(text.LastIndexOf(':') + 1)..].Trim();

    /// <summary>Runs each (difficulty, seed) in a process of its own, <paramref name="jobs"/> at a time, and prints their rows as they come.</summary>
    private static List<string> InProcesses(List<(int Difficulty, int Seed)> work, int jobs, int budget)
    {
        var rows = new string?[work.Count];
        int next = -1;
        var gate = new object();
        var workers = new Thread[jobs];
        for (int w = 0; w < jobs; w++)
        {
            workers[w] = new Thread(() =>
            {
                while (true)
                {
                    int i = Interlocked.Increment(ref next);
                    if (i >= work.Count) return;
                    var (d, seed) = work[i];
                    var start = new ProcessStartInfo(Environment.ProcessPath!)
                    {
                        RedirectStandardOutput = true,
                        UseShellExecute = false,
                    };
                    // Run as `dotnet Ravelhold.Bench.dll`, the process is the host and the program its first argument.
                    if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(DemoFigures).Assembly.Location);
                    foreach (var a in new[] { "demo", "--rows-only", "--seeds", $"{seed}-{seed}", "--difficulty", $"{d}", "--budget", $"{budget}" })
                        start.ArgumentList.Add(a);
                    using var p = Process.Start(start)!;
                    string output = p.StandardOutput.ReadToEnd().Trim();
                    p.WaitForExit();
                    string row = output.Split('\t').Length == 11 ? output : $"{(d == 2 ? "hard" : "normal")}\t{seed}\t-\t-\t-\t-\t-\texit {p.ExitCode}\t0\t0\t0";
                    lock (gate)
                    {
                        rows[i] = row;
                        Console.WriteLine(row);
                    }
                }
            });
            workers[w].Start();
        }
        foreach (var t in workers) t.Join();
        return rows.Select(r => r!).ToList();
    }

    /// <summary>Per difficulty: runs that reached the ending, where the others stopped, the ranks, exceptions, speed.</summary>
    private static void Summary(List<string> rows)
    {
        Console.WriteLine();
        Console.WriteLine("difficulty\truns\treached the ending\tstopped at (stage: runs)\tranks\texceptions\tmedian x real time\tmedian seconds a run");
        foreach (var group in rows.Select(r => r.Split('\t')).GroupBy(c => c[0]))
        {
            var runs = group.ToList();
            int reached = runs.Count(c => c[2] == "ending");
            string stops = string.Join(' ', runs.Where(c => c[2] != "ending").GroupBy(c => c[3]).OrderBy(g => int.TryParse(g.Key, out int s) ? s : 99)
                .Select(g => $"{g.Key}:{g.Count()}"));
            string ranks = string.Join(' ', runs.Where(c => c[2] == "ending").GroupBy(c => c[5]).OrderBy(g => g.Key, StringComparer.Ordinal)
                .Select(g => $"{g.Key}:{g.Count()}"));
            int exceptions = runs.Count(c => c[7] != "0");
            double Median(int col)
            {
                var v = runs.Select(c => double.Parse(c[col], CultureInfo.InvariantCulture)).Order().ToList();
                return v.Count == 0 ? 0 : v[v.Count / 2];
            }
            Console.WriteLine(string.Join('\t', group.Key, runs.Count, reached, stops.Length > 0 ? stops : "-", ranks.Length > 0 ? ranks : "-",
                exceptions, Median(10).ToString("0.0", CultureInfo.InvariantCulture), Median(9).ToString("0", CultureInfo.InvariantCulture)));
        }
    }
}
