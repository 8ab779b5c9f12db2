using System.Collections.Concurrent;
using Engine.Audio;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Resources;

/// <summary>
/// Packaged resources by path and kind, from one folder: screen templates ("path.json"), texts ("path.txt") and
/// pictures ("path.png") and sounds ("path.ogg" or "path.wav"). Templates, pictures and sounds are loaded once and kept.
/// The host owns one.
/// </summary>
public sealed class PackagedResources
{
    private readonly ConcurrentDictionary<string, GameObject?> Templates = new();
    private readonly ConcurrentDictionary<string, Texture2D?> Textures = new();
    private readonly ConcurrentDictionary<string, AudioClip?> Clips = new();
    private string root = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// Decodes picture files faster than the managed decoder (a backend's native one), from any thread; it may refuse
    /// (null or an exception), and then the managed decoder does it. Headers are checked before either runs.
    /// </summary>
    public Func<byte[], Texture2D?>? NativeDecoder { get; set; }

    /// <summary>The folder the packaged resources live in.</summary>
    public string Root
    {
        get => root;
        set
        {
            root = value;
            Templates.Clear();
            Textures.Clear();
            Clips.Clear();
        }
    }

    /// <summary>Loads a resource of kind T (<see cref="GameObject"/> template, <see cref="string"/> text, <see cref="Texture2D"/> picture); null when absent or unreadable.</summary>
    public T? Load<T>(string path)
        where T : class
    {
        if (typeof(T) == typeof(GameObject))
        {
            return LoadTemplate(path) as T;
        }

        if (typeof(T) == typeof(string))
        {
            return LoadText(path) as T;
        }

        if (typeof(T) == typeof(Texture2D))
        {
            return LoadTexture(path) as T;
        }

        if (typeof(T) == typeof(AudioClip))
        {
            return LoadAudio(path) as T;
        }

        throw new NotSupportedException($"No resource kind {typeof(T).Name}.");
    }

    public GameObject? LoadTemplate(string path)
    {
        if (Templates.TryGetValue(path, out var cached))
        {
            return cached;
        }

        var t = ReadTemplate(path);
        if (t != null)
        {
            Templates[path] = t;
        }

        return t;
    }

