using Engine.Raylib;

namespace Playroom.Tests.Visual;

/// <summary>
/// Layout reads advances from the font's tables without drawing; they must be the advances the rasteriser gives the
/// drawn glyphs, for every character the program can show, or text would be laid out wider or narrower than drawn.
/// </summary>
public sealed class GlyphAdvanceTests : OwnProcessTest
{
    [Fact]
    public void TableAdvancesEqualTheRasterisersForEveryShownCharacter()
    {
        var font = FontLocator.Find(null);
        Assert.True(font != null, "no CJK font installed (fonts-lxgw-wenkai)");
        var source = new GlyphSource(font);
        var cps = ShownCharacters.All().Keys.ToList();
        var drawn = source.Rasterize(cps).ToDictionary(g => g.Codepoint);
        var wrong = new List<string>();
        foreach (var cp in cps)
        {
            var table = source.Advance(cp);
            if (table == null || !drawn.TryGetValue(cp, out var g))
            {
                wrong.Add($"{ShownCharacters.Describe(cp)}: no glyph ({(table == null ? "tables" : "rasteriser")})");
            }
            else if (table.Value != g.Advance)
            {
                wrong.Add($"{ShownCharacters.Describe(cp)}: {table} from the tables, {g.Advance} drawn");
            }
        }

        Assert.True(wrong.Count == 0, $"{wrong.Count} of {cps.Count} advances differ:\n" + string.Join('\n', wrong.Take(30)));
    }

    [Theory]
    [InlineData(0x10FFFD)]
    [InlineData(0xE000)]
    public void ACodePointNoFontHasHasNoAdvance(int cp)
    {
        var source = new GlyphSource(FontLocator.Find(null));
        Assert.Null(source.Advance(cp));
        Assert.Empty(source.Rasterize([cp], 20));
    }
}
