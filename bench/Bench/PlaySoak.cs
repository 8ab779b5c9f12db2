using System.Diagnostics;
using System.Globalization;
using Playroom.Games.Arithmetic;
using Playroom.Games.Idiom;
using Playroom.Games.Puzzle;
using Playroom.Games.Quiz;
using Playroom.Games.Review;
using Playroom.Platform;
using Playroom.Shell.Parents;
using Playroom.Shell.Registries;
using Engine.Input;
using Engine.Raylib;
using Engine.Scene;
using Engine.Time;
using Engine.UI;
using static Bench.PressLatency;
using Lobby = Playroom.Shell.Lobby.ChildrenGame;

namespace Bench;

/// <summary>
/// Play soak in the real window (run it under Xvfb, by hand): the program's own first scene with its store and
/// learning record on disk, logged in as the tour does, then rounds of play through every game as a child plays them
/// (the puzzle's moves, hint and picture chooser; idioms, riddles and poems answered right and wrong; the
/// encyclopaedia's next; sums typed on the keyboard, right and wrong; the review card; the parents' corner behind its
/// gate, both pages), back to the lobby each time, until the minutes are up. After each round, with the garbage
/// collected: open descriptors, threads, resident memory and the managed heap, with what the program holds beside them
/// (scene objects, GPU textures, the chooser's full pictures, glyphs and atlas pages, timer tasks, review questions)
/// to tell what grows. The verdict: descriptors and threads of the last half of the rounds at most 4 above the first
/// round's, resident memory and the managed heap never more than 10 % above their level after the first round; exit
/// code 1 when it fails.
/// <c>dotnet run -c Release --project bench/Bench -- play-soak [minutes=30]</c>
/// </summary>
public static class PlaySoak
{
    public const string Command = "play-soak";

    private const int FdSlack = 4;
    private const int ThreadSlack = 4;
    private const double MemorySlack = 0.10;

    // A stamina count that lasts a round (six games) with points to spare.
    private const int StaminaFloor = 12;

    // The review card's toggles ("card/ToggleGroup/t1" to "t4").
    private const int ChoicesOnCard = 4;

    private static int unanswerable;

    private sealed record Sample(int Round, double Minutes, int Fds, int Threads, long RssKib, long AnonKib, long HeapBytes,
        int Objects, int Textures, int Pictures, int Glyphs, int AtlasPages, int Timers, int ReviewItems, double PressP50, double PressMax);

    public static int Run(double minutes)
    {
        // The rewarded video (the stamina refill) takes one second instead of five: the soak plays, it does not wait.
        Start(storeOnDisk: true, "--AdVideoSeconds=1");
        Host.Loop.Audio = new RaylibAudioDevice();
        Login();
        Console.WriteLine($"play-soak: {minutes} minutes, data folder {DataFolder}");
        var samples = new List<Sample>();
        var watch = Stopwatch.StartNew();
        var failure = (string?)null;
        try
        {
            for (var round = 1; round == 1 || watch.Elapsed.TotalMinutes < minutes; round++)
            {
                ForgetPresses();
                Round(round);
                samples.Add(Measure(round, watch.Elapsed.TotalMinutes));
                Print(samples[^1], header: round == 1);
            }
        }
        catch (InvalidOperationException e)
        {
            // A press that showed nothing is a finding of its own: the rounds so far still get their verdict.
            failure = e.Message;
            Console.WriteLine("play-soak: round " + (samples.Count + 1) + " stopped: " + e.Message);
        }

        Console.WriteLine($"play-soak: review questions the card could not offer the answer of: {unanswerable}");
        var passed = Verdict(samples) && failure == null;
        Stop(audio: true);
        if (passed)
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        else
        {
            Console.WriteLine("play-soak: data folder kept: " + DataFolder);
        }

        return passed ? 0 : 1;
    }

    private static void Stop(bool audio)
    {
        if (audio && Host.Loop.Audio is IDisposable device)
        {
            device.Dispose();
        }

        PressLatency.Stop();
    }

    private static void Round(int round)
    {
        KeepStamina();
        var dueBefore = ReviewBook.Store.Items.ToDictionary(i => (i.Game, i.Key), i => i.DueUtc);
        Puzzle(round);
        Idiom();
        Quiz<GuessRiddle>(3, () => ChildrenGameApp.Instance.guessRiddle);
        Encyclopaedia();
        Quiz<PoetryRepair>(5, () => ChildrenGameApp.Instance.poetryRepair);
        Calculation();
        Review(dueBefore);
        ParentsCorner();
    }

