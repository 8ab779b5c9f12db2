/*
 * Plays a real game screen by clicking its keypad and watches which sounds the simulated audio
 * device starts. InitializeAsync opens the game and steps one frame; each answer is worked out
 * from the labels on the screen. The effects switch of MusicManager is then turned off to show
 * that the answers fall silent.
 */
using System.Globalization;
using Playroom.Media;
using Playroom.Tests.Games;
using Engine.Audio;
using Engine.Scene;

namespace Playroom.Tests.Media;

/// <summary>A game's answers sound through the audio manager, so the player's effects switch governs them.</summary>
public sealed class GameSoundTests : OwnProcessTest, IAsyncLifetime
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

    private SimulatedAudioDevice Device => (SimulatedAudioDevice)f.Game.Host.Loop.Audio;

    private string Sum()
    {
        int Num(string path) => int.Parse(GameFixture.TextOf(screen, path), CultureInfo.InvariantCulture);
        var (a, b) = (Num("bg/num1bg/num1"), Num("bg/num2bg/num2"));
        return (GameFixture.TextOf(screen, "bg/symbolbg/symbol") switch
        {
            "+" => a + b,
            "-" => a - b,
            "X" => a * b,
            _ => a / b,
        }).ToString(CultureInfo.InvariantCulture);
    }

    private List<string> EffectsDuring(Action act)
    {
        // The device keeps its whole history, so only entries added during the action count;
        // streamed ones are dropped because they are music.
        var before = Device.Started.Count;
        act();
        return [.. Device.Started.Skip(before).Where(s => !s.Streamed).Select(s => s.Clip)];
    }

    private void Answer(string text)
    {
        foreach (var digit in text)
        {
            f.Click(screen, "bg/keypad/k" + digit);
        }

        f.Click(screen, "bg/surebtn");
    }

    [Fact]
    public void RightAndWrongAnswersChimeOnlyWhileEffectsAreOn()
    {
        var right = Sum();
        // A leading 9 makes the answer wrong whatever the sum: 12 becomes 912. The key presses
        // sound first, so the verdict is the last effect.
        var wrong = EffectsDuring(() => Answer("9" + right));
        Assert.Equal("sound/wrong", wrong.Last());
        Assert.All(wrong.SkipLast(1), c => Assert.Equal("sound/press", c));
        f.ClosePopup();
        Assert.Equal("sound/right", EffectsDuring(() => Answer(right)).Last());

        MusicManager.Instance!.OpenOrCloseNormalAudio(false);
        Assert.Empty(EffectsDuring(() => Answer(Sum())));
    }
}
