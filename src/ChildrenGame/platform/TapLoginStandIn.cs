using System.Numerics;
using System.Runtime.InteropServices;
using Playroom.Platform.Json;
using Playroom.Shell.Settings;
using Playroom.Util;
using Engine;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Platform;

/// <summary>
/// Our store login SDK: draws the store's login dialog in the window (authorise and close), fetches a token with its
/// MAC key from the store's login address and keeps it in the data folder across runs. The setting
/// <see cref="ResultSetting"/> makes the login fail ("fail") or the dialog close by itself ("close").
/// </summary>
public sealed class TapLoginStandIn : Component, ITapLoginSdk
{
    public const string ResultSetting = "StoreLoginResult";
    public const string CacheFileName = "taptap_token.json";

    /// <summary>What the dialog says before "authorise": what the login reads and where it goes.</summary>
    public const string LoginPrompt = "这是在这台电脑上模拟的 TapTap 登录，不用输入账号和密码。登录时会读取账号的昵称、头像地址、性别和账号编号，并写进运行日志。";

    /// <summary>How long the dialog stays before it closes by itself in "close" mode.</summary>
    public const double SelfCloseSeconds = 1.0;

    private GameObject? dialog;
    private Text? status;
    private Button? authoriseBtn;
    private Action<TapAccessToken?>? pendingDone;
    private Action<string>? pendingFailed;
    private Task<TapAccessToken>? request;
    private double closesAt = double.MaxValue;

    public string ClientId { get; private set; } = StoreApi.DevelopmentClientId;

    public static string CachePath => Path.Combine(AppPaths.PersistentDataPath, CacheFileName);

    public bool DialogShowing => dialog is { ActiveSelf: true };

    /// <summary>How often the login dialog has been opened (tests read it).</summary>
    public int DialogsOpened { get; private set; }

    // Empty: the dialog asks, and a press authorises.
    private static string Mode => AppSettings.Current.Typed.StoreLoginResult is { Length: > 0 } mode ? mode.ToLowerInvariant() : "authorise";

    /// <summary>Creates the layer as a top-level object of the engine's scene.</summary>
    public static TapLoginStandIn Create(EngineLoop engine)
    {
        var layer = new GameObject("TapLoginLayer");
        layer.SetParent(engine.Root);
        layer.Rect.Stretch();
        return layer.AddComponent<TapLoginStandIn>();
    }

    public void Init(string clientId) => ClientId = clientId;

    public void GetCurrentAccessToken(Action<TapAccessToken?> done, Action<string> failed)
    {
        TapAccessToken? token;
        try
        {
            token = ReadCache();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed(e.Message);
            return;
        }

        done(token);
    }

    public void Login(Action<TapAccessToken?> done, Action<string> failed)
    {
        if (pendingDone != null)
        {
            failed("A store login is already open.");
            return;
        }

        pendingDone = done;
        pendingFailed = failed;
        dialog ??= BuildDialog();
        status!.Value = LoginPrompt;
        authoriseBtn!.Interactable = true;
        GameObject.SetAsLastSibling();
        dialog.SetActive(true);
        DialogsOpened++;
        closesAt = Mode == "close" ? Engine.Time + SelfCloseSeconds : double.MaxValue;
    }

