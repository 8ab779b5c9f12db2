/*
 * Runs the image loader against a local server and checks three outcomes: the textures handed to
 * the callback, the files in the ImageCache folder and the lines in the log. A test puts content
 * on the server, asks for a picture with SetAsyncImage, then steps the game until a result or an
 * error line appears. Settle follows where the test must also show that nothing more arrives. The
 * request count tells a download from a picture served locally. PngHeader, Chunk and Crc32 build
 * PNG files by hand, so a header can announce sizes that no real picture is needed for.
 */
using System.Buffers.Binary;
using System.Text;
using Playroom.Games.Content;
using Engine.Logging;
using Engine.Rendering;

namespace Playroom.Tests.Games.Content;

public sealed class ChildrenLoadImageTests : OwnProcessTest, IAsyncLifetime
{
    private LoaderFixture f = null!;
    /// <summary>
    /// The callback adds each delivered texture here in order of arrival, so Count serves both as
    /// the condition to wait on and as proof of how often the callback ran.
    /// </summary>
    private readonly List<Texture2D> results = [];

    public async Task InitializeAsync() => f = await LoaderFixture.StartAsync();

    public async Task DisposeAsync() => await f.DisposeAsync();

    private MemoryLogSink LogLines => f.Game.LogSink;

    private string ImageCache => Path.Combine(f.DataFolder, "ImageCache");

    /// <summary>
    /// The hash covers the full address, not just the picture's name. It must be built exactly as
    /// the loader builds its address, or the checks that no file exists would pass without proving
    /// anything.
    /// </summary>
    private string CacheFile(string name) => Path.Combine(ImageCache, StringHash.FileName(f.Server.BaseAddress + "ChildrenGame/Image/" + name + ".png"));

