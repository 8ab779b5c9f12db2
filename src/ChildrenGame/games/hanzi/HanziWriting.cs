using System.Globalization;
using System.Numerics;
using Playroom.Games.Content;
using Playroom.Games.Review;
using Playroom.Platform;
using Playroom.Platform.Json;
using Playroom.Shell;
using Playroom.Shell.Lobby;
using Playroom.Shell.Parents;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Storage;
using Engine.Time;
using Engine.Tweens;
using Engine.UI;
using Engine.Vector;

namespace Playroom.Games.Hanzi;

/// <summary>
/// 写汉字: one character at a time on a 田字格, with its pinyin and the poem line or idiom it comes from. The strokes
/// are first written in order before the child's eyes; then the child traces them one by one with the pointer. A
/// stroke that starts, runs and ends as it should fills in; after two misses on a stroke its start glows and an
/// arrow shows its way. A finished character earns stars by its misses (none: 3, one or two: 2, more: 1), is kept in
/// the learning record, and goes to the review boxes when it took two misses or more.
/// </summary>
public sealed partial class HanziWriting : GameScreen
{
    public const string ContentName = "HanziStrokes";
    public const string BoardPath = "bg/board";
    public const string GlowPath = "bg/board/glow";
    public const string PinyinPath = "bg/info/pinyin";
    public const string LinePath = "bg/info/line";
    public const string SourcePath = "bg/info/source";
    public const string StatusPath = "bg/info/status";
    public const string StarsPath = "bg/info/stars";
    public const string ReplayButtonPath = "bg/replayBtn";
    public const string HintButtonPath = "bg/hintBtn";
    public const string NextButtonPath = "bg/nextBtn";
    public const string ReturnButtonPath = "bg/returnBtn";

    public const string WatchText = "看一看，这个字怎么写";
    public const string YourTurnText = "轮到你啦，一笔一笔写";
    public const string StrokeText = "写第 {0} 笔，共 {1} 笔";
    public const string MissText = "再试一次，从亮点开始写";
    public const string DoneText = "写得真棒！";
    public const string FinishedLog = "写汉字: 写完 ";

    /// <summary>Misses on one stroke after which its start glows and its way shows.</summary>
    public const int MissesBeforeHint = 2;

    /// <summary>Misses on a character from which it goes to the review boxes.</summary>
    public const int MissesForReview = 2;

    // Seconds the brush takes for a stroke: a calm pace, a little longer for a longer stroke.
    private const float StrokeSecondsBase = 0.45f;
    private const float StrokeSecondsPerBox = 0.55f;

    // Box units (1024 a side): the child's line, and the least distance between the points kept of it.
    private const float InkWidth = 34;
    private const float PointSpacing = 6;
    private const float TapLength = 20;

    private static readonly Color GridColor = Color.Parse("#E9A3A1");
    private static readonly Color GhostColor = Color.Parse("#E8E0D6");
    private static readonly Color InkColor = Color.Parse("#3B2F2A");
    private static readonly Color TraceColor = Color.Parse("#4D7CFE");
    private static readonly Color ArrowColor = Color.Parse("#FF8F1F");
    private static readonly Color StarOn = Color.White;
    private static readonly Color StarOff = Color.Parse("#C8BEB45A");

    private readonly Dictionary<string, HanziGlyph?> glyphs = new(StringComparer.Ordinal);
    private readonly ShapeMesh grid = new();
    private readonly ShapeMesh ghost = new();
    private readonly ShapeMesh done = new();
    private readonly ShapeMesh drawing = new();
    private readonly ShapeMesh arrow = new();
    private readonly ShapeMesh ink = new();
    private readonly List<Vector2> trace = [];

    private VectorGraphic? canvas;
    private GameObject? board;
    private GameObject? glow;
    private Text? pinyin;
    private Text? line;
    private Text? source;
    private Text? status;
    private readonly Image?[] stars = new Image?[3];
    private Button? replayBtn;
    private Button? hintBtn;
    private Button? nextBtn;

