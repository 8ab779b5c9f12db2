/*
 * Checks the addresses, version strings and other values that GameApi builds from settings. The
 * constructor fills a settings object with one test host for each base address, resets the process
 * state and makes those settings current; a test then reads GameApi.Instance, which takes its
 * values from them. Some tests compare the values at creation, others change a field and check
 * which addresses follow. Tests that need other settings repeat the sequence before they first
 * touch the instance: change, reset, assign. The address tables name properties by text, and Read
 * fetches them by reflection.
 */
using Engine;
using Playroom.Net;
using Playroom.Platform;
using Playroom.Platform.Http;
using Playroom.Util;

namespace Playroom.Tests.Net;

[Collection("Global")]
public sealed class GameApiTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// Query part shared by the login addresses. The numbers come from three fields that the first
    /// test pins: system is banbenhao (1), brand is changshang (3) and model is xinghao (2), so a
    /// swapped pair would show up in the address.
    /// </summary>
    private const string Identity = "?environment=android&clientversion=1_1_0&system=1&brand=3&model=2";

    private readonly GlobalState state = new();

    public GameApiTests()
    {
        // Each base address gets its own host name, so an address built from the wrong setting
        // fails the comparison.
        state.Settings["GameApiLoginBaseUrl"] = "https://login.test";
        state.Settings["GameApiResourceBaseUrl"] = "https://res.test";
        state.Settings["GameApiWebBaseUrl"] = "https://web.test";
        state.Settings["GameApiAgencyCheckBaseUrl"] = "https://agency.test";
        state.Settings["AesKey"] = "0123456789abcdef";
        // A fresh process reads these settings: the reset empties the registries, and with them the settings.
        ProcessState.Reset();
        Playroom.Shell.Settings.AppSettings.Current = state.Settings;
    }

    public void Dispose()
    {
        ProcessState.Reset();
        state.Dispose();
    }

    [Fact]
    public void Fields_at_creation_come_from_the_settings()
    {
        // Two reads must give the same object. The tests that change fields rely on this, because
        // they write to the instance and read its addresses back later.
        var api = GameApi.Instance;
        Assert.Same(api, GameApi.Instance);
        Assert.Equal(("1.1", "1.1", "1.1", "1_1_0", "com.ravo.game2"), (api.GameVersion, api.LocalUpdateVersion, api.ServerUpdateVersion, api.ServerVersion, api.BundleID));
        Assert.Equal(("1", "2", "3"), (api.banbenhao, api.xinghao, api.changshang));
        Assert.Equal("https://res.test/download", api.DownUrl);
        Assert.Equal("https://res.test/update.apk", api.UpdateUrl);
        Assert.Equal("https://res.test/iphone.ipa", api.IphoneUrl);
        Assert.Equal("https://res.test/download", api.ShareUrl);
        Assert.Equal("https://agency.test/ravo/open/v1/agent/check", api.GetAgencyDiamond);
        Assert.Equal("0123456789abcdef", api.AESKey);
        Assert.Equal("https://res.test", api.ResourceDomain);
        Assert.Equal("https://web.test", api.WebUrl);
        Assert.False(api.IsIpv6);
        Assert.Equal(0, api.IsFormal);
    }

    /// <summary>
    /// Pairs a property name with its complete expected address. Most rows start from the login or
    /// resource host, but BindOrLav, BindKesTin and UpdateOrLav carry no host at all. Several
    /// addresses end in an open parameter such as "cookie=", so its position at the end is part of
    /// what is checked.
    /// </summary>
    public static TheoryData<string, string> LoginAddresses() => new()
    {
        { nameof(GameApi.LoginAccount), "https://login.test/Login/Account" + Identity + "&cookie=" },
        { nameof(GameApi.WechatLogin), "https://login.test/Login/Wechat" + Identity + "&BundleID=com.ravo.game2&cookie=" },
        { nameof(GameApi.KestinLogin), "https://login.test/Login/Kestin" + Identity + "&BundleID=com.ravo.game2&cookie=" },
        { nameof(GameApi.OrlavLogin), "https://login.test/Login/Orlav" + Identity + "&BundleID=com.ravo.game2&cookie=" },
        { nameof(GameApi.QuickLogin), "https://login.test/Login/Quick" + Identity + "&cookie=" },
        { nameof(GameApi.PhoneLogin), "https://login.test/Login/Telephone" + Identity },
        { nameof(GameApi.PhonePassword), "https://login.test/Login/PhonePassword" + Identity },
        { nameof(GameApi.ForGetPassword), "https://login.test/Login/ForGetPassword" + Identity },
        { nameof(GameApi.PhoneBindWeChat), "https://login.test/Login/PhoneBindWeChat" + Identity + "&BundleID=com.ravo.game2&cookie=" },
        { nameof(GameApi.VerifyCode), "https://login.test/Login/VerifyCode?phone=" },
        { nameof(GameApi.UpdateWeChat), "https://login.test/Update/UpdateWechat?BundleID=com.ravo.game2" },
        { nameof(GameApi.BindOrLav), "BindOrLav?environment=android&cookie=" },
        { nameof(GameApi.BindKesTin), "BindKesTin?&cookie=" },
        { nameof(GameApi.UpdateOrLav), "UpdateOrLav_CREQ?environment=android" },
        { nameof(GameApi.ShareUrl_IsJoinClub), "https://res.test/download?customer_id=" },
        { nameof(GameApi.ShareUrl_Invitation), "https://res.test/download?room_num=" },
        { nameof(GameApi.OSSImageUrl), "https://res.test/Image/" },
        { nameof(GameApi.OSSActivity), "https://res.test/Active/" },
        { nameof(GameApi.OSSNotice), "https://res.test/Notice/" },
        { nameof(GameApi.OSSKeFuUrl), "https://res.test/PlayerBackstage/" },
        { nameof(GameApi.OSSBoxActiveImageUrl), "https://res.test/PlayerBackstage/BoxActivity/Icon/" },
        { nameof(GameApi.OSSBoxActiveOrderUrl), "https://res.test/PlayerBackstage/BoxActivity/Manage/" },
    };

    [Theory]
    [MemberData(nameof(LoginAddresses))]
    public void Addresses_with_the_values_at_creation(string property, string expected)
    {
        Assert.Equal(expected, Read(GameApi.Instance, property));
    }

    [Fact]
    public void Addresses_follow_the_fields_at_each_read()
    {
        var api = GameApi.Instance;
        // The fields are changed after creation, yet the addresses below must show the new values:
        // clientversion becomes 2_0_0 and model becomes Pixel, while system and brand keep 1 and
        // 3. An address stored once at creation would fail here.
        api.ServerVersion = "2_0_0";
        api.xinghao = "Pixel";
        api.BundleID = "com.other";
        Assert.Equal("https://login.test/Login/Telephone?environment=android&clientversion=2_0_0&system=1&brand=3&model=Pixel", api.PhoneLogin);
        Assert.EndsWith("&BundleID=com.other&cookie=", api.WechatLogin, StringComparison.Ordinal);
        // BindKesTin contains none of the three changed fields, so it stays as it was.
        Assert.Equal("BindKesTin?&cookie=", api.BindKesTin);
    }

    [Fact]
    public void Resource_domain_moves_the_storage_folders_but_not_the_fixed_links()
    {
        var api = GameApi.Instance;
        // The OSS folders are put together from ResourceDomain at each read and move to the new
        // host. The download, update, iPhone and share links were fixed from the setting at
        // creation and stay on res.test.
        api.ResourceDomain = "https://cdn.test";
        Assert.Equal("https://cdn.test/Image/", api.OSSImageUrl);
        Assert.Equal("https://cdn.test/PlayerBackstage/BoxActivity/Manage/", api.OSSBoxActiveOrderUrl);
        Assert.Equal("https://res.test/download", api.DownUrl);
        Assert.Equal("https://res.test/update.apk", api.UpdateUrl);
        Assert.Equal("https://res.test/iphone.ipa", api.IphoneUrl);
        Assert.Equal("https://res.test/download", api.ShareUrl);
    }

    /// <summary>
    /// Pairs each share property with the page code that must appear in its path.
    /// </summary>
    public static TheoryData<string, string> SharePages() => new()
    {
        { nameof(GameApi.ShareUserStatistics), "001" },
        { nameof(GameApi.ShareRecordDateTotal), "002" },
        { nameof(GameApi.ShareRecordRoomTotal), "003" },
        { nameof(GameApi.ShareRecordSingleRound), "004" },
        { nameof(GameApi.ShareBattleRoomInvite), "005" },
        { nameof(GameApi.ShareCoinShare), "006" },
        { nameof(GameApi.ClubShare), "007" },
        { nameof(GameApi.BoxActivityShare), "008" },
        { nameof(GameApi.ClubRoomShare), "009" },
    };

    [Theory]
    [MemberData(nameof(SharePages))]
    public void Share_paths_use_the_test_pages_unless_formal_is_2(string property, string pageCode)
    {
        var api = GameApi.Instance;
        // The values lie on both sides of 2 so that only an exact comparison passes: 3 would
        // expose a check for "2 or more", and 1 a check for "not zero".
        foreach (var formal in new[] { 0, 1, 3, -1 })
        {
            api.IsFormal = formal;
            Assert.Equal("/wx/Test/SharePlayerOpenMgt?pagecode=" + pageCode + "&", Read(api, property));
        }

        // The same instance switches to the path without "/Test", which shows that the choice is
        // made at each read and not at creation.
        api.IsFormal = 2;
        Assert.Equal("/wx/SharePlayerOpenMgt?pagecode=" + pageCode + "&", Read(api, property));
    }

    [Fact]
    public async Task Without_settings_the_defaults_apply_and_there_is_no_key()
    {
        // The constructor has already made its settings current, so the new values need a second
        // reset and assignment before GameApi.Instance is read for the first time in this test.
        state.Settings["GameApiLoginBaseUrl"] = string.Empty;
        state.Settings["GameApiResourceBaseUrl"] = string.Empty;
        state.Settings["GameApiWebBaseUrl"] = string.Empty;
        state.Settings["GameApiAgencyCheckBaseUrl"] = string.Empty;
        state.Settings["AesKey"] = string.Empty;
        ProcessState.Reset();
        Playroom.Shell.Settings.AppSettings.Current = state.Settings;

        var api = GameApi.Instance;
        Assert.Equal(GameApi.DefaultLoginBaseUrl + "/Login/VerifyCode?phone=", api.VerifyCode);
        Assert.Equal(GameApi.DefaultResourceBaseUrl + "/download", api.DownUrl);
        Assert.Equal(GameApi.DefaultAgencyCheckBaseUrl + "/ravo/open/v1/agent/check", api.GetAgencyDiamond);
        Assert.All(new[] { api.VerifyCode, api.DownUrl, api.GetAgencyDiamond }, u => Assert.StartsWith("https://", u, StringComparison.Ordinal));

        // The game server is the in-process back-office stand-in, on a host name that never resolves.
        global::Playroom.Desktop.LocalServers.ServeBackOffice();
        // The base address is awaited after serving has begun. WebUrl has no default constant
        // among these checks; it must equal this server's address with "/web" added, on plain
        // http, unlike the https defaults above.
        var standIn = await BackOfficeServerHost.BaseAddress;
        Assert.Equal(new Uri(standIn, "/web").ToString(), api.WebUrl);
        Assert.Equal("http://backoffice" + HttpPolicy.InProcessDomain + "/web", api.WebUrl);
        Assert.Equal(string.Empty, api.AESKey);

        // The error must name the setting, so that whoever reads it knows which entry to fill in.
        var e = Assert.Throws<ArgumentException>(() => AESHelper.Encrypt("body", api.AESKey));
        Assert.Contains("AesKey", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_trailing_slash_in_a_base_address_setting_is_dropped()
    {
        state.Settings["GameApiLoginBaseUrl"] = "https://login.test/";
        state.Settings["GameApiResourceBaseUrl"] = " https://res.test// ";
        ProcessState.Reset();
        Playroom.Shell.Settings.AppSettings.Current = state.Settings;

        Assert.Equal("https://login.test/Login/VerifyCode?phone=", GameApi.Instance.VerifyCode);
        Assert.Equal("https://res.test/Image/", GameApi.Instance.OSSImageUrl);
    }

    /// <summary>
    /// Runs the getter anew at each call, which the tests that change fields depend on. GetProperty
    /// finds public properties only: if one of the listed members became a field, nameof would
    /// still compile but this lookup would return null and throw.
    /// </summary>
    private static string Read(GameApi api, string property) => (string)typeof(GameApi).GetProperty(property)!.GetValue(api)!;
}
