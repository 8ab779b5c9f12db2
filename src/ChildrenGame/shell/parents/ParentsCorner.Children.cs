/*
 * Lets the parents' corner look at, add, rename and remove the children held in the installed
 * ProfileBook. AwakeChildren binds the buttons once; after that, OpenedForChildren and
 * ClosedForChildren bracket each visit, the first noting who was playing and the second switching
 * the book back. Buttons know only a place in the list, which is looked up in the book when
 * pressed, while the dialogs keep the child's id between opening and confirming. A successful add,
 * rename or removal ends in AfterListChanged, which redraws the rows and the selector and tells
 * the lobby.
 */
using System.Globalization;
using Playroom.Shell.Profiles;
using Playroom.Shell.Registries;
using Playroom.Shell.Lobby;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Shell.Parents;

/// <summary>
/// The corner per child: with several children the title gives way to a selector ("乐乐的记录") whose list picks the
/// child whose charts, totals and settings show; the page "孩子" adds, renames and removes children (removing asks
/// first and deletes exactly that child's data). Looking at another child makes it the one the record and the store
/// read while the corner is open; closing the corner gives the lobby back to the child who was playing.
/// </summary>
public sealed partial class ParentsCorner
{
    public const string ChildrenTabPath = "card/tabs/childrenTab";
    public const string ChildrenPath = "card/children";
    public const string TitlePath = "card/title";
    public const string ChildPickPath = "card/childPick";
    public const string ChildMenuPath = "card/childMenu";
    public const string AddChildPath = "card/children/addBtn";
    public const string ChildrenFullPath = "card/children/full";
    public const string EntryPath = "entry";
    public const string EntryTitlePath = "entry/card/title";
    public const string EntryNamePath = "entry/card/name";
    public const string EntrySurePath = "entry/card/sureBtn";
    public const string EntryCancelPath = "entry/card/cancelBtn";
    public const string RemoveConfirmPath = "removeConfirm";
    public const string RemoveTextPath = "removeConfirm/card/text";
    public const string RemoveSurePath = "removeConfirm/card/sureBtn";
    public const string RemoveCancelPath = "removeConfirm/card/cancelBtn";

    /// <summary>
    /// Rows, menu items, suggestions, heads and ages are numbered from 0 in the scene, so
    /// RowPath(2) gives "card/children/r2".
    /// </summary>
    public static string RowPath(int k) => ChildrenPath + "/r" + k.ToString(CultureInfo.InvariantCulture);

    public static string MenuItemPath(int k) => ChildMenuPath + "/m" + k.ToString(CultureInfo.InvariantCulture);

    public static string SuggestionPath(int k) => "entry/card/suggest/s" + k.ToString(CultureInfo.InvariantCulture);

    public static string AvatarPath(int k) => "entry/card/heads/h" + k.ToString(CultureInfo.InvariantCulture);

    public static string AgePath(int k) => "entry/card/ages/a" + k.ToString(CultureInfo.InvariantCulture);

    private static readonly Color UnchosenRing = Color.Parse("#E6C9A2");

    private GameObject? childrenPage;
    private GameObject? childMenu;
    private GameObject? entry;
    private GameObject? removeConfirm;
    private InputField? entryName;
    /// <summary>
    /// Id of the current child when the corner opened; null while it is closed or when there was no
    /// book.
    /// </summary>
    private int? playingWhenOpened;

    // The child being renamed; 0 while a child is being added.
    private int entryFor;
    /// <summary>
    /// Index of the chosen head, 0 to 3; it reaches the book only when FinishEntry adds a child.
    /// </summary>
    private int entryAvatar;
    private AgeBand entryAge = AgeBand.Middle;
    /// <summary>
    /// Id of the child the remove dialog names, set by AskRemove and used by FinishRemove.
    /// </summary>
    private int removing;

    /// <summary>
    /// Looked up at each use and possibly null, so the methods here test it and leave the page as
    /// it is when there is no book.
    /// </summary>
    private static ProfileBook? Book => ProfileBook.Installed;

    /// <summary>The child whose record the corner shows now.</summary>
    public ChildProfile? Viewed => Book?.Current;

