using System.Text;

namespace Engine.Resources;

/// <summary>A packaged text file: its bytes and their UTF-8 reading.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    private string? text;

    public string Name { get; } = name;

    public byte[] Bytes { get; } = bytes;

    public string Text => text ??= new UTF8Encoding(false).GetString(Bytes).TrimStart('\uFEFF');
}