    // The refill path a child takes: the stamina panel, its video, five points when it ends.
    private static void KeepStamina()
    {
        while (GameData.Instance.Tili < StaminaFloor)
        {
            var before = GameData.Instance.Tili;
            Press("lobby: stamina", Lobby(Lobby.TiliButtonPath), () => Active(Lobby.TiliPanelPath));
            Press("stamina: watch the video", Lobby(Lobby.TiliSureButtonPath), () => !Active(Lobby.TiliPanelPath));

            // Until the video has closed: the lobby's time grant may add a point meanwhile, and the video covers the lobby.
            WaitFor(() => GameData.Instance.Tili >= before + 5 && AdDispatcher.Instance is not AdStandIn { VideoShowing: true }, 15000);
            Idle(300);
        }
    }

    private static GameObject Open(int game)
    {
        var before = GamePanel().Children.Count(c => c.ActiveSelf);
        Press("lobby: game" + game, Lobby("bg/Games/game" + game), () => GamePanel().Children.Count(c => c.ActiveSelf) > before);
        Idle(300);
        return GamePanel().Children.Last(c => c.ActiveSelf);
    }

    private static void Leave(GameObject screen)
    {
        Press("back to the lobby", () => Back(screen), () => !screen.ActiveInHierarchy);
        Idle(200);
    }

    // The modal "答错了呦" a wrong answer brings: its OK closes it.
    private static void CloseWrongPopup()
    {
        var popup = ChildrenGameApp.Instance.popupPanel!;
        Press("wrong answer: OK", () => popup.sureBtn?.GameObject, () => !popup.GameObject.ActiveSelf);
    }

    private static void Puzzle(int round)
    {
        var screen = Open(1);
        var puzzle = ChildrenGameApp.Instance.picturePuzzle!;
        for (var i = 0; i < 6; i++)
        {
            var moves = puzzle.moveCount;
            var cell = puzzle.CellItemList.FirstOrDefault(c => c != puzzle.kongCell && puzzle.CanClick(c.nowPos) && !puzzle.Solved);
            if (cell == null)
            {
                break;
            }

            Press("puzzle: move a tile", () => cell.GameObject, () => puzzle.moveCount > moves);
            Idle(200);
        }

        // The hint's first press builds (or reads) its tables; the button says "想一想…" until the answer is there.
        var hint = screen.FindRequired(PuzzleHelp.HintButtonPath);
        var label = hint.Find("Text")?.GetComponent<Text>();
        Press("puzzle: hint", () => hint, () => true);
        WaitFor(() => label == null || label.Value == PuzzleHelp.HintText, 120000);
        Idle(300);
        ChangePicture(puzzle, round % PictureItem.PictureCount);
        Leave(screen);
    }

    private static void Idiom()
    {
        var screen = Open(2);
        var idiom = ChildrenGameApp.Instance.idiomFill!;
        WaitFor(() => idiom.idiomInfos.Count > 0 && idiom.inputField != null, 10000);
        Idle(200);

        // One wrong, then two right: a candidate that is not the missing character, then the one that is.
        Candidate(idiom, right: false);
        var at = idiom.ReadIndex;
        Press("idiom: confirm (wrong)", () => idiom.sureBtn?.GameObject, () => ChildrenGameApp.Instance.popupPanel is { GameObject.ActiveSelf: true });
        CloseWrongPopup();
        for (var i = 0; i < 2; i++)
        {
            Candidate(idiom, right: true);
            at = idiom.ReadIndex;
            // A right answer is celebrated for a moment before the next idiom comes.
            Press("idiom: confirm (right)", () => idiom.sureBtn?.GameObject, () => idiom.Celebration.Running || idiom.ReadIndex != at);
            WaitFor(() => !idiom.Celebration.Running && idiom.ReadIndex != at, 10000);
            Idle(300);
        }

        Leave(screen);
    }

    private static void Candidate(IdiomFill idiom, bool right)
    {
        var pick = idiom.candidates.First(c => c.GameObject.ActiveSelf && (c.GameObject.Find("Text")?.GetComponent<Text>()?.Value == idiom.RightStr) == right);
        var character = pick.GameObject.Find("Text")!.GetComponent<Text>()!.Value;
        Press("idiom: candidate", () => pick.GameObject, () => idiom.inputField!.Text == character);
    }

