using System.Numerics;
using Engine.Typography;
using Engine.Vector;

namespace Engine.Rendering;

/// <summary>Draws nothing but counts the calls that reach the frame's clip; the headless host walks the scene with it.</summary>
public sealed class NullRenderer : IRenderer
{
    private readonly Stack<RectF> clips = new();
    private RectF? baseClip;

    private int nextHandle;

    public NullRenderer() => Textures = new TextureUploads<int>(_ => ++nextHandle, _ => { });

    /// <summary>The pictures "uploaded" as a window's renderer would hold them, so tests see what it keeps and gives back.</summary>
    public TextureUploads<int> Textures { get; }

    /// <summary>Draw calls since the host started.</summary>
    public int Calls { get; private set; }

    /// <summary>Draw calls of the last frame.</summary>
    public int FrameCalls { get; private set; }

    /// <summary>Outlines drawn in the last frame, with their colour (the focus ring is one).</summary>
    public List<(RectF Rect, Color Color)> FrameStrokes { get; } = [];

    /// <summary>
    /// Every draw call of the last frame that reached its clip, in order, with its colour and, for a text call, its
    /// line (its rectangle then the line's measured width and the font size's height).
    /// </summary>
    public List<(RectF Rect, string? Text, Color Color)> FrameDraws { get; } = [];

    /// <summary>The last frame's clip (design units, top-down); null for the whole screen.</summary>
    public RectF? FrameClip => baseClip;

    public void BeginFrame(RectF? clip)
    {
        baseClip = clip;
        Textures.Sweep();
        clips.Clear();
        FrameCalls = 0;
        FrameShapeTriangles = 0;
        FrameStrokes.Clear();
        FrameDraws.Clear();
    }

    public void EndFrame() => clips.Clear();

    public void FillRect(RectF r, Color color, float radius, ImageShape shape, Color gradientBottom) => Count(r, color);

    public void StrokeRect(RectF r, Color color, float width, float radius, ImageShape shape)
    {
        Count(r, color);
        FrameStrokes.Add((r, color));
    }

    public void DrawSprite(Sprite sprite, RectF r, Color tint, float rotationDegrees)
    {
        // A picture not on the "GPU" yet draws nothing, but it still lies over what came before it.
        Count(r, tint, counted: Textures.TryGet(sprite.Texture, out _));
    }

    public void DrawTextLine(string line, Vector2 topLeft, float fontSize, Color color) =>
        Count(new RectF(topLeft.X, topLeft.Y, fontSize * line.Length, fontSize), color, line, new RectF(topLeft.X, topLeft.Y, TextLayout.Measure(line, fontSize), fontSize));

    /// <summary>Triangles of the filled shapes of the last frame that reached its clip.</summary>
    public int FrameShapeTriangles { get; private set; }

    public void FillShape(ShapeMesh mesh, Vector2 origin, float scale, Color color)
    {
        var (x0, y0, x1, y1) = mesh.Bounds();
        var before = FrameCalls;
        Count(new RectF(origin.X + (x0 * scale), origin.Y + (y0 * scale), (x1 - x0) * scale, (y1 - y0) * scale), color);
        if (FrameCalls > before)
        {
            FrameShapeTriangles += mesh.TriangleCount;
        }
    }

    public void PushClip(RectF r) => clips.Push(clips.Count > 0 ? clips.Peek().Intersect(r) : baseClip is { } b ? b.Intersect(r) : r);

    public void PopClip()
    {
        if (clips.Count > 0)
        {
            clips.Pop();
        }
    }

    // A call wholly outside the clip draws nothing on a real backend either.
    private void Count(RectF r, Color color, string? text = null, RectF? drawn = null, bool counted = true)
    {
        var clip = clips.Count > 0 ? clips.Peek() : baseClip;
        if (clip is { } c && (c.Width <= 0 || c.Height <= 0 || r.Right <= c.X || r.X >= c.Right || r.Bottom <= c.Y || r.Y >= c.Bottom))
        {
            return;
        }

        FrameDraws.Add((drawn ?? r, text, color));
        if (counted)
        {
            Calls++;
            FrameCalls++;
        }
    }
}
