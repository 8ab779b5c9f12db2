/*
 * Cuts pictures into tiles and regions with PicturePuzzle and compares the pixels that come out.
 * The tile test loads real pictures through ResourceStore and checks CutTiles byte for byte. The
 * region tests feed ScaleTextureCutOut small pictures built in memory, where a colour value
 * reveals the source position or the blend weight. Regions are given from the bottom left, while
 * pixel rows are stored from the top, so expected rows have to be flipped.
 */
using Playroom.Games.Puzzle;
using Engine.Rendering;
using Engine.Resources;

namespace Playroom.Tests.Games.Puzzle;

public sealed class TileCuttingTests : OwnProcessTest
{
    public static TheoryData<string> Pictures => new()
    {
        PicturePuzzle.DefaultPicture,
        PictureItem.PicturePrefix + "1",
        PictureItem.PicturePrefix + "8",
    };

    private static Texture2D Load(string path)
    {
        // The root is shared static state and must be set before LoadTexture resolves the path.
        ResourceStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        return ResourceStore.LoadTexture(path) ?? throw new InvalidOperationException("missing picture " + path);
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EveryTileIsTheExactSquareOfItsHomeWithTheTopStripOnRowZero(string path)
    {
        var picture = Load(path);
        // Four tiles span the width, so s is the side of one tile; the same s is used for the
        // rows, which therefore need a height of at least 4s.
        var s = picture.Width / 4;
        var tiles = PicturePuzzle.CutTiles(picture);
        Assert.Equal(16, tiles.Length);
        for (var i = 0; i < 16; i++)
        {
            var tile = tiles[i].Texture;
            Assert.Equal((s, s), (tile.Width, tile.Height));
            Assert.Equal((0f, 0f, (float)s, (float)s), (tiles[i].X, tiles[i].Y, tiles[i].Width, tiles[i].Height));
            var left = s * (i % 4);
            var top = s * (i / 4);
            for (var row = 0; row < s; row++)
            {
                // Pixels holds four bytes per pixel, row after row from the top. Tile 5, for
                // example, has left = s and top = s, so its first row starts at byte (s * Width +
                // s) * 4.
                var expected = picture.Pixels.AsSpan((((top + row) * picture.Width) + left) * 4, s * 4);
                var actual = tile.Pixels.AsSpan(row * s * 4, s * 4);
                Assert.True(expected.SequenceEqual(actual), $"tile {i} row {row} differs from the picture");
            }
        }
    }

    // A 4 × 3 picture whose pixel (x, y from the top) has red 10x + y, so every copied pixel tells where it came from.
    private static Texture2D Numbered(int w = 4, int h = 3)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((y * w) + x) * 4;
                t.Pixels[i] = (byte)((10 * x) + y);
                t.Pixels[i + 1] = 7;
                t.Pixels[i + 2] = 9;
                t.Pixels[i + 3] = 255;
            }
        }

        return t;
    }

    /// <summary>
    /// Indexed row first, so an expected array literal reads like the picture, top row on top.
    /// </summary>
    private static int[,] Reds(Texture2D t)
    {
        var r = new int[t.Height, t.Width];
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                r[y, x] = t.GetPixel(x, y).R;
            }
        }

        return r;
    }

    [Fact]
    public void TheRegionStartsFromTheBottomLeftCorner()
    {
        // Start 1 from the left and 1 from the bottom, 2 × 2: source rows 0 and 1 from the top, columns 1 and 2.
        var cut = PicturePuzzle.ScaleTextureCutOut(Numbered(), 1, 1, 2, 2);
        Assert.Equal(new[,] { { 10, 20 }, { 11, 21 } }, Reds(cut));
    }

    [Theory]
    [InlineData(3, 0, 5, 5, 1, 3)]
    [InlineData(0, 2, 9, 9, 4, 1)]
    [InlineData(1, 0, 2.5f, 1, 3, 1)]
    public void TheSizeIsClippedToThePicture(float x, float y, float w, float h, int width, int height)
    {
        var cut = PicturePuzzle.ScaleTextureCutOut(Numbered(), x, y, w, h);
        Assert.Equal((width, height), (cut.Width, cut.Height));
        // The top row of the cut is 3 - y - height in the source. For start (1, 0) and size 2.5 ×
        // 1, the width becomes 3 and the corner is column 1 of row 2, red 12.
        Assert.Equal((int)(10 * x) + (3 - (int)y - height), cut.GetPixel(0, 0).R);
    }

    [Fact]
    public void ARegionOutsideThePictureIsOneClearPixel()
    {
        var cut = PicturePuzzle.ScaleTextureCutOut(Numbered(), 4, 0, 2, 2);
        Assert.Equal((1, 1), (cut.Width, cut.Height));
        Assert.Equal(0, cut.GetPixel(0, 0).A);
    }

    [Theory]
    [InlineData(0.5f, 0, 100, 0, 0)]
    [InlineData(0, 0.5f, 0, 100, 0)]
    [InlineData(0.25f, 0.5f, 50, 100, 25)]
    [InlineData(0.5f, 0.5f, 100, 100, 50)]
    public void FractionalStartsBlendTheFourNeighbours(float x, float y, int red, int green, int blue)
    {
        // 2 × 2 picture: red 200 in the right column, green 200 in the top row, blue 200 only top right, so each
        // channel shows one weight of the blend: red 200u, green 200v, blue 200uv.
        var t = new Texture2D(2, 2);
        // The top row comes first. With u = 0.25 and v = 0.5 the blend gives red 50, green 100 and
        // blue 200 * 0.125 = 25.
        t.SetPixels(
        [
            0, 200, 0, 255, 200, 200, 200, 255,
            0, 0, 0, 255, 200, 0, 0, 255,
        ]);
        var cut = PicturePuzzle.ScaleTextureCutOut(t, x, y, 1, 1);
        Assert.Equal((1, 1), (cut.Width, cut.Height));
        var c = cut.GetPixel(0, 0);
        Assert.Equal((red, green, blue, 255), (c.R, c.G, c.B, c.A));
    }
}
