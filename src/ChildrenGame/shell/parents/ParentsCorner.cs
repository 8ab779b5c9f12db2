using System.Globalization;
using Playroom.Games;
using Playroom.Games.Hanzi;
using Playroom.Games.Puzzle;
using Playroom.Games.Review;
using Playroom.Shell.Lobby;
using Engine;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Storage;
using Engine.Time;
using Engine.UI;

namespace Playroom.Shell.Parents;

/// <summary>
/// The parents' corner, reached through the gate: the child's last 14 days as charts with totals per game (the
/// puzzles finished and the characters written each day under the time chart) and the questions waiting in review,
/// and the settings (sound, pinyin, puzzle level, the daily limit, clearing the record).
/// </summary>
public sealed partial class ParentsCorner : Component
{
    public const string ClosePath = "card/closeBtn";
    public const string ProgressTabPath = "card/tabs/progressTab";
    public const string SettingsTabPath = "card/tabs/settingsTab";
    public const string ProgressPath = "card/progress";
    public const string SettingsPath = "card/settings";
    public const string AnswersChartPath = "card/progress/answers/chart";
    public const string FiltersPath = "card/progress/answers/filters";
    public const string TimeChartPath = "card/progress/time/chart";
    public const string PuzzlesRowPath = "card/progress/time/puzzles";
    public const string WritingRowPath = "card/progress/time/writing";
    public const string TotalsRowsPath = "card/progress/totals/rows";
    public const string ReviewTextPath = "card/progress/totals/review/Text";
    public const string SoundButtonPath = "card/settings/sound/openBtn";
    public const string PinyinTogglePath = "card/settings/pinyin/toggle";
    public const string LevelChipsPath = "card/settings/level";
    public const string LimitChipsPath = "card/settings/limit";
    public const string ClearButtonPath = "card/settings/clear/clearBtn";
    public const string ConfirmPath = "confirm";
    public const string ConfirmCancelPath = "confirm/card/cancelBtn";
    public const string ConfirmSurePath = "confirm/card/sureBtn";

    /// <summary>Days the charts show, today last.</summary>
    public const int Days = 14;

    /// <summary>The answer chart's choices: all question games, then each on its own.</summary>
    public static readonly IReadOnlyList<string?> Filters = [null, .. GameCatalogue.QuestionGames.Select(g => g.Name)];

    private static readonly Color Chosen = Color.Parse("#A8531C");
    private static readonly Color NotChosen = Color.Parse("#FFFFFF");
    private static readonly Color ChosenText = Color.Parse("#FFFFFF");
    private static readonly Color NotChosenText = Color.Parse("#5A4632");
    private static readonly Color TimeColor = Color.Parse("#17C3B2");

    // All question games together: the corner's own heading colour.
    private static readonly Color AllGamesColor = Color.Parse("#E07A2E");

    private GameObject progress = null!;
    private GameObject settings = null!;
    private GameObject confirm = null!;
    private BarChart answers = null!;
    private BarChart time = null!;
    private readonly List<Text> puzzleCounts = [];
    private readonly List<Text> writingCounts = [];
    private Toggle? pinyin;
    /// <summary>
    /// Index into Filters, 0 being all question games. Show does not reset it, so the corner
    /// reopens on the filter last chosen.
    /// </summary>
    private int filter;

    /// <summary>The days on show, oldest first; refreshed each time the corner opens.</summary>
    public IReadOnlyList<ProgressDay> Shown { get; private set; } = [];

    /// <summary>Characters written and stars earned on the days on show, oldest first.</summary>
    public IReadOnlyList<WritingDay> Writing { get; private set; } = [];

    public BarChart AnswersChart => answers;

    public BarChart TimeChart => time;

    /// <summary>Which of <see cref="Filters"/> the answer chart shows.</summary>
    public int Filter => filter;

    public bool ConfirmOpen => confirm.ActiveSelf;

