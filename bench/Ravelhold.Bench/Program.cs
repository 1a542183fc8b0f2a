using BenchmarkDotNet.Running;

namespace Ravelhold.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Ravelhold.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Ravelhold.Bench -- fight [--seeds 1-20] [--difficulty 1|2]
    // dotnet run -c Release --project bench/Ravelhold.Bench -- demo [--seeds 1-20] [--difficulty 1|2] [--jobs N] [--budget FRAMES]
    // dotnet run -c Release --project bench/Ravelhold.Bench -- wholerun [--seed N] [--difficulty 1|2] [--runs N]
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "fight") return FightFigures.Run(args[1..]);
        if (args.Length > 0 && args[0] == "demo") return DemoFigures.Run(args[1..]);
        if (args.Length > 0 && args[0] == "wholerun") return WholeRunFigures.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
