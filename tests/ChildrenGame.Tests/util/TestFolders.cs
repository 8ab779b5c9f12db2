namespace Playroom.Tests.Util;

/// <summary>Removes a test's temporary folder after its app has stopped.</summary>
internal static class TestFolders
{
    // A picture fetched ahead, or a log line, may still be landing as the run ends: try again shortly, and leave the
    // temporary folder behind rather than fail a test that is over.
    public static void Remove(string folder)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }

                return;
            }
            catch (IOException) when (attempt < 20)
            {
                Thread.Sleep(50);
            }
            catch (IOException e)
            {
                Console.Error.WriteLine("test folder " + folder + " left behind: " + e.Message);
                return;
            }
        }
    }
}
