using System.Text.Json;

namespace Engine.Resources.Bundles;

/// <summary>Which bundles each bundle needs: for every bundle name, the complete (transitive) list, in load order.</summary>
public sealed class AssetBundleManifest
{
    private readonly Dictionary<string, string[]> dependencies;

    private AssetBundleManifest(Dictionary<string, string[]> dependencies) => this.dependencies = dependencies;

    /// <summary>Every bundle the manifest knows, in name order.</summary>
    public string[] GetAllAssetBundles() => [.. dependencies.Keys.Order(StringComparer.Ordinal)];

    /// <summary>The complete dependency list of a bundle; empty for a bundle the manifest does not know.</summary>
    public string[] GetAllDependencies(string assetBundleName) =>
        dependencies.TryGetValue(assetBundleName, out var d) ? [.. d] : [];

    /// <summary>
    /// Reads the JSON object of bundle name to array of names. Anything else (not JSON, wrong shapes, unsafe names) is a
    /// <see cref="FormatException"/>: a manifest is trusted for paths, so it is checked whole before it is used.
    /// </summary>
    public static AssetBundleManifest Parse(ReadOnlySpan<byte> json)
    {
        Dictionary<string, string[]>? map;
        try
        {
            map = JsonSerializer.Deserialize(json, BundleJson.Default.DictionaryStringStringArray);
        }
        catch (JsonException e)
        {
            throw new FormatException("The bundle manifest is not a JSON map of bundle names to name lists: " + e.Message, e);
        }

        if (map == null)
        {
            throw new FormatException("The bundle manifest is empty.");
        }

        foreach (var (name, deps) in map)
        {
            if (!BundleLimits.IsSafeName(name))
            {
                throw new FormatException($"The bundle manifest names a bundle outside the bundle folder: '{name}'.");
            }

            if (deps == null || deps.Any(d => d == null || !BundleLimits.IsSafeName(d)))
            {
                throw new FormatException($"The bundle manifest lists an unusable dependency of '{name}'.");
            }
        }

        return new AssetBundleManifest(map);
    }
}
