/*
 * Turns planned bundles into files plus a manifest listing, for each bundle, everything it needs
 * directly or indirectly. Write calls Transitive first, which validates names and walks the
 * dependency graph through Visit, so a bad plan throws before the first file is written; the
 * bundles follow and the manifest comes last. Names are compared ordinally throughout.
 */
using Engine.Resources.Bundles;

namespace BundleBuilder;

/// <summary>Writes a set of bundles and the manifest bundle "allasset" with each bundle's complete dependency list.</summary>
public static class BundleSet
{
    public const string ManifestFile = "allasset";

    /// <summary>Writes every bundle under <paramref name="folder"/> and the manifest; a dependency cycle or an unknown dependency is refused before anything is written.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<string>> Write(string folder, IReadOnlyList<PlannedBundle> bundles)
    {
        var closure = Transitive(bundles);
        foreach (var b in bundles)
        {
            BundleFormat.Write(Path.Combine(folder, b.Name), b.Assets);
        }

        BundleFormat.WriteManifest(Path.Combine(folder, ManifestFile), closure);
        return closure;
    }

    /// <summary>Each bundle's dependencies and theirs, deepest first, each once.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<string>> Transitive(IReadOnlyList<PlannedBundle> bundles)
    {
        var byName = new Dictionary<string, PlannedBundle>(StringComparer.Ordinal);
        foreach (var b in bundles)
        {
            // The manifest's own name is refused because Write would overwrite that bundle's file
            // with the manifest.
            if (!BundleLimits.IsSafeName(b.Name) || b.Name == ManifestFile)
            {
                throw new InvalidDataException($"Bundle name '{b.Name}' is not usable.");
            }

            if (!byName.TryAdd(b.Name, b))
            {
                throw new InvalidDataException($"Two bundles are named '{b.Name}'.");
            }
        }

        var result = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var b in bundles)
        {
            var order = new List<string>();
            // Shared by the walks from one bundle's direct dependencies, so a dependency reached
            // twice is listed once; a new set per bundle keeps the lists independent.
            var done = new HashSet<string>(StringComparer.Ordinal);
            var path = new List<string>();
            foreach (var d in b.DirectDependencies)
            {
                Visit(d, byName, order, done, path, b.Name);
            }

            result[b.Name] = order;
        }

        return result;
    }

    // Iterative depth-first walk, so a long chain cannot exhaust the stack.
    private static void Visit(string start, Dictionary<string, PlannedBundle> byName, List<string> order, HashSet<string> done, List<string> path, string root)
    {
        // Next is the index of the dependency to look at when the entry is popped; 0 marks a first
        // visit. For A needing B and C, with B needing C, the walk from B adds C then B, and the
        // walk from C adds nothing: A gets [C, B].
        var stack = new Stack<(string Name, int Next)>();
        stack.Push((start, 0));
        path.Clear();
        // With the root on the path, a dependency leading back to it counts as a cycle too.
        path.Add(root);
        while (stack.Count > 0)
        {
            var (name, next) = stack.Pop();
            if (next == 0)
            {
                if (done.Contains(name))
                {
                    continue;
                }

                if (path.Contains(name))
                {
                    throw new InvalidDataException("Bundle dependency cycle: " + string.Join(" -> ", path.SkipWhile(p => p != name)) + " -> " + name);
                }

                if (!byName.ContainsKey(name))
                {
                    throw new InvalidDataException($"Bundle '{path[^1]}' needs '{name}', which is not built.");
                }

                path.Add(name);
            }

            var deps = byName[name].DirectDependencies;
            if (next < deps.Count)
            {
                // The parent goes back underneath its dependency, so it resumes at the next index
                // once that dependency is finished.
                stack.Push((name, next + 1));
                stack.Push((deps[next], 0));
                continue;
            }

            // The dependencies are listed by now, so the name leaves the path and follows them in
            // the order.
            path.RemoveAt(path.Count - 1);
            done.Add(name);
            order.Add(name);
        }
    }
}