    /// <summary>The characters of the stroke file, in the file's order.</summary>
    public IReadOnlyList<HanziInfo> Characters { get; private set; } = [];

    /// <summary>The character on the board, or null before the file has come.</summary>
    public HanziGlyph? Current { get; private set; }

    public WritingPhase Phase { get; private set; } = WritingPhase.Waiting;

    /// <summary>The stroke the child is to write next (0-based); the stroke count once all are written.</summary>
    public int StrokeIndex { get; private set; }

    /// <summary>Misses on the character on the board, and on its current stroke.</summary>
    public int Misses { get; private set; }

    public int StrokeMisses { get; private set; }

    /// <summary>Whether the current stroke's start glows and its arrow shows.</summary>
    public bool HintShowing { get; private set; }

    /// <summary>Stars of the character last finished (0 before one is).</summary>
    public int Stars { get; private set; }

    /// <summary>What the last traced stroke was judged.</summary>
    public TraceVerdict? LastVerdict { get; private set; }

    /// <summary>The pseudo-random source of the review's choices; the shared one unless a test gives its own.</summary>
    public Random Rng { get; set; } = global::Playroom.Util.GameRandom.For("hanzi writing");

    protected override string? ReturnPath => ReturnButtonPath;

    /// <summary>A character is being traced: a stroke is written or under the finger.</summary>
    public override bool MidRound => Phase == WritingPhase.Tracing && (StrokeIndex > 0 || Misses > 0 || trace.Count > 0);

    protected override void Register() => ChildrenGameApp.Instance.hanziWriting = this;

    protected override void Awake()
    {
        base.Awake();
        board = GameObject.Find(BoardPath);
        glow = GameObject.Find(GlowPath);
        pinyin = Bind<Text>(PinyinPath);
        line = Bind<Text>(LinePath);
        source = Bind<Text>(SourcePath);
        status = Bind<Text>(StatusPath);
        for (var k = 0; k < stars.Length; k++)
        {
            stars[k] = Bind<Image>(StarsPath + "/s" + (k + 1).ToString(CultureInfo.InvariantCulture));
        }

        replayBtn = Bind<Button>(ReplayButtonPath);
        hintBtn = Bind<Button>(HintButtonPath);
        nextBtn = Bind<Button>(NextButtonPath);
        if (board != null)
        {
            // The strokes are drawn over the board's paper, under the glow, and the board takes the child's pointer.
            var strokes = new GameObject("strokes");
            strokes.SetParent(board);
            strokes.SetSiblingIndex(0);
            strokes.Rect.AnchorMin = Vector2.Zero;
            strokes.Rect.AnchorMax = Vector2.One;
            strokes.Rect.OffsetMin = new Vector2(6, 6);
            strokes.Rect.OffsetMax = new Vector2(-6, -6);
            canvas = strokes.AddComponent<VectorGraphic>();
            canvas.UnitSize = StrokeCodec.Box;
            board.AddComponent<WritingPad>().Owner = this;
            BuildGrid();
            canvas.AddLayer(grid, GridColor);
            canvas.AddLayer(ghost, GhostColor);
            canvas.AddLayer(done, InkColor);
            canvas.AddLayer(drawing, InkColor);
            canvas.AddLayer(arrow, ArrowColor);
            canvas.AddLayer(ink, TraceColor);
        }

        ShowStars(0, animate: false);
        LoadCharacters();
    }

    protected override void Start()
    {
        base.Start();
        replayBtn?.OnClick.AddListener(Replay);
        hintBtn?.OnClick.AddListener(ShowHint);
        nextBtn?.OnClick.AddListener(Next);
    }

    private void LoadCharacters()
    {
        if (ChildrenGameApp.Instance.loadConfig is { } loader)
        {
            BeginWaiting();
            loader.LoadConfig(ContentName, TakeCharacters, EndWaiting, _ => ContentFailureView.Show(GameObject, returnBtn?.GameObject, LoadCharacters));
        }
        else
        {
            Log.Error("No content loader for " + ContentName);
        }
    }

