using Engine.Logging;

namespace Playroom.Media;

/// <summary>The diagnostic walk over the manifest: which dependencies of a bundle cross into another resource group.</summary>
public sealed partial class GameLoad
{
    public const string SharedGroup = "warehose";
    public const string MainGroup = "main";

    /// <summary>The path segment right after the first "allasset" segment; empty, with an error line, when there is none.</summary>
    public string GetGameType(string url)
    {
        var parts = url.Split('/');
        var at = Array.IndexOf(parts, ManifestBundle);
        if (at >= 0 && at + 1 < parts.Length)
        {
            return parts[at + 1];
        }

        Log.Error(url + "--GetGameType-null:");
        return string.Empty;
    }

    /// <summary>Whether a dependency at <paramref name="url"/> is worth reporting for the group <paramref name="_allType"/>.</summary>
    public bool GetIsOK(string url, string _allType)
    {
        var g = GetGameType(url);
        if (g == _allType || g == SharedGroup)
        {
            return false;
        }

        return _allType == SharedGroup || g != MainGroup;
    }

    /// <summary>
    /// Appends to <see cref="FilesUrl"/> each dependency of <paramref name="abname"/> that crosses groups, then walks on
    /// from the dependency's full path. Needs a loaded manifest. A name is walked once, so a cyclic manifest ends.
    /// </summary>
    public void LoadAssetBundle(string abname, string _myUrl, string _AllType) => Walk(abname, _myUrl, _AllType, new HashSet<string>(StringComparer.Ordinal));

    private void Walk(string abname, string myUrl, string allType, HashSet<string> seen)
    {
        var m = manifest ?? throw new InvalidOperationException("No manifest: Initialize has not run.");
        if (!seen.Add(abname))
        {
            return;
        }

        foreach (var d in m.GetAllDependencies(abname))
        {
            if (GetIsOK(localpath + d, allType))
            {
                FilesUrl += myUrl + "  ---   " + d + "/n";
            }

            Walk(localpath + d, myUrl, allType, seen);
        }
    }
}
