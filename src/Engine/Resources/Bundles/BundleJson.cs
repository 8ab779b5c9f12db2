using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Resources.Bundles;

/// <summary>
/// Compiled mappings for the bundle index and manifest, so bundles read and write without reflection
/// (and so in a natively compiled program). Default options, as the plain serializer calls had.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, string[]>))]
[JsonSerializable(typeof(SortedDictionary<string, string>))]
[JsonSerializable(typeof(SortedDictionary<string, IReadOnlyList<string>>))]
internal sealed partial class BundleJson : JsonSerializerContext
{
    /// <summary>The manifest is written indented, for people reading it.</summary>
    public static BundleJson Indented { get; } = new(new JsonSerializerOptions { WriteIndented = true });
}
