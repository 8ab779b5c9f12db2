/*
 * Checks which strings ContentNames.IsValid accepts as content names, through a table of names
 * with their expected verdicts and a test of the length limit. The method is called directly,
 * without a server or files.
 */
namespace ContentServer.Tests;

public sealed class ContentNamesTests
{
    [Theory]
    [InlineData("PoetryRepair", true)]
    [InlineData("a", true)]
    [InlineData("Level.2-b_c", true)]
    [InlineData("x.", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData(".hidden", false)]
    [InlineData("a..b", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:x", false)]
    [InlineData("a b", false)]
    [InlineData("a%2fb", false)]
    [InlineData("a\0b", false)]
    [InlineData("诗", false)]
    [InlineData("ＡＢ", false)]
    public void Accepts_only_plain_ascii_names(string? name, bool valid)
    {
        Assert.Equal(valid, ContentNames.IsValid(name));
    }

    [Fact]
    public void Limits_the_length()
    {
        // Both sides of the boundary: exactly MaxLength letters pass and one more fails, so the
        // limit is inclusive.
        Assert.True(ContentNames.IsValid(new string('a', ContentNames.MaxLength)));
        Assert.False(ContentNames.IsValid(new string('a', ContentNames.MaxLength + 1)));
    }
}
