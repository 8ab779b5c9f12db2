/*
 * Checks clicks, masking, dragging and typing by building a small scene under a headless host's
 * root and sending input at fixed coordinates. Buttons report through a log list: ButtonAt hooks a
 * listener that adds the button's name, so the list shows which buttons fired and in what order.
 * An object at anchored position zero is centred on (960, 540), and y grows upwards. Every test
 * builds its own host, so no scene state passes between them.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests;

public class InputTests
{
    private static GameObject ButtonAt(GameObject parent, string name, Vector2 pos, List<string> log)
    {
        var o = new GameObject(name);
        o.SetParent(parent);
        o.Rect.AnchoredPosition = pos;
        o.Rect.SizeDelta = new Vector2(200, 100);
        o.AddComponent<Image>();
        o.AddComponent<Button>().OnClick.AddListener(() => log.Add(name));
        return o;
    }

    [Fact]
    public void PressAndReleaseInOneFrameIsAClick()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var b = ButtonAt(host.Loop.Root, "b", Vector2.Zero, log);
        host.Click(b);
        Assert.Equal(["b"], log);
    }

    [Fact]
    public void TheFrontMostObjectTakesTheHit()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        ButtonAt(host.Loop.Root, "under", Vector2.Zero, log);
        var cover = new GameObject("cover");
        cover.SetParent(host.Loop.Root);
        cover.Rect.Stretch();
        cover.AddComponent<Image>();
        // Button and cover both lie under this point, and the cover, added last, is in front. It
        // has no click handler of its own yet still stops the click, so the button below logs
        // nothing.
        host.ClickAt(new Vector2(960, 540));
        Assert.Empty(log);
        cover.SetActive(false);
        host.ClickAt(new Vector2(960, 540));
        Assert.Equal(["under"], log);
    }

    [Fact]
    public void AMaskHidesWhatLiesOutsideItFromThePointer()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var view = new GameObject("view");
        view.SetParent(host.Loop.Root);
        view.Rect.SizeDelta = new Vector2(300, 300);
        view.AddComponent<Mask>();
        ButtonAt(view, "inside", Vector2.Zero, log);
        // The view spans y 390 to 690 and this button y 890 to 990, so it lies wholly outside the
        // mask although it is the view's child.
        ButtonAt(view, "outside", new Vector2(0, 400), log);
        host.ClickAt(new Vector2(960, 540));
        host.ClickAt(new Vector2(960, 940));
        Assert.Equal(["inside"], log);
    }

    [Fact]
    public void ReleasingOffTheButtonOrDraggingIsNoClick()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        ButtonAt(host.Loop.Root, "b", Vector2.Zero, log);
        // The button covers x 860 to 1060 and y 490 to 590, so the release at (100, 100) is off it
        // and the press ends without a click.
        host.Loop.Input.PointerDown(new Vector2(960, 540));
        host.Loop.Input.PointerUp(new Vector2(100, 100));
        host.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void ScrollViewDragsItsContentWithinBounds()
    {
        var host = new HeadlessHost();
        var view = new GameObject("view");
        view.SetParent(host.Loop.Root);
        view.Rect.SizeDelta = new Vector2(400, 400);
        view.AddComponent<Image>();
        view.AddComponent<Mask>();
        var content = new GameObject("content");
        content.SetParent(view);
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = new Vector2(0, 1000);
        var sv = view.AddComponent<ScrollView>();
        sv.Content = content;
        // The view is 400 high and the content 1000, which leaves 600 to scroll. This drag moves
        // up by 300 and the content follows one for one.
        host.Drag(new Vector2(960, 500), new Vector2(960, 800));
        Assert.Equal(300, content.Rect.AnchoredPosition.Y, 1);
        // Another 500 would give 800, so the position stops at 600, where VerticalPosition reads
        // 1.
        host.Drag(new Vector2(960, 400), new Vector2(960, 900));
        Assert.Equal(600, content.Rect.AnchoredPosition.Y, 1);
        Assert.Equal(1f, sv.VerticalPosition, 3);
    }

    /// <summary>
    /// A limit of 0 means no limit: 4a2 keeps two characters. A dropped character uses up none of
    /// the limit, so ab, a newline and cd with limit 3 give abc.
    /// </summary>
    [Theory]
    [InlineData(1, InputContentType.Standard, "成", "成")]
    [InlineData(1, InputContentType.Standard, "一心一意", "一")]
    [InlineData(0, InputContentType.IntegerNumber, "4a2", "42")]
    [InlineData(0, InputContentType.IntegerNumber, "-7", "-7")]
    [InlineData(3, InputContentType.Standard, "ab\ncd", "abc")]
    public void InputFieldsLimitWhatTheyAccept(int limit, InputContentType type, string typed, string expected)
    {
        var host = new HeadlessHost();
        var o = new GameObject("field");
        o.SetParent(host.Loop.Root);
        o.AddComponent<Image>();
        var label = new GameObject("Text");
        label.SetParent(o);
        var text = label.AddComponent<Text>();
        var f = new InputField { CharacterLimit = limit, ContentType = type, TextComponent = text };
        o.AddComponent(f);
        host.Click(o);
        Assert.True(f.IsFocused);
        host.Type(typed);
        Assert.Equal(expected, f.Text);
        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void AFullOneCharacterFieldTakesTheNewCharacter()
    {
        var host = new HeadlessHost();
        var o = new GameObject("field");
        o.SetParent(host.Loop.Root);
        o.AddComponent<Image>();
        var f = new InputField { CharacterLimit = 1 };
        o.AddComponent(f);
        host.Click(o);
        host.Type("山");
        // A second Type call on the full field replaces its character. Within a single call the
        // first one stays instead: 一心一意 with limit 1 ends as 一, not 意.
        host.Type("水");
        Assert.Equal("水", f.Text);
        host.Key(Input.Key.Backspace);
        Assert.Equal(string.Empty, f.Text);
    }
}