    private static void Quiz<T>(int game, Func<T?> live)
        where T : ChoiceQuiz
    {
        var screen = Open(game);
        var quiz = live()!;
        WaitFor(() => quiz.subjectInfos.Count > 0 && quiz.AnswerIndex >= 1, 10000);
        Idle(200);
        var name = typeof(T).Name;

        // One wrong answer, then two right ones.
        var wrong = Enumerable.Range(1, 4).First(k => k != quiz.AnswerIndex && quiz.toggles[k - 1] != null);
        Press(name + ": choose (wrong)", () => quiz.toggles[wrong - 1]!.GameObject, () => quiz.toggles[wrong - 1]!.IsOn);
        Press(name + ": confirm (wrong)", () => quiz.sureBtn?.GameObject, () => ChildrenGameApp.Instance.popupPanel is { GameObject.ActiveSelf: true });
        CloseWrongPopup();
        for (var i = 0; i < 2; i++)
        {
            var right = quiz.AnswerIndex;
            var question = quiz.explain?.Value;
            Press(name + ": choose (right)", () => quiz.toggles[right - 1]!.GameObject, () => quiz.toggles[right - 1]!.IsOn);
            Press(name + ": confirm (right)", () => quiz.sureBtn?.GameObject, () => quiz.Celebration.Running || (quiz.toggles.All(t => t is not { IsOn: true }) && quiz.explain?.Value != question));
            WaitFor(() => !quiz.Celebration.Running && quiz.explain?.Value != question, 10000);
            Idle(300);
        }

        Leave(screen);
    }

    private static void Encyclopaedia()
    {
        var screen = Open(4);
        var wiki = ChildrenGameApp.Instance.encyclopaedia!;
        WaitFor(() => wiki.wikiInfos.Count > 0, 10000);
        Idle(200);
        for (var i = 0; i < 4; i++)
        {
            var at = wiki.EncyclopaediaIndex;
            Press("encyclopaedia: next", () => screen.Find(Playroom.Games.Encyclopaedia.Encyclopaedia.NextButtonPath), () => wiki.EncyclopaediaIndex != at);
            Idle(300);
        }

        Leave(screen);
    }

    // Typed on the keyboard: digits straight into the answer, Enter confirms; a wrong one is the right one plus one.
    private static void Calculation()
    {
        var screen = Open(6);
        var calc = ChildrenGameApp.Instance.calculation!;
        Idle(200);
        foreach (var right in new[] { true, false, true, true })
        {
            var typed = (right ? calc.answer : calc.answer + 1).ToString(CultureInfo.InvariantCulture);
            Host.Loop.Input.Text(typed);
            WaitFor(() => calc.input!.Text == typed, 5000);
            Host.Loop.Input.KeyPress(Key.Enter);
            if (right)
            {
                // A new sum may repeat the last one: the emptied field is what shows that the answer was taken.
                WaitFor(() => calc.input!.Text.Length == 0, 5000);
            }
            else
            {
                WaitFor(() => ChildrenGameApp.Instance.popupPanel is { GameObject.ActiveSelf: true }, 5000);
                CloseWrongPopup();
            }

            Idle(300);
        }

        Leave(screen);
    }

