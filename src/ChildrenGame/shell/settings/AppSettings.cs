using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Microsoft.Extensions.Configuration;

namespace Playroom.Shell.Settings;

/// <summary>
/// Settings from appsettings.json beside the program, then environment variables (CHILDRENGAME_Key),
/// then the command line (--Key=Value); the later source wins. Keys are case-insensitive.
/// </summary>
public sealed class AppSettings
{
    public const string EnvironmentPrefix = "CHILDRENGAME_";

    /// <summary>
    /// The settings file of whoever distributes the app (the Debian package's conffile), read after the one beside
    /// the program: the policy's provider, contact, responsible person and reply time are filled in here.
    /// </summary>
    public const string SystemFile = "/etc/childrengame/appsettings.json";

    /// <summary>Who provides the app, as the privacy policy names them; whoever distributes the app fills it in.</summary>
    public const string PolicyOperatorKey = "PolicyOperator";

    /// <summary>How parents reach whoever provides the app (mail address, web page …), shown in the privacy policy.</summary>
    public const string PolicyContactKey = "PolicyContact";

    private readonly Dictionary<string, string> values = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The settings of the running app, kept with its host's services; the composition sets them at start.</summary>
    public static AppSettings Current
    {
        get => Engine.Hosting.HostServices.Current.Get(() => new AppSettings());
        set => Engine.Hosting.HostServices.Current.Set(value);
    }

    private AppOptions? typed;

    public string this[string key]
    {
        get => values.TryGetValue(key, out var v) ? v : string.Empty;
        set
        {
            values[key] = value;
            typed = null;
        }
    }

    /// <summary>
    /// The settings as typed options, the one place each default lives; what the program reads at run time. Worked out
    /// once after a change. A value that does not convert keeps its default here: the program refuses to start on it
    /// (<see cref="Options"/>), so only tests that set a bad value on purpose meet that.
    /// </summary>
    public AppOptions Typed => typed ??= Options(out _);

    public bool Has(string key) => values.TryGetValue(key, out var v) && v.Length > 0;

    public IReadOnlyDictionary<string, string> All => values;

    public const string AesKeyFileKey = "AesKeyFile";

    /// <summary>
    /// Takes the AES key from the file the AesKeyFile setting names, unless AesKey itself is set. The key text never
    /// reaches a log; a file that cannot be read is one error line, and encrypted posts then refuse as without a key.
    /// </summary>
    public void ReadAesKeyFile(Action<string> error)
    {
        if (Has("AesKey") || !Has(AesKeyFileKey))
        {
            return;
        }

        var path = this[AesKeyFileKey];
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length is 0 or > 4096)
            {
                error("AesKeyFile " + path + " is missing, empty or too large to hold a key; encrypted posts will refuse.");
                return;
            }

