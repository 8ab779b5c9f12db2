using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// A sound as its encoded file (OGG Vorbis or WAV), with its length read from the headers. The bytes are kept as
/// they are; an audio device decodes them once, the first time the clip plays.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, byte[] data, string fileType, double length)
    {
        Name = name;
        Data = data;
        FileType = fileType;
        Length = length;
    }

    public string Name { get; }

    /// <summary>The encoded file.</summary>
    public byte[] Data { get; }

    /// <summary>".ogg" or ".wav".</summary>
    public string FileType { get; }

    /// <summary>Seconds of sound.</summary>
    public double Length { get; }

    /// <summary>Reads a clip from encoded bytes; null when they are neither OGG Vorbis nor PCM WAV.</summary>
    public static AudioClip? FromBytes(string name, byte[] data)
    {
        if (VorbisLength(data) is { } ogg)
        {
            return new AudioClip(name, data, ".ogg", ogg);
        }

        if (WavLength(data) is { } wav)
        {
            return new AudioClip(name, data, ".wav", wav);
        }

        return null;
    }

    // Sample rate from the identification header of the first page; length from the granule position (samples per
    // channel) of the last page.
    private static double? VorbisLength(ReadOnlySpan<byte> d)
    {
        if (d.Length < 58 || !d.StartsWith("OggS"u8))
        {
            return null;
        }

        var segments = d[26];
        var packet = 27 + segments;
        if (packet + 16 > d.Length || d[packet] != 1 || !d[(packet + 1)..].StartsWith("vorbis"u8))
        {
            return null;
        }

        var rate = BinaryPrimitives.ReadUInt32LittleEndian(d[(packet + 12)..]);
        var last = d.LastIndexOf("OggS"u8);
        if (rate == 0 || last < 0 || last + 14 > d.Length)
        {
            return null;
        }

        var granule = BinaryPrimitives.ReadInt64LittleEndian(d[(last + 6)..]);
        return granule < 0 ? null : granule / (double)rate;
    }

    private static double? WavLength(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12 || !d.StartsWith("RIFF"u8) || !d[8..].StartsWith("WAVE"u8))
        {
            return null;
        }

        var byteRate = 0;
        for (var at = 12; at + 8 <= d.Length;)
        {
            var id = d.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(d[(at + 4)..]);
            if (size < 0)
            {
                return null;
            }

            if (id.SequenceEqual("fmt "u8) && at + 20 <= d.Length)
            {
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(d[(at + 16)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                var bytes = Math.Min(size, d.Length - at - 8);
                return byteRate > 0 ? bytes / (double)byteRate : null;
            }

            at += 8 + size + (size & 1);
        }

        return null;
    }
}
