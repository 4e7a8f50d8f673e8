using Kelbrine.Playtest;

namespace Kelbrine.App.Tests;

/// <summary>Starts the whole game in its menu at a later level, on a Wednesday, when red cubes are collected.</summary>
public abstract class StreakTest : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvasta-");

    private DriverOptions Options => new() { SkipsTutorials = true, DataFolder = _folder.FullName };

    public void Dispose()
    {
        _folder.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }

    protected GameDriver Restart() => new GameDriver(Options).Boot();

    protected GameDriver AtLevel(int level)
    {
        var driver = new GameDriver(Options with { Level = level });
        driver.Boot().SkipWelcomes();
        new Player(driver).GoHome();
        return driver;
    }

    /// <summary>Also waits for the gifts of the streak.</summary>
    protected static void EnterSettledLevel(GameDriver driver)
    {
        driver.EnterLevel();
        driver.Host.Advance(3);
        driver.UntilPlaying();
    }

    protected static void Win(GameDriver driver)
    {
        driver.PlayedSession.CheatWin();
        new Player(driver).GoHome();
    }
}
