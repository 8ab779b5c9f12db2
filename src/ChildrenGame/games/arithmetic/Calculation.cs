using System.Globalization;
using Playroom.Games.Review;
using Playroom.Platform;
using Playroom.Shell.Lobby;
using Playroom.Shell.Parents;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.UI;

namespace Playroom.Games.Arithmetic;

/// <summary>
/// Asks one random sum at a time, one of addition, subtraction, multiplication and division, and checks the typed
/// result exactly. Nothing is stored.
/// </summary>
public sealed class Calculation : GameScreen
{
    public const string RightText = "恭喜你答对了";
    public const string WrongText = "答错了呦";
    public const string EqualText = "= ?";
    public const string KeypadPath = "bg/keypad";
    public const string Num1Path = "bg/num1bg/num1";
    public const string Num2Path = "bg/num2bg/num2";
    public const string SymbolPath = "bg/symbolbg/symbol";
    public const string EqualPath = "bg/equalbg/equal";
    public const string InputPath = "bg/InputField";
    public const string SureButtonPath = "bg/surebtn";
    public const string ReturnButtonPath = "bg/returnbtn";

    public Text? num1Txt;
    public Text? num2Txt;
    public Text? symbolTxt;
    public Text? equalTxt;
    public InputField? input;
    public Button? surebtn;

    /// <summary>The right result of the sum on show.</summary>
    public int answer;

    /// <summary>The pseudo-random source of the sums; the shared one unless a test gives its own.</summary>
    public Random Rng { get; set; } = global::Playroom.Util.GameRandom.For("arithmetic");

    /// <summary>The back button.</summary>
    public Button? returnbtn => returnBtn;

    protected override string? ReturnPath => ReturnButtonPath;

    protected override void Register() => ChildrenGameApp.Instance.calculation = this;

    protected override void Awake()
    {
        base.Awake();
        num1Txt = Bind<Text>(Num1Path);
        num2Txt = Bind<Text>(Num2Path);
        symbolTxt = Bind<Text>(SymbolPath);
        equalTxt = Bind<Text>(EqualPath);
        input = Bind<InputField>(InputPath);
        surebtn = Bind<Button>(SureButtonPath);
        if (surebtn != null)
        {
            surebtn.Keys |= ButtonKeys.Enter;
        }

        if (input != null)
        {
            // Digits typed anywhere on the screen go into the answer; the child need not click the field first.
            input.TakesUnfocusedTyping = true;
        }
    }

    protected override void Start()
    {
        base.Start();
        surebtn?.OnClick.AddListener(SureBtnAction);
        input?.OnValueChanged.AddListener(KeepDigits);
        WireKeypad();
        RandomGet();
    }

