using Kelbrine.Meta.Account;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Asks for a review in the store while the player is pleased with a win.</summary>
public sealed class StoreReviewStep(RateUsManager rateUs) : ISceneVisibleStep
{
    public SceneVisibleStage Stage => SceneVisibleStage.StoreReview;

    public Task Run(MenuVisit visit, CancellationToken token) =>
        visit.IsAfterWin && rateUs.CanShow() ? rateUs.OpenRateUsPopup() : Task.CompletedTask;
}
