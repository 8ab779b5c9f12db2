using Engine;
using Engine.Rendering;

namespace Playroom.Games.Puzzle;

/// <summary>Cutting pictures into tiles.</summary>
public sealed partial class PicturePuzzle
{
    /// <summary>
    /// Cuts a square picture into the 16 tiles of the board, tile i for home (i mod 4, i div 4). The strips are taken
    /// from the top down, so the finished board shows the picture upright, as on the Renderings button.
    /// </summary>
    public static Sprite[] CutTiles(Texture2D picture) => CutTiles(picture, markChanged: true);

    // A cut beside the frame loop leaves the scene alone: new tiles are drawn by no one yet.
    private static Sprite[] CutTiles(Texture2D picture, bool markChanged)
    {
        var tiles = new Sprite[ROW * COLUMN];
        for (var i = 0; i < tiles.Length; i++)
        {
            tiles[i] = Sprite.Whole(CutTile(picture, i, markChanged));
        }

        return tiles;
    }

    private static Texture2D CutTile(Texture2D picture, int i, bool markChanged)
    {
        // Cutting counts rows from the bottom edge; home row r holds the r-th strip from the top.
        var s = picture.Width / ROW;
        var startY = picture.Height - (s * ((i / ROW) + 1));
        return ScaleTextureCutOut(picture, s * (i % ROW), startY, s, s, markChanged);
    }

    // One set of tiles cut ahead of need, with the picture it was cut from; a newer cut replaces it, so at most one
    // set waits. It is handed out once: the screen that takes it releases those tiles when its picture changes.
    private static readonly Lock PreparedGate = new();
    private static readonly Ambient<(Texture2D Picture, Sprite[] Tiles)?> Prepared = new(static () => null);

    private static (Texture2D Picture, Sprite[] Tiles)? prepared { get => Prepared.Value; set => Prepared.Value = value; }

    static PicturePuzzle() => ProcessState.Register("PicturePuzzle prepared tiles", () =>
    {
        lock (PreparedGate)
        {
            prepared = null;
        }
    });

    /// <summary>Cuts <paramref name="picture"/> into tiles now, on any thread, for the next board that shows it.</summary>
    public static void PrepareTiles(Texture2D picture)
    {
        var tiles = CutTiles(picture, markChanged: false);
        (Texture2D Picture, Sprite[] Tiles)? replaced;
        lock (PreparedGate)
        {
            replaced = prepared;
            prepared = (picture, tiles);
        }

        // Tiles waiting are no one's yet: the set replaced goes now, not when the collector gets to it.
        ReleaseTiles(replaced);
    }

    /// <summary>Gives up the tiles waiting for <paramref name="picture"/>, if any: that picture is not going to a board.</summary>
    public static void DropPreparedTiles(Texture2D picture)
    {
        (Texture2D Picture, Sprite[] Tiles)? dropped = null;
        lock (PreparedGate)
        {
            if (prepared is { } p && p.Picture == picture)
            {
                dropped = p;
                prepared = null;
            }
        }

        ReleaseTiles(dropped);
    }

    private static void ReleaseTiles((Texture2D Picture, Sprite[] Tiles)? set)
    {
        foreach (var tile in set?.Tiles ?? [])
        {
            tile.Texture.Release();
        }
    }

    // The tiles cut ahead for this picture, or a fresh cut. The board only draws them: once on the GPU they keep no
    // memory copy, and reading one cuts it from the picture again.
    private static Sprite[] TakeTiles(Texture2D picture)
    {
        Sprite[]? tiles = null;
        lock (PreparedGate)
        {
            if (prepared is { } p && p.Picture == picture)
            {
                prepared = null;
                tiles = p.Tiles;
            }
        }

        tiles ??= CutTiles(picture);
        for (var i = 0; i < tiles.Length; i++)
        {
            var home = i;
            tiles[i].Texture.ReadAgainFrom(() => CutTile(picture, home, markChanged: false).Pixels);
        }

        return tiles;
    }

    /// <summary>
    /// Copies the region of <paramref name="source"/> that starts <paramref name="startX"/> pixels from its left and
    /// <paramref name="startY"/> pixels from its bottom edge, sampling bilinearly; the size is clipped to the picture.
    /// Whole-number starts sample exactly on pixels, so the region is copied row by row.
    /// </summary>
    public static Texture2D ScaleTextureCutOut(Texture2D source, float startX, float startY, float width, float height) =>
        ScaleTextureCutOut(source, startX, startY, width, height, markChanged: true);

    private static Texture2D ScaleTextureCutOut(Texture2D source, float startX, float startY, float width, float height, bool markChanged)
    {
        var sw = source.Width;
        var sh = source.Height;
        var w = Math.Clamp(width, 0, Math.Max(sw - startX, 0));
        var h = Math.Clamp(height, 0, Math.Max(sh - startY, 0));
        var tw = (int)Math.Ceiling(w);
        var th = (int)Math.Ceiling(h);
        if (tw == 0 || th == 0)
        {
            // Nothing of the picture lies in the region; a picture cannot be empty, so the tile is one clear pixel.
            return new Texture2D(1, 1);
        }

        Texture2D target;
        if (startX >= 0 && startY >= 0 && startX == MathF.Floor(startX) && startY == MathF.Floor(startY))
        {
            // A plain copy goes to native memory: a board's tiles are megabytes of large objects that would wait
            // for a full collection, and cutting them in a screen's opening frame could set one off.
            var pixels = PixelBuffer.Allocate((long)tw * th * 4);
            source.CopyBlock((int)startX, sh - (int)startY - th, tw, th, pixels.Span);
            target = Texture2D.FromNative(tw, th, pixels);
        }
        else
        {
            target = new Texture2D(tw, th);
            Sample(source, startX, startY, target);
        }

        if (markChanged)
        {
            target.MarkChanged();
        }

        return target;
    }

    private static void Sample(Texture2D source, float startX, float startY, Texture2D target)
    {
        var sw = source.Width;
        var sh = source.Height;
        var src = source.Pixels;
        var dst = target.Pixels;
        for (var i = 0; i < target.Height; i++)
        {
            var fy = i + startY;
            var y0 = Math.Clamp((int)MathF.Floor(fy), 0, sh - 1);
            var y1 = Math.Min(sh - 1, y0 + 1);
            var v = fy - y0;

            // Pixel rows are stored from the top; these coordinates count from the bottom.
            var row0 = (sh - 1 - y0) * sw;
            var row1 = (sh - 1 - y1) * sw;
            var outRow = (target.Height - 1 - i) * target.Width;
            for (var j = 0; j < target.Width; j++)
            {
                var fx = j + startX;
                var x0 = Math.Clamp((int)MathF.Floor(fx), 0, sw - 1);
                var x1 = Math.Min(sw - 1, x0 + 1);
                var u = fx - x0;
                var w00 = (1 - u) * (1 - v);
                var w10 = u * (1 - v);
                var w01 = (1 - u) * v;
                var w11 = u * v;
                var a = (row0 + x0) * 4;
                var b = (row0 + x1) * 4;
                var c = (row1 + x0) * 4;
                var d = (row1 + x1) * 4;
                var o = (outRow + j) * 4;
                for (var k = 0; k < 4; k++)
                {
                    var value = ((src[a + k] * w00) + (src[b + k] * w10) + (src[c + k] * w01) + (src[d + k] * w11)) / 255f;
                    dst[o + k] = (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
                }
            }
        }
    }
}
