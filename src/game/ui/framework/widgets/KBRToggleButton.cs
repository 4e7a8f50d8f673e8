using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>
/// A button with an on and an off look. It has a lock of its own, and ignores the one of <see cref="KBRButton"/>.
/// </summary>
public class KBRToggleButton : ButtonBase
{
    public KBRToggleButton(Node? onState, Node? offState)
    {
        OnState = onState is null ? null : Add(onState);
        OffState = offState is null ? null : Add(offState);
        Refresh();
    }

    /// <summary>Raised by a tap, not by setting <see cref="IsOn"/>.</summary>
    public event Action<bool>? OnValueChanged;

    public static LockBin IsInputLocked { get; } = new();

    public Node? OnState { get; }

    public Node? OffState { get; }

    public bool IsOn
    {
        get;
        set
        {
            field = value;
            Refresh();
        }
    }

    public static void PlayTapSound() => AudioManager.PlayFx(SoundEffects.PlaySfxUIBtnClick);

    public void Refresh()
    {
        OnState?.Active = IsOn;
        OffState?.Active = !IsOn;
    }

    public void ToggleState()
    {
        IsOn = !IsOn;
        OnValueChanged?.Invoke(IsOn);
    }

    protected override bool AcceptsPress() => !IsInputLocked;

    protected override void Click()
    {
        if (!IsInputLocked && Interactable)
        {
            RaiseClicked();
            ToggleState();
            PlayTapSound();
        }
    }
}
