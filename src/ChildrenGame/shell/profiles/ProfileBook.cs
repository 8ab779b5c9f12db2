using System.Globalization;
using Playroom.Shell.Parents;
using Playroom.Util;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Playroom.Shell.Profiles;

/// <summary>
/// The family's children and the one playing. Each child has a folder "profiles/&lt;number&gt;" in the data folder with
/// a key-value store ("prefs.db", the keys <see cref="StoredKeys.BelongsToChild"/> names) and a learning record
/// ("learning.db"); the family's store keeps the rest (the login), and "profiles/profiles.txt" lists the children.
/// A data folder of the earlier single-child layout becomes the first child's: everything is copied into a staging
/// folder, which one rename turns into "profiles" (the commit), and only then are the old copies removed, so a kill
/// at any moment leaves either the old layout or the new one.
/// </summary>
public sealed class ProfileBook : IDisposable
{
    public const string FolderName = "profiles";
    public const string StagingName = "profiles.new";
    public const string ListFile = "profiles.txt";
    public const string StoreFile = "prefs.db";

    /// <summary>The name the child of an earlier data folder gets; a parent renames it in the corner.</summary>
    public const string FirstName = "宝贝";

    /// <summary>The record files a child's folder takes from the earlier layout (the learning record and its own predecessors).</summary>
    internal static readonly string[] RecordFiles = [LearningRecord.FileName, LearningRecord.OldProgressFile, LearningRecord.OldReviewFile];

    private static readonly string[] DatabaseSuffixes = [string.Empty, "-wal", "-shm"];

    private readonly string dataFolder;
    private readonly List<ChildProfile> profiles;

    // True when the data folder could not take the new layout: the one child plays on the earlier layout.
    private readonly bool legacy;

    private ProfileBook(string dataFolder, IKeyValueStore family, List<ChildProfile> profiles, bool legacy)
    {
        this.dataFolder = dataFolder;
        this.profiles = profiles;
        this.legacy = legacy;
        Current = profiles[0];
        Store = new ProfileScopedStore(family, legacy ? family : OpenChildStore(Current));
    }

    /// <summary>The book of the current host, or null when the app was put together without one (pure unit tests).</summary>
    public static ProfileBook? Installed => HostServices.Current.Find<ProfileBook>();

    /// <summary>Where the learning record of the child playing lives.</summary>
    public static string RecordFolder => Installed?.CurrentFolder ?? AppPaths.PersistentDataPath;

    /// <summary>The children in the order they were added.</summary>
    public IReadOnlyList<ChildProfile> All => profiles;

    public ChildProfile Current { get; private set; }

    /// <summary>The store the game uses: the family's keys and the keys of the child playing.</summary>
    public ProfileScopedStore Store { get; }

    /// <summary>False when the data folder keeps the earlier layout (it could not be changed): no child can be added.</summary>
    public bool CanAdd => !legacy && profiles.Count < ProfileList.Most;

    /// <summary>Runs after another child became the one playing.</summary>
    public event Action? Switched;

    public string Root => Path.Combine(dataFolder, FolderName);

    public string FolderOf(int id) => Path.Combine(Root, id.ToString(CultureInfo.InvariantCulture));

    public string CurrentFolder => legacy ? dataFolder : FolderOf(Current.Id);

    /// <summary>Opens the book on the host: the host's store becomes the scoped one, the first child plays.</summary>
    public static ProfileBook Install(GameHost host, string dataFolder, IKeyValueStore family)
    {
        ArgumentNullException.ThrowIfNull(host);
        var book = Open(dataFolder, family);
        host.Services.Set(book);
        host.Store = book.Store;
        return book;
    }

    /// <summary>
    /// Reads the list of children, making the new layout from an earlier data folder first. <paramref name="step"/>
    /// runs before each step of that change with the step's name (a test interrupts there). Never throws for a
    /// folder that cannot be changed: one error line, and the child plays on the earlier layout.
    /// </summary>
    public static ProfileBook Open(string dataFolder, IKeyValueStore family, Action<string>? step = null)
    {
        ArgumentNullException.ThrowIfNull(family);
        var root = Path.Combine(dataFolder, FolderName);
        List<ChildProfile> list;
        try
        {
            list = Directory.Exists(root) ? ReadList(root) : Migrate(dataFolder, family, step);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Error("Profiles: the data folder cannot take one profile per child, playing on its single record (" + dataFolder + "): " + e.Message);
            return new ProfileBook(dataFolder, family, [new ChildProfile(1, FirstName, Math.Clamp(family.GetInt(StoredKeys.HeadIndex), 0, 3), AgeBand.Middle)], legacy: true);
        }

        try
        {
            Tidy(dataFolder, family, list);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new layout holds everything; what is left over only takes room and is tried again next start.
            Log.Warning("Profiles: leftovers of the earlier layout not removed yet: " + e.Message);
        }

        return new ProfileBook(dataFolder, family, list, legacy: false);
    }

