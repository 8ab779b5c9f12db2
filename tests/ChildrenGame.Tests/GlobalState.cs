using System.Globalization;
using Playroom.Shell.Settings;
using Engine;
using Engine.Logging;
using Engine.Time;

namespace Playroom.Tests;

/// <summary>
/// Puts a manual clock, fresh settings and a memory log in place, and puts the previous ones back on dispose.
/// Use only from classes in the "Global" collection.
/// </summary>
internal sealed class GlobalState : IDisposable
{
    private readonly AppSettings previousSettings = AppSettings.Current;
    private readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;

    public GlobalState()
    {
        // Often a field initializer, so before the test's own constructor: the flow takes its own values here.
        HostScope.PinFlow();
        // No host of an earlier test may keep its clock in front of this one's.
        ProcessState.Reset();
        Clock.Current = ClockNow;
        AppSettings.Current = Settings;
        Log.SetSinks(LogLines);
    }

    public ManualClock ClockNow { get; } = new();

    public AppSettings Settings { get; } = new();

    public MemoryLogSink LogLines { get; } = new();

    public void Dispose()
    {
        ProcessState.Reset();
        AppSettings.Current = previousSettings;
        CultureInfo.CurrentCulture = previousCulture;
        Log.SetSinks(new ConsoleLogSink());
    }
}
