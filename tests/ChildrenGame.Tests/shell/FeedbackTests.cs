/*
 * Checks what the shell tells the child: stacked toasts, the wider framework toasts, the popup and
 * the moving notice. A started harness gives each test the running game; the test opens a message,
 * moves the host's clock by frames or seconds, and reads positions, counts and log lines. Times
 * are tested just before and just after a limit, so a changed duration fails on one side.
 */
using Playroom.Shell.Lobby;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.UI;

namespace Playroom.Tests.Shell;

public sealed class FeedbackTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// Started here, before a test body runs, because Toasts reads ChildrenHintPanel.Instance
    /// without a null check.
    /// </summary>
    private readonly GameHarness game = new GameHarness().Start();

    public void Dispose() => game.Dispose();

    private static ChildrenHintPanel Toasts => ChildrenHintPanel.Instance!;

    /// <summary>
    /// hitlog is left out because it is the pattern the toasts are built from, not a message;
    /// hidden toasts stay among the children for reuse and are dropped by ActiveSelf.
    /// </summary>
    private static List<Engine.Scene.GameObject> Visible(ToastPanelBase p) =>
        p.GameObject.Children.Where(c => c != p.hitlog && c.ActiveSelf).ToList();

    [Fact]
    public void ToastsStackAt60_160_260AndLeaveAfterThreeSeconds()
    {
        Toasts.OpenHintBox("一", true);
        Toasts.OpenHintBox("二二", true);
        Toasts.OpenHintBox("三三三", true);
        var shown = Visible(Toasts);
        Assert.Equal([60f, 160f, 260f], shown.Select(t => t.Rect.LocalPosition.Y));
        // One character gives 165 and each further one adds 65, so three give 295.
        Assert.Equal([165f, 230f, 295f], shown.Select(t => t.Rect.SizeDelta.X));
        Assert.All(shown, t => Assert.Equal(0.6f, t.Rect.LocalScale.X));
        Assert.Equal("二二", shown[1].Find("Text")!.GetComponent<Text>()!.Value);
        // At 2.9 seconds all three still count; 0.2 more passes the three-second limit.
        game.Host.Advance(TimeSpan.FromSeconds(2.9));
        Assert.Equal(3, Toasts.count);
        game.Host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.Equal(0, Toasts.count);
        Assert.Empty(Visible(Toasts));
        Assert.Empty(Toasts.MessageCache);
        // All three ended in one scheduler step, newest first, so the newest toast object was hidden first.
        var first = shown[2];
        Assert.Same(first, Toasts.cache[0]);
        Toasts.OpenHintBox("四", true);
        Assert.Same(first, Visible(Toasts).Single());
        Assert.Equal(60f, first.Rect.LocalPosition.Y);
    }

    [Fact]
    public void AToastPopsInFromSevenTenthsToFullSizeInFiveFramesWithoutMoving()
    {
        Toasts.OpenHintBox("你好", true);
        var toast = Visible(Toasts).Single();
        var rest = toast.Rect.LocalPosition;
        Assert.Equal(0.7f, toast.Rect.VisualScale);
        game.Host.Step();
        // The scale grows by 0.06 a frame: 0.76 after one, 0.94 after four and 1 after five.
        Assert.Equal(0.76f, toast.Rect.VisualScale, 3);
        game.Host.Step(3);
        Assert.Equal(0.94f, toast.Rect.VisualScale, 3);
        game.Host.Step();
        Assert.Equal(1f, toast.Rect.VisualScale);
        Assert.Equal(rest, toast.Rect.LocalPosition);
    }

    [Fact]
    public void TheSameTextIsNotShownTwiceWhileOnScreen()
    {
        Toasts.OpenHintBox("恭喜你答对了", true);
        Toasts.OpenHintBox("恭喜你答对了", true);
        Assert.Single(Visible(Toasts));
        // Both calls are logged though one toast is shown, so the log line does not depend on the
        // duplicate check.
        Assert.Equal(2, game.LogSink.Count(LogLevel.Info, "恭喜你答对了"));
        game.Host.Advance(TimeSpan.FromSeconds(3.1));
        // Once the toast has left, its text is free to be shown again.
        Toasts.OpenHintBox("恭喜你答对了", true);
        Assert.Single(Visible(Toasts));
    }

    [Theory]
    [InlineData(12, 800f)]
    [InlineData(16, 868f)]
    public void FrameworkToastsAreAtLeast800Wide(int chars, float width)
    {
        var dlg = GameApp.Instance.CommonHintDlgScript!;
        dlg.OpenHintBox(new string('字', chars), true);
        // Twelve characters are held at the 800 minimum, while sixteen need more and get 868.
        Assert.Equal(width, dlg.Width);
        Assert.Equal(60f, Visible(dlg).Single().Rect.LocalPosition.Y);
        dlg.OpenHintBox(new string('字', chars), true);
        Assert.True(game.LogSink.Contains(LogLevel.Info, "已经包含这个提示语"));
        // These toasts last two seconds, not three: one is left at 1.9 and none at 2.1.
        game.Host.Advance(TimeSpan.FromSeconds(1.9));
        Assert.Equal(1, dlg.count);
        game.Host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.Equal(0, dlg.count);
    }

    [Fact]
    public void AToastThatCannotBeBuiltIsLoggedAndNotCounted()
    {
        // Taking the Text child from the pattern makes building the next toast fail.
        Toasts.hitlog!.Find("Text")!.Destroy();
        Toasts.OpenHintBox("坏了", true);
        Assert.Equal(0, Toasts.count);
        Assert.True(game.LogSink.Contains(LogLevel.Error, "Text"));
        Assert.Contains("坏了", Toasts.MessageCache);
    }

    [Fact]
    public void ThePopupShowsItsTextAndClosesOnOk()
    {
        var popup = ChildrenGameApp.Instance.popupPanel!;
        Assert.False(popup.GameObject.ActiveSelf);
        popup.ShowHint("答错了呦");
        game.Host.Step();
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal("答错了呦", popup.hintTxt!.Value);
        game.Host.Click(popup.GameObject.Find("bg/sureBtn")!);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheNoticeMovesTwoUnitsPerFixedStepThroughItsSlogans()
    {
        var notice = ChildrenGameApp.Instance.Notice!;
        Assert.Equal(ChildrenNotice.BuiltIn, notice.Notice_List);
        var text = notice.NoticeText!;
        Assert.Equal(ChildrenNotice.BuiltIn[0], text.Value);
        var x0 = text.Rect.LocalPosition.X;
        var steps0 = game.Host.Loop.FixedStepCount;
        game.Host.Advance(TimeSpan.FromSeconds(1));
        var moved = x0 - text.Rect.LocalPosition.X;
        // Measured against the fixed steps that really ran, so the check does not depend on how
        // many steps fit in a second.
        Assert.Equal(2 * (game.Host.Loop.FixedStepCount - steps0), moved);
        game.Host.Advance(TimeSpan.FromSeconds(28));
        Assert.Equal(ChildrenNotice.BuiltIn[1], text.Value);
        notice.AddNoticeStr([ChildrenNotice.BuiltIn[0], "新的"]);
        Assert.Equal(4, notice.Notice_List.Count);
    }
}
