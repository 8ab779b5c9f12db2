using System.Collections;
using ChildrenGame.Platform;
using ChildrenGame.Platform.Http;
using ChildrenGame.Platform.Json;
using ChildrenGame.Shell.Registries;
using ChildrenGame.Util;
using Engine;
using Engine.Logging;
using Engine.Scene;

namespace ChildrenGame.Games.Content;

/// <summary>
/// Loads content files by name and hands their parsed JSON to a callback on the main thread. A copy in the text
/// cache is read instead of the server when one exists. Failures are logged and the callback is not called.
/// </summary>
public sealed class ChildrenLoadConfig : Component
{
    public const string ContentFolder = "ChildrenGame/";

    private string? url;

    /// <summary>The content folder's address: the base address + "ChildrenGame/"; empty while the base is unknown.</summary>
    public string Url
    {
        get => url ?? (ContentServerHost.KnownBase() is { } b ? b + ContentFolder : string.Empty);
        set => url = value;
    }

    /// <summary>The text cache folder.</summary>
    public string path => AppPaths.PersistentDataPath + "//ConfigCache/";

    protected override void Awake()
    {
        ChildrenGameApp.Instance.loadConfig = this;
    }

    /// <summary>
    /// Starts one load of the content file <paramref name="name"/> (without ".txt") and returns at once.
    /// <paramref name="failed"/> hears of a load that ended without content (the request failed or timed out, or the
    /// text is no JSON), so the screen can say so; <paramref name="finished"/> runs when the load ends either way.
    /// </summary>
    public void LoadConfig(string name, Action<JsonValue> action, Action? finished = null, Action<string>? failed = null)
    {
        var cacheFile = path + StringHash.FileName(name + ".txt");
        var load = File.Exists(cacheFile) ? LoadLocalConfig(name, action, failed) : LoadRemoteConfig(name, action, failed);
        StartCoroutine(finished == null ? load : load.Finally(finished));
    }

    /// <summary>Reads the cached copy of <paramref name="name"/>.</summary>
    public IEnumerator LoadLocalConfig(string name, Action<JsonValue> action) => LoadLocalConfig(name, action, null);

    private IEnumerator LoadLocalConfig(string name, Action<JsonValue> action, Action<string>? failed)
    {
        var request = HttpRequest.Get("file://" + path + StringHash.FileName(name + ".txt"));
        yield return request.UntilDone();
        if (request.LogFailure())
        {
            failed?.Invoke(request.Error);
            yield break;
        }

        var text = request.Text;
        Log.Info("LoadLocalConfig:" + text);
        action(ParseOrReport(text, failed));
    }

    /// <summary>Fetches <paramref name="name"/> from the content server. The text is not cached.</summary>
    public IEnumerator LoadRemoteConfig(string name, Action<JsonValue> action) => LoadRemoteConfig(name, action, null);

    private IEnumerator LoadRemoteConfig(string name, Action<JsonValue> action, Action<string>? failed)
    {
        var request = HttpRequest.Get(AddressOf(name + ".txt"));
        yield return request.UntilDone();
        if (request.LogFailure())
        {
            failed?.Invoke(request.Error);
            yield break;
        }

        action(ParseOrReport(request.Text, failed));
    }

    // The parse error still ends the load as before (the routine logs it); the screen hears of it first.
    private static JsonValue ParseOrReport(string text, Action<string>? failed)
    {
        try
        {
            return Parse(text);
        }
        catch (Exception e)
        {
            failed?.Invoke(e.Message);
            throw;
        }
    }

    /// <summary>Parses a content text; the reader's error, or a text that holds no value, ends the load.</summary>
    private static JsonValue Parse(string text) => JsonValue.Parse(text) ?? throw new InvalidDataException("Content text holds no JSON value.");

    private Task<string> AddressOf(string file)
    {
        var folder = Url;
        if (folder.Length > 0)
        {
            return Task.FromResult(folder + file);
        }

        // The in-process server is still starting: the request waits for it in the background.
        return ContentServerHost.AddressOf(ContentFolder + file);
    }
}
