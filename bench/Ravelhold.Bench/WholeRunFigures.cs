using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Ravelhold.Game.Tests;
using Ravelhold.Game.Tests.Flow;

namespace Ravelhold.Bench;

/// <summary>
/// A whole run as figures: stages 1 to 16 played by the aimed-fire player kept unhurt (it clears every stage on every
/// seed), timed as one piece of work: host frames, seconds, the multiple of real time (frames at 60 a second over the
/// seconds taken), garbage collections and bytes allocated. The first run of a process carries the JIT's warm-up;
/// <c>--runs N</c> plays it N times in one process, each on a fresh game, one line each. <c>--digest</c> also hashes the
/// state snapshot of every frame (the lines a <c>--trace</c> file holds) and prints the hash: two builds whose digests
/// agree played the run identically, frame for frame (the hashing is timed with the run, so time runs without it).
/// </summary>
/// <remarks>dotnet run -c Release --project bench/Ravelhold.Bench -- wholerun [--seed N] [--difficulty 1|2] [--runs N] [--digest]</remarks>
internal static class WholeRunFigures
{
    public static int Run(string[] args)
    {
        ulong seed = 1;
        int difficulty = 1, runs = 1;
        bool digest = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seed" && i + 1 < args.Length) seed = ulong.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--difficulty" && i + 1 < args.Length) difficulty = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--digest") digest = true;
            else
            {
                Console.Error.WriteLine($"wholerun: unknown argument '{args[i]}'");
                return 2;
            }
        }

        string dir = Directory.CreateTempSubdirectory("ravelhold-wholerun-").FullName;
        try
        {
            Console.WriteLine("run\tdifficulty\tseed\tstages cleared\tframes\tseconds\tx real time\tgen0\tgen1\tgen2\tallocated bytes" + (digest ? "\tstate digest" : ""));
            for (int run = 1; run <= runs; run++)
            {
                int frames = 0;
                using var hash = digest ? IncrementalHash.CreateHash(HashAlgorithmName.SHA256) : null;
                var state = new MemoryStream();
                using var json = new Utf8JsonWriter(state);
                Action<TestGame>? everyTick = hash == null ? null : g =>
                {
                    state.SetLength(0);
                    json.Reset(state);
                    g.Session.WriteState(json);
                    json.Flush();
                    hash.AppendData(state.GetBuffer(), 0, (int)state.Length);
                };
                int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
                long allocated = GC.GetTotalAllocatedBytes(precise: true);
                var clock = Stopwatch.StartNew();
                var stages = FightRuns.Aimed(dir, seed, difficulty, 16, 20_000, unhurt: true, everyTick: everyTick, ended: n => frames = n);
                double seconds = clock.Elapsed.TotalSeconds;
                allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
                Console.WriteLine(string.Join('\t',
                    run.ToString(CultureInfo.InvariantCulture),
                    difficulty == 2 ? "hard" : "normal",
                    seed.ToString(CultureInfo.InvariantCulture),
                    stages.Count(s => s.Cleared).ToString(CultureInfo.InvariantCulture),
                    frames.ToString(CultureInfo.InvariantCulture),
                    seconds.ToString("0.000", CultureInfo.InvariantCulture),
                    (frames / 60.0 / seconds).ToString("0.0", CultureInfo.InvariantCulture),
                    (GC.CollectionCount(0) - gen0).ToString(CultureInfo.InvariantCulture),
                    (GC.CollectionCount(1) - gen1).ToString(CultureInfo.InvariantCulture),
                    (GC.CollectionCount(2) - gen2).ToString(CultureInfo.InvariantCulture),
                    allocated.ToString(CultureInfo.InvariantCulture))
                    + (hash != null ? "\t" + Convert.ToHexString(hash.GetHashAndReset())[..16] : ""));
            }
            return 0;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
