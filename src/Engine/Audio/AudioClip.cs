namespace Engine.Audio;

/// <summary>An encoded sound (WAV or OGG bytes) by name; the audio backend decodes it when it is played.</summary>
public sealed class AudioClip(string name, byte[] data, string format)
{
    public string Name { get; } = name;

    /// <summary>The encoded file, as packaged.</summary>
    public byte[] Data { get; } = data;

    /// <summary>The file type with its dot: ".wav", ".ogg" or ".mp3".</summary>
    public string Format { get; } = format;
}
