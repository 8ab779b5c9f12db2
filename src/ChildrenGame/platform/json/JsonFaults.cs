/*
 * Turns an exception caught while mapping JSON into a JsonValueException that the caller throws.
 * Explain splits the exception's path into segments, then walks the target type and the parsed
 * tree down them together. The walk ends at the first segment that either side cannot follow, or
 * at the path's end, and Mismatch or UnknownKey words the fault from the type and value reached
 * there. Nothing is kept between calls; type metadata comes from the options in JsonMapping, so
 * members are judged by the rules the mapping itself used.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Playroom.Platform.Json;

/// <summary>
/// Puts a serializer failure into our words. The serializer tells where it stopped (its JSON path); the
/// document's tree and the target's type information, walked along that path, tell what was found and what
/// was wanted, which gives the exact kind ("32-bit integer", "null", ...) and the record a stray key landed in.
/// </summary>
internal static class JsonFaults
{
    /// <summary>
    /// Int and long are left out on purpose: 3000000000 for an int member has kind Long, so the
    /// closing message of Mismatch can name the two kinds, while 300 for a byte has kind Int and
    /// needs the out-of-range wording.
    /// </summary>
    private static readonly HashSet<Type> NarrowIntegers =
        [typeof(sbyte), typeof(byte), typeof(short), typeof(ushort), typeof(uint), typeof(ulong)];

    public static JsonValueException Explain(Type root, JsonValue? document, Exception error)
    {
        // Only a JsonException carries a path. Other errors count as "$", which gives no segments,
        // so the fault is judged at the root.
        var segments = Segments((error as JsonException)?.Path ?? "$");
        if (error is JsonMapping.Refusal refusal)
        {
            // The converter has already worded its reason, so only the place is added and the walk
            // is skipped.
            return JsonValueException.At(refusal.Reason, Join(segments, segments.Count), error);
        }

        var type = root;
        // Type and value must move in step: at each turn both describe the place reached by the
        // first depth segments.
        var value = document;
        for (var depth = 0; depth < segments.Count; depth++)
        {
            var (key, index) = segments[depth];
            var info = InfoOf(type);
            Type next;
            JsonValue? child;
            if (key is not null && info?.Kind == JsonTypeInfoKind.Object)
            {
                var member = info.Properties.FirstOrDefault(p => string.Equals(p.Name, key, StringComparison.Ordinal));
                if (member is null)
                {
                    // The path stops at the record holding the stray key: for "$.Child.Nope" it
                    // names Child, and the message names Nope.
                    return UnknownKey(key, type, Join(segments, depth), error);
                }

                next = member.PropertyType;
            }
            else if (key is not null && info?.Kind == JsonTypeInfoKind.Dictionary)
            {
                next = info.ElementType!;
            }
            else if (key is null && info?.Kind == JsonTypeInfoKind.Enumerable)
            {
                next = info.ElementType!;
            }
            else
            {
                return Mismatch(type, value, Join(segments, depth), error);
            }

            // A false result means the tree has no such place, so the holder is reported. A JSON
            // null that is present steps successfully with a null child and is worded further on.
            if (!TryStep(value, key, index, out child))
            {
                return Mismatch(type, value, Join(segments, depth), error);
            }

            type = next;
            value = child;
        }

        return Mismatch(type, value, Join(segments, segments.Count), error);
    }

    private static JsonValueException Mismatch(Type type, JsonValue? found, string path, Exception error)
    {
        // The branches compare the bare type, so that byte? is treated as byte; the null branch
        // keeps the declared type.
        var target = Nullable.GetUnderlyingType(type) ?? type;
        string reason;
        if (found is null)
        {
            reason = type.IsValueType ? "Cannot map a JSON null onto " + TypeNames.Of(type) : "Cannot map JSON null onto a non-nullable " + TypeNames.Of(type);
        }
        else if ((NarrowIntegers.Contains(target) && found.Kind is JsonKind.Int or JsonKind.Long)
            || ((target == typeof(decimal) || target == typeof(float)) && found.Kind == JsonKind.Double))
        {
            reason = "Cannot map the JSON number " + found.ToJson() + " onto " + TypeNames.Of(target) + ": out of range";
        }
        else if (target == typeof(char) && found.Kind == JsonKind.String)
        {
            reason = "Cannot map a JSON string of " + found.ToText().Length + " characters onto Char";
        }
        else if (found.Kind == JsonKind.Object && InfoOf(type) is { Kind: JsonTypeInfoKind.Object } info
            && found.Keys.FirstOrDefault(k => !info.Properties.Any(p => string.Equals(p.Name, k, StringComparison.Ordinal))) is { } stray)
        {
            // Reached when the path ends at the object rather than at the key; the first key that
            // matches no member is named.
            return UnknownKey(stray, type, path, error);
        }
        else if (error is NotSupportedException or InvalidOperationException)
        {
            reason = "Type " + TypeNames.Of(type) + " has no JSON mapping: " + error.Message;
        }
        else
        {
            reason = "Cannot map a JSON " + JsonValue.Describe(found) + " onto " + TypeNames.Of(target);
        }

        return JsonValueException.At(reason, path, error);
    }

    private static JsonValueException UnknownKey(string key, Type type, string path, Exception error) =>
        JsonValueException.At("Key \"" + key + "\" is not a field or property of " + TypeNames.Of(type), path, error);

    private static JsonTypeInfo? InfoOf(Type type)
    {
        try
        {
            return JsonMapping.Options.GetTypeInfo(Nullable.GetUnderlyingType(type) ?? type);
        }
        catch (Exception error) when (error is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // A type without metadata yields null, which ends the walk in Mismatch instead of
            // letting a second exception hide the first.
            return null;
        }
    }

    private static bool TryStep(JsonValue? value, string? key, int index, out JsonValue? child)
    {
        child = null;
        if (key is not null)
        {
            return value is { Kind: JsonKind.Object } && value.TryGetMember(key, out child);
        }

        // No lower bound is checked, because Segments parses indices without a sign.
        if (value is not { Kind: JsonKind.Array } || index >= value.Count)
        {
            return false;
        }

        child = value[index];
        return true;
    }

    // "$", "$.Child.Name", "$['odd key'][3]": member names or element indices, from the root down.
    private static List<(string? Key, int Index)> Segments(string path)
    {
        // Each entry is either a key with index -1 or a null key with an index: "$.Items[3]" gives
        // ("Items", -1), then (null, 3).
        var segments = new List<(string?, int)>();
        var i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                var end = path.IndexOfAny(['.', '['], i + 1);
                end = end < 0 ? path.Length : end;
                segments.Add((path[(i + 1)..end], -1));
                i = end;
            }
            else if (path[i] == '[' && i + 1 < path.Length && path[i + 1] == '\'')
            {
                var end = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                end = end < 0 ? path.Length : end;
                segments.Add((path[(i + 2)..end].Replace("\\'", "'", StringComparison.Ordinal), -1));
                i = Math.Min(end + 2, path.Length);
            }
            else if (path[i] == '[')
            {
                var end = path.IndexOf(']', i);
                end = end < 0 ? path.Length : end;
                _ = int.TryParse(path.AsSpan(i + 1, end - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index);
                segments.Add((null, index));
                i = end + 1;
            }
            else
            {
                // Text in no known form ends the parse, and the segments read so far still locate
                // the fault.
                break;
            }
        }

        return segments;
    }

    private static string Join(List<(string? Key, int Index)> segments, int count)
    {
        if (count == 0)
        {
            // The root has an empty path, not "$".
            return string.Empty;
        }

        var path = new StringBuilder("$");
        for (var i = 0; i < count; i++)
        {
            path.Append(segments[i].Key is { } key ? JsonValueException.KeySegment(key) : JsonValueException.IndexSegment(segments[i].Index));
        }

        return path.ToString();
    }
}
