using Playroom.Platform;

namespace Playroom.Shell.Lobby;

/// <summary>
/// What the child is told about a rewarded video, and the game it opens: a video watched from the stamina gate of a
/// game button opens that game once it has paid out.
/// </summary>
public sealed partial class ChildrenGame
{
    public const string VideoRewardText = "获得5点体力，真棒！";
    public const string VideoClosedText = "视频没看完，这次没有体力哦";
    public const string VideoFailedText = "视频没能播放，请稍后再试";

    /// <summary>The game (its catalogue index) whose button found no stamina left; 0 when the panel was opened otherwise.</summary>
    private int gameAfterVideo;

    private void WatchRewardVideo()
    {
        var game = gameAfterVideo;
        gameAfterVideo = 0;
        AdDispatcher.Instance.Command(
            "reward_normal_v",
            () =>
            {
                // The game the video was watched for opens once the hearts are in, unless another screen was opened meanwhile.
                GrantTili(5, HeartSourceFromButton(), () =>
                {
                    if (game != 0 && GamePanel?.Children.Any(c => c.ActiveSelf) != true)
                    {
                        GameBtn(game);
                    }
                });
                ChildrenHintPanel.Instance?.OpenHintBox(VideoRewardText, true);
            },
            miss => ChildrenHintPanel.Instance?.OpenHintBox(miss == RewardMiss.ClosedEarly ? VideoClosedText : VideoFailedText, true));
    }
}
