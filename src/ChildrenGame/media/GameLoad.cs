using Playroom.Shell.Registries;
using Playroom.Util;
using Engine;
using Engine.Logging;
using Engine.Resources.Bundles;
using Engine.Scene;

namespace Playroom.Media;

/// <summary>
/// The single loader of media and object templates, from the packaged resources or from asset bundles under one
/// bundle folder. Bundles are opened through one cache (a failed open is cached too, as none) and each bundle's
/// dependencies are opened before it. Main thread only.
/// </summary>
public sealed partial class GameLoad : Component
{
    public const string InitializeLogText = "开始加载资源依赖";
    public const string ManifestBundle = "allasset";
    public const string BundlePrefix = "prefab/";
    public const string BundleExtension = ".assetbundle";

    /// <summary>Deeper dependency chains than this are refused rather than risking the stack.</summary>
    public const int MaxDependencyDepth = 256;

    private static readonly string[] DataFolders = ["recode", "token", "Chat", "Email", "Notice", "Kefu", "Club"];

    /// <summary>Report text of the cross-group dependency walk, shared by every loader.</summary>
    public static string FilesUrl { get => Files.Value; set => Files.Value = value; }

    private static readonly Ambient<string> Files = new(static () => string.Empty);

    public AssetBundleManifest? manifest;
    public AssetBundle? assetbundle;
    public Dictionary<string, AssetBundle?>? bundles;
    public string localpath = string.Empty;
    public bool isinit;

    // Bundles whose dependencies are being opened right now, so a cycle in the manifest is cut instead of recursing.
    private readonly List<string> opening = [];
    private readonly HashSet<string> cyclesReported = new(StringComparer.Ordinal);

    static GameLoad() => ProcessState.Register(nameof(GameLoad) + "." + nameof(FilesUrl), () => FilesUrl = string.Empty);

    /// <summary>The bundle folder, ending in "/allasset/"; empty until <see cref="InitPath"/>.</summary>
    public string DataPath => localpath;

    protected override void Awake()
    {
        GameApp.Instance.GameLoad = this;
        InitFolder();
    }

    protected override void Start()
    {
        GameData.Instance.GameDataPath = AppPaths.PersistentDataPath;
        SimpleSingleton<GameResource>.Instance.RegisterSceneName();
    }

    /// <summary>Creates the app's data folders in the persistent data folder.</summary>
    public void InitFolder()
    {
        try
        {
            var data = AppPaths.PersistentDataPath;
            foreach (var folder in DataFolders)
            {
                FileHelper.CreateFolder(data, folder);
            }

            FileHelper.CreateFolder(data + "/Club", "Play");
            FileHelper.CreateFolder(data + "/Club", "GamePlay");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("InitFolder-error:" + e.Message);
        }
    }

    /// <summary>
    /// The bundle folder: the installed files (the program's own folder on the desktop), or with
    /// <see cref="GameData.IsUseStreamAssetZip"/> the app's data path, then "/Android/allasset/".
    /// </summary>
    public void InitPath()
    {
        var basePath = GameData.Instance.IsUseStreamAssetZip ? GameApp.Instance.DataPath : AppPaths.AppDataPath;
        localpath = basePath + "/" + "Android" + "/allasset/";
    }

    /// <summary>Opens the manifest; again only with <paramref name="IsReLoad"/>.</summary>
    public void Initialize(bool IsReLoad)
    {
        Log.Error(InitializeLogText);
        if (IsReLoad)
        {
            isinit = false;
        }
        else if (isinit)
        {
            return;
        }

        isinit = true;
        try
        {
            InitPath();
            Clear(false);
            bundles ??= new Dictionary<string, AssetBundle?>(StringComparer.Ordinal);

            // Assets nothing refers to any more are the garbage collector's; there is nothing to release by hand.
            if (assetbundle is { IsLoaded: true })
            {
                assetbundle.Unload(false);
            }

            var path = localpath + ManifestBundle;
            assetbundle = AssetBundle.LoadFromFile(path);
            manifest = assetbundle?.LoadAsset<AssetBundleManifest>(BundleFormat.ManifestAsset)
                ?? throw new InvalidDataException(assetbundle == null
                    ? "the manifest bundle " + path + " could not be opened"
                    : "the manifest bundle " + path + " holds no readable " + BundleFormat.ManifestAsset);
        }
        catch (Exception e)
        {
            Log.Error("ResourceManager1-Initialize-error:" + e.Message);
        }
    }

