using System.IO.Compression;
using System.Text.Json;

namespace Engine.Resources.Bundles;

/// <summary>
/// The file format of a bundle: a zip archive with one entry per asset, named by the asset's lower-cased name, and the
/// entry ".index.json" mapping each asset name to its kind. The manifest bundle holds one asset of kind "manifest":
/// a JSON object from each bundle name to its complete list of dependencies.
/// </summary>
public static class BundleFormat
{
    public const string IndexEntry = ".index.json";

    /// <summary>The manifest asset's name inside the manifest bundle.</summary>
    public const string ManifestAsset = "AssetBundleManifest";

    private static readonly DateTimeOffset FixedStamp = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Writes a bundle file (atomically: a temporary file renamed into place).</summary>
    public static void Write(string path, IEnumerable<BundleAsset> assets)
    {
        var list = assets.ToList();
        foreach (var a in list)
        {
            if (!BundleLimits.IsSafeName(a.Name) || a.Name == IndexEntry || !AssetKind.All.Contains(a.Kind))
            {
                throw new ArgumentException($"Asset '{a.Name}' of kind '{a.Kind}' cannot be packed.", nameof(assets));
            }
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        using (var file = File.Create(temp))
        using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
        {
            var index = list.ToDictionary(a => a.Name, a => a.Kind, StringComparer.Ordinal);
            Add(zip, IndexEntry, JsonSerializer.SerializeToUtf8Bytes(new SortedDictionary<string, string>(index, StringComparer.Ordinal), BundleJson.Default.SortedDictionaryStringString), CompressionLevel.NoCompression);

            // Stored plainly: the small index and manifest (read on every open, where inflating costs more than it saves)
            // and pictures and sounds, which are compressed already.
            foreach (var a in list)
            {
                var plain = a.Kind is AssetKind.Texture or AssetKind.Audio or AssetKind.Manifest || a.Data.Length < 1024;
                Add(zip, a.Name, a.Data, plain ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
            }
        }

        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Writes the manifest bundle from each bundle's complete dependency list.</summary>
    public static void WriteManifest(string path, IReadOnlyDictionary<string, IReadOnlyList<string>> dependencies)
    {
        var sorted = new SortedDictionary<string, IReadOnlyList<string>>(dependencies.ToDictionary(), StringComparer.Ordinal);
        var json = JsonSerializer.SerializeToUtf8Bytes(sorted, BundleJson.Indented.SortedDictionaryStringIReadOnlyListString);
        Write(path, [new BundleAsset(ManifestAsset, AssetKind.Manifest, json)]);
    }

    private static void Add(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = FixedStamp;
        using var s = entry.Open();
        s.Write(data);
    }
}
