/*
 * Reads a JSON template into an object tree and checks the clone placed in a headless scene. One
 * template covers colours, stretch anchors, text, a toggle group and a slider; its widget
 * references are paths from the template's root, and the test follows them in the clone. Three
 * broken templates must throw while being read.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;

namespace Engine.Tests;

public class TemplateTests
{
    private const string Json = """
    {
      "name": "Panel", "anchors": "stretch",
      "children": [
        { "name": "bg", "anchors": "stretch", "image": { "color": "#FF000080", "radius": 12 },
          "children": [
            { "name": "group", "toggleGroup": {}, "children": [
              { "name": "t1", "size": [100, 50], "image": {}, "toggle": { "group": "bg/group", "graphic": "bg/group/t1/on" },
                "children": [ { "name": "on", "active": false }, { "name": "Label", "text": { "value": "甲", "size": 30 } } ] } ] },
            { "name": "bar", "size": [400, 20], "slider": { "value": 0.25, "fill": "bg/bar/Fill" },
              "children": [ { "name": "Fill", "anchors": [0, 0, 0, 1] } ] }
          ] }
      ]
    }
    """;

    [Fact]
    public void ATemplateDescribesTreeRectanglesAndWidgets()
    {
        var host = new HeadlessHost();
        var template = TemplateReader.Read(Json, "Panel");
        var clone = template.Instantiate(host.Loop.Root);
        var img = clone.Find("bg")!.GetComponent<Image>()!;
        // The last two hex digits are alpha: 0x80 is 128.
        Assert.Equal(new Color(255, 0, 0, 128), img.Color);
        Assert.Equal(12, img.CornerRadius);
        Assert.Equal("甲", clone.Find("bg/group/t1/Label")!.GetComponent<Text>()!.Value);
        var toggle = clone.Find("bg/group/t1")!.GetComponent<Toggle>()!;
        Assert.Same(clone.Find("bg/group")!.GetComponent<ToggleGroup>(), toggle.Group);
        // The "on" child starts inactive, so the click has to reach the toggle and the toggle has
        // to show its graphic.
        host.Click(clone.Find("bg/group/t1")!);
        Assert.True(toggle.IsOn);
        Assert.True(clone.Find("bg/group/t1/on")!.ActiveSelf);
        // The slider expresses its value as the fill's right anchor: 0.25 of the 400-wide bar is
        // 100.
        Assert.Equal(0.25f, clone.Find("bg/bar/Fill")!.Rect.AnchorMax.X);
        Assert.Equal(100, clone.Find("bg/bar/Fill")!.Rect.Width);
    }

    [Theory]
    [InlineData("""{ "name": "x", "components": [ { "type": "NoSuchThing" } ] }""")]
    [InlineData("""{ "name": "x", "toggle": { "group": "missing/path" } }""")]
    [InlineData("""{ "name": "x", "anchors": "sideways" }""")]
    public void DamagedTemplatesFailLoudly(string json) =>
        Assert.ThrowsAny<Exception>(() => TemplateReader.Read(json, "x"));
}
