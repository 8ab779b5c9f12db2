using System.Text;
using Playroom.Platform;
using Playroom.Shell.Lobby;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using ContentServer;
using Engine;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;
using Microsoft.AspNetCore.Builder;

namespace Playroom.Tests.Games;

/// <summary>
/// The app on the headless host over a SQLite store file, with a real content server on loopback over a temporary
/// folder. <see cref="Restart"/> starts a new app over the same store file, as a second run of the program would.
/// </summary>
internal sealed class GameFixture : IAsyncDisposable
{
    private readonly string previousData = AppPaths.PersistentDataPath;
    private TaskCompletionSource gate = Open();

    private GameFixture(string root, ContentHost server)
    {
        Root = root;
        Server = server;
    }

    public string Root { get; }

    public ContentHost Server { get; }

    public GameHarness Game { get; private set; } = null!;

    public string StorePath => Path.Combine(Root, "prefs.db");

    /// <summary>The repository's own content files, copied beside the test program.</summary>
    public static string RepoContent => Path.Combine(AppContext.BaseDirectory, "content", "ChildrenGame");

    /// <summary>The repository's content pictures by name (without ".png").</summary>
    public static Dictionary<string, byte[]> RepoPictures() =>
        Directory.EnumerateFiles(Path.Combine(RepoContent, "Image"), "*.png").ToDictionary(p => Path.GetFileNameWithoutExtension(p), File.ReadAllBytes);

    /// <summary>A server over the content files and the pictures (by name, without ".png") given.</summary>
    public static async Task<GameFixture> StartAsync(IReadOnlyDictionary<string, string>? files = null, IReadOnlyDictionary<string, byte[]>? pictures = null)
    {
        var root = Directory.CreateTempSubdirectory("games-").FullName;
        var folder = Path.Combine(root, "content", "ChildrenGame");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(Path.Combine(root, "data"));
        foreach (var (name, text) in files ?? new Dictionary<string, string>())
        {
            File.WriteAllText(Path.Combine(folder, name), text, new UTF8Encoding(false));
        }

        if (pictures != null)
        {
            Directory.CreateDirectory(Path.Combine(folder, "Image"));
            foreach (var (name, bytes) in pictures)
            {
                File.WriteAllBytes(Path.Combine(folder, "Image", name + ".png"), bytes);
            }
        }

        GameFixture? fixture = null;
        var server = await ContentHost.StartAsync(Path.Combine(root, "content"), ContentHost.DefaultUrl, null, app => app.Use(async (ctx, next) =>
        {
            await fixture!.gate.Task;
            await next(ctx);
        }));
        fixture = new GameFixture(root, server);
        fixture.Launch();
        return fixture;
    }

    /// <summary>Requests reach the server but get no answer until <see cref="Release"/>.</summary>
    public void Hold() => gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release() => gate.TrySetResult();

    private static TaskCompletionSource Open()
    {
        var open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        open.SetResult();
        return open;
    }

    /// <summary>Ends this run and starts the app again over the same store file.</summary>
    public void Restart()
    {
        Game.Dispose();
        Launch();
    }

    private void Launch()
    {
        // No splash advertisement over the games: these tests look at the games alone.
        var settings = new AppSettings { [ContentServerHost.BaseUrlSetting] = Server.BaseAddress.ToString(), ["AdSplashSeconds"] = "0" };
        var store = SqliteKeyValueStore.Open(StorePath);

        // A device that has logged in before: the lobby only repeats the anti-addiction check.
        if (!store.HasKey("IsLogin"))
        {
            store.SetInt("IsLogin", 345678);
            global::Playroom.Tests.GameHarness.SeedConsent(store);
        }

        // The same data folder each run: each child's progress is kept there beside the family's store.
        Game = new GameHarness(store, settings: settings, dataFolder: Path.Combine(Root, "data"));
        Game.Start();

        // The lobby is usable once its ready routine has taken the login panel away.
        if (!Game.Host.StepUntil(() => !Game.Find("bg/LoginPanel").ActiveSelf, 600))
        {
            throw new InvalidOperationException("The lobby did not become ready.");
        }

        // The ready routine asks for a splash advertisement half a second later; let it come and go.
        Game.Host.Advance(TimeSpan.FromSeconds(1));
    }

    /// <summary>Presses the lobby's button of game 1 to 6 and returns the game's screen.</summary>
    public GameObject Open(int game)
    {
        Game.Click("bg/Games/game" + game);
        return Game.Find("bg/GamePanel").Children[^1];
    }

    /// <summary>Steps frames with real pauses until the condition holds; the network works on real time.</summary>
    public bool StepUntil(Func<bool> condition) => Game.Host.StepUntil(condition, 1000, realDelayMs: 5);

    public void Click(GameObject screen, string path) => Press(screen.FindRequired(path));

    /// <summary>Clicks the object's centre, failing when something else would take the click.</summary>
    public void Press(GameObject target)
    {
        var hit = Game.Host.Loop.Input.HitTest(target.Rect.World.Center);
        for (var o = hit; o != target; o = o.Parent)
        {
            if (o == null)
            {
                throw new InvalidOperationException(target.Name + " is covered by " + hit?.Name + " under " + hit?.Parent?.Name);
            }
        }

        Game.Host.Click(target);
    }

    public static string TextOf(GameObject screen, string path) => screen.FindRequired(path).GetRequiredComponent<Text>().Value;

    /// <summary>The popup's text while it is open, else null.</summary>
    public static string? Popup
    {
        get
        {
            var popup = ChildrenGameApp.Instance.popupPanel;
            return popup is { GameObject.ActiveSelf: true } ? popup.hintTxt?.Value : null;
        }
    }

    /// <summary>Lets the celebration of a right answer run out, so the next question shows.</summary>
    public void FinishCelebration()
    {
        if (Celebrating)
        {
            Game.Host.Advance(TimeSpan.FromSeconds(global::Playroom.Games.Celebration.Seconds + 0.05));
        }
    }

    /// <summary>A right answer's moment is on, on a game screen or the review card.</summary>
    public bool Celebrating =>
        Game.Host.Loop.Root.GetComponentsInChildren<global::Playroom.Games.GameScreen>(includeInactive: true).Any(s => s.Celebration.Running)
        || Game.Lobby.reviewCard?.Celebration.Running == true;

    public static bool ToastShows(string text) => ChildrenHintPanel.Instance!.MessageCache.Contains(text);

    /// <summary>Presses the popup's OK, as the child does before going on.</summary>
    public void ClosePopup() => Game.Host.Click(ChildrenGameApp.Instance.popupPanel!.sureBtn!.GameObject);

    public async ValueTask DisposeAsync()
    {
        Release();
        AppPaths.PersistentDataPath = previousData;
        Game.Dispose();
        await Server.DisposeAsync();
        Util.TestFolders.Remove(Root);
    }
}
