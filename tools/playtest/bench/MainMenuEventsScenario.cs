using Kelbrine.Meta.MainMenu;

namespace Kelbrine.Playtest;

/// <summary>
/// The home screen at rest with the icon of every timed event that runs: a profile far enough on for all of them, so
/// that each event's icon shows by being registered, with no list of them here.
/// </summary>
internal class MainMenuEventsScenario : BenchScenario
{
    private const int Level = 40;

    public override int Order => 4;

    public override string Name => "main-menu-events";

    /// <summary>Whether the events' icons stay on the screen; without them the same world and HUD are the measure of theirs.</summary>
    protected virtual bool ShowsIcons => true;

    public override HeadlessHost Start()
    {
        var driver = Own(new GameDriver(new DriverOptions { Level = Level, SkipsTutorials = true })).Boot();
        new Player(driver).GoHome();
        driver.Host.Run(driver.Get<UI.PopupManager>().CloseAll(isImmediate: true));
        driver.Host.Advance(2);
        driver.UntilLevelWarmedUp();
        if (!ShowsIcons)
        {
            foreach (var icon in IconsUnder(Stage.Root))
            {
                icon.Active = false;
            }

            driver.Host.Advance(1);
        }

        driver.WriteSaveNow();
        return driver.Host;
    }

    private static IEnumerable<EventHomeIcon> IconsUnder(Node node) =>
        node is EventHomeIcon icon ? [icon] : node.Children.SelectMany(IconsUnder);
}

/// <summary>The same home screen with the events' icons hidden: what <c>main-menu-events</c> is compared with.</summary>
internal sealed class MainMenuEventsHiddenScenario : MainMenuEventsScenario
{
    public override string Name => "main-menu-events-hidden";

    protected override bool ShowsIcons => false;
}
