using System.Text;
using System.Text.Json;

namespace Playroom.Platform.Json;

/// <summary>
/// Hands out one string instance per distinct member name during a parse: a file of ten thousand records
/// repeats the same handful of keys, and decoding each of them again would be most of the parse's garbage.
/// </summary>
internal struct NameCache
{
    // A power of two no larger than 64, so the slots of one object fit the bits of a ulong.
    public const int Slots = 64;

    private (byte[] Utf8, string Name)[]? slots;

    /// <summary>Member count of the object read last: the capacity guess for the next one.</summary>
    public int LastObjectSize { get; set; }

    /// <summary>
    /// The current property name. <paramref name="slot"/> is the name's cache slot: equal names always share a
    /// slot, so names in different slots are certainly different. Escaped names bypass the cache (slot -1).
    /// </summary>
    public string Get(ref JsonReader reader, out int slot)
    {
        if (reader.ValueIsEscaped)
        {
            slot = -1;
            return reader.GetString();
        }

        var span = reader.ValueSpan;
        slots ??= new (byte[], string)[Slots];
        slot = (int)((uint)(span.Length * 31 + (span.Length > 0 ? span[0] + (span[^1] << 3) : 0)) % Slots);
        ref var entry = ref slots[slot];
        if (entry.Utf8 is not null && span.SequenceEqual(entry.Utf8))
        {
            return entry.Name;
        }

        var name = Encoding.UTF8.GetString(span);
        entry = (span.ToArray(), name);
        return name;
    }
}
