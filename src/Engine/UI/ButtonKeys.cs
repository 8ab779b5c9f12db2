namespace Engine.UI;

/// <summary>Keys that press a button without the focus ring on it, when it is the front-most reachable one.</summary>
[Flags]
public enum ButtonKeys
{
    None = 0,

    /// <summary>The screen's or dialog's confirm button.</summary>
    Enter = 1,

    /// <summary>The dialog's close button, or a screen's back button.</summary>
    Escape = 2,

    /// <summary>An on-screen keypad's delete key, while no field takes the key.</summary>
    Backspace = 4,
}
