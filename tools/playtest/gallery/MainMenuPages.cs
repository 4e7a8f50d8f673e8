/*
 * Builds gallery pages that boot the game at a chosen level, bring a player home and then take one
 * more step there: a tap on a tab, or a change to the stock of lives. Each entry goes through
 * Page, which fixes the order: optional preparation, boot, home, last step.
 */
using Kelbrine.Config;
using Kelbrine.Economy;

namespace Kelbrine.Playtest;

/// <summary>The five screens of the main menu, and the looks of its play button.</summary>
internal sealed class MainMenuPages : IGallerySource
{
    private const int HardLevel = 15;
    private const int SuperHardLevel = 34;

    private static readonly string[] Tabs = ["Episodes", "Leaderboards", "Home", "Teams", "Settings"];

    /// <summary>
    /// A tab's name serves twice: "Episodes" is lowered for the page menu/episodes but keeps its
    /// capital for the tap on EpisodesButton, so an entry in Tabs must match its button's spelling.
    /// </summary>
    public IEnumerable<GalleryPage> Pages =>
    [
        .. Tabs.Select(tab => Page(tab.ToLowerInvariant(), 5, driver => driver.Tap($"{tab}Button"))),
        Page("settings-links", 5, driver => driver.Tap("SettingsButton"), SetEveryLink),
        Page("home-hard", HardLevel, SpendLives),
        Page("home-super-hard", SuperHardLevel, GainUnlimitedLives),
    ];

    private static GalleryPage Page(string name, int level, Action<GameDriver> reach, Action? prepare = null) =>
        GalleryPage.InGame(
            $"menu/{name}",
            driver =>
            {
                // Comes before Boot, so the link overrides already stand when the game starts.
                prepare?.Invoke();
                new Player(driver.Boot()).GoHome();
                reach(driver);
            },
            new DriverOptions { Level = level });

    private static void SetEveryLink() =>
        Array.ForEach(
            ["terms", "privacy", "facebook", "instagram", "tikTok", "twitter", "youtube", "discord"],
            link => Settings.Override($"links.{link}", $"https://example.test/{link}"));

    private static void SpendLives(GameDriver driver) =>
        driver.Get<InventoryManager>().ProcessAtomic(new ResourceData(ResourceType.Life, -2), "Gallery");

    private static void GainUnlimitedLives(GameDriver driver) =>
        driver.Get<InventoryManager>().ProcessAtomic(new ResourceData(ResourceType.UnlimitedLife, 7200), "Gallery");
}