    public bool ChildrenPageOpen => childrenPage?.ActiveSelf ?? false;

    /// <summary>
    /// Runs at the end of Awake. The listeners live as long as the corner, so they read the book
    /// and the entry fields at the moment of the press, not now.
    /// </summary>
    partial void AwakeChildren()
    {
        childrenPage = GameObject.Find(ChildrenPath);
        childMenu = GameObject.Find(ChildMenuPath);
        entry = GameObject.Find(EntryPath);
        removeConfirm = GameObject.Find(RemoveConfirmPath);
        entryName = GameObject.Find(EntryNamePath)?.GetComponent<InputField>();
        // A scene without one of these four objects gets no listeners for children at all; the
        // fields stay nullable, and the open, close and page hooks still run through their null
        // checks.
        if (childrenPage == null || childMenu == null || entry == null || removeConfirm == null)
        {
            return;
        }

        Bind<Button>(ChildrenTabPath)?.OnClick.AddListener(ShowChildrenPage);
        Bind<Button>(ChildPickPath)?.OnClick.AddListener(() => childMenu.SetActive(!childMenu.ActiveSelf));
        for (var k = 0; k < ProfileList.Most; k++)
        {
            // The lambdas need a copy for each pass: a for loop has one k, and by the time of a
            // press it would equal ProfileList.Most for all of them.
            var at = k;
            Bind<Button>(MenuItemPath(k))?.OnClick.AddListener(() => View(at));
            Bind<Button>(RowPath(k) + "/renameBtn")?.OnClick.AddListener(() => OpenEntry(Book?.All.ElementAtOrDefault(at)));
            Bind<Button>(RowPath(k) + "/removeBtn")?.OnClick.AddListener(() => AskRemove(at));
            // Suggestions share this loop, so slot k is bound only when k is below both
            // ProfileList.Most and the number of suggestions.
            if (k < ChildProfile.Suggestions.Count && Bind<Button>(SuggestionPath(k)) is { } suggestion)
            {
                if (suggestion.GameObject.Find("Text")?.GetComponent<Text>() is { } label)
                {
                    label.Value = ChildProfile.Suggestions[k];
                }

                suggestion.OnClick.AddListener(() => entryName?.Text = ChildProfile.Suggestions[at]);
            }
        }

        // The scene has four heads, h0 to h3. The same 4 stands in RefreshChildren, OpenEntry and
        // PaintEntry and must change with it.
        for (var k = 0; k < 4; k++)
        {
            var avatar = k;
            Bind<Button>(AvatarPath(k))?.OnClick.AddListener(() =>
            {
                entryAvatar = avatar;
                PaintEntry();
            });
        }

        for (var k = 0; k < ChildProfile.AgeTitles.Count; k++)
        {
            // The place of a title is cast straight to AgeBand, so AgeTitles must keep the order
            // of the enum's values.
            var age = (AgeBand)k;
            Bind<Button>(AgePath(k))?.OnClick.AddListener(() =>
            {
                entryAge = age;
                PaintEntry();
            });
        }

        Bind<Button>(AddChildPath)?.OnClick.AddListener(() => OpenEntry(null));
        Bind<Button>(EntrySurePath)?.OnClick.AddListener(FinishEntry);
        if (Bind<Button>(EntryCancelPath) is { } cancel)
        {
            cancel.Keys |= ButtonKeys.Escape;
            // Hiding is enough to cancel: nothing has reached the book yet, and OpenEntry resets
            // the fields next time.
            cancel.OnClick.AddListener(() => entry.SetActive(false));
        }

        Bind<Button>(RemoveSurePath)?.OnClick.AddListener(FinishRemove);
        if (Bind<Button>(RemoveCancelPath) is { } keep)
        {
            keep.Keys |= ButtonKeys.Escape;
            keep.OnClick.AddListener(() => removeConfirm.SetActive(false));
        }
    }

    /// <summary>
    /// Show calls this before it draws the progress page. The id must be taken here, before View
    /// can switch the book to another child.
    /// </summary>
    partial void OpenedForChildren()
    {
        playingWhenOpened = Book?.Current.Id;
        entry?.SetActive(false);
        removeConfirm?.SetActive(false);
        RefreshChildPick();
    }

