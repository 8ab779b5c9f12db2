using System.Globalization;
using Engine.Logging;

namespace Playroom.Shell.Profiles;

/// <summary>
/// The family's list of children as the file "profiles.txt" keeps it: one line per child, its number, head, age band
/// and name separated by tabs. Read defensively: a line that does not parse is a warning and is left out.
/// </summary>
public static class ProfileList
{
    public const int Most = 6;

    public static string Format(IEnumerable<ChildProfile> profiles) =>
        string.Join('\n', profiles.Select(p => string.Join('\t',
            p.Id.ToString(CultureInfo.InvariantCulture), p.Avatar.ToString(CultureInfo.InvariantCulture), ((int)p.Age).ToString(CultureInfo.InvariantCulture), p.Name)));

    public static List<ChildProfile> Parse(string text)
    {
        var list = new List<ChildProfile>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.TrimEnd('\r').Split('\t', 4);
            if (f.Length == 4
                && int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0
                && int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out var avatar) && avatar is >= 0 and < 4
                && int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out var age) && Enum.IsDefined((AgeBand)age)
                && ChildProfile.CleanName(f[3]) is { } name
                && list.All(p => p.Id != id) && list.Count < Most)
            {
                list.Add(new ChildProfile(id, name, avatar, (AgeBand)age));
                continue;
            }

            Log.Warning("Profiles: a line of the list cannot be read and is left out: " + line.Replace('\t', ' '));
        }

        return list;
    }
}
