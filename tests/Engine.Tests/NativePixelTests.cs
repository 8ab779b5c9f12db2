/*
 * Follows one picture's native buffer from decoding to release along five roads, one per theory
 * case. The constructor writes a 5 by 4 PNG of repeatable random bytes to a temporary folder and
 * installs a decoder that records the buffers it hands out. The test then loads the picture,
 * uploads, reads, copies or releases it, and compares the buffer's IsClosed with the texture's
 * NativePixels. The test runner builds a new instance per case, so folder and list start fresh.
 */
using Engine.Rendering;
using Engine.Resources;

namespace Engine.Tests;

/// <summary>
/// Pictures a native decoder hands over in native memory: read as an array they move onto the managed heap once;
/// a drawn-only picture's buffer is freed at its upload (and the file decoded again if it is read later); a kept one
/// holds its buffer, which blocks are copied from without moving it; releasing frees it.
/// </summary>
public sealed class NativePixelTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("native-pixels-").FullName;
    private readonly PackagedResources resources = new();
    /// <summary>
    /// Lets the test see whether a buffer was closed and, by the count, how often the file was
    /// decoded. Closing is left to the textures.
    /// </summary>
    private readonly List<PixelBuffer> handedOut = [];
    private readonly Texture2D original = new(5, 4);

    public NativePixelTests()
    {
        new Random(7).NextBytes(original.Pixels);
        original.MarkChanged();
        File.WriteAllBytes(Path.Combine(folder, "pic.png"), original.EncodeToPng());
        resources.Root = folder;
        resources.NativeDecoder = bytes =>
        {
            var decoded = Texture2D.Decode(bytes);
            var buffer = PixelBuffer.Allocate(decoded.Pixels.Length);
            decoded.Pixels.CopyTo(buffer.Span);
            handedOut.Add(buffer);
            return Texture2D.FromNative(decoded.Width, decoded.Height, buffer);
        };
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("read as an array")]
    [InlineData("drawn only, uploaded")]
    [InlineData("drawn only, uploaded, read later")]
    [InlineData("kept, uploaded, block copied")]
    [InlineData("released")]
    public void NativePixelsLiveAsLongAsTheirPictureNeedsThem(string road)
    {
        var drawnOnly = road.StartsWith("drawn only", StringComparison.Ordinal);
        var t = (drawnOnly ? resources.LoadDrawnTexture("pic") : resources.LoadTexture("pic"))!;
        var buffer = Assert.Single(handedOut);
        Assert.Same(buffer, t.NativePixels);
        var uploaded = new List<byte[]>();
        // The pixels are copied during the upload because a drawn-only picture's buffer is closed
        // after it. The running count serves as the int handle.
        var uploads = new TextureUploads<int>(x => { uploaded.Add(x.NativePixels!.Span.ToArray()); return uploaded.Count; }, _ => { });

        switch (road)
        {
            case "read as an array":
                Assert.Equal(original.Pixels, t.Pixels);
                Assert.Null(t.NativePixels);
                Assert.True(buffer.IsClosed);
                // This second read has to come from the managed array, as the native buffer is
                // already closed.
                Assert.Equal(original.Pixels, t.Pixels);
                break;
            case "drawn only, uploaded":
                Assert.True(uploads.TryGet(t, out _));
                Assert.Equal(original.Pixels, uploaded.Single());
                Assert.True(buffer.IsClosed);
                Assert.Null(t.NativePixels);
                break;
            case "drawn only, uploaded, read later":
                Assert.True(uploads.TryGet(t, out _));
                Assert.Equal(original.GetPixel(3, 2), t.GetPixel(3, 2));
                // One buffer came from loading, the other from decoding the file again for
                // GetPixel after the upload had freed the first.
                Assert.Equal(2, handedOut.Count);
                break;
            case "kept, uploaded, block copied":
                Assert.True(uploads.TryGet(t, out _));
                Assert.False(buffer.IsClosed);
                var block = new byte[2 * 3 * 4];
                t.CopyBlock(1, 1, 2, 3, block);
                for (var row = 0; row < 3; row++)
                {
                    // A source row is 5 pixels of 4 bytes. The block starts at x 1, y 1, so its
                    // rows begin at bytes 24, 44 and 64 and take 8 bytes each.
                    Assert.Equal(original.Pixels.AsSpan((((1 + row) * 5) + 1) * 4, 8).ToArray(), block.AsSpan(row * 8, 8).ToArray());
                }

                Assert.Same(buffer, t.NativePixels);
                // Here x 4 plus width 2 reaches 6, past the picture's width of 5.
                Assert.Throws<ArgumentOutOfRangeException>(() => t.CopyBlock(4, 0, 2, 1, block));
                break;
            case "released":
                t.Release();
                Assert.True(buffer.IsClosed);
                Assert.False(t.HasPixels);
                Assert.False(uploads.TryGet(t, out _));
                break;
        }
    }
}
