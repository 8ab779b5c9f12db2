using System.Text.Json.Serialization;

namespace Playroom.Games.Content;

/// <summary>One encyclopaedia entry. Field names are the JSON keys.</summary>
public sealed class WikiInfo : IContentRecord
{
    /// <summary>Title of the entry.</summary>
    public string Problem = "";

    /// <summary>Body text of the entry.</summary>
    public string Answer = "";

    /// <summary>
    /// Name of the entry's picture in the content server's picture folder, without ".png"; optional, so a file
    /// written before entries had pictures still reads (its entries show text alone).
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Picture;

    /// <summary>An entry without a title or without a body gives the child nothing to read.</summary>
    public string? Unusable() => ContentRecords.Empty(nameof(Problem), Problem) ?? ContentRecords.Empty(nameof(Answer), Answer);
}
