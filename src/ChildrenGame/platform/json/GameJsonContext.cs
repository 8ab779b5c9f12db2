using System.Text.Json;
using System.Text.Json.Serialization;
using Playroom.Games.Content;

namespace Playroom.Platform.Json;

/// <summary>
/// Compiled mappings for the game's own records, so the content files load without reflection. The rules
/// match the reflection fallback in <see cref="JsonMapping"/>: public fields, exact keys, unknown keys refused.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    PropertyNameCaseInsensitive = false,
    MaxDepth = JsonText.MaxDepth,
    GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(SubjectInfo))]
[JsonSerializable(typeof(List<SubjectInfo>))]
[JsonSerializable(typeof(IdiomInfo))]
[JsonSerializable(typeof(List<IdiomInfo>))]
[JsonSerializable(typeof(WikiInfo))]
[JsonSerializable(typeof(List<WikiInfo>))]
[JsonSerializable(typeof(PinyinInfo))]
[JsonSerializable(typeof(List<PinyinInfo>))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
}
