using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Playroom.Platform;
using Playroom.Platform.Json;
using Playroom.Util;
using Engine.Logging;
using Engine;
using Engine.Hosting;

namespace Playroom.Account;

/// <summary>
/// The signed profile request to the store's open API: proves an access token good and reads the account's union id,
/// nickname, gender and avatar. The request is signed with the token's MAC key (HTTP MAC, HMAC-SHA1 over the
/// normalised request string) and blocks the caller for its round trip, bounded by <see cref="StoreApi.RequestTimeout"/>.
/// </summary>
public sealed class TapTapUtil
{
    public const string ProfilePath = "/account/profile/v1?client_id=";
    public const int NonceLength = 24;
    public const string NonceAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>The reply logged after "验证登录结果" is cut here: a stray HTML page must not flood the log.</summary>
    public const int MaxLoggedBody = 4096;

    /// <summary>The app's client id at the store.</summary>
    public string client_id = StoreApi.ClientId;

    /// <summary>Receives the verified profile; its result is what <see cref="getAccessToken"/> returns.</summary>
    public delegate int CallBack(string? unionid, string? nickname, string? sex, string? headurl);

    public static TapTapUtil Instance => HostServices.Current.Get(() => new TapTapUtil());

    /// <summary>
    /// Asks the store for the profile of the account holding <paramref name="access_token"/>. Returns the callback's
    /// result on a success with a complete profile; -1 when "success" is missing, not a boolean or false; -99999 when
    /// the reply is not JSON, the profile is incomplete or no callback is given; -401 on any error on the way
    /// (connection, time-out, HTTP error status, unreadable body, no "data").
    /// </summary>
    public int getAccessToken(string access_token, string mac_key, CallBack? callback)
    {
        Log.Info("开始验证登录");
        try
        {
            var address = StoreApi.Combine(StoreApi.ResolveBase(), ProfilePath + Uri.EscapeDataString(client_id));
            var ts = GetTimeStamp();
            var nonce = NewNonce();
            var normalised = NormalisedString(ts, nonce, "GET", address.PathAndQuery, address.Host, address.Port);
            var mac = HMACSHA1Text(normalised, mac_key);
            string body;
            using (var stream = StoreHttp.Get(address, AuthorizationValue(access_token, ts, nonce, mac), StoreApi.RequestTimeout))
            {
                body = PostInput(stream);
            }

            Log.Info("验证登录结果" + (body.Length > MaxLoggedBody ? body[..MaxLoggedBody] + "…" : body));
            if (JsonValue.IsWellFormed(body))
            {
                var reply = JsonValue.Parse(body);
                if (!JsonUtil.TryGetValue(reply, "success", out bool success) || !success)
                {
                    return -1;
                }

                if (reply == null || !reply.TryGetMember("data", out var data))
                {
                    throw new InvalidDataException("The profile reply has no \"data\" member.");
                }

                if (JsonUtil.JsonDataContainsKey(data, "name") && JsonUtil.JsonDataContainsKey(data, "gender") && JsonUtil.JsonDataContainsKey(data, "unionid"))
                {
                    // A failed read leaves null; the empty string of a read member is kept as it is: a gender the
                    // account did not give is not made up.
                    JsonUtil.TryGetValue(data, "name", out string? name);
                    JsonUtil.TryGetValue(data, "gender", out string? gender);
                    JsonUtil.TryGetValue(data, "unionid", out string? unionid);
                    JsonUtil.TryGetValue(data, "avatar", out string? avatar);
                    if (callback != null)
                    {
                        return callback(unionid, name, gender, avatar);
                    }
                }
            }

            return -99999;
        }
        catch (Exception e)
        {
            Log.Info("TapTap登录出错：" + e);
            return -401;
        }
    }

    /// <summary>Base64 of HMAC-SHA1 over the UTF-8 bytes of <paramref name="text"/>, keyed with the UTF-8 bytes of <paramref name="key"/>.</summary>
    public string HMACSHA1Text(string text, string key) =>
        Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(text)));

    /// <summary>Reads <paramref name="s"/> to its end as UTF-8 (a leading byte-order mark skipped).</summary>
    public string PostInput(Stream s) => RequestText.ReadAll(s);

    /// <summary>The current time as whole seconds since 1970-01-01 UTC, rounded to the nearest (a half to even).</summary>
    public static string GetTimeStamp() => RequestText.Now();

    /// <summary>
    /// The seven lines the MAC covers, each ended by LF: time stamp, nonce, method, path and query, host, port, and
    /// an empty line.
    /// </summary>
    public static string NormalisedString(string ts, string nonce, string method, string pathAndQuery, string host, int port) =>
        ts + "\n" + nonce + "\n" + method + "\n" + pathAndQuery + "\n" + host + "\n" + port.ToString(CultureInfo.InvariantCulture) + "\n" + "\n";

    /// <summary>The "Authorization" value: <c>MAC id="…",ts="…",nonce="…",mac="…"</c>.</summary>
    public static string AuthorizationValue(string id, string ts, string nonce, string mac) =>
        "MAC id=\"" + id + "\",ts=\"" + ts + "\",nonce=\"" + nonce + "\",mac=\"" + mac + "\"";

    /// <summary>24 characters from A–Z, a–z and 0–9, from the secure random source.</summary>
    public static string NewNonce() => RandomNumberGenerator.GetString(NonceAlphabet, NonceLength);

}
