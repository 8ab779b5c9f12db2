using System.Text.Json;
using System.Text.Json.Serialization;

namespace Playroom.Games.Review;

/// <summary>
/// A question as the review card asks it: a prompt and either four choices (poetry, riddle, idiom) or a typed
/// number (arithmetic), with the right answer. Kept as JSON beside its box, so a review needs no content download.
/// </summary>
public sealed class ReviewQuestion
{
    [JsonPropertyName("prompt")]
    public string Prompt { get; set; } = string.Empty;

    /// <summary>Smaller second line under the prompt (an idiom's explanation); may be empty.</summary>
    [JsonPropertyName("detail")]
    public string Detail { get; set; } = string.Empty;

    /// <summary>The four choices; empty for a typed answer.</summary>
    [JsonPropertyName("choices")]
    public string[] Choices { get; set; } = [];

    /// <summary>The right choice's text, or the exact text to type.</summary>
    [JsonPropertyName("answer")]
    public string Answer { get; set; } = string.Empty;

    [JsonIgnore]
    public bool Typed => Choices.Length == 0;

    public string ToJson() => JsonSerializer.Serialize(this, ReviewJson.Default.ReviewQuestion);

    /// <summary>The question in <paramref name="json"/>, or null when the text is not such a question.</summary>
    public static ReviewQuestion? FromJson(string json)
    {
        try
        {
            var q = JsonSerializer.Deserialize(json, ReviewJson.Default.ReviewQuestion);
            return q is { Answer.Length: > 0 } && (q.Choices.Length == 0 || q.Choices.Contains(q.Answer, StringComparer.Ordinal)) ? q : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

[JsonSerializable(typeof(ReviewQuestion))]
internal sealed partial class ReviewJson : JsonSerializerContext
{
}
