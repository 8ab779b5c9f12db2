/*
 * Compares the native picture decoder with Texture2D.Decode over the packaged PNG files, then
 * checks that loading copes with whatever a decoder does. The comparison runs in parallel and
 * gathers the names of differing files, so one run reports them all. The loading test writes a
 * small PNG to a temporary folder and reads it back through PackagedResources with a decoder that
 * returns null, throws or really decodes; the pixels must be the same in each case.
 */
using Engine.Raylib;
using Engine.Rendering;
using Engine.Resources;

namespace Playroom.Tests.Visual;

/// <summary>
/// The native decoder the window's resources use gives every packaged picture exactly the managed decoder's pixels,
/// and a decoder that refuses or fails leaves the managed one to load the picture.
/// </summary>
public sealed class NativePicturesTests : OwnProcessTest
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");

    [Fact]
    public void EveryPackagedPictureDecodesNativelyToTheManagedDecodersPixels()
    {
        var files = Directory.GetFiles(Resources, "*.png", SearchOption.AllDirectories);
        // Without a minimum, an empty folder would pass, as there would be nothing to differ.
        Assert.True(files.Length > 40, $"only {files.Length} pictures found under {Resources}");
        var wrong = new List<string>();
        Parallel.ForEach(files, file =>
        {
            var bytes = File.ReadAllBytes(file);
            var native = NativePictures.Decode(bytes);
            var managed = Texture2D.Decode(bytes);
            // A null result counts as a difference, and the sizes are compared too because a 2 x 3
            // and a 3 x 2 picture can hold identical pixel data.
            if (native == null || native.Width != managed.Width || native.Height != managed.Height || !native.Pixels.AsSpan().SequenceEqual(managed.Pixels))
            {
                // List does not support concurrent adds, and the loop body runs on several
                // threads.
                lock (wrong)
                {
                    wrong.Add(Path.GetRelativePath(Resources, file));
                }
            }
        });

        Assert.True(wrong.Count == 0, "decoded differently: " + string.Join(", ", wrong));
    }

    [Fact]
    public void ANonPictureIsLeftToTheCaller() => Assert.Null(NativePictures.Decode("GIF89a not taken"u8.ToArray()));

    [Theory]
    [InlineData("none")]
    [InlineData("throws")]
    [InlineData("native")]
    public void APictureLoadsWhateverTheNativeDecoderDoes(string decoder)
    {
        var folder = Directory.CreateTempSubdirectory("native-pictures-").FullName;
        try
        {
            var t = new Texture2D(3, 2);
            t.Pixels.AsSpan().Fill(200);
            File.WriteAllBytes(Path.Combine(folder, "p.png"), t.EncodeToPng());
            var resources = new PackagedResources
            {
                Root = folder,
                NativeDecoder = decoder switch
                {
                    "none" => _ => null,
                    "throws" => _ => throw new InvalidDataException("broken"),
                    _ => NativePictures.Decode,
                },
            };
            var loaded = resources.LoadTexture("p");
            Assert.NotNull(loaded);
            Assert.Equal(t.Pixels, loaded.Pixels);
            Assert.Equal("p", loaded.Name);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
