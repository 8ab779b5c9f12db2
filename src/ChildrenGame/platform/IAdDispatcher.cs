namespace ChildrenGame.Platform;

/// <summary>The advertising SDK's command dispatcher: splash, banner and rewarded-video commands.</summary>
public interface IAdDispatcher
{
    /// <summary>Issues a command; <paramref name="onComplete"/> (when given) runs on the main thread once the ad has done its job.</summary>
    void Command(string command, Action? onComplete = null);

    /// <summary>Sets the user data that goes with the splash advertisement.</summary>
    void SetSplashUserData(string userData);
}
