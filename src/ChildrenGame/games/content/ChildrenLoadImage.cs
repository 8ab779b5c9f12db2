using System.Collections;
using Playroom.Platform;
using Playroom.Platform.Http;
using Playroom.Shell.Registries;
using Engine;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Playroom.Games.Content;

/// <summary>
/// Loads pictures of the content server's image folder and keeps every downloaded one in the picture cache, which
/// serves later requests for it. The callback runs on the main thread, and not at all on failure; a caller that lays
/// out around a picture may pass a second callback, run once (on the main thread) after the failure was logged.
/// </summary>
public sealed class ChildrenLoadImage : Component
{
    public const string ImageFolder = "ChildrenGame/Image/";

    private string? imgUrlOverride;

    /// <summary>The running app's picture loader, while it lives.</summary>
    public static ChildrenLoadImage? Instance => ChildrenGameApp.Instance.loadImage;

    /// <summary>The picture folder's address: the base address + "ChildrenGame/Image/"; empty while the base is unknown.</summary>
    public string imgUrl
    {
        get => imgUrlOverride ?? (ContentServerHost.KnownBase() is { } b ? b + ImageFolder : string.Empty);
        set => imgUrlOverride = value;
    }

    /// <summary>The picture cache folder.</summary>
    public string path => AppPaths.PersistentDataPath + "//ImageCache/";

    protected override void Awake()
    {
        ChildrenGameApp.Instance.loadImage = this;
    }

    /// <summary>
    /// Starts one load of the picture <paramref name="name"/> (without ".png") and returns at once;
    /// <paramref name="failed"/> runs instead of <paramref name="action"/> when no picture comes.
    /// </summary>
    public void SetAsyncImage(string name, Action<Texture2D> action, Action? failed = null)
    {
        if (imgUrl.Length == 0)
        {
            // The cache name depends on the full address, so wait (frame by frame) until the server is up.
            StartCoroutine(WaitForAddress(name, action, failed));
            return;
        }

        StartLoad(imgUrl + name + ".png", action, failed);
    }

    /// <summary>Downloads <paramref name="url"/>, stores it as PNG in the picture cache and hands it over.</summary>
    public IEnumerator DownloadImage(string url, Action<Texture2D> action, Action? failed = null)
    {
        var request = HttpRequest.Get(url, HttpRequestKind.Picture);
        yield return request.UntilDone();
        if (request.LogFailure())
        {
            failed?.Invoke();
            yield break;
        }

        // Decoding and re-encoding a large picture takes a while: it runs beside the frame loop, which waits frame by frame.
        var bytes = request.Bytes;
        var folder = path;
        var file = folder + StringHash.FileName(url);
        var work = Task.Run(() =>
        {
            var picture = Decode(bytes);
            var png = picture.EncodeToPng();
            Directory.CreateDirectory(folder);
            WriteReplacing(file, png);
            return picture;
        });
        while (!work.IsCompleted)
        {
            yield return null;
        }

        if (!work.IsCompletedSuccessfully)
        {
            Log.Error("下载图片出错： " + work.Exception!.GetBaseException().Message);
            failed?.Invoke();
            yield break;
        }

        try
        {
            action(work.Result);
        }
        catch (Exception e)
        {
            Log.Error("下载图片出错： " + Log.Quote(e.Message) + request.Source);
        }
    }

    /// <summary>
    /// Reads the cached copy of <paramref name="url"/>. A copy that does not decode (cut short by a crash or a full
    /// disk) is removed and the picture downloaded again, so one damaged file cannot keep a picture away for good.
    /// </summary>
    public IEnumerator LoadLocalImage(string url, Action<Texture2D> action, Action? failed = null)
    {
        var file = path + StringHash.FileName(url);
        var request = HttpRequest.Get("file://" + file, HttpRequestKind.Picture);
        yield return request.UntilDone();
        if (request.LogFailure())
        {
            failed?.Invoke();
            yield break;
        }

        // Decoding a large picture takes longer than a frame: it runs beside the loop, which waits frame by frame.
        var bytes = request.Bytes;
        var work = Task.Run(() => Decode(bytes));
        while (!work.IsCompleted)
        {
            yield return null;
        }

        if (!work.IsCompletedSuccessfully)
        {
            var reason = work.Exception!.GetBaseException().Message;
            Log.Error("LoadLocalImage出错： " + Log.Quote(reason) + " (file " + file + ")");
            if (Discard(file))
            {
                yield return DownloadImage(url, action, failed);
            }
            else
            {
                failed?.Invoke();
            }

            yield break;
        }

        action(work.Result);
    }

    // False when the damaged copy cannot go; the download is then not tried, as its copy could not replace it.
    private static bool Discard(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("ImageCache copy damaged and cannot be removed: " + file + ": " + e.Message);
            return false;
        }
    }

    // Refuses, from the header, pictures of more pixels than a screen can show (Texture2D.MaxPixels); any thread.
    private static Texture2D Decode(byte[] bytes) => Texture2D.Decode(bytes);

    private void StartLoad(string url, Action<Texture2D> action, Action? failed)
    {
        if (File.Exists(path + StringHash.FileName(url)))
        {
            StartCoroutine(LoadLocalImage(url, action, failed));
        }
        else
        {
            StartCoroutine(DownloadImage(url, action, failed));
        }
    }

    private IEnumerator WaitForAddress(string name, Action<Texture2D> action, Action? failed)
    {
        var address = ContentServerHost.AddressOf(ImageFolder + name + ".png");
        while (!address.IsCompleted)
        {
            yield return null;
        }

        if (!address.IsCompletedSuccessfully)
        {
            Log.Error(address.Exception!.GetBaseException().Message);
            failed?.Invoke();
            yield break;
        }

        StartLoad(address.Result, action, failed);
    }

    /// <summary>Writes beside the target, then renames over it, so a reader never sees half a picture.</summary>
    private static void WriteReplacing(string file, byte[] bytes)
    {
        var temp = file + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, file, overwrite: true);
    }
}