    partial void ClosedForChildren()
    {
        entry?.SetActive(false);
        removeConfirm?.SetActive(false);
        childMenu?.SetActive(false);
        // The child who was playing may have been removed during the visit; then Find gives null
        // and the book keeps the current child it has.
        if (playingWhenOpened is { } id && Book is { } book && book.Find(id) != null)
        {
            book.Switch(id);
        }

        // Forgotten after use, so closing again without opening does not switch the book a second
        // time.
        playingWhenOpened = null;
    }

    /// <summary>
    /// ShowPage calls this first, so each change of tab hides the children page and folds the
    /// selector's list.
    /// </summary>
    partial void LeaveChildrenPage()
    {
        childrenPage?.SetActive(false);
        childMenu?.SetActive(false);
        Paint(GameObject.Find(ChildrenTabPath), false);
    }

    public void ShowChildrenPage()
    {
        // ShowPage knows two pages only. Asking for progress hides the settings and resets their
        // tab; the next two lines then take progress away again. It also calls LeaveChildrenPage,
        // so the children page can be shown only after it.
        ShowPage(settingsPage: false);
        progress.SetActive(false);
        Paint(GameObject.Find(ProgressTabPath), false);
        childrenPage?.SetActive(true);
        Paint(GameObject.Find(ChildrenTabPath), true);
        RefreshChildren();
    }

    /// <summary>Shows the record of the child at place <paramref name="k"/> of the list on the page open now.</summary>
    public void View(int k)
    {
        childMenu?.SetActive(false);
        // The place is turned into a child now. A place past the end of the list, or a switch the
        // book refuses, leaves the page as it was with only the list folded.
        if (Book is not { } book || book.All.ElementAtOrDefault(k) is not { } child || !book.Switch(child.Id))
        {
            return;
        }

        RefreshChildPick();
        // Just the visible page is redrawn. On the children page neither is active, and the new
        // choice shows in the selector alone.
        if (settings.ActiveSelf)
        {
            RefreshSettings();
        }
        else if (progress.ActiveSelf)
        {
            RefreshProgress();
        }
    }

    // The title with one child; with several, the selector in its place and its list of names.
    private void RefreshChildPick()
    {
        var several = Book is { All.Count: > 1 };
        GameObject.Find(TitlePath)?.SetActive(!several);
        GameObject.Find(ChildPickPath)?.SetActive(several);
        if (Book is not { } book)
        {
            return;
        }

        if (GameObject.Find(ChildPickPath + "/Text")?.GetComponent<Text>() is { } pick)
        {
            pick.Value = book.Current.Name + "的记录";
        }

        // Runs over all places, not just the filled ones, so an item left over from a removed
        // child is hidden.
        for (var k = 0; k < ProfileList.Most; k++)
        {
            var item = GameObject.Find(MenuItemPath(k));
            var child = book.All.ElementAtOrDefault(k);
            item?.SetActive(child != null);
            if (child != null && item?.Find("Text")?.GetComponent<Text>() is { } name)
            {
                name.Value = child.Name;
                Paint(item, child.Id == book.Current.Id);
            }
        }

        if (childMenu != null)
        {
            // 100 units for each name plus 20 of margin: three children give a height of 320.
            childMenu.Rect.SizeDelta = new(childMenu.Rect.SizeDelta.X, 20 + (100 * book.All.Count));
        }
    }

    private void RefreshChildren()
    {
        if (Book is not { } book)
        {
            return;
        }

        for (var k = 0; k < ProfileList.Most; k++)
        {
            var row = GameObject.Find(RowPath(k));
            var child = book.All.ElementAtOrDefault(k);
            row?.SetActive(child != null);
            if (row == null || child == null)
            {
                continue;
            }

            // One head object per picture lies in the row; the one whose number equals the child's
            // Avatar is shown and the others are hidden.
            for (var h = 0; h < 4; h++)
            {
                row.Find("head" + h.ToString(CultureInfo.InvariantCulture))?.SetActive(h == child.Avatar);
            }

            row.Find("name")?.GetComponent<Text>()?.Value = child.Name;
            row.Find("age")?.GetComponent<Text>()?.Value = ChildProfile.AgeTitles[(int)child.Age];

            // The last child stays: there is always someone to play.
            row.Find("removeBtn")?.SetActive(book.All.Count > 1);
        }

        // The add button and the note that the list is full take turns, both decided by CanAdd.
        GameObject.Find(AddChildPath)?.SetActive(book.CanAdd);
        GameObject.Find(ChildrenFullPath)?.SetActive(!book.CanAdd);
    }

