namespace Kelbrine.Gameplay;

/// <summary>
/// Paces a series of steps on game time. Unlike a wait after each step, it is not rounded up to whole frames,
/// so a long series takes the same time at any frame rate.
/// </summary>
public sealed class Cadence(float interval)
{
    private double _due = Time.Now;

    /// <summary>Waits for the next step's turn; a turn that has already come is taken in this frame.</summary>
    public Task Next(CancellationToken token)
    {
        _due += interval;
        return IsDue() && !token.IsCancellationRequested ? Task.CompletedTask : Wait.Until(IsDue, token);
    }

    /// <summary>Counts from now, so that a pause is not made up for.</summary>
    public void Restart() => _due = Time.Now;

    private bool IsDue() => Time.Now >= _due;
}
