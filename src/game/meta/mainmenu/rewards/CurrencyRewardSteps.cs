/*
 * Both steps follow one rule: Play consumes the token and hands it to RewardFlights, which submits
 * it, while Settle submits a token that is still on the result. This way a gain is counted whether
 * or not it was shown.
 */
using Kelbrine.Economy;
using Kelbrine.Gameplay;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The level's star flies to its counter.</summary>
public sealed class StarRewardStep(RewardFlights flights, InventoryManager inventory) : ILevelRewardStep
{
    public int Priority => 0;

    public async Task Play(LevelRewardRun run, CancellationToken token)
    {
        if (run.Result.StarToken is { } star)
        {
            // Consumed before the flight, because the landing submits the star; if it stayed on
            // the result, Settle would submit it again.
            run.Result.ConsumeStarToken();
            await flights.PlayStarReward(star, token);
        }
    }

    public void Settle(LevelResultData result)
    {
        if (result.StarToken is { } star)
        {
            inventory.Submit(star);
        }
    }
}

/// <summary>After a short pause, the level's coins fly to their counter.</summary>
public sealed class CoinRewardStep(RewardFlights flights, InventoryManager inventory) : ILevelRewardStep
{
    private const float CoinDelay = 0.33f;

    public int Priority => 10;

    public async Task Play(LevelRewardRun run, CancellationToken token)
    {
        if (run.Result.CoinToken is not { } coins)
        {
            return;
        }

        await Wait.Seconds(CoinDelay, token);
        if (run.HideAnimations)
        {
            // The animations were killed during the pause. The coins are not consumed yet, so
            // Settle will submit them, and the remaining steps are left out.
            run.End();
            return;
        }

        run.Result.ConsumeCoinToken();
        await flights.PlayCoinReward(coins, token);
    }

    public void Settle(LevelResultData result)
    {
        if (result.CoinToken is { } coins)
        {
            inventory.Submit(coins);
        }
    }
}
