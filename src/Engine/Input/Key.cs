namespace Engine.Input;

public enum Key
{
    Backspace,
    Delete,
    Enter,
    Escape,
    Left,
    Right,
    Home,
    End,
    Tab,

    /// <summary>Shift+Tab: the focus ring steps back.</summary>
    BackTab,
    Space,
    Up,
    Down,
}
