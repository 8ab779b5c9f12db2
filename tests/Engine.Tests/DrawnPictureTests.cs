/*
 * Tests when a texture's pixels are dropped after upload and how they come back. The constructor
 * writes a small PNG to a temporary folder and points PackagedResources at it; the tests load it,
 * upload it through TextureUploads and then read pixels. Uploads are faked with counted integer
 * handles, so an equal handle shows that the picture was not uploaded again.
 */
using Engine.Rendering;
using Engine.Resources;

namespace Engine.Tests;

/// <summary>
/// A packaged picture that screens only draw gives up its pixels once uploaded and decodes its file again when read;
/// a changed one keeps its pixels, and a file gone meanwhile leaves it drawable but unreadable, with no crash.
/// </summary>
public sealed class DrawnPictureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder, and deleting the
    /// file in one can't disturb another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("drawn-picture-").FullName;
    private readonly PackagedResources resources = new();
    private readonly List<int> released = [];
    private int next;

    public DrawnPictureTests()
    {
        var t = new Texture2D(4, 3);
        Paint(t, 1, 2, new Color(10, 20, 30, 255));
        File.WriteAllBytes(Path.Combine(folder, "pic.png"), t.EncodeToPng());
        resources.Root = folder;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static void Paint(Texture2D t, int x, int y, Color c)
    {
        // Four bytes per pixel, row by row: (1, 2) in a 4-wide picture starts at (2 * 4 + 1) * 4 =
        // 36.
        var i = ((y * t.Width) + x) * 4;
        (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]) = (c.R, c.G, c.B, c.A);
        // The bytes were written straight into the array, so the texture has to be told that they
        // changed.
        t.MarkChanged();
    }

    /// <summary>
    /// The first upload gets handle 1, the next 2; handles given up are collected in released.
    /// </summary>
    private TextureUploads<int> NewUploads() => new(_ => ++next, released.Add);

    [Theory]
    [InlineData("read again")]
    [InlineData("changed first")]
    [InlineData("file removed")]
    public void AfterUploadThePixelsGoAndComeBackFromTheFile(string road)
    {
        var t = resources.LoadDrawnTexture("pic")!;
        // Asking for the same picture the ordinary way returns the shared instance and must not
        // stop its pixels from being dropped later.
        Assert.Same(t, resources.LoadTexture("pic"));
        if (road == "changed first")
        {
            // Must come before the upload, while the pixels are still in memory.
            Paint(t, 0, 0, new Color(1, 2, 3, 255));
        }

        var uploads = NewUploads();
        Assert.True(uploads.TryGet(t, out var h));
        switch (road)
        {
            case "read again":
                // This colour can come only from decoding the file again, as the upload dropped
                // the pixels. Reading must not cause a new upload either, hence the handle check.
                Assert.Equal(new Color(10, 20, 30, 255), t.GetPixel(1, 2));
                Assert.True(uploads.TryGet(t, out var again));
                Assert.Equal(h, again);
                break;
            case "changed first":
                // The change exists only in memory, so the pixels stay.
                Assert.Equal(new Color(1, 2, 3, 255), t.GetPixel(0, 0));
                break;
            default:
                // Deleted only after the upload, so the handle exists but the pixels have no
                // source left.
                File.Delete(Path.Combine(folder, "pic.png"));
                Assert.False(t.HasPixels);
                Assert.Throws<InvalidOperationException>(() => t.GetPixel(0, 0));
                Assert.True(uploads.TryGet(t, out var still), "the upload stays drawable");
                Assert.Equal(h, still);
                break;
        }
    }

    [Fact]
    public void APictureLoadedOnlyToBeReadKeepsItsPixels()
    {
        // Loaded without LoadDrawnTexture, so KeepPixels stays true and the upload leaves the
        // pixels alone.
        var t = resources.LoadTexture("pic")!;
        Assert.True(NewUploads().TryGet(t, out _));
        Assert.True(t.KeepPixels);
        Assert.Equal(new Color(10, 20, 30, 255), t.GetPixel(1, 2));
    }
}
