using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // "fuzz ..." runs the long reader fuzz runs instead of the benchmarks.
        if (args.Length > 0 && args[0] == "fuzz") return Fuzz.FuzzRun.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
