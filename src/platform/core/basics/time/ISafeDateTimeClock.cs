namespace Quorvane.Platform.Basics;

/// <summary>A source of time that the player cannot set.</summary>
public interface ISafeDateTimeClock
{
    event Action<SafeDateTimeClockSyncData>? OnFinishSync;

    bool IsReady();

    /// <summary>Forgets the last answer and asks again, once.</summary>
    void Sync();

    DateTime GetServerTime();
}

/// <summary>How one synchronisation ended.</summary>
public readonly record struct SafeDateTimeClockSyncData(bool Success, string Message = "", Exception? ExceptionData = null)
{
    public override string ToString() => $"SyncData: success = {Success}, message = {Message}, exception:\n{ExceptionData}";
}

/// <summary>What the network's clocks share: the last answer, and the report.</summary>
public abstract class RemoteClock : ISafeDateTimeClock
{
    private DateTime? _serverTime;

    public event Action<SafeDateTimeClockSyncData>? OnFinishSync;

    /// <summary>What a failure's message begins with.</summary>
    public required string ErrorPrefix { get; init; }

    public bool IsReady() => _serverTime is not null;

    public DateTime GetServerTime() => _serverTime.GetValueOrDefault();

    public void Sync()
    {
        _serverTime = null;
        Ask().Forget();
    }

    protected abstract Task Ask();

    protected void Succeed(DateTime serverTime)
    {
        _serverTime = serverTime;
        OnFinishSync?.Invoke(new SafeDateTimeClockSyncData(true));
    }

    protected void Fail(string reason, Exception? error = null) =>
        OnFinishSync?.Invoke(new SafeDateTimeClockSyncData(false, ErrorPrefix + reason, error));
}
