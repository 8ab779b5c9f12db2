/*
 * Runs the whole game through GameHarness and checks who is playing after presses and keys. Family
 * writes the children to the data folder first, then Start launches the game on that same folder
 * and family store, in that order. The tests work the picker and compare Profiles.Current with
 * what the lobby's labels show. Each child's stamina is 10 plus its number, so a label of "12"
 * tells that the lobby shows child 2.
 */
using Playroom.Shell;
using Playroom.Shell.Profiles;
using Playroom.Shell.Registries;
using Engine.Input;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;
using Lobby = Playroom.Shell.Lobby.ChildrenGame;

namespace Playroom.Tests.Shell.Profiles;

/// <summary>"谁在玩？" at start and from the lobby's profile card, by mouse and by keyboard.</summary>
[Collection("Global")]
public sealed class ProfilePickerTests : OwnProcessTest, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("profiles-picker-").FullName;
    private readonly MemoryKeyValueStore family = new();
    /// <summary>
    /// Stays null if a test fails before Start, which is why Dispose allows for it.
    /// </summary>
    private GameHarness? game;

    public void Dispose()
    {
        // The game goes first because it holds the stores open; after that the pools can be
        // emptied and the folder deleted.
        game?.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A family that has logged in and agreed to the policy before, with children named and given stamina 11, 12, 13 … in order.</summary>
    private void Family(params string[] names)
    {
        GameHarness.ResetProcessState();
        // This number comes back in the lobby as the guest name "游客345678" when there is only one
        // child.
        family.SetInt(StoredKeys.IsLogin, 345678);
        GameHarness.SeedConsent(family);
        using var book = ProfileBook.Open(folder, family);
        // A new book already holds child 1, so the first name is given by renaming and only the
        // others are added.
        book.Rename(1, names[0]);
        for (var i = 1; i < names.Length; i++)
        {
            book.Add(names[i], i % 4, AgeBand.Middle);
        }

        foreach (var p in book.All)
        {
            book.Switch(p.Id);
            // Store follows the child playing, so the switch must come before this write.
            book.Store.SetInt(StoredKeys.TiLi, 10 + p.Id);
        }

        // Leaves the first child as the one playing, so a later change to another child is the
        // work of the picker. The book is closed on return, before the game opens the folder
        // itself.
        book.Switch(1);
    }

    private GameHarness Start()
    {
        // The splash time is set to zero, and the three seconds that follow let the game reach the
        // lobby before a test looks at it.
        game = new GameHarness(family, dataFolder: folder, settings: new() { ["AdSplashSeconds"] = "0" }).Start();
        game.Host.Advance(TimeSpan.FromSeconds(3));
        return game;
    }

    private ProfilePicker? Picker => game!.Lobby.profilePicker;

    private string Label(string path) => game!.Find(path).GetRequiredComponent<Text>().Value;

    [Fact]
    public void WithOneChildNothingChangesNoPickerNoCard()
    {
        Family("宝贝");
        var g = Start();
        Assert.Null(Picker);
        Assert.False(g.Find(Lobby.ProfileCardPath).ActiveSelf);
        // A single child is shown as the numbered guest and not by the name "宝贝"; names appear in
        // the lobby only once there are several children.
        Assert.Equal("游客345678", Label(Lobby.UserNamePath));
        Assert.Equal("11", Label(Lobby.TiliTextPath));
    }

    [Fact]
    public void AtStartThePickerShowsEachChildAndAPressPutsTheLobbyOnThatChild()
    {
        Family("哥哥", "妹妹", "弟弟");
        var g = Start();
        Assert.True(Picker is { IsOpen: true });
        Assert.Equal(ProfilePicker.Title, Picker!.GameObject.FindRequired(ProfilePicker.TitlePath).GetRequiredComponent<Text>().Value);
        Assert.Equal(g.Profiles.All.Select(p => p.Id), Picker.Shown);
        Assert.Equal(["哥哥", "妹妹", "弟弟"], Enumerable.Range(0, 3).Select(k => Picker.GameObject.FindRequired(ProfilePicker.KidPath(k) + "/name").GetRequiredComponent<Text>().Value));
        // At the start there is no close button: a child has to be picked before play begins.
        Assert.False(Picker.GameObject.FindRequired(ProfilePicker.ClosePath).ActiveSelf);

        // Nothing behind the picker takes a press meanwhile: a game button beside the children's is covered.
        g.Click("bg/Games/game1");
        Assert.True(Picker.IsOpen);
        // Still null, so the press did not open the puzzle screen behind the picker.
        Assert.Null(ChildrenGameApp.Instance.picturePuzzle);

        // Buttons count from 0 and children from 1, so button 1 is child 2, with avatar 1 and
        // stamina 12.
        g.Host.Click(Picker.GameObject.FindRequired(ProfilePicker.KidPath(1)));
        Assert.False(Picker.IsOpen);
        Assert.Equal("妹妹", g.Profiles.Current.Name);
        Assert.Equal("12", Label(Lobby.TiliTextPath));
        Assert.Equal("妹妹", Label(Lobby.UserNamePath));
        Assert.True(g.Find(Lobby.ProfileCardPath).ActiveSelf);
        Assert.True(g.Find(Lobby.HeadPrefix + g.Profiles.Current.Avatar).ActiveSelf);
    }

    [Fact]
    public void TheKeyboardReachesEveryChildAndEnterPicks()
    {
        Family("哥哥", "妹妹");
        var g = Start();
        var input = g.Host.Loop.Input;
        // Clears the focus so that the walk starts from no button at all.
        input.SetFocused(null);
        var ringed = new List<string>();
        // Tabs until a name comes round again, with six presses as the limit so that a broken ring
        // cannot hang the test.
        for (var i = 0; i < 6 && Picker!.IsOpen; i++)
        {
            g.Host.Key(Key.Tab);
            var name = input.Focused?.GameObject.Name ?? "(none)";
            if (ringed.Contains(name))
            {
                break;
            }

            ringed.Add(name);
        }

        // Only the two children may be in the ring; a lobby button, or "(none)" for a lost focus,
        // would add a third name. Sorting leaves the starting button open.
        Assert.Equal(["kid0", "kid1"], ringed.Order());

        // Ring the second child and press Enter.
        while (input.Focused?.GameObject.Name != "kid1")
        {
            g.Host.Key(Key.Tab);
        }

        g.Host.Key(Key.Enter);
        Assert.False(Picker!.IsOpen);
        Assert.Equal("妹妹", g.Profiles.Current.Name);
        Assert.Equal("12", Label(Lobby.TiliTextPath));
    }

    [Fact]
    public void TheProfileCardOpensThePickerAgainAndEscapeKeepsTheChildPlaying()
    {
        Family("哥哥", "妹妹");
        var g = Start();
        g.Host.Click(Picker!.GameObject.FindRequired(ProfilePicker.KidPath(0)));
        Assert.Equal("哥哥", g.Profiles.Current.Name);

        g.Click(Lobby.ProfileCardPath);
        Assert.True(Picker.IsOpen);
        // Unlike at the start, somebody is already playing, so the picker may be closed without a
        // choice.
        Assert.True(Picker.GameObject.FindRequired(ProfilePicker.ClosePath).ActiveSelf);
        g.Host.Key(Key.Escape);
        Assert.False(Picker.IsOpen);
        Assert.Equal("哥哥", g.Profiles.Current.Name);

        // One press on the card and one on the other child: the lobby is the other child's.
        g.Click(Lobby.ProfileCardPath);
        g.Host.Click(Picker.GameObject.FindRequired(ProfilePicker.KidPath(1)));
        Assert.Equal("妹妹", g.Profiles.Current.Name);
        Assert.Equal("12", Label(Lobby.TiliTextPath));
    }

    [Fact]
    public void SwitchingClosesTheGameScreensSoEachChildMeetsItsOwnPlace()
    {
        Family("哥哥", "妹妹");
        var g = Start();
        g.Host.Click(Picker!.GameObject.FindRequired(ProfilePicker.KidPath(0)));
        g.Click("bg/Games/game4");
        // Keeps the first child's screen so that it can be checked after the switch, when the
        // property may hold another one.
        var screen = ChildrenGameApp.Instance.encyclopaedia;
        Assert.NotNull(screen);
        // Opening a game costs one point: 11 becomes 10.
        Assert.Equal(10, g.Store.GetInt(StoredKeys.TiLi));

        // Switches on the book itself, without the picker, so the lobby has to follow the book's
        // own change.
        g.Profiles.Switch(g.Profiles.All[1].Id);
        Assert.False(screen.IsAlive);
        Assert.Equal("12", Label(Lobby.TiliTextPath));
        g.Click("bg/Games/game4");
        Assert.True(ChildrenGameApp.Instance.encyclopaedia is { IsAlive: true, GameObject.ActiveInHierarchy: true });
        // The second child pays from its own 12, and on switching back the first child still has
        // its 10.
        Assert.Equal(11, g.Store.GetInt(StoredKeys.TiLi));
        g.Profiles.Switch(1);
        Assert.Equal("10", Label(Lobby.TiliTextPath));
    }
}
