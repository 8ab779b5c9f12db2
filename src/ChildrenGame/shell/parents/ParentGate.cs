using System.Globalization;
using Playroom.Platform;
using Playroom.Util;
using Engine.Logging;
using Engine.Scene;
using Engine.Storage;
using Engine.Time;
using Engine.UI;

namespace Playroom.Shell.Parents;

/// <summary>
/// The gate in front of the parents' corner and the privacy consent: a two-digit number times a one-digit number,
/// written in Chinese number words, which a child of five to eight cannot read and work out but an adult can. The
/// answer is typed in digits on the keypad or the keyboard. Each wrong answer brings a new question; after three, the
/// gate rests for a minute with a countdown. The rest is stored, so closing and reopening the gate (or the program)
/// does not cut it short.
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

    /// <summary>The note while the gate rests after three wrong answers.</summary>
    public const string PausedText = "答错三次了，请休息一分钟，再换一道题";

    /// <summary>Wrong answers that make the gate rest.</summary>
    public const int Tries = 3;

    /// <summary>How long the gate rests after <see cref="Tries"/> wrong answers.</summary>
    public static readonly TimeSpan Pause = TimeSpan.FromMinutes(1);

    private Text sum = null!;
    private Text note = null!;
    private InputField typed = null!;
    private GameObject keypad = null!;
    private Action? passed;
    private int asked;
    private int shownSeconds = -1;

    /// <summary>The question on show: a two-digit number times a one-digit number.</summary>
    public (int A, int B) Question { get; private set; }

    /// <summary>The number that answers <see cref="Question"/>.</summary>
    public int Answer => Question.A * Question.B;

    public int Wrong { get; private set; }

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>True while the gate rests: no answer is taken.</summary>
    public bool Paused => PausedUntil > Clock.UtcNow;

    /// <summary>The end of the current rest (a past instant when there is none).</summary>
    public static DateTime PausedUntil =>
        DateTime.TryParse(Prefs.GetString(StoredKeys.GatePausedUntil), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? t
            : DateTime.MinValue;

    /// <summary>Whole seconds left of the rest, rounded up; 0 when the gate takes answers.</summary>
    public int SecondsLeft => Paused ? (int)Math.Ceiling((PausedUntil - Clock.UtcNow).TotalSeconds) : 0;

    protected override void Awake()
    {
        sum = GameObject.FindRequired(SumPath).GetRequiredComponent<Text>();
        note = GameObject.FindRequired(NotePath).GetRequiredComponent<Text>();
        typed = GameObject.FindRequired(TypedPath).GetRequiredComponent<InputField>();
        keypad = GameObject.FindRequired(KeypadPath);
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

    /// <summary>Opens the gate with a new question (or the rest's countdown); <paramref name="onPassed"/> runs once the right answer is given.</summary>
    public void Open(Action onPassed)
    {
        passed = onPassed;
        Wrong = 0;
        GameObject.SetAsLastSibling();
        GameObject.SetActive(true);
        if (Paused)
        {
            ShowPause();
            return;
        }

        shownSeconds = -1;
        keypad.SetActive(true);
        typed.GameObject.SetActive(true);
        note.Value = AskText;
        NewQuestion();
    }

    public void Close()
    {
        passed = null;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (shownSeconds < 0)
        {
            return;
        }

        if (!Paused)
        {
            // The rest is over: a new question, and three more tries.
            shownSeconds = -1;
            Wrong = 0;
            keypad.SetActive(true);
            typed.GameObject.SetActive(true);
            note.Value = AskText;
            NewQuestion();
            return;
        }

        if (SecondsLeft != shownSeconds)
        {
            ShowCountdown();
        }
    }

    private void ShowPause()
    {
        keypad.SetActive(false);
        typed.GameObject.SetActive(false);
        typed.Text = string.Empty;
        note.Value = PausedText;
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        shownSeconds = SecondsLeft;
        sum.Value = "还要等 " + shownSeconds.ToString(CultureInfo.InvariantCulture) + " 秒";
    }

    private void NewQuestion()
    {
        // Each question has its own generator, so a seeded run repeats and an unseeded one differs every time; the
        // next question never repeats the one just missed.
        var before = Question;
        do
        {
            var random = GameRandom.For("ParentGate" + asked.ToString(CultureInfo.InvariantCulture));
            asked++;
            Question = (random.Next(12, 100), random.Next(3, 10));
        }
        while (Question == before);

        sum.Value = ChineseNumber.Words(Question.A) + " 乘以 " + ChineseNumber.Words(Question.B) + " 等于几？";
        typed.Text = string.Empty;
    }

    /// <summary>The OK key (or Enter): the typed number is judged.</summary>
    public void Confirm()
    {
        if (typed.Text.Length == 0 || Paused)
        {
            return;
        }

        if (typed.Text == Answer.ToString(CultureInfo.InvariantCulture))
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
            Log.Info("ParentGate: " + Tries.ToString(CultureInfo.InvariantCulture) + " wrong answers, resting for " + Pause.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
            Prefs.SetString(StoredKeys.GatePausedUntil, (Clock.UtcNow + Pause).ToString("O", CultureInfo.InvariantCulture));
            ShowPause();
            return;
        }

        note.Value = "不对哦，换一题，还可以试 " + (Tries - Wrong).ToString(CultureInfo.InvariantCulture) + " 次";
        NewQuestion();
    }
}
