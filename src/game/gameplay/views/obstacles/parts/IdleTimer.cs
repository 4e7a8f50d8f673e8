namespace Kelbrine.Gameplay;

/// <summary>Calls back after a random pause. Starting it again replaces the pause that is running.</summary>
internal sealed class IdleTimer(int minSeconds, int maxSeconds, Action onElapsed)
{
    private Tween? _pause;

    public void Start()
    {
        Stop();
        _pause = Tween.After(Rng.Effects.Range((float)minSeconds, maxSeconds), onElapsed);
    }

    public void Stop() => _pause?.Kill();
}
