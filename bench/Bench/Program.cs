/*
 * Routes the command line to one measurement. The first argument is compared with each named
 * command in turn; a match runs that command, and its int result becomes the exit code, or 0 for
 * the two hint commands, which return nothing. Anything unmatched goes on to BenchmarkDotNet.
 * Numbers are parsed with the invariant culture, so they read the same on every machine, and text
 * that is no number throws.
 */
using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Without a trailing "..", the pattern needs exactly one argument: the command plus an
        // extra word falls through to the switcher.
        if (args is [HttpQueueFrames.Command])
        {
            // Blocks until the task ends and rethrows its own exception, not an
            // AggregateException.
            return HttpQueueFrames.RunAsync().GetAwaiter().GetResult();
        }

        if (args is [PressLatency.Command, ..])
        {
            return PressLatency.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3);
        }

        if (args is [PressLatency.SoakCommand, ..])
        {
            return PressLatency.Soak(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200);
        }

        if (args is [PlaySoak.Command, ..])
        {
            return PlaySoak.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30);
        }

        if (args is [ClearingFacts.KeysCommand])
        {
            return ClearingFacts.PrintPositionKeys();
        }

        if (args is [ClearingFacts.GateSumCommand, .. var seeds])
        {
            return ClearingFacts.PrintGateSums(seeds);
        }

        if (args is [OutsidePress.Command, ..])
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            // Arguments are positional: giving the third means giving the first two.
            return OutsidePress.Run(args.Length > 1 ? int.Parse(args[1], inv) : 5, args.Length > 2 ? args[2] : "out/measure/game/ChildrenGame", args.Length > 3 ? int.Parse(args[3], inv) : 0);
        }

        if (args is [ProfileBenchmarks.SizesCommand])
        {
            return ProfileBenchmarks.PrintSizes();
        }

        if (args is [LobbyDrawList.Command, var folder])
        {
            return LobbyDrawList.Run(folder);
        }

        // "hint-percentiles [count]": the distribution of first hints, which a mean alone does not show.
        if (args is ["hint-percentiles", ..])
        {
            PuzzleHintBenchmarks.Percentiles(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000, seed: 150);
            return 0;
        }

        // "hint-play [boards] [moves] [at-press|unbounded]": press-to-hint waits with the search started at each deal and
        // move, as the screen does (at-press: started by the press, as before; unbounded: no estimate after a wait).
        if (args is ["hint-play", ..])
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            // The flag counts only as the last argument, and both numbers must precede it, as in
            // "hint-play 500 10 at-press"; placed earlier, it would reach int.Parse and throw.
            PuzzleHintBenchmarks.Play(args.Length > 1 ? int.Parse(args[1], inv) : 1000, args.Length > 2 ? int.Parse(args[2], inv) : 10, seed: 150, atPress: args is [.., "at-press"], unbounded: args is [.., "unbounded"]);
            return 0;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
