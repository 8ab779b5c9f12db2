using Playroom.Shell.Settings;

namespace Playroom.Util;

/// <summary>
/// Random numbers of the game. With the setting RandomSeed each use gets its own generator seeded from the seed and
/// its name, so a run repeats exactly whatever order the screens are opened in; without it, the shared generator.
/// </summary>
public static class GameRandom
{
    public const string SeedSetting = "RandomSeed";

    public static Random For(string use)
    {
        var seed = AppSettings.Current.Typed.RandomSeed;
        if (seed == 0)
        {
            return Random.Shared;
        }

        // FNV-1a: stable across processes, unlike string.GetHashCode.
        var h = 2166136261u;
        foreach (var c in use)
        {
            h = (h ^ c) * 16777619u;
        }

        return new Random(seed ^ (int)h);
    }
}
