/*
 * Turns a tween's progress into the fraction of the way from its start value to its end value.
 * Tween.Write calls Apply at each step with the tween's ease type and t; no state is kept between
 * calls. An out curve is its in curve mirrored, 1 - in(1 - t), and an inOut curve passes 0.5 at t
 * = 0.5. Back, elastic, spring and punch leave the 0..1 range on the way, so results must not be
 * assumed to be clamped. The bounce curves all derive from BounceOut.
 */
namespace Engine.Tweens;

/// <summary>
/// The ease curves as functions of progress t in 0..1. The polynomial, sine, expo, circ, bounce, back and elastic
/// families follow Penner's equations (expo is pinned to exactly 0 and 1 at the ends); spring overshoots and settles;
/// punch is a decaying kick that starts and ends at 0, so a punch tween returns to where it began.
/// </summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves swing past the ends: with this value easeInBack dips to about
    /// -0.1 near t = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Length of one full sine wave in units of progress, so elastic and punch swing a little over
    /// three times per tween.
    /// </summary>
    private const float ElasticPeriod = 0.3f;

    public static float Apply(EaseType ease, float t)
    {
        switch (ease)
        {
            case EaseType.easeInQuad:
                return t * t;
            case EaseType.easeOutQuad:
                return -t * (t - 2);
            case EaseType.easeInOutQuad:
                // Both halves give 0.5 at t = 0.5; at 0.75 the second gives -1 + 2.5 * 0.75 =
                // 0.875.
                return t < 0.5f ? 2 * t * t : -1 + ((4 - (2 * t)) * t);
            case EaseType.easeInCubic:
                return t * t * t;
            case EaseType.easeOutCubic:
                {
                    // Running u from -1 to 0 makes the power term fade out at the end. An odd
                    // power keeps u's sign, so it is added to 1; the even quartic below is
                    // subtracted instead.
                    var u = t - 1;
                    return (u * u * u) + 1;
                }

            case EaseType.easeInOutCubic:
                {
                    if (t < 0.5f)
                    {
                        return 4 * t * t * t;
                    }

                    // Rescales the second half to -1..0: t = 0.75 gives u = -0.5 and a result of
                    // 0.9375.
                    var u = (2 * t) - 2;
                    return (0.5f * u * u * u) + 1;
                }

            case EaseType.easeInQuart:
                return t * t * t * t;
            case EaseType.easeOutQuart:
                {
                    var u = t - 1;
                    return 1 - (u * u * u * u);
                }

            case EaseType.easeInOutQuart:
                {
                    if (t < 0.5f)
                    {
                        return 8 * t * t * t * t;
                    }

                    // Here u runs only from -0.5 to 0, so the factor 8 is what brings the halves
                    // together: 1 - 8 * 0.0625 = 0.5.
                    var u = t - 1;
                    return 1 - (8 * u * u * u * u);
                }

            case EaseType.easeInQuint:
                return t * t * t * t * t;
            case EaseType.easeOutQuint:
                {
                    var u = t - 1;
                    return (u * u * u * u * u) + 1;
                }

            case EaseType.easeInOutQuint:
                {
                    if (t < 0.5f)
                    {
                        return 16 * t * t * t * t * t;
                    }

                    var u = t - 1;
                    return (16 * u * u * u * u * u) + 1;
                }

            case EaseType.easeInSine:
                return 1 - MathF.Cos(t * MathF.PI / 2);
            case EaseType.easeOutSine:
                return MathF.Sin(t * MathF.PI / 2);
            case EaseType.easeInOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1);
            case EaseType.easeInExpo:
                // The bare power would give 2^-10, about 0.001, at t = 0, a small jump at the
                // start.
                return t <= 0 ? 0 : MathF.Pow(2, 10 * (t - 1));
            case EaseType.easeOutExpo:
                return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case EaseType.easeInOutExpo:
                if (t <= 0)
                {
                    return 0;
                }

                if (t >= 1)
                {
                    return 1;
                }

                // Each half is scaled by 0.5 and its exponent reaches 0 at the middle, so both
                // sides meet at 0.5.
                return t < 0.5f ? 0.5f * MathF.Pow(2, (20 * t) - 10) : 1 - (0.5f * MathF.Pow(2, (-20 * t) + 10));
            case EaseType.easeInCirc:
                // Max keeps the square root from returning NaN when t lies slightly outside 0..1.
                return 1 - MathF.Sqrt(MathF.Max(0, 1 - (t * t)));
            case EaseType.easeOutCirc:
                {
                    var u = t - 1;
                    return MathF.Sqrt(MathF.Max(0, 1 - (u * u)));
                }

            case EaseType.easeInOutCirc:
                {
                    var u = 2 * t;
                    if (u < 1)
                    {
                        return -0.5f * (MathF.Sqrt(MathF.Max(0, 1 - (u * u))) - 1);
                    }

                    // Moves the second half to -1..0, where the root grows from 0 to 1 and the
                    // result from 0.5 to 1.
                    u -= 2;
                    return 0.5f * (MathF.Sqrt(MathF.Max(0, 1 - (u * u))) + 1);
                }

            case EaseType.linear:
                return t;
            case EaseType.spring:
                // The sine speeds up as t grows while the power of 1 - t damps it to nothing,
                // leaving exactly t = 1 at the end. At t = 0.5 the result is already about 1.05. A
                // t above 1 would raise a negative number to a fractional power and give NaN.
                return ((MathF.Sin(t * MathF.PI * (0.2f + (2.5f * t * t * t))) * MathF.Pow(1 - t, 2.2f)) + t) * (1 + (1.2f * (1 - t)));
            case EaseType.easeInBounce:
                return 1 - BounceOut(1 - t);
            case EaseType.easeOutBounce:
                return BounceOut(t);
            case EaseType.easeInOutBounce:
                // Each half plays a whole bounce at half size: t = 0.25 gives (1 - BounceOut(0.5))
                // * 0.5, about 0.117.
                return t < 0.5f ? (1 - BounceOut(1 - (2 * t))) * 0.5f : (BounceOut((2 * t) - 1) * 0.5f) + 0.5f;
            case EaseType.easeInBack:
                return t * t * (((BackOvershoot + 1) * t) - BackOvershoot);
            case EaseType.easeOutBack:
                {
                    var u = t - 1;
                    return (u * u * (((BackOvershoot + 1) * u) + BackOvershoot)) + 1;
                }

            case EaseType.easeInOutBack:
                {
                    // Halving the curve would also halve its swing; the larger overshoot keeps the
                    // dip near -0.1.
                    const float s = BackOvershoot * 1.525f;
                    var u = 2 * t;
                    if (u < 1)
                    {
                        return 0.5f * (u * u * (((s + 1) * u) - s));
                    }

                    u -= 2;
                    return 0.5f * ((u * u * (((s + 1) * u) + s)) + 2);
                }

            case EaseType.easeInElastic:
                {
                    // The formula alone gives about -0.0005 at t = 0, so the ends are returned as
                    // constants.
                    if (t <= 0 || t >= 1)
                    {
                        return t <= 0 ? 0 : 1;
                    }

                    // A quarter-period shift puts the sine at -1 when u = 0, so the negated
                    // product arrives at 1.
                    const float s = ElasticPeriod / 4;
                    var u = t - 1;
                    return -(MathF.Pow(2, 10 * u) * MathF.Sin((u - s) * 2 * MathF.PI / ElasticPeriod));
                }

            case EaseType.easeOutElastic:
                {
                    if (t <= 0 || t >= 1)
                    {
                        return t <= 0 ? 0 : 1;
                    }

                    const float s = ElasticPeriod / 4;
                    return (MathF.Pow(2, -10 * t) * MathF.Sin((t - s) * 2 * MathF.PI / ElasticPeriod)) + 1;
                }

            case EaseType.easeInOutElastic:
                {
                    if (t <= 0 || t >= 1)
                    {
                        return t <= 0 ? 0 : 1;
                    }

                    // A longer period than the one-sided curves use. At u = 0 the wave is -1,
                    // which makes both branches below give 0.5.
                    const float p = ElasticPeriod * 1.5f;
                    const float s = p / 4;
                    var u = (2 * t) - 1;
                    var wave = MathF.Sin((u - s) * 2 * MathF.PI / p);
                    return u < 0 ? -0.5f * MathF.Pow(2, 10 * u) * wave : (0.5f * MathF.Pow(2, -10 * u) * wave) + 1;
                }

            case EaseType.punch:
                {
                    // Tween.Write sends punch here even at progress 1, so this 0 is what puts the
                    // property back on its start value; the formula would leave about 0.0008.
                    if (t <= 0 || t >= 1)
                    {
                        return 0;
                    }

                    // Swings to both sides of the start: about 0.59 at t = 0.075, then about -0.21
                    // at t = 0.225.
                    return MathF.Pow(2, -10 * t) * MathF.Sin(t * 2 * MathF.PI / ElasticPeriod);
                }

            default:
                return t;
        }
    }

    /// <summary>
    /// Four parabolas of the same steepness, each touching 1 where it meets the next. As n is d
    /// squared, the first reaches 1 at t = 1 / d, about 0.364.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d)
        {
            return n * t * t;
        }

        if (t < 2 / d)
        {
            // Centres t on the second arc, which reaches down to 0.75: t = 0.5 gives about 0.766.
            // The later arcs are narrower and reach down only to 0.9375 and 0.984375.
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
