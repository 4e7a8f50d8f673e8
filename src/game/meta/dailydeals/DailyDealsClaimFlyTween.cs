/*
 * Lets a claimed reward's picture fly as a tween: the data carries a ready-made node beside the
 * pool key, the two points and the optional callback that go to its base, and the view places that
 * node when it is prepared.
 */
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.DailyDeals;

/// <summary>The reward of a claimed daily deal.</summary>
public sealed class DailyDealsClaimFlyTweenData(Vector2 fromPoint, Vector2 toPoint, Node itemToCarry, Action? onComplete = null)
    : FlyTweenData<DailyDealsClaimFlyTween>(PoolKey.DailyDealsClaimFlyTweenView, fromPoint, toPoint, onComplete)
{
    public Node ItemToCarry { get; } = itemToCarry;
}

/// <summary>The flight of a <see cref="DailyDealsClaimFlyTweenData"/>.</summary>
public sealed class DailyDealsClaimFlyTween : FlyTween<DailyDealsClaimFlyTweenView, DailyDealsClaimFlyTweenData>;

/// <summary>Rises alone.</summary>
public sealed class DailyDealsClaimFlyTweenView : ClaimFlyTweenView<DailyDealsClaimFlyTweenData>
{
    protected override void PrepareView() => Place(Data.ItemToCarry);
}
