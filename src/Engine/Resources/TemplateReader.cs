/*
 * Turns a template's JSON text into a tree of GameObjects. Both public overloads lead to one
 * private method that parses the text, may load the pictures ahead, builds the nodes depth first
 * and finally runs the deferred references. One TemplateContext is shared by the whole walk:
 * component factories receive it to look up pictures and to queue work that needs the finished
 * tree. Malformed input leaves as an exception, since nothing is caught here.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Scene;

namespace Engine.Resources;

/// <summary>
/// Builds a template tree from its JSON description. A node has "name", optional "active", rectangle keys
/// ("anchors" as a preset name or [minX, minY, maxX, maxY], "pivot", "size", "pos", "offsets" as [left, bottom, right, top]
/// insets, "scale", "rotation"), widget shorthands ("image", "text", "button", …), "components" and "children".
/// The returned tree is a template: its components are not created until it is cloned.
/// </summary>
public static class TemplateReader
{
    /// <summary>
    /// Each key doubles as the component type name given to ComponentTypes.Create. Widgets are
    /// added in this array's order, whatever order the JSON lists them in.
    /// </summary>
    private static readonly string[] WidgetKeys = ["image", "text", "button", "toggle", "toggleGroup", "slider", "inputField", "scrollView", "mask", "layout", "canvas", "canvasScaler"];

    /// <summary>
    /// Loading in parallel suits this source because PackagedResources keeps its pictures in a
    /// concurrent dictionary.
    /// </summary>
    public static GameObject Read(string json, string name) => Read(json, name, ResourceStore.LoadDrawnTexture, parallelPictures: true);

    /// <summary>
    /// Reads a template whose "sprite" paths are looked up through <paramref name="pictures"/> (the bundles, say). The
    /// source is called on this thread only, so it need not be thread-safe.
    /// </summary>
    public static GameObject Read(string json, string name, Func<string, Rendering.Texture2D?> pictures) => Read(json, name, pictures, parallelPictures: false);

    private static GameObject Read(string json, string name, Func<string, Rendering.Texture2D?> pictures, bool parallelPictures)
    {
        // The document is disposed on return, so the JsonElements handed to factories are readable
        // only until then. Deferred actions still run inside that span.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var ctx = new TemplateContext { Pictures = pictures };

        // Decode the screen's pictures side by side first; building the tree then finds them loaded.
        if (parallelPictures)
        {
            // A set, because GetOrAdd may run its factory twice when two threads ask for the same
            // missing path at once.
            var sprites = new HashSet<string>(StringComparer.Ordinal);
            CollectSprites(doc.RootElement, sprites);
            // The results are dropped; the gain comes from the source caching them for the lookups
            // made during the build.
            Parallel.ForEach(sprites, p => pictures(p));
        }

        var root = ReadNode(doc.RootElement, ctx);
        // Only the root falls back to the caller's name; a nameless child keeps an empty one.
        if (root.Name.Length == 0)
        {
            root.Name = name;
        }

        // Must follow the full build, as a reference may point to a node that is read later than
        // the one holding it.
        ctx.Resolve(root);
        return root;
    }

    private static void CollectSprites(JsonElement e, HashSet<string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // Matches at any depth, so {"image": {"sprite": "ui/a"}} yields "ui/a". A
                    // "sprite" that is not a string is searched like any other value.
                    if (p.Name == "sprite" && p.Value.ValueKind == JsonValueKind.String)
                    {
                        into.Add(p.Value.GetString()!);
                    }
                    else
                    {
                        CollectSprites(p.Value, into);
                    }
                }

                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray())
                {
                    CollectSprites(x, into);
                }

                break;
        }
    }

    private static GameObject ReadNode(JsonElement e, TemplateContext ctx)
    {
        var go = new GameObject(e.TryGetProperty("name", out var n) ? n.GetString() ?? string.Empty : string.Empty);
        ApplyRect(go.Rect, e);
        foreach (var key in WidgetKeys)
        {
            if (e.TryGetProperty(key, out var settings))
            {
                go.AddComponentSilently(ComponentTypes.Create(key, settings, ctx));
            }
        }

        if (e.TryGetProperty("components", out var comps))
        {
            foreach (var c in comps.EnumerateArray())
            {
                // A missing "type" throws KeyNotFoundException from GetProperty, a null one the
                // exception here. The whole entry, "type" included, then serves as the settings.
                var type = c.GetProperty("type").GetString() ?? throw new InvalidOperationException("Component without type.");
                go.AddComponentSilently(ComponentTypes.Create(type, c, ctx));
            }
        }

        if (e.TryGetProperty("children", out var children))
        {
            foreach (var ch in children.EnumerateArray())
            {
                ReadNode(ch, ctx).SetParent(go);
            }
        }

        // Only a literal false deactivates; a missing key, null or any other value leaves the
        // object as it is.
        if (e.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.False)
        {
            go.SetActive(false);
        }

        return go;
    }

    /// <summary>
    /// Keys apply in this fixed order, not the JSON's. "size" comes after "anchors" so that an
    /// explicit size replaces the zero set there.
    /// </summary>
    private static void ApplyRect(RectTransform r, JsonElement e)
    {
        if (e.TryGetProperty("anchors", out var anchors))
        {
            if (anchors.ValueKind == JsonValueKind.String)
            {
                var (min, max) = Preset(anchors.GetString()!);
                r.AnchorMin = min;
                r.AnchorMax = max;
                // Of the presets only "stretch" clears the size; "topstretch" and the others leave
                // it alone. The array form below clears it even for point anchors such as [0.5,
                // 0.5, 0.5, 0.5].
                if (anchors.GetString() == "stretch")
                {
                    r.SizeDelta = Vector2.Zero;
                }
            }
            else
            {
                var v = Floats(anchors, 4);
                r.AnchorMin = new Vector2(v[0], v[1]);
                r.AnchorMax = new Vector2(v[2], v[3]);
                r.SizeDelta = Vector2.Zero;
            }
        }

        if (e.TryGetProperty("pivot", out var p))
        {
            r.Pivot = Vec(p);
        }

        if (e.TryGetProperty("size", out var s))
        {
            r.SizeDelta = Vec(s);
        }

        if (e.TryGetProperty("pos", out var pos))
        {
            r.AnchoredPosition = Vec(pos);
        }

        if (e.TryGetProperty("offsets", out var o))
        {
            var v = Floats(o, 4);
            r.OffsetMin = new Vector2(v[0], v[1]);
            // Right and top are insets, hence negated: [10, 20, 30, 40] gives OffsetMin (10, 20)
            // and OffsetMax (-30, -40).
            r.OffsetMax = new Vector2(-v[2], -v[3]);
        }

        if (e.TryGetProperty("scale", out var sc))
        {
            var v = Vec(sc);
            r.LocalScale = new Vector3(v.X, v.Y, 1);
        }

        if (e.TryGetProperty("rotation", out var rot))
        {
            r.LocalRotation = rot.GetSingle();
        }
    }

    private static (Vector2 Min, Vector2 Max) Preset(string name) => name switch
    {
        "stretch" => (Vector2.Zero, Vector2.One),
        "center" => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        "top" => (new(0.5f, 1), new(0.5f, 1)),
        "bottom" => (new(0.5f, 0), new(0.5f, 0)),
        "left" => (new(0, 0.5f), new(0, 0.5f)),
        "right" => (new(1, 0.5f), new(1, 0.5f)),
        "topleft" => (new(0, 1), new(0, 1)),
        "topright" => (new(1, 1), new(1, 1)),
        "bottomleft" => (new(0, 0), new(0, 0)),
        "bottomright" => (new(1, 0), new(1, 0)),
        "topstretch" => (new(0, 1), new(1, 1)),
        "bottomstretch" => (new(0, 0), new(1, 0)),
        "leftstretch" => (new(0, 0), new(0, 1)),
        "rightstretch" => (new(1, 0), new(1, 1)),
        _ => throw new FormatException($"Unknown anchor preset '{name}'."),
    };

    internal static Vector2 Vec(JsonElement e)
    {
        var v = Floats(e, 2);
        return new Vector2(v[0], v[1]);
    }

    private static float[] Floats(JsonElement e, int count)
    {
        // A value that is not an array, or an element that is not a number, throws
        // InvalidOperationException. A wrong count is a FormatException: [1, 2, 3] for "size"
        // reports 2 expected, 3 got.
        var list = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return list.Length == count ? list : throw new FormatException($"Expected {count} numbers, got {list.Length}.");
    }
}
