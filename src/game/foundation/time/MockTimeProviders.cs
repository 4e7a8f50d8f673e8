namespace Kelbrine.Foundation;

/// <summary>A wall clock that is set by hand.</summary>
public sealed class MockSystemTimeProvider : ISystemTimeProvider
{
    public DateTime MockUTCDateTime { get; set; }

    public DateTime GetSystemLocalDateTime() => MockUTCDateTime;

    public long GetSystemLocalTime() => MockUTCDateTime.DateTimeToSeconds();
}

/// <summary>A server clock that is set by hand and answers once it is online.</summary>
public sealed class MockServerTimeProvider : IServerTimeProvider
{
    public event Action<DateTime>? OnServerTimeFetched;

    public DateTime MockServerDateTime { get; set; }

    public bool IsOnline { get; set; }

    public async Task<DateTime> SyncServerTime(CancellationToken cancellation)
    {
        await Wait.Until(() => IsOnline, cancellation);
        OnServerTimeFetched?.Invoke(MockServerDateTime);
        return MockServerDateTime;
    }
}

/// <summary>An uptime that is set by hand.</summary>
public sealed class MockBootTickProvider : IBootTickProvider
{
    public long MockTick { get; set; }

    public long GetSystemBootTick() => MockTick;
}
