using BenchmarkDotNet.Running;

namespace Ravelhold.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Ravelhold.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
