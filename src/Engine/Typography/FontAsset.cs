namespace Engine.Typography;

/// <summary>A font file (TrueType or OpenType bytes) by name; the window's font backend loads it.</summary>
public sealed class FontAsset(string name, byte[] data)
{
    public string Name { get; } = name;

    public byte[] Data { get; } = data;
}
