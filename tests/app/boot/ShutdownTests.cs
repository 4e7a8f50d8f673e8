using Kelbrine.Playtest;

namespace Kelbrine.App.Tests;

public sealed class ShutdownTests
{
    /// <summary>
    /// The game closed at each stage of its start: on its first frame, with the consent showing, a few frames into the boot
    /// that the consent lets go, and at home. Every manager ends without a fault whatever it got to.
    /// </summary>
    [Theory]
    [InlineData("first frame", 0)]
    [InlineData("consent", 0)]
    [InlineData("agreed", 0)]
    [InlineData("agreed", 1)]
    [InlineData("agreed", 3)]
    [InlineData("agreed", 10)]
    [InlineData("agreed", 30)]
    [InlineData("agreed", 120)]
    [InlineData("home", 0)]
    public void A_game_closed_at_any_stage_of_its_start_ends_without_a_fault(string stage, int frames)
    {
        var faults = new List<string>();
        var driver = new GameDriver(new() { IsOffline = true, SkipsTutorials = true });
        try
        {
            Log.Written += entry =>
                faults.AddRange(entry.Kind is LogKind.Exception ? [$"{entry.Message}\n{entry.StackTrace}"] : []);
            if (stage is "home")
            {
                new Player(driver.Boot()).GoHome();
            }
            else if (stage is not "first frame")
            {
                driver.Until("ConsentButton");
            }

            if (stage is "agreed")
            {
                driver.Tap("ConsentButton");
            }

            Enumerable.Range(0, frames).ToList().ForEach(_ => driver.Host.Step());
        }
        finally
        {
            driver.Dispose();
        }

        Assert.Empty(faults);
    }
}
