namespace Engine.Typography;

/// <summary>Headless metrics: wide (CJK) characters one em, others about half; good enough for wrapping decisions.</summary>
public sealed class EstimatingMeasurer : ITextMeasurer
{
    public float Advance(int codepoint, float fontSize) => IsWide(codepoint) ? fontSize : fontSize * 0.55f;

    public float LineHeight(float fontSize) => fontSize * 1.3f;

    internal static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000;
}
