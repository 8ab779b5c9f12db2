// The engine keeps a few process-wide facts (the current clock, the dirty area, the log sinks); its tests are quick,
// so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

[CollectionDefinition("Log", DisableParallelization = true)]
public sealed class LogCollection
{
}
