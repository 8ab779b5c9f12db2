using System.Text;
using System.Text.RegularExpressions;

namespace Engine.Tests;

/// <summary>
/// Which Engine namespaces the C# sources of one project name, read from their text: using directives (global ones
/// and a project file's Using items count for every namespace of the project) and fully qualified references
/// (Engine.X.Type, global::Engine.X.Type, and X.Type where an enclosing namespace holds X). Comments, strings and character literals are blanked first; the code in
/// interpolation holes is kept. A name resolves to the longest declared namespace whose next segment is a type
/// declared in it, so a member chain such as <c>Engine.Routines.Start(...)</c> (a property named Engine) is no
/// reference. Names that C# finds in an enclosing namespace without a using are not seen.
/// </summary>
internal sealed partial class NamespaceGraph
{
    private const string Root = "Engine";

    private static readonly HashSet<string> Keywords =
    [
        "abstract", "as", "base", "bool", "break", "byte", "case", "catch", "char", "checked", "class", "const", "continue",
        "decimal", "default", "delegate", "do", "double", "else", "enum", "event", "explicit", "extern", "false", "finally",
        "fixed", "float", "for", "foreach", "goto", "if", "implicit", "in", "int", "interface", "internal", "is", "lock",
        "long", "namespace", "new", "null", "object", "operator", "out", "override", "params", "private", "protected",
        "public", "readonly", "ref", "return", "sbyte", "sealed", "short", "sizeof", "stackalloc", "static", "string",
        "struct", "switch", "this", "throw", "true", "try", "typeof", "uint", "ulong", "unchecked", "unsafe", "ushort",
        "using", "virtual", "void", "volatile", "while", "record", "file", "partial", "where",
    ];

    private readonly Dictionary<string, HashSet<string>> typesByNamespace = [];
    private readonly Dictionary<string, SortedDictionary<string, string>> edges = [];

    /// <summary>Namespace to the namespaces it depends on, each with where that was first seen (file:line).</summary>
    public IReadOnlyDictionary<string, SortedDictionary<string, string>> Edges => edges;

