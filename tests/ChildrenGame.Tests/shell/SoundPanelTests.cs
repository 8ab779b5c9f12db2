/*
 * Works the sound settings panel by clicks and drags, then checks what the simulated audio device
 * plays and what is written to the settings file. Run starts a harness on the test's temporary
 * folder and records it, so a test can end one run and start another that reads the same file
 * back. Open presses the lobby's speaker button and returns the panel, and Dispose ends the
 * recorded runs before it deletes the folder they share.
 */
using System.Numerics;
using Playroom.Media;
using Playroom.Shell.Lobby;
using Engine.Audio;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Shell;

public sealed class SoundPanelTests : OwnProcessTest, IDisposable
{
    private const string SpeakerPath = "bg/userInfo/soundBtn";
    private readonly string data = Directory.CreateTempSubdirectory("childrengame-soundpanel-").FullName;
    private readonly List<GameHarness> runs = [];

    public void Dispose()
    {
        // The runs work in the folder, so they end before it is deleted. The restart test has
        // already disposed its first run, which means the harness has to bear a second Dispose.
        foreach (var r in runs)
        {
            r.Dispose();
        }

        Directory.Delete(data, recursive: true);
    }

    private GameHarness Run()
    {
        var game = new GameHarness(dataFolder: data).Start();
        runs.Add(game);
        return game;
    }

    private static SoundSettingsPanel Open(GameHarness game)
    {
        game.Click(SpeakerPath);
        // Single throws when the lobby holds more than one panel, so opening again must not build
        // another.
        var panel = game.LobbyObject.GetComponentsInChildren<SoundSettingsPanel>().Single();
        Assert.True(panel.GameObject.ActiveInHierarchy);
        return panel;
    }

    /// <summary>
    /// Gives the point at mid-height of the slider, with 0 at its left edge and 1 at its right. On
    /// a slider from x 100 to 300, a fraction of 0.3 gives x 160.
    /// </summary>
    private static Vector2 At(GameObject slider, float fraction)
    {
        var w = slider.Rect.World;
        return new Vector2(w.Min.X + (fraction * (w.Max.X - w.Min.X)), w.Center.Y);
    }

    private static string Stored(string folder) => File.ReadAllText(Path.Combine(folder, MusicManager.SettingsFile));

    [Fact]
    public void ChangesInThePanelApplyAtOnceAreSavedAndReadBackAfterARestart()
    {
        var game = Run();
        var panel = Open(game);
        var device = (SimulatedAudioDevice)game.Host.Loop.Audio;
        // The returned source is kept, and the later checks watch this same one stop and change
        // its volume.
        var music = MusicManager.Instance!.BgmPlayAudio();
        Assert.True(panel.MusicToggle.IsOn && panel.EffectsToggle.IsOn);
        Assert.Equal(1f, panel.MusicVolume.Value);
        Assert.True(music.IsPlaying);

        game.Host.Click(panel.MusicToggle.GameObject);
        Assert.False(music.IsPlaying);
        // The first two numbers are the effect and music volumes in percent. The fifth turns 1
        // when the music is switched off and the sixth when the effects are, as the later contents
        // show.
        Assert.Equal("100,100,0,0,1,0,\n", Stored(data));

        game.Host.Drag(At(panel.MusicVolume.GameObject, 0.9f), At(panel.MusicVolume.GameObject, 0.3f));
        // A range, since the volume comes from a pointer position; the file then holds it as a
        // whole percent, 30.
        Assert.InRange(music.Volume, 0.29f, 0.31f);
        game.Host.ClickAt(At(panel.EffectsVolume.GameObject, 0.5f));
        Assert.Equal("50,30,0,0,1,0,\n", Stored(data));

        // The listen button plays the right-answer chime at the new effect volume.
        game.Click("bg/SoundPanel/" + SoundSettingsPanel.ListenPath);
        var chime = device.Started[^1];
        Assert.Equal("sound/right", chime.Clip);
        Assert.Equal(0.5f, chime.Volume);

        game.Host.Click(panel.EffectsToggle.GameObject);
        // Counted after the effects are switched off, so neither the listen button nor the close
        // button may start a sound.
        var starts = device.Started.Count;
        game.Click("bg/SoundPanel/" + SoundSettingsPanel.ListenPath);
        game.Click("bg/SoundPanel/" + SoundSettingsPanel.ClosePath);
        Assert.Equal(starts, device.Started.Count);
        Assert.False(panel.GameObject.ActiveInHierarchy);
        Assert.Equal("50,30,0,0,1,1,\n", Stored(data));

        // Ending this run and starting another on the same folder plays the part of a restart, so
        // the values below can only come from the file.
        game.Dispose();
        var again = Run();
        var reopened = Open(again);
        Assert.False(reopened.MusicToggle.IsOn);
        Assert.False(reopened.EffectsToggle.IsOn);
        Assert.Equal(0.3f, reopened.MusicVolume.Value, 0.01f);
        Assert.Equal(0.5f, reopened.EffectsVolume.Value, 0.01f);

        // With the music off at start nothing played; switching it on starts the playlist at its first tune.
        var device2 = (SimulatedAudioDevice)again.Host.Loop.Audio;
        // Streamed tells the background music from the short effects among the started sounds.
        Assert.DoesNotContain(device2.Started, s => s.Streamed);
        again.Host.Click(reopened.MusicToggle.GameObject);
        Assert.Equal("sound/" + BackgroundMusic.Playlist[0], device2.Started[^1].Clip);
        Assert.Equal(0.3f, device2.Started[^1].Volume, 0.01f);
        Assert.NotEqual(-1, MusicManager.Instance!.Long_DelayedCallback);
    }

    [Fact]
    public void ThePanelIsBuiltOnceAndShowsTheCurrentSettingsEachTimeItOpens()
    {
        var game = Run();
        var panel = Open(game);
        game.Click("bg/SoundPanel/" + SoundSettingsPanel.ClosePath);
        // Changed through the manager while the panel is closed, so the same panel has to refresh
        // its controls on opening. Were that refresh taken for input from the player, it could
        // save other values than these.
        MusicManager.Instance!.SetNormalAudioVolume(0.2f);
        MusicManager.Instance.OpenOrCloseNormalAudio(false);
        Assert.Same(panel, Open(game));
        Assert.Equal(0.2f, panel.EffectsVolume.Value);
        Assert.False(panel.EffectsToggle.IsOn);

        // Showing the settings saved nothing new.
        Assert.Equal("20,100,0,0,0,1,\n", Stored(data));
        Assert.All(
            [SoundSettingsPanel.MusicTogglePath, SoundSettingsPanel.EffectsTogglePath, SoundSettingsPanel.ListenPath, SoundSettingsPanel.ClosePath],
            p => Assert.True(panel.GameObject.FindRequired(p).Rect.World.Size.Y >= 96, p + " is too small to press"));
    }

    [Fact]
    public void SwitchingTheMusicOffKeepsTheNextTrackFromBringingItBack()
    {
        var game = Run();
        var manager = MusicManager.Instance!;
        var device = (SimulatedAudioDevice)game.Host.Loop.Audio;
        var panel = Open(game);
        game.Host.Click(panel.MusicToggle.GameObject);
        // Only streamed starts are counted, so a click sound cannot upset the comparison after the
        // wait.
        var starts = device.Started.Count(s => s.Streamed);
        game.Host.Advance(TimeSpan.FromSeconds(50));
        Assert.Equal(starts, device.Started.Count(s => s.Streamed));
        // Asking for the music directly must not start it either while it is switched off.
        Assert.False(manager.BgmPlayAudio().IsPlaying);
    }
}
