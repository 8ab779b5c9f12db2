namespace Engine.Input;

/// <summary>
/// Something the keyboard's focus ring stops on (a button, a toggle, a slider): Tab reaches it whenever a click could,
/// and the keys below act on it while it is ringed. The router takes only those that are components.
/// </summary>
public interface IKeyboardTarget
{
    bool Interactable { get; }

    /// <summary>Typed text that acts on it while nothing takes typing (a choice's number); null for none.</summary>
    string? Shortcut { get; }

    /// <summary>
    /// Enter, Space, Left or Right while ringed; false when the key is not its own, so it goes on to the screen
    /// (Enter to the confirm button, the arrows to the ring).
    /// </summary>
    bool OnRingKey(Key key);

    /// <summary>Its shortcut was typed.</summary>
    void OnShortcut();

    /// <summary>Told when the focus ring comes onto this (true) or leaves it (false).</summary>
    void OnRingChanged(bool ringed);
}
