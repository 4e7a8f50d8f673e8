namespace Kelbrine.Playtest;

/// <summary>The five screens of the main menu.</summary>
internal sealed class MainMenuPages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages =>
        from tab in new[] { "Episodes", "Leaderboards", "Home", "Teams", "Settings" }
        select GalleryPage.InGame(
            $"menu/{tab.ToLowerInvariant()}",
            driver =>
            {
                driver.Boot().Host.Advance(1);
                driver.Tap($"{tab}Button");
            },
            new DriverOptions { Level = 3 });
}