    /// <summary>
    /// Red and blue follow the byte offset, so pixels differ and a mixed-up order would show: in a
    /// 3 by 2 picture the last pixel starts at offset 20 and gets red 140, blue 20.
    /// </summary>
    private static Texture2D Picture(int width, int height)
    {
        var t = new Texture2D(width, height);
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)(i * 7);
            px[i + 1] = 200;
            px[i + 2] = (byte)i;
            px[i + 3] = 255;
        }

        t.SetPixels(px);
        return t;
    }

    [Fact]
    public void ADownloadIsStoredUnderTheHashOfItsAddressAndServedLocallyTheSecondTime()
    {
        var original = Picture(3, 2);
        f.WriteContent("Image/cat.png", original.EncodeToPng());
        Assert.False(Directory.Exists(ImageCache));

        f.Images.SetAsyncImage("cat", results.Add);
        Assert.True(f.StepUntil(() => results.Count > 0));
        f.Settle();
        var first = Assert.Single(results);
        Assert.Equal((3, 2), (first.Width, first.Height));
        Assert.Equal(original.Pixels, first.Pixels);
        Assert.Equal(1, f.Requests);
        Assert.True(File.Exists(CacheFile("cat")));
        Assert.Equal(original.Pixels, Texture2D.FromFile(CacheFile("cat")).Pixels);
        Assert.Single(Directory.GetFiles(ImageCache));

        f.Images.SetAsyncImage("cat", results.Add);
        Assert.True(f.StepUntil(() => results.Count > 1));
        Assert.Equal(original.Pixels, results[1].Pixels);
        // Still one request after two deliveries, so the second picture did not come from the
        // server.
        Assert.Equal(1, f.Requests);
        Assert.DoesNotContain(LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("notapicture")]
    [InlineData("huge")]
    [InlineData("bomb")]
    public void ABodyThatCannotBeDecodedIsLoggedAndNotStored(string name)
    {
        f.WriteContent("Image/notapicture.png", "hello, not a picture");
        // Only 45 bytes long (signature 8, IHDR 25, IEND 12), yet it announces 1.6 billion bytes
        // of RGBA pixels.
        f.WriteContent("Image/huge.png", PngHeader(20000, 20000));

        // A real picture within the side limit whose few hundred kilobytes inflate to 256 MiB of pixels.
        f.WriteContent("Image/bomb.png", PngHeader(8192, 8192, withPixels: true));

        f.Images.SetAsyncImage(name, results.Add);
        // A refused picture never reaches the callback, so the error line is the only sign to wait
        // for.
        Assert.True(f.StepUntil(() => LogLines.Contains(LogLevel.Error, "下载图片出错： ")));
        f.Settle();
        Assert.Empty(results);
        Assert.False(File.Exists(CacheFile(name)));
        Assert.Equal(1, LogLines.Count(LogLevel.Error, "下载图片出错： "));
    }

    [Fact]
    public void AMissingPictureIsOneErrorLineAndNothingStored()
    {
        f.Images.SetAsyncImage("absent", results.Add);
        Assert.True(f.StepUntil(() => LogLines.Contains(LogLevel.Error, "HTTP/1.1 404 Not Found")));
        f.Settle();
        Assert.Empty(results);
        Assert.False(Directory.Exists(ImageCache));
    }

    [Fact]
    public void ADamagedCacheFileIsLoggedOnceRemovedAndThePictureFetchedAgain()
    {
        var original = Picture(2, 2);
        f.WriteContent("Image/cat.png", original.EncodeToPng());
        Directory.CreateDirectory(ImageCache);
        // Forty bytes cover the signature (8), the IHDR chunk (25) and 7 bytes of the next chunk:
        // the start looks like a PNG, but the pixels are missing.
        File.WriteAllBytes(CacheFile("cat"), original.EncodeToPng()[..40]); // a copy cut short

        f.Images.SetAsyncImage("cat", results.Add);
        Assert.True(f.StepUntil(() => results.Count > 0));
        f.Settle();
        Assert.Equal(original.Pixels, Assert.Single(results).Pixels);
        Assert.Equal(1, LogLines.Count(LogLevel.Error, "LoadLocalImage出错： "));
        Assert.Single(LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(1, f.Requests);

        // The fresh copy serves the next request.
        Assert.Equal(original.Pixels, Texture2D.FromFile(CacheFile("cat")).Pixels);
        f.Images.SetAsyncImage("cat", results.Add);
        Assert.True(f.StepUntil(() => results.Count > 1));
        Assert.Equal(1, f.Requests);
    }

    [Fact]
    public void PictureCacheNamesFollowTheWholeAddress()
    {
        f.WriteContent("Image/cat.png", Picture(2, 2).EncodeToPng());
        f.Images.SetAsyncImage("cat", results.Add);
        Assert.True(f.StepUntil(() => results.Count > 0));

        // The same server under another name of the host: a new address, so a new download and a second file.
        f.Images.imgUrl = f.Server.BaseAddress.ToString().Replace("127.0.0.1", "localhost", StringComparison.Ordinal) + "ChildrenGame/Image/";
        f.Images.SetAsyncImage("cat", results.Add);
        Assert.True(f.StepUntil(() => results.Count > 1));
        Assert.Equal(2, f.Requests);
        Assert.Equal(2, Directory.GetFiles(ImageCache).Length);
    }

    /// <summary>A PNG signature and header chunk announcing the given size, with no pixel data unless asked (then all clear).</summary>
    private static byte[] PngHeader(int width, int height, bool withPixels = false)
    {
        // Bytes 0 to 3 hold the width and 4 to 7 the height; the last three stay 0 for standard
        // compression, standard filtering and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(ms, "IHDR", ihdr);
        if (withPixels)
        {
            using var packed = new MemoryStream();
            // The inner using must end before ToArray is called, because closing the zlib stream
            // writes its last block and checksum.
            using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
            {
                // Each row: filter type 0, then its RGBA bytes.
                var row = new byte[1 + (width * 4)];
                // The same zeroed row is written each time, so 8192 rows of 32769 bytes pass
                // through while only one row is held uncompressed.
                for (var y = 0; y < height; y++)
                {
                    z.Write(row);
                }
            }

            Chunk(ms, "IDAT", packed.ToArray());
        }

        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: a big-endian length, the four-letter type, the data and a CRC. The
    /// length counts the data alone, while the CRC covers type and data but not the length.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crcInput = head[4..].Concat(data).ToArray();
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(crcInput));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit from the lowest bit, starting at all ones and
    /// inverted at the end. For the type IEND with no data it gives 0xAE426082.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
