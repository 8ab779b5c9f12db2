using System.Text.RegularExpressions;

namespace Engine.Tests;

/// <summary>
/// The engine's namespaces depend on each other one way only (scene at the bottom, then input and rendering, then
/// the widgets, then the host), so a layer can be read, tested and changed without the ones above it.
/// </summary>
public partial class NamespaceCycleTests
{
    private const string Alpha = "using Engine.B;\nnamespace Engine.A;\npublic class Alpha\n{\n    public static string Name => \"a\";\n}\n";

    public static TheoryData<string, string> Projects => new()
    {
        { "src/Engine", "src/Engine.Raylib" },
        { "src/Engine.Raylib", "src/Engine" },
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void EngineNamespacesHaveNoCycles(string project, string other)
    {
        var graph = NamespaceGraph.Build(Sources(project), Sources(other), ProjectUsings(project));

        // The analysis did read the project: its namespaces and the layering it rests on are there.
        Assert.NotEmpty(graph.Declared);
        Assert.Contains(project == "src/Engine" ? "Engine.Scene" : "Engine.Hosting", graph.Edges[project == "src/Engine" ? "Engine.UI" : "Engine.Raylib"].Keys);
        var cycles = graph.Cycles();
        Assert.True(cycles.Count == 0, $"namespace cycles in {project}:\n" + string.Join('\n', cycles));
    }

    // The second file, in Engine.B, refers to Engine.A (or only seems to); Engine.A uses Engine.B.
    public static TheoryData<string, string, bool> Files => new()
    {
        { "using directive", "using Engine.A;\nnamespace Engine.B;\npublic class Beta { }\n", true },
        { "using static", "using static Engine.A.Alpha;\nnamespace Engine.B;\npublic class Beta { }\n", true },
        { "alias of a type", "using Al = Engine.A.Alpha;\nnamespace Engine.B;\npublic class Beta { }\n", true },
        { "global using in the file", "global using Engine.A;\nnamespace Engine.B;\npublic class Beta { }\n", true },
        { "relative using in a namespace block", "namespace Engine\n{\n    namespace B\n    {\n        using A;\n        public class Beta { }\n    }\n}\n", true },
        { "fully qualified type", Body("var n = Engine.A.Alpha.Name;"), true },
        { "global:: qualified type", Body("global::Engine.A.Alpha? a = null;"), true },
        { "qualified from the enclosing namespace", Body("var n = A.Alpha.Name;"), true },
        { "in an interpolation hole", Body("var s = $\"x {Engine.A.Alpha.Name} y\";"), true },
        { "in a raw interpolation hole", Body("var s = $$\"\"\"{ {{Engine.A.Alpha.Name}} }\"\"\";"), true },
        { "after a character literal of a quote", Body("var c = '\"'; var n = Engine.A.Alpha.Name;"), true },
        { "in a statement's using", Body("using var d = Engine.A.Alpha.Open();"), true },
        { "line comment", "// using Engine.A;\nnamespace Engine.B;\n/// <see cref=\"Engine.A.Alpha\"/>\npublic class Beta { }\n", false },
        { "block comment", "/* using Engine.A;\n   Engine.A.Alpha */\nnamespace Engine.B;\npublic class Beta { }\n", false },
        { "string", Body("var s = \"Engine.A.Alpha\\\" Engine.A.Alpha\";"), false },
        { "verbatim string", Body("var s = @\"C:\\\"\" Engine.A.Alpha\";"), false },
        { "raw string", Body("var s = \"\"\"\n  \"\" Engine.A.Alpha\n  \"\"\";"), false },
        { "text of a raw interpolated string", Body("var s = $$\"\"\"{Engine.A.Alpha.Name}\"\"\";"), false },
        { "escaped braces in an interpolated string", Body("var s = $\"{{Engine.A.Alpha.Name}}\";"), false },
        { "preprocessor line", "#region Engine.A.Alpha\nnamespace Engine.B;\npublic class Beta { }\n#endregion\n", false },
        { "member chain of a property named Engine", Body("Engine.A.Start(); this.Engine.A.Alpha.Run(); x.A.Alpha.Run();"), false },
        { "a namespace that merely starts alike", "using Engine.Abc;\nnamespace Engine.B;\npublic class Beta { }\n", false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void TheAnalysisSeesReferencesInCodeOnly(string situation, string beta, bool cycle)
    {
        var graph = NamespaceGraph.Build([("A.cs", Alpha), ("B.cs", beta)], [], []);
        var cycles = graph.Cycles();
        Assert.True(cycle == (cycles.Count == 1), $"{situation}: {(cycle ? "no cycle seen" : string.Join('\n', cycles))}");
    }

    [Fact]
    public void GlobalUsingsElsewhereCountForEveryFile()
    {
        var beta = "namespace Engine.B;\npublic class Beta { }\n";
        var elsewhere = NamespaceGraph.Build([("A.cs", Alpha), ("B.cs", beta), ("G.cs", "global using Engine.A;\n")], [], []);
        var project = NamespaceGraph.Build([("A.cs", Alpha), ("B.cs", beta)], [], ["Engine.A"]);
        var none = NamespaceGraph.Build([("A.cs", Alpha), ("B.cs", beta)], [], []);

        Assert.Equal("Engine.A -> Engine.B -> Engine.A\n    Engine.A -> Engine.B: A.cs:1\n    Engine.B -> Engine.A: G.cs:1", Assert.Single(elsewhere.Cycles()));
        Assert.Contains("Engine.B -> Engine.A: project file", Assert.Single(project.Cycles()));
        Assert.Empty(none.Cycles());
    }

    [Fact]
    public void ACycleIsNamedWithWhereEachStepIs()
    {
        var files = new List<(string, string)>
        {
            ("A.cs", "using Engine.B;\nnamespace Engine.A;\npublic class Alpha { }\n"),
            ("B.cs", "namespace Engine.B;\npublic class Beta\n{\n    Engine.C.Gamma? g;\n}\n"),
            ("C.cs", "namespace Engine.C;\npublic class Gamma\n{\n    Engine.A.Alpha? a;\n}\n"),
            ("D.cs", "using Engine.A;\nnamespace Engine.D;\npublic class Delta { }\n"),
        };

        var cycle = Assert.Single(NamespaceGraph.Build(files, [], []).Cycles());

        Assert.Equal("Engine.A -> Engine.B -> Engine.C -> Engine.A\n    Engine.A -> Engine.B: A.cs:1\n    Engine.B -> Engine.C: B.cs:4\n    Engine.C -> Engine.A: C.cs:4", cycle);
    }

    private static string Body(string statements) =>
        "namespace Engine.B;\npublic class Beta\n{\n    public void M()\n    {\n        " + statements + "\n    }\n}\n";

    private static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "ChildrenGame.slnx")))
            {
                dir = dir.Parent;
            }

            return dir?.FullName ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    private static List<(string Path, string Text)> Sources(string project)
    {
        var dir = Path.Combine(RepoRoot, project);
        var sep = Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetRelativePath(RepoRoot, f), File.ReadAllText(f)))
            .ToList();
    }

    // Using items of the project file and of the Directory.Build files that MSBuild imports above it.
    private static List<string> ProjectUsings(string project)
    {
        var root = RepoRoot;
        var files = Directory.EnumerateFiles(Path.Combine(root, project), "*.csproj").ToList();
        for (var dir = new DirectoryInfo(Path.Combine(root, project)); dir != null && dir.FullName.Length >= root.Length; dir = dir.Parent)
        {
            files.AddRange(new[] { "Directory.Build.props", "Directory.Build.targets" }.Select(n => Path.Combine(dir.FullName, n)).Where(File.Exists));
        }

        return files.SelectMany(f => UsingItem().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value)).ToList();
    }

    [GeneratedRegex("<Using\\s+Include\\s*=\\s*\"([^\"]+)\"")]
    private static partial Regex UsingItem();
}