    /// <summary>
    /// The on-screen keys "bg/keypad/k0" to "k9" add their digit and "bg/keypad/del" takes the last one back, for a
    /// child who cannot use the keyboard yet.
    /// </summary>
    private void WireKeypad()
    {
        for (var d = 0; d <= 9; d++)
        {
            var digit = d.ToString(CultureInfo.InvariantCulture);
            GameObject.Find(KeypadPath + "/k" + digit)?.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                if (input != null && !Celebration.Running)
                {
                    input.Text += digit;
                }
            });
        }

        var del = GameObject.Find(KeypadPath + "/del")?.GetComponent<Button>();
        if (del != null)
        {
            // Backspace with the field not focused takes the last digit back too.
            del.Keys |= ButtonKeys.Backspace;
        }

        del?.OnClick.AddListener(() =>
        {
            if (input is { Text.Length: > 0 } && !Celebration.Running)
            {
                input.Text = input.Text[..^1];
            }
        });
    }

    /// <summary>A result is never negative, so the field takes digits only; what it holds is still checked exactly.</summary>
    private void KeepDigits(string value)
    {
        if (value.Length > 0 && !Celebration.Running)
        {
            RoundBegun();
        }

        var digits = string.Concat(value.Where(char.IsAsciiDigit));
        if (digits != value)
        {
            input!.SetTextWithoutNotify(digits);
        }
    }

    /// <summary>Draws a new sum of a random operation.</summary>
    public void RandomGet()
    {
        switch (Rng.Next(1, 5))
        {
            case 1:
                GetAdd();
                break;
            case 2:
                GetDel();
                break;
            case 3:
                GetMul();
                break;
            default:
                GetDivi();
                break;
        }
    }

    /// <summary>a + b with both from 0 to 99.</summary>
    public void GetAdd()
    {
        var a = Draw(0, 99);
        var b = Draw(0, 99);
        Show(a, "+", b, a + b);
    }

    /// <summary>a − b with a from 1 to 99 and b below a, so the result is 1 to 99.</summary>
    public void GetDel()
    {
        // 0 leaves no second operand below it, so the first is drawn again.
        var a = Draw(0, 99);
        while (a == 0)
        {
            a = Draw(0, 99);
        }

        var b = Draw(0, 99);
        while (b >= a)
        {
            b = Draw(0, 99);
        }

        Show(a, "-", b, a - b);
    }

    /// <summary>a × b with a from 0 to 49 and b from 0 to 19.</summary>
    public void GetMul()
    {
        var a = Draw(0, 49);
        var b = Draw(0, 19);
        Show(a, "X", b, a * b);
    }

    /// <summary>(d × q) ÷ d with d from 1 to 19 and q from 0 to 19: always even, never by zero.</summary>
    public void GetDivi()
    {
        var d = Draw(1, 19);
        var q = Draw(0, 19);
        Show(d * q, "÷", d, q);
    }

    private int Draw(int from, int to) => Rng.Next(from, to + 1);

    private void Show(int first, string sign, int second, int result)
    {
        if (num1Txt != null)
        {
            num1Txt.Value = first.ToString(CultureInfo.InvariantCulture);
        }

        if (num2Txt != null)
        {
            num2Txt.Value = second.ToString(CultureInfo.InvariantCulture);
        }

        if (symbolTxt != null)
        {
            symbolTxt.Value = sign;
        }

        if (equalTxt != null)
        {
            equalTxt.Value = EqualText;
        }

        if (input != null)
        {
            input.Text = string.Empty;
            input.Interactable = true;
        }

        answer = result;
    }

    /// <summary>The confirm button: the typed text must be the result's decimal form exactly.</summary>
    public void SureBtnAction()
    {
        // During a right answer's moment the button moves on at once.
        if (input == null || Celebration.Finish() || input.Text.Length == 0)
        {
            return;
        }

        var sum = (num1Txt?.Value ?? string.Empty) + (symbolTxt?.Value ?? string.Empty) + (num2Txt?.Value ?? string.Empty);
        var right = input.Text == answer.ToString(CultureInfo.InvariantCulture);
        ProgressBook.Judged(nameof(Calculation), sum, right);
        if (right)
        {
            Sounds.Play(SoundCue.Right);
            ChildrenHintPanel.Instance?.OpenHintBox(RightText, true);
            Log.Info("OK");

            // The sum whole: "= ?" becomes "=" before the answer, which the field keeps (and takes no typing) for a moment.
            if (equalTxt != null)
            {
                equalTxt.Value = "=";
            }

            input.Interactable = false;
            Celebration.Start(GameObject, [num1Txt?.GameObject.Parent, symbolTxt?.GameObject.Parent, num2Txt?.GameObject.Parent, equalTxt?.GameObject.Parent, input.GameObject], RandomGet);
        }
        else
        {
            Sounds.Play(SoundCue.Wrong);
            ChildrenGameApp.Instance.popupPanel?.ShowHint(WrongText);
            input.Text = string.Empty;
            Log.Info("No");
            ReviewBook.MissedSum(num1Txt?.Value ?? string.Empty, symbolTxt?.Value ?? string.Empty, num2Txt?.Value ?? string.Empty, answer);
        }
    }

    public override void ShowAgain()
    {
        RandomGet();
        base.ShowAgain();
    }
}
