using System.IO.Compression;
using System.Text.Json;
using Engine.Audio;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Typography;

namespace Engine.Resources.Bundles;

/// <summary>
/// An opened bundle file (see <see cref="BundleFormat"/>). Its index is checked when it is opened; an asset is read and
/// decoded on first request and kept until the bundle is unloaded. Main thread only.
/// </summary>
public sealed class AssetBundle : IDisposable
{
    private readonly Dictionary<string, string> kinds;
    private readonly Dictionary<string, object?> loaded = new(StringComparer.OrdinalIgnoreCase);
    private ZipArchive? zip;

    private AssetBundle(string path, ZipArchive zip, Dictionary<string, string> kinds)
    {
        FilePath = path;
        this.zip = zip;
        this.kinds = kinds;
    }

    public string FilePath { get; }

    /// <summary>False once unloaded: nothing more can be loaded from it.</summary>
    public bool IsLoaded => zip != null;

    /// <summary>
    /// Where a template's "sprite" paths are looked up. Set by whoever opens the bundle (the loader points it at the
    /// bundles); without it a template's pictures come from this bundle only.
    /// </summary>
    public Func<string, Texture2D?>? PictureSource { get; set; }

    /// <summary>Asset names, as stored (lower-cased).</summary>
    public string[] GetAllAssetNames() => [.. kinds.Keys.Order(StringComparer.Ordinal)];

    public bool Contains(string name) => kinds.ContainsKey(name);

