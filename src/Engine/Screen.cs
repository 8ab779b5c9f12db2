namespace Engine;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}

/// <summary>Orientation control. A desktop window is always landscape; the settings are kept for the game's logic.</summary>
public static class Screen
{
    static Screen() => ProcessState.Register(nameof(Screen), () =>
    {
        Orientation = ScreenOrientation.LandscapeLeft;
        (AutorotateToLandscapeLeft, AutorotateToLandscapeRight, AutorotateToPortrait, AutorotateToPortraitUpsideDown) = (true, true, true, true);
    });

    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    public static bool AutorotateToLandscapeLeft { get; set; } = true;

    public static bool AutorotateToLandscapeRight { get; set; } = true;

    public static bool AutorotateToPortrait { get; set; } = true;

    public static bool AutorotateToPortraitUpsideDown { get; set; } = true;
}
