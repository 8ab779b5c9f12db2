using System.Collections.Concurrent;
using Engine.Audio;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Resources;

/// <summary>
/// Packaged resources by path and kind, from one folder: screen templates ("path.json"), texts ("path.txt") and
/// pictures ("path.png") and sounds ("path.ogg" or "path.wav"). Templates, pictures and sounds are loaded once and kept.
/// </summary>
public static class ResourceStore
{
    private static readonly ConcurrentDictionary<string, GameObject?> Templates = new();
    private static readonly ConcurrentDictionary<string, Texture2D?> Textures = new();
    private static readonly ConcurrentDictionary<string, AudioClip?> Clips = new();
    private static string root = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The folder the packaged resources live in.</summary>
    public static string Root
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
    public static T? Load<T>(string path)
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

    public static GameObject? LoadTemplate(string path)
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

    private static GameObject? ReadTemplate(string p)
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

    public static string? LoadText(string path)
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

    public static Texture2D? LoadTexture(string path) => Textures.GetOrAdd(path, p =>
    {
        var file = FileFor(p, ".png") ?? FileFor(p, ".jpg");
        if (file == null)
        {
            return null;
        }

        try
        {
            var t = Texture2D.FromFile(file);
            t.Name = p;
            return t;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Picture {p} unreadable: {e.Message}");
            return null;
        }
    });

    /// <summary>A sound clip; null when absent or not a sound file we can play.</summary>
    public static AudioClip? LoadAudio(string path) => Clips.GetOrAdd(path, p =>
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

    private static string? FileFor(string path, string extension)
    {
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            return null;
        }

        var f = Path.Combine(root, path + extension);
        return File.Exists(f) ? f : null;
    }
}
