/*
 * Boots the game at level 2 and goes home, then waits for the next level's pools and writes the
 * save, keeping both out of the timing.
 */
namespace Kelbrine.Playtest;

/// <summary>The home screen of the whole game, at rest.</summary>
internal sealed class MainMenuScenario : BenchScenario
{
    public override int Order => 4;

    public override string Name => "main-menu";

    public override HeadlessHost Start()
    {
        var driver = Own(new GameDriver(new DriverOptions { Level = 2, SkipsTutorials = true })).Boot();
        new Player(driver).GoHome();
        driver.UntilLevelWarmedUp();
        driver.WriteSaveNow();
        return driver.Host;
    }
}
