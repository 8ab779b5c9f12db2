using Playroom.Util;

namespace Playroom.Tests.Util;

public class ChatHelperTests : OwnProcessTest
{
    [Theory]
    [InlineData("a😀b", "ab")]
    [InlineData("😀🀄", "")]
    [InlineData("x\U0002A6A5y", "xy")] // a CJK ideograph outside the BMP goes too
    [InlineData("中文☺★✂", "中文☺★✂")] // emoji of the BMP stay
    [InlineData("", "")]
    public void Characters_above_the_bmp_are_removed_whole(string text, string expected)
    {
        ChatHelper.ChatEmojiShield(text, out var cleaned);
        Assert.Equal(expected, cleaned);
        Assert.Equal(expected, ChatHelper.WithoutSurrogates(text));
    }

    // Built at run time: attribute texts cannot carry a lone surrogate.
    [Fact]
    public void Lone_surrogates_are_removed()
    {
        var text = "lone" + '\uD83D' + "x" + '\uDE00' + "tail";
        ChatHelper.ChatEmojiShield(text, out var cleaned);
        Assert.Equal("lonextail", cleaned);
        Assert.Equal("lonextail", ChatHelper.WithoutSurrogates(text));
    }

    [Fact]
    public void No_text_gives_the_empty_text()
    {
        ChatHelper.ChatEmojiShield(null!, out var cleaned);
        Assert.Equal(string.Empty, cleaned);
    }
}
