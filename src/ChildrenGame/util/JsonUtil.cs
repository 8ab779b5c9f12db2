using System.Diagnostics.CodeAnalysis;
using Playroom.Platform.Json;
using Engine.Logging;

namespace Playroom.Util;

/// <summary>
/// Reads one member of a parsed JSON object into a typed variable without throwing. A missing member, a
/// value that is not an object or a failed conversion all come back as false and the type's default; only a
/// failed conversion of a present member is logged, as an error, with the conversion's own message.
/// </summary>
public static class JsonUtil
{
    /// <summary>True when <paramref name="data"/> is an object with a member named <paramref name="key"/>, even one holding null.</summary>
    public static bool JsonDataContainsKey([NotNullWhen(true)] JsonValue? data, string key) =>
        data is not null && data.ContainsKey(key);

    public static bool TryGetValue(JsonValue? data, string key, out int value) =>
        TryConvert(data, key, static member => (int)member, out value);

    /// <summary>Succeeds only for a non-empty string: a member holding "" gives "" and false.</summary>
    public static bool TryGetValue(JsonValue? data, string key, [NotNullWhen(true)] out string? value) =>
        TryConvert(data, key, static member => (string)member, out value) && value!.Length > 0;

    public static bool TryGetValue(JsonValue? data, string key, out long value) =>
        TryConvert(data, key, static member => (long)member, out value);

    public static bool TryGetValue(JsonValue? data, string key, out double value) =>
        TryConvert(data, key, static member => (double)member, out value);

    public static bool TryGetValue(JsonValue? data, string key, out bool value) =>
        TryConvert(data, key, static member => (bool)member, out value);

    /// <summary>
    /// The member's JSON text wrapped in a new string value (not the member itself): an object member gives a
    /// string holding that object's JSON. A member holding null gives null and false.
    /// </summary>
    public static bool TryGetValue(JsonValue? data, string key, [NotNullWhen(true)] out JsonValue? value)
    {
        value = null;
        if (!JsonDataContainsKey(data, key) || !data.TryGetMember(key, out var member) || member is null)
        {
            return false;
        }

        try
        {
            value = new JsonValue(member.ToJson());
            return true;
        }
        catch (JsonValueException error)
        {
            Log.Error(error.Message);
            value = null;
            return false;
        }
    }

    /// <summary>The member itself, shared with the parsed tree. A member holding null gives null and true.</summary>
    public static bool TryGetValueNew(JsonValue? data, string key, out JsonValue? value)
    {
        value = null;
        if (data is null || !data.IsObject)
        {
            return false;
        }

        try
        {
            return data.TryGetMember(key, out value);
        }
        catch (JsonValueException error)
        {
            Log.Error(error.Message);
            value = null;
            return false;
        }
    }

    private static bool TryConvert<T>(JsonValue? data, string key, Func<JsonValue?, T> convert, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (data is null || !data.TryGetMember(key, out var member))
        {
            return false;
        }

        try
        {
            value = convert(member);
            return true;
        }
        catch (JsonValueException error)
        {
            Log.Error(error.Message);
            value = default;
            return false;
        }
    }
}
