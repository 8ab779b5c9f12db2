/*
 * Runs three games on a content file that carries one text of two million characters, and checks
 * that the label shows it cut with an ellipsis inside its box. The fixture starts with the swapped
 * JSON, the screen is stepped until the label holds the whole text, and only then is the layout
 * measured.
 */
using Playroom.Tests.Games;
using Playroom.Tests.Visual;
using Engine.UI;

namespace Playroom.Tests.Play;

/// <summary>A content text of two million characters shows cut inside its box, with an ellipsis, not over the screen.</summary>
public sealed class LongContentTests : OwnProcessTest
{
    /// <summary>
    /// Ten characters repeated 200,000 times give the 2,000,000 that the test checks first.
    /// </summary>
    private static readonly string Huge = string.Concat(Enumerable.Repeat("小朋友请仔细想一想。", 200_000));

    [Theory]
    [InlineData(2, "IdiomFill.txt", "bg/bg/explainTxt/explain", "[{\"idiom\":\"守株待兔\",\"index\":1,\"explain\":\"HUGE\"}]")]
    [InlineData(4, "Encyclopaedia.txt", "bg/info", "[{\"Problem\":\"为什么\",\"Answer\":\"HUGE\"}]")]
    [InlineData(5, "PoetryRepair.txt", "bg/explain", "[{\"Problem\":\"HUGE\",\"Answer1\":\"一\",\"Answer2\":\"二\",\"Answer3\":\"三\",\"Answer4\":\"四\",\"Index\":1}]")]
    public async Task AHugeTextIsCutWithAnEllipsisInsideItsBox(int game, string file, string labelPath, string json)
    {
        Assert.Equal(2_000_000, Huge.Length);
        await using var f = await GameFixture.StartAsync(new Dictionary<string, string> { [file] = json.Replace("HUGE", Huge, StringComparison.Ordinal) });
        var screen = f.Open(game);
        var label = screen.FindRequired(labelPath).GetRequiredComponent<Text>();
        Assert.True(f.StepUntil(() => label.Value.Length == Huge.Length), "the long text never reached the label");
        f.Game.Host.Step(2);

        var size = label.Rect.World.Size;
        var (lines, _, _) = label.Layout(size.X, size.Y);
        Assert.EndsWith(Text.Ellipsis, lines[^1], StringComparison.Ordinal);
        // The one extra above MaxLaidOutLength leaves room for the ellipsis, which is part of the
        // last line.
        Assert.InRange(lines.Sum(l => l.Length), 1, Text.MaxLaidOutLength + 1);
        Assert.Empty(TextFit.Overflows(screen, "game " + game + " with a two-million-character text"));
    }
}
