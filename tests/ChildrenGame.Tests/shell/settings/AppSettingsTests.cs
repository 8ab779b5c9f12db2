/*
 * Exercises AppSettings from loading to typed options: sources are merged key by key, later ones
 * winning, in the order files, environment, command line, and Options then turns the texts into
 * AppOptions plus a list of errors. Tests write their input files to a temporary folder that
 * Dispose deletes. Two tests look beyond AppSettings itself: one compares the README table with
 * the properties of AppOptions, and one starts the real program to see a bad value stop it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Playroom.Shell.Settings;

namespace Playroom.Tests.Shell.Settings;

public sealed partial class AppSettingsTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row starts with
    /// its own empty folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cg-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The file name is fixed, so a second call in one test overwrites the first file; a test that
    /// needs two files must name the other itself.
    /// </summary>
    private string Json(string text)
    {
        var path = Path.Combine(folder, "appsettings.json");
        File.WriteAllText(path, text);
        return path;
    }

    private static KeyValuePair<string, string?> Env(string key, string value) => new(key, value);

    [Fact]
    public void TheCommandLineBeatsTheEnvironmentWhichBeatsTheFileAndKeysIgnoreCase()
    {
        // AdSplashSeconds goes from 1 (file) to 2 (environment); AdVideoSeconds ends at 3 from the
        // command line. A switch without "=" reads as "true", and only the first "=" splits, so
        // --AesKey=a=b gives "a=b".
        var s = AppSettings.Load(
            Json("""{"FontPath":"file","AdSplashSeconds":"1","AdVideoSeconds":"1","Nested":{"Inner":"x"}}"""),
            [Env("CHILDRENGAME_AdSplashSeconds", "2"), Env("childrengame_advideoseconds", "2"), Env("OTHER_AdVideoSeconds", "9")],
            ["--AdVideoSeconds=3", "--FullRedraw", "stray", "-x=1", "--AesKey=a=b"]);

        Assert.Equal("file", s["fontpath"]);
        Assert.Equal("2", s["AdSplashSeconds"]);
        Assert.Equal("3", s["AdVideoSeconds"]);
        Assert.Equal("true", s["FullRedraw"]);
        Assert.Equal("a=b", s["AesKey"]);
        Assert.Equal("x", s["Nested:Inner"]);
        Assert.False(s.Has("x"));
        var options = s.Options(out var errors);
        Assert.Empty(errors);
        Assert.Equal((2, 3, true, "file"), (options.AdSplashSeconds, options.AdVideoSeconds, options.FullRedraw, options.FontPath));
        // A key that AppOptions lacks stays readable and is no error; it is only listed here.
        // "stray" and "-x=1" would appear too if they had been taken as keys.
        Assert.Equal(["Nested:Inner"], s.UnknownKeys);
    }

    [Fact]
    public void ADamagedFileIsReportedAndTheOtherSourcesStillCount()
    {
        var warnings = new List<string>();
        // The text stops where a value should begin, so it is not valid JSON. Load reports that
        // through the callback instead of throwing, then goes on to the remaining sources.
        var s = AppSettings.Load(Json("{ \"FontPath\": "), [Env("CHILDRENGAME_FontPath", "env")], ["--AdVideoSeconds=7"], warnings.Add);
        Assert.Single(warnings, w => w.StartsWith("appsettings.json ignored", StringComparison.Ordinal));
        Assert.Equal(("env", "7"), (s["FontPath"], s["AdVideoSeconds"]));
    }

    /// <summary>The distributor's file (as /etc/childrengame/appsettings.json) against the program's own, then the environment.</summary>
    public static TheoryData<string, string, string, string> DistributorFiles => new()
    {
        { "the distributor's file wins over the program's", """{"PolicyOperator":"own"}""", """{"PolicyOperator":"星星工作室"}""", "星星工作室" },
        { "the program's stays where the distributor's says nothing", """{"PolicyOperator":"own"}""", """{"PolicyContact":"x"}""", "own" },
        { "a damaged distributor's file is skipped", """{"PolicyOperator":"own"}""", """{"PolicyOperator": """, "own" },
        { "the environment wins over both", """{"PolicyResponsible":"own"}""", """{"PolicyResponsible":"dist"}""", "env" },
    };

    [Theory]
    [MemberData(nameof(DistributorFiles))]
    public void TheDistributorsFileComesAfterTheProgramsAndBeforeTheEnvironment(string kind, string own, string distributor, string expected)
    {
        var ownPath = Json(own);
        var distPath = Path.Combine(folder, "etc-appsettings.json");
        File.WriteAllText(distPath, distributor);
        var warnings = new List<string>();
        // Position in the list decides: the second path overrides the first, key by key, so a key
        // missing from the second keeps the first one's value.
        var s = AppSettings.Load([ownPath, distPath], [Env("CHILDRENGAME_PolicyResponsible", "env")], [], warnings.Add);
        // Only the fourth row's own file names PolicyResponsible, the one key the environment sets
        // here, so that row expects "env"; the others are judged by PolicyOperator.
        var key = own.Contains("PolicyResponsible", StringComparison.Ordinal) ? "PolicyResponsible" : "PolicyOperator";
        Assert.True(expected == s[key], kind + ": " + s[key]);
        // The damaged row is recognised by its text breaking off after ": ". It must give one
        // warning that names distPath, and the well-formed rows none.
        Assert.Equal(distributor.EndsWith(": ", StringComparison.Ordinal) ? 1 : 0, warnings.Count(w => w.Contains(distPath, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Key, value and a fragment of the expected message. Some values are well formed and still
    /// refused: "20" is a whole number, and the last three are absolute addresses whose host is
    /// reserved for the embedded servers, matched without regard to case.
    /// </summary>
    public static TheoryData<string, string, string> BadValues() => new()
    {
        { "ContentBaseUrl", "http://127.0.0.1:5080/content", "must end in \"/\"" },
        { "ContentBaseUrl", "ftp://example.org/", "absolute http or https" },
        { "StoreApiBaseUrl", "not an address/", "absolute http or https" },
        { "StoreRequestTimeoutSeconds", "five", "whole number" },
        { "StoreRequestTimeoutSeconds", "20", "StoreRequestTimeoutSeconds" },
        { "AdRewardFails", "maybe", "true or false" },
        { "AntiAddictionOutcome", "Teenager", "AntiAddictionOutcome must be" },
        { "StoreClientId", "short", "18 characters" },
        { "StoreLoginResult", "crash", "StoreLoginResult must be" },
        { "GameApiWebBaseUrl", "web", "absolute address" },
        { "ContentBaseUrl", "http://content.local.invalid/", "names a host of the embedded servers" },
        { "StoreApiBaseUrl", "http://Store.Local.Invalid/", "names a host of the embedded servers" },
        { "GameApiWebBaseUrl", "http://backoffice.local.invalid/web", "names a host of the embedded servers" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void AWrongValueIsAStartUpErrorNamingTheKey(string key, string value, string message)
    {
        // The indexer sets the value without any source being loaded. Options returns its
        // complaints in the list rather than throwing, and further errors beside the expected one
        // would not fail the test.
        var s = new AppSettings { [key] = value };
        s.Options(out var errors);
        Assert.Contains(errors, e => e.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>What the key file holds (null: no file), whether AesKey is also set, and the key in force after.</summary>
    public static TheoryData<string?, string?, string, bool> KeyFiles => new()
    {
        { "0123456789abcdef\n", null, "0123456789abcdef", false },
        { "0123456789abcdef", "from-the-setting", "from-the-setting", false },
        { null, null, string.Empty, true },
        { string.Empty, null, string.Empty, true },
        { new string('k', 5000), null, string.Empty, true },
    };

    [Theory]
    [MemberData(nameof(KeyFiles))]
    public void TheAesKeyComesFromItsFileUnlessTheSettingIsGivenAndNeverReachesAMessage(string? content, string? setting, string key, bool error)
    {
        var file = Path.Combine(folder, "aes.key");
        if (content != null)
        {
            File.WriteAllText(file, content.Replace("\\n", "\n", StringComparison.Ordinal));
        }

        var s = AppSettings.Load((string?)null, [], setting == null ? ["--AesKeyFile=" + file] : ["--AesKeyFile=" + file, "--AesKey=" + setting]);
        var messages = new List<string>();
        // Runs after Load because it needs the merged AesKeyFile and AesKey. The line feed at the
        // end of the file is dropped, and a missing, empty or 5000-character file leaves the key
        // empty and gives a message.
        s.ReadAesKeyFile(messages.Add);
        Assert.Equal(key, s["AesKey"]);
        Assert.Equal(error, messages.Count == 1);
        // Null and empty contents are left out because every string contains the empty text, which
        // would make the check fail for those rows.
        Assert.DoesNotContain(messages, m => content is { Length: > 0 } && m.Contains(content.Trim(), StringComparison.Ordinal));
    }

    [Fact]
    public void TheDefaultsAndTheShippedFileAreValid()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "appsettings.json");
        // Reads the copy beside the test assembly with no environment or arguments, so the values
        // below can come only from that file or the built-in defaults.
        var s = AppSettings.Load(shipped, [], []);
        var options = s.Options(out var errors);
        Assert.Empty(errors);
        Assert.Empty(s.UnknownKeys);
        Assert.Equal((5, "Admit", "childrengamedev001"), (options.StoreRequestTimeoutSeconds, options.AntiAddictionOutcome, options.StoreClientId));
    }

    [Fact]
    public void TheReadmeSettingsTableListsExactlyTheOptions()
    {
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        var section = readme[readme.IndexOf("## Settings", StringComparison.Ordinal)..];
        // Another "## " heading must follow the settings section; without one IndexOf gives -1 and
        // the slice throws.
        section = section[..section.IndexOf("\n## ", 3, StringComparison.Ordinal)];
        var documented = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match row in TableRow().Matches(section))
        {
            foreach (Match key in KeyCell().Matches(row.Groups[1].Value))
            {
                documented.Add(key.Groups[1].Value);
            }
        }

        var options = typeof(AppOptions).GetProperties().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
        // Sorting makes row order irrelevant, but a public property without a row, or a row
        // without a property, fails. A new option therefore needs its README row in the same
        // change.
        Assert.Equal(options.Order(), documented.Order());
    }

    [Fact]
    public void TheProgramRefusesToStartOnABadSettingWithAClearMessage()
    {
        var dll = Playroom.Tests.Window.RealProgram.Dll;
        var psi = new ProcessStartInfo("dotnet", [dll, "--ContentBaseUrl=http://127.0.0.1:5080/content", "--DataFolder=" + folder])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var p = Process.Start(psi)!;
        // Reading to the end before waiting keeps the child from blocking on a full error pipe.
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("ContentBaseUrl must end in \"/\"", err, StringComparison.Ordinal);
        // DataFolder points at the test's folder, so a missing prefs.db there shows that the
        // refusal came before the database was created.
        Assert.False(File.Exists(Path.Combine(folder, "prefs.db")));
    }

    private static string RepoRoot()
    {
        // Climbs from the build output until a folder holds the solution file; Parent is null
        // above the drive root, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "ChildrenGame.slnx")))
            {
                return d.FullName;
            }
        }

        throw new DirectoryNotFoundException("No repository above " + AppContext.BaseDirectory);
    }

    // The first cell of a table row; it may name several keys, each in backticks.
    [GeneratedRegex(@"^\|\s*([^|]+?)\s*\|", RegexOptions.Multiline)]
    private static partial Regex TableRow();

    /// <summary>
    /// Letters only: an option name with a digit or underscore would not be picked up, and the
    /// comparison with AppOptions would fail.
    /// </summary>
    [GeneratedRegex("`([A-Za-z]+)`")]
    private static partial Regex KeyCell();
}
