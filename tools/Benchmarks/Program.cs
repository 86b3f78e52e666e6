using BenchmarkDotNet.Running;

namespace Benchmarks;

/// <summary>Runs the client's benchmarks: `dotnet run -c Release --project tools/Benchmarks -- --filter '*'`.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
