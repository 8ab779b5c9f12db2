/*
 * Checks two ways of pinning a run down through AppSettings. GameRandom.For must repeat its
 * sequence for the same seed and use, and hand out the shared generator when there is no seed;
 * AppMain.MakeClock must start at the configured time and zone, or report what it could not read.
 * The seed test replaces the global AppSettings.Current, which Dispose puts back, while the clock
 * test passes its settings in directly.
 */
using Playroom.Desktop;
using Playroom.Shell;
using Playroom.Shell.Settings;
using Playroom.Util;

namespace Playroom.Tests.Visual;

/// <summary>The settings that make a run repeat exactly: a fixed start time and zone, and a seed for random choices.</summary>
[Collection("Global")]
public sealed class RepeatableRunTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this is read before the test body
    /// changes the settings.
    /// </summary>
    private readonly AppSettings previous = AppSettings.Current;

    public void Dispose() => AppSettings.Current = previous;

    [Fact]
    public void ASeedRepeatsEachUseApartAndNoSeedStaysRandom()
    {
        AppSettings.Current = new AppSettings { [GameRandom.SeedSetting] = "42" };
        int[] Draw(string use)
        {
            // Each call asks for its generator again, so equal draws show that the sequence starts
            // over.
            var r = GameRandom.For(use);
            return Enumerable.Range(0, 8).Select(_ => r.Next(1000)).ToArray();
        }

        Assert.Equal(Draw("picture puzzle"), Draw("picture puzzle"));
        Assert.NotEqual(Draw("picture puzzle"), Draw("arithmetic"));
        AppSettings.Current = new AppSettings { [GameRandom.SeedSetting] = "43" };
        var other = Draw("picture puzzle");
        AppSettings.Current = new AppSettings { [GameRandom.SeedSetting] = "42" };
        Assert.NotEqual(Draw("picture puzzle"), other);

        AppSettings.Current = new AppSettings();
        Assert.Same(Random.Shared, GameRandom.For("picture puzzle"));
    }

    [Theory]
    [InlineData("2026-12-23T04:00:00Z", "Asia/Shanghai", "2026-12-23T04:00:00", 12, null)]
    [InlineData("2026-12-23 09:30", "", "2026-12-23T09:30:00", -1, null)]
    [InlineData("tomorrow", "", null, -1, "StartTime is not a date")]
    [InlineData("", "Nowhere/Atlantis", null, -1, "TimeZone not found")]
    public void StartTimeAndTimeZoneFixTheClock(string start, string zone, string? utc, int localHour, string? problem)
    {
        var clock = AppMain.MakeClock(new AppSettings { ["StartTime"] = start, ["TimeZone"] = zone }, out var said);
        if (utc != null)
        {
            var now = clock.UtcNow;
            // The expected times carry no Z: with one, Parse would convert them to the machine's
            // local time.
            var expected = DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange((now - expected).TotalSeconds, 0, 60);
        }

        // A row with -1 skips the zone check; the first row expects 04:00 UTC to read as hour 12
        // in Shanghai, eight hours ahead.
        if (localHour >= 0)
        {
            Assert.Equal(localHour, TimeZoneInfo.ConvertTimeFromUtc(clock.UtcNow, clock.LocalZone).Hour);
        }

        Assert.True(problem == null ? said == null : said?.StartsWith(problem, StringComparison.Ordinal) == true, said);
    }
}