    /// <summary>Opens the name dialog: adding a child when <paramref name="child"/> is null, else renaming it.</summary>
    public void OpenEntry(ChildProfile? child)
    {
        // Adding is refused here as well when the book is full; renaming is still allowed then.
        if (entry == null || Book is not { } book || (child == null && !book.CanAdd))
        {
            return;
        }

        // Id 0 means adding, and FinishEntry branches on it, so no real child may have that id.
        entryFor = child?.Id ?? 0;
        // A new child is offered the next head in turn: with two children already there it is head
        // 2, and a count of 4 would wrap to 0.
        entryAvatar = child?.Avatar ?? book.All.Count % 4;
        entryAge = child?.Age ?? AgeBand.Middle;
        entryName?.Text = child?.Name ?? string.Empty;
        GameObject.Find(EntryTitlePath)?.GetComponent<Text>()?.Value = child == null ? "添加孩子" : "改名字";

        // The head and the age band are chosen once, when the child is added: they set its defaults.
        GameObject.Find("entry/card/heads")?.SetActive(child == null);
        GameObject.Find("entry/card/ages")?.SetActive(child == null);
        PaintEntry();
        entry.SetActive(true);
        entry.SetAsLastSibling();
    }

    private void PaintEntry()
    {
        for (var k = 0; k < 4; k++)
        {
            if (GameObject.Find(AvatarPath(k))?.GetComponent<Image>() is { } ring)
            {
                ring.BorderColor = k == entryAvatar ? Chosen : UnchosenRing;
            }
        }

        for (var k = 0; k < ChildProfile.AgeTitles.Count; k++)
        {
            Paint(GameObject.Find(AgePath(k)), k == (int)entryAge);
        }
    }

    private void FinishEntry()
    {
        if (Book is not { } book || ChildProfile.CleanName(entryName?.Text) is not { } name)
        {
            // No name yet: the dialog stays, its field waiting.
            return;
        }

        // Add reports failure with null and Rename with false. Renaming passes the name alone, so
        // the head and age stay as stored.
        var done = entryFor == 0 ? book.Add(name, entryAvatar, entryAge) != null : book.Rename(entryFor, name);
        // The dialog stays open on failure with the name still in it, so the parent can press
        // again.
        if (!done)
        {
            ChildrenHintPanel.Instance?.OpenHintBox("没能保存，请稍后再试", true);
            return;
        }

        entry?.SetActive(false);
        AfterListChanged();
    }

    private void AskRemove(int k)
    {
        if (removeConfirm == null || Book?.All.ElementAtOrDefault(k) is not { } child)
        {
            return;
        }

        // The id is kept rather than the place, so the confirmed removal hits the child named in
        // the text even if places have shifted.
        removing = child.Id;
        GameObject.Find(RemoveTextPath)?.GetComponent<Text>()?.Value = "要删除" + child.Name + "和" + child.Name + "的全部记录吗？删除后不能恢复。";
        removeConfirm.SetActive(true);
        removeConfirm.SetAsLastSibling();
    }

    private void FinishRemove()
    {
        // Closed whatever the outcome; after a failure the parent starts again from the row's
        // button.
        removeConfirm?.SetActive(false);
        if (Book is not { } book || !book.Remove(removing))
        {
            ChildrenHintPanel.Instance?.OpenHintBox("没能删除，请稍后再试", true);
            return;
        }

        AfterListChanged();
    }

    /// <summary>
    /// The selector needs refreshing too: a rename changes its text, and going from two children to
    /// one brings the plain title back.
    /// </summary>
    private void AfterListChanged()
    {
        RefreshChildren();
        RefreshChildPick();
        ChildrenGameApp.Instance.childrenGame?.ProfilesChanged();
    }
}
