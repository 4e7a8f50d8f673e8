using Kelbrine.Audio;

namespace Kelbrine.UI;

/// <summary>Softens the menu music while the popup that carries it is shown.</summary>
public sealed class AudioPopupState : Component
{
    protected override void OnEnable() => AudioManager.SetState(States.MenuGroup, States.OtherView);

    protected override void OnDisable() => AudioManager.SetState(States.MenuGroup, States.MainView);
}

/// <summary>Marks the main menu's top bar, which a <see cref="PopupPositioner"/> keeps clear.</summary>
public sealed class TopBar : Component;

/// <summary>A component that looks after one popup view.</summary>
public abstract class BaseController<T> : Component
    where T : PopupView
{
    public T? View { get; private set; }

    public bool IsInitialized { get; protected set; }

    public bool IsVisible => IsInitialized && View is { Root.Active: true };

    public void Init(T view) => View = view;
}
