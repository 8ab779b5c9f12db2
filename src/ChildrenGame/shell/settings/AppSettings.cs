using System.Text.Json;

namespace ChildrenGame.Shell.Settings;

/// <summary>
/// Settings from appsettings.json beside the program, then environment variables (CHILDRENGAME_Key),
/// then the command line (--Key=Value); the later source wins. Keys are case-insensitive.
/// </summary>
public sealed class AppSettings
{
    public const string EnvironmentPrefix = "CHILDRENGAME_";

    /// <summary>Who provides the app, as the privacy policy names them; whoever distributes the app fills it in.</summary>
    public const string PolicyOperatorKey = "PolicyOperator";

    /// <summary>How parents reach whoever provides the app (mail address, web page …), shown in the privacy policy.</summary>
    public const string PolicyContactKey = "PolicyContact";

    private readonly Dictionary<string, string> values = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The settings in use. Tests replace it; the program sets it once at start.</summary>
    public static AppSettings Current { get; set; } = new();

    public string this[string key]
    {
        get => values.TryGetValue(key, out var v) ? v : string.Empty;
        set => values[key] = value;
    }

    public string Get(string key, string fallback) => values.TryGetValue(key, out var v) && v.Length > 0 ? v : fallback;

    public bool GetBool(string key, bool fallback) =>
        values.TryGetValue(key, out var v) && bool.TryParse(v, out var b) ? b : fallback;

    public int GetInt(string key, int fallback) =>
        values.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public bool Has(string key) => values.TryGetValue(key, out var v) && v.Length > 0;

    public IReadOnlyDictionary<string, string> All => values;

    /// <inheritdoc cref="PolicyOperatorKey"/>
    public string PolicyOperator => OneLine(this[PolicyOperatorKey]);

    /// <inheritdoc cref="PolicyContactKey"/>
    public string PolicyContact => OneLine(this[PolicyContactKey]);

    // A value shown inside running text: line breaks and other control characters become spaces.
    private static string OneLine(string value) =>
        string.Join(' ', new string(value.Select(c => char.IsControl(c) ? ' ' : c).ToArray()).Split(default(char[]), StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Reads the three sources. A damaged appsettings.json is reported and skipped.</summary>
    public static AppSettings Load(string? jsonPath, IEnumerable<KeyValuePair<string, string?>> environment, IEnumerable<string> args, Action<string>? warn = null)
    {
        var s = new AppSettings();
        if (jsonPath != null && File.Exists(jsonPath))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(jsonPath));
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                {
                    foreach (var p in doc.RootElement.EnumerateObject())
                    {
                        s.values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
                    }
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                warn?.Invoke("appsettings.json ignored: " + e.Message);
            }
        }

        foreach (var (k, v) in environment)
        {
            if (v != null && k.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase) && k.Length > EnvironmentPrefix.Length)
            {
                s.values[k[EnvironmentPrefix.Length..]] = v;
            }
        }

        foreach (var a in args)
        {
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                continue;
            }

            var eq = a.IndexOf('=', StringComparison.Ordinal);
            if (eq > 2)
            {
                s.values[a[2..eq]] = a[(eq + 1)..];
            }
            else if (eq < 0 && a.Length > 2)
            {
                s.values[a[2..]] = "true";
            }
        }

        return s;
    }

    /// <summary>Convenience for the process: the real environment and appsettings.json beside the program.</summary>
    public static AppSettings LoadForProcess(string[] args, Action<string>? warn = null)
    {
        var env = Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
            .Select(e => new KeyValuePair<string, string?>((string)e.Key, e.Value as string));
        return Load(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), env, args, warn);
    }
}
