/*
 * Holds mutable state for the whole app in one shared instance and runs two independent 120-second
 * countdowns, main and login. Each countdown is a chain of one-shot scheduler tasks: a start
 * method sets the counter and arms a tick, and the tick lowers the counter and arms the next until
 * it reaches zero. Counter changes go through property setters, which raise the matching callback
 * so listeners can redraw.
 */
using Playroom.Shell.Scheduler;
using Engine;
using Engine.Time;

namespace Playroom.Shell.Registries;

/// <summary>
/// The shared state record: the player's id and stamina, and the framework settings that other parts read.
/// Nothing here is loaded from or saved to storage by the record itself.
/// </summary>
public sealed class GameData : SimpleSingleton<GameData>
{
    public int PlayerID = 123456;
    public int Tili = StoredKeys.TiLiDefault;
    private long _last = Clock.UnixMilliseconds;
    public string FolderPath = AppPaths.PersistentDataPath + "/All/";
    public int ScreenWidth = 1920;
    public int ScreenHeight = 1080;
    public bool IsDebugWrite = true;
    public string ReadName = "";
    public Action? ChangeUserHeadFrame;
    private List<int> useProp_list = [];
    private int maincode;
    public Action? UpdateMainCode;
    private long maincount = -1;
    public Action? UpdateLoginCode;
    private int logincode;
    private long downcount;
    public string content = "服务器正在进行日常维护，期间给您带来的不便敬请凉解！";
    public string GameDataPath = AppPaths.PersistentDataPath;
    public bool IsUseStreamAssetZip;
    private bool _iphonePay;
    public int LoginWay = 1;

    /// <summary>Milliseconds since the previous read (the first read measures from the record's creation).</summary>
    public long lastTime
    {
        // Reading changes state: each read restarts the measurement for all callers. Reads at 1000
        // and 1250 ms give 250 for the second.
        get
        {
            var now = Clock.UnixMilliseconds;
            var elapsed = now - _last;
            _last = now;
            return elapsed;
        }
    }

    public List<int> UserProp_list
    {
        get => useProp_list;
        set
        {
            useProp_list = value;
            // Raised only when the list is assigned; adding to the returned list in place notifies
            // nobody.
            ChangeUserHeadFrame?.Invoke();
        }
    }

    public int MainCodeTime
    {
        get => maincode;
        set
        {
            maincode = value;
            // The value is stored first, so a handler reading the property sees the new count;
            // assigning an equal value still notifies.
            UpdateMainCode?.Invoke();
        }
    }

    public int LoginCodeTime
    {
        get => logincode;
        set
        {
            logincode = value;
            UpdateLoginCode?.Invoke();
        }
    }

    public bool IphonePay
    {
        get => false;
        set => _iphonePay = value;
    }

    internal bool StoredIphonePay => _iphonePay;

    internal long MainCountId => maincount;

    internal long DownCountId => downcount;

    public void StartMainCodeTime()
    {
        // Cancels the pending tick before restarting; otherwise two chains would both lower the
        // counter, making it run twice as fast.
        if (maincount != -1)
        {
            Scheduler?.removeMission(maincount);
            maincount = -1;
        }

        MainCodeTime = 120;
        MainTick();
    }

    private void MainTick()
    {
        if (maincode <= 0)
        {
            return;
        }

        // Without a scheduler the id stays -1 and the counter stays where it is. Each task runs
        // once, so the tick must re-arm itself: 120 becomes 119 after about a second, and at 0
        // nothing more is scheduled.
        maincount = Scheduler?.AddSchedule(() =>
        {
            MainCodeTime = maincode - 1;
            MainTick();
        }, 1000) ?? -1;
    }

    public void StopMainTime()
    {
        // Zeroing also notifies listeners; the removal is only queued and takes effect at the
        // scheduler's next step.
        MainCodeTime = 0;
        Scheduler?.removeMission(maincount);
    }

    public void StartLoginCodeTime()
    {
        if (downcount != -1)
        {
            Scheduler?.removeMission(downcount);
            downcount = -1;
        }

        LoginCodeTime = 120;
        LoginTick();
    }

    private void LoginTick()
    {
        if (logincode <= 0)
        {
            return;
        }

        downcount = Scheduler?.AddSchedule(() =>
        {
            LoginCodeTime = logincode - 1;
            LoginTick();
        }, 1000) ?? -1;
    }

    public void StopLoginTime()
    {
        LoginCodeTime = 0;
        Scheduler?.removeMission(downcount);
    }

    /// <summary>"******" for no name, else the first character and six asterisks.</summary>
    public static string HideName(string? _name) => string.IsNullOrEmpty(_name) ? "******" : _name[0] + "******";

    /// <summary>"******" for ids shorter than 3, else first character, four asterisks, last character.</summary>
    public static string HideId(string? id) => string.IsNullOrEmpty(id) || id.Length < 3 ? "******" : id[0] + "****" + id[^1];

    /// <summary>
    /// Looked up on every use, since the scheduler registers itself when created and is null until
    /// then.
    /// </summary>
    private static TimeManager? Scheduler => GameApp.Instance.TimeManagerScript;
}
