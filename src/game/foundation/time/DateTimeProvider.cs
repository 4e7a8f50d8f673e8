namespace Kelbrine.Foundation;

/// <summary>The device's time plus the server's offset, kept true when the player moves the clock while away.</summary>
public sealed class DateTimeProvider : IDateTimeProvider, IDisposable
{
    public const string TimeCheckKey = "TimeReference";
    public const int TimeJumpThreshold = 60;

    private readonly IServerTimeProvider _serverTime;
    private readonly ISystemTimeProvider _systemTime;
    private readonly IBootTickProvider _bootTick;
    private readonly CancellationTokenSource _lifetime = new();
    private readonly long _startupLocalTime;
    private readonly long _startupBootTick;
    private int _timeJumpAmount;
    private bool _isTimeInitialized;

    public DateTimeProvider(IServerTimeProvider serverTime, ISystemTimeProvider systemTime, IBootTickProvider bootTick)
    {
        (_serverTime, _systemTime, _bootTick) = (serverTime, systemTime, bootTick);
        (_startupLocalTime, _startupBootTick) = (systemTime.GetSystemLocalTime(), bootTick.GetSystemBootTick());
        ServerTimeOffset = Preferences.GetInt(TimeCheckKey);
        Application.PauseChanged += OnPauseChanged;
        serverTime.OnServerTimeFetched += UpdateServerTime;
        serverTime.SyncServerTime(_lifetime.Token).Forget();
    }

    public event Action<long, int>? OnTimeJumpDetected;

    public event Action<int>? OnServerTimeOffsetChanged;

    public event Action<int>? OnLocalTimeOffsetChanged;

    public DateTime UtcNow => DateTime.SpecifyKind(
        _systemTime.GetSystemLocalDateTime().AddSeconds((long)ServerTimeOffset + CheatTimeOffset), DateTimeKind.Utc);

    public int CheatTimeOffset { get; set; }

    /// <summary>Server time minus device time, in seconds. The last run's value serves until the server answers.</summary>
    public int ServerTimeOffset { get; private set; }

    /// <summary>The seconds that the device's clock had lost against its uptime at the last resume.</summary>
    public int LocalTimeOffset { get; private set; }

    public void Dispose()
    {
        Application.PauseChanged -= OnPauseChanged;
        _serverTime.OnServerTimeFetched -= UpdateServerTime;
        _lifetime.Cancel();
    }

    private void UpdateServerTime(DateTime serverTime)
    {
        var offset = (int)(serverTime.DateTimeToSeconds() - _systemTime.GetSystemLocalTime());
        var jump = (long)ServerTimeOffset - offset;
        if (!_isTimeInitialized)
        {
            _isTimeInitialized = true;
            SetServerTimeOffset(offset);
        }
        else if (Math.Abs(jump) >= TimeJumpThreshold)
        {
            _timeJumpAmount++;
            SetServerTimeOffset(offset);
            OnTimeJumpDetected?.Invoke(jump, _timeJumpAmount);
        }
    }

    private void OnPauseChanged(bool isPaused)
    {
        var lost = (int)(_bootTick.GetSystemBootTick() - _startupBootTick
            - (_systemTime.GetSystemLocalTime() - _startupLocalTime));
        var change = lost - LocalTimeOffset;
        if (!isPaused && change != 0)
        {
            LocalTimeOffset = lost;
            OnLocalTimeOffsetChanged?.Invoke(lost);
            SetServerTimeOffset(ServerTimeOffset + change);
        }
    }

    private void SetServerTimeOffset(int offset)
    {
        if (offset != ServerTimeOffset)
        {
            ServerTimeOffset = offset;
            Preferences.SetInt(TimeCheckKey, offset);
            OnServerTimeOffsetChanged?.Invoke(offset);
        }
    }
}
