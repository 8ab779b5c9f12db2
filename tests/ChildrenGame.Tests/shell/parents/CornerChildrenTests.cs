/*
 * Tests the handling of children in the parents' corner by pressing its widgets as a parent would,
 * then reading the profile book, the settings and the files on disk. Two children matter at a
 * time: the one who plays, Book.Current, and the one whose record the corner shows, corner.Viewed.
 * While the corner is open, settings such as the daily limit follow the child shown; closing it
 * gives the playing child's settings back. Each test starts with one child, whose id is 1 and
 * whose row is 0, so the first child added is in row 1.
 */
using Playroom.Shell;
using Playroom.Shell.Parents;
using Playroom.Shell.Profiles;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Lobby = Playroom.Shell.Lobby.ChildrenGame;

namespace Playroom.Tests.Shell.Parents;

/// <summary>The corner's children: adding, renaming and removing them, and the selector that shows one child's record.</summary>
[Collection("Global")]
public sealed class CornerChildrenTests : OwnProcessTest, IDisposable
{
    private readonly CornerRun run = new();

    public void Dispose() => run.Dispose();

    private ProfileBook Book => run.Game.Profiles;

    private static string TextAt(GameObject root, string path) => root.FindRequired(path).GetRequiredComponent<Text>().Value;

    /// <summary>Adds a child through the page 孩子: the name typed on the keyboard, a head and an age band pressed.</summary>
    private void AddChild(ParentsCorner corner, string name, int avatar, int age)
    {
        var g = corner.GameObject;
        // The tab is pressed on each call, so the caller need not have the children page open.
        run.Press(g, ParentsCorner.ChildrenTabPath);
        run.Press(g, ParentsCorner.AddChildPath);
        Assert.True(g.FindRequired(ParentsCorner.EntryPath).ActiveSelf);
        Assert.Equal("添加孩子", TextAt(g, ParentsCorner.EntryTitlePath));
        // The name field is pressed first so that the typed text goes to it.
        run.Press(g, ParentsCorner.EntryNamePath);
        run.Game.Host.Type(name);
        run.Press(g, ParentsCorner.AvatarPath(avatar));
        run.Press(g, ParentsCorner.AgePath(age));
        run.Press(g, ParentsCorner.EntrySurePath);
        // A closed dialog shows that the entry was accepted; without a name it would have stayed
        // open.
        Assert.False(g.FindRequired(ParentsCorner.EntryPath).ActiveSelf);
    }

    [Fact]
    public void AChildAddedInTheCornerGetsItsHeadAgeAndDefaultsAndTheSelectorTakesTheTitlesPlace()
    {
        var corner = run.EnterCorner();
        var g = corner.GameObject;
        Assert.True(g.FindRequired(ParentsCorner.TitlePath).ActiveSelf);
        Assert.False(g.FindRequired(ParentsCorner.ChildPickPath).ActiveSelf);

        // No name, no child: the dialog waits.
        run.Press(g, ParentsCorner.ChildrenTabPath);
        run.Press(g, ParentsCorner.AddChildPath);
        run.Press(g, ParentsCorner.EntrySurePath);
        Assert.True(g.FindRequired(ParentsCorner.EntryPath).ActiveSelf);
        run.Game.Host.Key(Key.Escape);
        Assert.False(g.FindRequired(ParentsCorner.EntryPath).ActiveSelf);
        // Neither the refused confirmation nor Escape left a child behind.
        Assert.Single(Book.All);

        AddChild(corner, "乐乐", 2, 0);
        var added = Book.All[^1];
        // Age button 0 stands for the youngest band, the one the row labels 4–5岁.
        Assert.Equal(("乐乐", 2, AgeBand.Young), (added.Name, added.Avatar, added.Age));
        Assert.Equal("乐乐", TextAt(g, ParentsCorner.RowPath(1) + "/name"));
        Assert.Equal("4–5岁", TextAt(g, ParentsCorner.RowPath(1) + "/age"));
        // The selector appears once there is a second child to choose.
        Assert.False(g.FindRequired(ParentsCorner.TitlePath).ActiveSelf);
        Assert.True(g.FindRequired(ParentsCorner.ChildPickPath).ActiveSelf);

        // A suggested name, pressed instead of typed.
        run.Press(g, ParentsCorner.AddChildPath);
        // No head or age is pressed this time, so a name alone is enough for the dialog to accept
        // the child.
        run.Press(g, ParentsCorner.SuggestionPath(3));
        run.Press(g, ParentsCorner.EntrySurePath);
        Assert.Equal(ChildProfile.Suggestions[3], Book.All[^1].Name);

        // Back in the lobby the profile card is there; the child who was playing still plays.
        run.Press(g, ParentsCorner.ClosePath);
        // Adding children in the corner does not change who plays.
        Assert.Equal(1, Book.Current.Id);
        Assert.True(run.Game.Find(Lobby.ProfileCardPath).ActiveSelf);

        // The youngest starts with pinyin on and the easiest puzzle.
        Book.Switch(added.Id);
        // These settings are read for the current child, so the switch has to come first.
        Assert.True(PinyinSetting.Enabled);
        // The fallback of -1 tells a stored level 0 from a level that was never stored.
        Assert.Equal(0, run.Game.Store.GetInt(StoredKeys.PuzzleLevel, -1));
    }

