namespace Playroom.Platform.Json;

/// <summary>
/// A view of a JSON object's members, kept by the object itself in document order: names and value slots
/// side by side in one array (a content record costs the object and that array), with a hash index in the
/// array's last place once the object grows past a few members. A value slot holds null (JSON null), a
/// <see cref="JsonValue"/>, or a bare string wrapped into a JsonValue when first asked for (see <see cref="JsonSlot"/>).
/// </summary>
internal readonly struct JsonMembers
{
    private const int IndexThreshold = 8;

    private readonly JsonValue owner;

    public JsonMembers(JsonValue owner)
    {
        this.owner = owner;
    }

    public int Count => owner.ContainerCount;

    private object?[] Entries => (object?[])owner.Payload!;

    /// <summary>Storage for an object of about <paramref name="capacity"/> members.</summary>
    public static object?[] Allocate(int capacity) => new object?[(Math.Clamp(capacity, 1, 64) * 2) + 1];

    public string KeyAt(int i) => (string)Entries[2 * i]!;

    public object? SlotAt(int i) => Entries[(2 * i) + 1];

    public JsonValue? ValueAt(int i) => JsonSlot.Materialise(ref Entries[(2 * i) + 1]);

    public int IndexOf(string key)
    {
        var entries = Entries;
        var count = Count;
        if (count > IndexThreshold)
        {
            var index = (Dictionary<string, int>?)entries[^1] ?? BuildIndex(entries, count);
            return index.TryGetValue(key, out var found) ? found : -1;
        }

        for (var i = 0; i < count; i++)
        {
            if (string.Equals((string)entries[2 * i]!, key, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Adds a member or replaces the value of an existing one (a repeated key keeps its first position).</summary>
    public void Set(string key, object? slot)
    {
        var at = IndexOf(key);
        var entries = Entries;
        if (at >= 0)
        {
            entries[(2 * at) + 1] = slot;
            return;
        }

        Append(key, slot);
    }

    /// <summary>Adds a member the caller knows is not there yet.</summary>
    public void Append(string key, object? slot)
    {
        var entries = Entries;
        var count = Count;
        if ((2 * count) + 1 == entries.Length)
        {
            var larger = new object?[(entries.Length * 2) - 1];
            Array.Copy(entries, larger, 2 * count);
            larger[^1] = entries[^1];
            owner.Payload = entries = larger;
        }

        entries[2 * count] = key;
        entries[(2 * count) + 1] = slot;
        ((Dictionary<string, int>?)entries[^1])?.Add(key, count);
        owner.ContainerCount = count + 1;
    }

    public string[] CopyKeys()
    {
        var keys = new string[Count];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = KeyAt(i);
        }

        return keys;
    }

    private static Dictionary<string, int> BuildIndex(object?[] entries, int count)
    {
        var built = new Dictionary<string, int>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            built[(string)entries[2 * i]!] = i;
        }

        entries[^1] = built;
        return built;
    }
}
