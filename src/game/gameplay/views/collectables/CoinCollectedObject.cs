/*
 * Pays out a coin in three steps, a random hop, a short wait and the flight to the target;
 * OnInitialize starts the appear clip, whose end sets the IsAppeared flag that Play waits for.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>A coin that a special item pays out: it scatters, then flies to the counter.</summary>
public sealed class CoinCollectedObject : FlyTweenCollectableObject
{
    private const float TakeOffBaseDelay = 0.075f;
    private const float DisperseRangeMinDistance = 0.2f;
    private const float DisperseRangeMaxDistance = 1.5f;

    private static readonly Ease DisperseSpeedCurve = Ease.OutCubic;

    /// <summary>
    /// A final scale of 1 keeps the coin's size in flight, and Play uses the 0.25 s as the length
    /// of the hop.
    /// </summary>
    public CoinCollectedObject() : base(PoolKey.CollectedObjectCoin, Sprite.World("resources/coin", 0.62f), null) =>
        (IdlePrepareDuration, FinalIdleScale) = (0.25f, 1);

    protected override void OnInitialize(ITweenSourceData sourceData, ITweenTargetData targetData) =>
        Animator.Play(AnimationConstants.Appear);

    protected override async Task Play(CancellationToken token)
    {
        await this.MoveToWorld(WorldPosition + new Vector2(Scatter(), Scatter()), IdlePrepareDuration).Eased(DisperseSpeedCurve).WaitAsync(token);
        await Wait.Until(() => IsAppeared, token);
        Animator.SetTrigger(AnimationConstants.IdlePrepare);
        // For index 7 this is 0.05 * (7 % 5) + 0.075 = 0.175 s.
        await Wait.Seconds(TakeOffDelay + TakeOffBaseDelay, token);
        await FlyToTarget(token);
    }

    private static float Scatter() => Rng.Effects.Range(DisperseRangeMinDistance, DisperseRangeMaxDistance);
}