    [Fact]
    public void TheSelectorShowsEachChildsOwnRecordAndSettingsAndClosingGivesTheLobbyBack()
    {
        // The first child answers three poems; the second none.
        for (var i = 0; i < 3; i++)
        {
            // The answers go to the child now playing, who is the only one so far.
            ProgressBook.Judged("PoetryRepair", "poem" + i, right: true);
        }

        var corner = run.EnterCorner();
        var g = corner.GameObject;
        AddChild(corner, "妹妹", 1, 1);
        run.Press(g, ParentsCorner.ProgressTabPath);
        // The corner still shows the playing child's three answers, although another child was
        // added since.
        Assert.Equal(3, corner.Shown.Sum(d => d.AnsweredIn(null)));

        run.Press(g, ParentsCorner.ChildPickPath);
        Assert.True(g.FindRequired(ParentsCorner.ChildMenuPath).ActiveSelf);
        Assert.Equal("妹妹", TextAt(g, ParentsCorner.MenuItemPath(1) + "/Text"));
        run.Press(g, ParentsCorner.MenuItemPath(1));
        Assert.Equal("妹妹", corner.Viewed!.Name);
        Assert.Equal("妹妹的记录", TextAt(g, ParentsCorner.ChildPickPath + "/Text"));
        Assert.Equal(0, corner.Shown.Sum(d => d.AnsweredIn(null)));

        // The daily limit set now is the second child's only.
        run.Press(g, ParentsCorner.SettingsTabPath);
        // Chip c1 corresponds to PlayLimit.Choices[1].
        run.Press(g, ParentsCorner.LimitChipsPath + "/c1");
        Assert.Equal(PlayLimit.Choices[1], PlayLimit.Minutes);
        run.Press(g, ParentsCorner.ChildPickPath);
        run.Press(g, ParentsCorner.MenuItemPath(0));
        // Back on the first child the limit reads 0, so the choice made for the second did not
        // reach it.
        Assert.Equal(0, PlayLimit.Minutes);

        // Looking at the second child again, then leaving: the first child plays on, with its own limit.
        run.Press(g, ParentsCorner.ChildPickPath);
        // Closing while the second child is shown is the case in which its limit could stay in
        // force for the first.
        run.Press(g, ParentsCorner.MenuItemPath(1));
        run.Press(g, ParentsCorner.ClosePath);
        Assert.Equal(1, Book.Current.Id);
        Assert.Equal(0, PlayLimit.Minutes);
        // Switching to the second child shows that its limit was kept and not dropped when the
        // corner closed.
        Book.Switch(Book.All[1].Id);
        Assert.Equal(PlayLimit.Choices[1], PlayLimit.Minutes);
    }

    [Fact]
    public void RenamingAndRemovingAChildAskFirstAndRemoveExactlyItsData()
    {
        var corner = run.EnterCorner();
        var g = corner.GameObject;
        AddChild(corner, "哥哥", 0, 2);
        AddChild(corner, "妹妹", 1, 0);
        // Kept by reference because the indexes shift after a removal; the ids go on identifying
        // the folders.
        var (brother, sister) = (Book.All[1], Book.All[2]);

        run.Press(g, ParentsCorner.RowPath(2) + "/renameBtn");
        Assert.Equal("改名字", TextAt(g, ParentsCorner.EntryTitlePath));
        // Renaming reuses the dialog for adding, with the choice of heads hidden.
        Assert.False(g.FindRequired("entry/card/heads").ActiveSelf);
        run.Press(g, ParentsCorner.EntryNamePath);
        // The field opens with the present name, so taking one character off 妹妹 and typing 宝 gives
        // 妹宝.
        run.Game.Host.Key(Key.Backspace);
        run.Game.Host.Type("宝");
        run.Press(g, ParentsCorner.EntrySurePath);
        Assert.Equal("妹宝", Book.Find(sister.Id)!.Name);

        // Removing asks, names the child, and keeping it changes nothing.
        run.Press(g, ParentsCorner.RowPath(1) + "/removeBtn");
        Assert.True(g.FindRequired(ParentsCorner.RemoveConfirmPath).ActiveSelf);
        Assert.Contains("哥哥", TextAt(g, ParentsCorner.RemoveTextPath));
        // Escape answers the question with no: the list and the child's folder stay.
        run.Game.Host.Key(Key.Escape);
        Assert.Equal(3, Book.All.Count);
        Assert.True(Directory.Exists(Book.FolderOf(brother.Id)));

        run.Press(g, ParentsCorner.RowPath(1) + "/removeBtn");
        run.Press(g, ParentsCorner.RemoveSurePath);
        // Only the brother is gone from the list, and the checks after this look for the same
        // result on disk.
        Assert.Equal([1, sister.Id], Book.All.Select(p => p.Id));
        Assert.False(Directory.Exists(Book.FolderOf(brother.Id)));
        Assert.True(File.Exists(Path.Combine(Book.FolderOf(sister.Id), ProfileBook.StoreFile)));
        Assert.True(File.Exists(Path.Combine(Book.FolderOf(1), ProfileBook.StoreFile)));
        // The sister moves up from row 2 to row 1, and the row left over is made inactive.
        Assert.Equal("妹宝", TextAt(g, ParentsCorner.RowPath(1) + "/name"));
        Assert.False(g.FindRequired(ParentsCorner.RowPath(2)).ActiveSelf);

        // The last child cannot be removed: with one left, no remove button.
        run.Press(g, ParentsCorner.RowPath(1) + "/removeBtn");
        run.Press(g, ParentsCorner.RemoveSurePath);
        Assert.False(g.FindRequired(ParentsCorner.RowPath(0) + "/removeBtn").ActiveSelf);
        // The playing child's stored value is still readable after both removals.
        Assert.Equal(99, run.Game.Store.GetInt(StoredKeys.TiLi));
    }
}
