namespace Engine.Resources.Bundles;

/// <summary>One asset to pack: its (lower-cased) name inside the bundle, its kind and its stored bytes.</summary>
public sealed record BundleAsset(string Name, string Kind, byte[] Data);
