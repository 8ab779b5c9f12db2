/*
 * Plays the arithmetic game, the lobby's sixth button, through its screen: sums are read from the
 * labels, answers typed or tapped, and results judged by popup, toast and log. Expected works out
 * the result from the shown operands and sign, independently of the game's own answer field, so
 * the two can be checked against each other. The tests on ranges and redraws instead replace the
 * game's random source and call its drawing methods directly. InitializeAsync has to open the game
 * first, because the helpers read its screen.
 */
using System.Globalization;
using Playroom.Games.Arithmetic;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Games.Arithmetic;

public sealed class CalculationTests : OwnProcessTest, IAsyncLifetime
{
    private GameFixture f = null!;
    private GameObject screen = null!;

    public async Task InitializeAsync()
    {
        f = await GameFixture.StartAsync();
        screen = f.Open(6);
        f.Game.Host.Step();
    }

    public async Task DisposeAsync() => await f.DisposeAsync();

    /// <summary>
    /// Read from the running app on each use, so it is valid only after InitializeAsync has started
    /// the app.
    /// </summary>
    private static Calculation Game => ChildrenGameApp.Instance.calculation!;

    private InputField Input => screen.FindRequired("bg/InputField").GetRequiredComponent<InputField>();

    private int Num(string path) => int.Parse(GameFixture.TextOf(screen, path), CultureInfo.InvariantCulture);

    /// <summary>The sum on show, worked out from what the screen shows.</summary>
    private int Expected()
    {
        // Integer division loses nothing here, because the game draws only divisions without
        // remainder, as the range test checks with a % b.
        var a = Num("bg/num1bg/num1");
        var b = Num("bg/num2bg/num2");
        return GameFixture.TextOf(screen, "bg/symbolbg/symbol") switch
        {
            "+" => a + b,
            "-" => a - b,
            "X" => a * b,
            "÷" => a / b,
            var s => throw new InvalidOperationException("sign " + s),
        };
    }

    private void TypeAnswer(string text)
    {
        // The click puts the focus in the field; the typed characters go to whatever has the
        // focus.
        f.Click(screen, "bg/InputField");
        f.Game.Host.Type(text);
    }

    [Fact]
    public void RightResultsGiveAToastAndANewSumWrongOnesAPopup()
    {
        Assert.Equal("= ?", GameFixture.TextOf(screen, "bg/equalbg/equal"));
        // Confirming an empty field is not counted as a wrong answer: no popup appears.
        f.Click(screen, "bg/surebtn");
        Assert.Null(GameFixture.Popup);

        var right = Expected().ToString(CultureInfo.InvariantCulture);
        // A leading zero makes the right number wrong, as the answer has to match digit for digit:
        // for 12 this types 012.
        TypeAnswer("0" + right);
        f.Click(screen, "bg/surebtn");
        Assert.Equal("答错了呦", GameFixture.Popup);
        Assert.Equal("", Input.Text);
        Assert.True(f.Game.LogSink.Contains(LogLevel.Info, "No"));
        // The popup must go before the keys are pressed, since the fixture's click throws when
        // another object covers its target. The sum stays the same after a wrong answer, so the
        // value in right still holds.
        f.ClosePopup();

        // The on-screen keys type the answer too.
        foreach (var digit in right)
        {
            f.Click(screen, "bg/keypad/k" + digit);
        }

        Assert.Equal(right, Input.Text);
        f.Click(screen, "bg/surebtn");
        Assert.True(GameFixture.ToastShows("恭喜你答对了"));
        Assert.True(f.Game.LogSink.Contains(LogLevel.Info, "OK"));
        f.FinishCelebration();
        Assert.Equal("", Input.Text);
    }

    [Fact]
    public void TheFieldTakesDigitsOnlyAndTheDeleteKeyTakesOneBack()
    {
        // The minus, the letter and the space are dropped one by one, and the digits around them
        // stay: "-1a2 3" would give 123, but the field holds two digits' worth of it.
        TypeAnswer("-1a2 3");
        Assert.Equal("12", Input.Text);
        f.Click(screen, "bg/keypad/del");
        Assert.Equal("1", Input.Text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2026)]
    public void EverySumStaysInItsRangesAndDivisionAlwaysComesOutEven(int seed)
    {
        // A fixed seed repeats the same 400 sums on each run, so a failure can be reproduced.
        Game.Rng = new Random(seed);
        var signs = new HashSet<string>();
        for (var i = 0; i < 400; i++)
        {
            Game.RandomGet();
            var a = Num("bg/num1bg/num1");
            var b = Num("bg/num2bg/num2");
            var sign = GameFixture.TextOf(screen, "bg/symbolbg/symbol");
            signs.Add(sign);
            switch (sign)
            {
                case "+":
                    Assert.InRange(a, 0, 99);
                    Assert.InRange(b, 0, 99);
                    break;
                case "-":
                    Assert.InRange(a, 1, 99);
                    // The second operand stays below the first, so a difference is at least 1; a
                    // first operand of 1 leaves only 0.
                    Assert.InRange(b, 0, a - 1);
                    break;
                case "X":
                    Assert.InRange(a, 0, 49);
                    Assert.InRange(b, 0, 19);
                    break;
                default:
                    Assert.Equal("÷", sign);
                    Assert.InRange(b, 1, 19);
                    // With divisor and quotient both at most 19, the dividend can reach 19 × 19 =
                    // 361, which is why only the quotient and remainder are checked.
                    Assert.Equal(0, a % b);
                    Assert.InRange(a / b, 0, 19);
                    break;
            }

            Assert.Equal(Expected(), Game.answer);
        }

        // All four signs must have come up, or one of the branches above would have passed without
        // being tried.
        Assert.Equal(4, signs.Count);
    }

    [Fact]
    public void ASubtractionWhoseFirstOperandIsDrawnAsZeroDrawsItAgain()
    {
        // First operand 0, then 5; second operand 9 (not below 5), then 3.
        Game.Rng = new ScriptedRandom(0, 5, 9, 3);
        Game.GetDel();
        Assert.Equal("5", GameFixture.TextOf(screen, "bg/num1bg/num1"));
        Assert.Equal("3", GameFixture.TextOf(screen, "bg/num2bg/num2"));
        Assert.Equal(2, Game.answer);
    }

    /// <summary>Hands out the given numbers in order.</summary>
    private sealed class ScriptedRandom(params int[] values) : Random
    {
        private int next;

        /// <summary>
        /// Ignores the bounds, so a test can hand out values the game must reject. One draw more
        /// than scripted runs past the array and throws.
        /// </summary>
        public override int Next(int minValue, int maxValue) => values[next++];
    }
}
