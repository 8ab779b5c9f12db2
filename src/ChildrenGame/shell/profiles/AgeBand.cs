namespace Playroom.Shell.Profiles;

/// <summary>A child's age band; it sets the defaults a new profile starts from.</summary>
public enum AgeBand
{
    /// <summary>4 to 5 years.</summary>
    Young = 0,

    /// <summary>6 to 7 years.</summary>
    Middle = 1,

    /// <summary>8 years and more.</summary>
    Older = 2,
}
