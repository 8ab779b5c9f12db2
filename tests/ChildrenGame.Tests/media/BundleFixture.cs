using System.Text;
using BundleBuilder;
using Playroom.Media;
using Playroom.Shell.Registries;
using Engine.Audio;
using Engine.Rendering;
using Engine.Resources;

namespace Playroom.Tests.Media;

/// <summary>
/// The app on the headless host with its bundle folder in the data folder (the "stream asset" base), filled by our
/// builder from a small packaged-resources folder that is also the packaged resources of the run.
/// </summary>
internal sealed class BundleFixture : IDisposable
{
    public BundleFixture()
    {
        Game = new GameHarness().Start();
        Resources = Directory.CreateTempSubdirectory("bundle-resources-").FullName;
        GameData.Instance.IsUseStreamAssetZip = true;
        Load.InitPath();
        Folder = Load.localpath;
    }

    public GameHarness Game { get; }

    /// <summary>The packaged-resources folder the bundles are built from.</summary>
    public string Resources { get; }

    /// <summary>The bundle folder, ending in "/allasset/".</summary>
    public string Folder { get; }

    public GameLoad Load => GameApp.Instance.GameLoad ?? throw new InvalidOperationException("No loader.");

    public static byte[] Png(Color c, int size = 4)
    {
        var t = new Texture2D(size, size);
        var px = new byte[size * size * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, c.A);
        }

        t.SetPixels(px);
        return t.EncodeToPng();
    }

    public static byte[] Wav(double hz) => ToneSynth.Wav(0.3, new ToneSynth.Note(hz, 0, 0.05));

    public BundleFixture With(string relativePath, byte[] data)
    {
        var f = Path.Combine(Resources, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllBytes(f, data);
        return this;
    }

    public BundleFixture With(string relativePath, string text) => With(relativePath, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Builds the bundles with our builder, points the packaged resources at the same folder and opens the manifest.</summary>
    public GameLoad Build()
    {
        BundleSet.Write(Folder, ResourcePlanner.Plan(Resources, w => throw new InvalidOperationException(w)));
        ResourceStore.Root = Resources;
        Load.Initialize(true);
        Game.LogSink.Clear();
        return Load;
    }

    public void Dispose()
    {
        Game.Dispose();
        Playroom.Tests.Util.TestFolders.Remove(Resources);
    }
}
