using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A widget the keyboard's focus ring stops on (a button, a toggle, a slider): Tab reaches it whenever a click could,
/// and the keys below act on it while it is ringed.
/// </summary>
public interface IKeyboardTarget
{
    bool Interactable { get; }

    /// <summary>Typed text that presses it while nothing takes typing (a choice's number); null for none.</summary>
    string? Shortcut { get; }

    /// <summary>
    /// Enter, Space, Left or Right while ringed; false when the key is not the widget's, so it goes on to the screen
    /// (Enter to the confirm button, the arrows to the ring).
    /// </summary>
    bool OnRingKey(Key key);

    /// <summary>Its shortcut was typed.</summary>
    void OnShortcut();
}
