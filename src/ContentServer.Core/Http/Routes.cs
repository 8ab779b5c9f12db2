namespace ContentServer;

/// <summary>
/// The routes one server answers: a literal path, or a path whose last segment holds one <c>{name}</c>
/// between a literal start and end ("/ChildrenGame/{name}.txt"). Literals match case-insensitively, as ASP.NET Core
/// routing does; the value never spans a "/". The in-process handler and the Kestrel host answer from the same table.
/// </summary>
public sealed class Routes
{
    private readonly List<Route> routes = [];

    /// <summary>Called with every request before it is routed (tests record what reached the server).</summary>
    public Action<ServerRequest>? Observe { get; set; }

    internal IReadOnlyList<Route> All => routes;

    public void Map(string method, string pattern, Func<ServerRequest, Task<Reply>> handler) => Map([method], pattern, handler);

    public void Map(string[] methods, string pattern, Func<ServerRequest, Task<Reply>> handler)
    {
        ArgumentNullException.ThrowIfNull(methods);
        ArgumentException.ThrowIfNullOrWhiteSpace(pattern);
        ArgumentNullException.ThrowIfNull(handler);
        if (!pattern.StartsWith('/'))
        {
            throw new ArgumentException("A route starts with '/': " + pattern, nameof(pattern));
        }

        var open = pattern.IndexOf('{', StringComparison.Ordinal);
        string before, after;
        if (open < 0)
        {
            before = pattern;
            after = string.Empty;
        }
        else
        {
            var close = pattern.IndexOf('}', open);
            if (close < 0 || pattern.IndexOf('/', open) >= 0 || pattern.IndexOf('{', close) >= 0)
            {
                throw new ArgumentException("Only one {value} in the last segment: " + pattern, nameof(pattern));
            }

            before = pattern[..open];
            after = pattern[(close + 1)..];
        }

        routes.Add(new Route(methods, pattern, open >= 0, before, after, handler));
    }

    public void Map(string method, string pattern, Func<ServerRequest, Reply> handler)
        => Map([method], pattern, request => Task.FromResult(handler(request)));

    /// <summary>
    /// The route for <paramref name="path"/> and <paramref name="method"/>, with its value; or null with
    /// <paramref name="otherMethod"/> true when the path has a route for other methods only (405).
    /// </summary>
    internal Route? Find(string method, string path, out string value, out bool otherMethod)
    {
        value = string.Empty;
        otherMethod = false;
        foreach (var route in routes)
        {
            if (!route.Matches(path, out var v))
            {
                continue;
            }

            if (Array.Exists(route.Methods, m => string.Equals(m, method, StringComparison.OrdinalIgnoreCase)))
            {
                value = v;
                return route;
            }

            otherMethod = true;
        }

        return null;
    }

    internal sealed record Route(string[] Methods, string Pattern, bool HasValue, string Before, string After, Func<ServerRequest, Task<Reply>> Handler)
    {
        public bool Matches(string path, out string value)
        {
            value = string.Empty;
            if (!HasValue)
            {
                return string.Equals(path, Before, StringComparison.OrdinalIgnoreCase);
            }

            if (path.Length <= Before.Length + After.Length
                || !path.StartsWith(Before, StringComparison.OrdinalIgnoreCase)
                || !path.EndsWith(After, StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }

            var v = path[Before.Length..^After.Length];
            if (v.Contains('/', StringComparison.Ordinal))
            {
                return false;
            }

            value = v;
            return true;
        }
    }
}