    /// <summary>Takes the stroke file; records that cannot be read or drawn are left out with their warnings.</summary>
    private string? TakeCharacters(JsonValue json)
    {
        var list = ContentRecords.Read<HanziInfo>(json, ContentName, out var failure);
        if (failure != null)
        {
            return failure;
        }

        Characters = list;
        Log.Info("写汉字: " + list.Count.ToString(CultureInfo.InvariantCulture) + " characters");

        // The readings come from the pinyin file, whatever the parents' pinyin setting: a character is taught with its sound.
        PinyinBook.Instance.Require(ShowReading);
        ShowNext();
        return null;
    }

    /// <summary>The characters in the order they are offered, for the child's record as it stands.</summary>
    public IReadOnlyList<HanziInfo> Order() =>
        HanziOrder.Offered(Characters, Prefs.GetInt(StoredKeys.PoetryIndex, 0), Prefs.GetInt(StoredKeys.ReadIndex, 0));

    private void ShowNext()
    {
        var next = HanziOrder.Next(Order(), LearningRecord.Current.Writing.Characters(), Current?.Char);
        if (next != null)
        {
            Show(next);
        }
    }

    /// <summary>Puts a character on the board and starts writing it before the child's eyes.</summary>
    public void Show(HanziInfo info)
    {
        if (!glyphs.TryGetValue(info.Char, out var glyph))
        {
            glyph = HanziGlyph.Build(info);
            glyphs[info.Char] = glyph;
        }

        if (glyph == null)
        {
            Log.Warning("写汉字: " + info.Char + " cannot be drawn; left out");
            return;
        }

        Current = glyph;
        StrokeIndex = 0;
        Misses = 0;
        StrokeMisses = 0;
        Stars = 0;
        LastVerdict = null;
        HideHint();
        ShowStars(0, animate: false);
        ghost.Clear();
        foreach (var s in glyph.Strokes)
        {
            ghost.Add(s.Fill);
        }

        done.Clear();
        ShowReading();
        if (line != null)
        {
            line.Value = info.Line;
        }

        if (source != null)
        {
            source.Value = info.Title.Length > 0 ? "出自" + info.Title : "出自成语";
        }

        Demonstrate();
    }

    private void ShowReading()
    {
        if (pinyin == null || Current == null)
        {
            return;
        }

        var readings = PinyinBook.Instance.Lookup(Current.Info.Text);
        pinyin.Value = readings != null && Current.Info.At < readings.Length ? readings[Current.Info.At] : string.Empty;
    }

    /// <summary>The pinyin of the character on the board ("" while the pinyin file has not come).</summary>
    public string Reading => pinyin?.Value ?? string.Empty;

    /// <summary>The 再看一遍 button: the strokes are written again from the first; what the child wrote stays.</summary>
    public void Replay()
    {
        if (Current != null && Phase != WritingPhase.Waiting)
        {
            Demonstrate();
        }
    }

    private float demoValue;

    // Each stroke on its own tween, one after the other, a short rest after each.
    private void Demonstrate()
    {
        if (Current is not { } glyph || canvas == null)
        {
            return;
        }

        canvas.GameObject.CancelTweens();
        ClearTrace();
        HideHint();
        Phase = WritingPhase.Demonstrating;
        SetStatus(WatchText);
        var pause = AppSettings.Current.Typed.WritingStrokePauseMs / 1000f;
        var chain = canvas.GameObject.Tweens();
        TweenHandle last = default;
        for (var k = 0; k < glyph.Strokes.Count; k++)
        {
            var stroke = k;
            var seconds = StrokeSecondsBase + (StrokeSecondsPerBox * glyph.Strokes[k].MedianLength / StrokeCodec.Box);
            last = chain.ValueTo(() => demoValue, v => RevealDemo(stroke, v), 1, seconds, EaseType.easeInOutSine, delay: k == 0 ? 0.3f : pause);
            chain = last.Then();
        }

        RevealDemo(0, 0);
        last.OnComplete(_ => EndDemonstration());
    }

