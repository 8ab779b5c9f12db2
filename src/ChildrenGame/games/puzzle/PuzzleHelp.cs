using System.Globalization;
using System.Numerics;
using Playroom.Shell.Lobby;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;

namespace Playroom.Games.Puzzle;

/// <summary>
/// Help on the puzzle screen for a young child: the hint button (the next tile of an optimal solution glows and
/// nudges towards the gap), the move count beside the clock, the three levels and each picture's best results.
/// The next hint is worked out before it is asked for: after each deal and each move that leaves the way found, the
/// solver runs on worker threads, one search at a time, within a budget of boards, so a press on the hint button
/// mostly finds its answer ready and otherwise waits for the search under way at most
/// <see cref="PressWaitSeconds"/>, then shows the plain estimate's best move while the search goes on. A move, a new
/// board or the screen closing stops the search under way; its answer is used only for the board it was for.
/// </summary>
public sealed class PuzzleHelp : Component
{
    public const string HintButtonPath = "bg/hintBtn";
    public const string LevelsPath = "bg/levels/level";
    public const string MovesPath = "bg/useTimeTxt/moves";
    public const string BestTimePath = "bg/record/bestTime";
    public const string FewestMovesPath = "bg/record/fewestMoves";
    public const string NewRecordPath = "bg/record/newRecord";
    public const string GlowPath = "glow";
    public const string HintText = "提示";
    public const string ThinkingText = "想一想…";
    public const string NewRecordText = "新纪录！";

    /// <summary>Stored keys of the best results, followed by the level's key name and the picture's name.</summary>
    public const string BestTimeKey = Shell.StoredKeys.PuzzleBestTimePrefix;
    public const string FewestMovesKey = Shell.StoredKeys.PuzzleFewestMovesPrefix;

    private static readonly string[] LevelKeyNames = ["Easy", "Normal", "Hard"];
    private static readonly Color Chosen = Color.Parse("#A8531C");
    private static readonly Color NotChosen = Color.Parse("#FFFFFF");
    private static readonly Color ChosenText = Color.Parse("#FFFFFF");
    private static readonly Color NotChosenText = Color.Parse("#5A4632");

    private PicturePuzzle puzzle = null!;
    private Button? hintBtn;
    private Text? hintLabel;
    private readonly Button?[] levelButtons = new Button?[3];
    private Text? movesTxt;
    private Text? bestTimeTxt;
    private Text? fewestMovesTxt;
    private GameObject? newRecord;

    /// <summary>
    /// Boards one hint's search may look at: about a second on the cores of a desktop; 2 of 10,000 boards dealt at
    /// the hardest level need more. Past it the hint is the move the plain estimate likes best, so a hint always
    /// comes, and tables that slipped through damaged cannot keep the cores busy.
    /// </summary>
    public const long DefaultNodeBudget = 50_000_000;

    private Task<PuzzleHintTables.Loaded>? tables;
    private volatile SlidingSolver? solver;
    private Task<Answer?>? solving;
    private byte[]? solvingBoard;
    private int solvingVersion;

    // The board changes with each deal and each move; a search and a plan are each for one version of it.
    private int boardVersion;

    // The version whose search last ended (answer or not): not searched again by itself.
    private int triedVersion = -1;

    // Set when the hint button was pressed and the search under way is to show its answer; when it was pressed.
    private bool asked;
    private double askedAt;

    // The plain estimate on the frame's thread (the solver's own state belongs to the search under way).
    private SlidingSolver? estimator;

    // The search under way or the last one; the next waits for it, so the solver is never used by two at once.
    private Task? lastSearch;
    private CancellationTokenSource? searchCancel;

    /// <summary>
    /// A hint's moves and how far they can be trusted: Optimal when no way home is shorter; Estimated when the search
    /// ran out of budget and the move is the plain estimate's best; KeptKnown when it ran out of budget looking for a
    /// way shorter than the one known (back one move, then the way found before).
    /// </summary>
    private sealed record Answer(byte[] Moves, bool Optimal, bool Estimated, bool KeptKnown, long Nodes);

