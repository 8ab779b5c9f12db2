using Playroom.Account;
using Playroom.Shell.Registries;
using Engine.Storage;

namespace Playroom.Shell.Lobby;

public sealed partial class ChildrenGame
{
    /// <summary>
    /// A device that has logged in before only repeats the anti-addiction check; a first start waits for the login
    /// button, which asks for privacy consent before the store login.
    /// </summary>
    partial void StartLoginRoad()
    {
        if (Prefs.HasKey(StoredKeys.IsLogin))
        {
            GameData.Instance.PlayerID = Prefs.GetInt(StoredKeys.IsLogin, 0);
            TapTapManager.Instance.AntiAddiction(() => StartCoroutine(LoginSliderAnim()));
            return;
        }

        LoginPanel?.SetActive(true);
        loginBtn?.OnClick.AddListener(() => ChildrenGameApp.Instance.YinSiPanel?.ShowAgreePanel(Login));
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
