/*
 * Converts between JSON objects and instances of T: FromSlot fills a record from a parsed tree,
 * Read fills one straight from the reader, and Write emits the members. The constructor does the
 * reflection once and keeps one binding per member. Both filling methods create a record, resolve
 * each key with a Find overload and let the binding assign through a reference. A
 * JsonValueException thrown while a member is filled goes through Under with that member's key
 * segment at each level it leaves.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;

namespace ChildrenGame.Platform.Json;

/// <summary>
/// A JSON object onto a record: its public instance fields and public get/set properties, matched by exact
/// name. A key that names no member is an error; a missing key leaves the member as the constructor set it.
/// </summary>
internal sealed class RecordMap<T> : JsonTypeMap<T>
{
    // Beyond this many members a name lookup goes through the dictionary instead of a scan.
    private const int ScanLimit = 16;

    private readonly MemberBinding<T>[] members;
    private readonly Dictionary<string, int> byName;
    private readonly Func<T>? create;

    public RecordMap()
    {
        var type = typeof(T);
        // Reflection promises no order, so sorting by metadata token gives a stable one. Write
        // emits members in this order, and Find bases its guess for the next key on it.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly)
            .OrderBy(f => f.MetadataToken)
            .Cast<MemberInfo>();
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true })
            .OrderBy(p => p.MetadataToken)
            .Cast<MemberInfo>();
        members = fields.Concat(properties).Select(MemberBinding<T>.Create).ToArray();
        byName = new Dictionary<string, int>(members.Length, StringComparer.Ordinal);
        for (var i = 0; i < members.Length; i++)
        {
            byName[members[i].Name] = i;
        }

        // A struct may have no constructor that reflection can see, yet Expression.New still
        // builds it. For other types without a parameterless constructor, create stays null and
        // only filling fails; writing still works.
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null)
        {
            create = Expression.Lambda<Func<T>>(Expression.New(type)).Compile();
        }
    }

    public override T FromSlot(object? slot)
    {
        if (slot is not JsonValue { Kind: JsonKind.Object } value)
        {
            return slot is null && !typeof(T).IsValueType ? default! : throw Mismatch(slot);
        }

        var record = Create();
        var source = value.Members;
        var next = 0;
        for (var i = 0; i < source.Count; i++)
        {
            // The lookup stays outside the try, so an unknown key is not reported as lying under a
            // member. A repeated key is assigned again, and the last value wins.
            var member = Find(source.KeyAt(i), ref next);
            try
            {
                member.Assign(ref record, source.SlotAt(i));
            }
            catch (JsonValueException error)
            {
                throw error.Under(JsonValueException.KeySegment(member.Name));
            }
        }

        return record;
    }

    public override T Read(ref JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            return reader.TokenType == JsonTokenType.Null && !typeof(T).IsValueType ? default! : throw Mismatch(ref reader);
        }

        var record = Create();
        var next = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var member = Find(ref reader, ref next);
            // Find compares the property name, so the reader may step to the value only after it.
            // The member's Read must stop on the last token of that value, because the loop's next
            // Read expects a name or the object's end.
            reader.Read();
            try
            {
                member.Read(ref record, ref reader);
            }
            catch (JsonValueException error)
            {
                throw error.Under(JsonValueException.KeySegment(member.Name));
            }
        }

        return record;
    }

    public override void Write(Utf8JsonWriter writer, T value, int depth)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }

        JsonTypeMaps.CheckDepth(depth);
        writer.WriteStartObject();
        foreach (var member in members)
        {
            // The depth is passed unchanged because the binding adds one for the member's value.
            member.Write(writer, value, depth);
        }

        writer.WriteEndObject();
    }

    private T Create() =>
        create is not null ? create() : throw new JsonValueException("Cannot create " + TypeNames.Of(typeof(T)) + ": it has no public parameterless constructor");

    // Keys usually come in declaration order, so the member after the last match is tried first.
    private MemberBinding<T> Find(string key, ref int next)
    {
        if (next < members.Length && members[next].Matches(key))
        {
            return members[next++];
        }

        if (byName.TryGetValue(key, out var at))
        {
            // For members A, B, C and keys A, C, B: A matches directly, C is found at 2 and sets
            // next to 3, then B is past the end and comes from the dictionary.
            next = at + 1;
            return members[at];
        }

        throw UnknownKey(key);
    }

    private MemberBinding<T> Find(ref JsonReader reader, ref int next)
    {
        if (next < members.Length && reader.ValueTextEquals(members[next].Utf8Name))
        {
            return members[next++];
        }

        // Up to 16 members are compared as UTF-8, so the key becomes a string only for the error
        // message.
        if (members.Length <= ScanLimit)
        {
            for (var i = 0; i < members.Length; i++)
            {
                if (reader.ValueTextEquals(members[i].Utf8Name))
                {
                    next = i + 1;
                    return members[i];
                }
            }

            throw UnknownKey(reader.GetString());
        }

        var key = reader.GetString();
        if (byName.TryGetValue(key, out var at))
        {
            next = at + 1;
            return members[at];
        }

        throw UnknownKey(key);
    }

    private static JsonValueException UnknownKey(string key) =>
        new("Key \"" + key + "\" is not a field or property of " + TypeNames.Of(typeof(T)));
}
