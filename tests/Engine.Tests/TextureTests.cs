/*
 * Tests PNG encoding and decoding, and the decoder's size limits. The refusal tests patch the
 * width and height in the header of a tiny valid PNG, so an oversized picture can be announced
 * without building one.
 */
using Engine.Rendering;

namespace Engine.Tests;

public class TextureTests
{
    [Fact]
    public void PngRoundTripKeepsEveryPixel()
    {
        var t = new Texture2D(37, 23);
        new Random(3).NextBytes(t.Pixels);
        var back = Texture2D.Decode(t.EncodeToPng());
        Assert.Equal(37, back.Width);
        Assert.Equal(23, back.Height);
        Assert.Equal(t.Pixels, back.Pixels);
    }

    [Fact]
    public void AHugePictureIsRefusedFromItsHeader()
    {
        // A PNG header announcing 20000 x 20000 pixels; the decoder must refuse before allocating them.
        var png = new Texture2D(1, 1).EncodeToPng();
        var bytes = png.ToArray();
        // After the 8-byte signature and the chunk's 4-byte length and 4-byte type, the width
        // starts at byte 16 and the height at byte 20.
        WriteBigEndian(bytes, 16, 20000);
        WriteBigEndian(bytes, 20, 20000);
        Assert.Throws<InvalidDataException>(() => Texture2D.Decode(bytes));
        Assert.ThrowsAny<Exception>(() => Texture2D.Decode("not a picture"u8));
    }

    [Theory]
    [InlineData(8192, 8192, 0)]
    [InlineData(4096, 2048, 0)]
    [InlineData(64, 64, 64 * 63)]
    public void APictureOfTooManyPixelsIsRefusedFromItsHeaderWhateverItsSides(int width, int height, int maxPixels)
    {
        // Sides within the limit; only the pixel count is over it.
        var bytes = new Texture2D(1, 1).EncodeToPng();
        WriteBigEndian(bytes, 16, width);
        WriteBigEndian(bytes, 20, height);
        // A maxPixels of 0 selects the call that uses the decoder's own limit; 64 * 63 is 4032,
        // below the 4096 pixels announced.
        var e = Assert.Throws<InvalidDataException>(() => maxPixels > 0 ? Texture2D.Decode(bytes, maxPixels) : Texture2D.Decode(bytes));
        Assert.Contains("too large", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void APictureAtThePixelLimitDecodes()
    {
        var t = new Texture2D(64, 64);
        // The limit is inclusive: 4096 pixels pass a limit of 4096.
        var back = Texture2D.Decode(t.EncodeToPng(), 64 * 64);
        Assert.Equal((64, 64), (back.Width, back.Height));
    }

    private static void WriteBigEndian(byte[] b, int at, int v)
    {
        // Most significant byte first, as PNG requires: 20000 is 0x4E20 and becomes 00 00 4E 20.
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
