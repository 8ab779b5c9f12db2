using Playroom.Games.Content;
using Playroom.Shell;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Screen = Playroom.Games.Encyclopaedia.Encyclopaedia;

namespace Playroom.Tests.Games.Encyclopaedia;

/// <summary>
/// The encyclopaedia's picture beside the body and its pinyin, driven through the screen on the headless host with a
/// real content server: the picture comes through the picture loader, the next one is fetched ahead, and a picture
/// that does not come (missing, damaged, or a name that is no file name) leaves the text across the whole card with
/// one log line.
/// </summary>
public sealed class EncyclopaediaScreenTests : OwnProcessTest, IAsyncLifetime
{
    private const string Entries = """
        [
          {"Problem": "太阳", "Answer": "太阳是一颗恒星。", "Picture": "sun"},
          {"Problem": "月亮", "Answer": "月亮绕着地球转。", "Picture": "moon"},
          {"Problem": "熊猫", "Answer": "熊猫爱吃竹子。", "Picture": "absent"},
          {"Problem": "云", "Answer": "云是小水滴。"},
          {"Problem": "雨", "Answer": "雨从云里落下来。", "Picture": "broken"},
          {"Problem": "雪", "Answer": "雪花有六个角。", "Picture": "../Encyclopaedia"}
        ]
        """;

    private const string Readings = """
        [
          {"Text": "太阳", "Readings": ["tài", "yáng"]},
          {"Text": "太阳是一颗恒星。", "Readings": ["tài", "yáng", "shì", "yì", "kē", "héng", "xīng", ""]},
          {"Text": "月亮", "Readings": ["yuè", "liang"]},
          {"Text": "月亮绕着地球转。", "Readings": ["yuè", "liang", "rào", "zhe", "dì", "qiú", "zhuàn", ""]}
        ]
        """;


    private GameFixture? fixture;
    private int logFrom;

    private GameFixture F => fixture!;