    public void Logout()
    {
        try
        {
            File.Delete(CachePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("store login cache not removed: " + e.Message);
        }
    }

    /// <summary>Presses "authorise" (the dialog's button does the same).</summary>
    public void Authorise()
    {
        if (pendingDone == null || request != null)
        {
            return;
        }

        if (Mode == "fail")
        {
            Finish(null, "The store login failed.");
            return;
        }

        status!.Value = "正在登录，请稍等……";
        authoriseBtn!.Interactable = false;
        var clientId = ClientId;
        request = Task.Run(() => RequestToken(clientId));
    }

    /// <summary>Presses "close": the SDK ends the login with an error.</summary>
    public void Close()
    {
        if (pendingDone != null && request == null)
        {
            Finish(null, "The player closed the store login.");
        }
    }

    protected override void Update()
    {
        if (pendingDone != null && request == null && Engine.Time >= closesAt)
        {
            Close();
        }

        if (request is not { IsCompleted: true } done)
        {
            return;
        }

        request = null;
        if (done.IsCompletedSuccessfully)
        {
            try
            {
                WriteCache(done.Result);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("store login token not kept for the next run: " + e.Message);
            }

            Finish(done.Result, null);
        }
        else
        {
            var e = done.Exception!.GetBaseException();
            Log.Warning("store login failed: " + e.Message);
            Finish(null, e.Message);
        }
    }

    private void Finish(TapAccessToken? token, string? error)
    {
        var ok = pendingDone;
        var fail = pendingFailed;
        pendingDone = null;
        pendingFailed = null;
        closesAt = double.MaxValue;
        dialog?.SetActive(false);
        if (error != null)
        {
            fail?.Invoke(error);
        }
        else
        {
            ok?.Invoke(token);
        }
    }

    /// <summary>Runs off the main thread: the store's login address hands out a token and its MAC key.</summary>
    private static TapAccessToken RequestToken(string clientId)
    {
        var timeout = StoreApi.RequestTimeout;
        var address = StoreApi.Combine(StoreApi.ResolveBase(), StoreApi.LoginPath);
        using var body = StoreHttp.PostForm(address, [new("client_id", clientId)], timeout);
        using var reader = new StreamReader(body);
        var reply = JsonValue.Parse(reader.ReadToEnd());
        if (!JsonUtil.TryGetValue(reply, "success", out bool success) || !success || reply == null || !reply.TryGetMember("data", out var data))
        {
            throw new InvalidDataException("The store refused the login.");
        }

        return TokenFrom(data) ?? throw new InvalidDataException("The store's login reply holds no complete token.");
    }

    private static TapAccessToken? TokenFrom(JsonValue? data)
    {
        if (JsonUtil.TryGetValue(data, "access_token", out string? token) && JsonUtil.TryGetValue(data, "mac_key", out string? key))
        {
            JsonUtil.TryGetValue(data, "kid", out string? kid);
            return new TapAccessToken(kid ?? string.Empty, token, key);
        }

        return null;
    }

    private static TapAccessToken? ReadCache()
    {
        if (!File.Exists(CachePath))
        {
            return null;
        }

        var text = File.ReadAllText(CachePath);
        if (!JsonValue.IsWellFormed(text))
        {
            Log.Warning("store login cache unreadable; a new login is needed");
            return null;
        }

        return TokenFrom(JsonValue.Parse(text));
    }

    private static void WriteCache(TapAccessToken token)
    {
        var json = JsonValue.CreateObject();
        json["kid"] = token.kid;
        json["access_token"] = token.access_token;
        json["mac_key"] = token.mac_key;
        PrivateFiles.CreateFolder(AppPaths.PersistentDataPath);
        var temp = CachePath + ".tmp";

        // The token is the player's store sign-in: the file is created readable by this user only. A temporary file
        // left by a killed run may have any mode, so it is removed rather than reused.
        File.Delete(temp);
        using (var stream = PrivateFiles.OpenWrite(temp, FileMode.CreateNew))
        {
            stream.Write(System.Text.Encoding.UTF8.GetBytes(json.ToJson()));
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, CachePath, overwrite: true);
    }

    private GameObject BuildDialog()
    {
        var layer = StandInWidgets.Layer(GameObject, "loginDialog");
        var card = StandInWidgets.Card(layer, new Vector2(1040, 680));
        var band = new GameObject("brand");
        band.SetParent(card);
        band.Rect.AnchoredPosition = new Vector2(0, 230);
        band.Rect.SizeDelta = new Vector2(1040, 220);
        band.AddComponent(new Image { Color = Color.Parse("#0E8A91"), CornerRadius = 48 });
        StandInWidgets.Label(band, "logo", "TapTap", 84, "#FFFFFF", new Vector2(0, 20), new Vector2(900, 110));
        StandInWidgets.Label(card, "title", "TapTap 授权登录", 56, "#20303A", new Vector2(0, 60), new Vector2(900, 80));
        status = StandInWidgets.Label(card, "status", string.Empty, 44, "#5A6A72", new Vector2(0, -64), new Vector2(940, 168));
        authoriseBtn = StandInWidgets.Button(card, "authoriseBtn", "授权登录", new Vector2(-220, -236), new Vector2(380, 112), "#0E8A91", Authorise);
        StandInWidgets.Button(card, "closeBtn", "关闭", new Vector2(220, -236), new Vector2(380, 112), "#6E7A80", Close).Keys = ButtonKeys.Escape;
        layer.SetActive(false);
        return layer;
    }
}
