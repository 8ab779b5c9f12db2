using System.Numerics;
using Engine.Scene;

namespace Engine.Tweens;

/// <summary>
/// The transforms of one object, advanced in the object's own update on the engine clock: they pause while the
/// object is inactive and end with it. A tween takes its start value when its delay has passed (so a chained tween
/// starts where the one before ended); when it starts, a running tween of the same kind on this object is dropped
/// without completing, and adding a tween drops same-kind tweens scheduled to start later. Finished tweens go back to
/// this object's pool, so a running animation allocates nothing per frame.
/// </summary>
public sealed class Tweener : Component
{
    private readonly List<Tween> tweens = [];
    private readonly Stack<Tween> pool = new();
    private double time;
    private bool updating;

    /// <summary>Seconds this object's tweens have been advanced.</summary>
    public double Time => time;

    /// <summary>Tweens started or waiting for their delay.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < tweens.Count; i++)
            {
                if (!tweens[i].Done)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>True while a tween of <paramref name="kind"/> is running or waiting.</summary>
    public bool Has(TweenKind kind)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            if (!tweens[i].Done && tweens[i].Kind == kind)
            {
                return true;
            }
        }

        return false;
    }

    internal TweenHandle Add(TweenKind kind, Vector4 to, double duration, double startAt, EaseType ease)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            var other = tweens[i];
            if (!other.Done && other.Kind == kind && other.StartAt >= startAt && !other.Started)
            {
                other.Done = true;
            }
        }

        var t = pool.Count > 0 ? pool.Pop() : new Tween();
        t.Owner = this;
        t.Kind = kind;
        t.To = to;
        t.Duration = Math.Max(0, duration);
        t.StartAt = startAt;
        t.Ease = ease;
        tweens.Add(t);
        return new TweenHandle(t, t.Generation);
    }

    /// <summary>Snaps every tween (waiting ones too) to its end, in start order, running their completions.</summary>
    public void FinishAll()
    {
        // Completions may add tweens; they are finished too, up to a bound against a chain that never ends.
        for (var guard = 0; guard < 10_000; guard++)
        {
            Tween? first = null;
            for (var i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (!t.Done && (first == null || t.StartAt < first.StartAt))
                {
                    first = t;
                }
            }

            if (first == null)
            {
                break;
            }

            Finish(first);
        }

        Compact();
    }

    /// <summary>Drops the tweens of one kind where they stand, without completions.</summary>
    public void Cancel(TweenKind kind)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            if (tweens[i].Kind == kind)
            {
                tweens[i].Done = true;
            }
        }
    }

    /// <summary>Drops every tween where it stands, without completions.</summary>
    public void CancelAll()
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            tweens[i].Done = true;
        }

        Compact();
    }

    internal void Finish(Tween t)
    {
        if (t.Done)
        {
            return;
        }

        if (!t.Started)
        {
            Supersede(t);
            t.Begin();
        }

        t.Write(1);
        t.Complete();
    }

    protected internal override void Update()
    {
        time += Engine.DeltaTime;
        updating = true;
        try
        {
            Step();
        }
        finally
        {
            updating = false;
        }

        Compact();
    }

    private void Step()
    {

        // Tweens added by completions during this pass wait for the next frame. Tweens due to start take over first,
        // so they read the values of the last frame rather than a step of the tween they replace.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.Done && !t.Started && time >= t.StartAt)
            {
                Supersede(t);
                t.Begin();
            }
        }

        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.Done || !t.Started)
            {
                continue;
            }

            if (t.Advance(time))
            {
                t.Complete();
            }
        }
    }

    protected internal override void OnDestroy()
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            tweens[i].Done = true;
        }

        Compact();
    }

    protected internal override Component CloneForCopy() => new Tweener();

    private void Supersede(Tween starting)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            var other = tweens[i];
            if (other != starting && other.Started && !other.Done && other.Kind == starting.Kind)
            {
                // One that was due to end by now (the step before in a chain) ends properly; an overlapping one is dropped.
                if (other.EndAt <= starting.StartAt + 1e-9)
                {
                    other.Write(1);
                    other.Complete();
                }
                else
                {
                    other.Done = true;
                }
            }
        }
    }

    // Completions may finish, cancel or destroy while a frame's pass walks the list; the pass compacts after itself.
    private void Compact()
    {
        if (updating)
        {
            return;
        }

        var w = 0;
        for (var r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.Done)
            {
                t.Reset();
                pool.Push(t);
            }
            else
            {
                tweens[w++] = t;
            }
        }

        if (w < tweens.Count)
        {
            tweens.RemoveRange(w, tweens.Count - w);
        }
    }
}
