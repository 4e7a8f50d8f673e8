using System.Globalization;
using Quorvane.Platform.Basics;

namespace Kelbrine.Foundation;

/// <summary>
/// The device's time plus the server's offset, kept true when the player moves the clock while away. A server time years
/// away from both the device's clock and the last one taken is not taken: the last offset goes on serving.
/// </summary>
public sealed class DateTimeProvider : IDateTimeProvider, IDisposable
{
    public const string TimeCheckKey = "TimeReference";
    public const int TimeJumpThreshold = 60;

    /// <summary>Where the last server time that was taken is kept, in Unix seconds.</summary>
    public const string KnownTimeKey = "TimeReferenceKnown";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("DateTimeProvider");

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
        if (!PlausibleTime.IsPlausible(serverTime, _systemTime.GetSystemLocalDateTime(), KnownTime()))
        {
            Logger.Warn($"Core: Ignoring a server time that cannot be right: {serverTime:O}");
            return;
        }

        Preferences.SetString(KnownTimeKey, serverTime.ToEpoch().ToString(CultureInfo.InvariantCulture));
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

    private static DateTime? KnownTime() =>
        EpochExtensions.TryParseEpoch(Preferences.GetString(KnownTimeKey), out var known) ? known : null;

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
