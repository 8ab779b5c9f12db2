using System.Reflection;

namespace Playroom.Tests.Shell;

/// <summary>
/// Every test class runs as its own app process (<see cref="OwnProcessTest"/> pins the flow before any set-up), so a
/// harness made in an async set-up keeps its host, and classes may run side by side.
/// </summary>
public sealed class TestIsolationTests : OwnProcessTest
{
    [Fact]
    public void EveryTestClassPinsItsOwnFlow()
    {
        var unpinned = typeof(TestIsolationTests).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false }
                && t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
                    .Any(m => m.IsDefined(typeof(FactAttribute), inherit: true))
                && !typeof(OwnProcessTest).IsAssignableFrom(t))
            .Select(t => t.FullName)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(unpinned.Count == 0, "test classes that do not derive from OwnProcessTest: " + string.Join(", ", unpinned));
    }
}
