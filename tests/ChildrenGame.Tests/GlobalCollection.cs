namespace Playroom.Tests;

// The game keeps process-wide registries, store and clock; tests that touch them run one at a time.
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}
