/*
 * Stores a screen orientation and four autorotation flags that callers set and read back; nothing
 * here turns a window. The properties are views over two Ambient holders, one for the orientation
 * and one for a tuple of the flags.
 */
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
    /// <summary>
    /// Runs once, on first use of the class, after the field initialisers below, so the callback
    /// finds both holders in place.
    /// </summary>
    static Screen() => ProcessState.Register(nameof(Screen), () =>
    {
        // These values repeat the holders' initial ones; change both together.
        Orientation = ScreenOrientation.LandscapeLeft;
        (AutorotateToLandscapeLeft, AutorotateToLandscapeRight, AutorotateToPortrait, AutorotateToPortraitUpsideDown) = (true, true, true, true);
    });

    private static readonly Ambient<ScreenOrientation> OrientationValue = new(static () => ScreenOrientation.LandscapeLeft);
    /// <summary>
    /// Each flag's setter copies the tuple with one element changed: clearing Portrait on the
    /// defaults stores (true, true, false, true).
    /// </summary>
    private static readonly Ambient<(bool LandscapeLeft, bool LandscapeRight, bool Portrait, bool PortraitUpsideDown)> Rotations =
        new(static () => (true, true, true, true));

    public static ScreenOrientation Orientation { get => OrientationValue.Value; set => OrientationValue.Value = value; }

    public static bool AutorotateToLandscapeLeft { get => Rotations.Value.LandscapeLeft; set => Rotations.Value = Rotations.Value with { LandscapeLeft = value }; }

    public static bool AutorotateToLandscapeRight { get => Rotations.Value.LandscapeRight; set => Rotations.Value = Rotations.Value with { LandscapeRight = value }; }

    public static bool AutorotateToPortrait { get => Rotations.Value.Portrait; set => Rotations.Value = Rotations.Value with { Portrait = value }; }

    public static bool AutorotateToPortraitUpsideDown { get => Rotations.Value.PortraitUpsideDown; set => Rotations.Value = Rotations.Value with { PortraitUpsideDown = value }; }
}
