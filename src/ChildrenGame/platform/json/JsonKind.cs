namespace Playroom.Platform.Json;

/// <summary>What a <see cref="JsonValue"/> holds. JSON null has no kind: it is an absent (null) value.</summary>
public enum JsonKind
{
    Object,
    Array,
    String,

    /// <summary>An integer literal that fits a signed 32-bit integer.</summary>
    Int,

    /// <summary>An integer literal that fits a signed 64-bit integer but not a 32-bit one.</summary>
    Long,

    /// <summary>A literal with a fraction or an exponent, or an integer too large for 64 bits.</summary>
    Double,

    Boolean,
}
