using Engine.Resources.Bundles;

namespace BundleBuilder;

/// <summary>One bundle to write: its name in the bundle folder ("prefab/…​.assetbundle"), its assets and the bundles it needs directly.</summary>
public sealed record PlannedBundle(string Name, IReadOnlyList<BundleAsset> Assets, IReadOnlyList<string> DirectDependencies);