    /// <summary>
    /// The review card. What was missed today is due tomorrow; so that the card shows within the soak, the questions
    /// this round's games missed are filed again through the review store as missed a day ago (due now). Each is
    /// answered on the card, the first one wrong once. A question whose right answer is not among the card's four
    /// choices cannot be answered: as a child would, the soak gives a wrong one (it is due again tomorrow), closes the
    /// card and opens it again from the badge for the rest; such questions are counted.
    /// </summary>
    private static void Review(Dictionary<(string, string), DateTime> dueBefore)
    {
        var store = ReviewBook.Store;
        var now = Clock.UtcNow;
        foreach (var item in store.Items.Where(i => i.Box == 1 && dueBefore.GetValueOrDefault((i.Game, i.Key)) != i.DueUtc).ToList())
        {
            store.Missed(item.Game, item.Key, item.Question, now.AddDays(-1));
        }

        var card = ChildrenGameApp.Instance.childrenGame!.reviewCard!;
        var panel = card.GameObject;
        var first = true;
        while (store.DueCount(Clock.UtcNow) > 0)
        {
            WaitFor(() => panel.Find(ReviewCard.BadgePath) is { ActiveSelf: true }, 5000);
            Press("review: badge", () => panel.Find(ReviewCard.BadgePath), () => card.IsOpen && card.Current != null);
            while (card.Current is { } item)
            {
                var q = item.Question;
                var shown = q.Typed ? [] : q.Choices.Take(ChoicesOnCard).ToArray();
                var answerable = q.Typed || shown.Contains(q.Answer);
                if (first || !answerable)
                {
                    Answer(panel, q, q.Typed ? (int.Parse(q.Answer, CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture) : shown.First(c => c != q.Answer));
                    Press("review: confirm (wrong)", () => panel.Find(ReviewCard.SurePath), () => ChildrenGameApp.Instance.popupPanel is { GameObject.ActiveSelf: true });
                    CloseWrongPopup();
                    first = false;
                }

                if (!answerable)
                {
                    unanswerable++;
                    Console.WriteLine($"play-soak: review question of {item.Game} \"{q.Prompt}\": its answer \"{q.Answer}\" is choice {Array.IndexOf(q.Choices, q.Answer) + 1} of {q.Choices.Length}, the card shows {ChoicesOnCard}");
                    break;
                }

                Answer(panel, q, q.Answer);
                Press("review: confirm (right)", () => panel.Find(ReviewCard.SurePath), () => card.Celebration.Running || card.Current != item);
                WaitFor(() => !card.Celebration.Running && card.Current != item, 10000);
                Idle(200);
            }

            Press("review: close", () => panel.Find(ReviewCard.ClosePath), () => !card.IsOpen);
            Idle(200);
        }
    }

    private static void Answer(GameObject panel, ReviewQuestion q, string answer)
    {
        if (q.Typed)
        {
            var typed = panel.FindRequired(ReviewCard.TypedTextPath).GetRequiredComponent<Text>();
            while (typed.Value.Length > 0)
            {
                var length = typed.Value.Length;
                Press("review: delete", () => panel.Find(ReviewCard.KeypadPath + "/del"), () => typed.Value.Length < length);
            }

            foreach (var digit in answer)
            {
                var length = typed.Value.Length;
                Press("review: keypad", () => panel.Find(ReviewCard.KeypadPath + "/k" + digit), () => typed.Value.Length > length);
            }

            return;
        }

        var k = Array.IndexOf(q.Choices, answer);
        var toggle = panel.FindRequired(ReviewCard.TogglesPath + "/t" + (k + 1).ToString(CultureInfo.InvariantCulture));
        Press("review: choose", () => toggle, () => toggle.GetRequiredComponent<Toggle>().IsOn);
    }

    private static void ParentsCorner()
    {
        var opener = ChildrenGameApp.Instance.childrenGame!.GameObject.FindRequired(Lobby.ParentButtonPath).GetRequiredComponent<ParentsCornerOpener>();
        Press("lobby: parents", Lobby(Lobby.ParentButtonPath), () => opener.Gate is { IsOpen: true });
        var gate = opener.Gate!;
        var answer = gate.Answer.ToString(CultureInfo.InvariantCulture);
        var typed = gate.GameObject.FindRequired(ParentGate.TypedPath).GetRequiredComponent<InputField>();
        foreach (var digit in answer)
        {
            var length = typed.Text.Length;
            Press("gate: keypad", () => gate.GameObject.Find(ParentGate.KeypadPath + "/k" + digit), () => typed.Text.Length > length);
        }

        Press("gate: OK", () => gate.GameObject.Find(ParentGate.OkPath), () => opener.Corner is { GameObject.ActiveSelf: true });
        var corner = opener.Corner!;
        var settings = corner.GameObject.FindRequired(Playroom.Shell.Parents.ParentsCorner.SettingsPath);
        var progress = corner.GameObject.FindRequired(Playroom.Shell.Parents.ParentsCorner.ProgressPath);
        Idle(300);
        Press("corner: settings", () => corner.GameObject.Find(Playroom.Shell.Parents.ParentsCorner.SettingsTabPath), () => settings.ActiveSelf);
        Idle(300);
        Press("corner: progress", () => corner.GameObject.Find(Playroom.Shell.Parents.ParentsCorner.ProgressTabPath), () => progress.ActiveSelf);
        Idle(300);
        Press("corner: close", () => corner.GameObject.Find(Playroom.Shell.Parents.ParentsCorner.ClosePath), () => !corner.GameObject.ActiveSelf);
        Idle(300);
    }

    private static Sample Measure(int round, double minutes)
    {
        var presses = TimedPresses.Select(p => p.Ms).Order().ToArray();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Idle(200);
        var fds = Directory.EnumerateFileSystemEntries("/proc/self/fd").Count();
        var timers = GameApp.Instance.TimeManagerScript?.allTimerTask.Count ?? 0;

        // The chooser's full pictures held now.
        var pictures = ChildrenGameApp.Instance.picturePuzzle?.allPicObj?.GetComponent<PictureItem>()?.HeldPictures.Count() ?? 0;
        return new Sample(round, minutes, fds, (int)Status("Threads:"), Status("VmRSS:"), Status("RssAnon:"), GC.GetTotalMemory(false),
            CountObjects(Host.Loop.Root), Host.GpuTextureCount, pictures, Host.Fonts.GlyphCount, Host.Fonts.PageCount, timers, ReviewBook.Store.Items.Count,
            presses.Length > 0 ? presses[presses.Length / 2] : 0, presses.Length > 0 ? presses[^1] : 0);
    }

    // A field of /proc/self/status: its first number ("Threads:\t17", "VmRSS:\t  1234 kB").
    private static long Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                return long.Parse(line[field.Length..].Trim().Split(' ', '\t')[0], CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }

    private static int CountObjects(GameObject o) => 1 + o.Children.Sum(CountObjects);

    private static void Print(Sample s, bool header)
    {
        if (header)
        {
            Console.WriteLine($"{"round",5} {"min",6} {"fds",4} {"thr",4} {"rss MiB",8} {"anon MiB",8} {"heap MiB",8} {"objects",7} {"tex",4} {"pics",4} {"glyphs",6} {"pages",5} {"timers",6} {"review",6} {"press p50",9} {"max ms",7}");
        }

        Console.WriteLine($"{s.Round,5} {s.Minutes,6:F1} {s.Fds,4} {s.Threads,4} {s.RssKib / 1024.0,8:F1} {s.AnonKib / 1024.0,8:F1} {s.HeapBytes / 1048576.0,8:F1} {s.Objects,7} {s.Textures,4} {s.Pictures,4} {s.Glyphs,6} {s.AtlasPages,5} {s.Timers,6} {s.ReviewItems,6} {s.PressP50,9:F1} {s.PressMax,7:F1}");
    }

    private static bool Verdict(List<Sample> samples)
    {
        if (samples.Count < 2)
        {
            Console.WriteLine("play-soak: FAILED (fewer than two rounds, nothing to compare)");
            return false;
        }

        var first = samples[0];
        var lastHalf = samples.Skip(samples.Count / 2).ToList();
        var checks = new List<(string What, bool Ok, string Figures)>
        {
            ("descriptors", lastHalf.Max(s => s.Fds) <= first.Fds + FdSlack, $"first round {first.Fds}, max of the last half {lastHalf.Max(s => s.Fds)} (allowed {first.Fds + FdSlack})"),
            ("threads", lastHalf.Max(s => s.Threads) <= first.Threads + ThreadSlack, $"first round {first.Threads}, max of the last half {lastHalf.Max(s => s.Threads)} (allowed {first.Threads + ThreadSlack})"),
            Memory("resident memory", samples, s => s.RssKib / 1024.0),
            Memory("managed heap", samples, s => s.HeapBytes / 1048576.0),
        };
        foreach (var (what, ok, figures) in checks)
        {
            Console.WriteLine($"play-soak: {what}: {(ok ? "flat" : "GROWS")}: {figures}");
        }

        // Not judged: whether what grew has levelled off, from the middle round to the last.
        var mid = samples[samples.Count / 2];
        var last = samples[^1];
        Console.WriteLine($"play-soak: second half (rounds {mid.Round} to {last.Round}, not judged): resident {mid.RssKib / 1024.0:F1} -> {last.RssKib / 1024.0:F1} MiB ({100.0 * (last.RssKib - mid.RssKib) / mid.RssKib:+0.0;-0.0} %), managed heap {mid.HeapBytes / 1048576.0:F1} -> {last.HeapBytes / 1048576.0:F1} MiB, glyphs {mid.Glyphs} -> {last.Glyphs}, atlas pages {mid.AtlasPages} -> {last.AtlasPages}, full pictures {mid.Pictures} -> {last.Pictures}");
        var anon = samples.Select(s => s.AnonKib / 1024.0).ToList();
        Console.WriteLine($"play-soak: anonymous resident {anon[0]:F1} MiB after round 1, {anon[^1]:F1} at the end, range {anon.Min():F1}..{anon.Max():F1} (not judged)");
        var passed = checks.All(c => c.Ok);
        Console.WriteLine($"play-soak: {samples.Count} rounds in {samples[^1].Minutes:F1} minutes: {(passed ? "passed" : "FAILED")}");
        return passed;
    }

    private static (string, bool, string) Memory(string what, List<Sample> samples, Func<Sample, double> mib)
    {
        var level = mib(samples[0]);
        var max = samples.Max(mib);
        var min = samples.Min(mib);
        // Growth is what is judged: memory given back is no leak.
        var ok = max <= level * (1 + MemorySlack);
        return (what, ok, $"{level:F1} MiB after round 1, {mib(samples[^1]):F1} at the end, range {min:F1}..{max:F1} (allowed up to {level * (1 + MemorySlack):F1})");
    }
}
