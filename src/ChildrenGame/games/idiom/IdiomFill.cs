using Playroom.Games.Content;
using Playroom.Games.Review;
using Playroom.Platform.Json;
using Playroom.Platform;
using Playroom.Shell.Lobby;
using Playroom.Shell.Parents;
using Playroom.Shell.Registries;
using Playroom.Util;
using Engine.Logging;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Games.Idiom;

/// <summary>
/// Shows a four-character idiom with one character missing and its explanation. The child types the character into
/// the open slot, or presses it in the row of candidates, and confirms; the text must match exactly.
/// </summary>
public sealed class IdiomFill : GameScreen
{
    public const string IndexKey = Shell.StoredKeys.ReadIndex;
    public const string ContentName = "IdiomFill";
    public const string ContentFile = "ChildrenGame/IdiomFill.txt";
    public const string RightText = "恭喜你答对了";
    public const string WrongText = "答错了呦";

    /// <summary>The toast of a confirm with the open slot still empty: nothing is judged.</summary>
    public const string EmptyText = "先选一个字哦";
    public const int SlotCount = IdiomInfo.Length;

    /// <summary>Candidate buttons "bg/bg/candidates/c1" onwards; each shows its character in its child "Text".</summary>
    public const string CandidatesPath = "bg/bg/candidates";
    public const string ExplainPath = "bg/bg/explainTxt/explain";
    public const string SureButtonPath = "bg/bg/sureBtn";
    public const string SlotPrefix = "bg/bg/idiom/";
    public const string ReturnButtonPath = "bg/returnBtn";

    public Text? explain;
    public readonly IdiomItem?[] idioms = new IdiomItem?[SlotCount];
    public Button? sureBtn;
    public List<IdiomInfo> idiomInfos = [];

    /// <summary>The missing character of the idiom on show; "" until one is shown.</summary>
    public string RightStr = string.Empty;

    /// <summary>The open slot's input field; none until an idiom has been shown.</summary>
    public InputField? inputField;

    /// <summary>Position of the current idiom in <see cref="idiomInfos"/>, from 0; stored under "ReadIndex".</summary>
    public int ReadIndex;

    public readonly List<Button> candidates = [];

    /// <summary>The pseudo-random source of the candidate row; the shared one unless a test gives its own.</summary>
    public Random Rng { get; set; } = global::Playroom.Util.GameRandom.For("idiom fill");

    protected override void Register() => ChildrenGameApp.Instance.idiomFill = this;

    protected override string? ReturnPath => ReturnButtonPath;

    protected override void Awake()
    {
        base.Awake();
        explain = Bind<Text>(ExplainPath);
        sureBtn = Bind<Button>(SureButtonPath);
        if (sureBtn != null)
        {
            sureBtn.Keys |= ButtonKeys.Enter;
        }
        for (var n = 1; n <= SlotCount; n++)
        {
            if (GameObject.Find(SlotPrefix + n) is { } slot)
            {
                idioms[n - 1] = new IdiomItem(
                    slot.Find("Text")?.GetComponent<Text>(),
                    slot.Find("InputField")?.GetComponent<InputField>(),
                    slot);
            }
            else
            {
                Log.Error("IdiomFill slot missing: " + SlotPrefix + n);
            }
        }

        if (GameObject.Find(CandidatesPath) is { } row)
        {
            candidates.AddRange(row.Children.Select(c => c.GetComponent<Button>()).OfType<Button>());
        }

        if (Prefs.HasKey(IndexKey))
        {
            ReadIndex = Prefs.GetInt(IndexKey);
        }
        else
        {
            ReadIndex = 0;
            Prefs.SetInt(IndexKey, 0);
        }

        LoadIdioms();
    }

    // The fetch runs on the lobby's content loader, not on this screen: leaving the screen meanwhile must not halt it.
    private void LoadIdioms()
    {
        if (ChildrenGameApp.Instance.loadConfig is { } loader)
        {
            BeginWaiting();
            loader.FetchConfig(ContentName, ShowIdioms, EndWaiting, _ => ShowContentFailure());
        }
        else
        {
            Log.Error("No content loader for " + ContentName);
        }
    }

    protected override void Start()
    {
        base.Start();
        sureBtn?.OnClick.AddListener(SureBtnAction);
        foreach (var button in candidates)
        {
            var label = button.GameObject.Find("Text")?.GetComponent<Text>();
            button.OnClick.AddListener(() =>
            {
                if (inputField != null && label != null && !Celebration.Running)
                {
                    inputField.Text = label.Value;
                    RoundBegun();
                }
            });
        }
    }

    /// <summary>
    /// The idiom file, fetched straight from the content server; nothing is cached on the device. Idioms that cannot be
    /// read or do not fit the four slots are left out with their warnings. Returns why none is left, or null.
    /// </summary>
    private string? ShowIdioms(JsonValue json)
    {
        var list = ContentRecords.Read<IdiomInfo>(json, ContentName, out var failure);
        if (failure != null)
        {
            return failure;
        }

        idiomInfos = list;
        GetIdiomInfo();
        return null;
    }

    private void ShowContentFailure() => ContentFailureView.Show(GameObject, returnBtn?.GameObject, LoadIdioms);

    private static List<string> Characters(string text) => text.EnumerateRunes().Select(r => r.ToString()).ToList();

