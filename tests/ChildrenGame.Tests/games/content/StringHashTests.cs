/*
 * Pins StringHash.Compute and StringHash.FileName to literal results, so any change to the hash,
 * and with it to the file names, fails here.
 */
using Playroom.Games.Content;

namespace Playroom.Tests.Games.Content;

public sealed class StringHashTests : OwnProcessTest
{
    /// <summary>
    /// The rows take in empty text, odd and even lengths, negative results and 😀, which is two
    /// UTF-16 units.
    /// </summary>
    [Theory]
    [InlineData("abc", 1099313834)]
    [InlineData("", 371857150)]
    [InlineData("a", 372029373)]
    [InlineData("ab", 1093630535)]
    [InlineData("PoetryRepair.txt", -753539596)]
    [InlineData("GuessRiddle.txt", -41100953)]
    [InlineData("古诗", 436039483)]
    [InlineData("😀", 1126268081)]
    [InlineData("http://127.0.0.1:5000/ChildrenGame/Image/cat.png", 524623274)]
    [InlineData("https://cdn.example.org/ChildrenGame/Image/cat.png", -1790372524)]
    public void HashesUtf16UnitsAlternatelyWithWrapAround(string text, int expected)
    {
        Assert.Equal(expected, StringHash.Compute(text));
    }

    /// <summary>
    /// Compares two computed hashes, so no literal is needed: "a\0bc" must hash as "a" does.
    /// </summary>
    [Theory]
    [InlineData("a\0bc", "a")]
    [InlineData("\0abc", "")]
    [InlineData("ab\0", "ab")]
    public void AZeroUnitEndsTheText(string text, string hashedAs)
    {
        Assert.Equal(StringHash.Compute(hashedAs), StringHash.Compute(text));
    }

    [Theory]
    [InlineData("abc", "1099313834")]
    [InlineData("PoetryRepair.txt", "-753539596")]
    public void FileNameIsTheDecimalHashWithItsSign(string text, string name)
    {
        Assert.Equal(name, StringHash.FileName(text));
    }
}
