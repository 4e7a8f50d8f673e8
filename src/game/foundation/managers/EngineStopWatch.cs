/*
 * Takes a reading of time and frame at the start and another at the stop, and derives both
 * durations from them; before any start they are 0.
 */
namespace Kelbrine.Foundation;

/// <summary>Measures real time and frames. Both read -1 while it runs.</summary>
public sealed class EngineStopWatch
{
    public double StartTime { get; private set; }

    public int StartFrame { get; private set; }

    public double EndTime { get; private set; }

    public int EndFrame { get; private set; }

    public bool IsRunning { get; private set; }

    /// <summary>
    /// Seconds become rounded milliseconds: 1.5 to 1.75 gives 250.
    /// </summary>
    public int ElapsedTimeMilliseconds => IsRunning ? -1 : (int)Math.Round((EndTime - StartTime) * 1000);

    public int ElapsedFrameCount => IsRunning ? -1 : EndFrame - StartFrame;

    public void Start() => (IsRunning, StartTime, StartFrame) = (true, Time.Real, Time.Frame);

    public void Stop() => (IsRunning, EndTime, EndFrame) = (false, Time.Real, Time.Frame);
}
