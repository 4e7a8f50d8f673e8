/*
 * Brings the game to one moment of the story for each gallery page. Pages pairs a level with the
 * taps that lead to the moment. Page does the shared part first: it boots offline without
 * tutorials, waits for the episode display and lets a second pass, and only then runs those taps.
 */
using Kelbrine.Meta.Episodes;

namespace Kelbrine.Playtest;

/// <summary>The story as it is met in the main menu.</summary>
internal sealed class StoryPages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages =>
    [
        Page("bubble", level: 4, driver => driver.Tap("TapDad")),
        Page("popup", level: 5, driver => driver.Tap("EpisodeButton")),
        Page("prize", level: 2, driver =>
        {
            driver.Tap("EpisodeButton");
            driver.TapWhenReady("EventReward");
        }),
        Page("task", level: 4, driver =>
        {
            driver.Tap("EpisodeButton");
            driver.Host.Advance(0.5);
            // First throws when no such button exists yet, so the half second before it has to be
            // enough.
            driver.Host.Tap(Sight.Named("CompleteTaskButton").First());
            driver.Host.Advance(2.5);
        }),
        Page("celebration", level: 13, driver =>
        {
            driver.Tap("EpisodeButton");
            driver.TapWhenReady("SpendAllButton");
            driver.Until("Celebration");
            driver.Host.Advance(1);
        }),
    ];

    private static GalleryPage Page(string name, int level, Action<GameDriver> reach) => GalleryPage.InGame(
        $"story/{name}",
        driver =>
        {
            driver.Boot().Until(nameof(EpisodeDisplay));
            driver.Host.Advance(1);
            reach(driver);
        },
        new DriverOptions { Level = level, IsOffline = true, SkipsTutorials = true });
}
