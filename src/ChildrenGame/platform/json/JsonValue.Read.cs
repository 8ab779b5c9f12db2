using System.Buffers;
using System.Text.Json;

namespace Playroom.Platform.Json;

public sealed partial class JsonValue
{
    private static readonly SearchValues<byte> FractionOrExponent = SearchValues.Create(".eE"u8);

    /// <summary>
    /// Parses a complete JSON text (any value at the top level, surrounding white space allowed).
    /// Returns null for the literal null; throws <see cref="JsonValueException"/> on a syntax error.
    /// </summary>
    public static JsonValue? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var input = new JsonText(text);
        try
        {
            var reader = input.CreateReader();
            if (!reader.Read())
            {
                throw JsonValueException.Syntax("Invalid JSON text: the text holds no value");
            }

            var names = new NameCache();
            var root = ReadValue(ref reader, ref names);
            JsonText.ExpectEnd(ref reader);
            return root;
        }
        catch (JsonException error)
        {
            throw JsonText.SyntaxError(error);
        }
        finally
        {
            input.Dispose();
        }
    }

    /// <summary>True when the text, after surrounding white space, is an object or an array without syntax errors.</summary>
    public static bool IsWellFormed(string? text)
    {
        if (text is null)
        {
            return false;
        }

        var start = text.AsSpan();
        if (start.Length > 0 && start[0] == '\uFEFF')
        {
            start = start[1..];
        }

        start = start.TrimStart(" \t\r\n");
        if (start.IsEmpty || (start[0] != '{' && start[0] != '['))
        {
            return false;
        }

        var input = new JsonText(text);
        try
        {
            var reader = input.CreateReader();
            while (reader.Read())
            {
            }

            return true;
        }
        catch (JsonException)
        {
            return false;
        }
        finally
        {
            input.Dispose();
        }
    }

    /// <summary>
    /// Builds the value whose first token the reader is on and leaves the reader on its last token. Strings
    /// come back bare (see <see cref="JsonSlot"/>); everything else as a JsonValue or null.
    /// </summary>
    internal static object? ReadSlot(ref JsonReader reader, ref NameCache names)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return reader.GetString();

            case JsonTokenType.StartObject:
                // Records in an array tend to have the same members, so the last object's size is a good first guess.
                var value = NewObject(names.LastObjectSize);
                var members = value.Members;

                // A name whose cache slot no earlier member used cannot repeat one, so it skips the search.
                // An escaped name has no slot and could equal any later one: from then on every name searches.
                var seen = 0UL;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = names.Get(ref reader, out var slot);
                    var bit = slot >= 0 ? 1UL << slot : ulong.MaxValue;
                    var fresh = (seen & bit) == 0;
                    seen |= bit;

                    reader.Read();
                    var member = ReadSlot(ref reader, ref names);
                    if (fresh)
                    {
                        members.Append(key, member);
                    }
                    else
                    {
                        members.Set(key, member);
                    }
                }

                names.LastObjectSize = members.Count;
                return value;

            case JsonTokenType.StartArray:
                return FromItems(ReadItems(ref reader, ref names));

            case JsonTokenType.Number:
                return ReadNumber(ref reader);

            case JsonTokenType.True:
                return Shared(true);

            case JsonTokenType.False:
                return Shared(false);

            case JsonTokenType.Null:
                return null;

            default:
                throw JsonValueException.Syntax("Invalid JSON text: unexpected " + reader.TokenType);
        }
    }

    // Elements gather in a pooled buffer and the list is made once at its final size: growing a list of
    // thousands of records by doubling leaves large-object-heap garbage behind that costs full collections.
    private static List<object?> ReadItems(ref JsonReader reader, ref NameCache names)
    {
        var buffer = ArrayPool<object?>.Shared.Rent(16);
        var count = 0;
        try
        {
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (count == buffer.Length)
                {
                    var larger = ArrayPool<object?>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, count).CopyTo(larger);
                    buffer.AsSpan(0, count).Clear();
                    ArrayPool<object?>.Shared.Return(buffer);
                    buffer = larger;
                }

                buffer[count++] = ReadSlot(ref reader, ref names);
            }

            var items = new List<object?>(count);
            items.AddRange(new ArraySegment<object?>(buffer, 0, count));
            return items;
        }
        finally
        {
            buffer.AsSpan(0, count).Clear();
            ArrayPool<object?>.Shared.Return(buffer);
        }
    }

    internal static JsonValue? ReadValue(ref JsonReader reader, ref NameCache names) => JsonSlot.Peek(ReadSlot(ref reader, ref names));

    /// <summary>An integer literal that fits 32 bits is Int, one that fits 64 bits Long; anything else Double.</summary>
    internal static JsonValue ReadNumber(ref JsonReader reader)
    {
        if (!HasFractionOrExponent(ref reader))
        {
            if (reader.TryGetInt32(out var small))
            {
                return Shared(small);
            }

            if (reader.TryGetInt64(out var large))
            {
                return new JsonValue(large);
            }
        }

        return new JsonValue(ReadFiniteDouble(ref reader));
    }

    internal static bool HasFractionOrExponent(ref JsonReader reader) =>
        reader.ValueSpan.IndexOfAny(FractionOrExponent) >= 0;

    internal static double ReadFiniteDouble(ref JsonReader reader)
    {
        var value = reader.GetDouble();
        return double.IsFinite(value)
            ? value
            : throw JsonValueException.Syntax("JSON number out of range: " + System.Text.Encoding.UTF8.GetString(reader.ValueSpan));
    }
}
