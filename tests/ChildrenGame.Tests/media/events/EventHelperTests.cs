/*
 * Checks how pointer events reach handlers, both through entries registered on an object and
 * through an event passed on by hand. A test builds elements under the scene root, drives them
 * with simulated clicks or drags from the harness host, then reads what the callbacks or click
 * counters recorded. The two PassEvent tests first capture a routed event from a real click and
 * reuse it, so the click has to come before the calls that pass it on. The test class owns its
 * harness and disposes of it at the end.
 */
using System.Numerics;
using Playroom.Media.Events;
using Engine.Input;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Media.Events;

public sealed class EventHelperTests : OwnProcessTest, IDisposable
{
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Sizes are 200 by 200, so two boxes on the same parent overlap when their positions differ by
    /// less than 200 on both axes. Without a parent the box hangs from the scene root.
    /// </summary>
    private GameObject Box(string name, Vector2 pos, GameObject? parent = null)
    {
        var o = new GameObject(name);
        o.SetParent(parent ?? game.Host.Loop.Root);
        o.Rect.SizeDelta = new Vector2(200, 200);
        o.Rect.AnchoredPosition = pos;
        o.AddComponent<Image>();
        return o;
    }

    [Fact]
    public void AddKeepsOneEntryPerKindAndSaysWhyASecondFails()
    {
        var o = Box("card", Vector2.Zero);
        var calls = new List<string>();
        EventHelper.Add(o, EventTriggerType.PointerClick, _ => calls.Add("first"));
        EventHelper.Add(o, EventTriggerType.PointerClick, _ => calls.Add("second"));
        EventHelper.Add(o, EventTriggerType.PointerDown, e => calls.Add("down@" + e.Position.X));
        Assert.True(game.LogSink.Contains(LogLevel.Error, "PointerClick已在card上存在，添加失败"));
        // Two entries remain, one click and one down: the refused second click left the first in
        // place.
        Assert.Equal(2, o.GetComponent<EventTrigger>()!.Triggers.Count);
        game.Host.Click(o);
        // The press is reported before the click, and 960 is the X at which the host clicked a box
        // placed at zero.
        Assert.Equal(["down@960", "first"], calls);
    }

    [Fact]
    public void AddTriggerListenerAppendsDuplicatesAndBothRun()
    {
        var o = Box("card", Vector2.Zero);
        var calls = new List<string>();
        // Unlike EventHelper.Add, this route accepts a second entry of the same kind, and both run
        // in the order they were added.
        AddEventHelper.Instance.AddTriggerListener(o, EventTriggerType.PointerUp, _ => calls.Add("one"));
        AddEventHelper.Instance.AddTriggerListener(o, EventTriggerType.PointerUp, _ => calls.Add("two"));
        Assert.Equal(2, o.GetComponent<EventTrigger>()!.Triggers.Count);
        game.Host.Click(o);
        Assert.Equal(["one", "two"], calls);
    }

    [Fact]
    public void DragsReachTheirEntriesThroughTheRouter()
    {
        var o = Box("card", Vector2.Zero);
        var calls = new List<string>();
        foreach (var kind in new[] { EventTriggerType.BeginDrag, EventTriggerType.EndDrag })
        {
            // The loop variable is new on each pass, so each callback reports its own kind.
            EventHelper.Add(o, kind, _ => calls.Add(kind.ToString()));
        }

        // Starts on the card's centre and moves 80 to the right, which stays inside its half width
        // of 100.
        game.Host.Drag(new Vector2(960, 540), new Vector2(1040, 540));
        Assert.Equal(["BeginDrag", "EndDrag"], calls);
    }

    /// <summary>
    /// Counts the clicks delivered through the handler interface, separately from trigger entries,
    /// so a test can tell who received a passed event.
    /// </summary>
    private sealed class Catcher : Component, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEvent e) => Clicks++;
    }

    [Fact]
    public void PassEventGoesToTheOnlyElementUnderThePointerWhenTheEventNamesNoneOrAnother()
    {
        // Lies 500 to the right of "obj", so the two boxes never overlap and a point in one has
        // just that one under it.
        var lone = Box("lone", new Vector2(500, 0));
        var catcher = lone.AddComponent<Catcher>();
        var obj = Box("obj", Vector2.Zero);
        PointerEvent? routed = null;
        EventHelper.Add(obj, EventTriggerType.PointerUp, e => routed = e); // the trigger takes the routed events
        var objCatcher = obj.AddComponent<Catcher>();
        game.Host.Click(obj);
        Assert.Same(obj, routed!.CurrentHit);

        // A made-up event over "lone" names no hit: the only element there takes it, whatever object was asked for.
        var made = new PointerEvent(lone.Rect.World.Center);
        EventHelper.PassEvent<IPointerClickHandler>(made, (h, e) => h.OnPointerClick(e), obj);
        Assert.Equal(1, catcher.Clicks);

        // The routed event names the only element under it: then only the asked-for object may take it.
        EventHelper.PassEvent<IPointerClickHandler>(routed, (h, e) => h.OnPointerClick(e), lone);
        // Still 1: the event names "obj", so asking for "lone" delivers nothing.
        Assert.Equal(1, catcher.Clicks);
        EventHelper.PassEvent<IPointerClickHandler>(routed, (h, e) => h.OnPointerClick(e), obj);
        Assert.Equal(1, objCatcher.Clicks);
    }

    [Fact]
    public void PassEventWithSeveralElementsUnderThePointerGoesToTheChosenObjectOnly()
    {
        var back = Box("back", Vector2.Zero);
        var backCatcher = back.AddComponent<Catcher>();
        var front = Box("front", Vector2.Zero);
        PointerEvent? seen = null;
        EventHelper.Add(front, EventTriggerType.PointerUp, e => seen = e); // the trigger takes the routed events
        var frontCatcher = front.AddComponent<Catcher>();
        game.Host.Click(front);

        var hits = new List<GameObject>();
        game.Host.Loop.Input.HitTestAll(seen!.Position, hits);
        // The filter drops whatever else the scene has under the pointer. The box created later is
        // hit first.
        Assert.Equal([front, back], hits.Where(h => h == front || h == back)); // front to back

        EventHelper.PassEvent<IPointerClickHandler>(seen, (h, e) => h.OnPointerClick(e), back);
        Assert.Equal(1, backCatcher.Clicks);
        // Zero even after the host's click on this box, so neither that click nor the passed event
        // reached the counter.
        Assert.Equal(0, frontCatcher.Clicks);

        // An object that is not under the pointer gets nothing.
        var away = Box("away", new Vector2(700, 300));
        var awayCatcher = away.AddComponent<Catcher>();
        EventHelper.PassEvent<IPointerClickHandler>(seen, (h, e) => h.OnPointerClick(e), away);
        Assert.Equal(0, awayCatcher.Clicks);
    }
}
