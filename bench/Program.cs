using BenchmarkDotNet.Running;
using Bench.Soak;

namespace Bench;

public static class Program
{
    /// <summary>The benchmarks, or with "soak" first the long autoplay soak of the game (<see cref="GameSoak"/>).</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == GameSoak.Command) return GameSoak.Run(args[1..], Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