    // The list file, or, when it is missing or reads as no child at all, a list made from the children's folders.
    private static List<ChildProfile> ReadList(string root)
    {
        var path = Path.Combine(root, ListFile);
        var list = File.Exists(path) ? ProfileList.Parse(File.ReadAllText(path)) : [];
        if (list.Count > 0)
        {
            return list;
        }

        var found = Directory.Exists(root)
            ? Directory.EnumerateDirectories(root).Select(d => int.TryParse(Path.GetFileName(d), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0)
                .Where(id => id > 0).Order().Take(ProfileList.Most).ToList()
            : [];
        list = found.Count > 0
            ? [.. found.Select(id => new ChildProfile(id, "孩子" + id.ToString(CultureInfo.InvariantCulture), 0, AgeBand.Middle))]
            : [new ChildProfile(1, FirstName, 0, AgeBand.Middle)];
        Log.Error("Profiles: " + path + " is missing or unreadable; the list is made again from the children's folders (" + list.Count + ")");
        PrivateFiles.CreateFolder(root);
        FileHelper.CreateFile(root, ListFile, ProfileList.Format(list));
        return list;
    }

    private static List<ChildProfile> Migrate(string dataFolder, IKeyValueStore family, Action<string>? step)
    {
        var staging = Path.Combine(dataFolder, StagingName);
        var first = new ChildProfile(1, FirstName, Math.Clamp(family.GetInt(StoredKeys.HeadIndex), 0, 3), AgeBand.Middle);
        var folder = Path.Combine(staging, first.Id.ToString(CultureInfo.InvariantCulture));

        // What an interrupted earlier attempt left is a part copy: the old layout is still whole, so it starts again.
        step?.Invoke("clean");
        if (Directory.Exists(staging))
        {
            Directory.Delete(staging, recursive: true);
        }

        step?.Invoke("folder");
        PrivateFiles.CreateFolder(folder);

        step?.Invoke("store");
        var keys = family.Keys.Where(StoredKeys.BelongsToChild).ToList();
        using (var child = SqliteKeyValueStore.Open(Path.Combine(folder, StoreFile)))
        {
            foreach (var key in keys)
            {
                Copy(family, child, key);
            }
        }

        step?.Invoke("record");
        foreach (var file in RecordFiles)
        {
            var from = Path.Combine(dataFolder, file);
            if (File.Exists(from))
            {
                CopyDatabase(from, Path.Combine(folder, file));
            }
        }

        step?.Invoke("list");
        FileHelper.CreateFile(staging, ListFile, ProfileList.Format([first]));

        // The commit: one rename makes the whole new layout appear at once.
        step?.Invoke("publish");
        Directory.Move(staging, Path.Combine(dataFolder, FolderName));
        Log.Info($"Profiles: the data folder now keeps one profile per child; its {keys.Count} stored values and its learning record are the first child's");
        step?.Invoke("published");
        return [first];
    }

    /// <summary>Copies one value, as integer or text as it is stored.</summary>
    internal static void Copy(IKeyValueStore from, IKeyValueStore to, string key)
    {
        const string absent = "\u0000";
        var text = from.GetString(key, absent);
        if (text != absent)
        {
            to.SetString(key, text);
        }
        else
        {
            to.SetInt(key, from.GetInt(key));
        }
    }

    // A consistent copy through SQLite (the WAL's pages included); a file SQLite cannot read is copied as it is, so
    // the record's own rule for a damaged file meets it in its new place.
    private static void CopyDatabase(string from, string to)
    {
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = from, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "VACUUM INTO $to";
            cmd.Parameters.AddWithValue("$to", to);
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Warning("Profiles: " + from + " cannot be read as a database (" + e.Message + "); copied as it is");
            foreach (var suffix in DatabaseSuffixes)
            {
                if (File.Exists(from + suffix))
                {
                    File.Copy(from + suffix, to + suffix, overwrite: true);
                }
            }
        }

        using var f = new FileStream(to, FileMode.Open, FileAccess.ReadWrite);
        f.Flush(flushToDisk: true);
    }

