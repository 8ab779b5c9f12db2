namespace ContentServer;

/// <summary>Finds the repository's content root ("content/", holding "ChildrenGame/") for a run without a configured path.</summary>
internal static class ContentRootLocator
{
    public const string ContentDirectoryName = "content";

    /// <summary>
    /// Walks up from each start folder in turn and returns the first "content" folder that holds
    /// "ChildrenGame", as a full path; null when none is found.
    /// </summary>
    public static string? Find(params string[] startFolders)
    {
        foreach (var start in startFolders)
        {
            for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, ContentDirectoryName);
                if (Directory.Exists(Path.Combine(candidate, ContentRoutes.ContentFolder)))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
