/*
 * Gives the level flow tests their starting points and shared waits. InLevel builds on InMenu, so
 * both start offline with tutorials skipped, and services a test registers are in place before the
 * game boots. The caller disposes of the driver it gets.
 */
using Autofac;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>Starts the whole game in its menu, before level 2, with 2000 coins and five lives.</summary>
public abstract class LevelFlowTest
{
    protected static GameDriver InMenu(Action<ContainerBuilder>? register = null, string? folder = null)
    {
        var driver = new GameDriver(
            new DriverOptions { Level = 2, IsOffline = true, SkipsTutorials = true, Register = register, DataFolder = folder });
        new Player(driver.Boot()).GoHome();
        return driver;
    }

    protected static GameDriver InLevel(Action<ContainerBuilder>? register = null)
    {
        var driver = InMenu(register);
        driver.EnterLevel();
        return driver;
    }

    /// <summary>Taps one spot three times in quick succession, whatever is there by then.</summary>
    protected static void Hammer(GameDriver driver, string name)
    {
        driver.Until(() => Sight.Named(name).Any(Sight.IsReachable), name);
        driver.Host.Advance(0.4);
        // The spot is worked out once, before the first tap. If that tap opens or closes a popup,
        // the later ones land on whatever has taken the button's place.
        var spot = Camera.WorldToScreen(Sight.Named(name).Last(Sight.IsReachable).WorldCenter);
        for (var i = 0; i < 3; i++)
        {
            driver.Host.Tap(spot);
        }
    }

    protected static void UntilNoPopup(GameDriver driver)
    {
        // Waits a little longer after the last popup has closed, so the next tap does not come too
        // early.
        driver.Until(() => !driver.Get<PopupManager>().IsAnyPopUpOpened, "the last popup to close");
        driver.Host.Advance(0.5);
    }

    /// <summary>
    /// The main scene alone is not enough: it must also be settled before its contents are read.
    /// </summary>
    protected static void UntilMenu(GameDriver driver) =>
        driver.Until(() => driver.IsSceneSettled && driver.Get<LoadingManager>().IsMainScene, "the menu");
}
