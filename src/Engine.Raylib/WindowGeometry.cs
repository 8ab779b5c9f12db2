namespace Engine.Raylib;

/// <summary>The size a window opens at: the asked size, shrunk to at most 90 % of the monitor in both directions, same shape.</summary>
public static class WindowGeometry
{
    public const int MinWidth = 480;
    public const int MinHeight = 270;
    public const double MonitorShare = 0.9;

    /// <summary>The opening size for <paramref name="width"/> × <paramref name="height"/> on a monitor of the given size (0: unknown).</summary>
    public static (int Width, int Height) Initial(int width, int height, int monitorWidth, int monitorHeight)
    {
        var w = Math.Max(MinWidth, width);
        var h = Math.Max(MinHeight, height);
        var scale = 1.0;
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            scale = Math.Min(1, Math.Min(monitorWidth * MonitorShare / w, monitorHeight * MonitorShare / h));
        }

        // A monitor smaller than the minimum still gets the minimum: the window manager then fits it.
        scale = Math.Max(scale, Math.Max(MinWidth / (double)w, MinHeight / (double)h));
        w = (int)Math.Round(w * scale, MidpointRounding.ToZero);
        h = (int)Math.Round(h * scale, MidpointRounding.ToZero);
        return (w, h);
    }
}
