using Kelbrine.Audio;

namespace Kelbrine.UI;

/// <summary>
/// Softens the menu music while the popup that carries it is shown. Every popup view carries one. With popups over
/// popups, the music comes back only when the last of them goes, whichever order they are shown and hidden in.
/// </summary>
public sealed class AudioPopupState : Component
{
    private static int _shown;

    static AudioPopupState() => Runtime.Stopped += () => _shown = 0;

    protected override void OnEnable()
    {
        _shown++;
        AudioManager.SetState(States.MenuGroup, States.OtherView);
    }

    protected override void OnDisable()
    {
        _shown = Math.Max(0, _shown - 1);
        if (_shown == 0)
        {
            AudioManager.SetState(States.MenuGroup, States.MainView);
        }
    }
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
