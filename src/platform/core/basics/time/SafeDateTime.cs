/*
 * Shares one SafeClock through static members. Reading the time or its validity goes through
 * Clock, which starts a new clock when there is none or the last is no longer alive.
 */
namespace Quorvane.Platform.Basics;

/// <summary>The safe clock of the platform's own modules. It starts on its first use.</summary>
public static class SafeDateTime
{
    /// <summary>
    /// These differ from the keys of AppDateTime, so the two clocks do not overwrite each other's
    /// stored state.
    /// </summary>
    private static readonly SafeClockKeys Keys =
        new("SafeDateTime_ServerOffset", "SafeDateTime_LatestValidTime", "SafeDateTimeBoot");

    private static SafeClock? _clock;

    public static event Action<bool>? OnValidationChanged;

    public static DateTime UtcNow => Clock.UtcNow;

    public static bool Validated => Clock.Validated;

    public static DateTime LastValidTime => Clock.LastValidTime;

    private static SafeClock Clock => _clock.IsAlive() ? _clock : Start();

    private static SafeClock Start()
    {
        _clock = new SafeClock(
            Keys,
            new NtpClock { ErrorPrefix = "[SafeDateTime] NtpClock - error while getting remote clock: " },
            new HttpClock { ErrorPrefix = "[SafeDateTime] HttpClock - error while getting remote clock: " });
        // Subscribed before the clock is added to its node, so a change of validity during that
        // step is forwarded too.
        _clock.OnValidationChanged += validated => OnValidationChanged?.Invoke(validated);
        return Stage.Keep(new Node("SafeDateTimeEngineListener")).AddComponent(_clock);
    }
}
