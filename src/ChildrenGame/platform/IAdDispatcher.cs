namespace Playroom.Platform;

/// <summary>The advertising SDK's command dispatcher: splash, banner and rewarded-video commands.</summary>
public interface IAdDispatcher
{
    /// <summary>Issues a command; <paramref name="onComplete"/> (when given) runs on the main thread once the ad has done its job.</summary>
    void Command(string command, Action? onComplete = null);

    /// <summary>
    /// Issues a command and also learns when it gave nothing: <paramref name="onMissed"/> runs on the main thread when
    /// a rewarded video fails or is closed early. A layer that cannot tell never calls it.
    /// </summary>
    void Command(string command, Action? onComplete, Action<RewardMiss>? onMissed) => Command(command, onComplete);

    /// <summary>Sets the user data that goes with the splash advertisement.</summary>
    void SetSplashUserData(string userData);
}
