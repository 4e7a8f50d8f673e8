using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>
/// Closes the popups of one feature as a player would who only looks: after a moment's reading, with the button that
/// leaves everything as it was.
/// </summary>
internal abstract class PopupClosingHabit : IHabit
{
    private const double ReadingSeconds = 0.3;

    public abstract int Order { get; }

    public bool TryAct(GameDriver driver)
    {
        if (driver.Get<PopupManager>().DisplayedPopups is not [.., var popup] || CloseButtonOf(popup) is not { } button)
        {
            return false;
        }

        driver.Host.Advance(ReadingSeconds);
        if (!popup.IsDisposed && Sight.IsReachable(button))
        {
            driver.Host.Tap(button);
        }
        else
        {
            driver.Host.Advance(ReadingSeconds);
        }

        return true;
    }

    /// <summary>The button that closes the popup, or null when the popup is not one of this habit's.</summary>
    protected abstract KBRButton? CloseButtonOf(IBasePopup popup);
}

/// <summary>Leaves a screen of the menu for home, once the screen is at rest and in front.</summary>
internal abstract class ScreenLeavingHabit<TScreen> : IHabit
    where TScreen : MetaScreenView
{
    public abstract int Order { get; }

    public bool TryAct(GameDriver driver)
    {
        if (!driver.IsSceneSettled || driver.Get<PopupManager>().IsAnyPopUpOpened || KBRButton.IsInputLocked)
        {
            return false;
        }

        if (TryTidy())
        {
            return true;
        }

        if (Stage.Root.Find<TScreen>() is not { IsLive: true } screen || Stage.Root.Find<MetaScreenGroup>() is not { } group
            || group.CurrentUIScreen != screen)
        {
            return false;
        }

        var button = InnerCloseButton(screen) is { } inner && Sight.IsReachable(inner)
            ? inner
            : Sight.Named("HomeButton").FirstOrDefault(Sight.IsReachable);
        if (button is null)
        {
            return false;
        }

        driver.Host.Tap(button);
        return true;
    }

    /// <summary>Puts away what the screen has open in front of it; true when that took the step.</summary>
    protected virtual bool TryTidy() => false;

    /// <summary>The button that closes an area of the screen, which goes before home.</summary>
    protected virtual Node? InnerCloseButton(TScreen screen) => null;
}
