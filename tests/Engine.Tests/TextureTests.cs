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
        WriteBigEndian(bytes, 16, 20000);
        WriteBigEndian(bytes, 20, 20000);
        Assert.Throws<InvalidDataException>(() => Texture2D.Decode(bytes));
        Assert.ThrowsAny<Exception>(() => Texture2D.Decode("not a picture"u8));
    }

    private static void WriteBigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