    /// <summary>
    /// Opens a bundle file. A missing, truncated or damaged file, an entry that climbs out of the bundle or declares a
    /// size over <see cref="BundleLimits.MaxAssetBytes"/>, gives an error line and null. Other I/O failures (no
    /// permission, say) reach the caller.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error("Unable to open bundle file: " + path + " (not found)");
            return null;
        }

        FileStream? file = null;
        ZipArchive? archive = null;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            archive = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false);
            var kinds = ReadIndex(archive);
            return new AssetBundle(path, archive, kinds);
        }
        catch (InvalidDataException e)
        {
            Log.Error("Bundle file " + path + " is damaged: " + e.Message);
        }
        catch (EndOfStreamException e)
        {
            Log.Error("Bundle file " + path + " is damaged: " + e.Message);
        }

        if (archive != null)
        {
            archive.Dispose();
        }
        else
        {
            file?.Dispose();
        }

        return null;
    }

    private static Dictionary<string, string> ReadIndex(ZipArchive archive)
    {
        if (archive.Entries.Count > BundleLimits.MaxEntries)
        {
            throw new InvalidDataException($"{archive.Entries.Count} entries, more than {BundleLimits.MaxEntries}.");
        }

        foreach (var e in archive.Entries)
        {
            if (!BundleLimits.IsSafeName(e.FullName))
            {
                throw new InvalidDataException($"entry '{e.FullName}' leaves the bundle.");
            }

            if (e.Length > BundleLimits.MaxAssetBytes || e.Length < 0)
            {
                throw new InvalidDataException($"entry '{e.FullName}' declares {e.Length} bytes, over the limit of {BundleLimits.MaxAssetBytes}.");
            }
        }

        var indexEntry = archive.GetEntry(BundleFormat.IndexEntry) ?? throw new InvalidDataException("no index of its assets.");
        Dictionary<string, string>? index;
        try
        {
            index = JsonSerializer.Deserialize(ReadBounded(indexEntry, BundleLimits.MaxIndexBytes), BundleJson.Default.DictionaryStringString);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("its index is not a JSON map of names to kinds: " + e.Message, e);
        }

        var kinds = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, kind) in index ?? [])
        {
            if (!BundleLimits.IsSafeName(name) || archive.GetEntry(name) == null)
            {
                throw new InvalidDataException($"its index names the asset '{name}', which it does not hold.");
            }

            if (kind == null || !AssetKind.All.Contains(kind))
            {
                throw new InvalidDataException($"its index gives the asset '{name}' an unknown kind '{kind}'.");
            }

            kinds[name] = kind;
        }

        return kinds;
    }

    /// <summary>Reads an entry, trusting neither its declared size nor the compressed stream beyond the bound.</summary>
    private static byte[] ReadBounded(ZipArchiveEntry entry, long limit)
    {
        if (entry.Length > limit)
        {
            throw new InvalidDataException($"entry '{entry.FullName}' declares {entry.Length} bytes, over the limit of {limit}.");
        }

        var declared = (int)entry.Length;
        var data = new byte[declared];
        using var s = entry.Open();
        var read = s.ReadAtLeast(data, declared, throwOnEndOfStream: false);
        if (read < declared)
        {
            throw new InvalidDataException($"entry '{entry.FullName}' is cut short ({read} of {declared} bytes).");
        }

        Span<byte> probe = stackalloc byte[1];
        if (s.Read(probe) != 0)
        {
            throw new InvalidDataException($"entry '{entry.FullName}' holds more than its declared {declared} bytes.");
        }

        return data;
    }

    /// <summary>The asset of kind T (any kind for <see cref="object"/>); null when absent, of another kind, or unreadable (with an error line).</summary>
    public T? LoadAsset<T>(string name)
        where T : class => LoadAsset(name, typeof(T)) as T;

    public object? LoadAsset(string name, Type type)
    {
        var z = zip ?? throw new InvalidOperationException("The bundle " + FilePath + " has been unloaded.");
        if (!kinds.TryGetValue(name, out var kind))
        {
            return null;
        }

        var wanted = type == typeof(object) ? kind : AssetKind.Of(type);
        if (wanted != kind)
        {
            return null;
        }

        var key = name + "\n" + type.FullName;
        if (loaded.TryGetValue(key, out var cached))
        {
            return cached;
        }

        if (type == typeof(Sprite))
        {
            var sprite = LoadAsset<Texture2D>(name) is { } picture ? Sprite.Whole(picture) : null;
            loaded[key] = sprite;
            return sprite;
        }

        object? asset = null;
        try
        {
            var entry = z.GetEntry(name) ?? z.Entries.First(e => string.Equals(e.FullName, name, StringComparison.OrdinalIgnoreCase));
            asset = Decode(entry.FullName, kind, ReadBounded(entry, BundleLimits.MaxAssetBytes));
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException or IOException)
        {
            Log.Error("Asset " + name + " of bundle " + FilePath + " is damaged: " + e.Message);
        }

        loaded[key] = asset;
        return asset;
    }

    private object Decode(string name, string kind, byte[] data)
    {
        switch (kind)
        {
            case AssetKind.Template:
                return TemplateReader.Read(new System.Text.UTF8Encoding(false).GetString(data), name, PictureFor);
            case AssetKind.Texture:
                var texture = Texture2D.Decode(data);
                texture.Name = name;
                return texture;
            case AssetKind.Audio:
                return AudioClip.FromBytes(name, data) ?? throw new InvalidDataException("not an OGG Vorbis or WAV sound");
            case AssetKind.Text:
                return new TextAsset(name, data);
            case AssetKind.Font:
                return new FontAsset(name, data);
            case AssetKind.Material:
                return Rendering.Material.Parse(name, data);
            case AssetKind.RenderTexture:
                return Rendering.RenderTexture.Parse(name, data);
            default:
                return AssetBundleManifest.Parse(data);
        }
    }

    private Texture2D? PictureFor(string path)
    {
        if (PictureSource != null)
        {
            return PictureSource(path);
        }

        var slash = path.LastIndexOf('/');
        return LoadAsset<Texture2D>(path[(slash + 1)..].ToLowerInvariant());
    }

    /// <summary>Closes the file. Assets already taken stay usable; with <paramref name="unloadAllLoadedObjects"/> the bundle also forgets them.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        zip?.Dispose();
        zip = null;
        if (unloadAllLoadedObjects)
        {
            loaded.Clear();
        }
    }

    public void Dispose() => Unload(false);
}
