namespace Playroom.Platform.Json;

/// <summary>
/// A place in a parsed container: null, a <see cref="JsonValue"/>, or a bare string standing for a string
/// value. Mapping reads bare strings directly; anyone asking for the JsonValue gets one wrapper, created once
/// and stored back, so the tree hands out the same instance every time.
/// </summary>
internal static class JsonSlot
{
    public static JsonValue? Materialise(ref object? place)
    {
        var slot = Volatile.Read(ref place);
        if (slot is string text)
        {
            var wrapped = new JsonValue(text);
            var previous = Interlocked.CompareExchange(ref place, wrapped, slot);
            return ReferenceEquals(previous, slot) ? wrapped : Materialise(ref place);
        }

        return (JsonValue?)slot;
    }

    /// <summary>The value a slot stands for, without storing a wrapper (for reading only).</summary>
    public static JsonValue? Peek(object? slot) => slot is string text ? new JsonValue(text) : (JsonValue?)slot;
}
