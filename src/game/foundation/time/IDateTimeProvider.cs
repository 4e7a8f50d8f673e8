namespace Kelbrine.Foundation;

/// <summary>The one clock of game logic: the device's UTC time, corrected by the server's.</summary>
public interface IDateTimeProvider
{
    /// <summary>Raised with the jump in seconds and the number of jumps so far.</summary>
    event Action<long, int>? OnTimeJumpDetected;

    event Action<int>? OnServerTimeOffsetChanged;

    event Action<int>? OnLocalTimeOffsetChanged;

    DateTime UtcNow { get; }

    /// <summary>Seconds added by hand, for trying out timed features.</summary>
    int CheatTimeOffset { get; set; }
}