    /// <summary>With false: forgets the manifest and closes every cached bundle (assets already taken stay usable).</summary>
    public void Clear(bool isUnLoad)
    {
        if (isUnLoad)
        {
            return;
        }

        manifest = null;
        if (bundles != null)
        {
            foreach (var b in bundles.Values)
            {
                b?.Unload(false);
            }

            bundles.Clear();
        }

        cyclesReported.Clear();
        if (assetbundle is { IsLoaded: true })
        {
            assetbundle.Unload(false);
        }
    }

    /// <summary>
    /// Opens a bundle through the cache, its dependencies first. A bundle name that leaves the bundle folder is refused;
    /// before <see cref="Initialize"/> there is no cache and the call fails.
    /// </summary>
    public AssetBundle? LoadAssetBundle(string abname, bool addprefix)
    {
        var key = addprefix ? BundlePrefix + abname : abname;
        var cache = bundles ?? throw new InvalidOperationException("No bundle cache: Initialize has not run.");
        if (cache.TryGetValue(key, out var cached))
        {
            return cached;
        }

        if (!BundleLimits.IsSafeName(key))
        {
            Log.Error("Bundle name refused, it leaves the bundle folder: " + key);
            cache[key] = null;
            return null;
        }

        if (opening.Contains(key))
        {
            if (cyclesReported.Add(key))
            {
                Log.Error("Bundle dependency cycle: " + string.Join(" -> ", opening.SkipWhile(k => k != key)) + " -> " + key + "; the repeated bundle is skipped");
            }

            return null;
        }

        if (opening.Count >= MaxDependencyDepth)
        {
            Log.Error("Bundle dependencies nested deeper than " + MaxDependencyDepth + " at " + key + "; not opened");
            return null;
        }

        var uri = localpath + key;
        opening.Add(key);
        try
        {
            LoadAssetBundleDepend(key);
            try
            {
                var bundle = AssetBundle.LoadFromFile(uri);
                if (bundle != null)
                {
                    bundle.PictureSource = LoadTextureBundle;
                }

                cache[key] = bundle;
                return bundle;
            }
            catch (Exception)
            {
                Log.Info("加载空了+uri：" + uri);
                return null;
            }
        }
        finally
        {
            opening.RemoveAt(opening.Count - 1);
        }
    }

    /// <summary>Opens every dependency of a bundle, in the manifest's order.</summary>
    public void LoadAssetBundleDepend(string abname)
    {
        if (manifest == null)
        {
            Log.Error("请先初始化manifest文件");
            return;
        }

        try
        {
            foreach (var dependency in manifest.GetAllDependencies(abname))
            {
                LoadAssetBundle(dependency, false);
            }
        }
        catch (Exception e)
        {
            Log.Error("加载依赖文件assetname:" + abname + " ex:" + e.Message);
        }
    }

    /// <summary>
    /// The asset of kind T for a resource path: the bundle "prefab/" + lower-cased path + ".assetbundle", the asset
    /// named by the path's lower-cased last component.
    /// </summary>
    public T? GetBundle<T>(string abname)
        where T : class
    {
        var key = abname.ToLowerInvariant() + BundleExtension;
        var bundle = LoadAssetBundle(key, true);
        if (bundle == null)
        {
            return null;
        }

        var name = AssetName(abname);
        var asset = bundle.LoadAsset<T>(name);
        if (asset == null)
        {
            Log.Warning("Bundle " + BundlePrefix + key + " holds no " + (AssetKind.Of(typeof(T)) ?? typeof(T).Name) + " named " + name);
        }

        return asset;
    }

    /// <summary>The asset name of a resource path: its lower-cased text after the last "/".</summary>
    public static string AssetName(string abname) => abname[(abname.LastIndexOf('/') + 1)..].ToLowerInvariant();

    public void CheckAssetsUrl() => Log.Info("CheckAssetsUrl");
}