            this["AesKey"] = File.ReadAllText(path).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error("AesKeyFile " + path + " cannot be read (" + e.Message + "); encrypted posts will refuse.");
        }
    }

    /// <inheritdoc cref="PolicyOperatorKey"/>
    public string PolicyOperator => OneLine(Typed.PolicyOperator);

    /// <inheritdoc cref="PolicyContactKey"/>
    public string PolicyContact => OneLine(Typed.PolicyContact);

    /// <summary>Who answers for children's personal information, shown in the privacy policy; whoever distributes the app fills it in.</summary>
    public string PolicyResponsible => OneLine(Typed.PolicyResponsible);

    // A value shown inside running text: line breaks and other control characters become spaces.
    private static string OneLine(string value) =>
        string.Join(' ', new string(value.Select(c => char.IsControl(c) ? ' ' : c).ToArray()).Split(default(char[]), StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// Reads the three sources through the configuration system: appsettings.json, then the prefixed environment
    /// variables, then the command line. A damaged appsettings.json is reported and skipped.
    /// </summary>
    public static AppSettings Load(string? jsonPath, IEnumerable<KeyValuePair<string, string?>> environment, IEnumerable<string> args, Action<string>? warn = null) =>
        Load([jsonPath], environment, args, warn);

    /// <summary>As <see cref="Load(string?, IEnumerable{KeyValuePair{string, string?}}, IEnumerable{string}, Action{string}?)"/>, with JSON files read in order (a later one wins); each damaged one is reported and skipped.</summary>
    public static AppSettings Load(IReadOnlyList<string?> jsonPaths, IEnumerable<KeyValuePair<string, string?>> environment, IEnumerable<string> args, Action<string>? warn = null)
    {
        var env = environment
            .Where(e => e.Value != null && e.Key.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase) && e.Key.Length > EnvironmentPrefix.Length)
            .Select(e => new KeyValuePair<string, string?>(e.Key[EnvironmentPrefix.Length..], e.Value))
            .ToList();
        var commandLine = CommandLine(args);
        var usable = new List<string>();
        foreach (var path in jsonPaths)
        {
            if (path == null || !File.Exists(path))
            {
                continue;
            }

            try
            {
                Build([path], [], []);
                usable.Add(path);
            }
            catch (Exception e) when (e is InvalidDataException or FormatException or JsonException or IOException or UnauthorizedAccessException)
            {
                warn?.Invoke(Path.GetFileName(path) + " ignored (" + path + "): " + (e.InnerException ?? e).Message);
            }
        }

        var root = Build(usable, env, commandLine);

        var s = new AppSettings();
        foreach (var (k, v) in root.AsEnumerable())
        {
            if (v != null)
            {
                s.values[k] = v;
            }
        }

        return s;
    }

    /// <summary>The settings as the typed options; a value of the wrong kind or out of range is an error naming the key.</summary>
    // The validator reads AppOptions' properties and attributes by reflection; they are kept whole for it.
    [DynamicDependency(DynamicallyAccessedMemberTypes.All, typeof(AppOptions))]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Validates only AppOptions, whose members the DynamicDependency keeps.")]
    public AppOptions Options(out IReadOnlyList<string> errors)
    {
        var found = new List<string>();
        var options = new AppOptions();
        var config = new ConfigurationBuilder().AddInMemoryCollection(values.Select(kv => new KeyValuePair<string, string?>(kv.Key, kv.Value))).Build();
        foreach (var property in typeof(AppOptions).GetProperties())
        {
            if (config[property.Name] is not { } raw)
            {
                continue;
            }

            try
            {
                property.SetValue(options, Convert(property.PropertyType, raw));
            }
            catch (Exception e) when (e is ArgumentException or FormatException or NotSupportedException)
            {
                found.Add(property.Name + " must be " + KindOf(property.PropertyType) + ": \"" + raw + "\"");
            }
        }

        var results = new List<ValidationResult>();
        Validator.TryValidateObject(options, new ValidationContext(options), results, validateAllProperties: true);
        found.AddRange(results.Select(r => r.ErrorMessage ?? string.Join(", ", r.MemberNames)));
        var known = typeof(AppOptions).GetProperties().Select(p => p.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        UnknownKeys = values.Keys.Where(k => !known.Contains(k)).Order(StringComparer.Ordinal).ToList();
        errors = found;
        return options;
    }

    /// <summary>Keys set that no option has (after <see cref="Options"/>); the program warns about them.</summary>
    public IReadOnlyList<string> UnknownKeys { get; private set; } = [];

    // The binder's conversion for the option kinds there are (invariant text through the type's converter), without its
    // reflection over arbitrary types.
    private static object? Convert(Type t, string raw) =>
        t == typeof(string) ? raw
        : t == typeof(int) ? new Int32Converter().ConvertFromInvariantString(raw)
        : t == typeof(bool) ? new BooleanConverter().ConvertFromInvariantString(raw)
        : throw new NotSupportedException("No conversion to " + t.Name);

    private static string KindOf(Type t) => t == typeof(int) ? "a whole number" : t == typeof(bool) ? "true or false" : "text";

    private static IConfigurationRoot Build(List<string> jsonPaths, List<KeyValuePair<string, string?>> env, string[] commandLine)
    {
        var builder = new ConfigurationBuilder();
        foreach (var jsonPath in jsonPaths)
        {
            builder.AddJsonFile(Path.GetFullPath(jsonPath), optional: true, reloadOnChange: false);
        }

        return builder.AddInMemoryCollection(env).AddCommandLine(commandLine).Build();
    }

    // "--Key=Value" sets a key, a bare "--Key" sets it to true; anything else is not a setting.
    private static string[] CommandLine(IEnumerable<string> args)
    {
        var list = new List<string>();
        foreach (var a in args)
        {
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                continue;
            }

            var eq = a.IndexOf('=', StringComparison.Ordinal);
            if (eq > 2)
            {
                list.Add(a);
            }
            else if (eq < 0 && a.Length > 2)
            {
                list.Add(a + "=true");
            }
        }

        return [.. list];
    }

    /// <summary>Convenience for the process: the real environment and appsettings.json beside the program.</summary>
    public static AppSettings LoadForProcess(string[] args, Action<string>? warn = null)
    {
        var env = Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
            .Select(e => new KeyValuePair<string, string?>((string)e.Key, e.Value as string));
        return Load([Path.Combine(AppContext.BaseDirectory, "appsettings.json"), SystemFile], env, args, warn);
    }
}
