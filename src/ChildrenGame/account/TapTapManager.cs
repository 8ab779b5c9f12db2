using System.Globalization;
using Playroom.Platform;
using Playroom.Shell.Lobby;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine;
using Engine.Hosting;

namespace Playroom.Account;

/// <summary>
/// The one place that talks to the store: signs the player in with the login SDK, has the account's profile
/// verified by the open API, and drives the anti-addiction kit. Main thread only; the SDK and kit call back there.
/// </summary>
public sealed class TapTapManager
{
    /// <summary>The app's client id at the store; also the kit's game identifier.</summary>
    public string clientID = StoreApi.ClientId;

    /// <summary>The signed-in account's token, in memory only.</summary>
    public TapAccessToken? accessToken;

    public bool useTimeLimit = true;
    public bool usePaymentLimit = true;
    public bool useTapLogin = true;
    public bool showSwitchAccount = false;

    private TapTapManager()
    {
    }

    /// <summary>The single manager; the first read initialises the login SDK and the kit.</summary>
    public static TapTapManager Instance
    {
        get
        {
            if (HostServices.Current.Find<TapTapManager>() is { } made)
            {
                return made;
            }

            var manager = HostServices.Current.Get(() => new TapTapManager());
            TapSdk.Login.Init(manager.clientID);
            manager.AntiAddictionListener();
            return manager;
        }
    }

    /// <summary>Signs in with the store; <paramref name="call"/> gets the verified profile.</summary>
    public void TabTapLogin(Action<string?, string?, string?, string?>? call)
    {
        Log.Info("请求tap登录");
        TabLoginAsync(call);
    }

    /// <summary>
    /// The anti-addiction check. With a store token (held, or kept by the SDK) the kit checks the store account;
    /// its admission reaches the lobby through the kit's result callback. Without any token the kit checks the guest
    /// id with its own real-name registration. <paramref name="call"/> runs only when the kit cannot be started.
    /// </summary>
    public void AntiAddiction(Action? call)
    {
        Log.Info("检测实名认证");
        try
        {
            if (accessToken != null)
            {
                StartKit(useTapLogin);
                return;
            }

            TabLoginCache(hasToken =>
            {
                if (hasToken)
                {
                    StartKit(useTapLogin);
                    return;
                }

                try
                {
                    StartKit(false);
                }
                catch (Exception e)
                {
                    Log.Info("AntiAddiction:" + e);
                    call?.Invoke();
                }
            });
        }
        catch (Exception e)
        {
            Log.Info("AntiAddiction:" + e);
        }
    }

    /// <summary><paramref name="call"/> gets whether the SDK keeps a token from an earlier login.</summary>
    public void loadTapCache(Action<bool>? call) => TabLoginCache(call);

    public void TapEnterGame() => TapSdk.AntiAddiction.EnterGame();

    public void TapLogout() => TapSdk.AntiAddiction.Logout();

    public void TapTapLogout() => TapSdk.Login.Logout();

    /// <summary>Asks the kit whether <paramref name="amount"/> may be spent; <paramref name="call"/> runs only when allowed.</summary>
    public void CheckPayLimit(long amount, Action? call)
    {
        TapSdk.AntiAddiction.CheckPayLimit(
            amount,
            result =>
            {
                if (result.status == 1)
                {
                    call?.Invoke();
                }
            },
            _ => { });
    }

    private void StartKit(bool identifiedByStore) =>
        TapSdk.AntiAddiction.Startup(identifiedByStore, GameData.Instance.PlayerID.ToString(CultureInfo.InvariantCulture));

    private void TabLoginAsync(Action<string?, string?, string?, string?>? call)
    {
        TapSdk.Login.GetCurrentAccessToken(
            token =>
            {
                accessToken = token;
                if (token != null)
                {
                    TapTapLoginToServer(token, call);
                    return;
                }

                TapSdk.Login.Login(t => LoggedIn(t, call), _ =>
                {
                    LoginMissed();
                    SecondLogin(call);
                });
            },
            _ => SecondLogin(call));
    }

    // The store's login screen is offered once more after an error; an error of this attempt ends the login quietly.
    private void SecondLogin(Action<string?, string?, string?, string?>? call)
    {
        TapSdk.Login.Login(t => LoggedIn(t, call), _ => LoginMissed());
    }

    // The store's login screen answered: keep the token and verify it with the store.
    private void LoggedIn(TapAccessToken? token, Action<string?, string?, string?, string?>? call)
    {
        accessToken = token;
        if (token != null)
        {
            TapTapLoginToServer(token, call);
        }
    }

    /// <summary>The log line after a profile without a gender: it stays empty, nothing is filled in for it.</summary>
    public const string NoGenderText = "登录资料里没有性别，保持为空";

    /// <summary>Shown when the store login failed or was closed: the child knows to try again.</summary>
    public const string LoginMissedText = "登录没有成功，请再试一次";

    private static void LoginMissed() => ChildrenHintPanel.Instance?.OpenHintBox(LoginMissedText, true);

    private void TapTapLoginToServer(TapAccessToken token, Action<string?, string?, string?, string?>? call)
    {
        Log.Info("TapTap登录成功，开始服务器验证");
        // A profile the store does not verify (a negative code) ends the login as a failed one.
        var code = TapTapUtil.Instance.getAccessToken(token.access_token, token.mac_key, (unionid, nickname, sex, headurl) =>
        {
            ChildrenHintPanel.Instance?.OpenHintBox("登录验证成功", true);
            Log.Info("登录验证成功，获取信息：" + unionid + "--nickname" + nickname + "--sex" + sex + "--headurl" + headurl);
            if (string.IsNullOrEmpty(sex))
            {
                Log.Info(NoGenderText);
            }

            call?.Invoke(unionid, nickname, sex, headurl);
            return 0;
        });
        if (code < 0)
        {
            LoginMissed();
        }
    }

    private void TabLoginCache(Action<bool>? call)
    {
        Log.Info("请求tap登录11");
        TapSdk.Login.GetCurrentAccessToken(
            token =>
            {
                accessToken = token;
                try
                {
                    call?.Invoke(token != null);
                }
                catch (Exception)
                {
                    CallFalse(call);
                }
            },
            _ => CallFalse(call));
    }

    private static void CallFalse(Action<bool>? call)
    {
        try
        {
            call?.Invoke(false);
        }
        catch (Exception)
        {
            // A second error ends the cached login quietly.
        }
    }

    private void AntiAddictionListener()
    {
        try
        {
            TapSdk.AntiAddiction.Init(clientID, useTimeLimit, usePaymentLimit, OnKitResult, error => Log.Error("处理异常" + error));
        }
        catch (Exception e)
        {
            Log.Info("防沉迷初始化失败：" + e);
        }
    }

    private void OnKitResult(AntiAddictionResult result)
    {
        try
        {
            switch (result.code)
            {
                case AntiAddictionResult.LoginSuccess:
                    TapEnterGame();
                    ChildrenGameApp.Instance.childrenGame?.LoadLoginAnim();
                    Log.Info("玩家登录后判断当前玩家可以进行游戏");
                    break;
                case AntiAddictionResult.OpenAlertTip:
                    TapEnterGame();
                    ChildrenGameApp.Instance.childrenGame?.LoadLoginAnim();
                    break;
                default:
                    // The kit shows its own dialogs for every other outcome; the lobby keeps waiting.
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error("实名认证回调处理异常" + e);
        }
    }
}
