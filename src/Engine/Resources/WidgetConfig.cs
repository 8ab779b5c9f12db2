/*
 * Turns the JSON settings of a template component into a configured widget. RegisterBuiltIns files
 * one factory per type name with ComponentTypes, and a factory gets the settings element plus the
 * template context. Values are read through Str, Float, Bool and ColorOf, which give null or the
 * passed fallback when a key is absent or holds another JSON kind. Settings that name another node
 * hold a path; its lookup goes to ctx.Defer as a callback that receives the root, so the factory
 * returns before needing that node.
 */
using System.Text.Json;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Resources;

/// <summary>Template settings of the built-in widgets.</summary>
internal static class WidgetConfig
{
    public static void RegisterBuiltIns()
    {
        ComponentTypes.Register("image", ImageFrom);
        ComponentTypes.Register("Image", ImageFrom);
        // Text needs no context, as it neither looks up a picture nor points at another node; the
        // same goes for the other lambdas that drop the second argument.
        ComponentTypes.Register("text", (e, _) => TextFrom(e));
        ComponentTypes.Register("Text", (e, _) => TextFrom(e));
        ComponentTypes.Register("button", (e, _) => new Button { Interactable = Bool(e, "interactable", true), PressedScale = Float(e, "pressedScale", 0.93f) });
        ComponentTypes.Register("Button", (e, _) => new Button { Interactable = Bool(e, "interactable", true) });
        ComponentTypes.Register("toggle", ToggleFrom);
        ComponentTypes.Register("toggleGroup", (e, _) => new ToggleGroup { AllowSwitchOff = Bool(e, "allowSwitchOff", true) });
        ComponentTypes.Register("slider", SliderFrom);
        ComponentTypes.Register("inputField", InputFrom);
        ComponentTypes.Register("scrollView", ScrollFrom);
        ComponentTypes.Register("mask", (_, _) => new Mask());
        ComponentTypes.Register("layout", (e, _) => new VerticalLayoutGroup { Spacing = Float(e, "spacing", 16), Padding = Float(e, "padding", 16), FitHeight = Bool(e, "fitHeight", true) });
        ComponentTypes.Register("canvas", (_, _) => new Canvas());
        // A missing reference gives 1920 by 1080; a present one goes to TemplateReader.Vec
        // whatever its JSON kind.
        ComponentTypes.Register("canvasScaler", (e, _) => new CanvasScaler { ReferenceResolution = e.TryGetProperty("reference", out var r) ? TemplateReader.Vec(r) : new(1920, 1080) });
    }

    private static Image ImageFrom(JsonElement e, TemplateContext ctx)
    {
        // The shape is compared exactly: "ellipse" gives an ellipse, while "Ellipse", an unknown
        // word or no key gives a rectangle.
        var img = new Image
        {
            Color = ColorOf(e, "color", Color.White),
            CornerRadius = Float(e, "radius", 0),
            Shape = Str(e, "shape") == "ellipse" ? ImageShape.Ellipse : ImageShape.Rectangle,
            BorderColor = ColorOf(e, "borderColor", Color.Transparent),
            BorderWidth = Float(e, "borderWidth", 0),
            Shadow = Float(e, "shadow", 0),
            PreserveAspect = Bool(e, "preserveAspect", false),
            GradientBottom = ColorOf(e, "gradient", Color.Transparent),
            RaycastTarget = Bool(e, "raycast", true),
        };
        var sprite = Str(e, "sprite");
        if (sprite != null)
        {
            // A picture that is not found costs one log line, not the widget: the image is still
            // returned with its colours and border, just without a sprite.
            var tex = ctx.Pictures(sprite);
            if (tex == null)
            {
                Logging.Log.Error($"Picture {sprite} not found for a template image.");
            }
            else
            {
                img.Sprite = Sprite.Whole(tex);
            }
        }

        return img;
    }

    /// <summary>
    /// An alignment matches its TextAnchor name in any letter case, so "middlecenter" works, but an
    /// unknown name throws from Enum.Parse instead of falling back. Unlike images, texts have
    /// RaycastTarget off unless the template asks for it.
    /// </summary>
    private static Text TextFrom(JsonElement e) => new()
    {
        Value = Str(e, "value") ?? string.Empty,
        FontSize = Float(e, "size", 44),
        Color = ColorOf(e, "color", new Color(60, 60, 60)),
        Alignment = Str(e, "align") is { } a ? Enum.Parse<TextAnchor>(a, ignoreCase: true) : TextAnchor.MiddleCenter,
        Wrap = Bool(e, "wrap", true),
        BestFit = Bool(e, "bestFit", false),
        MinFontSize = Float(e, "minSize", 20),
        LineSpacing = Float(e, "lineSpacing", 1),
        OutlineColor = ColorOf(e, "outlineColor", Color.Transparent),
        OutlineWidth = Float(e, "outlineWidth", 0),
        RaycastTarget = Bool(e, "raycast", false),
    };

