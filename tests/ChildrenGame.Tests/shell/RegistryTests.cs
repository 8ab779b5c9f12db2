/*
 * Pins down small rules of the shell's shared state and helpers: when the lobby entry is null, how
 * ids, names and long strings are shortened, and how the countdown and the elapsed-time property
 * behave. The string theories only call static helpers, while the other tests start the harness
 * and work on the shared instances.
 */
using Playroom.Shell.Registries;

namespace Playroom.Tests.Shell;

public sealed class RegistryTests : OwnProcessTest, IDisposable
{
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void EntriesAreEmptyBeforeTheLobbyExistsAndVanishWithTheirScreen()
    {
        Assert.Null(ChildrenGameApp.Instance.childrenGame);
        game.Start();
        var lobby = ChildrenGameApp.Instance.childrenGame;
        Assert.NotNull(lobby);
        // The entry has to read null straight after this call, with no frame stepped in between.
        lobby.GameObject.Destroy();
        Assert.Null(ChildrenGameApp.Instance.childrenGame);
    }

    /// <summary>
    /// An id shorter than three characters is hidden completely. From three on, the first and last
    /// stay with four stars between them whatever the length, so "abc" and "123456" both come out
    /// six long.
    /// </summary>
    [Theory]
    [InlineData(null, "******")]
    [InlineData("", "******")]
    [InlineData("ab", "******")]
    [InlineData("abc", "a****c")]
    [InlineData("123456", "1****6")]
    public void HideIdKeepsOnlyTheEnds(string? id, string expected) => Assert.Equal(expected, GameData.HideId(id));

    [Theory]
    [InlineData(null, "******")]
    [InlineData("", "******")]
    [InlineData("小明", "小******")]
    public void HideNameKeepsTheFirstCharacter(string? name, string expected) => Assert.Equal(expected, GameData.HideName(name));

    /// <summary>
    /// The limit counts bytes: "游客游客" with a limit of 6 keeps two characters of three bytes each.
    /// Without isAdd a string that is too long comes back whole, and a space becomes a star even
    /// within the limit.
    /// </summary>
    [Theory]
    [InlineData("a b", 10, true, "a*b")]
    [InlineData("abcd", 2, true, "ab...")]
    [InlineData("abcd", 2, false, "abcd")]
    [InlineData("游客游客", 6, true, "游客...")]
    public void GetInLenghtStringShortensByBytes(string input, int len, bool isAdd, string expected) =>
        Assert.Equal(expected, MyTools.GetInLenghtString(input, len, isAdd));

    [Theory]
    [InlineData("abcXYZ019", false)]
    [InlineData("小明123", false)]
    [InlineData("", false)]
    [InlineData("a_b", true)]
    [InlineData("你好！", true)]
    [InlineData("a b", true)]
    public void SpecialSymbolsAreAnythingButIdeographsLettersAndDigits(string text, bool expected) =>
        Assert.Equal(expected, MyTools.GetStrHaveSpecialSymbol(text));

    [Fact]
    public void RestartingTheMainCountdownLeavesOnePendingTick()
    {
        game.Start();
        var data = GameData.Instance;
        var seen = new List<int>();
        data.UpdateMainCode = () => seen.Add(data.MainCodeTime);
        data.StartMainCodeTime();
        // The extra 0.05 seconds makes sure the third tick has fallen, taking the count from 120
        // to 117.
        game.Host.Advance(TimeSpan.FromSeconds(3.05));
        var firstId = data.MainCountId;
        data.StartMainCodeTime();
        Assert.Equal(120, data.MainCodeTime);
        game.Host.Advance(TimeSpan.FromSeconds(2.05));
        Assert.Equal(118, data.MainCodeTime);
        Assert.NotEqual(firstId, data.MainCountId);
        // Each start reports 120 at once and each tick one less. A tick left over from the first
        // start would add extra entries after the second 120.
        Assert.Equal([120, 119, 118, 117, 120, 119, 118], seen);
        data.StopMainTime();
        game.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(0, data.MainCodeTime);
    }

    [Fact]
    public void LastTimeMeasuresFromThePreviousRead()
    {
        game.Start();
        // Reading sets the mark from which the next read measures, so this value is thrown away.
        _ = GameData.Instance.lastTime;
        game.Host.Clock.Advance(TimeSpan.FromMilliseconds(1500));
        Assert.Equal(1500, GameData.Instance.lastTime);
        Assert.Equal(0, GameData.Instance.lastTime);
    }
}
