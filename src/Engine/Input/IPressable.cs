namespace Engine.Input;

/// <summary>A keyboard target that Enter, Escape or Backspace can press without the ring on it (a button).</summary>
public interface IPressable : IKeyboardTarget
{
    /// <summary>Whether <paramref name="key"/> (Enter, Escape or Backspace) presses this without the ring on it.</summary>
    bool AnswersKey(Key key);

    /// <summary>A press from the keyboard, as a click would press it.</summary>
    void Press();
}
