/*
 * Compares Easing.Apply with an independent set of equations. Penner computes the expected value
 * in double precision, Table pairs each EaseType value with the sample times in Ts, and the theory
 * compares the two within a small tolerance. Two further tests pin the numeric values of the enum
 * and a few results worked out by hand. A new curve needs an equation in Penner and a name in the
 * order list, or tests fail.
 */
using Engine.Tweens;

namespace Engine.Tests;

/// <summary>
/// Every curve at t = 0, 0.25, 0.5, 0.75 and 1 against Penner's equations in their (t, b, c, d) form, evaluated in
/// double precision with b = 0, c = 1, d = 1; spring and punch against their published closed forms.
/// </summary>
public class EasingTableTests
{
    /// <summary>
    /// These fractions are exact in binary, so casting them to float for Easing.Apply adds no
    /// error. The halves meet at 0.5, and the ends test the special cases.
    /// </summary>
    private static readonly double[] Ts = [0, 0.25, 0.5, 0.75, 1];

    // Penner's equations, written as he wrote them: t is time, b the start, c the change, d the duration.
    private static double Penner(EaseType e, double t, double b = 0, double c = 1, double d = 1)
    {
        switch (e)
        {
            case EaseType.easeInQuad: t /= d; return (c * t * t) + b;
            case EaseType.easeOutQuad: t /= d; return (-c * t * (t - 2)) + b;
            // The in-out curves scale time to 0..2 and switch formula at 1. For 0.75, t becomes
            // 1.5, then 0.5 after the decrement, and the result is -0.5 * (0.5 * -1.5 - 1) =
            // 0.875.
            case EaseType.easeInOutQuad:
                t /= d / 2;
                if (t < 1) { return (c / 2 * t * t) + b; }
                t--;
                return (-c / 2 * ((t * (t - 2)) - 1)) + b;
            case EaseType.easeInCubic: t /= d; return (c * Math.Pow(t, 3)) + b;
            // Shifts time to -1..0, so the curve ends at rest: at 0.5 it gives (-0.5)^3 + 1 =
            // 0.875.
            case EaseType.easeOutCubic: t = (t / d) - 1; return (c * (Math.Pow(t, 3) + 1)) + b;
            case EaseType.easeInOutCubic:
                t /= d / 2;
                if (t < 1) { return (c / 2 * Math.Pow(t, 3)) + b; }
                t -= 2;
                return (c / 2 * (Math.Pow(t, 3) + 2)) + b;
            case EaseType.easeInQuart: t /= d; return (c * Math.Pow(t, 4)) + b;
            // An even power loses the sign of the shifted time, so the curve is flipped with -c
            // and - 1, unlike the cubic and quintic ones.
            case EaseType.easeOutQuart: t = (t / d) - 1; return (-c * (Math.Pow(t, 4) - 1)) + b;
            case EaseType.easeInOutQuart:
                t /= d / 2;
                if (t < 1) { return (c / 2 * Math.Pow(t, 4)) + b; }
                // Shifts the second half to -1..0. For 0.75, t is 1.5 and then -0.5, giving -0.5 *
                // (0.0625 - 2) = 0.96875.
                t -= 2;
                return (-c / 2 * (Math.Pow(t, 4) - 2)) + b;
            case EaseType.easeInQuint: t /= d; return (c * Math.Pow(t, 5)) + b;
            case EaseType.easeOutQuint: t = (t / d) - 1; return (c * (Math.Pow(t, 5) + 1)) + b;
            case EaseType.easeInOutQuint:
                t /= d / 2;
                if (t < 1) { return (c / 2 * Math.Pow(t, 5)) + b; }
                t -= 2;
                return (c / 2 * (Math.Pow(t, 5) + 2)) + b;
            case EaseType.easeInSine: return (-c * Math.Cos(t / d * (Math.PI / 2))) + c + b;
            case EaseType.easeOutSine: return (c * Math.Sin(t / d * (Math.PI / 2))) + b;
            case EaseType.easeInOutSine: return (-c / 2 * (Math.Cos(Math.PI * t / d) - 1)) + b;
            // The power alone would give 2^-10, about 0.001, at time 0, well beyond the test's
            // tolerance, so the start is returned exactly.
            case EaseType.easeInExpo: return t == 0 ? b : (c * Math.Pow(2, 10 * ((t / d) - 1))) + b;
            case EaseType.easeOutExpo: return t == d ? b + c : (c * (-Math.Pow(2, -10 * t / d) + 1)) + b;
            case EaseType.easeInOutExpo:
                // Both ends are tested before t is rescaled, because the comparison with d holds
                // only for the original time. Without these exits the ends would be off by about
                // 0.0005.
                if (t == 0) { return b; }
                if (t == d) { return b + c; }
                t /= d / 2;
                if (t < 1) { return (c / 2 * Math.Pow(2, 10 * (t - 1))) + b; }
                t--;
                return (c / 2 * (-Math.Pow(2, -10 * t) + 2)) + b;
            case EaseType.easeInCirc: t /= d; return (-c * (Math.Sqrt(1 - (t * t)) - 1)) + b;
            case EaseType.easeOutCirc: t = (t / d) - 1; return (c * Math.Sqrt(1 - (t * t))) + b;
            case EaseType.easeInOutCirc:
                t /= d / 2;
                if (t < 1) { return (-c / 2 * (Math.Sqrt(1 - (t * t)) - 1)) + b; }
                t -= 2;
                return (c / 2 * (Math.Sqrt(1 - (t * t)) + 1)) + b;
            case EaseType.linear: return (c * t / d) + b;
            // The out curve mirrored in time and value: at 0.25 it is 1 - easeOutBounce(0.75) = 1
            // - 0.97265625 = 0.02734375.
            case EaseType.easeInBounce: return c - Penner(EaseType.easeOutBounce, d - t, 0, c, d) + b;
            // Four parabolas joined at 1, 2 and 2.5 parts of 2.75, each shifted to its own lowest
            // point. For 0.5 the second applies: 7.5625 * (0.5 - 1.5 / 2.75)^2 + 0.75 = 0.765625.
            case EaseType.easeOutBounce:
                t /= d;
                if (t < 1 / 2.75) { return (c * (7.5625 * t * t)) + b; }
                if (t < 2 / 2.75) { t -= 1.5 / 2.75; return (c * ((7.5625 * t * t) + .75)) + b; }
                if (t < 2.5 / 2.75) { t -= 2.25 / 2.75; return (c * ((7.5625 * t * t) + .9375)) + b; }
                t -= 2.625 / 2.75;
                return (c * ((7.5625 * t * t) + .984375)) + b;
            // Each half runs a full bounce at double speed and half height. The inner calls pass 0
            // as the start so that b is added only once.
            case EaseType.easeInOutBounce:
                return t < d / 2
                    ? (Penner(EaseType.easeInBounce, t * 2, 0, c, d) * .5) + b
                    : (Penner(EaseType.easeOutBounce, (t * 2) - d, 0, c, d) * .5) + (c * .5) + b;
            case EaseType.easeInBack:
                {
                    const double s = 1.70158;
                    t /= d;
                    // Dips below the start while (s + 1) * t is less than s: at 0.5 it is 0.25 *
                    // (1.35079 - 1.70158) = -0.0876975.
                    return (c * t * t * (((s + 1) * t) - s)) + b;
                }

            case EaseType.easeOutBack:
                {
                    const double s = 1.70158;
                    t = (t / d) - 1;
                    // Overshoots the target before settling: at 0.5 it gives about 1.0877.
                    return (c * ((t * t * (((s + 1) * t) + s)) + 1)) + b;
                }

            case EaseType.easeInOutBack:
                {
                    // The in-out form uses a larger overshoot, about 2.595, so at 0.25 the curve
                    // is near -0.0997.
                    var s = 1.70158 * 1.525;
                    t /= d / 2;
                    if (t < 1) { return (c / 2 * (t * t * (((s + 1) * t) - s))) + b; }
                    t -= 2;
                    return (c / 2 * ((t * t * (((s + 1) * t) + s)) + 2)) + b;
                }

            case EaseType.easeInElastic:
                {
                    // The formula alone would give about -0.0005 at time 0, so the start is
                    // returned exactly.
                    if (t == 0) { return b; }
                    t /= d;
                    if (t == 1) { return b + c; }
                    var p = d * .3;
                    // Asin(1) is a quarter turn, so s is p / 4, here 0.075. This phase shift puts
                    // the sine at an extreme when t reaches 0, which makes the curve land on its
                    // end value.
                    var s = p / (2 * Math.PI) * Math.Asin(1);
                    t -= 1;
                    return -(c * Math.Pow(2, 10 * t) * Math.Sin(((t * d) - s) * (2 * Math.PI) / p)) + b;
                }

            case EaseType.easeOutElastic:
                {
                    if (t == 0) { return b; }
                    t /= d;
                    if (t == 1) { return b + c; }
                    var p = d * .3;
                    var s = p / (2 * Math.PI) * Math.Asin(1);
                    // At 0.5 the sine is 0.5 and the decay 2^-5, so the result is 1.015625,
                    // slightly past the target.
                    return (c * Math.Pow(2, -10 * t) * Math.Sin(((t * d) - s) * (2 * Math.PI) / p)) + c + b;
                }

            case EaseType.easeInOutElastic:
                {
                    if (t == 0) { return b; }
                    t /= d / 2;
                    // Time now runs from 0 to 2, so the end is 2 and not 1 as in the other elastic
                    // curves.
                    if (t == 2) { return b + c; }
                    var p = d * (.3 * 1.5);
                    var s = p / (2 * Math.PI) * Math.Asin(1);
                    t -= 1;
                    // Negative t is the growing first half; from 0 on, the second half decays
                    // around the end value. At the middle the sine is -1, giving 1 - 0.5 = 0.5.
                    if (t < 0) { return (-.5 * (c * Math.Pow(2, 10 * t) * Math.Sin(((t * d) - s) * (2 * Math.PI) / p))) + b; }
                    return (c * Math.Pow(2, -10 * t) * Math.Sin(((t * d) - s) * (2 * Math.PI) / p) * .5) + c + b;
                }

            case EaseType.spring:
                {
                    // Uses t without dividing by d, so it holds only for a duration of 1. The
                    // powers of 1 - t vanish at the end, where v is exactly 1.
                    var v = ((Math.Sin(t * Math.PI * (0.2 + (2.5 * t * t * t))) * Math.Pow(1 - t, 2.2)) + t) * (1 + (1.2 * (1 - t)));
                    return b + (c * v);
                }

            case EaseType.punch:
                {
                    // Punch swings around 0 and returns there, so unlike the other curves it ends
                    // at 0 and takes no account of b or c. Without this exit, time 1 would leave
                    // about 0.0008.
                    if (t == 0 || t == 1) { return 0; }
                    const double period = 0.3;
                    return Math.Pow(2, -10 * t) * Math.Sin(t * 2 * Math.PI / period);
                }

            default:
                throw new ArgumentOutOfRangeException(nameof(e));
        }
    }

