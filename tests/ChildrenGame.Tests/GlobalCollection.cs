using Engine;

// With the classes side by side, some runs failed nearly every test at once (their hosts saw each other's state, from
// somewhere not yet found). Until that is found the classes run one at a time; each still has its own flow's values.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Playroom.Tests;

// Tests that change what is still the process's (the culture, environment variables, the detached clock and
// settings of GlobalState, the window, memory figures) run one at a time, after the others.
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection
{
}

/// <summary>
/// A test class whose every test runs as its own app process would: its own current host, registries, in-process
/// servers and log (pinned in the constructor, before any set-up), so such classes run side by side.
/// </summary>
public abstract class OwnProcessTest
{
    protected OwnProcessTest() => HostScope.PinFlow();
}