    /// <summary>The namespaces declared by the analysed files.</summary>
    public SortedSet<string> Declared { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads <paramref name="files"/> (path, text); <paramref name="declarationsOnly"/> (other projects' files) only
    /// teach which namespaces and types exist. <paramref name="projectUsings"/> are the project file's Using items.
    /// </summary>
    public static NamespaceGraph Build(
        IReadOnlyList<(string Path, string Text)> files,
        IReadOnlyList<(string Path, string Text)> declarationsOnly,
        IReadOnlyList<string> projectUsings)
    {
        var g = new NamespaceGraph();
        var parsed = files.Select(f => Parse(f.Path, f.Text)).ToList();
        foreach (var p in parsed.Concat(declarationsOnly.Select(f => Parse(f.Path, f.Text))))
        {
            foreach (var (ns, type) in p.Types)
            {
                g.AddNamespace(ns);
                g.typesByNamespace[ns].Add(type);
            }

            foreach (var ns in p.Namespaces)
            {
                g.AddNamespace(ns);
            }
        }

        foreach (var p in parsed)
        {
            g.Declared.UnionWith(p.Namespaces);
        }

        // A global using (in a file or the project) puts its names in scope in every file of the project.
        var globals = new List<(string Name, bool Static, string Where)>();
        globals.AddRange(projectUsings.Select(u => (u, false, "project file")));
        foreach (var p in parsed)
        {
            globals.AddRange(p.Usings.Where(u => u.Global).Select(u => (u.Name, u.Static, u.Where)));
        }

        foreach (var p in parsed)
        {
            foreach (var ns in p.Namespaces)
            {
                foreach (var u in globals)
                {
                    g.AddEdge(ns, g.ResolveUsing(u.Name, u.Static, ns), u.Where);
                }
            }

            foreach (var u in p.Usings.Where(u => !u.Global))
            {
                foreach (var ns in u.Scope)
                {
                    g.AddEdge(ns, g.ResolveUsing(u.Name, u.Static, ns), u.Where);
                }
            }

            foreach (var r in p.Qualified)
            {
                g.AddEdge(r.From, r.Relative ? g.ResolveRelative(r.From, r.Segments) : g.ResolveQualified(r.Segments), r.Where);
            }
        }

        return g;
    }

    /// <summary>Every group of namespaces that depend on each other: one cycle through it, then each dependency inside it and where it was seen.</summary>
    public List<string> Cycles()
    {
        var result = new List<string>();
        foreach (var scc in StronglyConnected())
        {
            if (scc.Count < 2)
            {
                continue;
            }

            var members = scc.ToHashSet();
            var start = scc.Min(StringComparer.Ordinal)!;
            var path = ShortestLoop(start, members);
            // Every dependency inside the knot, so that each one that has to go can be found.
            var steps = new StringBuilder();
            foreach (var from in scc.Order(StringComparer.Ordinal))
            {
                foreach (var (to, where) in edges[from].Where(e => members.Contains(e.Key)))
                {
                    steps.Append($"\n    {from} -> {to}: {where}");
                }
            }

            result.Add(string.Join(" -> ", path) + steps);
        }

        return result;
    }

    private void AddNamespace(string ns)
    {
        // Engine.A.B also declares Engine.A and Engine as namespaces.
        for (var n = ns; n.Length > 0; n = n.Contains('.', StringComparison.Ordinal) ? n[..n.LastIndexOf('.')] : string.Empty)
        {
            typesByNamespace.TryAdd(n, []);
        }
    }

    private void AddEdge(string from, string? to, string where)
    {
        if (to == null || to == from || !IsEngine(from) || !IsEngine(to))
        {
            return;
        }

        if (!edges.TryGetValue(from, out var targets))
        {
            edges[from] = targets = new SortedDictionary<string, string>(StringComparer.Ordinal);
        }

        targets.TryAdd(to, where);
    }

    private static bool IsEngine(string ns) => ns == Root || ns.StartsWith(Root + ".", StringComparison.Ordinal);

    private string? ResolveUsing(string name, bool isStatic, string enclosing)
    {
        // Inside a namespace block a using may name a namespace relative to the enclosing ones.
        var candidates = new List<string>();
        for (var n = enclosing; n.Length > 0; n = n.Contains('.', StringComparison.Ordinal) ? n[..n.LastIndexOf('.')] : string.Empty)
        {
            candidates.Add(n + "." + name);
        }

        candidates.Add(name);
        foreach (var c in candidates.AsEnumerable().Reverse())
        {
            if (!isStatic && typesByNamespace.ContainsKey(c))
            {
                return c;
            }

            if (ResolveQualified(c.Split('.')) is { } ns)
            {
                return ns;
            }
        }

        return IsEngine(name) ? name : null;
    }

    private string? ResolveQualified(IReadOnlyList<string> segments)
    {
        for (var j = segments.Count - 1; j >= 1; j--)
        {
            var ns = string.Join('.', segments.Take(j));
            if (typesByNamespace.TryGetValue(ns, out var types) && types.Contains(segments[j]))
            {
                return ns;
            }
        }

        return null;
    }

    // X.Type inside Engine.A.B means Engine.A.B.X.Type, Engine.A.X.Type or Engine.X.Type, the innermost that exists.
    private string? ResolveRelative(string from, IReadOnlyList<string> segments)
    {
        for (var n = from; n.Length > 0; n = n.Contains('.', StringComparison.Ordinal) ? n[..n.LastIndexOf('.')] : string.Empty)
        {
            if (typesByNamespace.ContainsKey(n + "." + segments[0]) && ResolveQualified([.. n.Split('.'), .. segments]) is { } ns)
            {
                return ns;
            }
        }

        return null;
    }

    private List<List<string>> StronglyConnected()
    {
        // Tarjan's algorithm over the namespaces with edges.
        var nodes = edges.Keys.Concat(edges.Values.SelectMany(v => v.Keys)).Distinct().Order(StringComparer.Ordinal).ToList();
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var onStack = new HashSet<string>();
        var stack = new Stack<string>();
        var result = new List<List<string>>();
        var next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            if (edges.TryGetValue(v, out var targets))
            {
                foreach (var w in targets.Keys)
                {
                    if (!index.ContainsKey(w))
                    {
                        Visit(w);
                        low[v] = Math.Min(low[v], low[w]);
                    }
                    else if (onStack.Contains(w))
                    {
                        low[v] = Math.Min(low[v], index[w]);
                    }
                }
            }

            if (low[v] == index[v])
            {
                var scc = new List<string>();
                string w;
                do
                {
                    w = stack.Pop();
                    onStack.Remove(w);
                    scc.Add(w);
                }
                while (w != v);
                result.Add(scc);
            }
        }

        foreach (var n in nodes)
        {
            if (!index.ContainsKey(n))
            {
                Visit(n);
            }
        }

        return result;
    }

    // The shortest way from start back to itself inside one knot (breadth first).
    private List<string> ShortestLoop(string start, HashSet<string> members)
    {
        var from = new Dictionary<string, string>();
        var queue = new Queue<string>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var v = queue.Dequeue();
            foreach (var w in edges.TryGetValue(v, out var t) ? t.Keys : Enumerable.Empty<string>())
            {
                if (!members.Contains(w))
                {
                    continue;
                }

                if (w == start)
                {
                    var path = new List<string> { start };
                    for (var n = v; n != start; n = from[n])
                    {
                        path.Add(n);
                    }

                    path.Add(start);
                    path.Reverse();
                    return path;
                }

                if (from.TryAdd(w, v))
                {
                    queue.Enqueue(w);
                }
            }
        }

        return [start];
    }

