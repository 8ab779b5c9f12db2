/*
 * Checks on real temporary folders what the app writes, what its export holds, what a withdrawal
 * of consent removes, which old rows a start prunes and which documents folder is chosen. Tests
 * that need a logged-in lobby begin with FirstStart, then drive the screens by clicks and keys
 * through PlayEverything or EnterCorner, and last compare the files, the exported JSON and the
 * record's tables. The helpers reach the app through the game field, so it has to be set before
 * they are called. ProgressBook, LearningRecord and ChildrenGameApp.Instance are static state
 * shared with the running app, which is why Dispose resets the first two after the game has ended.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Playroom.Games.Quiz;
using Playroom.Games.Review;
using Playroom.Platform;
using Playroom.Shell;
using Playroom.Shell.Lobby;
using Playroom.Shell.Parents;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;
using Microsoft.Data.Sqlite;

namespace Playroom.Tests.Shell.Parents;

/// <summary>
/// What the program keeps and what a parent does with it, on a real data folder (the store's file, the log file, the
/// learning record) after a first start through the gate and the consent.
/// </summary>
[Collection("Global")]
public sealed class DataControlsTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with an empty folder of
    /// its own.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("childrengame-files-").FullName;
    /// <summary>
    /// Kept apart from the data folder, so that an exported copy never shows up in Written() as
    /// something the program left among its data.
    /// </summary>
    private readonly string documents = Directory.CreateTempSubdirectory("childrengame-docs-").FullName;
    /// <summary>
    /// Stays null until a test starts the app; the test of the documents folder never does, so
    /// Dispose has to cope with null here and in fileLog.
    /// </summary>
    private GameHarness? game;
    private global::Playroom.Desktop.FileLog? fileLog;

    /// <summary>
    /// The order matters: the game and the log let go of their files first, then the static books
    /// are closed, and only then are the folders deleted.
    /// </summary>
    public void Dispose()
    {
        game?.Dispose();
        fileLog?.Dispose();
        ProgressBook.Reset();
        LearningRecord.CloseCurrent();
        // Pooled SQLite connections keep their file open after they are disposed, and on Windows
        // an open file would make the folder's deletion fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(data, recursive: true);
        Directory.Delete(documents, recursive: true);
    }

    /// <summary>
    /// Only for use once game is assigned; before that the null is passed on unchecked and the
    /// caller fails with a NullReferenceException.
    /// </summary>
    private GameHarness Game => game!;

    /// <summary>A first start as the program makes it: the store's file, the log file, then the login road through the gate.</summary>
    private List<string> FirstStart()
    {
        // The export is pointed at the test's own documents folder instead of the user's, and the
        // fixed seed keeps the random choices the same from run to run.
        var settings = new AppSettings { ["AdSplashSeconds"] = "0", [nameof(AppOptions.ExportFolder)] = documents, [global::Playroom.Util.GameRandom.SeedSetting] = "77" };
        game = new GameHarness(SqliteKeyValueStore.Open(System.IO.Path.Combine(data, "prefs.db")), settings: settings, dataFolder: data);
        // The log is opened and lent before Start, so that the start already runs with it. This
        // class owns it and closes it in Dispose, after the game.
        fileLog = new global::Playroom.Desktop.FileLog(data);
        global::Playroom.Desktop.GameComposition.LendFileLog(fileLog);
        Game.Start();
        Game.Host.Advance(TimeSpan.FromSeconds(2));
        // The list is taken after the start has settled but before Login, so it holds only what is
        // written without any consent. The withdrawal test measures what is left against it.
        var fresh = Written();
        Login();
        return fresh;
    }

    /// <summary>
    /// Walks the login in its required order: gate, consent, authorisation, lobby. It expects an
    /// app without a login, and so serves again after a withdrawal, where passing shows that the
    /// app really went back to its beginning.
    /// </summary>
    private void Login()
    {
        Game.Click(global::Playroom.Shell.Lobby.ChildrenGame.LoginButtonPath);
        Assert.True(Game.Gate.IsOpen, "the login button does not ask a parent first");
        // Checked while the gate is still open: a consent showing already could be agreed to by a
        // child, without a parent's answer.
        Assert.False(ChildrenGameApp.Instance.YinSiPanel!.GameObject.ActiveSelf, "the consent shows before the gate is answered");
        Game.PassGate();
        Game.Host.Step(1);
        Assert.True(ChildrenGameApp.Instance.YinSiPanel!.GameObject.ActiveSelf, "no consent after the gate");
        Game.Click("bg/YinSiPanel/panel/AgreePanel/btn_agree");
        Game.Host.Step(1);
        Game.Host.Click("TapLoginLayer/loginDialog/card/authoriseBtn");
        // The login panel going inactive is the sign that the lobby is ready; the wait is bounded,
        // so a login that hangs ends in this message.
        Assert.True(Game.Host.StepUntil(() => !Game.Find(global::Playroom.Shell.Lobby.ChildrenGame.LoginPanelPath).ActiveSelf, 600, 5), "the lobby never became ready");
        Game.Host.Advance(TimeSpan.FromSeconds(3));
    }

    private ParentsCornerOpener Opener => Game.Find(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath).GetRequiredComponent<ParentsCornerOpener>();

    /// <summary>
    /// Opens the corner through the gate and leaves it on the settings tab, where the callers go on
    /// to press the export or withdraw button.
    /// </summary>
    private ParentsCorner EnterCorner()
    {
        var btn = Game.Find(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath);
        // Asks what a pointer at the button's centre would really meet. The button itself or a
        // direct child, such as its label, is accepted; anything else means something lies on top,
        // and its path goes into the message.
        var hit = Game.Host.Loop.Input.HitTest(btn.Rect.World.Center);
        Assert.True(hit == btn || hit?.Parent == btn, "the 家长 button is covered by " + Path(hit));
        Game.Click(global::Playroom.Shell.Lobby.ChildrenGame.ParentButtonPath);
        Game.PassGate();
        var corner = Opener.Corner!;
        Assert.True(corner.GameObject.ActiveInHierarchy);
        Game.Host.Click(corner.GameObject.FindRequired(ParentsCorner.SettingsTabPath));
        return corner;
    }

    /// <summary>
    /// Builds the path from the root by recursion: for "ok" under "panel" under "bg" it gives
    /// "bg/panel/ok". Its name hides System.IO.Path inside this class, hence the full name wherever
    /// a file path is meant.
    /// </summary>
    private static string Path(GameObject? o) => o == null ? "nothing" : (o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name);

    /// <summary>Every game opened and played a little (a quiz missed once), the review card answered the next day, the corner and its export.</summary>
    private void PlayEverything()
    {
        foreach (var g in GameCatalogue.All)
        {
            Game.Lobby.GameBtn(g.Index);
            // The last active child is taken as the screen just opened; Last throws if the click
            // on the game opened none.
            var screen = Game.Find(global::Playroom.Shell.Lobby.ChildrenGame.GamePanelPath).Children.Last(c => c.ActiveSelf);
            // The condition is never true, so this simply runs the whole allowance of frames, and
            // the result is of no interest.
            Game.Host.StepUntil(() => false, 60, 2);
            // Quizzes without loaded questions are skipped, as there would be nothing to choose;
            // other games are only left running for a while.
            if (screen.GetComponent<ChoiceQuiz>() is { } quiz && quiz.subjectInfos.Count > 0)
            {
                // Two choices, so one is wrong: the question goes to the review boxes.
                foreach (var k in new[] { 1, 2 })
                {
                    Game.Host.Click(screen.FindRequired(ChoiceQuiz.TogglePrefix + k));
                    Game.Host.Click(screen.FindRequired(ChoiceQuiz.SureButtonPath));
                    Game.Host.Step(2);
                    // An answer may bring up the popup, which has to be confirmed before the next
                    // choice can be made.
                    if (ChildrenGameApp.Instance.popupPanel is { GameObject.ActiveSelf: true } popup)
                    {
                        Game.Host.Click(popup.sureBtn!.GameObject);
                    }

                    Game.Host.Advance(TimeSpan.FromSeconds(1.5));
                }
            }

            Game.Host.Advance(TimeSpan.FromSeconds(5));
            Game.Host.Key(Engine.Input.Key.Escape);
            Game.Host.Step(2);
        }

        // The missed question is to be asked the next day, so the wall clock jumps by one. A
        // little more than BadgeSeconds then passes before the badge is clicked.
        Game.Host.Clock.SetWallClock(Game.Host.Clock.UtcNow + TimeSpan.FromDays(1));
        Game.Host.Advance(TimeSpan.FromSeconds(ReviewCard.BadgeSeconds + 0.1));
        var card = Game.Lobby.reviewCard!;
        // Guards the steps below: without a missed question in the boxes the card would have
        // nothing to ask, and its files would go untested.
        Assert.True(ReviewBook.Store.Items.Count > 0, "no question reached the review boxes");
        Game.Host.Click(card.GameObject.FindRequired(ReviewCard.BadgePath));
        Assert.True(card.IsOpen);
        Game.Host.Click(card.GameObject.FindRequired(ReviewCard.TogglesPath + "/t1"));
        Game.Host.Click(card.GameObject.FindRequired(ReviewCard.SurePath));
        Game.Host.Advance(TimeSpan.FromSeconds(2));
        // A popup may stand in front of the card, so each round confirms it first and then tries
        // to close. Five rounds at most, so a card that will not close fails the assertion below
        // instead of looping for ever.
        for (var k = 0; k < 5 && card.IsOpen; k++)
        {
            if (ChildrenGameApp.Instance.popupPanel is { GameObject.ActiveSelf: true } popup)
            {
                Game.Host.Click(popup.sureBtn!.GameObject);
            }

            Game.Host.Click(card.GameObject.FindRequired(ReviewCard.ClosePath));
            Game.Host.Advance(TimeSpan.FromSeconds(1));
        }

        Assert.False(card.IsOpen, "the review card does not close");

        var corner = EnterCorner();
        Game.Host.Click(corner.GameObject.FindRequired(ParentsCorner.ExportButtonPath));
        Game.Host.Key(Engine.Input.Key.Escape);
        Game.Host.Key(Engine.Input.Key.Escape);
        Game.Host.Step(2);
    }

    /// <summary>Every file and folder under the data folder, relative, folders ending in "/".</summary>
    private List<string> Written() =>
        [.. Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories)
            .Select(p => System.IO.Path.GetRelativePath(data, p) + (Directory.Exists(p) ? "/" : string.Empty))
            .Order(StringComparer.Ordinal)];

    /// <summary>The names the policy's appendix gives, as patterns ("*" any run of characters).</summary>
    private static List<Regex> Appendix()
    {
        // The appendix is the policy text whose number equals TextCount. The check of its heading
        // stops the test from reading some other text if the numbering changes.
        var text = ResourceStore.LoadText(YinSiPanel.TextResourcePrefix + YinSiPanel.TextCount) ?? throw new InvalidOperationException("no appendix");
        Assert.StartsWith("附：数据文件夹里的文件", text, StringComparison.Ordinal);
        // Chinese words separate the names, so each run of ASCII name characters is a candidate,
        // kept only if it has a dot or a slash. Escape turns "*" into "\*", which then becomes
        // "[^/]*": a star stays within one folder level. So "a*.db" becomes "^a[^/]*\.db$",
        // matching "ab.db" but not "a/b.db".
        return [.. Regex.Matches(text, @"[A-Za-z0-9_*][A-Za-z0-9_.*/-]*").Select(m => m.Value).Where(n => n.Contains('.') || n.Contains('/'))
            .Select(n => new Regex("^" + Regex.Escape(n).Replace(@"\*", "[^/]*", StringComparison.Ordinal) + "$"))];
    }

    /// <summary>
    /// Fails when the program begins to write a file the policy does not mention, so a new file
    /// needs a name in the appendix and, by its top folder or name, a place in DataControls.IsOurs.
    /// </summary>
    [Fact]
    public void EveryFileAndFolderThePlayWroteIsNamedInThePolicysAppendix()
    {
        FirstStart();
        PlayEverything();
        // These checks prove that the play left the record, the profile list and the login cache;
        // with too few files written, the comparison with the appendix would pass without showing
        // much.
        Assert.True(File.Exists(System.IO.Path.Combine(data, "profiles", "1", LearningRecord.FileName)));
        Assert.Contains("profiles/profiles.txt", Written());
        Assert.True(File.Exists(TapLoginStandIn.CachePath));
        var names = Appendix();
        var written = Written();
        Assert.Contains("logs/childrengame.log", written);
        // What a withdrawal deletes covers it all too.
        Assert.All(written.Select(w => w.Split('/')[0]).Distinct(), top => Assert.True(DataControls.IsOurs(top), top + " is not among the entries a withdrawal deletes"));
        // An entry counts as named by its whole relative path or by its last part alone.
        // "profiles/1/learning.db" passes if the text has just "learning.db"; the folder
        // "profiles/1/" is tried as "1/", its slash put back so that a folder is not taken for a
        // file.
        var unnamed = written.Where(w => !names.Any(n => n.IsMatch(w) || n.IsMatch(System.IO.Path.GetFileName(w.TrimEnd('/')) + (w.EndsWith('/') ? "/" : string.Empty)))).ToList();
        Assert.True(unnamed.Count == 0, "written but not named in the policy's appendix: " + string.Join(", ", unnamed) + "\nall written: " + string.Join(", ", written));
    }

    [Fact]
    public void TheExportHoldsEveryRowOfTheRecordAndSaysWhereItWent()
    {
        FirstStart();
        var today = ProgressBook.Today;
        // Rows go straight into the stores with distinct times, so that each exported value can be
        // traced to one call.
        ProgressBook.Store.Answered(today, "PoetryRepair", true, 1000);
        ProgressBook.Store.Answered(today.AddDays(-1), "Calculation", false, 2000);
        ProgressBook.Store.PuzzleFinished(today, 3000);
        ProgressBook.Store.AddPlaySeconds(today, "RiddleGame", 90);
        LearningRecord.Current.Writing.Finished(today, "人", 3, 0, 4000);
        var corner = EnterCorner();
        Game.Host.Click(corner.GameObject.FindRequired(ParentsCorner.ExportButtonPath));
        Assert.True(corner.ExportedOpen, "no word of where the copy went");
        var path = corner.ExportedTo!;
        Assert.Equal(documents, System.IO.Path.GetDirectoryName(path));
        Assert.Contains(path, corner.GameObject.FindRequired(ParentsCorner.ExportedTextPath).GetRequiredComponent<Text>().Value, StringComparison.Ordinal);

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var tables = doc.RootElement.GetProperty("tables");
        var answers = tables.GetProperty("answer").EnumerateArray().Select(a => (a.GetProperty("day").GetString(), a.GetProperty("game").GetString(), a.GetProperty("first_try").GetInt64(), a.GetProperty("at_ms").GetInt64())).ToList();
        // A first try that was right is exported as 1, a wrong one as 0. Today's row comes before
        // yesterday's, so the expected order is not by day but follows the times 1000 and 2000.
        Assert.Equal([(ProgressStore.DayText(today), "PoetryRepair", 1L, 1000L), (ProgressStore.DayText(today.AddDays(-1)), "Calculation", 0L, 2000L)], answers);
        Assert.Equal(3000, tables.GetProperty("puzzle").EnumerateArray().Single().GetProperty("at_ms").GetInt64());
        Assert.Equal(90, tables.GetProperty("playtime").EnumerateArray().Single(p => p.GetProperty("game").GetString() == "RiddleGame").GetProperty("seconds").GetDouble());
        var written = tables.GetProperty("writing").EnumerateArray().Single();
        Assert.Equal(("人", 3L), (written.GetProperty("hanzi").GetString(), written.GetProperty("stars").GetInt64()));
        Assert.Equal(PolicyConsent.Version, doc.RootElement.GetProperty("同意的隐私政策版本").GetInt32());
        Assert.Equal(global::Playroom.Shell.Profiles.ProfileBook.FirstName, doc.RootElement.GetProperty("孩子").GetString());
        Assert.StartsWith(DataControls.ExportPrefix + global::Playroom.Shell.Profiles.ProfileBook.FirstName + "-", System.IO.Path.GetFileName(path), StringComparison.Ordinal);

        // Row for row against the file itself, read on its own connection: no table of the record is left out.
        using var c = new SqliteConnection("Data Source=" + System.IO.Path.Combine(data, "profiles", "1", LearningRecord.FileName) + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        foreach (var name in new[] { "answer", "puzzle", "playtime", "review_item", "review_answer", "writing" })
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM " + name;
            // GetProperty throws on a missing name, so a table without rows must still be
            // exported, as an empty array matching a count of 0.
            Assert.Equal((long)cmd.ExecuteScalar()!, tables.GetProperty(name).GetArrayLength());
        }
    }

    [Fact]
    public void TheExportIsOfTheChildPickedInTheCornerAndNamesIt()
    {
        FirstStart();
        var today = ProgressBook.Today;
        // Two rows for the first child, written while he is the one in view; neither may turn up
        // in the brother's export.
        ProgressBook.Store.Answered(today, "PoetryRepair", true, 1000);
        ProgressBook.Store.Answered(today, "RiddleGame", false, 1100);
        var brother = Game.Profiles.Add("弟/弟", 1, global::Playroom.Shell.Profiles.AgeBand.Young)!;
        var corner = EnterCorner();

        // The brother, picked at the top of the corner: one answer of his own.
        Game.Host.Click(corner.GameObject.FindRequired(ParentsCorner.ChildPickPath));
        Game.Host.Click(corner.GameObject.FindRequired(ParentsCorner.MenuItemPath(1)));
        Assert.Equal(brother.Id, corner.Viewed!.Id);
        // Has to come after the pick: ProgressBook.Store now writes to the picked child's record,
        // as the single exported row shows. Written earlier, this answer would have gone to the
        // first child.
        ProgressBook.Store.Answered(today, "Calculation", true, 2000);
        Game.Host.Click(corner.GameObject.FindRequired(ParentsCorner.SettingsTabPath));
        Game.Host.Click(corner.GameObject.FindRequired(ParentsCorner.ExportButtonPath));
        var path = corner.ExportedTo!;

        // His name, made safe for a file name (the slash cannot lead the file out of the folder), and only his rows.
        Assert.Equal(documents, System.IO.Path.GetDirectoryName(path));
        Assert.StartsWith(DataControls.ExportPrefix + "弟_弟-", System.IO.Path.GetFileName(path), StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // Only the file name is altered, the slash becoming "_"; inside the JSON the name stays as
        // it was entered.
        Assert.Equal("弟/弟", doc.RootElement.GetProperty("孩子").GetString());
        var games = doc.RootElement.GetProperty("tables").GetProperty("answer").EnumerateArray().Select(a => a.GetProperty("game").GetString()).ToList();
        Assert.Equal(["Calculation"], games);
    }

    [Fact]
    public void WithdrawingAsksFirstThenLeavesNoFileOfOursAndTheNextStartIsAFirstStart()
    {
        var fresh = FirstStart();
        PlayEverything();

        // A file of someone else's in the same folder (a data folder set to a shared one): it is not the program's to delete.
        var stranger = System.IO.Path.Combine(data, "家长的笔记.txt");
        File.WriteAllText(stranger, "明天去公园");

        // A second child with a record of its own, and a staging folder as a change of layout can leave one.
        var sister = Game.Profiles.Add("姐姐", 2, global::Playroom.Shell.Profiles.AgeBand.Older)!;
        // Opened by its folder, since the sister is not the child playing, and closed at the end
        // of the block, before the files are listed.
        using (var record = LearningRecord.Open(Game.Profiles.FolderOf(sister.Id)))
        {
            record.Progress.Answered(ProgressBook.Today, "Calculation", true, 0);
        }

        Directory.CreateDirectory(System.IO.Path.Combine(data, global::Playroom.Shell.Profiles.ProfileBook.StagingName, "1"));
        var before = Written();
        Assert.Contains("profiles/" + sister.Id.ToString(CultureInfo.InvariantCulture) + "/learning.db", before);
        var id = Prefs.GetInt(StoredKeys.IsLogin, 0);
        // A missing login reads as 0 and fails here. The number is kept because the log is
        // searched for it after the withdrawal.
        Assert.InRange(id, 100000, 999998);

        // Cancelled, nothing goes.
        var corner = EnterCorner();
        Game.Host.Click(corner.GameObject.FindRequired(ParentsCorner.WithdrawButtonPath));
        Assert.True(corner.WithdrawOpen);
        Game.Host.Key(Engine.Input.Key.Escape);
        Assert.False(corner.WithdrawOpen);
        // Compares names, not contents: cancelling must neither remove an entry nor add one.
        Assert.Equal(before, Written());

        Game.Host.Click(corner.GameObject.FindRequired(ParentsCorner.WithdrawButtonPath));
        Game.Host.Click(corner.GameObject.FindRequired(ParentsCorner.WithdrawSurePath));
        Game.Host.Step(3);

        // What is there now is only what a first start writes, and none of it holds anything of before.
        var after = Written();
        // A one-way check: an entry of the first start may be absent, but nothing beyond that list
        // and the stranger's file may remain. It looks at names only, so the checks below turn to
        // the contents.
        Assert.True(after.All(a => fresh.Contains(a) || a == "家长的笔记.txt"), "left after the withdrawal, beyond what a first start writes: " + string.Join(", ", after.Except(fresh)));
        Assert.Equal("明天去公园", File.ReadAllText(stranger));
        Assert.DoesNotContain(TapLoginStandIn.CacheFileName, after);
        // The slash at the end keeps the match to one child: "profiles/2/" does not also catch
        // "profiles/20/".
        Assert.DoesNotContain(after, a => a.StartsWith("profiles/" + sister.Id.ToString(CultureInfo.InvariantCulture) + "/", StringComparison.Ordinal) || a.StartsWith(global::Playroom.Shell.Profiles.ProfileBook.StagingName, StringComparison.Ordinal));
        Assert.Equal([global::Playroom.Shell.Profiles.ProfileBook.FirstName], Game.Profiles.All.Select(p => p.Name));
        if (after.Contains(LearningRecord.FileName))
        {
            Assert.All(LearningRecord.Tables, t => Assert.Empty(LearningRecord.Current.Rows(t.Table)));
        }
        Assert.False(Prefs.HasKey(StoredKeys.IsLogin));
        Assert.False(Prefs.HasKey(StoredKeys.ConsentVersion));
        var log = File.ReadAllText(System.IO.Path.Combine(data, "logs", "childrengame.log"));
        // The log file exists again after the withdrawal, so its text is checked too: neither the
        // message of the successful login nor the login's number may have survived.
        Assert.DoesNotContain("登录验证成功", log, StringComparison.Ordinal);
        Assert.DoesNotContain(id.ToString(CultureInfo.InvariantCulture), log, StringComparison.Ordinal);
        // The lobby is back at its first start: the login strip, and the gate before the consent again.
        Assert.True(Game.Find(global::Playroom.Shell.Lobby.ChildrenGame.LoginPanelPath).ActiveSelf);
        // Only the first two characters, the word for a guest, are compared; whatever follows them
        // is left open.
        Assert.Equal("游客", Game.Find(global::Playroom.Shell.Lobby.ChildrenGame.UserNamePath).GetRequiredComponent<Text>().Value[..2]);
        Login();
        // The new login and consent must be stored again, which shows that the store still works
        // after its contents were deleted.
        Assert.NotEqual(0, Prefs.GetInt(StoredKeys.IsLogin, 0));
        Assert.Equal(PolicyConsent.Version, Prefs.GetInt(StoredKeys.ConsentVersion, 0));
        Assert.True(File.Exists(System.IO.Path.Combine(data, "prefs.db")));
    }
    /// <summary>
    /// The ages lie on both sides of each limit: 364 and 366 days without a setting, 29 and 31 with
    /// "30". The limit day itself is not tested.
    /// </summary>
    [Theory]
    [InlineData(null, 364, true)]
    [InlineData(null, 366, false)]
    [InlineData("30", 29, true)]
    [InlineData("30", 31, false)]
    public void TheStartDeletesRowsOlderThanTheSettingsDays(string? days, int age, bool kept)
    {
        // A record of the earlier single-child layout, which becomes the first child's, and a second child added since:
        // the start prunes the record of the child playing and that of the one not playing alike.
        var start = new DateTime(2026, 12, 23, 4, 0, 0, DateTimeKind.Utc);
        // With an age of 31 the old row is dated 2026-11-22, counted back from the start's UTC
        // date.
        var old = DateOnly.FromDateTime(start).AddDays(-age);
        // Written into the data folder itself, not below profiles, and closed before
        // ProfileBook.Open takes the record over for the first child.
        using (var record = LearningRecord.Open(data))
        {
            record.Progress.Answered(old, "Calculation", true, 0);
        }

        // The same store serves the book here and the app below, so that the app finds both
        // children.
        var family = new MemoryKeyValueStore();
        string brotherFolder;
        using (var book = global::Playroom.Shell.Profiles.ProfileBook.Open(data, family))
        {
            brotherFolder = book.FolderOf(book.Add("弟弟", 1, global::Playroom.Shell.Profiles.AgeBand.Young)!.Id);
            using var record = LearningRecord.Open(brotherFolder);
            record.Progress.Answered(old, "RiddleGame", true, 0);
            // A row of the start's own day, which has to survive in all cases: it shows that
            // pruning removes old rows and not the whole record.
            record.Progress.Answered(DateOnly.FromDateTime(start), "RiddleGame", true, 0);
        }

        var settings = new AppSettings { ["AdSplashSeconds"] = "0" };
        if (days != null)
        {
            // Set only when given, so that the null cases run on the program's own default.
            settings[nameof(AppOptions.LearningRecordDays)] = days;
        }

        game = new GameHarness(family, utcStart: start, settings: settings, dataFolder: data).Start();
        Assert.Equal(1, Game.Profiles.Current.Id);
        // Current is the first child's record. For "30" and 31 days it ends with no row and the
        // brother's with one; for 29 days they hold one and two.
        Assert.Equal(kept ? 1 : 0, LearningRecord.Current.Rows("answer").Count);
        using var brother = LearningRecord.Open(brotherFolder);
        Assert.Equal(kept ? 2 : 1, brother.Rows("answer").Count);
    }
    /// <summary>user-dirs.dirs as desktops write it, and the folder the export goes to.</summary>
    public static TheoryData<string, string?, string> UserDirs => new()
    {
        { "no file", null, "/home/kid/Documents" },
        { "the desktop's own line", "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_DOCUMENTS_DIR=\"$HOME/文档\"\n", "/home/kid/文档" },
        { "an absolute folder", "# written by xdg-user-dirs-update\nXDG_DOCUMENTS_DIR=\"/srv/papers\"", "/srv/papers" },
        { "documents set to home itself", "XDG_DOCUMENTS_DIR=\"$HOME/\"", "/home/kid/Documents" },
        { "a relative folder", "XDG_DOCUMENTS_DIR=\"Documents2\"", "/home/kid/Documents" },
        { "no documents line", "XDG_MUSIC_DIR=\"$HOME/Music\"", "/home/kid/Documents" },
    };

    /// <summary>
    /// Covers the choice of folder alone, without starting the app. $HOME is replaced by the home
    /// given, so "$HOME/文档" gives "/home/kid/文档"; no file, no documents line, a relative folder or
    /// home itself falls back to Documents under home.
    /// </summary>
    [Theory]
    [MemberData(nameof(UserDirs))]
    public void TheExportGoesToTheDesktopsDocumentsFolder(string kind, string? file, string expected)
    {
        var dirs = System.IO.Path.Combine(documents, "user-dirs.dirs");
        // A null stands for a desktop without this file, so none is written and the path passed on
        // leads nowhere.
        if (file != null)
        {
            File.WriteAllText(dirs, file);
        }

        // Assert.True is used so that the message can name the kind of case beside the folder
        // returned.
        Assert.True(expected == DataControls.DocumentsFolder("/home/kid", dirs), kind + ": " + DataControls.DocumentsFolder("/home/kid", dirs));
    }
}


