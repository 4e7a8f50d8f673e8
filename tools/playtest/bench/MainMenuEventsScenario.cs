namespace Kelbrine.Playtest;

/// <summary>
/// The home screen at rest with the icon of every timed event that runs: a profile far enough on for all of them, so
/// that each event's icon shows by being registered, with no list of them here.
/// </summary>
internal sealed class MainMenuEventsScenario : BenchScenario
{
    private const int Level = 40;

    public override int Order => 4;

    public override string Name => "main-menu-events";

    public override HeadlessHost Start()
    {
        var driver = Own(new GameDriver(new DriverOptions { Level = Level, SkipsTutorials = true })).Boot();
        new Player(driver).GoHome();
        driver.Host.Run(driver.Get<UI.PopupManager>().CloseAll(isImmediate: true));
        driver.Host.Advance(2);
        return driver.Host;
    }
}
