namespace ChildrenGame.Tests;

/// <summary>Tests that change process-wide state (clock, settings, log sinks, working folder) run one at a time.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public class GlobalCollection
{
}
