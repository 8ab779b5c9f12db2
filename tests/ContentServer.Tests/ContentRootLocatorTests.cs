/*
 * Checks how ContentRootLocator.Find searches upwards from one or more start folders for a content
 * folder that holds ChildrenGame. xUnit builds a new instance for each test, so each one lays out
 * its own tree with Make under a fresh temporary folder, which Dispose removes.
 */
namespace ContentServer.Tests;

public sealed class ContentRootLocatorTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("content-root-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Make(params string[] parts)
    {
        // CreateDirectory also makes the missing parents, so one call lays out a whole branch:
        // Make("app", "bin") yields app and app/bin under the temporary folder.
        var path = Path.Combine([folder, .. parts]);
        Directory.CreateDirectory(path);
        return path;
    }

    [Fact]
    public void Walks_up_to_the_nearest_content_folder_holding_ChildrenGame()
    {
        Make("repo", "content", "ChildrenGame");
        Make("repo", "src", "content"); // a "content" folder without ChildrenGame is not the one
        var start = Make("repo", "src", "ContentServer", "bin");

        Assert.Equal(Path.Combine(folder, "repo", "content"), ContentRootLocator.Find(start));
    }

    [Fact]
    public void Tries_the_next_start_folder_when_the_first_finds_nothing()
    {
        var lost = Make("elsewhere", "deep");
        Make("app", "content", "ChildrenGame");
        var appBase = Make("app", "bin");

        Assert.Equal(Path.Combine(folder, "app", "content"), ContentRootLocator.Find(lost, appBase));
    }

    [Fact]
    public void Starts_at_the_given_folder_itself()
    {
        Make("content", "ChildrenGame");

        Assert.Equal(Path.Combine(folder, "content"), ContentRootLocator.Find(folder));
    }
}
