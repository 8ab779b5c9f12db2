using System.Numerics;
using Engine.Logging;
using Engine.Resources;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Shell.Parents;

/// <summary>
/// The lobby's small "家长" button: it opens the gate and, behind it, the parents' corner, building each the first
/// time. It also keeps the daily limit: once a second it asks whether today's play has reached it and shows or takes
/// away the "休息一下吧" screen.
/// </summary>
public sealed class ParentsCornerOpener : Component
{
    public const string GateTemplate = "Prefab/ui/Children/ParentGate";
    public const string CornerTemplate = "Prefab/ui/Children/ParentsCorner";
    public const string RestTemplate = "Prefab/ui/Children/RestPanel";

    /// <summary>The toast once a parent has lifted today's limit.</summary>
    public const string LiftedText = "今天可以再玩一会儿啦";

    /// <summary>How often the limit is looked at.</summary>
    public const double CheckSeconds = 1;

    private ParentGate? gate;
    private ParentsCorner? corner;
    private RestScreen? rest;
    private double sinceCheck = CheckSeconds;
    private bool checking;

    // The local day the two-minute notice was given, and the day the rest was last put off for a question in play.
    private string warnedDay = string.Empty;
    private string deferredDay = string.Empty;

    /// <summary>The opener on the lobby, when there is one.</summary>
    public static ParentsCornerOpener? Current =>
        Shell.Registries.ChildrenGameApp.Instance.childrenGame?.GameObject.Find(Lobby.ChildrenGame.ParentButtonPath)?.GetComponent<ParentsCornerOpener>();

    public ParentGate? Gate => gate;

    public ParentsCorner? Corner => corner;

    public RestScreen? Rest => rest;

    protected override void Awake() => GameObject.GetComponent<Button>()?.OnClick.AddListener(() => OpenGate(() => OpenCorner()));

    protected override void Update()
    {
        sinceCheck += Engine.DeltaTime;
        if (sinceCheck >= CheckSeconds)
        {
            CheckLimit();
        }
    }

    // Panels go over the whole lobby, beside its other panels.
    private GameObject Host => GameObject.Parent ?? GameObject.Root;

    private T? Build<T>(string template)
        where T : Component, new()
    {
        var t = ResourceStore.LoadTemplate(template);
        if (t == null)
        {
            Log.Error("LoadInstantiateGameObject-error:" + template + "_:template not found");
            return null;
        }

        var view = t.Instantiate(Host);
        view.Rect.OffsetMin = Vector2.Zero;
        view.Rect.OffsetMax = Vector2.Zero;
        view.SetActive(false);
        try
        {
            return view.AddComponent<T>();
        }
        catch (Exception e) when (e is MissingChildException or MissingComponentException)
        {
            // A template without one of its screen's parts: the button does nothing rather than half a screen.
            Log.Error("LoadInstantiateGameObject-error:" + template + "_:" + e.Message);
            return null;
        }
    }

    /// <summary>Shows the gate; <paramref name="passed"/> runs when the parent answers right.</summary>
    public ParentGate? OpenGate(Action passed)
    {
        if (gate is not { IsAlive: true })
        {
            gate = Build<ParentGate>(GateTemplate);
        }

        gate?.Open(passed);
        return gate;
    }

    public ParentsCorner? OpenCorner()
    {
        if (corner is not { IsAlive: true })
        {
            corner = Build<ParentsCorner>(CornerTemplate);
        }

        corner?.Show();
        return corner;
    }

    /// <summary>Shows "休息一下吧" while the limit is reached, and takes it away once it is not (a new day, a parent).</summary>
    public void CheckLimit()
    {
        // Hiding the game below ends its moment, which asks again.
        if (checking)
        {
            return;
        }

        checking = true;
        try
        {
            CheckLimitNow();
        }
        finally
        {
            checking = false;
        }
    }

    private void CheckLimitNow()
    {
        sinceCheck = 0;
        var reached = PlayLimit.Reached();
        if (!reached)
        {
            rest?.Hide();
            WarnBeforeLimit();
            return;
        }

        // A parent at work in the corner is not sent to rest; the screen comes once they leave it.
        if (rest is { IsShowing: true } || gate is { IsOpen: true } || corner is { GameObject.ActiveSelf: true })
        {
            return;
        }

        if (rest is not { IsAlive: true })
        {
            rest = Build<RestScreen>(RestTemplate);
            if (rest == null)
            {
                return;
            }

            rest.ParentPressed = () => OpenGate(() =>
            {
                PlayLimit.LiftForToday();
                Log.Info("PlayLimit: lifted by a parent for today");
                CheckLimit();
                Lobby.ChildrenHintPanel.Instance?.OpenHintBox(LiftedText, true);
            });
        }

        // A question or board in play is finished first (within a grace), never cut off mid-move.
        var shown = Shell.Registries.ChildrenGameApp.Instance.childrenGame?.GamePanel?.Children.Where(c => c.ActiveSelf).ToList() ?? [];
        var over = PlayLimit.SecondsLeft() is { } left && -left >= PlayLimit.GraceSeconds;
        if (!over && shown.Any(s => s.GetComponent<Games.GameScreen>() is { MidRound: true }))
        {
            var day = ProgressStore.DayText(ProgressBook.Today);
            if (deferredDay != day)
            {
                deferredDay = day;
                Log.Info("PlayLimit: today's " + PlayLimit.Minutes + " minutes are played, the rest waits for the end of this question");
            }

            return;
        }

        // The game on show is left, so its time stops counting.
        foreach (var screen in shown)
        {
            screen.SetActive(false);
        }

        Log.Info("PlayLimit: today's " + PlayLimit.Minutes + " minutes are played, time to rest");
        rest.Show();
    }

    // Once a day, two minutes before the limit, a toast (drawn above every panel) says the rest is coming.
    private void WarnBeforeLimit()
    {
        if (PlayLimit.SecondsLeft() is not { } left || left > PlayLimit.WarningSeconds)
        {
            return;
        }

        var day = ProgressStore.DayText(ProgressBook.Today);
        if (warnedDay == day)
        {
            return;
        }

        warnedDay = day;
        Log.Info("PlayLimit: " + Math.Ceiling(left / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + " minutes of today's play left");
        Lobby.ChildrenHintPanel.Instance?.OpenHintBox(PlayLimit.WarningText, true);
    }
}
