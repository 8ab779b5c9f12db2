namespace ChildrenGame.Tests;

// The game keeps process-wide registries, store, clock, log sinks and settings; tests that touch them run one at a time.
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}
