using BenchmarkDotNet.Running;

namespace MiniGolf.Engine.Benchmarks;

/// <summary>
/// Runs the engine's benchmarks: `dotnet run -c Release --project bench/Engine.Benchmarks -- --filter '*'`
/// (or name one benchmark class in the filter). A few harnesses that print percentiles run with
/// `-- harness NAME`.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "harness")
        {
            Harnesses.Run(args.Length >= 2 ? args[1] : "");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
