using System.Text;

namespace Engine.Typography;

/// <summary>
/// A component that draws characters of the font. The host gathers the characters of every source that changed
/// since it last asked and has their glyphs loaded in one batch before the frame draws them.
/// </summary>
public interface IGlyphSource
{
    /// <summary>Whether the host has asked for this source's glyphs since its characters last changed.</summary>
    bool GlyphsRequested { get; set; }

    /// <summary>Appends every character this source draws.</summary>
    void AppendGlyphs(StringBuilder text);
}