    protected override void Awake()
    {
        progress = GameObject.FindRequired(ProgressPath);
        settings = GameObject.FindRequired(SettingsPath);
        confirm = GameObject.FindRequired(ConfirmPath);
        answers = new BarChart(GameObject.FindRequired(AnswersChartPath), Days, dayLabels: true);
        time = new BarChart(GameObject.FindRequired(TimeChartPath), Days, dayLabels: true);
        foreach (var (path, cells) in new[] { (PuzzlesRowPath, puzzleCounts), (WritingRowPath, writingCounts) })
        {
            var row = GameObject.FindRequired(path);
            var slot = row.Rect.Width / Days;
            for (var i = 0; i < Days; i++)
            {
                var cell = BarChart.Child(row, "d" + i.ToString(CultureInfo.InvariantCulture), new(0, 0.5f), new(0.5f, 0.5f), new(slot * (i + 0.5f), 0), new(slot, row.Rect.Height));
                cells.Add(cell.With(new Text { FontSize = 28, Color = Color.Parse("#A35220"), Alignment = TextAnchor.MiddleCenter, Wrap = false }));
            }
        }

        if (Bind<Button>(ClosePath) is { } close)
        {
            close.Keys |= ButtonKeys.Escape;
            close.OnClick.AddListener(Close);
        }
        Bind<Button>(ProgressTabPath)?.OnClick.AddListener(() => ShowPage(settingsPage: false));
        Bind<Button>(SettingsTabPath)?.OnClick.AddListener(() => ShowPage(settingsPage: true));
        for (var f = 0; f < Filters.Count; f++)
        {
            var which = f;
            Chip(FiltersPath, f)?.OnClick.AddListener(() =>
            {
                filter = which;
                DrawAnswers();
            });
        }

        Bind<Button>(SoundButtonPath)?.OnClick.AddListener(OpenSound);
        pinyin = Bind<Toggle>(PinyinTogglePath);
        pinyin?.OnValueChanged.AddListener(on => PinyinSetting.Enabled = on);
        for (var level = 0; level < PicturePuzzle.LevelNames.Length; level++)
        {
            var which = level;
            Chip(LevelChipsPath, which)?.OnClick.AddListener(() =>
            {
                Prefs.SetInt(StoredKeys.PuzzleLevel, which);
                RefreshSettings();
            });
        }

        for (var k = 0; k < PlayLimit.Choices.Count; k++)
        {
            var minutes = PlayLimit.Choices[k];
            Chip(LimitChipsPath, k)?.OnClick.AddListener(() =>
            {
                PlayLimit.Minutes = minutes;
                RefreshSettings();
            });
        }

        Bind<Button>(ClearButtonPath)?.OnClick.AddListener(() =>
        {
            confirm.SetActive(true);
            confirm.SetAsLastSibling();
        });
        if (Bind<Button>(ConfirmCancelPath) is { } cancel)
        {
            // Drawn over the corner, so Escape closes the question before the corner.
            cancel.Keys |= ButtonKeys.Escape;
            cancel.OnClick.AddListener(() => confirm.SetActive(false));
        }
        Bind<Button>(ConfirmSurePath)?.OnClick.AddListener(ClearLearning);
        AttachDataControls();
        AwakeChildren();
    }

    // The export and the withdrawal of consent, in their own file.
    partial void AttachDataControls();

    partial void HideDataDialogs();

    /// <summary>
    /// Filter chips are named "f" plus the index and the chips of other rows "c" plus the index, so
    /// Chip(FiltersPath, 2) finds "card/progress/answers/filters/f2". Gives null when there is no
    /// such button.
    /// </summary>
    private Button? Chip(string row, int k) => Bind<Button>(row + "/" + (row == FiltersPath ? "f" : "c") + k.ToString(CultureInfo.InvariantCulture));

    /// <summary>Opens the corner on its progress page, with the record as it stands now.</summary>
    public void Show()
    {
        confirm.SetActive(false);
        HideDataDialogs();
        GameObject.SetAsLastSibling();
        GameObject.SetActive(true);
        OpenedForChildren();
        ShowPage(settingsPage: false);
        if (AppPaths.SavesNothing)
        {
            // The parent is the one who can free the disk: the corner says it again, whatever the lobby said.
            ChildrenHintPanel.Instance?.OpenHintBox(Lobby.ChildrenGame.NothingKeptText, false);
        }
    }

    public void Close()
    {
        confirm.SetActive(false);
        HideDataDialogs();
        GameObject.SetActive(false);
        ClosedForChildren();
    }

