/*
 * Checks the table of stored keys from two sides: one test logs in on a first start and opens each
 * catalogue game against an in-memory store, then looks up the keys it wrote, and the other checks
 * the table itself for repeated keys and for a stamina default that agrees with a new GameData.
 */
using Playroom.Platform;
using Playroom.Shell;
using Engine.Storage;

namespace Playroom.Tests.Shell;

public sealed class StoredKeysTests : OwnProcessTest
{
    [Fact]
    public void AFirstStartAndEveryGameWriteOnlyKeysOfTheTable()
    {
        var store = new MemoryKeyValueStore();
        using var game = new GameHarness(store).Start();
        game.Click(Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);
        game.PassGate();
        game.Host.Step();
        game.Click("bg/YinSiPanel/panel/AgreePanel/btn_agree");
        game.Host.Click("TapLoginLayer/loginDialog/card/authoriseBtn");
        Assert.True(game.Host.StepUntil(() => ((AntiAddictionStandIn)TapSdk.AntiAddiction).Reported.Count > 0, 600, 10));
        game.Host.Advance(TimeSpan.FromSeconds(3));
        foreach (var g in Playroom.Shell.GameCatalogue.All)
        {
            game.Lobby.GameBtn(g.Index);
            game.Host.Advance(TimeSpan.FromSeconds(1));
        }

        // Keeps the next check from passing on an empty store, since Assert.All accepts an empty
        // collection.
        Assert.Contains(StoredKeys.IsLogin, store.Keys);
        Assert.All(store.Keys, k => Assert.True(StoredKeys.IsKnown(k), "a key outside the stored-keys table: " + k));
    }

    [Fact]
    public void TheTableNamesEachKeyOnceWithTheStaminaDefaultAsTheGameStarts()
    {
        Assert.Equal(StoredKeys.All.Count, StoredKeys.All.Select(k => k.Key).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(StoredKeys.TiLiDefault.ToString(System.Globalization.CultureInfo.InvariantCulture), StoredKeys.All.Single(k => k.Key == "TiLi").Default);
        Assert.Equal(StoredKeys.TiLiDefault, new Playroom.Shell.Registries.GameData().Tili);
    }
}
