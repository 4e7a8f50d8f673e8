using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The player has watched an ad for a life, which whoever shows it must add.</summary>
public sealed record RewardedAdLifeRewarded;

/// <summary>Flies the life of a watched ad to its counter, and adds it there.</summary>
public sealed class RewardedAdLife(MainSceneController menu, RewardFlights flights, LifeManager lives) : IMenuFeature
{
    private const string LockId = "RewardedAd.LifeRewarded";

    public Task Activate(CancellationToken token)
    {
        Broker.Subscribe<RewardedAdLifeRewarded>(_ => OnRewardedAdLifeRewarded().Forget()).AddTo(menu);
        return Task.CompletedTask;
    }

    private async Task OnRewardedAdLifeRewarded()
    {
        using var buttons = KBRButton.IsInputLocked.Hold(LockId);
        var life = new BoosterFlight(ResourceType.Life, () => lives.AddOneLife(EventIdConstants.RewardedAdLives));
        await flights.FlyBooster(life, 0, menu.SceneVisibleToken);
    }
}
