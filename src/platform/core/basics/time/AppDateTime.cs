namespace Quorvane.Platform.Basics;

/// <summary>The safe clock that the game reads. It stands still until a clock on the network has answered.</summary>
public sealed class AppDateTime : AutoCreateManager<AppDateTime>
{
    private const string ErrorPrefix = "Core: error while getting remote clock: ";

    private readonly SafeClock _clock = new(
        new SafeClockKeys("AppDateTimeServerOffset", "AppDateTime_LatestValidTime", "AppDateTimeBoot"),
        new NtpClock { ErrorPrefix = ErrorPrefix },
        new HttpClock { ErrorPrefix = ErrorPrefix });

    public static event Action<bool>? OnValidationChanged;

    /// <summary>The device's own time when the game is already ending and no clock was started.</summary>
    public static DateTime UtcNow => Instance?._clock.UtcNow ?? Host.Clock.UtcNow;

    public static bool Validated => Instance?._clock.Validated ?? false;

    public static bool Invalid => !Validated;

    public static ISafeDateTimeClock? NtpClock => Instance?._clock.NtpClock;

    public static ISafeDateTimeClock? HttpClock => Instance?._clock.HttpClock;

    public static void Initialize() => Create();

    protected override void OnCreate()
    {
        base.OnCreate();
        _clock.OnValidationChanged += validated => OnValidationChanged?.Invoke(validated);
        _clock.HttpClock.OnFinishSync += sync =>
        {
            if (!sync.Success)
            {
                Log.Warning(sync.Message);
            }
        };
        Node.AddComponent(_clock);
    }
}
