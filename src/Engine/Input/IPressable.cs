namespace Engine.Input;

/// <summary>
/// Something the keyboard's focus ring can land on and Enter, Space or Escape can press (a button). The router
/// takes only those that are components.
/// </summary>
public interface IPressable
{
    bool Interactable { get; }

    /// <summary>Whether <paramref name="key"/> (Enter or Escape) presses this without the ring on it.</summary>
    bool AnswersKey(Key key);

    /// <summary>A press from the keyboard, as a click would press it.</summary>
    void Press();

    /// <summary>Told when the focus ring comes onto this (true) or leaves it (false).</summary>
    void OnRingChanged(bool ringed);
}