    public void ShowPage(bool settingsPage)
    {
        LeaveChildrenPage();
        progress.SetActive(!settingsPage);
        settings.SetActive(settingsPage);
        Paint(GameObject.Find(ProgressTabPath), !settingsPage);
        Paint(GameObject.Find(SettingsTabPath), settingsPage);
        if (settingsPage)
        {
            RefreshSettings();
        }
        else
        {
            RefreshProgress();
        }
    }

    /// <summary>Reads the last 14 days and the review boxes and draws them.</summary>
    public void RefreshProgress()
    {
        // What open game screens have counted so far belongs in the picture.
        ProgressBook.FlushMeters();
        var today = ProgressBook.Today;
        Shown = ProgressBook.Store.Days(today, Days);
        DrawAnswers();
        var days = DayLabels(today);
        time.Show([.. Shown.Select(d => d.Minutes)], null, days, TimeColor, TimeColor);
        Writing = LearningRecord.Current.Writing.Days(today, Days);
        for (var i = 0; i < Days; i++)
        {
            puzzleCounts[i].Value = Shown[i].Puzzles > 0 ? Shown[i].Puzzles.ToString(CultureInfo.InvariantCulture) + " 幅" : "·";
            writingCounts[i].Value = Writing[i].Characters > 0 ? Writing[i].Characters.ToString(CultureInfo.InvariantCulture) + " 字" : "·";
        }

        DrawTotals();
        if (GameObject.Find(ReviewTextPath)?.GetComponent<Text>() is { } review)
        {
            review.Value = "等待复习：" + ReviewBook.Store.DueCount(Clock.UtcNow).ToString(CultureInfo.InvariantCulture) + " 题";
        }
    }

    /// <summary>
    /// Index 0 is today minus 13 days and index 13 is today: on 14 March the labels run from "3/1"
    /// to "3/13", then "今天".
    /// </summary>
    private static string[] DayLabels(DateOnly today) =>
        [.. Enumerable.Range(0, Days).Select(i => today.AddDays(i - Days + 1)).Select(d => d == today ? "今天" : d.ToString("M/d", CultureInfo.InvariantCulture))];

    private void DrawAnswers()
    {
        var game = Filters[filter];
        // The lobby's colour of each game, so the corner's charts read like the buttons the child presses.
        var color = game == null ? AllGamesColor : GameCatalogue.ByName(game)?.Colour ?? AllGamesColor;
        answers.Show([.. Shown.Select(d => d.AnsweredIn(game))], [.. Shown.Select(d => d.FirstTryIn(game))], DayLabels(ProgressBook.Today), color.WithAlpha(0x66), color);
        for (var f = 0; f < Filters.Count; f++)
        {
            Paint(GameObject.Find(FiltersPath + "/f" + f.ToString(CultureInfo.InvariantCulture)), f == filter);
        }
    }

    private void DrawTotals()
    {
        var rows = GameObject.FindRequired(TotalsRowsPath);
        for (var r = 0; r < GameCatalogue.All.Count && r < rows.Children.Count; r++)
        {
            var entry = GameCatalogue.All[r];
            var (game, title) = (entry.Name, entry.Title);
            var cells = Enumerable.Range(0, 4).Select(c => rows.Children[r].Find("c" + c.ToString(CultureInfo.InvariantCulture))?.GetComponent<Text>()).ToArray();
            var minutes = (int)(Shown.Sum(d => d.Seconds.GetValueOrDefault(game)) / 60);
            string answered, right;
            if (entry.AsksQuestions)
            {
                answered = Shown.Sum(d => d.AnsweredIn(game)).ToString(CultureInfo.InvariantCulture);
                right = Shown.Sum(d => d.FirstTryIn(game)).ToString(CultureInfo.InvariantCulture);
            }
            else if (entry.Screen == typeof(PicturePuzzle))
            {
                answered = Shown.Sum(d => d.Puzzles).ToString(CultureInfo.InvariantCulture) + " 幅";
                right = "—";
            }
            else if (entry.Screen == typeof(HanziWriting))
            {
                // Characters written, and the stars they earned where the others count first tries.
                answered = Writing.Sum(d => d.Characters).ToString(CultureInfo.InvariantCulture) + " 字";
                right = "★ " + Writing.Sum(d => d.Stars).ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                answered = "—";
                right = "—";
            }

            string[] values = [title, answered, right, minutes.ToString(CultureInfo.InvariantCulture)];
            for (var c = 0; c < cells.Length; c++)
            {
                if (cells[c] != null)
                {
                    cells[c]!.Value = values[c];
                }
            }
        }
    }