    internal sealed record UsingDirective(string Name, bool Global, bool Static, IReadOnlyList<string> Scope, string Where);

    internal sealed record QualifiedName(string From, IReadOnlyList<string> Segments, string Where, bool Relative = false);

    internal sealed record ParsedFile(
        List<string> Namespaces,
        List<(string Namespace, string Type)> Types,
        List<UsingDirective> Usings,
        List<QualifiedName> Qualified);

    private readonly record struct Token(string Text, int Line)
    {
        public bool IsWord => Text.Length > 0 && (char.IsLetter(Text[0]) || Text[0] == '_' || (Text[0] == '@' && Text.Length > 1));
    }

    /// <summary>Namespaces, types, using directives and qualified Engine names of one file.</summary>
    internal static ParsedFile Parse(string path, string text)
    {
        var tokens = Tokenize(CodeText.Strip(text));
        var namespaces = new List<string>();
        var types = new List<(string, string)>();
        var usings = new List<UsingDirective>();
        var qualified = new List<QualifiedName>();

        // Open namespace blocks with the brace depth inside each; a file-scoped namespace encloses the rest of the file.
        var blocks = new List<(string Name, int Depth)>();
        string? fileScoped = null;
        var pendingFileUsings = new List<(string Name, bool Global, bool Static, string Where)>();
        var depth = 0;
        string Current() => blocks.Count > 0 ? blocks[^1].Name : fileScoped ?? string.Empty;
        bool AtDirectiveLevel() => depth == (blocks.Count > 0 ? blocks[^1].Depth : 0);

        for (var i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            switch (t.Text)
            {
                case "{":
                    depth++;
                    continue;
                case "}":
                    if (blocks.Count > 0 && blocks[^1].Depth == depth)
                    {
                        blocks.RemoveAt(blocks.Count - 1);
                    }

                    depth--;
                    continue;
                case "namespace" when ReadName(tokens, i + 1, out var name, out var end) && end < tokens.Count:
                    var full = Current().Length > 0 ? Current() + "." + name : name;
                    namespaces.Add(full);
                    if (tokens[end].Text == ";")
                    {
                        fileScoped = full;
                    }
                    else if (tokens[end].Text == "{")
                    {
                        depth++;
                        blocks.Add((full, depth));
                    }

                    i = end;
                    continue;
                case "using" when AtDirectiveLevel() && ReadUsing(tokens, i + 1, out var target, out var isStatic, out var uend):
                    var global = i > 0 && tokens[i - 1].Text == "global";
                    var where = $"{path}:{t.Line}";
                    if (global || blocks.Count > 0)
                    {
                        usings.Add(new UsingDirective(target, global, isStatic, [Current()], where));
                    }
                    else
                    {
                        // Directives before a file-scoped namespace (or without one) apply to every namespace of the file.
                        pendingFileUsings.Add((target, false, isStatic, where));
                    }

                    i = uend;
                    continue;
                case "class" or "struct" or "interface" or "enum" or "record" when i + 1 < tokens.Count && tokens[i + 1].IsWord && !Keywords.Contains(tokens[i + 1].Text):
                    types.Add((Current(), tokens[i + 1].Text.TrimStart('@')));
                    continue;
                case "delegate" when DelegateName(tokens, i + 1) is { } d:
                    types.Add((Current(), d));
                    continue;
            }

            // A dotted name that is not the tail of a member access (x.Engine.UI) or of another alias (alias::Engine):
            // Engine.X.Type, global::Engine.X.Type, or X.Type inside a namespace that encloses X.
            if (t.IsWord && !Keywords.Contains(t.Text) && i + 2 < tokens.Count && tokens[i + 1].Text == ".")
            {
                var prev = i > 0 ? tokens[i - 1].Text : string.Empty;
                var globalQualified = prev == "::" && i > 1 && tokens[i - 2].Text == "global";
                if (prev is "." or "?." || (prev == "::" && !globalQualified))
                {
                    continue;
                }

                var segments = new List<string> { t.Text.TrimStart('@') };
                var k = i + 1;
                while (k + 1 < tokens.Count && tokens[k].Text == "." && tokens[k + 1].IsWord)
                {
                    segments.Add(tokens[k + 1].Text.TrimStart('@'));
                    k += 2;
                }

                qualified.Add(new QualifiedName(Current(), segments, $"{path}:{t.Line}", Relative: !globalQualified && t.Text != Root));
                i = k - 1;
            }
        }

        // A file without a namespace is in the global one, which is no Engine namespace.
        var fileNamespaces = namespaces.Count > 0 ? namespaces.Distinct().ToList() : [string.Empty];
        foreach (var u in pendingFileUsings)
        {
            usings.Add(new UsingDirective(u.Name, u.Global, u.Static, fileNamespaces, u.Where));
        }

        // Qualified names outside any namespace belong to the file's namespaces.
        var resolved = qualified.SelectMany(q => q.From.Length > 0 ? [q] : fileNamespaces.Select(n => q with { From = n })).ToList();
        return new ParsedFile(namespaces.Count > 0 ? namespaces.Distinct().ToList() : [], types, usings, resolved);
    }

