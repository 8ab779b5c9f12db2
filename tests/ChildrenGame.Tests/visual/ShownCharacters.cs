/*
 * Collects the code points found in the repository's own texts, each with the first file it turned
 * up in. All finds the root by walking up from the test binaries, then reads four sources in turn:
 * content JSON, prefab JSON, the yinsi_ text files and the string literals of three source
 * projects. JSON goes through Strings, which digs out string values at any depth, and source code
 * goes through the Literal pattern. Describe and Join turn code points into readable text.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Playroom.Tests.Visual;

/// <summary>Every character the program can put on screen: content files, screen templates, policy texts, string literals.</summary>
internal static partial class ShownCharacters
{
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            // The solution file marks the root; above the topmost folder Parent is null, which
            // ends the walk and leads to the exception.
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "ChildrenGame.slnx")))
            {
                dir = dir.Parent;
            }

            return dir?.FullName ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Code point to the first place it was seen.</summary>
    public static SortedDictionary<int, string> All()
    {
        var root = RepoRoot;
        var seen = new SortedDictionary<int, string>();
        void Add(string text, string where)
        {
            foreach (var r in text.EnumerateRunes())
            {
                // Control characters such as tab (9) and line feed (10) are left out.
                if (r.Value >= 32)
                {
                    // TryAdd keeps the earlier entry, so the order of the sources below decides
                    // which file is named.
                    seen.TryAdd(r.Value, where);
                }
            }
        }

        foreach (var f in Directory.EnumerateFiles(Path.Combine(root, "content", "ChildrenGame"), "*.txt"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(f));
            foreach (var s in Strings(doc.RootElement))
            {
                Add(s, Path.GetFileName(f));
            }
        }

        var resources = Path.Combine(root, "src", "ChildrenGame", "Resources");
        foreach (var f in Directory.EnumerateFiles(Path.Combine(resources, "Prefab"), "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(f));
            foreach (var s in Strings(doc.RootElement))
            {
                Add(s, Path.GetFileName(f));
            }
        }

        foreach (var f in Directory.EnumerateFiles(Path.Combine(resources, "Res"), "yinsi_*.txt"))
        {
            Add(File.ReadAllText(f), Path.GetFileName(f));
        }

        foreach (var project in new[] { "ChildrenGame", "Engine", "Engine.Raylib" })
        {
            foreach (var f in Directory.EnumerateFiles(Path.Combine(root, "src", project), "*.cs", SearchOption.AllDirectories))
            {
                if (f.Contains("/obj/", StringComparison.Ordinal) || f.Contains("/bin/", StringComparison.Ordinal))
                {
                    continue;
                }

                foreach (Match m in Literal().Matches(File.ReadAllText(f)))
                {
                    // The text between the quotes is added as written in the source: an escape
                    // such as \n counts as a backslash and an n, and the holes of an interpolated
                    // string count too.
                    Add(m.Groups[1].Value, Path.GetRelativePath(root, f));
                }
            }
        }

        return seen;
    }

    /// <summary>
    /// Evaluated lazily, so callers must finish enumerating before they dispose the JsonDocument.
    /// Numbers, booleans and nulls yield nothing.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Array:
                foreach (var s in e.EnumerateArray().SelectMany(Strings))
                {
                    yield return s;
                }

                break;
            case JsonValueKind.Object:
                // Property names are skipped: {"a": ["x", {"b": "y"}]} yields x and y.
                foreach (var s in e.EnumerateObject().SelectMany(p => Strings(p.Value)))
                {
                    yield return s;
                }

                break;
        }
    }

    // Ordinary and interpolated string literals on one line.
    [GeneratedRegex("\"((?:[^\"\\\\\\n]|\\\\.)*)\"")]
    private static partial Regex Literal();

    /// <summary>
    /// Gives U+0041 'A' for 65. ConvertFromUtf32 throws for surrogate values, which EnumerateRunes
    /// never produces.
    /// </summary>
    public static string Describe(int cp) => $"U+{cp:X4} '{char.ConvertFromUtf32(cp)}'";

    public static string Join(IEnumerable<int> cps) => new StringBuilder().AppendJoin(' ', cps.Select(Describe)).ToString();
}
