using System.Globalization;
using System.Text;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.Typography;

namespace Engine.UI;

/// <summary>
/// Editable one-line text: takes the keyboard focus when pressed, accepts typed, composed (IME) and pasted text,
/// limited by <see cref="CharacterLimit"/> (in characters, not UTF-16 units) and <see cref="ContentType"/>.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler, ITypingTarget, IDrawable
{
    /// <summary>
    /// Holds the filtered value. Changing CharacterLimit or ContentType does not filter it again,
    /// so set those before the text.
    /// </summary>
    private string text = string.Empty;
    /// <summary>
    /// Start of the current blink cycle: the caret shows for the first half second and hides for
    /// the next, so 0.7 s after this time it is hidden and at 1.2 s it shows again.
    /// </summary>
    private double blinkStart;

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>The label that shows the value.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public GameObject? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>
    /// Gates clicks, typing and keys; setting Text from code still works when this is false.
    /// </summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Typing with no field focused lands here (and focuses it) while this is the front-most such field.</summary>
    public bool TakesUnfocusedTyping { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>True in the half of the blink period in which the caret shows.</summary>
    public bool CaretVisible => IsFocused && ((int)((Engine.Time - blinkStart) / 0.5) % 2 == 0);

    public string Text
    {
        get => text;
        set => SetText(value ?? string.Empty, notify: true);
    }

    /// <summary>
    /// Filters and refreshes as the Text setter does, but leaves OnValueChanged silent.
    /// </summary>
    public void SetTextWithoutNotify(string value) => SetText(value ?? string.Empty, notify: false);

    private void SetText(string value, bool notify)
    {
        var filtered = Filter(value);
        // Compares after filtering, so typing "a" into an integer field holding "12" raises no
        // event.
        if (filtered == text)
        {
            return;
        }

        text = filtered;
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    /// <summary>
    /// Counts only the characters it keeps: with a limit of 3, an integer field turns "1a2b34" into
    /// "123".
    /// </summary>
    private string Filter(string value)
    {
        var sb = new StringBuilder();
        var count = 0;
        foreach (var r in value.EnumerateRunes())
        {
            if (CharacterLimit > 0 && count >= CharacterLimit)
            {
                break;
            }

            if (!Accepts(r, sb.Length))
            {
                continue;
            }

            // Control characters never belong in a one-line field.
            if (Rune.IsControl(r))
            {
                continue;
            }

            sb.Append(r.ToString());
            count++;
        }

        return sb.ToString();
    }

    /// <summary>
    /// The position is the length kept so far, so "a-5" becomes "-5" but "5-3" becomes "53". A lone
    /// "-" or an empty value also passes, so readers of the number must expect both.
    /// </summary>
    private bool Accepts(Rune r, int position) => ContentType switch
    {
        InputContentType.IntegerNumber => (r.Value is >= '0' and <= '9') || (r.Value == '-' && position == 0),
        _ => true,
    };

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.Value = text;
        }

        Placeholder?.SetActive(text.Length == 0);
        SceneVersion.Invalidate(GameObject);
    }

    /// <summary>
    /// Brings the label and placeholder in line with the initial text without raising an event.
    /// </summary>
    protected internal override void Awake() => Refresh();

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable)
        {
            Engine.Input.SetFocus(this);
        }
    }

    public void OnTextInput(string input)
    {
        if (!Interactable || input.Length == 0)
        {
            return;
        }

        var single = input.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal);
        // Filtering the old and new text together would keep the old character at a limit of 1, so
        // the new input is filtered alone there; if nothing in it is accepted, the old character
        // stays.
        if (CharacterLimit > 0 && CountChars(text) >= CharacterLimit)
        {
            // A full one-character field takes the new character instead of ignoring it.
            if (CharacterLimit == 1)
            {
                var first = Filter(single);
                if (first.Length > 0)
                {
                    SetText(first, notify: true);
                }
            }

            return;
        }

        SetText(text + single, notify: true);
        // Restarting the blink keeps the caret visible for half a second after typing.
        blinkStart = Engine.Time;
    }

    public void OnKey(Key key)
    {
        if (!Interactable)
        {
            return;
        }

        switch (key)
        {
            case Key.Backspace when text.Length > 0:
                // Removes a whole code point, so a surrogate pair is never split.
                var runes = text.EnumerateRunes().ToList();
                runes.RemoveAt(runes.Count - 1);
                SetText(string.Concat(runes.Select(r => r.ToString())), notify: true);
                break;
            case Key.Enter:
                OnEndEdit.Invoke(text);
                Engine.Input.SetFocus(null);
                break;
            // Escape gives up the focus but keeps what was typed.
            case Key.Escape:
                Engine.Input.SetFocus(null);
                break;
        }

        blinkStart = Engine.Time;
    }

    /// <summary>
    /// Losing focus reports the value even if it did not change. IsFocused is updated first, so
    /// OnEndEdit listeners already see the field as unfocused.
    /// </summary>
    public void OnFocusChanged(bool focused)
    {
        IsFocused = focused;
        blinkStart = EngineLoop.Current?.Time ?? 0;
        if (!focused)
        {
            OnEndEdit.Invoke(text);
        }

        SceneVersion.Invalidate(GameObject);
    }

    /// <summary>
    /// The caret state last seen by Update, which lets it invalidate the scene on a flip instead of
    /// on every tick.
    /// </summary>
    private bool lastCaret;

    protected internal override void Update()
    {
        var c = CaretVisible;
        if (c != lastCaret)
        {
            lastCaret = c;
            SceneVersion.Invalidate(GameObject);
        }
    }

    /// <summary>
    /// Hands the focus back so that a disabled field does not go on holding it.
    /// </summary>
    protected internal override void OnDisable()
    {
        if (IsFocused)
        {
            Engine.Input.SetFocus(null);
        }
    }

    private static int CountChars(string s) => s.EnumerateRunes().Count();

    /// <summary>The caret is a thin bar: never a cover.</summary>
    public bool CoversRect => false;

    // The caret stands beside the label's text, which may lie outside the field: no narrower bound than the whole area.
    public bool Reaches(in DrawContext context, RectF area) => true;

    /// <summary>The caret, after the label's text, while the field has the focus and the blink shows it.</summary>
    public void Draw(IRenderer renderer, in DrawContext context)
    {
        if (!CaretVisible || TextComponent is not { } t)
        {
            return;
        }

        var tr = t.Rect.World;
        var min = context.ToDrawn(tr.Min);
        var max = context.ToDrawn(tr.Max);
        var size = t.FontSize * context.Scale * DrawContext.ScaleOf(tr);
        var w = TextLayout.Measure(t.Value, size);
        var boxW = max.X - min.X;
        var x = t.Alignment is TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft ? min.X + w : min.X + ((boxW + w) / 2);
        var midY = context.DesignHeight - ((min.Y + max.Y) / 2);
        var s = context.Scale;
        renderer.FillRect(new RectF(x + (2 * s), midY - (size * 0.55f), Math.Max(3 * s, 2), size * 1.1f), t.Color, 0, ImageShape.Rectangle, Color.Transparent);
    }

    protected internal override Component CloneForCopy()
    {
        var f = (InputField)base.CloneForCopy();
        // Fresh events keep the original's listeners from firing for the copy, which also starts
        // without focus.
        f.OnValueChanged = new UiEvent<string>();
        f.OnEndEdit = new UiEvent<string>();
        f.IsFocused = false;
        return f;
    }

    protected internal override void RemapReferences(CloneMap map)
    {
        TextComponent = map.Map(TextComponent);
        Placeholder = map.Map(Placeholder);
    }

    /// <summary>
    /// The invariant culture writes the minus as "-", the one sign that Accepts takes, whatever the
    /// user's culture.
    /// </summary>
    internal static string Invariant(int v) => v.ToString(CultureInfo.InvariantCulture);
}
