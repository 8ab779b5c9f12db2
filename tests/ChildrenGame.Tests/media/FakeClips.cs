using Playroom.Media;
using Engine.Audio;

namespace Playroom.Tests.Media;

/// <summary>Clips of chosen lengths by path, for both loader flavours; records every path asked for.</summary>
internal sealed class FakeClips : IAudioClipLoader
{
    private readonly Dictionary<string, double> lengths;

    public FakeClips(Dictionary<string, double> lengths) => this.lengths = lengths;

    public List<string> Asked { get; } = [];

    public AudioClip? LoadResourcesAudioClip(string ClicpName, bool isCard, bool isSet) => Get("res:" + AudioClipLoader.Prefix(isCard, isSet) + ClicpName);

    public AudioClip? LoadMiniGameAudioClip(string ClicpName) => Get("res:NewYear/sound/" + ClicpName);

    public AudioClip? LoadAudioClicpBundle(string abname, bool isCard, bool isSet) =>
        Get("bundle:" + (!isCard && abname.Contains("full_sound", StringComparison.Ordinal) ? abname : AudioClipLoader.Prefix(isCard, isSet) + abname));

    public AudioClip? LoadAudioClicpBundle(string abname) => Get("bundle:" + (abname.Contains("full_sound", StringComparison.Ordinal) ? abname : "sound/" + abname));

    private AudioClip? Get(string path)
    {
        Asked.Add(path);
        return lengths.TryGetValue(path, out var seconds) ? Clip(path, seconds) : null;
    }

    /// <summary>A real WAV clip of the given length (silence is enough: the device times it by its header).</summary>
    public static AudioClip Clip(string name, double seconds)
    {
        var wav = ToneSynth.Wav(0.1, new ToneSynth.Note(440, 0, seconds));
        return AudioClip.FromBytes(name, wav) ?? throw new InvalidOperationException("not a clip");
    }
}
