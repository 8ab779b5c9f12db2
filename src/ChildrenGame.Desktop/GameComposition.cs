using Playroom.Shell;
using Playroom.Shell.Profiles;
using Playroom.Shell.Settings;
using Engine.Hosting;
using Engine.Storage;

namespace Playroom.Desktop;

/// <summary>What one run of the app is given: its data folder and store, and where its content comes from.</summary>
/// <param name="DataFolder">The engine's persistent folder (store, learning record, caches, logs).</param>
/// <param name="Store">The key-value store, opened by the caller (the program opens it beside the window).</param>
/// <param name="SavesNothing">True when the data folder is a throwaway copy: the lobby tells the parent nothing is kept.</param>
/// <param name="ServeContent">False to leave content unserved until the caller serves it (tests of a failing server).</param>
public sealed record GameRun(string DataFolder, IKeyValueStore Store, bool SavesNothing = false, bool ServeContent = true)
{
    /// <summary>The content the embedded content server answers with: the folder copied beside the program.</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");
}

/// <summary>
/// The composition root: the one place the app is put together on a host, used alike by the program, the test
/// harness and the benchmarks, so a test runs the program's own start. The host's services then hold what the run
/// uses (the settings, the learning record, the registries' instances); the static facades of the framework read them.
/// </summary>
public static class GameComposition
{
    /// <summary>Puts the run's settings, folder, store, packaged resources and embedded servers on <paramref name="host"/>.</summary>
    public static void Compose(GameHost host, AppSettings settings, GameRun run)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(run);
        AppSettings.Current = settings;
        host.Folders.PersistentDataPath = run.DataFolder;
        host.Folders.SavesNothing = run.SavesNothing;
        // The family's store, seen through the child playing: each child's keys live in that child's folder.
        ProfileBook.Install(host, run.DataFolder, run.Store);
        host.Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");

        // A withdrawn consent empties the data folder: the family's store and the child's let go of their files first;
        // after, the family's store opens afresh and the book makes the first child's folder as on a first start.
        var files = new RunFiles();
        string? storeFile = null;
        files.Release.Add(() =>
        {
            var book = ProfileBook.Installed;
            storeFile = ((book?.Store.Family ?? host.Store) as SqliteKeyValueStore)?.FilePath;
            book?.Dispose();
            (host.Store as IDisposable)?.Dispose();
        });
        files.Reopen.Add(() => ProfileBook.Install(host, run.DataFolder, storeFile != null ? AppMain.OpenStoreFile(storeFile) : new MemoryKeyValueStore()));
        RunFiles.Current = files;

        // The embedded servers are handlers over their routes, answering in process: nothing starts or listens.
        LocalServers.Serve(settings, run.ContentRoot, content: run.ServeContent);
    }

    /// <summary>Lends the run's log file to a withdrawn consent: closed before the data folder is emptied, opened fresh after.</summary>
    public static void LendFileLog(FileLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        RunFiles.Current.Release.Add(log.Close);
        RunFiles.Current.Reopen.Add(log.Open);
    }

    /// <summary>Builds the first scene on a composed host: the start-up object, the lobby's loaders, the audio manager.</summary>
    public static void Start(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Bootstrap.BuildFirstScene(host.Loop);
    }

    /// <summary>Ends the run: the servers, the host's services (the learning record closes) and the store.</summary>
    public static void Stop(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        LocalServers.Stop();
        host.Services.Dispose();
        (host.Store as IDisposable)?.Dispose();
    }
}
