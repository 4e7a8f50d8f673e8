using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>Lets a claimed reward rise from its slot and fade. The rewards of one claim stand in centred rows.</summary>
public abstract class ClaimFlyTweenView<TData> : FlyTweenView<TData>
    where TData : FlyTweenData
{
    public const int MaxNumberOfColumns = 4;
    private const float XDistance = 128;
    // A claimed reward rises from its slot while the player may go on claiming: in the three seconds of a long flight
    // it would still hang over the next row. It slows as it rises and fades late, so that it is read before it goes.
    private const float RiseSeconds = 0.9f;

    private static readonly Vector2 Movement = new(0, 200);

    public static int GetNumberOfColumnsForIndex(int rewardIndex, int maxNumberOfColumns, int numberOfItems) =>
        Math.Min(maxNumberOfColumns, numberOfItems - rewardIndex / maxNumberOfColumns * maxNumberOfColumns);

    protected void Place(Node item, int rewardIndex = 0, int numberOfItems = 1)
    {
        var columns = Math.Max(1, GetNumberOfColumnsForIndex(rewardIndex, MaxNumberOfColumns, numberOfItems));
        Position += new Vector2(XDistance * (rewardIndex % columns - (columns - 1) / 2f), 0);
        Carry(item);
        (item.Position, item.Rotation, item.Active) = (Vector2.Zero, 0, true);
    }

    protected override void Compose(Sequence flight, Action onContact) => flight
        .Append(this.MoveBy(Movement, RiseSeconds).Eased(Ease.OutCubic))
        .Join(this.FadeTo(0, RiseSeconds).Eased(Ease.InQuart));
}

/// <summary>One reward of a claimed step of the battle pass.</summary>
public sealed class BattlePassClaimFlyTweenData(
    Vector2 fromPoint, Vector2 toPoint, Node itemToCarry, int rewardIndex, int numberOfItems, Action? onComplete = null)
    : FlyTweenData<BattlePassClaimFlyTween>(PoolKey.BattlePassClaimFlyTweenView, fromPoint, toPoint, onComplete)
{
    public Node ItemToCarry { get; } = itemToCarry;
    public int RewardIndex { get; } = rewardIndex;
    public int NumberOfItems { get; } = numberOfItems;
}

/// <summary>The flight of a <see cref="BattlePassClaimFlyTweenData"/>.</summary>
public sealed class BattlePassClaimFlyTween : FlyTween<BattlePassClaimFlyTweenView, BattlePassClaimFlyTweenData>;

/// <summary>Rises in its place in the row.</summary>
public sealed class BattlePassClaimFlyTweenView : ClaimFlyTweenView<BattlePassClaimFlyTweenData>
{
    protected override void PrepareView() => Place(Data.ItemToCarry, Data.RewardIndex, Data.NumberOfItems);
}

/// <summary>One reward of a claimed offer or daily challenge.</summary>
public sealed class OfferLadderClaimFlyTweenData(
    Vector2 fromPoint, Vector2 toPoint, Node itemToCarry, int rewardIndex, int numberOfItems, Action? onComplete = null)
    : FlyTweenData<OfferLadderClaimFlyTween>(PoolKey.OfferLadderClaimFlyTweenView, fromPoint, toPoint, onComplete)
{
    public Node ItemToCarry { get; } = itemToCarry;
    public int RewardIndex { get; } = rewardIndex;
    public int NumberOfItems { get; } = numberOfItems;
}

/// <summary>The flight of a <see cref="OfferLadderClaimFlyTweenData"/>.</summary>
public sealed class OfferLadderClaimFlyTween : FlyTween<OfferLadderClaimFlyTweenView, OfferLadderClaimFlyTweenData>;

/// <summary>Rises in its place in the row.</summary>
public sealed class OfferLadderClaimFlyTweenView : ClaimFlyTweenView<OfferLadderClaimFlyTweenData>
{
    protected override void PrepareView() => Place(Data.ItemToCarry, Data.RewardIndex, Data.NumberOfItems);
}
