using Engine.Logging;
using System.Globalization;
using Playroom.Platform;
using Playroom.Shell.Lobby;
using Playroom.Shell.Registries;
using Engine.Scene;
using Engine.Time;
using Engine.UI;

namespace Playroom.Games.Review;

/// <summary>
/// The lobby's review: a small badge with the number of questions due, and the card it opens, which asks them one
/// by one with the game's own kind of answer (four choices, or a typed number) and the game's own toast and popup.
/// The card can be closed at any time; what was not answered stays due. Only the review boxes change here, never a
/// game's own position.
/// </summary>
public sealed class ReviewCard : Component
{
    public const string BadgePath = "badge";
    public const string BadgeCountPath = "badge/count/Text";
    public const string CardPath = "card";
    public const string ClosePath = "card/closeBtn";
    public const string SurePath = "card/sureBtn";
    public const string QuestionPath = "card/question";
    public const string DetailPath = "card/detail";
    public const string GamePath = "card/game";
    public const string LeftPath = "card/left";
    public const string TogglesPath = "card/ToggleGroup";
    public const string TypedPath = "card/typed";
    public const string TypedTextPath = "card/typed/box/Text";
    public const string KeypadPath = "card/typed/keypad";
    public const string DonePath = "card/done";
    public const string RightText = "恭喜你答对了";
    public const string WrongText = "答错了呦";

    /// <summary>How often the badge looks at the clock for newly due questions.</summary>
    public const double BadgeSeconds = 1;

    private GameObject badge = null!;
    private Text? badgeCount;
    private GameObject card = null!;
    private Text? question;
    private Text? detail;
    private Text? gameTitle;
    private Text? left;
    private GameObject? togglesObj;
    private GameObject? typedObj;
    private Text? typedText;
    private GameObject? done;
    private GameObject? sureObj;
    private readonly Toggle?[] toggles = new Toggle?[ChoiceSlots];

    /// <summary>The answer slots of the card.</summary>
    public const int ChoiceSlots = 4;

    /// <summary>The most digits a typed answer takes (a sum's result has at most three; one more is a slip).</summary>
    public const int TypedDigits = 4;

    // The choices on the card's toggles for the question on show, in order.
    private string[] shown = [];

    private readonly Celebration celebration = new();
    private readonly Queue<ReviewItem> queue = new();
    private ReviewItem? current;
    private bool missedCurrent;
    private double sinceBadge = BadgeSeconds;

    /// <summary>The question on the card; null when the card is closed or finished.</summary>
    public ReviewItem? Current => current;

    /// <summary>The choices the card's toggles show for the question on the card, in order.</summary>
    public IReadOnlyList<string> ShownChoices => shown;

    /// <summary>
    /// The choices the card offers for <paramref name="q"/>: all of them when they fit its slots, else the right
    /// answer and the first wrong ones in the order kept (an idiom keeps the six characters its game offered), so
    /// the right answer is always among them and the same question always shows the same choices. Chosen when the
    /// card shows, so rows kept before the card had fewer slots than the game work too.
    /// </summary>
    public static string[] ChoicesFor(ReviewQuestion q, int slots = ChoiceSlots)
    {
        if (q.Typed || slots <= 0)
        {
            return [];
        }

        var wrong = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in q.Choices)
        {
            if (wrong.Count >= slots - 1)
            {
                break;
            }

            if (c.Length > 0 && !string.Equals(c, q.Answer, StringComparison.Ordinal))
            {
                wrong.Add(c);
            }
        }

        var chosen = new List<string>(slots);
        var rightIn = false;
        foreach (var c in q.Choices)
        {
            var right = string.Equals(c, q.Answer, StringComparison.Ordinal);
            if ((right && !rightIn) || (!right && wrong.Remove(c)))
            {
                chosen.Add(c);
                rightIn |= right;
            }
        }

        if (!rightIn)
        {
            // Not kept among its choices (never written so, but a row is read defensively): it takes the last slot.
            if (chosen.Count >= slots)
            {
                chosen.RemoveAt(chosen.Count - 1);
            }

            chosen.Add(q.Answer);
        }