    // The way home found last, and how far along it the board is; Optimal when no way is shorter.
    private byte[] plan = [];
    private int planStep;
    private byte[]? planBoard;
    private bool planOptimal;
    private int planVersion = -1;

    // After a move off an optimal plan: back one move, then the rest of the plan, a way home for that version.
    private byte[]? knownWay;
    private int knownVersion = -1;

    // With an optimal plan at hand, the searches for the boards each other move would make, by the tile pressed.
    private readonly Dictionary<int, Queued> ahead = [];
    private int aheadVersion = -1;

    /// <summary>A queued search: its answer, the board it is for and what cancels it.</summary>
    private sealed record Queued(Task<Answer?> Task, byte[] Board, CancellationTokenSource Cancel);

    private CellItem? hinted;
    private Vector2 nudge;
    private double glowTime;

    /// <summary>The cell that glows as the next one to press; null when no hint is on show.</summary>
    public CellItem? HintedCell => hinted;

    /// <summary>True while a hint asked for waits for the search under way.</summary>
    public bool Thinking => asked;

    /// <summary>True when the hint for the board on show is at hand: a press shows it in the same frame.</summary>
    public bool HintReady => planVersion == boardVersion && planStep < plan.Length;

    /// <inheritdoc cref="DefaultNodeBudget"/>
    public long NodeBudget { get; set; } = DefaultNodeBudget;

    /// <summary>
    /// The longest a press waits for the search under way, in seconds of frame time: a child who presses at the
    /// instant of a deal sees the plain estimate's best move after this rather than a button that seems dead while
    /// an unlucky board is searched (a few in a thousand take 100-250 ms). The search goes on for the next press.
    /// </summary>
    public const double DefaultPressWaitSeconds = 0.04;

    /// <inheritdoc cref="DefaultPressWaitSeconds"/>
    public double PressWaitSeconds { get; set; } = DefaultPressWaitSeconds;

    /// <summary>True when the hint on show is the plain estimate's best move, given because the search ran late.</summary>
    public bool ShowsEstimate { get; private set; }

    /// <summary>The search under way or the last one (complete once every core it used has stopped).</summary>
    internal Task? Search => lastSearch;

    /// <summary>The solver of this screen's hints, once a search has started.</summary>
    internal SlidingSolver? Solver => solver;

    protected override void Awake()
    {
        puzzle = GameObject.GetRequiredComponent<PicturePuzzle>();
        hintBtn = GameObject.Find(HintButtonPath)?.GetComponent<Button>();
        hintLabel = hintBtn?.GameObject.Find("Text")?.GetComponent<Text>();
        for (var k = 0; k < levelButtons.Length; k++)
        {
            levelButtons[k] = GameObject.Find(LevelsPath + k.ToString(CultureInfo.InvariantCulture))?.GetComponent<Button>();
        }

        movesTxt = GameObject.Find(MovesPath)?.GetComponent<Text>();
        bestTimeTxt = GameObject.Find(BestTimePath)?.GetComponent<Text>();
        fewestMovesTxt = GameObject.Find(FewestMovesPath)?.GetComponent<Text>();
        newRecord = GameObject.Find(NewRecordPath);
        if (hintBtn == null)
        {
            Log.Error("PuzzleHelp: no hint button at " + HintButtonPath);
        }

        hintBtn?.OnClick.AddListener(ShowHint);
        for (var k = 0; k < levelButtons.Length; k++)
        {
            var level = k;
            levelButtons[k]?.OnClick.AddListener(() => puzzle.ChooseLevel(level));
        }

        // The tables take a few seconds the very first time. They start once the screen has been drawn, so their
        // build does not compete with the opening frames; a hint asked for earlier starts them itself.
        Invoke(nameof(StartTables), TablesDelaySeconds);
    }

    /// <summary>How long after the screen opens the hint tables start loading.</summary>
    public const float TablesDelaySeconds = 1f;

    private void StartTables() => tables ??= PuzzleHintTables.Get(puzzle.GapTile);

