using System.Globalization;
using Engine.Logging;
using Engine.Storage;
using Engine.Time;

namespace Playroom.Shell;

/// <summary>
/// The parent's consent to the privacy policy, kept with the version of the policy it was given to and when. A policy
/// whose version is higher than the one agreed to asks again, through the parents' gate, at the next start.
/// </summary>
public static class PolicyConsent
{
    /// <summary>
    /// The version of the policy texts shipped with this program. Raise it with every change of what the policy says
    /// is kept or done. Version 1 was agreed to without being stored (before the login, by whoever pressed); version 3
    /// adds the children's names, heads and age bands and their folders of their own.
    /// </summary>
    public const int Version = 3;

    /// <summary>The version a parent agreed to on this computer; 0 when none.</summary>
    public static int Agreed => Prefs.GetInt(StoredKeys.ConsentVersion, 0);

    /// <summary>True when a parent agreed to this version (or a later one) of the policy.</summary>
    public static bool Given => Agreed >= Version;

    /// <summary>When the consent was given, UTC; null when none is stored.</summary>
    public static DateTime? AgreedAt =>
        DateTime.TryParse(Prefs.GetString(StoredKeys.ConsentTime), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : null;

    /// <summary>Stores the consent to this version, now.</summary>
    public static void Record()
    {
        var now = Clock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
        Prefs.SetInt(StoredKeys.ConsentVersion, Version);
        Prefs.SetString(StoredKeys.ConsentTime, now);
        Log.Info("PolicyConsent: a parent agreed to version " + Version.ToString(CultureInfo.InvariantCulture) + " of the privacy policy at " + now);
    }
}
