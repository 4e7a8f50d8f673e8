using Kelbrine.Foundation;

namespace Kelbrine.Audio;

/// <summary>
/// The one entry point for haptic feedback. Vibration is switched off in this game, so every request is ignored.
/// </summary>
public sealed class VibrationManager : Manager
{
    public static bool CanUseHaptic => false;

    public static bool IsVibrationActive => false;

    public override bool IsCore => false;

    public static void Vibrate(VibrationType type)
    {
    }

    public static void Vibrate(HapticPreset preset)
    {
    }

    public static void TriggerVibration(HapticPreset preset, float seconds, float vibrateAmountForSecond, bool ignoreTimeScale)
    {
    }

    public static void StopAllHaptics()
    {
    }

    public static void SetVibrationActive(bool on)
    {
    }

    protected override Task Initialize(CancellationToken cancellation)
    {
        SetState(ManagerState.Disabled);
        return Task.CompletedTask;
    }
}
