namespace Kelbrine.Foundation;

/// <summary>Lets a clip raise events for listeners that come and go, without knowing them.</summary>
public sealed class AnimationEventTriggerDetector : Component
{
    public event Action<string>? AnimEventOccured;

    public event Action<float>? AnimEventOccuredWithFloat;

    public event Action? AnimEventOccuredNonParam;

    public void OnAnimEvent(string key) => AnimEventOccured?.Invoke(key);

    public void OnAnimEventWithFloat(float value) => AnimEventOccuredWithFloat?.Invoke(value);

    public void OnAnimEventNonParam() => AnimEventOccuredNonParam?.Invoke();
}
