using System.Globalization;
using Playroom.Games.Content;
using Playroom.Games.Review;
using Playroom.Platform.Json;
using Playroom.Platform;
using Playroom.Shell.Lobby;
using Playroom.Shell.Parents;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Games.Quiz;

/// <summary>
/// A four-choice quiz over one content file: the child switches on one toggle and confirms. A right answer moves on
/// (wrapping to the first question) and is remembered at once; a wrong one is rejected and the question stays.
/// </summary>
public abstract class ChoiceQuiz : GameScreen
{
    public const string ExplainPath = "bg/explain";
    public const string SureButtonPath = "bg/sureBtn";
    public const string TogglePrefix = "bg/ToggleGroup/t";
    public const string ReturnButtonPath = "bg/returnBtn";

    public const string RightText = "恭喜你答对了";
    public const string WrongText = "答错了呦";

    public Text? explain;
    public Button? sureBtn;
    public readonly Toggle?[] toggles = new Toggle?[4];
    public List<SubjectInfo> subjectInfos = [];

    /// <summary>Number (1 to 4) of the right toggle of the question on show; -1 until a question has been shown.</summary>
    public int AnswerIndex = -1;

    private int position;

    /// <summary>The content file's name, which is also what the loader is asked for.</summary>
    protected abstract string ContentName { get; }

    /// <summary>The stored key of the position.</summary>
    protected abstract string StoreKey { get; }

    /// <summary>Position of the current question in <see cref="subjectInfos"/>, from 0.</summary>
    protected int Position => position;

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
        for (var k = 1; k <= 4; k++)
        {
            // The number keys pick the choices.
            toggles[k - 1] = Bind<Toggle>(TogglePrefix + k);
            if (toggles[k - 1] is { } t)
            {
                t.Shortcut = k.ToString(CultureInfo.InvariantCulture);
                t.OnValueChanged.AddListener(on =>
                {
                    if (on && !Celebration.Running)
                    {
                        RoundBegun();
                    }
                });
            }
        }

        if (Prefs.HasKey(StoreKey))
        {
            position = Prefs.GetInt(StoreKey);
        }
        else
        {
            position = 0;
            Prefs.SetInt(StoreKey, 0);
        }
    }

    protected override void Start()
    {
        base.Start();
        LoadContent();
        sureBtn?.OnClick.AddListener(SureBtnAction);
    }

    // A load that ends without content says so on the screen and offers to try again.
    private void LoadContent()
    {
        if (ChildrenGameApp.Instance.loadConfig is { } loader)
        {
            BeginWaiting();
            loader.LoadConfig(ContentName, ShowInfo, EndWaiting, _ => ContentFailureView.Show(GameObject, returnBtn?.GameObject, LoadContent));
        }
        else
        {
            Log.Error("No content loader for " + ContentName);
        }
    }

    /// <summary>
    /// The loader's callback with the whole file: a question that cannot be read or played is left out (with its
    /// warning) and the rest replace the list. Returns why the file holds no question, keeping the old list, or null.
    /// </summary>
    public string? ShowInfo(JsonValue json)
    {
        var questions = ContentRecords.Read<SubjectInfo>(json, ContentName, out var failure);
        if (failure != null)
        {
            return failure;
        }

        subjectInfos = questions;
        ShowCurrent();
        return null;
    }

    /// <summary>Shows the current question with every toggle off.</summary>
    protected void ShowCurrent()
    {
        if (subjectInfos.Count == 0)
        {
            return;
        }

        // A position left over from a longer file starts again at the first question, so the game is never stuck.
        if (position < 0 || position >= subjectInfos.Count)
        {
            position = 0;
        }

        var info = subjectInfos[position];
        var pinyin = PinyinBook.Instance;
        pinyin.Show(explain, info.Problem);

        AnswerIndex = info.Index;
        string[] answers = [info.Answer1, info.Answer2, info.Answer3, info.Answer4];
        for (var k = 0; k < 4; k++)
        {
            if (toggles[k] is not { } toggle)
            {
                continue;
            }

            toggle.IsOn = false;
            pinyin.Show(toggle.GameObject.Find("Label")?.GetComponent<Text>(), answers[k]);
        }
    }

    /// <summary>The confirm button: judges the first toggle that is on.</summary>
    public void SureBtnAction()
    {
        // During a right answer's moment the button moves on at once.
        if (Celebration.Finish())
        {
            return;
        }

        var chosen = Array.FindIndex(toggles, t => t is { IsOn: true }) + 1;
        if (chosen == 0)
        {
            return;
        }

        if (chosen != AnswerIndex)
        {
            toggles[chosen - 1]!.IsOn = false;
            Sounds.Play(SoundCue.Wrong);
            ChildrenGameApp.Instance.popupPanel?.ShowHint(WrongText);
            OnWrongAnswer();
            if (AnswerIndex != -1 && position >= 0 && position < subjectInfos.Count)
            {
                ReviewBook.MissedChoice(ContentName, subjectInfos[position]);
                ProgressBook.Judged(ContentName, subjectInfos[position].Problem, right: false);
            }

            return;
        }

        SubjectInfo? answered = null;
        if (position >= 0 && position < subjectInfos.Count)
        {
            answered = subjectInfos[position];
            ProgressBook.Judged(ContentName, answered.Problem, right: true);
        }

        // The position moves on at once, so leaving during the moment below loses nothing.
        position++;
        if (position >= subjectInfos.Count)
        {
            position = 0;
        }

        Prefs.SetInt(StoreKey, position);
        Sounds.Play(SoundCue.Right);
        ChildrenHintPanel.Instance?.OpenHintBox(RightText, true);
        if (answered != null && explain != null)
        {
            string[] answers = [answered.Answer1, answered.Answer2, answered.Answer3, answered.Answer4];
            PinyinBook.Instance.Show(explain, Completed(answered, answers[chosen - 1]));
        }

        Celebration.Start(GameObject, [explain?.GameObject, toggles[chosen - 1]?.GameObject], ShowCurrent);
    }

    /// <summary>The question with its answer in place, shown for a moment after a right answer.</summary>
    public virtual string Completed(SubjectInfo info, string answer) => info.Problem;

    // Below the question panel's placeholder text.
    protected override System.Numerics.Vector3 WaitingPosition => new(0, 160, 0);

    /// <summary>What a game adds to the popup of a wrong answer.</summary>
    protected virtual void OnWrongAnswer()
    {
    }

    public override void RestartFromFirst() => position = 0;

    public override void ShowAgain()
    {
        foreach (var toggle in toggles)
        {
            if (toggle != null)
            {
                toggle.IsOn = false;
            }
        }

        ShowCurrent();
        base.ShowAgain();
    }
}