    /// <summary>
    /// Reads the values from the enum itself, so a new member is tested without a change here: 33
    /// curves at 5 times make 165 cases.
    /// </summary>
    public static TheoryData<EaseType, double> Table()
    {
        var data = new TheoryData<EaseType, double>();
        foreach (var e in Enum.GetValues<EaseType>())
        {
            foreach (var t in Ts)
            {
                data.Add(e, t);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void EachCurveMatchesItsStandardEquation(EaseType ease, double t)
    {
        var expected = Penner(ease, t);
        var actual = Easing.Apply(ease, (float)t);
        // The tolerance leaves room for single-precision rounding but is far smaller than the
        // errors of missed end cases, which start near 0.0005.
        Assert.True(Math.Abs(expected - actual) < 2e-5, $"{ease}({t}) = {actual}, expected {expected}");
    }

    [Fact]
    public void TheNamesKeepTheirValueOrder()
    {
        // A name's position in this list is the number it must have, so inserting or reordering
        // enum members fails the test.
        string[] order =
        [
            "easeInQuad", "easeOutQuad", "easeInOutQuad", "easeInCubic", "easeOutCubic", "easeInOutCubic",
            "easeInQuart", "easeOutQuart", "easeInOutQuart", "easeInQuint", "easeOutQuint", "easeInOutQuint",
            "easeInSine", "easeOutSine", "easeInOutSine", "easeInExpo", "easeOutExpo", "easeInOutExpo",
            "easeInCirc", "easeOutCirc", "easeInOutCirc", "linear", "spring", "easeInBounce", "easeOutBounce",
            "easeInOutBounce", "easeInBack", "easeOutBack", "easeInOutBack", "easeInElastic", "easeOutElastic",
            "easeInOutElastic", "punch",
        ];
        for (var i = 0; i < order.Length; i++)
        {
            Assert.Equal(i, (int)Enum.Parse<EaseType>(order[i]));
        }

        // Catches a member added at the end, which the loop would not notice.
        Assert.Equal(order.Length, Enum.GetValues<EaseType>().Length);
    }

    [Fact]
    public void SomeWellKnownPointsOfTheCurves()
    {
        // Hand-checked numbers, so a slip shared by both sides of the table would still show.
        Assert.Equal(0.5625, Easing.Apply(EaseType.easeInQuad, 0.75f), 5);
        Assert.Equal(0.875, Easing.Apply(EaseType.easeInOutQuad, 0.75f), 5);
        Assert.Equal(0.5, Easing.Apply(EaseType.easeInOutExpo, 0.5f), 5);
        Assert.Equal(0.765625, Easing.Apply(EaseType.easeOutBounce, 0.5f), 5);
        Assert.Equal(-0.0876975, Easing.Apply(EaseType.easeInBack, 0.5f), 5);
        Assert.Equal(1 - Math.Sqrt(0.75), Easing.Apply(EaseType.easeInCirc, 0.5f), 5);
    }
}