    private GameObject? ReadTemplate(string p)
    {
        var file = FileFor(p, ".json");
        if (file == null)
        {
            return null;
        }

        try
        {
            return TemplateReader.Read(File.ReadAllText(file), p);
        }
        catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Error($"Template {p} is damaged: {e.Message}");
            return null;
        }
    }

    public string? LoadText(string path)
    {
        var file = FileFor(path, ".txt");
        try
        {
            return file == null ? null : File.ReadAllText(file);
        }
        catch (IOException e)
        {
            Log.Error($"Text {path} unreadable: {e.Message}");
            return null;
        }
    }

    public Texture2D? LoadTexture(string path) => Textures.GetOrAdd(path, DecodeTexture);

    /// <summary>Whether the picture at <paramref name="path"/> is decoded and kept (a load would not decode it).</summary>
    public bool Keeps(string path) => Textures.TryGetValue(path, out var t) && t != null;

    /// <summary>
    /// Stops keeping the picture at <paramref name="path"/> and returns it (null when none is kept), so its holder can
    /// release it; the next load decodes the file again.
    /// </summary>
    public Texture2D? Forget(string path) => Textures.TryRemove(path, out var t) ? t : null;

    /// <summary>
    /// The picture at <paramref name="path"/> decoded afresh and not kept: each call gives a new picture, which its
    /// caller owns and releases (<see cref="Texture2D.Release"/>) once nothing shows it. Null when absent or unreadable.
    /// </summary>
    public Texture2D? DecodeTexture(string path)
    {
        var file = FileFor(path, ".png") ?? FileFor(path, ".jpg");
        if (file == null)
        {
            return null;
        }

        try
        {
            var t = Decode(File.ReadAllBytes(file));
            t.Name = path;
            return t;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Picture {path} unreadable: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A picture that screens only draw (a template's): once on the GPU it holds no memory copy of its pixels, which
    /// are decoded from its file again should anything read them.
    /// </summary>
    public Texture2D? LoadDrawnTexture(string path)
    {
        var t = LoadTexture(path);
        if (t != null && t.KeepPixels && t.Version == 0 && (FileFor(path, ".png") ?? FileFor(path, ".jpg")) is { } file)
        {
            t.ReadAgainFrom(() => Decode(File.ReadAllBytes(file)).Pixels);
        }

        return t;
    }

    private Texture2D Decode(byte[] bytes)
    {
        Texture2D.CheckHeader(bytes);
        return Native(bytes) ?? Texture2D.Decode(bytes);
    }

    private Texture2D? Native(byte[] bytes)
    {
        try
        {
            return NativeDecoder?.Invoke(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException)
        {
            Log.Warning("native picture decoder refused a picture: " + e.Message);
            return null;
        }
    }

    /// <summary>The bytes of the first file at <paramref name="path"/> with one of the extensions (".wav", ".ttf", …); null when none exists or it is unreadable.</summary>
    public byte[]? LoadBytes(string path, out string extension, params string[] extensions)
    {
        foreach (var ext in extensions)
        {
            if (FileFor(path, ext) is { } file)
            {
                extension = ext;
                try
                {
                    return File.ReadAllBytes(file);
                }
                catch (IOException e)
                {
                    Log.Error($"Resource {path}{ext} unreadable: {e.Message}");
                    return null;
                }
            }
        }

        extension = string.Empty;
        return null;
    }

    /// <summary>Whether any packaged file lies at <paramref name="path"/>, whatever its kind.</summary>
    public bool Exists(string path)
    {
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path) || path.IndexOfAny(['*', '?']) >= 0)
        {
            return false;
        }

        var full = Path.Combine(root, path);
        var folder = Path.GetDirectoryName(full);
        var stem = Path.GetFileName(full);
        return folder != null && stem.Length > 0 && Directory.Exists(folder)
            && Directory.EnumerateFiles(folder, stem + ".*").Any(f => Path.GetFileNameWithoutExtension(f) == stem);
    }

    /// <summary>A sound clip; null when absent or not a sound file we can play.</summary>
    public AudioClip? LoadAudio(string path) => Clips.GetOrAdd(path, p =>
    {
        var file = FileFor(p, ".ogg") ?? FileFor(p, ".wav");
        if (file == null)
        {
            return null;
        }

        try
        {
            var clip = AudioClip.FromBytes(p, File.ReadAllBytes(file));
            if (clip == null)
            {
                Log.Error($"Sound {p} is not an OGG Vorbis or WAV file.");
            }

            return clip;
        }
        catch (IOException e)
        {
            Log.Error($"Sound {p} unreadable: {e.Message}");
            return null;
        }
    });

    private string? FileFor(string path, string extension)
    {
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            return null;
        }

        var f = Path.Combine(root, path + extension);
        return File.Exists(f) ? f : null;
    }
}

/// <summary>The current host's packaged resources (a detached set before any host exists).</summary>
public static class ResourceStore
{
    private static readonly HostValue<PackagedResources> Resources = new("ResourceStore", () => new PackagedResources());

    public static PackagedResources Current => Resources.Value;

    /// <summary>The folder the packaged resources live in.</summary>
    public static string Root
    {
        get => Current.Root;
        set => Current.Root = value;
    }

    /// <inheritdoc cref="PackagedResources.Load{T}(string)"/>
    public static T? Load<T>(string path)
        where T : class => Current.Load<T>(path);

    public static GameObject? LoadTemplate(string path) => Current.LoadTemplate(path);

    public static string? LoadText(string path) => Current.LoadText(path);

    public static Texture2D? LoadTexture(string path) => Current.LoadTexture(path);

    /// <inheritdoc cref="PackagedResources.LoadDrawnTexture"/>
    public static Texture2D? LoadDrawnTexture(string path) => Current.LoadDrawnTexture(path);

    public static AudioClip? LoadAudio(string path) => Current.LoadAudio(path);

    /// <inheritdoc cref="PackagedResources.LoadBytes"/>
    public static byte[]? LoadBytes(string path, out string extension, params string[] extensions) => Current.LoadBytes(path, out extension, extensions);

    /// <inheritdoc cref="PackagedResources.Exists"/>
    public static bool Exists(string path) => Current.Exists(path);
}