    // using [static] [Alias =] Name[<...>] ;
    private static bool ReadUsing(List<Token> tokens, int at, out string name, out bool isStatic, out int end)
    {
        name = string.Empty;
        end = at;
        isStatic = at < tokens.Count && tokens[at].Text == "static";
        if (isStatic)
        {
            at++;
        }

        if (at + 1 < tokens.Count && tokens[at].IsWord && tokens[at + 1].Text == "=")
        {
            at += 2;
        }

        if (at + 1 < tokens.Count && tokens[at].Text == "global" && tokens[at + 1].Text == "::")
        {
            at += 2;
        }

        if (!ReadName(tokens, at, out name, out var after))
        {
            return false;
        }

        // Generic arguments of an alias's type do not change which namespace it is in.
        var nesting = 0;
        while (after < tokens.Count && (nesting > 0 || tokens[after].Text == "<"))
        {
            nesting += tokens[after].Text switch { "<" => 1, ">" => -1, _ => 0 };
            after++;
        }

        if (after >= tokens.Count || tokens[after].Text != ";")
        {
            return false;
        }

        end = after;
        return true;
    }

    private static bool ReadName(List<Token> tokens, int at, out string name, out int end)
    {
        name = string.Empty;
        end = at;
        if (at >= tokens.Count || !tokens[at].IsWord || Keywords.Contains(tokens[at].Text))
        {
            return false;
        }

        var sb = new StringBuilder(tokens[at].Text.TrimStart('@'));
        end = at + 1;
        while (end + 1 < tokens.Count && tokens[end].Text == "." && tokens[end + 1].IsWord)
        {
            sb.Append('.').Append(tokens[end + 1].Text.TrimStart('@'));
            end += 2;
        }

        name = sb.ToString();
        return true;
    }

    // delegate ReturnType Name( or Name<; an anonymous delegate is followed by ( or {.
    private static string? DelegateName(List<Token> tokens, int at)
    {
        string? last = null;
        if (at < tokens.Count && tokens[at].Text == "*")
        {
            return null; // a function pointer type
        }

        for (var k = at; k < tokens.Count && k < at + 64; k++)
        {
            var s = tokens[k].Text;
            if (s is "(" or "<")
            {
                return last;
            }

            if (s is ";" or "{" or "=" or "=>")
            {
                return null;
            }

            last = tokens[k].IsWord ? s.TrimStart('@') : last;
        }

        return null;
    }

    private static List<Token> Tokenize(string code)
    {
        var tokens = new List<Token>();
        var line = 1;
        var lineStarts = new List<int> { 0 };
        for (var i = 0; i < code.Length; i++)
        {
            if (code[i] == '\n')
            {
                lineStarts.Add(i + 1);
            }
        }

        foreach (Match m in TokenPattern().Matches(code))
        {
            while (line < lineStarts.Count && lineStarts[line] <= m.Index)
            {
                line++;
            }

            tokens.Add(new Token(m.Value, line));
        }

        return tokens;
    }

    [GeneratedRegex(@"@?[\p{L}_][\p{L}\p{Nd}_]*|::|\?\.|=>|[^\s\p{L}\p{Nd}_]")]
    private static partial Regex TokenPattern();
}
