using Engine.Input;

namespace Engine.UI;

/// <summary>The input router's focus ring seen as the widgets see it: on a button.</summary>
public static class ButtonFocus
{
    extension(InputRouter router)
    {
        /// <summary>The button under the focus ring, or null (also when the ring is on another kind of widget).</summary>
        public Button? FocusedButton => router.Focused as Button;

        /// <summary>Puts the focus ring on a button (or takes it away).</summary>
        public void SetFocusedButton(Button? button) => router.SetFocused(button);
    }
}
