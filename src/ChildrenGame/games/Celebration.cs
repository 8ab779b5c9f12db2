using Playroom.Shell.Settings;
using Engine.Scene;
using Engine.Tweens;

namespace Playroom.Games;

/// <summary>
/// The moment after a right answer: the screen shows the answer completed (the line, the idiom, the sum) while its
/// parts pop one after another, and the next question comes a second later. The confirm button (or Enter) moves on at
/// once; a screen that is left moves on too, so it shows the next question when it comes back. The hold runs on the
/// screen's own tween clock, so it waits while the screen is hidden.
/// </summary>
public sealed class Celebration
{
    /// <summary>Setting: how long the completed answer stays, in milliseconds (0: the next question at once).</summary>
    public const string Setting = "CelebrationMilliseconds";

    /// <summary>How far a part grows at the top of its pop, and how long the grow and the settle each take.</summary>
    public const float PopScale = 1.15f;

    public const float PopSeconds = 0.16f;

    /// <summary>How much later each part pops than the one before it.</summary>
    public const float Stagger = 0.07f;

    private Action? next;
    private TweenHandle hold;
    private readonly List<GameObject> popped = [];

    /// <summary>Runs once the next question shows: the question answered is over.</summary>
    public Action? Ended { get; set; }

    public static double Seconds => AppSettings.Current.Typed.CelebrationMilliseconds / 1000.0;

    /// <summary>True from a right answer until the next question shows.</summary>
    public bool Running => next != null;

    /// <summary>
    /// Pops <paramref name="parts"/> in turn (each grows a little and settles back) and runs <paramref name="then"/>
    /// once the hold is over; <paramref name="owner"/> is the screen whose clock times it.
    /// </summary>
    public void Start(GameObject owner, IEnumerable<GameObject?> parts, Action then)
    {
        Finish();
        var seconds = Seconds;
        if (seconds <= 0)
        {
            then();
            Ended?.Invoke();
            return;
        }

        next = then;
        var delay = 0f;
        foreach (var part in parts)
        {
            if (part is not { IsAlive: true })
            {
                continue;
            }

            part.CancelTweens();
            part.Rect.VisualScale = 1f;
            part.VisualScaleTo(PopScale, PopSeconds, EaseType.easeOutQuad, delay).Then().VisualScaleTo(1f, PopSeconds, EaseType.easeOutBack);
            popped.Add(part);
            delay += Stagger;
        }

        // The hold itself is a tween of nothing on the screen's clock: it ends with the next question.
        var held = 0f;
        hold = owner.ValueTo(() => held, v => held = v, 1f, (float)Math.Max(seconds, delay + (2 * PopSeconds)), EaseType.linear)
            .OnComplete(_ => Finish());
    }

    /// <summary>Ends the moment now (the confirm button, or the screen left): the pops settle and the next question shows.</summary>
    public bool Finish()
    {
        if (next is not { } then)
        {
            return false;
        }

        next = null;
        hold.Cancel();
        foreach (var part in popped)
        {
            if (part.IsAlive)
            {
                part.CancelTweens();
                part.Rect.VisualScale = 1f;
            }
        }

        popped.Clear();
        then();
        Ended?.Invoke();
        return true;
    }
}