    // Strokes before the one being written are whole, the one being written as far as the brush has come.
    private void RevealDemo(int stroke, float t)
    {
        demoValue = t >= 1 ? 0 : t;
        if (Current is not { } glyph)
        {
            return;
        }

        drawing.Clear();
        for (var k = 0; k < stroke; k++)
        {
            drawing.Add(glyph.Strokes[k].Fill);
        }

        glyph.Strokes[stroke].Reveal(t, drawing);
        canvas?.Changed();
    }

    private void EndDemonstration()
    {
        drawing.Clear();
        canvas?.Changed();
        if (Current == null)
        {
            return;
        }

        if (StrokeIndex >= Current.Strokes.Count)
        {
            // A replay of a finished character ends where it was: finished.
            Phase = WritingPhase.Finished;
            drawing.Clear();
            SetStatus(DoneText);
            return;
        }

        Phase = WritingPhase.Tracing;
        SetStatus(StrokeIndex == 0 ? YourTurnText : StrokeStatus());
        if (StrokeMisses >= MissesBeforeHint)
        {
            ShowHint();
        }
    }

    /// <summary>Finishes the demonstration at once (tests, and a child who presses on).</summary>
    public void FinishDemonstration() => canvas?.GameObject.FinishTweens();

    private string StrokeStatus() => string.Format(CultureInfo.InvariantCulture, StrokeText, StrokeIndex + 1, Current?.Strokes.Count ?? 0);

    private void SetStatus(string text)
    {
        if (status != null)
        {
            status.Value = text;
        }
    }

    /// <summary>The 提示 button: the current stroke's start glows and its arrow shows.</summary>
    public void ShowHint()
    {
        if (Phase != WritingPhase.Tracing || Current is not { } glyph || StrokeIndex >= glyph.Strokes.Count)
        {
            return;
        }

        var stroke = glyph.Strokes[StrokeIndex];
        HintShowing = true;
        BuildArrow(stroke.Median);
        canvas?.Changed();
        if (glow != null && canvas != null)
        {
            glow.Rect.AnchoredPosition = ToBoard(stroke.Start) - (board!.Rect.Size / 2);
            glow.SetActive(true);
            glow.Rect.VisualScale = 0.6f;
            glow.VisualScaleTo(1f, 0.3f, EaseType.easeOutBack);
        }
    }

    private void HideHint()
    {
        HintShowing = false;
        arrow.Clear();
        canvas?.Changed();
        glow?.SetActive(false);
    }

    /// <summary>The 下一个 button: the next character in the order (skipping the one on the board).</summary>
    public void Next()
    {
        if (Characters.Count > 0)
        {
            ShowNext();
        }
    }

    public override void RestartFromFirst()
    {
        if (Characters.Count > 0 && GameObject.ActiveInHierarchy)
        {
            ShowNext();
        }
    }

    // ---- The child's strokes ----

    internal void TraceBegan(Vector2 design)
    {
        if (Phase == WritingPhase.Demonstrating)
        {
            // A child who starts writing has seen enough: the demonstration ends and the pen is theirs.
            FinishDemonstration();
        }

        if (Phase != WritingPhase.Tracing)
        {
            return;
        }

        ClearTrace();
        AddTracePoint(ToBox(design));
    }

    internal void TraceMoved(Vector2 design)
    {
        if (Phase == WritingPhase.Tracing && trace.Count > 0)
        {
            AddTracePoint(ToBox(design));
        }
    }

    internal void TraceEnded(Vector2 design)
    {
        if (Phase != WritingPhase.Tracing || trace.Count == 0 || Current is not { } glyph)
        {
            return;
        }

        AddTracePoint(ToBox(design));
        var stroke = glyph.Strokes[StrokeIndex];
        var drawn = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(trace);
        var verdict = StrokeMatcher.Judge(drawn, stroke.Median);
        var aTap = HanziStroke.Length(drawn) < TapLength;
        LastVerdict = verdict;
        ClearTrace();
        if (verdict == TraceVerdict.Accepted)
        {
            Accept(glyph, stroke);
        }
        else if (!aTap)
        {
            // A tap on the paper is no try at the stroke; anything drawn is.
            Miss();
        }
    }

