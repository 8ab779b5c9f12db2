using System.Globalization;
using Playroom.Platform;
using Playroom.Util;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Shell.Parents;

/// <summary>
/// The gate in front of the parents' corner: a sum of two two-digit numbers, new each time the gate opens and after
/// each wrong answer, typed on the keypad or the keyboard. Three wrong answers close the gate.
/// </summary>
public sealed class ParentGate : Component
{
    public const string SumPath = "card/sum";
    public const string NotePath = "card/note";
    public const string TypedPath = "card/typed";
    public const string KeypadPath = "card/keypad";
    public const string OkPath = "card/keypad/ok";
    public const string DeletePath = "card/keypad/del";
    public const string ClosePath = "card/closeBtn";
    public const string AskText = "请爸爸妈妈算一算，答对了才能进入";

    /// <summary>The toast once three wrong answers have closed the gate.</summary>
    public const string ClosedText = "答错三次了，请爸爸妈妈来算吧";

    /// <summary>Wrong answers that close the gate.</summary>
    public const int Tries = 3;

    private Text sum = null!;
    private Text note = null!;
    private InputField typed = null!;
    private Action? passed;
    private int opens;

    /// <summary>The sum on show, as its two numbers.</summary>
    public (int A, int B) Sum { get; private set; }

    public int Wrong { get; private set; }

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void Awake()
    {
        sum = GameObject.FindRequired(SumPath).GetRequiredComponent<Text>();
        note = GameObject.FindRequired(NotePath).GetRequiredComponent<Text>();
        typed = GameObject.FindRequired(TypedPath).GetRequiredComponent<InputField>();
        typed.TakesUnfocusedTyping = true;
        if (Bind<Button>(OkPath) is { } ok)
        {
            ok.Keys |= ButtonKeys.Enter;
            ok.OnClick.AddListener(Confirm);
        }

        if (Bind<Button>(ClosePath) is { } close)
        {
            close.Keys |= ButtonKeys.Escape;
            close.OnClick.AddListener(Close);
        }
        var del = Bind<Button>(DeletePath);
        if (del != null)
        {
            del.Keys |= ButtonKeys.Backspace;
        }

        del?.OnClick.AddListener(() =>
        {
            if (typed.Text.Length > 0)
            {
                typed.Text = typed.Text[..^1];
            }
        });
        for (var d = 0; d <= 9; d++)
        {
            var digit = d.ToString(CultureInfo.InvariantCulture);
            Bind<Button>(KeypadPath + "/k" + digit)?.OnClick.AddListener(() =>
            {
                if (typed.Text.Length < 3)
                {
                    typed.Text += digit;
                }
            });
        }
    }

    /// <summary>Opens the gate with a new sum; <paramref name="onPassed"/> runs once the right answer is given.</summary>
    public void Open(Action onPassed)
    {
        passed = onPassed;
        Wrong = 0;
        note.Value = AskText;
        NewSum();
        GameObject.SetAsLastSibling();
        GameObject.SetActive(true);
    }

    public void Close()
    {
        passed = null;
        GameObject.SetActive(false);
    }

    private void NewSum()
    {
        // Each sum has its own generator, so a seeded run repeats and an unseeded one differs every time.
        var random = GameRandom.For("ParentGate" + opens.ToString(CultureInfo.InvariantCulture));
        opens++;
        Sum = (random.Next(11, 50), random.Next(11, 50));
        sum.Value = Sum.A.ToString(CultureInfo.InvariantCulture) + " + " + Sum.B.ToString(CultureInfo.InvariantCulture) + " = ?";
        typed.Text = string.Empty;
    }

    /// <summary>The OK key (or Enter): the typed number is judged.</summary>
    public void Confirm()
    {
        if (typed.Text.Length == 0)
        {
            return;
        }

        if (typed.Text == (Sum.A + Sum.B).ToString(CultureInfo.InvariantCulture))
        {
            var then = passed;
            Close();
            then?.Invoke();
            return;
        }

        Wrong++;
        Sounds.Play(SoundCue.Wrong);
        if (Wrong >= Tries)
        {
            Log.Info("ParentGate: closed after " + Tries.ToString(CultureInfo.InvariantCulture) + " wrong answers");
            Close();
            Lobby.ChildrenHintPanel.Instance?.OpenHintBox(ClosedText, true);
            return;
        }

        note.Value = "不对哦，换一题，还可以试 " + (Tries - Wrong).ToString(CultureInfo.InvariantCulture) + " 次";
        NewSum();
    }
}
