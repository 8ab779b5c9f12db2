/*
 * Checks when the upload cache creates, reuses and gives back a backend's handles. NewUploads
 * supplies a create callback that counts upward and a release callback that fills a list, so equal
 * handles mean reuse and the list shows what was given back. TryGet uploads on demand and replaces
 * a stale handle at once, while handles of released or collected pictures wait for Sweep.
 */
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>A backend's uploads follow their pictures: released or collected pictures give theirs back, changed ones replace theirs.</summary>
public class TextureUploadTests
{
    private readonly List<int> released = [];
    private int next;

    /// <summary>
    /// Handles run 1, 2, 3 and so on within a test, because xUnit creates the class anew for each
    /// one.
    /// </summary>
    private TextureUploads<int> NewUploads() => new(_ => ++next, released.Add);

    [Fact]
    public void AReleasedPictureGivesBackItsUploadAtTheNextSweepAndDrawsNoMore()
    {
        var uploads = NewUploads();
        var keep = new Texture2D(4, 4);
        var gone = new Texture2D(4, 4);
        Assert.True(uploads.TryGet(keep, out var a));
        Assert.True(uploads.TryGet(gone, out var b));
        Assert.True(uploads.TryGet(keep, out var again));
        Assert.Equal(a, again);
        Assert.Equal(2, uploads.Count);

        gone.Release();
        Assert.False(uploads.TryGet(gone, out _));
        Assert.Throws<InvalidOperationException>(() => gone.Pixels);
        uploads.Sweep();
        Assert.Equal([b], released);
        Assert.Equal(1, uploads.Count);
        // A second sweep must not release the same handle again.
        uploads.Sweep();
        Assert.Single(released);
    }

    [Fact]
    public void APictureIsCurrentOnlyWhileItsUploadMatchesItsPixels()
    {
        var uploads = NewUploads();
        var t = new Texture2D(2, 2);
        Assert.False(uploads.IsCurrent(t));
        Assert.True(uploads.TryGet(t, out _));
        Assert.True(uploads.IsCurrent(t));

        t.MarkChanged();
        Assert.False(uploads.IsCurrent(t));
        Assert.True(uploads.TryGet(t, out _));
        Assert.True(uploads.IsCurrent(t));

        t.Release();
        Assert.False(uploads.IsCurrent(t));
    }

    [Fact]
    public void AChangedPictureReplacesItsUploadRatherThanAddingOne()
    {
        var uploads = NewUploads();
        var t = new Texture2D(2, 2);
        uploads.TryGet(t, out var first);
        t.SetPixels(new byte[16]);
        uploads.TryGet(t, out var second);
        Assert.NotEqual(first, second);
        Assert.Equal([first], released);
        Assert.Equal(1, uploads.Count);
    }

    [Fact]
    public void ACollectedPictureGivesBackItsUpload()
    {
        var uploads = NewUploads();
        UploadAndForget(uploads, 50);
        Assert.Equal(50, uploads.Count);
        // The first collection finds the unreachable pictures, pending finalizers then run, and
        // the second collection reclaims what they held, so the sweep finds the pictures gone.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        uploads.Sweep();
        Assert.Equal(0, uploads.Count);
        Assert.Equal(50, released.Count);
    }

    /// <summary>
    /// Without inlining, the temporary pictures live in this method's own frame and no reference
    /// lingers in the caller to keep one alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void UploadAndForget(TextureUploads<int> uploads, int n)
    {
        for (var i = 0; i < n; i++)
        {
            uploads.TryGet(new Texture2D(8, 8), out _);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APictureThatDoesNotKeepItsPixelsGivesThemUpOnceUploaded(bool keep)
    {
        var uploads = NewUploads();
        var t = new Texture2D(3, 3) { KeepPixels = keep };
        Assert.True(t.HasPixels);
        Assert.True(uploads.TryGet(t, out var h));
        // Pixels are given up on upload when KeepPixels is false, yet the same handle keeps coming
        // back; only reading the pixels fails.
        Assert.Equal(keep, t.HasPixels);
        Assert.True(uploads.TryGet(t, out var again), "the upload stays drawable without the pixels");
        Assert.Equal(h, again);
        if (!keep)
        {
            Assert.Throws<InvalidOperationException>(() => t.GetPixel(0, 0));
        }
    }
}