    private void Accept(HanziGlyph glyph, HanziStroke stroke)
    {
        done.Add(stroke.Fill);
        canvas?.Changed();
        HideHint();
        StrokeIndex++;
        StrokeMisses = 0;
        if (StrokeIndex >= glyph.Strokes.Count)
        {
            Finish(glyph);
            return;
        }

        Sounds.Play(SoundCue.Click);
        SetStatus(StrokeStatus());
    }

    private void Miss()
    {
        Misses++;
        StrokeMisses++;
        Sounds.Play(SoundCue.Wrong);
        SetStatus(MissText);
        if (StrokeMisses >= MissesBeforeHint && !HintShowing)
        {
            ShowHint();
        }
    }

    private void Finish(HanziGlyph glyph)
    {
        Phase = WritingPhase.Finished;
        Stars = StarsFor(Misses);
        LearningRecord.Current.Writing.Finished(ProgressBook.Today, glyph.Char, Stars, Misses, Clock.UnixMilliseconds);
        if (Misses >= MissesForReview)
        {
            ReviewBook.MissedHanzi(glyph.Char, Reading, glyph.Info.Line, Choices(glyph.Char));
        }

        Log.Info(FinishedLog + glyph.Char + " " + Stars.ToString(CultureInfo.InvariantCulture) + "★");
        Sounds.Play(SoundCue.Right);
        ChildrenHintPanel.Instance?.OpenHintBox(DoneText, true);
        SetStatus(DoneText);
        ShowStars(Stars, animate: true);

        // The finished character gives a little bounce.
        if (board != null)
        {
            board.Rect.VisualScale = 1f;
            board.Tweens().VisualScaleTo(1.06f, 0.18f, EaseType.easeOutQuad).Then().VisualScaleTo(1f, 0.3f, EaseType.easeOutBack);
        }
    }

    /// <summary>Stars a character earns: none missed 3, one or two 2, more 1.</summary>
    public static int StarsFor(int misses) => misses switch
    {
        0 => 3,
        <= 2 => 2,
        _ => 1,
    };

    // The character among three others of the file, in a shuffled order.
    private List<string> Choices(string right)
    {
        var others = Characters.Select(c => c.Char).Where(c => c != right).Distinct().ToArray();
        Rng.Shuffle(others);
        var four = others.Take(3).Append(right).ToArray();
        Rng.Shuffle(four);
        return [.. four];
    }

    private void ShowStars(int count, bool animate)
    {
        for (var k = 0; k < stars.Length; k++)
        {
            if (stars[k] is not { } star)
            {
                continue;
            }

            star.GameObject.SetActive(count > 0);
            star.Color = k < count ? StarOn : StarOff;
            if (animate && count > 0)
            {
                star.GameObject.Rect.VisualScale = 0.2f;
                star.GameObject.VisualScaleTo(1f, 0.35f, EaseType.easeOutBack, delay: 0.12f * k);
            }
            else
            {
                star.GameObject.Rect.VisualScale = 1f;
            }
        }
    }

    private void AddTracePoint(Vector2 p)
    {
        if (trace.Count > 0 && Vector2.Distance(trace[^1], p) < PointSpacing)
        {
            return;
        }

        var from = trace.Count > 0 ? trace[^1] : p;
        trace.Add(p);
        InkSegment(ink, from, p, InkWidth / 2);

        // Only the new piece of the line is drawn again.
        var reach = new Vector2(InkWidth);
        canvas?.Changed(Vector2.Min(from, p) - reach, Vector2.Max(from, p) + reach);
    }

    private void ClearTrace()
    {
        trace.Clear();
        ink.Clear();
        canvas?.Changed();
    }

    // ---- Geometry between the design space and the board's box ----

    /// <summary>A design point (y up) as a point of the character's box (1024 a side, y down).</summary>
    public Vector2 ToBox(Vector2 design) =>
        BoxFrame() is ({ } origin, > 0 and var side) ? new Vector2(design.X - origin.X, origin.Y - design.Y) * (StrokeCodec.Box / side) : Vector2.Zero;