    /// <summary>A new board was dealt: no hint, no moves, the level and the picture's records on show.</summary>
    public void BoardShuffled()
    {
        CancelSearch();
        ClearHint();
        boardVersion++;
        plan = [];
        planBoard = null;
        knownWay = null;
        newRecord?.SetActive(false);
        ShowMoves();
        ShowLevel();
        ShowRecords();
        SetHintEnabled(true);
    }

    /// <summary>A solved board needs no hint: the button rests, greyed, until the next board.</summary>
    private void SetHintEnabled(bool enabled)
    {
        if (hintBtn == null)
        {
            return;
        }

        hintBtn.Interactable = enabled;
        if (hintBtn.GameObject.GetComponent<Image>() is { } img)
        {
            hintColor ??= img.Color;
            img.Color = enabled ? hintColor.Value : Resting;
        }
    }

    private static readonly Color Resting = Color.Parse("#E9DFD2");
    private Color? hintColor;

    /// <summary>The tile at <paramref name="pressed"/> slid into the gap.</summary>
    public void TileMoved(int pressed)
    {
        ClearHint();
        ShowMoves();
        var covered = planVersion == boardVersion && planBoard != null && planStep < plan.Length;
        boardVersion++;

        // Following the plan keeps it: the next hint is then at hand without another search.
        if (covered && plan[planStep] == pressed)
        {
            CancelAhead();
            Slide(planBoard!, pressed, puzzle.GapTile);
            planStep++;
            planVersion = boardVersion;
            return;
        }

        // A move looked ahead at: its search (done, or under way) is the one for the board now.
        if (covered && aheadVersion == boardVersion - 1 && ahead.Remove(pressed, out var looked))
        {
            CancelAhead();
            solving = looked.Task;
            solvingBoard = looked.Board;
            solvingVersion = boardVersion;
            searchCancel = looked.Cancel;
            plan = [];
            planBoard = null;
            return;
        }

        // Off an optimal plan, going back and on along it is a way home one move longer; the board is either that
        // far from home or two moves nearer, which one bounded pass of the search tells.
        CancelSearch();
        knownWay = null;
        if (covered && planOptimal)
        {
            var back = (byte)Array.IndexOf(planBoard!, (byte)puzzle.GapTile);
            knownWay = [back, .. plan.AsSpan(planStep)];
            knownVersion = boardVersion;
        }

        plan = [];
        planBoard = null;
    }

    /// <summary>The board was completed for the first time since it was dealt.</summary>
    public void Completed(long seconds, int moves)
    {
        SetHintEnabled(false);
        var timeKey = RecordKey(BestTimeKey);
        var movesKey = RecordKey(FewestMovesKey);
        var hadRecord = Prefs.HasKey(timeKey) && Prefs.HasKey(movesKey);
        var time = (int)Math.Min(int.MaxValue, seconds);
        var beaten = false;
        if (!Prefs.HasKey(timeKey) || time < Prefs.GetInt(timeKey))
        {
            beaten |= Prefs.HasKey(timeKey);
            Prefs.SetInt(timeKey, time);
        }

        if (!Prefs.HasKey(movesKey) || moves < Prefs.GetInt(movesKey))
        {
            beaten |= Prefs.HasKey(movesKey);
            Prefs.SetInt(movesKey, moves);
        }

        ShowRecords();
        if (hadRecord && beaten)
        {
            newRecord?.SetActive(true);
            ChildrenHintPanel.Instance?.OpenHintBox(NewRecordText, true);
        }
    }

