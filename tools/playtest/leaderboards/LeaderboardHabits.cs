using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.Profile;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>Closes the profile popups as a player would who only looks: nothing is edited or sent without a script.</summary>
internal sealed class ProfilePopupHabit : IHabit
{
    private const double ReadingSeconds = 0.3;

    public int Order => IHabit.Popups - 5;

    public bool TryAct(GameDriver driver)
    {
        if (driver.Get<PopupManager>().DisplayedPopups is not [.., var popup])
        {
            return false;
        }

        var button = popup switch
        {
            EditProfilePopup edit => edit.View.closeButton,
            PlayerProfilePopup profile => profile.View.closeButton,
            _ => null,
        };
        if (button is null)
        {
            return false;
        }

        driver.Host.Advance(ReadingSeconds);
        if (!popup.IsDisposed && Sight.IsReachable(button))
        {
            driver.Host.Tap(button);
        }

        return true;
    }
}

/// <summary>Leaves the leaderboards screen for home, as the teams screen's habit does.</summary>
internal sealed class LeaderboardsScreenHabit : IHabit
{
    public int Order => IHabit.Menu - 9;

    public bool TryAct(GameDriver driver)
    {
        if (!driver.IsSceneSettled || driver.Get<PopupManager>().IsAnyPopUpOpened || KBRButton.IsInputLocked)
        {
            return false;
        }

        var screen = Stage.Root.Find<LeaderboardsScreenView>();
        if (screen is null || !screen.IsLive || Stage.Root.Find<Kelbrine.Meta.MainMenu.MetaScreenGroup>() is not { } group
            || group.CurrentUIScreen != screen)
        {
            return false;
        }

        if (Sight.Named("HomeButton").FirstOrDefault(Sight.IsReachable) is { } home)
        {
            driver.Host.Tap(home);
            return true;
        }

        return false;
    }
}