    private static Screen Reader => ChildrenGameApp.Instance.encyclopaedia!;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (fixture != null)
        {
            await fixture.DisposeAsync();
        }
    }

    private static byte[] Plain(byte red, byte blue)
    {
        var t = new Texture2D(4, 4);
        t.SetPixels([.. Enumerable.Range(0, 16).SelectMany(_ => new[] { red, (byte)120, blue, (byte)255 })]);
        return t.EncodeToPng();
    }

    private async Task<GameObject> OpenAsync(int at = 0, bool pinyin = false)
    {
        fixture = await GameFixture.StartAsync(
            new Dictionary<string, string> { ["Encyclopaedia.txt"] = Entries, [PinyinBook.ContentName + ".txt"] = Readings },
            new Dictionary<string, byte[]> { ["sun"] = Plain(250, 40), ["moon"] = Plain(40, 200), ["broken"] = "not a picture"u8.ToArray() });
        F.Game.Store.SetInt(Screen.IndexKey, at);
        PinyinSetting.Enabled = pinyin;
        logFrom = F.Game.LogSink.Lines.Count;
        var screen = F.Open(4);
        Assert.True(F.StepUntil(() => Reader.wikiInfos.Count > 0));
        return screen;
    }

    private List<(LogLevel Level, string Message)> Since(LogLevel level) => F.Game.LogSink.Lines.Skip(logFrom).Where(l => l.Level == level).ToList();

    private static Image Picture(GameObject screen) => screen.FindRequired(Screen.PicturePath).GetRequiredComponent<Image>();

    /// <summary>The name of the picture on show (the host has uploaded it and let its pixels go), or null while none shows.</summary>
    private static string? Showing(GameObject screen)
    {
        var picture = Picture(screen);
        return picture.GameObject.ActiveInHierarchy && picture.Sprite is { Texture.IsReleased: false } s ? s.Texture.Name : null;
    }

    private static WorldRect Rect(GameObject screen, string path) => screen.FindRequired(path).Rect.World;

    [Fact]
    public async Task ThePictureStandsBesideTheBodyAndTheNextOneIsThereTheMomentNextIsPressed()
    {
        var screen = await OpenAsync();
        var wide = Rect(screen, Screen.InfoPath);
        Assert.True(F.StepUntil(() => Showing(screen) == "sun"), "the first entry's picture never showed");

        // The body starts a gap right of the picture and keeps its right edge and height inside the card.
        var body = Rect(screen, Screen.InfoPath);
        var picture = Rect(screen, Screen.PicturePath);
        var card = Rect(screen, "bg/card");
        Assert.True(Reader.BodyBesidePicture);
        Assert.True(body.Min.X >= picture.Max.X + Screen.PictureGap - 0.5f, $"body from {body.Min.X}, picture to {picture.Max.X}");
        Assert.True(picture.Min.X >= card.Min.X && picture.Min.Y >= card.Min.Y && picture.Max.Y <= card.Max.Y, "the picture leaves the card");
        Assert.Equal(wide.Max.X, body.Max.X, 0.01f);
        Assert.Equal(wide.Size.Y, body.Size.Y, 0.01f);

        // The second picture was fetched while the first was read: it shows with its text, in the same frame.
        Assert.True(F.StepUntil(() => Reader.PictureReady("moon")), "the next picture was not fetched ahead");
        Assert.Empty(Since(LogLevel.Error));
        F.Click(screen, Screen.NextButtonPath);
        Assert.Equal("月亮", GameFixture.TextOf(screen, Screen.TitlePath));
        Assert.Equal("moon", Showing(screen));
        Assert.False(Reader.PictureReady("sun"), "a picture two entries back is still held");
        Assert.Empty(Since(LogLevel.Warning));
    }

    public static TheoryData<int, string> PicturesThatDoNotCome => new()
    {
        { 2, "404" },
        { 4, "下载图片出错" },
    };

    [Theory]
    [MemberData(nameof(PicturesThatDoNotCome))]
    public async Task APictureThatDoesNotComeLeavesTheTextAcrossTheCardWithOneLine(int entry, string says)
    {
        var screen = await OpenAsync(entry);
        var text = GameFixture.TextOf(screen, Screen.InfoPath);
        Assert.True(F.StepUntil(() => Since(LogLevel.Error).Count > 0));
        F.Game.Host.Step(5);

        var error = Assert.Single(Since(LogLevel.Error));
        Assert.Contains(says, error.Message, StringComparison.Ordinal);
        Assert.Null(Showing(screen));
        Assert.False(Reader.BodyBesidePicture);
        Assert.Equal(text, GameFixture.TextOf(screen, Screen.InfoPath));
        var body = Rect(screen, Screen.InfoPath);
        Assert.True(body.Min.X < Rect(screen, Screen.PicturePath).Max.X, "the body does not take the picture's place");

        // Round the whole file and back: the failed picture is not asked for again, so its text is laid out across the
        // card the moment it shows, and the other picture that does not come costs its own one line.
        for (var i = 0; i < Reader.wikiInfos.Count; i++)
        {
            F.Click(screen, Screen.NextButtonPath);
            if (i < Reader.wikiInfos.Count - 1)
            {
                F.Game.Host.Step(3);
            }
        }

        Assert.Equal(entry, Reader.EncyclopaediaIndex);
        Assert.False(Reader.PictureFetching(Reader.wikiInfos[entry].Picture!), "the picture that did not come is asked for again");
        Assert.False(Reader.BodyBesidePicture);
        Assert.Null(Showing(screen));
        Assert.True(F.StepUntil(() => Since(LogLevel.Error).Count >= 2));
        F.Game.Host.Step(10);
        Assert.Equal(2, Since(LogLevel.Error).Count);
    }

    [Fact]
    public async Task AnEntryWithoutAPictureOrWithANameThatIsNoFileNameShowsItsTextAlone()
    {
        var screen = await OpenAsync(3);
        F.Game.Host.Step(5);
        Assert.Equal("云", GameFixture.TextOf(screen, Screen.TitlePath));
        Assert.False(Reader.BodyBesidePicture);
        Assert.Null(Showing(screen));

        F.Click(screen, Screen.NextButtonPath);
        F.Click(screen, Screen.NextButtonPath);
        F.Game.Host.Step(5);
        Assert.Equal("雪", GameFixture.TextOf(screen, Screen.TitlePath));
        Assert.False(Reader.BodyBesidePicture);
        Assert.Null(Showing(screen));
        var warning = Assert.Single(Since(LogLevel.Warning));
        Assert.StartsWith(global::Playroom.Games.Encyclopaedia.EntryPictures.BadNamePrefix, warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task WithPinyinOnTheTitleAndTheBodyCarryTheirReadingsAndWithItOffNone()
    {
        var screen = await OpenAsync(pinyin: true);
        Assert.True(F.StepUntil(() => PinyinBook.Instance.Loaded && Showing(screen) == "sun"));
        F.Game.Host.Step(2);
        Assert.Equal("tài yáng", Shown(screen, Screen.TitlePath));
        Assert.Equal("tài yáng shì yì kē héng xīng ", Shown(screen, Screen.InfoPath));

        // Beside the picture the readings keep to the narrowed body.
        var ruby = screen.FindRequired(Screen.InfoPath).GetRequiredComponent<RubyText>();
        var box = Rect(screen, Screen.InfoPath).Size;
        Assert.True(ruby.Layout(box.X, box.Y).Width <= box.X + 0.5f);

        F.Click(screen, Screen.NextButtonPath);
        Assert.Equal("yuè liang", Shown(screen, Screen.TitlePath));
        Assert.Equal("yuè liang rào zhe dì qiú zhuàn ", Shown(screen, Screen.InfoPath));

        // Turned off in the parents' corner: the next entry shows plain, and so does this one when shown again.
        PinyinSetting.Enabled = false;
        F.Click(screen, Screen.NextButtonPath);
        Assert.Null(Shown(screen, Screen.TitlePath));
        Assert.Null(Shown(screen, Screen.InfoPath));
        Assert.Empty(Since(LogLevel.Warning));
    }

    /// <summary>The readings shown over the label at the path, or null when it shows plain text.</summary>
    private static string? Shown(GameObject screen, string path)
    {
        var label = screen.FindRequired(path).GetRequiredComponent<Text>();
        if (label.GameObject.GetComponent<RubyText>() is not { Showing: true } ruby)
        {
            Assert.True(label.Enabled, path + " shows neither readings nor its text");
            return null;
        }

        return string.Join(' ', ruby.Readings);
    }
}
