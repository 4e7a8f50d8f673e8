using System.Diagnostics;

namespace Kelbrine.Engine;

/// <summary>The device's clocks.</summary>
public interface IClock
{
    /// <summary>The wall clock. The user can set it, so it may jump either way.</summary>
    DateTime UtcNow { get; }

    /// <summary>Time since the program started. Never jumps.</summary>
    TimeSpan Elapsed { get; }

    /// <summary>Time since the device started. Never jumps.</summary>
    TimeSpan Uptime { get; }

    TimeZoneInfo TimeZone { get; }

    DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZone);
}

/// <summary>The clocks of the machine that the game runs on.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _sinceStart = Stopwatch.StartNew();

    public DateTime UtcNow => DateTime.UtcNow;

    public TimeSpan Elapsed => _sinceStart.Elapsed;

    public TimeSpan Uptime => TimeSpan.FromMilliseconds(Environment.TickCount64);

    public TimeZoneInfo TimeZone => TimeZoneInfo.Local;
}

/// <summary>The machine's clocks, but for a wall clock that starts at a given moment and runs on at the usual pace.</summary>
public sealed class StartedClock(DateTime utcStart) : IClock
{
    private readonly SystemClock _system = new();

    public DateTime UtcNow => utcStart + _system.Elapsed;

    public TimeSpan Elapsed => _system.Elapsed;

    public TimeSpan Uptime => _system.Uptime;

    public TimeZoneInfo TimeZone => TimeZoneInfo.Utc;
}

/// <summary>Clocks that move only when they are told to.</summary>
public sealed class ManualClock(DateTime utcNow) : IClock
{
    public DateTime UtcNow { get; set; } = utcNow;

    public TimeSpan Elapsed { get; private set; }

    public TimeSpan Uptime { get; set; } = TimeSpan.FromHours(1);

    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Utc;

    public void Advance(TimeSpan span)
    {
        UtcNow += span;
        Elapsed += span;
        Uptime += span;
    }
}
