using System.Globalization;

namespace Quorvane.Platform.Basics;

/// <summary>The preference keys under which a <see cref="SafeClock"/> keeps its state.</summary>
public sealed record SafeClockKeys(string ServerOffset, string LatestValidTime, string BootTime);

/// <summary>
/// The device's time plus a trusted offset. Until an offset is trusted it stands still at the last valid time. An answer
/// years away from both the device's clock and the last valid time is never trusted.
/// </summary>
public sealed class SafeClock(SafeClockKeys keys, ISafeDateTimeClock ntpClock, ISafeDateTimeClock httpClock) : Component
{
    private static readonly TimeSpan LastValidTimeThreshold = TimeSpan.FromMinutes(10);

    private readonly DateChangedDetector _detector = new(keys.BootTime);
    private TimeSpan _serverOffset;
    private DateTime? _lastValidTime;
    private bool _waitingClock;

    public event Action<bool>? OnValidationChanged;

    public ISafeDateTimeClock NtpClock => ntpClock;

    public ISafeDateTimeClock HttpClock => httpClock;

    public DateTime UtcNow => Validated ? Host.Clock.UtcNow + _serverOffset : LastValidTime;

    public bool Validated
    {
        get;
        private set
        {
            if (value != field)
            {
                OnValidationChanged?.Invoke(value);
            }

            field = value;
        }
    }

    public DateTime LastValidTime => _lastValidTime ??=
        DateTimeOffset.TryParse(Preferences.GetString(keys.LatestValidTime), CultureInfo.InvariantCulture, out var stored)
            ? stored.UtcDateTime
            : Host.Clock.UtcNow;

    protected override void OnCreate()
    {
        Application.PauseChanged += OnPause;
        Validated = _detector.IsDateSameSinceLastValidation()
            && TimeSpan.TryParse(Preferences.GetString(keys.ServerOffset), CultureInfo.InvariantCulture, out _serverOffset);
        SaveLastValidTime();
    }

    protected override void OnStart()
    {
        CheckTime();
        SyncClock();
    }

    protected override void OnUpdate()
    {
        if (_waitingClock && (ntpClock.IsReady() || httpClock.IsReady()))
        {
            var answer = (ntpClock.IsReady() ? ntpClock : httpClock).GetServerTime();
            _waitingClock = false;
            if (!PlausibleTime.IsPlausible(answer, Host.Clock.UtcNow, Preferences.HasKey(keys.LatestValidTime) ? LastValidTime : null))
            {
                // Not trusted: the clock stays as it was until the next synchronisation.
                Log.Warning($"Ignoring a network time that cannot be right: {answer:O}");
                return;
            }

            _serverOffset = answer - Host.Clock.UtcNow;
            Validated = true;
            _detector.ValidateDate();
            Preferences.SetString(keys.ServerOffset, _serverOffset.ToString("c"));
            SaveLastValidTime();
            Preferences.Save();
        }

        if (Validated && UtcNow - LastValidTime > LastValidTimeThreshold)
        {
            SaveLastValidTime();
        }
    }

    protected override void OnDestroy() => Application.PauseChanged -= OnPause;

    private void OnPause(bool isPaused)
    {
        if (!isPaused)
        {
            // Check first: a clock that was moved meanwhile needs its synchronisation now, not at the next resume.
            CheckTime();
            if (!Validated)
            {
                SyncClock();
            }
        }

        SaveLastValidTime();
    }

    private void CheckTime() => Validated = Validated && _detector.IsDateSameSinceLastValidation();

    private void SyncClock()
    {
        _waitingClock = true;
        ntpClock.Sync();
        httpClock.Sync();
    }

    private void SaveLastValidTime()
    {
        if (Validated)
        {
            _lastValidTime = UtcNow;
            Preferences.SetString(keys.LatestValidTime, LastValidTime.ToString("O"));
        }
    }
}
