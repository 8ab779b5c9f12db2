/*
 * Exercises the static event bus that maps an identifier to an ordered list of callbacks sharing
 * one signature. Tests add small recording listeners, broadcast, and compare the recorded calls
 * with the expected order, while refusals are seen as error lines in the harness log. Because the
 * bus is static, registrations would carry over between tests sharing a process, and the exact
 * counts and orders expected here depend on starting without any.
 */
using Playroom.Media.Events;
using Engine.Logging;

namespace Playroom.Tests.Media.Events;

public sealed class GameEventManagerTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// The tests use these two identifiers purely as keys; nothing here depends on what they are
    /// named after.
    /// </summary>
    private const GameEvents Down = GameEvents.DE_EVENT_MANUALSORTING_IPOINTDOWN;
    private const GameEvents Up = GameEvents.DE_EVENT_MANUALSORTING_IPOINTUP;
    private readonly GameHarness game = new(); // a fresh process: the bus starts empty

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The count runs from the start of the test or the last clearing of the sink, so a second
    /// refusal of the same kind is expected as 2, not 1.
    /// </summary>
    private int Errors(string text) => game.LogSink.Count(LogLevel.Error, text);

    /// <summary>
    /// Named methods are used instead of lambdas because two delegates made from the same method on
    /// the same object compare equal, which removal relies on. The shared list records the order
    /// across several listeners.
    /// </summary>
    private sealed class Listener(List<string> calls, string name)
    {
        public void Plain() => calls.Add(name);

        public void WithInt(int v) => calls.Add(name + v);

        public void Throws() => throw new InvalidOperationException("listener failed");
    }

    [Fact]
    public void ListenersRunInOrderAsManyTimesAsAddedAndRemovalTakesTheLastEqualOne()
    {
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        GameEventManager.AddListener(Down, a.Plain);
        GameEventManager.AddListener(Down, b.Plain);
        GameEventManager.AddListener(Down, a.Plain);
        GameEventManager.Broadcast(Down);
        Assert.Equal(["a", "b", "a"], calls);

        // A new delegate of the same method on the same object is the same callback.
        calls.Clear();
        // From a, b, a the last a goes, leaving a, b. Taking the first match would leave b, a and
        // fail the check below.
        GameEventManager.RemoveListener(Down, new Callback(a.Plain));
        GameEventManager.Broadcast(Down);
        Assert.Equal(["a", "b"], calls);

        // Another object's method with the same name is not.
        calls.Clear();
        // Delegate equality includes the target object, so this fresh listener matches nothing and
        // the list is unchanged.
        GameEventManager.RemoveListener(Down, new Listener(calls, "c").Plain);
        GameEventManager.Broadcast(Down);
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void OneArgumentListenersGetTheArgument()
    {
        var calls = new List<string>();
        GameEventManager.AddListener<int>(Up, new Listener(calls, "x").WithInt);
        GameEventManager.Broadcast(Up, 7);
        Assert.Equal(["x7"], calls);
        // The listener takes an int, so a string broadcast is logged and not delivered; the
        // recorded calls still hold just the earlier x7.
        GameEventManager.Broadcast(Up, "seven"); // another argument type is another signature
        Assert.Equal(1, Errors(GameEventManager.BroadcastMismatchMessage));
        Assert.Equal(["x7"], calls);
    }

    [Fact]
    public void AListenerOfAnotherSignatureIsRefusedAndTheListStaysAsItWas()
    {
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        GameEventManager.AddListener(Down, a.Plain);
        GameEventManager.AddListener<int>(Down, a.WithInt);
        Assert.Equal(1, Errors(GameEventManager.DiscrepancyMessage));
        Assert.Equal(1, GameEventManager.ListenerCount(Down));
        // Removal checks the signature as adding does, so this is the second logged discrepancy,
        // and the plain listener survives both attempts.
        GameEventManager.RemoveListener<int>(Down, a.WithInt);
        Assert.Equal(2, Errors(GameEventManager.DiscrepancyMessage));
        GameEventManager.Broadcast(Down);
        Assert.Equal(["a"], calls);
    }

    [Fact]
    public void ABroadcastWithoutTheArgumentListenersExpectReachesNobody()
    {
        var calls = new List<string>();
        GameEventManager.AddListener<int>(Down, new Listener(calls, "a").WithInt);
        // The mismatch also holds for a missing argument: the listener is skipped instead of being
        // called with a default value such as 0.
        GameEventManager.Broadcast(Down);
        Assert.Equal(1, Errors(GameEventManager.BroadcastMismatchMessage));
        Assert.Empty(calls);
    }

    [Fact]
    public void RemovingFromAnIdentifierNeverRegisteredSaysSo()
    {
        GameEventManager.RemoveListener(GameEvents.DE_EVENT_PITCHHIGHLIGHT, () => { });
        Assert.Equal(1, Errors(GameEventManager.NoEntryMessage));
    }

    [Fact]
    public void RemovingTheOnlyListenerRemovesTheIdentifier()
    {
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        GameEventManager.AddListener(Down, a.Plain);
        GameEventManager.RemoveListener(Down, a.Plain);
        // A count of -1 means the identifier has no entry at all, whereas 0 means an entry with no
        // callbacks.
        Assert.Equal(-1, GameEventManager.ListenerCount(Down));
        // Cleared so that the final check sees just what the broadcast logs. With no entry a
        // broadcast is silent.
        game.LogSink.Clear();
        GameEventManager.Broadcast(Down);
        Assert.Empty(calls);
        Assert.DoesNotContain(game.LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ACheckAloneLeavesAnEmptyEntry()
    {
        // The check returns true and creates the entry, but does not add the callback it was
        // given, hence the count of 0.
        Assert.True(GameEventManager.IsAddListener(Up, new Callback(() => { })));
        Assert.Equal(0, GameEventManager.ListenerCount(Up));
        // An empty entry is reported as a mismatch, unlike a missing entry, which a broadcast
        // passes over silently.
        GameEventManager.Broadcast(Up);
        Assert.Equal(1, Errors(GameEventManager.BroadcastMismatchMessage));
        GameEventManager.RemoveListener(Up, () => { });
        Assert.Equal(1, Errors(GameEventManager.EmptyMessage));

        // An empty entry takes a listener of any signature.
        var calls = new List<string>();
        GameEventManager.AddListener<int>(Up, new Listener(calls, "a").WithInt);
        GameEventManager.Broadcast(Up, 1);
        Assert.Equal(["a1"], calls);
    }

    [Fact]
    public void AFailingListenerEndsTheBroadcastAndReachesTheBroadcaster()
    {
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        GameEventManager.AddListener(Down, a.Plain);
        GameEventManager.AddListener(Down, a.Throws);
        GameEventManager.AddListener(Down, new Listener(calls, "b").Plain);
        // Throws matches the exact exception type, so the listener's own exception must arrive
        // unwrapped. Listeners after the failing one do not run: b is missing below.
        Assert.Throws<InvalidOperationException>(() => GameEventManager.Broadcast(Down));
        Assert.Equal(["a"], calls);
    }
}
