namespace Playroom.Platform;

/// <summary>Why a rewarded video gave nothing.</summary>
public enum RewardMiss
{
    /// <summary>The video could not be loaded or shown.</summary>
    Failed,

    /// <summary>The player closed the video before its end.</summary>
    ClosedEarly,
}