    /// <summary>Shows the current idiom; a position past the end of the list starts again at the first.</summary>
    public void GetIdiomInfo()
    {
        if (idiomInfos.Count == 0)
        {
            return;
        }

        if (ReadIndex < 0 || ReadIndex >= idiomInfos.Count)
        {
            ReadIndex = 0;
        }

        ShowIdiom(idiomInfos[ReadIndex]);
    }

    /// <summary>Fills the slots and the explanation from one idiom; the hidden character's slot is left open.</summary>
    public void ShowIdiom(IdiomInfo info)
    {
        var chars = Characters(info.idiom);
        for (var p = 1; p <= chars.Count && p <= SlotCount; p++)
        {
            if (idioms[p - 1] is not { } slot)
            {
                continue;
            }

            var open = p == info.index;
            if (open)
            {
                RightStr = chars[p - 1];
                inputField = slot.input;
                if (inputField != null)
                {
                    inputField.TakesUnfocusedTyping = true;
                }

                PinyinBook.Instance.Show(explain, info.explain);
            }

            // A shown character carries the reading it has in its idiom.
            PinyinBook.Instance.Show(slot.text, info.idiom, p - 1, open ? 0 : 1);

            if (slot.input != null)
            {
                slot.input.Text = string.Empty;
                slot.input.GameObject.SetActive(open);
            }
        }

        FillCandidates();
    }

    /// <summary>The right character among characters of other idioms, in a new random order each time.</summary>
    private void FillCandidates()
    {
        if (candidates.Count == 0)
        {
            return;
        }

        var others = idiomInfos
            .Where((_, i) => i != ReadIndex)
            .SelectMany(i => Characters(i.idiom))
            .Where(c => c != RightStr)
            .Distinct()
            .ToArray();
        Rng.Shuffle(others);
        var row = others.Take(candidates.Count - 1).Append(RightStr).ToArray();
        Rng.Shuffle(row);
        for (var k = 0; k < candidates.Count; k++)
        {
            var button = candidates[k];
            var shown = k < row.Length;
            button.GameObject.SetActive(shown);
            if (shown && button.GameObject.Find("Text")?.GetComponent<Text>() is { } label)
            {
                var (idiom, at) = SourceOf(row[k]);
                PinyinBook.Instance.Show(label, idiom, at, 1);
            }
        }
    }

    // Where a candidate comes from, for its reading: the idiom on show for the right one, else the first other idiom
    // that has it.
    private (string Idiom, int At) SourceOf(string character)
    {
        if (character == RightStr && ReadIndex >= 0 && ReadIndex < idiomInfos.Count)
        {
            return (idiomInfos[ReadIndex].idiom, idiomInfos[ReadIndex].index - 1);
        }

        for (var i = 0; i < idiomInfos.Count; i++)
        {
            var at = i == ReadIndex ? -1 : Characters(idiomInfos[i].idiom).IndexOf(character);
            if (at >= 0)
            {
                return (idiomInfos[i].idiom, at);
            }
        }

        return (character, 0);
    }

    /// <summary>The confirm button: the open slot must hold exactly the missing character.</summary>
    public void SureBtnAction()
    {
        // During a right answer's moment the button moves on at once.
        if (inputField == null || Celebration.Finish())
        {
            return;
        }

        // An empty slot is no answer: it is neither counted nor sent to review, and the child is told what to do.
        if (string.IsNullOrWhiteSpace(inputField.Text))
        {
            ChildrenHintPanel.Instance?.OpenHintBox(EmptyText, true);
            return;
        }

        var judged = ReadIndex >= 0 && ReadIndex < idiomInfos.Count ? idiomInfos[ReadIndex].idiom : null;
        if (inputField.Text == RightStr)
        {
            var answered = ReadIndex >= 0 && ReadIndex < idiomInfos.Count ? idiomInfos[ReadIndex] : null;
            if (judged != null)
            {
                ProgressBook.Judged(nameof(IdiomFill), judged, right: true);
            }

            ReadIndex++;
            if (ReadIndex >= idiomInfos.Count)
            {
                ReadIndex = 0;
            }

            Prefs.SetInt(IndexKey, ReadIndex);
            Sounds.Play(SoundCue.Right);
            ChildrenHintPanel.Instance?.OpenHintBox(RightText, true);
            if (answered != null)
            {
                ShowCompleted(answered);
            }

            Celebration.Start(GameObject, idioms.Select(i => i?.obj), GetIdiomInfo);
        }
        else
        {
            Sounds.Play(SoundCue.Wrong);
            ChildrenGameApp.Instance.popupPanel?.ShowHint(WrongText);
            Log.Info("错误请重试");
            inputField.Text = string.Empty;
            if (judged != null)
            {
                ProgressBook.Judged(nameof(IdiomFill), judged, right: false);
            }

            if (RightStr.Length > 0 && ReadIndex >= 0 && ReadIndex < idiomInfos.Count)
            {
                ReviewBook.MissedIdiom(idiomInfos[ReadIndex], RightStr, [.. candidates.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Find("Text")?.GetComponent<Text>()?.Value ?? string.Empty)]);
            }
        }
    }

    // The idiom whole: the open slot shows its character like the others.
    private void ShowCompleted(IdiomInfo info)
    {
        if (info.index >= 1 && info.index <= SlotCount && idioms[info.index - 1] is { } slot)
        {
            slot.input?.GameObject.SetActive(false);
            PinyinBook.Instance.Show(slot.text, info.idiom, info.index - 1, 1);
        }
    }

    public override void RestartFromFirst() => ReadIndex = 0;

    public override void ShowAgain()
    {
        base.ShowAgain();
        GetIdiomInfo();
    }
}
