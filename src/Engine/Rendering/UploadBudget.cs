namespace Engine.Rendering;

/// <summary>
/// How many pixels of new pictures one frame may upload. A picture beyond the limit is left out of the frame and waits
/// for the next one, so a screen that brings many new pictures shows at once and fills in over a few frames instead
/// of holding its first frame back. A frame's first upload always goes, however large, so every picture gets drawn.
/// </summary>
public sealed class UploadBudget
{
    private long used;

    /// <summary>Pixels a frame may upload; no limit unless set.</summary>
    public long Limit { get; set; } = long.MaxValue;

    /// <summary>True when this frame left a picture out; the next frame must draw again to bring it in.</summary>
    public bool Deferred { get; private set; }

    /// <summary>Starts a frame's count.</summary>
    public void BeginFrame()
    {
        used = 0;
        Deferred = false;
    }

    /// <summary>True when a new picture of <paramref name="width"/> x <paramref name="height"/> may go up in this frame.</summary>
    public bool TryTake(int width, int height)
    {
        var pixels = (long)width * height;
        if (used > 0 && pixels > Limit - used)
        {
            Deferred = true;
            return false;
        }

        used += pixels;
        return true;
    }
}