    // After the commit: the earlier copies, a staging folder and the folders of children no longer listed go. Each
    // part is safe to do again, so a kill halfway is finished at the next start.
    private static void Tidy(string dataFolder, IKeyValueStore family, List<ChildProfile> list)
    {
        // Rows that could not be read go too: the child's store has the key now, and nothing would rewrite them here.
        var unreadable = family is SqliteKeyValueStore store ? store.UnreadableKeys : [];
        foreach (var key in family.Keys.Concat(unreadable).Where(StoredKeys.BelongsToChild).ToList())
        {
            family.DeleteKey(key);
        }

        foreach (var file in RecordFiles)
        {
            foreach (var suffix in DatabaseSuffixes)
            {
                File.Delete(Path.Combine(dataFolder, file + suffix));
            }
        }

        var staging = Path.Combine(dataFolder, StagingName);
        if (Directory.Exists(staging))
        {
            Directory.Delete(staging, recursive: true);
        }

        foreach (var dir in Directory.EnumerateDirectories(Path.Combine(dataFolder, FolderName)))
        {
            // A child removed (the list written, the folder not yet deleted) or one being added when the run ended.
            if (int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var id) && list.All(p => p.Id != id))
            {
                Directory.Delete(dir, recursive: true);
                Log.Info("Profiles: the folder of a child no longer listed is removed: " + id.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    private IKeyValueStore OpenChildStore(ChildProfile p)
    {
        try
        {
            return SqliteKeyValueStore.Open(Path.Combine(FolderOf(p.Id), StoreFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Error("Profiles: the store of child " + p.Id.ToString(CultureInfo.InvariantCulture) + " is unavailable, this run keeps its progress in memory only: " + e.Message);
            return new MemoryKeyValueStore();
        }
    }

    public ChildProfile? Find(int id) => profiles.FirstOrDefault(p => p.Id == id);

    /// <summary>Makes <paramref name="id"/> the child playing: the record and store of the last one are closed first.</summary>
    public bool Switch(int id)
    {
        if (Find(id) is not { } next)
        {
            return false;
        }

        if (next.Id == Current.Id)
        {
            return true;
        }

        // What open screens have counted so far, and a question half answered, belong to the child who played them.
        ProgressBook.BeforeSwitch();
        LearningRecord.CloseCurrent();
        (Store.Child as IDisposable)?.Dispose();
        Current = next;
        Store.Child = OpenChildStore(next);
        ParentsCorner.FinishInterruptedClear();
        Log.Info("Profiles: child " + next.Id.ToString(CultureInfo.InvariantCulture) + " is playing");
        Switched?.Invoke();
        return true;
    }

    /// <summary>Adds a child with the defaults of its age band; null (one log line) when there are six or the folder cannot take it.</summary>
    public ChildProfile? Add(string name, int avatar, AgeBand age)
    {
        if (!CanAdd || ChildProfile.CleanName(name) is not { } clean)
        {
            Log.Warning("Profiles: no child added (" + (CanAdd ? "no name" : "the list is full or cannot change") + ")");
            return null;
        }

        // A number no folder has: a folder left by a removal or an interrupted adding is never taken over.
        var taken = Directory.Exists(Root)
            ? Directory.EnumerateDirectories(Root).Select(d => int.TryParse(Path.GetFileName(d), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0)
            : [];
        var id = profiles.Select(p => p.Id).Concat(taken).DefaultIfEmpty(0).Max() + 1;
        var profile = new ChildProfile(id, clean, Math.Clamp(avatar, 0, 3), age);
        try
        {
            PrivateFiles.CreateFolder(FolderOf(id));
            using (var store = SqliteKeyValueStore.Open(Path.Combine(FolderOf(id), StoreFile)))
            {
                foreach (var (key, value) in profile.Defaults())
                {
                    store.SetInt(key, value);
                }
            }

            // Listed last: until then the folder is an unlisted one the next start removes.
            if (!WriteList([.. profiles, profile]))
            {
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Error("Profiles: adding a child failed: " + e.Message);
            return null;
        }

        profiles.Add(profile);
        Log.Info("Profiles: child " + id.ToString(CultureInfo.InvariantCulture) + " added");
        return profile;
    }

    public bool Rename(int id, string name)
    {
        if (Find(id) is not { } p || ChildProfile.CleanName(name) is not { } clean || legacy)
        {
            return false;
        }

        var renamed = p with { Name = clean };
        var list = profiles.Select(x => x.Id == id ? renamed : x).ToList();
        if (!WriteList(list))
        {
            return false;
        }

        profiles[profiles.IndexOf(p)] = renamed;
        if (Current.Id == id)
        {
            Current = renamed;
        }

        return true;
    }

    /// <summary>
    /// Removes a child and exactly its data (its folder); the last child stays. The child playing hands over to the
    /// first other one first. The list is written before the folder goes, so a kill between leaves a folder the next
    /// start removes, never a listed child without data.
    /// </summary>
    public bool Remove(int id)
    {
        if (Find(id) is not { } p || profiles.Count < 2 || legacy)
        {
            return false;
        }

        if (Current.Id == id)
        {
            Switch(profiles.First(x => x.Id != id).Id);
        }

        if (!WriteList([.. profiles.Where(x => x.Id != id)]))
        {
            return false;
        }

        profiles.Remove(p);
        try
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(FolderOf(id), recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Profiles: the folder of the removed child is removed at the next start: " + e.Message);
        }

        Log.Info("Profiles: child " + id.ToString(CultureInfo.InvariantCulture) + " removed with its data");
        return true;
    }

    private bool WriteList(List<ChildProfile> list)
    {
        try
        {
            FileHelper.CreateFile(Root, ListFile, ProfileList.Format(list));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Profiles: the list of children cannot be written, nothing changed: " + e.Message);
            return false;
        }
    }

    public void Dispose()
    {
        if (!legacy)
        {
            (Store.Child as IDisposable)?.Dispose();
        }
    }
}
