using Playroom.Shell.Settings;

namespace Playroom.Platform;

/// <summary>
/// Where the store's open API is and who we are to it. An empty <see cref="BaseUrlSetting"/> means the store stand-in
/// running inside the game process.
/// </summary>
public static class StoreApi
{
    public const string BaseUrlSetting = "StoreApiBaseUrl";
    public const string ClientIdSetting = "StoreClientId";
    public const string TimeoutSetting = "StoreRequestTimeoutSeconds";

    /// <summary>The development client id: 18 characters, as the store's ids are.</summary>
    public const string DevelopmentClientId = "childrengamedev001";

    /// <summary>The login stand-in's token route on the store server.</summary>
    public const string LoginPath = "/account/login/v1";

    /// <summary>The app's client id at the store.</summary>
    public static string ClientId => AppSettings.Current.Typed.StoreClientId;

    /// <summary>
    /// How long a store request may take in all. The profile request blocks the frame loop, so this is kept short:
    /// a dead server freezes the window for at most this long.
    /// </summary>
    public static TimeSpan RequestTimeout => TimeSpan.FromSeconds(Math.Clamp(AppSettings.Current.Typed.StoreRequestTimeoutSeconds, 1, 15));

    /// <summary>
    /// The base address: the configured one, else the in-process stand-in's. Only HTTPS, plain HTTP to a loopback
    /// address, or the in-process stand-in is accepted.
    /// </summary>
    /// <exception cref="InvalidOperationException">No usable address.</exception>
    public static Uri ResolveBase()
    {
        var configured = AppSettings.Current.Typed.StoreApiBaseUrl;
        Uri address;
        if (configured.Length > 0)
        {
            if (!Uri.TryCreate(configured, UriKind.Absolute, out var parsed))
            {
                throw new InvalidOperationException("The store address is not an absolute address: " + configured);
            }

            address = parsed;
        }
        else
        {
            var task = StoreServerHost.BaseAddress;
            address = task.IsCompletedSuccessfully ? task.Result : throw task.Exception!.GetBaseException();
        }

        if (!Http.HttpPolicy.IsAllowed(address))
        {
            throw new InvalidOperationException("The store address must use HTTPS: " + address.GetLeftPart(UriPartial.Authority));
        }

        return address;
    }

    /// <summary>The absolute address of <paramref name="pathAndQuery"/> (starting with "/") below the base address.</summary>
    public static Uri Combine(Uri baseAddress, string pathAndQuery) =>
        new(baseAddress.GetLeftPart(UriPartial.Path).TrimEnd('/') + pathAndQuery, UriKind.Absolute);
}
