using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Localization;
using Quorvane.Platform.Basics;

namespace Kelbrine.Playtest;

/// <summary>Dismisses the system's dialogs.</summary>
internal sealed class DialogHabit : IHabit
{
    public int Order => IHabit.Dialogs;

    public bool TryAct(GameDriver driver)
    {
        if (!Stage.Root.Children.Any(node => node is SystemDialog))
        {
            return false;
        }

        driver.Host.Back();
        return true;
    }
}

/// <summary>Says no to whatever has a price, and yes to everything else.</summary>
internal sealed class PopupHabit : IHabit
{
    private const double ReadingSeconds = 0.3;
    private const string LoadingKey = "tournament.rank.loading";
    private const double LoadingPatienceSeconds = 10;
    private const double RefusalPatienceSeconds = 20;

    private (IBasePopup Popup, double Since)? _loading;
    private (IBasePopup Popup, double Since)? _accepting;

    public int Order => IHabit.Popups;

    /// <summary>Also says no to the start of a level.</summary>
    public bool StaysHome { get; init; }

    public bool TryAct(GameDriver driver)
    {
        if (driver.Get<PopupManager>().DisplayedPopups is not [.., var popup])
        {
            return false;
        }

        driver.Host.Advance(ReadingSeconds);

        // A board still loading has not offered its claim yet; closing it now would leave the claim to the icon. One
        // that never loads is closed after a while, as a player would.
        if (Sight.Named(Localizer.Localize(LoadingKey).Text).Any(node => node.IsWithin(popup.View)))
        {
            _loading = _loading?.Popup == popup ? _loading : (popup, Time.Real);
            if (Time.Real - _loading.Value.Since < LoadingPatienceSeconds)
            {
                return true;
            }
        }

        var buttons = Sight.Buttons.Where(button => button.IsWithin(popup.View)).ToList();
        var close = buttons.Find(button => button.Name == "CloseButton");
        var accept = buttons.Exists(button => button is PriceButton) || !driver.Get<LifeManager>().CanPlayLevel()
            || (StaysHome && popup is PreLevelPopup)
            ? null
            : buttons.FindLast(button => button is TextButton { Color: KitColor.Green, Interactable: true });

        // A join or a claim that the game keeps refusing, as its toast says, leaves the popup up: after a while the player
        // closes it, and leaves the rest to the icon.
        _accepting = accept is null ? null : _accepting?.Popup == popup ? _accepting : (popup, Time.Real);
        if (_accepting is { } accepting && close is not null && Time.Real - accepting.Since > RefusalPatienceSeconds)
        {
            accept = null;
        }

        if ((accept ?? close ?? buttons.LastOrDefault()) is { } chosen)
        {
            driver.Host.Tap(chosen);
        }
        else if (!popup.IsDisposed)
        {
            driver.Host.Tap(Screen.Size / 2);
        }

        return true;
    }
}

/// <summary>Makes the goal bot's next move.</summary>
internal sealed class LevelHabit : IHabit
{
    private (GameSession Session, GoalBot Bot)? _playing;

    public int Order => IHabit.Level;

    public bool TryAct(GameDriver driver)
    {
        if (LevelSteps.Find(driver) is not { AcceptsInput: true, IsAtRest: true } level)
        {
            return false;
        }

        if (_playing?.Session != level.Session)
        {
            _playing = (level.Session, new GoalBot(level));
        }

        _playing.Value.Bot.Act();
        return true;
    }
}

/// <summary>Starts the next level, after waiting for a life if there is none.</summary>
internal sealed class MenuHabit : IHabit
{
    private const string PlayButton = "PlayButton";
    private const string HomeButton = "HomeButton";

    public int Order => IHabit.Menu;

    /// <summary>The home screen's play button, if it would answer now.</summary>
    public static Node? FindPlayButton(GameDriver driver) =>
        driver.IsSceneSettled && driver.Get<ILoadingManager>().IsMainScene && !KBRButton.IsInputLocked
        && !driver.Get<PopupManager>().IsAnyPopUpOpened
            ? Sight.Named(PlayButton).FirstOrDefault(Sight.IsReachable)
            : null;

    public bool TryAct(GameDriver driver)
    {
        if (FindPlayButton(driver) is not { } button)
        {
            return GoHome(driver);
        }

        var lives = driver.Get<LifeManager>();
        if (lives.CanPlayLevel())
        {
            driver.Host.Tap(button);
        }
        else
        {
            driver.Host.Away(TimeSpan.FromSeconds(lives.GetTotalTimeLeftForFullLives() + 1));
        }

        return true;
    }

    // Another tab of the menu, such as the one that a tutorial led to, has no play button: the player goes back home.
    private static bool GoHome(GameDriver driver)
    {
        if (!driver.IsSceneSettled || !driver.Get<ILoadingManager>().IsMainScene || KBRButton.IsInputLocked
            || driver.Get<PopupManager>().IsAnyPopUpOpened
            || Sight.Named(HomeButton).FirstOrDefault(Sight.IsReachable) is not { } home)
        {
            return false;
        }

        driver.Host.Tap(home);
        return true;
    }
}
