using Playroom.Platform;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;

namespace Playroom.Net;

/// <summary>
/// The client's identity and the catalogue of server addresses. Addresses are built on every read from the
/// fields and the base addresses, so changing a field shows at the next read. Values are inserted without
/// URL encoding; an address ending in "=" or "&amp;" expects the caller to append the next value.
/// </summary>
public class GameApi : SimpleSingleton<GameApi>
{
    public const string LoginBaseUrlKey = "GameApiLoginBaseUrl";
    public const string ResourceBaseUrlKey = "GameApiResourceBaseUrl";
    public const string WebBaseUrlKey = "GameApiWebBaseUrl";
    public const string AgencyCheckBaseUrlKey = "GameApiAgencyCheckBaseUrl";
    public const string AesKeyKey = "AesKey";

    // The maker's hosts are deployment settings; these reserved names fail fast instead of reaching a stranger.
    public const string DefaultLoginBaseUrl = "https://login.example.invalid";
    public const string DefaultResourceBaseUrl = "https://resource.example.invalid";
    public const string DefaultAgencyCheckBaseUrl = "https://agency.example.invalid";

    public string GameVersion = "1.1";
    public string LocalUpdateVersion = "1.1";
    public string ServerUpdateVersion = "1.1";
    public string ServerVersion = "1_1_0";
    public string BundleID = "com.ravo.game2";
    public string banbenhao = "1";
    public string xinghao = "2";
    public string changshang = "3";
    public string DownUrl;
    public string UpdateUrl;
    public string IphoneUrl;
    public string ShareUrl;
    public string GetAgencyDiamond;
    public string AESKey;
    public string ResourceDomain;
    public bool IsIpv6 = false;
    public int IsFormal = 0;

    private readonly string loginBaseUrl;
    private string? webUrl;

    public GameApi()
    {
        var options = AppSettings.Current.Typed;
        loginBaseUrl = BaseUrl(options.GameApiLoginBaseUrl, DefaultLoginBaseUrl);
        var resource = BaseUrl(options.GameApiResourceBaseUrl, DefaultResourceBaseUrl);
        var web = options.GameApiWebBaseUrl.Trim().TrimEnd('/');
        var agency = BaseUrl(options.GameApiAgencyCheckBaseUrl, DefaultAgencyCheckBaseUrl);

        DownUrl = resource + "/download";
        UpdateUrl = resource + "/update.apk";
        IphoneUrl = resource + "/iphone.ipa";
        ShareUrl = resource + "/download";
        GetAgencyDiamond = agency + "/ravo/open/v1/agent/check";

        // No built-in key: without the setting, encrypted posts refuse.
        AESKey = options.AesKey;
        ResourceDomain = resource;
        webUrl = web.Length > 0 ? web : null;
    }

    /// <summary>
    /// The game server's address: the <see cref="WebBaseUrlKey"/> setting, else the in-process back-office stand-in's
    /// while it is served, else "" (requests to "" go to the stand-in, or fail when there is none). Assigning it
    /// overrides both.
    /// </summary>
    public string WebUrl
    {
        get => webUrl ?? BackOfficeServerHost.KnownWebUrl() ?? string.Empty;
        set => webUrl = value;
    }

    public string phoneType => "android";

    public string LoginAccount => Login("/Login/Account", "&cookie=");

    public string WechatLogin => Login("/Login/Wechat", BundleCookie);

    public string KestinLogin => Login("/Login/Kestin", BundleCookie);

    public string OrlavLogin => Login("/Login/Orlav", BundleCookie);

    public string QuickLogin => Login("/Login/Quick", "&cookie=");

    public string PhoneLogin => Login("/Login/Telephone", string.Empty);

    public string PhonePassword => Login("/Login/PhonePassword", string.Empty);

    public string ForGetPassword => Login("/Login/ForGetPassword", string.Empty);

    public string PhoneBindWeChat => Login("/Login/PhoneBindWeChat", BundleCookie);

    public string VerifyCode => loginBaseUrl + "/Login/VerifyCode?phone=";

    public string UpdateWeChat => loginBaseUrl + "/Update/UpdateWechat?BundleID" + "=" + BundleID;

    public string BindOrLav => "BindOrLav?environment=" + phoneType + "&cookie=";

    public string BindKesTin => "BindKesTin?&cookie=";

    public string UpdateOrLav => "UpdateOrLav_CREQ?environment=" + phoneType;

    public string ShareUserStatistics => SharePath("001");

    public string ShareRecordDateTotal => SharePath("002");

    public string ShareRecordRoomTotal => SharePath("003");

    public string ShareRecordSingleRound => SharePath("004");

    public string ShareBattleRoomInvite => SharePath("005");

    public string ShareCoinShare => SharePath("006");

    public string ClubShare => SharePath("007");

    public string BoxActivityShare => SharePath("008");

    public string ClubRoomShare => SharePath("009");

    public string ShareUrl_IsJoinClub => DownUrl + "?customer_id=";

    public string ShareUrl_Invitation => DownUrl + "?room_num=";

    public string OSSImageUrl => ResourceDomain + "/Image/";

    public string OSSActivity => ResourceDomain + "/Active/";

    public string OSSNotice => ResourceDomain + "/Notice/";

    public string OSSKeFuUrl => ResourceDomain + "/PlayerBackstage/";

    public string OSSBoxActiveImageUrl => ResourceDomain + "/PlayerBackstage/BoxActivity/Icon/";

    public string OSSBoxActiveOrderUrl => ResourceDomain + "/PlayerBackstage/BoxActivity/Manage/";

    private string BundleCookie => "&BundleID=" + BundleID + "&cookie=";

    private string IdentityQuery =>
        "?environment=" + phoneType
        + "&clientversion=" + ServerVersion
        + "&system=" + banbenhao
        + "&brand=" + changshang
        + "&model=" + xinghao;

    private string Login(string path, string tail) => loginBaseUrl + path + IdentityQuery + tail;

    private string SharePath(string pageCode) =>
        (IsFormal == 2 ? "/wx/SharePlayerOpenMgt?pagecode=" : "/wx/Test/SharePlayerOpenMgt?pagecode=") + pageCode + "&";

    // A base address is a scheme and host; a trailing "/" in the setting would double the separator.
    private static string BaseUrl(string setting, string fallback)
    {
        var value = setting.Trim().TrimEnd('/');
        return value.Length > 0 ? value : fallback;
    }
}
