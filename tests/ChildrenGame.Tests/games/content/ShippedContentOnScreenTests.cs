/*
 * Plays the shipped idiom and encyclopaedia files from the first entry to the last in a running
 * app. Each test gives the same text to the content server and to its own parser, so entry i of
 * the parsed list is what the screen should show at step i. Misfit measures the laid-out text, and
 * AssertNone reports the collected problems together. A text that does not fit lets the loop go
 * on, but a screen out of step with the list ends it, as later comparisons would mean nothing.
 */
using Playroom.Games.Content;
using Playroom.Games.Idiom;
using Playroom.Platform.Json;
using Playroom.Shell.Registries;
using Engine.Scene;
using Engine.UI;
using ReaderScreen = Playroom.Games.Encyclopaedia.Encyclopaedia;

namespace Playroom.Tests.Games.Content;

/// <summary>
/// The shipped idioms and encyclopaedia entries played through their screens from the content server: every idiom
/// takes its hidden character, and every text fits its panel without shrinking past the panel's smallest size (the
/// encyclopaedia's body beside its picture).
/// </summary>
public sealed class ShippedContentOnScreenTests : OwnProcessTest
{
    private static string Shipped(string name) => File.ReadAllText(Path.Combine(GameFixture.RepoContent, name + ".txt"));

    /// <summary>Where a text does not fit its rectangle at a size of at least <paramref name="smallest"/>, why.</summary>
    private static string? Misfit(GameObject screen, string path, float smallest)
    {
        var text = screen.FindRequired(path).GetRequiredComponent<Text>();
        var box = text.Rect.World.ScaledSize;
        var (lines, size, lineHeight) = text.Layout(box.X, box.Y);
        // The small allowance keeps float rounding from failing a text laid out at exactly the
        // smallest size.
        if (size < smallest - 0.01f)
        {
            return $"{path} shrinks to {size} (below {smallest})";
        }

        // Half a unit of overflow is accepted: three lines of 40 fit a box 119.6 high, since 120
        // is not above 120.1, but not one 119 high.
        return lines.Count * lineHeight > box.Y + 0.5f ? $"{path} needs {lines.Count} lines of {lineHeight} in {box.Y}" : null;
    }

    private static void AssertNone(List<string> failures) =>
        Assert.True(failures.Count == 0, failures.Count + " problems:\n" + string.Join("\n", failures));

    [Fact]
    public async Task EveryShippedIdiomTakesItsHiddenCharacterAndItsExplanationFits()
    {
        var text = Shipped("IdiomFill");
        var idioms = JsonMapper.ToList<IdiomInfo>(JsonValue.Parse(text));
        await using var f = await GameFixture.StartAsync(new Dictionary<string, string> { ["IdiomFill.txt"] = text });
        var screen = f.Open(2);
        var game = (IdiomFill)ChildrenGameApp.Instance.idiomFill!;
        Assert.True(f.StepUntil(() => game.idiomInfos.Count > 0));
        // The game may drop idioms it cannot use, and the message names those with their index.
        // The set holds each idiom once, so a repeated idiom in the file also makes the counts
        // differ.
        var shown = game.idiomInfos.Select(x => x.idiom).ToHashSet();
        Assert.True(
            shown.Count == idioms.Count,
            "the game leaves out " + string.Join(", ", idioms.Select((x, i) => (x, i)).Where(p => !shown.Contains(p.x.idiom)).Select(p => $"IdiomFill.txt [{p.i}] {p.x.idiom} (index {p.x.index})")));

        var explain = screen.FindRequired("bg/bg/explainTxt/explain").GetRequiredComponent<Text>();
        var failures = new List<string>();
        for (var i = 0; i < idioms.Count; i++)
        {
            var idiom = idioms[i];
            var where = $"IdiomFill.txt [{i}] {idiom.idiom} \"{idiom.explain}\"";
            // One frame lets the label take the current idiom before it is read and measured.
            f.Game.Host.Step();
            if (explain.Value != idiom.explain)
            {
                failures.Add(where + ": the screen shows \"" + explain.Value + "\"");
                break;
            }

            if (Misfit(screen, "bg/bg/explainTxt/explain", explain.MinFontSize) is { } misfit)
            {
                failures.Add(where + ": " + misfit);
            }

            // The index counts from 1 and in whole characters: 一心一意 with index 2 gives
            // ElementAt(1), which is 心.
            var hidden = idiom.idiom.EnumerateRunes().ElementAt(idiom.index - 1).ToString();
            var input = screen.FindRequired("bg/bg/idiom/" + idiom.index + "/InputField");
            f.Press(input);
            f.Game.Host.Type(hidden);
            f.Click(screen, "bg/bg/sureBtn");
            f.FinishCelebration();
            // The saved position shows whether the answer was accepted. It moves to the next idiom
            // and wraps after the last: with three idioms the values are 1, 2, 0. The default of
            // -1 can never match, so a missing key counts as a failure.
            if (f.Game.Store.GetInt(IdiomFill.IndexKey, -1) != (i + 1) % idioms.Count)
            {
                failures.Add(where + ": typing " + hidden + " into slot " + idiom.index + " was not taken");
                break;
            }
        }

        AssertNone(failures);
    }

    [Fact]
    public async Task EveryShippedEncyclopaediaEntryFitsItsPanelAtAReadableSize()
    {
        var text = Shipped("Encyclopaedia");
        var entries = JsonMapper.ToList<WikiInfo>(JsonValue.Parse(text));
        // The pictures are served as well, because the body takes its narrower layout only next to
        // a picture.
        await using var f = await GameFixture.StartAsync(new Dictionary<string, string> { ["Encyclopaedia.txt"] = text }, GameFixture.RepoPictures());
        var screen = f.Open(4);
        var reader = ChildrenGameApp.Instance.encyclopaedia!;
        Assert.True(f.StepUntil(() => reader.wikiInfos.Count > 0));
        // An entry dropped by the loader would shift the ones after it, so the counts are compared
        // before the walk begins.
        Assert.Equal(entries.Count, reader.wikiInfos.Count);

        var title = screen.FindRequired("bg/title").GetRequiredComponent<Text>();
        var failures = new List<string>();
        for (var i = 0; i < entries.Count; i++)
        {
            var where = $"Encyclopaedia.txt [{i}] \"{entries[i].Problem}\"";
            f.Game.Host.Step();
            if (GameFixture.TextOf(screen, "bg/title") != entries[i].Problem)
            {
                failures.Add(where + ": the screen shows \"" + GameFixture.TextOf(screen, "bg/title") + "\"");
                break;
            }

            if (Misfit(screen, "bg/title", title.MinFontSize) is { } titleMisfit)
            {
                failures.Add(where + ": " + titleMisfit);
            }

            // Beside its picture, the narrower of the body's two layouts.
            if (!reader.BodyBesidePicture)
            {
                failures.Add(where + ": the body is not laid out beside a picture");
            }

            // The body is held to ReadableBodySize, whereas the title above is held to its own
            // label's minimum.
            if (Misfit(screen, "bg/info", ReaderScreen.ReadableBodySize) is { } bodyMisfit)
            {
                failures.Add(where + ": " + bodyMisfit);
            }

            // Moves on only after the checks, so the next pass starts with the following entry on
            // screen.
            f.Click(screen, "bg/nextBtn");
        }

        AssertNone(failures);
    }
}
