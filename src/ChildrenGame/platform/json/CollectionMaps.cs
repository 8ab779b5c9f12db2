/*
 * Converts whole JSON arrays and objects to .NET collections and back, leaving each element to the
 * map JsonTypeMaps gives for its type. FromSlot works from an already parsed tree and Read pulls
 * tokens from a JsonReader; both fill a fresh List or Dictionary, which the finish delegate turns
 * into the requested type. JSON null skips that step and becomes a null collection, and any other
 * wrong kind is a mismatch. When an element fails, its index or key is added to the exception on
 * the way out, so nested collections build the path from the inside out.
 */
using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace ChildrenGame.Platform.Json;

/// <summary>
/// JSON arrays onto arrays, <see cref="List{T}"/> and the list interfaces <see cref="List{T}"/> implements.
/// The elements are collected in a list and <c>finish</c> turns it into the target.
/// </summary>
internal sealed class SequenceMap<TCollection, TElement> : JsonTypeMap<TCollection?>
    where TCollection : class, IEnumerable<TElement>
{
    /// <summary>
    /// The list handed over is built anew for each call and not kept here, so the delegate may
    /// return that same list as the result.
    /// </summary>
    private readonly Func<List<TElement>, TCollection> finish;
    /// <summary>
    /// Looked up at first use, not in the constructor, so a type that holds a list of itself does
    /// not need its own map while that map is still being built.
    /// </summary>
    private JsonTypeMap<TElement>? element;

    public SequenceMap(Func<List<TElement>, TCollection> finish)
    {
        this.finish = finish;
    }

    private JsonTypeMap<TElement> Element => element ??= JsonTypeMaps.Get<TElement>();

    public override TCollection? FromSlot(object? slot) => slot switch
    {
        null => null,
        JsonValue { Kind: JsonKind.Array } value => finish(ReadAll(Element, value.Items)),
        _ => throw Mismatch(slot),
    };

    public override TCollection? Read(ref JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.StartArray:
                return finish(ReadAll(Element, ref reader));
            default:
                throw Mismatch(ref reader);
        }
    }

    public override void Write(Utf8JsonWriter writer, TCollection? value, int depth)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }

        // Elements are written at depth + 1, so a list that contains itself comes back to this
        // check with a growing number.
        JsonTypeMaps.CheckDepth(depth);
        writer.WriteStartArray();
        foreach (var item in value)
        {
            Element.Write(writer, item, depth + 1);
        }

        writer.WriteEndArray();
    }

    /// <summary>Maps every element of a parsed array; a failure names the element's index.</summary>
    public static List<TElement> ReadAll(JsonTypeMap<TElement> map, List<object?> items)
    {
        var list = new List<TElement>(items.Count);
        // Declared outside the try so the catch can read it: if the third element fails, i is
        // still 2 and the path gets index 2.
        var i = 0;
        try
        {
            for (; i < items.Count; i++)
            {
                list.Add(map.FromSlot(items[i]));
            }
        }
        catch (JsonValueException error)
        {
            throw error.Under(JsonValueException.IndexSegment(i));
        }

        return list;
    }

    /// <summary>
    /// Maps every element of the array whose start the reader is on; leaves the reader on its end. Elements
    /// gather in a pooled buffer so the result is allocated once, at its final size.
    /// </summary>
    public static List<TElement> ReadAll(JsonTypeMap<TElement> map, ref JsonReader reader)
    {
        // Rent may hand out more than 16 slots, so the growth test goes by buffer.Length and not
        // by the number asked for.
        var buffer = ArrayPool<TElement>.Shared.Rent(16);
        var count = 0;
        try
        {
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (count == buffer.Length)
                {
                    // With a 16-slot buffer the 17th element arrives at count 16: at least 32
                    // slots are rented, the 16 filled ones are copied, and only then does the old
                    // buffer go back to the pool.
                    var larger = ArrayPool<TElement>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, count).CopyTo(larger);
                    Return(buffer, count);
                    buffer = larger;
                }

                buffer[count] = map.Read(ref reader);
                // Raised only after the slot is filled, so count is both the number of slots to
                // clear and, in the catch, the index of the failing element.
                count++;
            }

            var list = new List<TElement>(count);
            list.AddRange(new ArraySegment<TElement>(buffer, 0, count));
            return list;
        }
        catch (JsonValueException error)
        {
            throw error.Under(JsonValueException.IndexSegment(count));
        }
        finally
        {
            Return(buffer, count);
        }
    }

    // Cleared so the pool does not keep mapped records alive.
    private static void Return(TElement[] buffer, int count)
    {
        if (RuntimeHelpers.IsReferenceOrContainsReferences<TElement>())
        {
            buffer.AsSpan(0, count).Clear();
        }

        ArrayPool<TElement>.Shared.Return(buffer);
    }
}

/// <summary>JSON objects onto dictionaries keyed by the member name.</summary>
internal sealed class DictionaryMap<TDictionary, TValue> : JsonTypeMap<TDictionary?>
    where TDictionary : class, IEnumerable<KeyValuePair<string, TValue>>
{
    private readonly Func<Dictionary<string, TValue>, TDictionary> finish;
    private JsonTypeMap<TValue>? element;

    public DictionaryMap(Func<Dictionary<string, TValue>, TDictionary> finish)
    {
        this.finish = finish;
    }

    private JsonTypeMap<TValue> Element => element ??= JsonTypeMaps.Get<TValue>();

    public override TDictionary? FromSlot(object? slot)
    {
        if (slot is null)
        {
            return null;
        }

        if (slot is not JsonValue { Kind: JsonKind.Object } value)
        {
            throw Mismatch(slot);
        }

        var members = value.Members;
        var result = new Dictionary<string, TValue>(members.Count, StringComparer.Ordinal);
        for (var i = 0; i < members.Count; i++)
        {
            var key = members.KeyAt(i);
            try
            {
                result[key] = Element.FromSlot(members.SlotAt(i));
            }
            catch (JsonValueException error)
            {
                throw error.Under(JsonValueException.KeySegment(key));
            }
        }

        return finish(result);
    }

    public override TDictionary? Read(ref JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw Mismatch(ref reader);
        }

        var result = new Dictionary<string, TValue>(StringComparer.Ordinal);
        // Relies on the element map leaving the reader on the last token of its value, so the next
        // Read lands on another name or on the closing brace, which ends the loop.
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString();
            // Moves from the member name to its value, where the element map expects the reader;
            // the key has to be taken before this.
            reader.Read();
            try
            {
                // The indexer lets a repeated key overwrite: {"a":1,"a":2} ends with a = 2, where
                // Add would throw.
                result[key] = Element.Read(ref reader);
            }
            catch (JsonValueException error)
            {
                throw error.Under(JsonValueException.KeySegment(key));
            }
        }

        return finish(result);
    }

    public override void Write(Utf8JsonWriter writer, TDictionary? value, int depth)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }

        JsonTypeMaps.CheckDepth(depth);
        writer.WriteStartObject();
        foreach (var (key, item) in value)
        {
            writer.WritePropertyName(key);
            Element.Write(writer, item, depth + 1);
        }

        writer.WriteEndObject();
    }
}