        return [.. chosen];
    }

    public bool IsOpen => card.ActiveSelf;

    /// <summary>The moment after a right answer, before the next question.</summary>
    public Celebration Celebration => celebration;

    /// <summary>The question with its answer in its gap (a riddle's answer after it), shown for a moment once answered right.</summary>
    public static string Completed(ReviewItem item)
    {
        var q = item.Question;
        string[] gaps = item.Game == "Calculation" ? ["?"] : ["____", "（ ）"];
        foreach (var gap in gaps)
        {
            var at = q.Prompt.LastIndexOf(gap, StringComparison.Ordinal);
            if (at >= 0)
            {
                return q.Prompt[..at] + q.Answer + q.Prompt[(at + gap.Length)..];
            }
        }

        return item.Game == "GuessRiddle" ? q.Prompt + "（谜底：" + q.Answer + "）" : q.Prompt + " " + q.Answer;
    }

    protected override void Awake()
    {
        badge = GameObject.FindRequired(BadgePath);
        badgeCount = GameObject.Find(BadgeCountPath)?.GetComponent<Text>();
        card = GameObject.FindRequired(CardPath);
        question = GameObject.Find(QuestionPath)?.GetComponent<Text>();
        detail = GameObject.Find(DetailPath)?.GetComponent<Text>();
        gameTitle = GameObject.Find(GamePath)?.GetComponent<Text>();
        left = GameObject.Find(LeftPath)?.GetComponent<Text>();
        togglesObj = GameObject.Find(TogglesPath);
        typedObj = GameObject.Find(TypedPath);
        typedText = GameObject.Find(TypedTextPath)?.GetComponent<Text>();
        done = GameObject.Find(DonePath);
        sureObj = GameObject.Find(SurePath);
        for (var k = 0; k < toggles.Length; k++)
        {
            // The number keys pick the choices, as in the games.
            var number = (k + 1).ToString(CultureInfo.InvariantCulture);
            toggles[k] = GameObject.Find(TogglesPath + "/t" + number)?.GetComponent<Toggle>();
            if (toggles[k] is { } t)
            {
                t.Shortcut = number;
            }
        }

        badge.GetComponent<Button>()?.OnClick.AddListener(Open);
        if (GameObject.Find(ClosePath)?.GetComponent<Button>() is { } close)
        {
            close.Keys |= ButtonKeys.Escape;
            close.OnClick.AddListener(Close);
        }

        if (sureObj?.GetComponent<Button>() is { } sure)
        {
            sure.Keys |= ButtonKeys.Enter;
            sure.OnClick.AddListener(Confirm);
        }

        // A typed answer comes from the keyboard's digits too: each presses its key on the card.
        for (var d = 0; d <= 9; d++)
        {
            var digit = d.ToString(CultureInfo.InvariantCulture);
            if (GameObject.Find(KeypadPath + "/k" + digit)?.GetComponent<Button>() is { } key)
            {
                key.Shortcut = digit;
                key.OnClick.AddListener(() => Type(digit));
            }
        }

        var del = GameObject.Find(KeypadPath + "/del")?.GetComponent<Button>();
        if (del != null)
        {
            del.Keys |= ButtonKeys.Backspace;
        }

        del?.OnClick.AddListener(() =>
        {
            if (typedText is { Value.Length: > 0 } && !celebration.Running)
            {
                typedText.Value = typedText.Value[..^1];
            }
        });
    }

    protected override void Update()
    {
        sinceBadge += Engine.DeltaTime;
        if (sinceBadge >= BadgeSeconds)
        {
            RefreshBadge();
        }
    }

    /// <summary>Shows the badge with the number due now, or hides it when nothing is due or the card is open.</summary>
    public void RefreshBadge()
    {
        sinceBadge = 0;
        var due = ReviewBook.Store.DueCount(Clock.UtcNow);

        // Only once the child is admitted: before that the login strip and its checks come first.
        var admitted = ChildrenGameApp.Instance.childrenGame?.LoginPanel is not { ActiveSelf: true };
        var show = due > 0 && !card.ActiveSelf && admitted;
        if (badge.ActiveSelf != show)
        {
            badge.SetActive(show);
        }

        if (badgeCount != null)
        {
            var text = due > 99 ? "99+" : due.ToString(CultureInfo.InvariantCulture);
            if (badgeCount.Value != text)
            {
                badgeCount.Value = text;
            }
        }
    }

    /// <summary>The badge: the card opens with every question due now.</summary>
    public void Open()
    {
        if (ChildrenGameApp.Instance.childrenGame?.LoginPanel is { ActiveSelf: true })
        {
            return;
        }

        queue.Clear();
        foreach (var item in ReviewBook.Store.Due(Clock.UtcNow))
        {
            queue.Enqueue(item);
        }

        Log.Info("Review: " + queue.Count + " due");
        if (queue.Count == 0)
        {
            RefreshBadge();
            return;
        }

        card.SetActive(true);
        card.SetAsLastSibling();
        badge.SetActive(false);
        LiftOverBanner(true);
        Next();
    }

    /// <summary>The close button: the card goes away; questions not answered stay due.</summary>
    public void Close()
    {
        celebration.Finish();
        current = null;
        queue.Clear();
        card.SetActive(false);
        LiftOverBanner(false);
        RefreshBadge();
    }

    /// <summary>
    /// The panel rests below the game screens, so an open game covers the badge; while the card is open it stands just
    /// above the advertising strip, so the card's dimming covers the strip as every other dialog's does.
    /// </summary>
    private void LiftOverBanner(bool lift)
    {
        if (GameObject.Parent is not { } parent)
        {
            return;
        }

        if (lift)
        {
            if (parent.Find(AdStandIn.BannerSlotName) is { } slot && GameObject.SiblingIndex < slot.SiblingIndex)
            {
                GameObject.SetSiblingIndex(slot.SiblingIndex);
            }
        }
        else if (ChildrenGameApp.Instance.childrenGame?.GamePanel is { } games && games.Parent == parent && GameObject.SiblingIndex > games.SiblingIndex)
        {
            GameObject.SetSiblingIndex(games.SiblingIndex);
        }
    }

    private void Next()
    {
        current = queue.Count > 0 ? queue.Dequeue() : null;
        missedCurrent = false;
        var finished = current == null;
        done?.SetActive(finished);
        sureObj?.SetActive(!finished);
        question?.GameObject.SetActive(!finished);
        detail?.GameObject.SetActive(!finished);
        shown = finished ? [] : ChoicesFor(current!.Question);
        togglesObj?.SetActive(!finished && shown.Length > 0);
        typedObj?.SetActive(!finished && current!.Question.Typed);
        if (left != null)
        {
            left.Value = finished ? string.Empty : "还有 " + (queue.Count + 1).ToString(CultureInfo.InvariantCulture) + " 题";
        }

        if (gameTitle != null)
        {
            gameTitle.Value = finished ? string.Empty : (Shell.GameCatalogue.ByName(current!.Game)?.Title ?? string.Empty);
        }

        if (current == null)
        {
            return;
        }

        // With pinyin on, the question and its choices carry the readings they have in the completed question.
        var q = current.Question;
        var whole = Completed(current);
        var pinyin = Content.PinyinBook.Instance;
        pinyin.ShowIn(question, q.Prompt, whole);
        pinyin.ShowIn(detail, q.Detail, q.Detail);

        if (typedText != null)
        {
            typedText.Value = string.Empty;
        }

        for (var k = 0; k < toggles.Length; k++)
        {
            if (toggles[k] is not { } t)
            {
                continue;
            }

            t.IsOn = false;
            t.GameObject.SetActive(k < shown.Length);
            if (k < shown.Length && t.GameObject.Find("Label")?.GetComponent<Text>() is { } label)
            {
                pinyin.ShowIn(label, shown[k], shown[k] == q.Answer ? whole : shown[k]);
            }
        }
    }

    private void Type(string digit)
    {
        if (typedText != null && typedText.Value.Length < TypedDigits && !celebration.Running)
        {
            typedText.Value += digit;
        }
    }

    /// <summary>The confirm button: judged as the question's own game judges it.</summary>
    public void Confirm()
    {
        // During a right answer's moment the button moves on at once.
        if (current == null || celebration.Finish())
        {
            return;
        }

        var q = current.Question;
        string given;
        Toggle? chosen = null;
        if (q.Typed)
        {
            given = typedText?.Value ?? string.Empty;
        }
        else
        {
            var k = Array.FindIndex(toggles, t => t is { IsOn: true, GameObject.ActiveSelf: true });
            chosen = k >= 0 ? toggles[k] : null;
            given = k >= 0 && k < shown.Length ? shown[k] : string.Empty;
        }

        if (given.Length == 0)
        {
            return;
        }

        var now = Clock.UtcNow;
        if (string.Equals(given, q.Answer, StringComparison.Ordinal))
        {
            // A question missed once on this card already went back to box 1; the right answer after it only moves on.
            if (!missedCurrent)
            {
                ReviewBook.Store.Answered(current, right: true, now);
            }

            Sounds.Play(SoundCue.Right);
            ChildrenHintPanel.Instance?.OpenHintBox(RightText, true);
            var whole = Completed(current);
            Content.PinyinBook.Instance.ShowIn(question, whole, whole);

            celebration.Start(GameObject, [question?.GameObject, chosen?.GameObject ?? GameObject.Find(TypedPath + "/box")], Next);
            return;
        }

        if (!missedCurrent)
        {
            ReviewBook.Store.Answered(current, right: false, now);
            missedCurrent = true;
        }

        if (chosen != null)
        {
            chosen.IsOn = false;
        }

        if (typedText != null && q.Typed)
        {
            typedText.Value = string.Empty;
        }

        Sounds.Play(SoundCue.Wrong);
        ChildrenGameApp.Instance.popupPanel?.ShowHint(WrongText);
    }
}
