/*
 * Lists gallery pages that enter a level, act on a booster and stop at a chosen moment. `InUse`
 * and the selection pages go through `Page`, which hands the action and its seconds to `HudPages`.
 * The page of the button states sets up its own driver, since it changes balances and not the
 * board.
 */
using Kelbrine.Config;
using Kelbrine.Gameplay;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>Each booster selected and at work, the states of the buttons, and the overlay's holes.</summary>
internal sealed class BoosterPages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages =>
    [
        .. BoosterInfo.All.Select(info => Page($"{info.TextStem}-selected", 0.6, level => level.TapBooster(info.Type))),
        InUse(BoosterType.Hammer, "drawn", 0.5),
        InUse(BoosterType.Hammer, "flying", 0.7),
        InUse(BoosterType.Horizontal, "ready", 0.42),
        InUse(BoosterType.Horizontal, "driving", 0.86),
        InUse(BoosterType.Vertical, "rolling", 0.85),
        InUse(BoosterType.Vertical, "strike", 1.12),
        InUse(BoosterType.Shuffle, "conjuring", 0.4),
        InUse(BoosterType.Shuffle, "mixing", 0.68),
        Page("cell-holes", 0.6, level =>
        {
            // The masks are loaded to the end before they are set for the tutorial below.
            level.Host.Run(level.Scene.ZezurUIContainer.Service<MaskingManager>().LoadCubeTutorialMasks(CancellationToken.None));
            level.TapBooster(BoosterType.Hammer);
            // The ranges include both ends, so the holes cover at most nine cells, three by three.
            level.Session.RequireSystem<IBoosterSystem>().SetMasksForBoosterTutorial(
                [.. level.Board.Where(cell => cell.Coordinate is { X: >= 3 and <= 5, Y: >= 5 and <= 7 })]);
        }),
        GalleryPage.InGame("boosters/buttons", ShowEveryState, new DriverOptions { Level = 17, IsOffline = true }),
    ];

    /// <summary>
    /// Puts differing buttons side by side in one level: the horizontal booster has none left, and
    /// the bowling one is given for free.
    /// </summary>
    private static void ShowEveryState(GameDriver driver)
    {
        driver.Boot().EnterLevel();
        driver.SetBalance(ResourceType.BoosterHorizontal, 0);
        Stage.Root.Find<HudController>()!.BowlingBoosterButton.GiveFreeBooster();
    }

    /// <summary>
    /// Pages of one booster repeat the same use on the same cell and differ only in the seconds:
    /// the hammer is `drawn` at 0.5 and `flying` at 0.7. A change in the animation's timing
    /// therefore means choosing these numbers again.
    /// </summary>
    private static GalleryPage InUse(BoosterType type, string moment, double seconds) =>
        Page($"{type.Info().TextStem}-{moment}", seconds, level => level.UseBooster(type, 6, 5));

    private static GalleryPage Page(string name, double seconds, Action<LevelDriver> reach) =>
        HudPages.InLevel($"boosters/{name}", seconds, reach);
}
