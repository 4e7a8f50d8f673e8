using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Flies stars, coins and boosters to the HUD. A gain is submitted exactly once, however its flight ends.</summary>
public sealed class RewardFlights(
    MainSceneController menu,
    FlyTweenManager flyTweens,
    TextTweenManager textTweens,
    InventoryManager inventory,
    LevelExchangeManager levels)
{
    private const float ShortestCoinGap = 0.05f;
    private const float LongestCoinGap = 0.12f;
    private const float BoosterGap = 0.2f;

    private MainHudController Hud => menu.MainHudController;

    public Task PlayStarReward(InventoryTransactionToken star, CancellationToken token)
    {
        var resource = star.Data.ResourceData;
        var target = Hud.GetResourceTarget(resource.Type)!;
        var (from, to) = (Hud.RewardFromPoint.WorldPosition, target.Target.WorldCenter);
        var flight = new StarFlyTweenData(from, to, resource, Hud.HudWorldCanvasTransform, OnHit)
        {
            StartWidth = levels.WinPopupStarScale,
        };
        return flyTweens.FlyTween(flight, token);

        void OnHit()
        {
            target.PlayHitAnimation();
            Submit(star);
        }
    }

    /// <summary>The counter ticks up with each coin that lands, and takes the real balance after the last.</summary>
    public async Task PlayCoinReward(InventoryTransactionToken coins, CancellationToken token)
    {
        var resource = coins.Data.ResourceData;
        var target = Hud.GetResourceTarget(resource.Type)!;
        var coinsToFly = Hud.LevelRewardCoinAmounts.EvaluateValue(resource.Value);
        var (totalHits, isOver) = (0, false);
        try
        {
            var amount = $"<size=200%><color=#FFE873>+{resource.Value.ToFormattedString()}</color></size>";
            textTweens.ShowText(amount, Hud.RewardTextFromPoint, Vector2.UnitY, true, TextTween.HudSorting).Forget();

            List<Task> flights = [];
            for (var i = 0; i < coinsToFly; i++)
            {
                await Wait.Seconds(Rng.Effects.Range(ShortestCoinGap, LongestCoinGap), token);
                var (from, to) = (Hud.RewardFromPoint.WorldPosition, target.Target.WorldCenter);
                var flight = new CoinFlyTweenData(from, to, resource, Hud.HudWorldCanvasTransform, true, OnHit);
                flights.Add(flyTweens.FlyTween(flight, token));
            }

            await Task.WhenAll(flights);
        }
        finally
        {
            isOver = true;
            Submit(coins);
        }

        void OnHit()
        {
            target.PlayHitAnimation();
            if (++totalHits < coinsToFly && !isOver)
            {
                var given = resource.Value / coinsToFly * totalHits;
                Broker.Publish(new FakeInventoryChanged("MainHudController.CoinsToFly", resource.Type, given));
            }
        }
    }

    /// <summary>Sends one booster, or a life, from the middle of the screen to its place on the HUD.</summary>
    public Task FlyBooster(BoosterFlight booster, int flyingIndex, CancellationToken token)
    {
        var target = Hud.GetResourceTarget(booster.Type)!;
        var flight = new BoosterClaimFlyTweenData(
            Camera.Position,
            target.Target.WorldCenter,
            Hud.HudWorldCanvasTransform,
            booster.Type.AsBoosterIndex(),
            flyingIndex,
            booster.OnArrival + target.PlayHitAnimation,
            booster.Resource);
        return flyTweens.FlyTween(flight, token);
    }

    /// <summary>Sends them off one shortly after another, and waits for the last.</summary>
    public async Task FlyBoosters(IEnumerable<BoosterFlight> boosters, CancellationToken token)
    {
        List<Task> flights = [];
        foreach (var booster in boosters)
        {
            await Wait.Seconds(BoosterGap, token);
            flights.Add(FlyBooster(booster, flights.Count, token));
        }

        await Task.WhenAll(flights);
    }

    private void Submit(InventoryTransactionToken gain)
    {
        inventory.Submit(gain);
        MainSceneController.Logger.Debug($"{gain.Data.ResourceData.Type} rewards given");
    }
}

/// <summary>What flies, and what happens when it lands. With a resource, a timed booster shows its duration.</summary>
public sealed record BoosterFlight(ResourceType Type, Action? OnArrival = null, ResourceData? Resource = null);