    /// <summary>Every record key a board can have: each level with the default picture and each chooser picture.</summary>
    public static IEnumerable<string> RecordKeys()
    {
        var pictures = new[] { PicturePuzzle.DefaultPicture[(PicturePuzzle.DefaultPicture.LastIndexOf('/') + 1)..] }
            .Concat(Enumerable.Range(1, PictureItem.PictureCount).Select(i => PictureItem.PicturePrefix[(PictureItem.PicturePrefix.LastIndexOf('/') + 1)..] + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return from record in new[] { BestTimeKey, FewestMovesKey } from level in LevelKeyNames from picture in pictures select record + level + picture;
    }

    /// <summary>The stored key of one record for the board on show: e.g. "PuzzleBestTimeEasyPic1".</summary>
    public string RecordKey(string record) => record + LevelKeyNames[puzzle.Level] + puzzle.pictureName;

    /// <summary>
    /// The hint button: the next tile of an optimal way home glows, at once when it is already worked out, otherwise
    /// as soon as the search under way (or one started now) ends; a solved board needs none.
    /// </summary>
    public void ShowHint()
    {
        if (puzzle.kongCell == null || puzzle.IsComplete() || asked)
        {
            return;
        }

        if (HintReady)
        {
            Glow(plan[planStep]);
            return;
        }

        if (solving == null || solvingVersion != boardVersion)
        {
            CancelSearch();
            StartSearch();
        }

        asked = true;
        askedAt = Engine.Time;
        if (hintLabel != null)
        {
            hintLabel.Value = ThinkingText;
        }
    }

    // A search for the board on show.
    private void StartSearch()
    {
        var search = Queue(puzzle.BoardCells(), knownVersion == boardVersion ? knownWay : null);
        solving = search.Task;
        solvingBoard = search.Board;
        solvingVersion = boardVersion;
        searchCancel = search.Cancel;
    }

    // With the way home of the board on show known and optimal, each other move's board is searched in turn, so a
    // child who leaves the way finds the next hint ready too.
    private void StartAhead()
    {
        aheadVersion = boardVersion;
        var gap = Array.IndexOf(planBoard!, (byte)puzzle.GapTile);
        for (var d = 0; d < 4; d++)
        {
            var (x, y) = ((gap % PicturePuzzle.ROW) + (d == 0 ? 1 : d == 1 ? -1 : 0), (gap / PicturePuzzle.ROW) + (d == 2 ? 1 : d == 3 ? -1 : 0));
            var pressed = (y * PicturePuzzle.ROW) + x;
            if (x is < 0 or >= PicturePuzzle.ROW || y is < 0 or >= PicturePuzzle.COLUMN || pressed == plan[planStep])
            {
                continue;
            }

            var board = (byte[])planBoard!.Clone();
            Slide(board, pressed, puzzle.GapTile);
            ahead[pressed] = Queue(board, [(byte)gap, .. plan.AsSpan(planStep)]);
        }
    }

    private void CancelAhead()
    {
        foreach (var search in ahead.Values)
        {
            search.Cancel.Cancel();
        }

        ahead.Clear();
        aheadVersion = -1;
    }

    // A search on the worker threads, after the tables and after the search queued before.
    private Queued Queue(byte[] board, byte[]? known)
    {
        var gap = puzzle.GapTile;
        // A load that failed (say, no memory for the build) is tried again on the next search.
        if (tables is null or { IsFaulted: true })
        {
            tables = PuzzleHintTables.Get(gap);
        }

        var loading = tables;
        var budget = NodeBudget;
        // Not disposed: it has no timer and no wait handle, and a search that ends races the press that cancels it.
        var cancel = new CancellationTokenSource();
        var token = cancel.Token;

        // After the tables and after the search before (a cancelled one stops within a few thousand boards). Lazy
        // cancellation keeps a search cancelled before it starts from ending ahead of the one it waits for.
        var before = lastSearch ?? Task.CompletedTask;
        var ready = Task.WhenAll(loading, before.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));
        var search = ready.ContinueWith(
            _ => Find(loading.Result.Tables, gap, board, known, budget, token),
            token,
            TaskContinuationOptions.LazyCancellation,
            TaskScheduler.Default);

        // A press may be waiting for it: the window's next frame need not wait for its deadline.
        var loop = Engine;
        search.ContinueWith(static (_, l) => ((global::Engine.EngineLoop)l!).Wake(), loop, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        lastSearch = search;
        return new Queued(search, board, cancel);
    }

    // On a worker: the way home, or past the budget the way known if there is one, else the one move the plain
    // estimate likes best.
    private Answer? Find(SlidingPatternTables loaded, int gap, byte[] board, byte[]? known, long budget, CancellationToken token)
    {
        var mine = solver;
        if (mine == null || mine.Tables != loaded)
        {
            mine = new SlidingSolver(gap, loaded) { Parallelism = SearchCores };
            solver = mine;
        }

        var moves = new byte[SlidingSolver.MaxSolutionLength];
        if (known != null)
        {
            var shorter = mine.SolveShorter(board, moves, known.Length, budget, token);
            return shorter > 0
                ? new Answer(moves[..shorter], Optimal: true, Estimated: false, KeptKnown: false, mine.Nodes)
                : new Answer(known, Optimal: !mine.OverBudget, Estimated: false, KeptKnown: mine.OverBudget, mine.Nodes);
        }

        var length = mine.Solve(board, moves, budget, token);
        if (length > 0)
        {
            return new Answer(moves[..length], Optimal: true, Estimated: false, KeptKnown: false, mine.Nodes);
        }

        return mine.OverBudget && mine.BestNeighbour(board) is var best and >= 0 ? new Answer([(byte)best], Optimal: false, Estimated: true, KeptKnown: false, mine.Nodes) : null;
    }

    /// <summary>Cores a search may use: all but one, which the frames (and the software rasteriser) keep.</summary>
    internal static int SearchCores => Math.Clamp(Environment.ProcessorCount - 1, 1, 16);

    /// <summary>Stops the search under way, if any: its answer would be for a board or a screen that is gone.</summary>
    private void CancelSearch()
    {
        CancelAhead();
        if (solving == null)
        {
            return;
        }

        searchCancel?.Cancel();
        searchCancel = null;
        solving = null;
        solvingBoard = null;
        asked = false;
        if (hintLabel != null)
        {
            hintLabel.Value = HintText;
        }
    }

    protected override void OnDisable()
    {
        CancelSearch();
        ClearHint();
    }

    protected override void OnDestroy() => CancelSearch();

    protected override void Update()
    {
        if (solving is { IsCompleted: true } done)
        {
            TakeAnswer(done);
        }
        else if (asked && Engine.Time - askedAt >= PressWaitSeconds)
        {
            ShowEstimate();
        }

        // The next hint is worked out while the child looks at the board, once the tables are there.
        if (solving == null && !HintReady && triedVersion != boardVersion && tables is { IsCompletedSuccessfully: true }
            && puzzle.kongCell != null && !puzzle.IsComplete())
        {
            StartSearch();
        }

        if (solving == null && HintReady && planOptimal && aheadVersion != boardVersion)
        {
            StartAhead();
        }

        AnimateGlow();
    }

    private void TakeAnswer(Task<Answer?> done)
    {
        var wanted = asked;
        solving = null;
        searchCancel = null;
        asked = false;
        triedVersion = solvingVersion;
        if (hintLabel != null)
        {
            hintLabel.Value = HintText;
        }

        if (done.IsCompletedSuccessfully && done.Result is { } found && solvingBoard != null)
        {
            if (tables is { IsCompletedSuccessfully: true } t && solver != null && !loggedTables)
            {
                loggedTables = true;
                Log.Info(t.Result.Note);
            }

            if (found.Estimated)
            {
                Log.Info("PuzzleHint: no way home within " + found.Nodes.ToString(CultureInfo.InvariantCulture) + " boards; the hint is the plain estimate's best move");
            }
            else if (found.KeptKnown)
            {
                Log.Info("PuzzleHint: no shorter way looked at within " + found.Nodes.ToString(CultureInfo.InvariantCulture) + " boards; the hint goes back the way known");
            }

            // A board changed while the solver worked gets no stale hint.
            if (solvingVersion == boardVersion && !puzzle.IsComplete())
            {
                plan = found.Moves;
                planStep = 0;
                planBoard = solvingBoard;
                planOptimal = found.Optimal;
                planVersion = boardVersion;
                if (wanted)
                {
                    Glow(plan[0]);
                }
            }
        }
        else if (done.IsFaulted)
        {
            Log.Error("PuzzleHint: no hint: " + done.Exception?.GetBaseException().Message);
        }
    }

    private bool loggedTables;

    // The press has waited long enough: the move the plain estimate likes best glows now, and the search under way
    // goes on, so the next press (or the next board, if the child follows this one) finds its answer.
    private void ShowEstimate()
    {
        asked = false;
        if (hintLabel != null)
        {
            hintLabel.Value = HintText;
        }

        estimator ??= new SlidingSolver(puzzle.GapTile);
        if (estimator.GapTile != puzzle.GapTile)
        {
            estimator = new SlidingSolver(puzzle.GapTile);
        }

        var best = estimator.BestNeighbour(puzzle.BoardCells());
        if (best < 0)
        {
            Log.Warning("PuzzleHint: the board on show is not one the estimate can read; no hint");
            return;
        }

        Glow(best);
        ShowsEstimate = true;
    }

    private void Glow(int position)
    {
        ClearHint();
        var cell = puzzle.cellList[position % PicturePuzzle.ROW, position / PicturePuzzle.ROW];
        var gap = puzzle.kongCell!.nowPos;
        hinted = cell;
        nudge = Vector2.Normalize(new Vector2(gap.x - cell.nowPos.x, -(gap.y - cell.nowPos.y)));
        glowTime = 0;
        cell.GameObject.Find(GlowPath)?.SetActive(true);

        // Drawn above its neighbours, so the glow around it is not covered.
        cell.GameObject.SetAsLastSibling();
    }

    private void ClearHint()
    {
        ShowsEstimate = false;
        if (hinted == null)
        {
            return;
        }

        hinted.GameObject.Find(GlowPath)?.SetActive(false);
        if (!hinted.IsSliding)
        {
            hinted.SetPos(hinted.nowPos.x, hinted.nowPos.y);
        }

        hinted = null;
    }

    /// <summary>The glow breathes and the tile leans towards the gap and back, calmly, about once a second.</summary>
    private void AnimateGlow()
    {
        if (hinted == null || hinted.IsSliding)
        {
            return;
        }

        glowTime += Engine.DeltaTime;
        var wave = (float)(0.5 - (0.5 * Math.Cos(glowTime * Math.PI * 2 / 1.1)));
        if (hinted.GameObject.Find(GlowPath)?.GetComponent<Image>() is { } glow)
        {
            var c = glow.BorderColor;
            glow.BorderColor = new Color(c.R, c.G, c.B, (byte)(140 + (115 * wave)));
        }

        if (hinted.rectTran != null)
        {
            hinted.rectTran.AnchoredPosition = hinted.LayoutPosition(hinted.nowPos.x, hinted.nowPos.y) + (nudge * 18 * wave);
        }
    }

    private static void Slide(byte[] board, int pressed, int gapTile)
    {
        var gap = Array.IndexOf(board, (byte)gapTile);
        board[gap] = board[pressed];
        board[pressed] = (byte)gapTile;
    }

    private void ShowMoves()
    {
        if (movesTxt != null)
        {
            movesTxt.Value = "已走 " + puzzle.moveCount.ToString(CultureInfo.InvariantCulture) + " 步";
        }
    }

    private void ShowLevel()
    {
        var level = puzzle.Level;
        for (var k = 0; k < levelButtons.Length; k++)
        {
            if (levelButtons[k] is not { } b)
            {
                continue;
            }

            if (b.GameObject.GetComponent<Image>() is { } img)
            {
                img.Color = k == level ? Chosen : NotChosen;
            }

            if (b.GameObject.Find("Text")?.GetComponent<Text>() is { } label)
            {
                label.Color = k == level ? ChosenText : NotChosenText;
            }
        }
    }

    private void ShowRecords()
    {
        var timeKey = RecordKey(BestTimeKey);
        var movesKey = RecordKey(FewestMovesKey);
        if (bestTimeTxt != null)
        {
            bestTimeTxt.Value = Prefs.HasKey(timeKey) ? "最快 " + PicturePuzzle.ClockText(Prefs.GetInt(timeKey)) : "还没有记录";
        }

        if (fewestMovesTxt != null)
        {
            fewestMovesTxt.Value = Prefs.HasKey(movesKey) ? "最少 " + Prefs.GetInt(movesKey).ToString(CultureInfo.InvariantCulture) + " 步" : "拼好一次试试吧";
        }
    }
}
