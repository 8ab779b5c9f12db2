/*
 * Builds the list of bundles in memory and writes nothing itself. Plan scans the resource tree,
 * keeps the known extensions, sorts the files and reads them one by one; for a template it asks
 * SpritesOf which pictures the JSON names and turns each packaged one into a dependency. Two files
 * that lead to one bundle name, or a template that isn't valid JSON, stop the plan with an
 * InvalidDataException, which Main reports. A missing picture only warns.
 */
using System.Text.Json;
using Engine.Resources.Bundles;

namespace BundleBuilder;

/// <summary>
/// Plans one bundle per packaged resource: templates (.json), pictures (.png, .jpg), sounds (.ogg, .wav, .mp3), texts
/// (.txt), fonts (.ttf, .otf), materials (.mat) and render targets (.rendertexture). A resource at path P becomes the
/// bundle "prefab/" + lower-cased P + ".assetbundle" holding the asset named by P's lower-cased last component; a
/// template depends on the bundles of the pictures its images name.
/// </summary>
public static class ResourcePlanner
{
    /// <summary>
    /// The keys ignore case, so STAR.PNG counts as a texture too. Plan drops files with other
    /// extensions before it indexes this table, so those lookups find their key.
    /// </summary>
    private static readonly Dictionary<string, string> KindByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".json"] = AssetKind.Template,
        [".png"] = AssetKind.Texture,
        [".jpg"] = AssetKind.Texture,
        [".ogg"] = AssetKind.Audio,
        [".wav"] = AssetKind.Audio,
        [".mp3"] = AssetKind.Audio,
        [".txt"] = AssetKind.Text,
        [".ttf"] = AssetKind.Font,
        [".otf"] = AssetKind.Font,
        [".mat"] = AssetKind.Material,
        [".rendertexture"] = AssetKind.RenderTexture,
    };

    public static string BundleNameOf(string resourcePath) => "prefab/" + resourcePath.ToLowerInvariant() + ".assetbundle";

    public static string AssetNameOf(string resourcePath) => resourcePath[(resourcePath.LastIndexOf('/') + 1)..].ToLowerInvariant();

    public static IReadOnlyList<PlannedBundle> Plan(string resourcesRoot, Action<string> warn)
    {
        var root = Path.GetFullPath(resourcesRoot);
        // The file system promises no order, so the ordinal sort over slash-separated relative
        // paths is what keeps the plan in the same order from run to run.
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (File: f, Rel: Path.GetRelativePath(root, f).Replace('\\', '/')))
            .Where(f => KindByExtension.ContainsKey(Path.GetExtension(f.Rel)))
            .OrderBy(f => f.Rel, StringComparer.Ordinal)
            .ToList();
        // These paths keep their case, so a template must spell a picture as its file does:
        // "ui/Star" finds ui/Star.png and "ui/star" doesn't, though both lead to the same bundle
        // name.
        var pictures = new HashSet<string>(
            files.Where(f => KindByExtension[Path.GetExtension(f.Rel)] == AssetKind.Texture).Select(f => Stem(f.Rel)),
            StringComparer.Ordinal);
        var plan = new List<PlannedBundle>();
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (file, rel) in files)
        {
            var kind = KindByExtension[Path.GetExtension(rel)];
            var path = Stem(rel);
            var name = BundleNameOf(path);
            // Bundle names lose case and extension, so ui/Star.png and ui/star.ogg both give
            // prefab/ui/star.assetbundle, and the second one stops the plan.
            if (names.TryGetValue(name, out var other))
            {
                throw new InvalidDataException($"{rel} and {other} would share the bundle {name}.");
            }

            names[name] = rel;
            var data = File.ReadAllBytes(file);
            var deps = new List<string>();
            if (kind == AssetKind.Template)
            {
                foreach (var sprite in SpritesOf(data, rel))
                {
                    if (pictures.Contains(sprite))
                    {
                        deps.Add(BundleNameOf(sprite));
                    }
                    else
                    {
                        warn($"{rel}: picture {sprite} is not among the packaged pictures; its image stays empty.");
                    }
                }
            }

            // A picture used several times in one template becomes a single dependency, while a
            // missing one warns at each use.
            plan.Add(new PlannedBundle(name, [new BundleAsset(AssetNameOf(path), kind, data)], deps.Distinct().ToList()));
        }

        return plan;
    }

    private static string Stem(string rel) => rel[..^Path.GetExtension(rel).Length];

    private static IEnumerable<string> SpritesOf(byte[] json, string rel)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // Main doesn't catch JsonException, so the failure is passed on as a type that it does
            // catch.
            throw new InvalidDataException($"{rel} is not a JSON template: {e.Message}", e);
        }

        using (doc)
        {
            // The list is filled before the document is disposed, because its elements can't be
            // read afterwards.
            var found = new List<string>();
            Collect(doc.RootElement, found);
            return found;
        }
    }

    /// <summary>
    /// Walks the tree depth first and keeps duplicates in document order. A "sprite" whose value is
    /// an object or array is searched like any other property.
    /// </summary>
    private static void Collect(JsonElement e, List<string> into)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "sprite" && p.Value.ValueKind == JsonValueKind.String)
                {
                    into.Add(p.Value.GetString()!);
                }
                else
                {
                    Collect(p.Value, into);
                }
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var x in e.EnumerateArray())
            {
                Collect(x, into);
            }
        }
    }
}
