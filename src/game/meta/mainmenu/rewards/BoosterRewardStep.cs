/*
 * Checks whether the next level unlocks a booster from a fixed table and, if so, opens a claim
 * popup, waits for the claim and flies the boosters to the HUD. IsMandatory and Play both read
 * Due, which is worked out afresh at each call, so Play tests it again.
 */
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Announces the booster that the next level brings. It grants nothing: the level unlocks it.</summary>
public sealed class BoosterRewardStep(LevelExchangeManager levels, PopupManager popups, RewardFlights flights) : ILevelRewardStep
{
    private static readonly Booster[] Boosters =
    [
        new(UnlockType.BoosterHammer, ResourceType.BoosterHammer, "slingshot"),
        new(UnlockType.BoosterHorizontal, ResourceType.BoosterHorizontal, "rc"),
        new(UnlockType.BoosterVertical, ResourceType.BoosterVertical, "bowling"),
        new(UnlockType.BoosterShuffle, ResourceType.BoosterShuffle, "shuffle"),
    ];

    public int Priority => 1000;

    public bool WaitsForSideShows => true;

    private int NextLevel => levels.GetActiveLevelInfo().LevelNumber;

    /// <summary>
    /// Readiness is tested first because NextLevel reads the active level's info. If several
    /// entries matched, the first in the table would win.
    /// </summary>
    private Booster? Due => levels.IsReady()
        ? Array.Find(Boosters, booster => levels.Unlocks.CheckIfBoosterWillUnlock(NextLevel, booster.Unlock))
        : null;

    public bool IsMandatory(LevelResultData? result) => Due is not null;

    public async Task Play(LevelRewardRun run, CancellationToken token)
    {
        if (Due is not { } booster)
        {
            return;
        }

        // Shared with the popup's callback, which sets it on the claim, while LendInputUntil polls
        // it.
        var isPopupClaimed = false;
        var popup = new BoosterClaimPopupData(
            "popup.boosterclaim.unlocked",
            $"booster-buy.{booster.TextName}.title",
            $"booster-buy.{booster.TextName}.description",
            booster.Resource.AsBoosterIndex(),
            () => isPopupClaimed = true);
        await popups.Open(popup, PopupShowActions.HideAll, token);
        await Wait.NextFrame(token);
        // The sequence may be holding the buttons locked; without this loan the player could not
        // press the claim button and the wait would not end.
        await run.LendInputUntil(() => isPopupClaimed);
        // No arrival action is passed, so a landing plays the hit animation and submits nothing. A
        // count of 3 launches three flights, 0.2 seconds apart.
        await flights.FlyBoosters(Enumerable.Repeat(new BoosterFlight(booster.Resource), popup.RewardedBoosterCount), token);
    }

    private sealed record Booster(UnlockType Unlock, ResourceType Resource, string TextName);
}
