namespace PictureGen;

/// <summary>One colour stop of a gradient.</summary>
internal readonly record struct Stop(double Offset, string Color, double Opacity = 1);