    private void RefreshSettings()
    {
        // Set without notifying, so that showing the stored value does not run the listener that
        // writes it.
        pinyin?.SetIsOnWithoutNotify(PinyinSetting.Enabled);
        var level = Prefs.GetInt(StoredKeys.PuzzleLevel, 0);
        for (var k = 0; k < PicturePuzzle.LevelNames.Length; k++)
        {
            Paint(Chip(LevelChipsPath, k)?.GameObject, k == level);
        }

        // The getter turns a stored value outside the choices into 0, so one of the limit chips is
        // always the match.
        var limit = PlayLimit.Minutes;
        for (var k = 0; k < PlayLimit.Choices.Count; k++)
        {
            Paint(Chip(LimitChipsPath, k)?.GameObject, PlayLimit.Choices[k] == limit);
        }
    }

    /// <summary>
    /// Colours a tab or chip as chosen or not. A missing chip, image or "Text" child is passed
    /// over, so callers can hand in the result of a failed lookup.
    /// </summary>
    private static void Paint(GameObject? chip, bool chosen)
    {
        if (chip == null)
        {
            return;
        }

        if (chip.GetComponent<Image>() is { } img)
        {
            img.Color = chosen ? Chosen : NotChosen;
        }

        if (chip.Find("Text")?.GetComponent<Text>() is { } t)
        {
            t.Color = chosen ? ChosenText : NotChosenText;
        }
    }

    // What the children's part adds (ParentsCorner.Children.cs).
    partial void AwakeChildren();

    partial void OpenedForChildren();

    partial void ClosedForChildren();

    partial void LeaveChildrenPage();

    private void OpenSound()
    {
        var opener = GameObject.Root.GetComponentsInChildren<SoundPanelOpener>().FirstOrDefault();
        if (opener?.Open() is { } panel)
        {
            // Moved last among its siblings, because this corner did the same when it opened and
            // would otherwise cover a panel beside it.
            panel.GameObject.SetAsLastSibling();
        }
    }

    /// <summary>
    /// The confirmed "清除学习记录": progress, review boxes, each game's position and the puzzle's records go; the
    /// login, stamina and the settings stay.
    /// </summary>
    public void ClearLearning()
    {
        confirm.SetActive(false);
        ProgressBook.BeforeClear();
        if (!LearningRecord.Current.Clear([.. PositionKeys()], DeleteKeys))
        {
            // Nothing was cleared (the record's own line says why): saying it was would mislead the parent.
            ChildrenHintPanel.Instance?.OpenHintBox("没能清除学习记录，请稍后再试", true);
            return;
        }

        ProgressBook.AfterClear();

        foreach (var screen in GameObject.Root.GetComponentsInChildren<GameScreen>(includeInactive: true))
        {
            screen.RestartFromFirst();
        }

        Log.Info("ParentsCorner: learning record cleared");
        ChildrenHintPanel.Instance?.OpenHintBox("学习记录已清除", true);
        RefreshProgress();
    }

    /// <summary>Ends a clearing a kill interrupted: the positions it wrote down go now, before any game reads them.</summary>
    public static void FinishInterruptedClear()
    {
        if (File.Exists(Path.Combine(Profiles.ProfileBook.RecordFolder, LearningRecord.FileName)))
        {
            LearningRecord.Current.FinishPendingClear(DeleteKeys);
        }
    }

    private static void DeleteKeys(IReadOnlyList<string> keys)
    {
        foreach (var key in keys)
        {
            Prefs.DeleteKey(key);
        }
    }

    /// <summary>The stored keys that hold where the child is in each game.</summary>
    public static IEnumerable<string> PositionKeys() =>
        new[] { StoredKeys.PoetryIndex, StoredKeys.RiddleIndex, StoredKeys.ReadIndex, StoredKeys.EncyclopaediaIndex }.Concat(PuzzleHelp.RecordKeys());
}
