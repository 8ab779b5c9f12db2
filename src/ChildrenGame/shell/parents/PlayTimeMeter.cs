using Engine.Scene;
using Engine.Time;

namespace Playroom.Shell.Parents;

/// <summary>
/// Counts the time a game screen is open, on the engine's clock, and writes it to the progress record each minute and
/// when the screen is left, so a kill loses at most a minute.
/// </summary>
public sealed class PlayTimeMeter : Component
{
    /// <summary>How much counted time is written at once.</summary>
    public const double WriteSeconds = 60;

    // A frame longer than this is a machine that slept with the game open, not play.
    private const double LongestFrame = 60;

    /// <summary>The game's name in the progress record.</summary>
    public string Game { get; set; } = string.Empty;

    /// <summary>Counted seconds not yet written.</summary>
    public double PendingSeconds { get; private set; }

    /// <summary>The local day the pending seconds belong to.</summary>
    public DateOnly PendingDay { get; private set; }

    protected override void OnEnable()
    {
        PendingDay = ProgressBook.Today;
        ProgressBook.Opened(this);
    }

    protected override void Update()
    {
        var delta = Math.Min(Engine.DeltaTime, LongestFrame);
        var now = Clock.LocalNow;
        var today = DateOnly.FromDateTime(now);
        if (today != PendingDay)
        {
            // Time before midnight belongs to the day it was played on.
            var sinceMidnight = Math.Min(delta, (now - now.Date).TotalSeconds);
            PendingSeconds += delta - sinceMidnight;
            Flush();
            PendingDay = today;
            delta = sinceMidnight;
        }

        PendingSeconds += delta;
        if (PendingSeconds >= WriteSeconds)
        {
            Flush();
        }
    }

    protected override void OnDisable()
    {
        Flush();
        ProgressBook.Closed(this);
    }

    public void Flush()
    {
        if (PendingSeconds > 0 && Game.Length > 0)
        {
            ProgressBook.Store.AddPlaySeconds(PendingDay, Game, PendingSeconds);
        }

        PendingSeconds = 0;
    }
}
