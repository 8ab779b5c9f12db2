using System.Globalization;
using System.Numerics;
using Playroom.Shell.Profiles;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Shell.Lobby;

/// <summary>
/// The children of the family in the lobby: "谁在玩？" at start when there is more than one, and the profile card
/// (the head, with "换人") that opens it again. Picking another child puts the lobby on that child's stamina, head
/// and name, and closes the game screens, which hold the last child's places.
/// </summary>
public sealed partial class ChildrenGame
{
    public const string ProfileCardPath = "bg/userInfo/profileBtn";

    /// <summary>The picker; null until first opened.</summary>
    public ProfilePicker? profilePicker;

    private ProfileBook? profiles;

    partial void AttachProfiles()
    {
        profiles = ProfileBook.Installed;
        if (profiles == null)
        {
            return;
        }

        profiles.Switched += ChildSwitched;
        GameObject.FindRequired(ProfileCardPath).GetRequiredComponent<Button>().OnClick.AddListener(() => OpenPicker(canKeep: true));
        ShowProfile();
        if (profiles.All.Count > 1)
        {
            OpenPicker(canKeep: false);
        }
    }

    protected override void OnDestroy()
    {
        profiles?.Switched -= ChildSwitched;
        base.OnDestroy();
    }

    /// <summary>Shows "谁在玩？" over the lobby; null when there is no book or no template.</summary>
    public ProfilePicker? OpenPicker(bool canKeep)
    {
        if (profiles == null)
        {
            return null;
        }

        if (profilePicker is not { IsAlive: true })
        {
            var template = ResourceStore.LoadTemplate(ProfilePicker.Template);
            if (template == null || GamePanel?.Parent is not { } bg)
            {
                Log.Error("LoadInstantiateGameObject-error:" + ProfilePicker.Template + "_:template not found");
                return null;
            }

            var view = template.Instantiate(bg);
            view.Rect.OffsetMin = Vector2.Zero;
            view.Rect.OffsetMax = Vector2.Zero;
            view.SetActive(false);
            profilePicker = view.AddComponent<ProfilePicker>();
        }

        profilePicker.Open(profiles.All, id => profiles.Switch(id), canKeep);
        return profilePicker;
    }

    /// <summary>The card shows with more than one child; the name line then names the child, not the family's login.</summary>
    private void ShowProfile()
    {
        if (profiles == null)
        {
            return;
        }

        var several = profiles.All.Count > 1;
        GameObject.Find(ProfileCardPath)?.SetActive(several);
        // The child's own head (its store's key, which the profile's head was written to when it was added).
        var head = Prefs.GetInt(StoredKeys.HeadIndex, 0);
        for (var k = 0; k < 4; k++)
        {
            headObj[k]?.SetActive(k == head);
        }

        if (userName != null && (several || !LoginPanelShowing))
        {
            userName.Value = NameLine(Prefs.GetInt(StoredKeys.IsLogin, 0));
        }
    }

    private bool LoginPanelShowing => LoginPanel?.ActiveSelf ?? false;

    /// <summary>What the name line reads: the child's name when the family has several, else the guest name of the login.</summary>
    private string NameLine(int id) =>
        profiles is { All.Count: > 1 } p ? p.Current.Name : "游客" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>After the family's list changed in the corner (a child added, renamed or removed).</summary>
    public void ProfilesChanged() => ShowProfile();

    private void ChildSwitched()
    {
        foreach (var game in GameCatalogue.All)
        {
            if (game.Live(ChildrenGameApp.Instance) is { IsAlive: true } screen)
            {
                screen.GameObject.Destroy();
            }
        }

        // The periodic grant runs on for the new child from its own last grant time.
        if (waitTimeIndex >= 0)
        {
            GameApp.Instance.TimeManagerScript?.removeMission(waitTimeIndex);
            waitTimeIndex = -1;
        }

        GameData.Instance.Tili = StoredKeys.TiLiDefault;
        RestoreTili();
        GetOutTimeTili();
        ShowProfile();
        if (reviewCard is { IsAlive: true } card)
        {
            card.Close();
            card.RefreshBadge();
        }
    }
}
