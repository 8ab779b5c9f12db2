using System.Collections;
using Playroom.Platform;
using Playroom.Platform.Http;
using Playroom.Platform.Json;
using Playroom.Shell.Registries;
using Playroom.Util;
using Engine;
using Engine.Logging;
using Engine.Scene;

namespace Playroom.Games.Content;

/// <summary>
/// Loads content files by name and hands their parsed JSON to a callback on the main thread. A copy in the text
/// cache is read instead of the server when one exists. Failures are logged and the callback is not called; a file
/// whose records a screen cannot use (see <see cref="ContentRecords"/>) fails as a failed request does.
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
    /// <paramref name="failed"/> hears of a load that ended without content (the request failed or timed out, the
    /// text is no JSON, or it holds no records), so the screen can say so and offer a retry; <paramref name="finished"/>
    /// runs when the load ends either way. The routine is the loader's, which lives as long as the app, so a screen
    /// hidden meanwhile still gets its content (and a time-out is still logged).
    /// </summary>
    public void LoadConfig(string name, Action<JsonValue> action, Action? finished = null, Action<string>? failed = null) =>
        Load(name, HandOn(action), cached: true, finished, failed);

    /// <summary>
    /// As the other <see cref="LoadConfig(string, Action{JsonValue}, Action?, Action{string}?)"/>, for a screen that
    /// reads records from the file: <paramref name="take"/> reads the parsed file and returns null when it took
    /// something to show, or the reason it found nothing (<see cref="ContentRecords.Read"/>). Such a file ends the
    /// load as a failed request does, with one error line; a cached copy of it is removed and the server asked.
    /// </summary>
    public void LoadConfig(string name, Func<JsonValue, string?> take, Action? finished = null, Action<string>? failed = null) =>
        Load(name, Records(take), cached: true, finished, failed);

    /// <summary>
    /// As <see cref="LoadConfig(string, Action{JsonValue}, Action?, Action{string}?)"/>, but always from the content
    /// server and never from the text cache: for a screen that fetches its file itself.
    /// </summary>
    public void FetchConfig(string name, Action<JsonValue> action, Action? finished = null, Action<string>? failed = null) =>
        Load(name, HandOn(action), cached: false, finished, failed);

    /// <summary>As <see cref="LoadConfig(string, Func{JsonValue, string?}, Action?, Action{string}?)"/>, always from the content server.</summary>
    public void FetchConfig(string name, Func<JsonValue, string?> take, Action? finished = null, Action<string>? failed = null) =>
        Load(name, Records(take), cached: false, finished, failed);

    /// <summary>Reads the cached copy of <paramref name="name"/>.</summary>
    public IEnumerator LoadLocalConfig(string name, Action<JsonValue> action) => LoadLocalConfig(name, HandOn(action), null);

    private void Load(string name, Delivery delivery, bool cached, Action? finished, Action<string>? failed)
    {
        var load = cached && File.Exists(CacheFile(name)) ? LoadLocalConfig(name, delivery, failed) : LoadRemoteConfig(name, delivery, failed);
        StartCoroutine(finished == null ? load : load.Finally(finished));
    }

    private IEnumerator LoadLocalConfig(string name, Delivery delivery, Action<string>? failed)
    {
        var file = CacheFile(name);
        var request = HttpRequest.Get("file://" + file);
        yield return request.UntilDone();
        string? reason;
        JsonValue? root = null;
        if (request.Error.Length > 0)
        {
            // Gone since the check: nothing to mend. Still there but unreadable (too large): damaged, as below.
            if (!File.Exists(file))
            {
                request.LogFailure();
                failed?.Invoke(request.Error);
                yield break;
            }

            reason = request.Error;
        }
        else
        {
            var text = request.Text;
            Log.Info("LoadLocalConfig:" + Log.Quote(text));
            reason = TryParse(text, out root, out var why) ? null : why;
        }

        if (root != null && delivery.RefusedCopyIsDamaged)
        {
            reason = delivery.Take(root);
            if (reason == null)
            {
                yield break;
            }

            root = null;
        }

        if (root == null)
        {
            // A copy cut short (a crash while it was written, a full disk), or one without a record to show, would
            // be read on every start (and every retry) and the file never fetched again: it goes, and the server is asked.
            Discard(file, reason ?? string.Empty);
            yield return LoadRemoteConfig(name, delivery, failed);
            yield break;
        }

        Deliver(request, root, delivery, failed);
    }

    /// <summary>Fetches <paramref name="name"/> from the content server. The text is not cached.</summary>
    public IEnumerator LoadRemoteConfig(string name, Action<JsonValue> action) => LoadRemoteConfig(name, HandOn(action), null);

    private IEnumerator LoadRemoteConfig(string name, Delivery delivery, Action<string>? failed)
    {
        var request = HttpRequest.Get(AddressOf(name + ".txt"));
        yield return request.UntilDone();
        if (request.LogFailure())
        {
            failed?.Invoke(request.Error);
            yield break;
        }

        if (!TryParse(request.Text, out var root, out var reason))
        {
            Log.Error(NoJsonPrefix + Log.Quote(reason) + request.Source);
            failed?.Invoke(reason);
            yield break;
        }

        Deliver(request, root, delivery, failed);
    }

    /// <summary>Start of the log line of a content text that is no JSON.</summary>
    public const string NoJsonPrefix = "Content text is not JSON: ";

    /// <summary>The log line of a content file whose array is empty: the game then has nothing to show.</summary>
    public const string NoRecordsText = "Content file holds no records";

    /// <summary>Start of the log line of a damaged cached copy that was removed.</summary>
    public const string DamagedCachePrefix = "ConfigCache copy damaged, removed and fetched again: ";

    private string CacheFile(string name) => path + StringHash.FileName(name + ".txt");

    /// <summary>
    /// What a load does with a parsed file: <see cref="Take"/> hands it over and returns null, or returns why the
    /// file holds nothing to show, which ends the load as a failure. A reader of records refuses in its own words,
    /// logged as an error, and a cached copy it refuses is damaged; the plain hand-on refuses only an empty array,
    /// after handing it on, with a warning.
    /// </summary>
    private sealed record Delivery(Func<JsonValue, string?> Take, bool RefusedCopyIsDamaged);

    // An empty array is handed on as any other, and also counts as a failure the screen can offer to retry.
    private static Delivery HandOn(Action<JsonValue> action) => new(
        root =>
        {
            action(root);
            return root.IsArray && root.Count == 0 ? NoRecordsText : null;
        },
        RefusedCopyIsDamaged: false);

    private static Delivery Records(Func<JsonValue, string?> take) => new(take, RefusedCopyIsDamaged: true);

    private static void Deliver(HttpRequest request, JsonValue root, Delivery delivery, Action<string>? failed)
    {
        if (delivery.Take(root) is not { } refusal)
        {
            return;
        }

        if (delivery.RefusedCopyIsDamaged)
        {
            Log.Error(refusal + request.Source);
        }
        else
        {
            Log.Warning(refusal + request.Source);
        }

        failed?.Invoke(refusal);
    }

    /// <summary>Parses a content text; false with the reader's reason when it is no JSON or holds no value.</summary>
    private static bool TryParse(string text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out JsonValue? root, out string reason)
    {
        try
        {
            root = JsonValue.Parse(text);
            reason = root == null ? "the text holds no JSON value" : string.Empty;
            return root != null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            root = null;
            reason = e.Message;
            return false;
        }
    }

    private static void Discard(string file, string reason)
    {
        try
        {
            File.Delete(file);
            Log.Warning(DamagedCachePrefix + file + ": " + Log.Quote(reason));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("ConfigCache copy damaged and cannot be removed: " + file + ": " + e.Message);
        }
    }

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