    private static Toggle ToggleFrom(JsonElement e, TemplateContext ctx)
    {
        // The mere presence of onColor turns UseStateColors on; a template that gives only
        // offColor leaves it off.
        var t = new Toggle
        {
            Interactable = Bool(e, "interactable", true),
            UseStateColors = e.TryGetProperty("onColor", out _),
            OnColor = ColorOf(e, "onColor", Color.White),
            OffColor = ColorOf(e, "offColor", Color.White),
        };
        // Group, graphic and background are not assigned yet at this point, so the starting state
        // is set without them.
        t.SetIsOnWithoutNotify(Bool(e, "isOn", false));
        if (Str(e, "group") is { } g)
        {
            // GetRequiredComponent throws if the node has no ToggleGroup, so a wrong path target
            // shows up when the deferred callbacks run, not here.
            ctx.Defer(root => t.Group = TemplateContext.Resolve(root, g).GetRequiredComponent<ToggleGroup>());
        }

        if (Str(e, "graphic") is { } gr)
        {
            ctx.Defer(root => t.Graphic = TemplateContext.Resolve(root, gr));
        }

        if (Str(e, "background") is { } bg)
        {
            ctx.Defer(root => t.Background = TemplateContext.Resolve(root, bg).GetRequiredComponent<Image>());
        }

        return t;
    }

    private static Slider SliderFrom(JsonElement e, TemplateContext ctx)
    {
        // Both limits are in place before Value is assigned, so keep this order if the initializer
        // is extended.
        var s = new Slider { MinValue = Float(e, "min", 0), MaxValue = Float(e, "max", 1), Interactable = Bool(e, "interactable", true) };
        s.Value = Float(e, "value", 0);
        if (Str(e, "fill") is { } f)
        {
            ctx.Defer(root => s.FillRect = TemplateContext.Resolve(root, f));
        }

        return s;
    }

    private static InputField InputFrom(JsonElement e, TemplateContext ctx)
    {
        // The limit is read as a float and cut to a whole number, so 12.9 becomes 12. Any content
        // type but "integer" means Standard.
        var f = new InputField
        {
            CharacterLimit = (int)Float(e, "limit", 0),
            ContentType = Str(e, "contentType") == "integer" ? InputContentType.IntegerNumber : InputContentType.Standard,
        };
        if (Str(e, "textComponent") is { } t)
        {
            ctx.Defer(root => f.TextComponent = TemplateContext.Resolve(root, t).GetRequiredComponent<Text>());
        }

        if (Str(e, "placeholder") is { } p)
        {
            ctx.Defer(root => f.Placeholder = TemplateContext.Resolve(root, p));
        }

        return f;
    }

    private static ScrollView ScrollFrom(JsonElement e, TemplateContext ctx)
    {
        // Without settings the view scrolls vertically only.
        var s = new ScrollView { Vertical = Bool(e, "vertical", true), Horizontal = Bool(e, "horizontal", false), ScrollSensitivity = Float(e, "sensitivity", 80) };
        if (Str(e, "content") is { } c)
        {
            ctx.Defer(root => s.Content = TemplateContext.Resolve(root, c));
        }

        if (Str(e, "viewport") is { } v)
        {
            ctx.Defer(root => s.Viewport = TemplateContext.Resolve(root, v));
        }

        return s;
    }

    /// <summary>
    /// The kind check comes first because TryGetProperty throws on anything but a JSON object. A
    /// number or a boolean under the key counts as absent and gives null.
    /// </summary>
    internal static string? Str(JsonElement e, string key) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Only a JSON number counts: 12 is read, the quoted "12" gives the fallback.
    /// </summary>
    internal static float Float(JsonElement e, string key, float fallback) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    /// <summary>
    /// "True or False" is a single pattern, so v is looked at only after the key was found. The
    /// number 1 or the string "true" gives the fallback.
    /// </summary>
    internal static bool Bool(JsonElement e, string key, bool fallback) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>
    /// The fallback covers a missing or non-string value only; any string that is present goes to
    /// Color.Parse.
    /// </summary>
    internal static Color ColorOf(JsonElement e, string key, Color fallback) => Str(e, key) is { } s ? Color.Parse(s) : fallback;
}
