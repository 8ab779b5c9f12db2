/*
 * Starts the game with a stroke file built from the shipped record of 人: five copies with one
 * field spoilt in each, then one intact copy. The test opens screen 7, waits until a character is
 * current, and checks that one character survived and that the log holds one warning per spoilt
 * record. It then ends the demonstration to show that the surviving record can be written.
 */
using System.Text.Json.Nodes;
using Playroom.Games.Hanzi;
using Playroom.Shell.Registries;
using Engine.Logging;

namespace Playroom.Tests.Games.Hanzi;

/// <summary>
/// A stroke file with bad records: each is left out with its warning (an outline or median that is not packed
/// points, strokes without their medians, a record of two characters, a position outside its pinyin text) and the
/// good one is written as usual.
/// </summary>
public sealed class HanziContentTests : OwnProcessTest, IAsyncLifetime
{
    private GameFixture f = null!;

    /// <summary>
    /// Inside this class the name File means this method, which is why the framework's class is
    /// spelled System.IO.File.
    /// </summary>
    private static string File()
    {
        var shipped = JsonNode.Parse(System.IO.File.ReadAllText(Path.Combine(GameFixture.RepoContent, HanziWriting.ContentName + ".txt")))!.AsArray();
        var good = shipped.First(r => (string?)r!["Char"] == "人")!;
        // Works on a deep clone, so a change does not leak into the next record; a JsonNode also
        // accepts just one parent, so the same node could not be added twice.
        JsonNode With(Action<JsonObject> change)
        {
            var copy = good.DeepClone().AsObject();
            change(copy);
            return copy;
        }

        // The position in this array is the record number in the warnings, so the order here must
        // match the list in the test. The good record comes last to show that reading goes on
        // after five failures.
        var records = new JsonArray(
            With(r => r["Strokes"]![0] = "M@@@Q!!!"),
            With(r => r["Medians"]![1] = "AB"),
            With(r => r["Medians"] = new JsonArray("AAAAAB")),
            With(r => r["Char"] = "人们"),
            With(r => r["At"] = 99),
            good.DeepClone());
        return records.ToJsonString();
    }

    public async Task InitializeAsync() => f = await GameFixture.StartAsync(new Dictionary<string, string>
    {
        [HanziWriting.ContentName + ".txt"] = File(),
        ["Pinyin.txt"] = System.IO.File.ReadAllText(Path.Combine(GameFixture.RepoContent, "Pinyin.txt")),
    });

    public async Task DisposeAsync() => await f.DisposeAsync();

    [Fact]
    public void BadRecordsAreLeftOutWithTheirWarningsAndTheGoodOneIsWritten()
    {
        f.Open(7);
        var game = ChildrenGameApp.Instance.hanziWriting!;
        Assert.True(f.StepUntil(() => game.Current != null));
        Assert.Equal(["人"], game.Characters.Select(c => c.Char));
        string[] why =
        [
            "record 0 skipped: stroke 0: the outline cannot be read",
            "record 1 skipped: stroke 1: the median cannot be read",
            "record 2 skipped: field \"Strokes\" has 2 strokes for 1 median",
            "record 3 skipped: field \"Char\" has 2 characters, expected 1",
            "record 4 skipped: field \"At\" is 99",
        ];
        foreach (var w in why)
        {
            // A count of exactly one fails both for a missing warning and for a repeated one.
            Assert.Equal(1, f.Game.LogSink.Count(LogLevel.Warning, "Content: " + HanziWriting.ContentName + " " + w));
        }

        game.FinishDemonstration();
        f.Game.Host.Step();
        Assert.Equal(WritingPhase.Tracing, game.Phase);
    }
}