    /// <summary>A point of the character's box as a design point (y up): where a test or a tracing hand puts the pointer.</summary>
    public Vector2 ToDesign(Vector2 box)
    {
        if (BoxFrame() is not ({ } origin, var side))
        {
            return Vector2.Zero;
        }

        var k = side / StrokeCodec.Box;
        return new Vector2(origin.X + (box.X * k), origin.Y - (box.Y * k));
    }

    // The box's top-left corner in design space (y up) and its side: the largest square centred in the board.
    private (Vector2? Origin, float Side) BoxFrame()
    {
        if (canvas == null)
        {
            return (null, 0);
        }

        var r = canvas.Rect.World;
        var min = Vector2.Min(r.Min, r.Max);
        var max = Vector2.Max(r.Min, r.Max);
        var side = Math.Min(max.X - min.X, max.Y - min.Y);
        return (new Vector2(min.X + ((max.X - min.X - side) / 2), max.Y - ((max.Y - min.Y - side) / 2)), side);
    }

    // A box point in the board's own units from its bottom-left corner.
    private Vector2 ToBoard(Vector2 box)
    {
        var d = ToDesign(box);
        var r = board!.Rect.World;
        return d - Vector2.Min(r.Min, r.Max);
    }

    // The 田字格's dashed middle lines and the cross's small square at the centre, in box units.
    private void BuildGrid()
    {
        const float half = 3;
        const float dash = 26;
        const float gap = 18;
        for (var a = 10f; a < StrokeCodec.Box - 10; a += dash + gap)
        {
            var b = Math.Min(a + dash, StrokeCodec.Box - 10);
            var mid = StrokeCodec.Box / 2;
            grid.AddConvex([new(a, mid - half), new(b, mid - half), new(b, mid + half), new(a, mid + half)]);
            grid.AddConvex([new(mid - half, a), new(mid + half, a), new(mid + half, b), new(mid - half, b)]);
        }
    }

    // The median's way as an arrow a little beside the stroke: a band along the median's first two thirds, a head at its end.
    private void BuildArrow(Vector2[] median)
    {
        arrow.Clear();
        var length = HanziStroke.Length(median);
        var reach = Math.Max(length * 0.7f, Math.Min(length, 120));
        var points = new List<Vector2> { median[0] };
        var walked = 0f;
        for (var i = 1; i < median.Length && walked < reach; i++)
        {
            var seg = Vector2.Distance(median[i - 1], median[i]);
            if (walked + seg >= reach)
            {
                points.Add(Vector2.Lerp(median[i - 1], median[i], (reach - walked) / seg));
                break;
            }

            points.Add(median[i]);
            walked += seg;
        }

        for (var i = 1; i < points.Count; i++)
        {
            InkSegment(arrow, points[i - 1], points[i], 9);
        }

        var tip = points[^1];
        var before = points.Count > 1 ? points[^2] : tip - Vector2.UnitX;
        var dir = tip - before;
        dir = dir.LengthSquared() > 0 ? Vector2.Normalize(dir) : Vector2.UnitX;
        var side = new Vector2(-dir.Y, dir.X);
        arrow.AddConvex([tip + (dir * 44), tip - (dir * 10) + (side * 34), tip - (dir * 10) - (side * 34)]);
    }

    // A piece of a round-ended line: the band between the points and a disc at the end.
    private static void InkSegment(ShapeMesh mesh, Vector2 a, Vector2 b, float r)
    {
        var d = b - a;
        if (d.LengthSquared() > 1e-4f)
        {
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * r;
            mesh.AddConvex([a + n, b + n, b - n, a - n]);
        }

        Span<Vector2> disc = stackalloc Vector2[16];
        for (var k = 0; k < disc.Length; k++)
        {
            var angle = k * MathF.Tau / disc.Length;
            disc[k] = b + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
        }

        mesh.AddConvex(disc);
    }
}
