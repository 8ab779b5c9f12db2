using Engine.Hosting;

namespace Playroom.Account;

/// <summary>The framework's twin of the store request helpers: the time stamp and the body reader.</summary>
public sealed class InfoRequestManager
{
    public static InfoRequestManager Instance() => HostServices.Current.Get(() => new InfoRequestManager());

    /// <summary>Whole seconds since 1970-01-01 UTC, rounded to the nearest (a half to even).</summary>
    public string GetTimeStamp() => RequestText.Now();

    // Kept with the time stamp as the framework has it; nothing in the app reads bodies through it.
    private static string PostInput(Stream s) => RequestText.ReadAll(s);

    internal static string PostInputForTests(Stream s) => PostInput(s);
}
