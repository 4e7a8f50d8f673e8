using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>Anything that squashes under the finger and raises an event when it is tapped.</summary>
public abstract class ButtonBase : Node, IPointerHandler
{
    private const float PressSeconds = 0.05f;
    private const float ReleaseSeconds = 0.18f;

    private Vector2 _restScale;
    private Tween? _squash;

    protected ButtonBase() => ReceivesInput = true;

    public event Action? Clicked;

    /// <summary>Forgets every handler of <see cref="Clicked"/>.</summary>
    public void RemoveAllClickListeners() => Clicked = null;

    /// <summary>A button that is not interactable still takes the tap, and raises nothing.</summary>
    public bool Interactable
    {
        get;
        set
        {
            field = value;
            OnInteractableChanged();
        }
    } = true;

    /// <summary>The picture that is greyed while the button is not interactable.</summary>
    public Drawable? Face { get; set; }

    public float PressedScale { get; set; } = 0.93f;

    public bool IsPressed { get; private set; }

    // The squash must not pull the edge out from under the finger.
    public override bool Contains(Vector2 localPoint) => base.Contains(IsPressed ? localPoint * PressedScale : localPoint);

    void IPointerHandler.OnPointerDown(Touch touch)
    {
        if (AcceptsPress() && Interactable)
        {
            _restScale = _squash is { IsActive: true } ? _restScale : Scale;
            IsPressed = true;
            Squash(PressedScale, PressSeconds, Ease.OutQuad);
        }
    }

    void IPointerHandler.OnPointerUp(Touch touch)
    {
        if (IsPressed)
        {
            IsPressed = false;
            Squash(1, ReleaseSeconds, Ease.OutBackBy(3));
        }
    }

    void IPointerHandler.OnClick(Touch touch) => Click();

    protected abstract bool AcceptsPress();

    protected abstract void Click();

    protected virtual void OnInteractableChanged() => Face?.IsGreyed = !Interactable;

    protected void RaiseClicked()
    {
        if (Interactable && IsLive)
        {
            Clicked?.Invoke();
        }
    }

    private void Squash(float factor, float seconds, Ease ease)
    {
        _squash?.Kill();
        _squash = PressedScale == 1 ? null : this.ScaleTo(_restScale * factor, seconds).Eased(ease).Unscaled();
    }
}

/// <summary>The game's button. One named lock silences all of them at once.</summary>
public class KBRButton : ButtonBase
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<KBRButton>();

    static KBRButton() => Runtime.Stopped += IsInputLocked.Dispose;

    public static LockBin IsInputLocked { get; } = new();

    /// <summary>A debug button clicks through the lock and through a swipe.</summary>
    public bool IsDebugButton { get; set; }

    public bool IsMuted { get; set; }

    public static void DisableInput(string lockKey) => IsInputLocked.Increase(lockKey);

    /// <summary>Gives up one hold of the key, and throws when there is none.</summary>
    public static void EnableInput(string lockKey) => IsInputLocked.Decrease(lockKey);

    public void PlayTapSound() => AudioManager.PlayFx(IsMuted ? 0 : SoundEffects.PlaySfxUIBtnClick);

    protected override bool AcceptsPress()
    {
        if (IsInputLocked)
        {
            Logger.Warn($"Input is Locked by; {IsInputLocked.GetLocksAsString()}");
        }

        return !IsInputLocked;
    }

    protected override void Click()
    {
        if (IsDebugButton || !(IsInputLocked || TouchInputController.IsDragging))
        {
            RaiseClicked();
            PlayTapSound();
            VibrationManager.Vibrate(VibrationType.MainMenu);
        }
    }
}
