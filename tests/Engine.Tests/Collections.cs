namespace Engine.Tests;

// Tests that swap the process-wide log sinks or clock do not run alongside each other.
[CollectionDefinition("Log", DisableParallelization = true)]
public sealed class LogCollection
{
}
