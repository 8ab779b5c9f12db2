using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "hint-percentiles [count]": the distribution of first hints, which a mean alone does not show.
        if (args is ["hint-percentiles", ..])
        {
            PuzzleHintBenchmarks.Percentiles(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000, seed: 150);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
