namespace ChildrenGame.Tests;

/// <summary>Tests that change process-wide state (log sinks, clock, settings) run alone.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public class GlobalCollection
{
}
