using System.Globalization;
using Playroom.Account;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Storage;

namespace Playroom.Shell.Lobby;

public sealed partial class ChildrenGame
{
    /// <summary>What the login strip says when the policy changed since a parent agreed to it.</summary>
    public const string PolicyChangedText = "隐私政策有更新，请家长阅读";

    /// <summary>
    /// A device that has logged in before only repeats the anti-addiction check; a first start waits for the login
    /// button, which asks a parent through the gate for privacy consent before the store login. A device whose parent
    /// agreed to an earlier version of the policy waits for the button the same way and then goes on as a later start.
    /// </summary>
    partial void StartLoginRoad()
    {
        if (Prefs.HasKey(StoredKeys.IsLogin))
        {
            GameData.Instance.PlayerID = Prefs.GetInt(StoredKeys.IsLogin, 0);
            if (PolicyConsent.Given)
            {
                TapTapManager.Instance.AntiAddiction(() => StartCoroutine(LoginSliderAnim()));
                return;
            }

            Log.Info("PolicyConsent: agreed version " + PolicyConsent.Agreed.ToString(CultureInfo.InvariantCulture) + ", the policy is at version "
                + PolicyConsent.Version.ToString(CultureInfo.InvariantCulture) + "; asking a parent again");
            LoginPanel?.SetActive(true);
            if (GameObject.Find(LoginTitlePath)?.GetComponent<Engine.UI.Text>() is { } title)
            {
                title.Value = PolicyChangedText;
            }

            loginBtn?.OnClick.AddListener(() => AskParentConsent(() => TapTapManager.Instance.AntiAddiction(() => StartCoroutine(LoginSliderAnim()))));
            return;
        }

        LoginPanel?.SetActive(true);
        loginBtn?.OnClick.AddListener(() => AskParentConsent(Login));
    }

    /// <summary>The login strip's greeting, under the strip.</summary>
    public const string LoginTitlePath = "bg/LoginPanel/card/title";

    /// <summary>The gate first, so a parent and not the child reads and agrees; agreeing stores the policy's version and the time.</summary>
    private void AskParentConsent(Action then)
    {
        var opener = GameObject.Find(ParentButtonPath)?.GetComponent<Parents.ParentsCornerOpener>();
        if (opener == null)
        {
            Log.Error("PolicyConsent: no parents' gate in the lobby, consent cannot be asked");
            return;
        }

        opener.OpenGate(() => ChildrenGameApp.Instance.YinSiPanel?.ShowAgreePanel(() =>
        {
            PolicyConsent.Record();
            then();
        }));
    }

    private void Login()
    {
        TapTapManager.Instance.TabTapLogin((_, _, _, _) =>
        {
            // 100000 to 999998: the upper bound of Next is excluded.
            var id = global::Playroom.Util.GameRandom.For("guest id").Next(0, 899999) + 100000;
            GameData.Instance.PlayerID = id;
            SetTili(StoredKeys.TiLiDefault);
            TapTapManager.Instance.AntiAddiction(() =>
            {
                ChildrenHintPanel.Instance?.OpenHintBox("AntiAddiction", true);
                Prefs.SetInt(StoredKeys.IsLogin, id);
                StartCoroutine(LoginSliderAnim());
            });
        });
    }
}
