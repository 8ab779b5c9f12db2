using System.Numerics;
using Engine.Rendering;
using Engine.Vector;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Engine.Rendering.Color;
using ETexture = Engine.Rendering.Texture2D;

namespace Engine.Raylib;

/// <summary>Draws design-space calls into the window: scaled to fit and letterboxed, text at the window's real pixel size.</summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibFonts fonts;
    private readonly TextureUploads<GpuTexture> textures;
    private readonly Stack<RectF> clips = new();

    private float uploadScale = 1;

    /// <summary>Pixels of new pictures this frame may still upload; pictures beyond it are drawn by the next frames.</summary>
    public UploadBudget Uploads { get; } = new();

    public RaylibRenderer(RaylibFonts fonts)
    {
        this.fonts = fonts;
        textures = new TextureUploads<GpuTexture>(Load, g => RL.UnloadTexture(g.Texture));
    }

    /// <summary>The pictures on the GPU; those released or collected are given back at the start of a frame.</summary>
    public TextureUploads<GpuTexture> Textures => textures;

    public float Scale { get; set; } = 1;

    public Vector2 Offset { get; set; }

    private Rectangle ToScreen(RectF r) => new(Offset.X + (r.X * Scale), Offset.Y + (r.Y * Scale), r.Width * Scale, r.Height * Scale);

    private static Raylib_cs.Color C(EColor c) => new(c.R, c.G, c.B, c.A);

    public void FillRect(RectF r, EColor color, float radius, ImageShape shape, EColor gradientBottom)
    {
        var s = ToScreen(r);
        if (shape == ImageShape.Ellipse)
        {
            RL.DrawEllipse((int)(s.X + (s.Width / 2)), (int)(s.Y + (s.Height / 2)), s.Width / 2, s.Height / 2, C(color));
            return;
        }

        if (gradientBottom.A > 0 && radius <= 0)
        {
            RL.DrawRectangleGradientV((int)s.X, (int)s.Y, (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height), C(color), C(gradientBottom));
            return;
        }

        if (radius > 0)
        {
            var roundness = Math.Clamp(2 * radius * Scale / Math.Max(1, Math.Min(s.Width, s.Height)), 0, 1);
            RL.DrawRectangleRounded(s, roundness, 12, C(color));
        }
        else
        {
            RL.DrawRectangleRec(s, C(color));
        }
    }

    public void StrokeRect(RectF r, EColor color, float width, float radius, ImageShape shape)
    {
        var s = ToScreen(r);
        var w = Math.Max(1, width * Scale);
        if (shape == ImageShape.Ellipse)
        {
            RL.DrawRing(new Vector2(s.X + (s.Width / 2), s.Y + (s.Height / 2)), (s.Width / 2) - w, s.Width / 2, 0, 360, 64, C(color));
            return;
        }

        var roundness = radius > 0 ? Math.Clamp(2 * radius * Scale / Math.Max(1, Math.Min(s.Width, s.Height)), 0, 1) : 0;
        RL.DrawRectangleRoundedLinesEx(s, roundness, 12, w, C(color));
    }

    public void DrawSprite(Sprite sprite, RectF r, EColor tint, float rotationDegrees)
    {
        var s = ToScreen(r);
        if (Upload(sprite.Texture, s.Width / Math.Max(1, sprite.Width)) is not { } tex)
        {
            return;
        }

        // A picture uploaded from a smaller level of its chain: the sprite's rectangle in that level's pixels.
        var fx = (float)tex.Width / Math.Max(1, sprite.Texture.Width);
        var fy = (float)tex.Height / Math.Max(1, sprite.Texture.Height);
        var src = new Rectangle(sprite.X * fx, sprite.Y * fy, sprite.Width * fx, sprite.Height * fy);
        if (rotationDegrees != 0)
        {
            var origin = new Vector2(s.Width / 2, s.Height / 2);
            RL.DrawTexturePro(tex, src, new Rectangle(s.X + origin.X, s.Y + origin.Y, s.Width, s.Height), origin, -rotationDegrees, C(tint));
        }
        else
        {
            RL.DrawTexturePro(tex, src, s, Vector2.Zero, 0, C(tint));
        }
    }

    public void DrawTextLine(string line, Vector2 topLeft, float fontSize, EColor color) =>
        fonts.DrawLine(line, Offset + (topLeft * Scale), fontSize * Scale, C(color));

    // Half the width of a shape's antialiased rim, in window pixels: coverage falls from full to none across one pixel
    // centred on the outline.
    private const float RimHalfPixels = 0.5f;

    // Vertices one begin/end block may add before the batch is checked for room again.
    private const int VerticesPerBlock = 3 * 512;

    /// <summary>
    /// Triangles straight into raylib's batch (no texture: the batch's default white one) with the rim as a strip of
    /// quads whose alpha falls to 0 outwards; each triangle is wound for the batch's back-face culling as it is sent.
    /// </summary>
    public void FillShape(ShapeMesh mesh, Vector2 origin, float scale, EColor color)
    {
        var k = scale * Scale;
        var o = Offset + (origin * Scale);
        var tris = mesh.Triangles;
        var inner = C(color);
        var outer = C(color with { A = 0 });
        var sent = 0;

        // Pieces wholly outside the frame's clip are not sent: a frame that redraws a few pixels of a large shape
        // (a line growing under the pointer) costs only what it touches.
        var (cx0, cy0, cx1, cy1) = clips.Count > 0 ? PixelBounds(clips.Peek()) : BaseClip is { } bc ? PixelBounds(bc) : (int.MinValue, int.MinValue, int.MaxValue, int.MaxValue);
        bool Outside(Vector2 p, Vector2 q, Vector2 r) =>
            MathF.Max(p.X, MathF.Max(q.X, r.X)) < cx0 - 1 || MathF.Min(p.X, MathF.Min(q.X, r.X)) > cx1 + 1
            || MathF.Max(p.Y, MathF.Max(q.Y, r.Y)) < cy0 - 1 || MathF.Min(p.Y, MathF.Min(q.Y, r.Y)) > cy1 + 1;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            var (p0, p1, p2) = (o + (tris[i] * k), o + (tris[i + 1] * k), o + (tris[i + 2] * k));
            if (Outside(p0, p1, p2))
            {
                continue;
            }

            Room(ref sent, 3);
            Triangle(p0, inner, p1, inner, p2, inner);
        }

        var h = RimHalfPixels;
        foreach (var e in mesh.Rim)
        {
            var a = o + (e.A * k);
            var b = o + (e.B * k);
            if (Outside(a, b, a))
            {
                continue;
            }

            var ai = a - (e.NormalA * h);
            var bi = b - (e.NormalB * h);
            var ao = a + (e.NormalA * h);
            var bo = b + (e.NormalB * h);
            Room(ref sent, 6);
            Triangle(ai, inner, bi, inner, bo, outer);
            Triangle(ai, inner, bo, outer, ao, outer);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The batch flushes itself when full only between blocks: a long mesh is sent in blocks that each fit.
    private static void Room(ref int sent, int more)
    {
        if (sent + more <= VerticesPerBlock)
        {
            sent += more;
            return;
        }

        Rlgl.End();
        Rlgl.CheckRenderBatchLimit(VerticesPerBlock);
        Rlgl.Begin(DrawMode.Triangles);
        sent = more;
    }

    private static void Triangle(Vector2 a, Raylib_cs.Color ca, Vector2 b, Raylib_cs.Color cb, Vector2 c, Raylib_cs.Color cc)
    {
        // Counter-clockwise on screen (y down) is a negative cross product.
        if ((((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X))) > 0)
        {
            (b, c) = (c, b);
            (cb, cc) = (cc, cb);
        }

        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    /// <summary>The part of the screen this frame redraws (design units, top-down); null for all of it.</summary>
    public RectF? BaseClip { get; set; }

    public void BeginFrame()
    {
        textures.Sweep();
        Uploads.BeginFrame();
        clips.Clear();
        if (BaseClip is { } b)
        {
            Apply(b);
        }
    }

    public void EndFrame()
    {
        if (BaseClip != null || clips.Count > 0)
        {
            RL.EndScissorMode();
        }

        clips.Clear();
    }

    public void PushClip(RectF r)
    {
        var outer = clips.Count > 0 ? clips.Peek() : BaseClip;
        var clip = outer is { } o ? o.Intersect(r) : r;
        clips.Push(clip);
        Apply(clip);
    }

    public void PopClip()
    {
        clips.Pop();
        if (clips.Count > 0)
        {
            Apply(clips.Peek());
        }
        else if (BaseClip is { } b)
        {
            Apply(b);
        }
        else
        {
            RL.EndScissorMode();
        }
    }

    /// <summary>Window pixels (left, top, right, bottom) that a clip to <paramref name="r"/> can touch.</summary>
    public (int X0, int Y0, int X1, int Y1) PixelBounds(RectF r)
    {
        var s = ToScreen(r);
        return ((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.X + s.Width) + 1, (int)MathF.Ceiling(s.Y + s.Height) + 1);
    }

    private void Apply(RectF clip)
    {
        var s = ToScreen(clip);
        RL.BeginScissorMode((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
    }

    // Mipmaps are made only for pictures drawn at less than half their size: down to half, bilinear filtering still
    // reads every texel a pixel covers, below that it skips some and shimmers. Pictures shipped at (or up to twice)
    // the size they are drawn never need them, and in a window 0.6 of the design size (the usual opening size) the
    // how-to, puzzle and chooser pictures get no chain. They are built on the CPU (see MipChain). Such a picture is
    // uploaded from the level of its chain that is the smallest still at least its drawn size, with the levels
    // below: the lobby's game icons (320 pixels drawn at about 110) hold a 160-pixel level instead of the whole
    // chain, a fifth of the memory, and look the same, since those are the levels the filter read anyway.
    private const float MipsBelow = 0.5f;

    private Raylib_cs.Texture2D? Upload(ETexture t, float drawScale)
    {
        uploadScale = drawScale;
        if (!textures.IsCurrent(t) && t.HasPixels && !Uploads.TryTake(t.Width, t.Height))
        {
            return null;
        }

        if (!textures.TryGet(t, out var g))
        {
            return null;
        }

        // Drawn larger than the level held, or small enough to want levels it lacks: uploaded again (the old upload
        // goes after this frame's batch). Levels only ever get larger and chains only ever added, so a picture
        // drawn at two sizes settles on one upload that serves both.
        var level = Math.Min(g.Level, LevelFor(drawScale));
        var mips = g.HasMips || drawScale < MipsBelow;
        if ((level != g.Level || mips != g.HasMips) && t.HasPixels)
        {
            Rlgl.DrawRenderBatchActive();
            RL.UnloadTexture(g.Texture);
            var again = Load(t, mips, level);
            g.Texture = again.Texture;
            g.HasMips = again.HasMips;
            g.Level = again.Level;
        }

        return g.Texture;
    }

    // The deepest level of the chain (each half the size of the one above) still at least the drawn size.
    private static int LevelFor(float drawScale)
    {
        var level = 0;
        while (drawScale > 0 && drawScale * (1 << (level + 1)) <= 1 && level < 12)
        {
            level++;
        }

        return level;
    }

    private GpuTexture Load(ETexture t) => Load(t, uploadScale < MipsBelow, LevelFor(uploadScale));

    // Uploads from the picture's native pixels when it holds them there (a packaged picture just decoded), else from
    // its array; a mipmap chain lives in native memory only until the GL has copied the levels it takes from it.
    private static unsafe GpuTexture Load(ETexture t, bool mips, int level)
    {
        Raylib_cs.Texture2D tex;
        var levels = 1;
        level = mips ? level : 0;
        var native = t.NativePixels;
        // Moved to an array by another thread since it was read: the array is uploaded instead.
        var held = native?.TryHold() == true;
        try
        {
            fixed (byte* managed = held ? null : t.Pixels)
            {
                var pixels = held ? native!.Data : managed;
                using var chain = mips ? MipChain.BuildNative(pixels, t.Width, t.Height, out levels) : null;
                level = Math.Min(level, levels - 1);
                var (w, h) = (t.Width, t.Height);
                var offset = chain != null ? MipChain.LevelOffset(t.Width, t.Height, level, out w, out h) : 0;
                var img = new Raylib_cs.Image { Data = chain != null ? chain.Data + offset : pixels, Width = w, Height = h, Mipmaps = levels - level, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.LoadTextureFromImage(img);
            }
        }
        finally
        {
            if (held)
            {
                native!.DangerousRelease();
            }
        }

        RL.SetTextureFilter(tex, mips ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return new GpuTexture(tex) { HasMips = mips, Level = level };
    }

    public void Dispose()
    {
        textures.Clear();
    }

    /// <summary>One picture on the GPU.</summary>
    public sealed class GpuTexture(Raylib_cs.Texture2D texture)
    {
        public Raylib_cs.Texture2D Texture { get; set; } = texture;

        public bool HasMips { get; set; }

        /// <summary>The level of the picture's chain the upload starts from: 0 for its whole size, each one half the one above.</summary>
        public int Level { get; set; }
    }
}
