using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>Takes a caller's item to the target, straightening and shrinking it, and destroys it there.</summary>
public abstract class CarrierFlyTweenView<TData> : FlyTweenView<TData>
    where TData : FlyTweenData
{
    private const float StartRotationDistancePercentage = 0.2f;

    protected abstract Node Item { get; }

    protected override void PrepareView() => Carry(Item);

    protected override void Compose(Sequence flight, Action onContact) => flight
        .Append(FlyInArc())
        .Join(Item.RotateTo(
            Item.Rotation + Maths.DeltaAngle(Item.WorldRotation, 0), DurationInSeconds * StartRotationDistancePercentage))
        .Insert(DurationInSeconds * ScaleDistancePercentage, this.ScaleTo(0.75f, DurationInSeconds / 10))
        .Insert(DurationInSeconds * ContactDistancePercentage, Vibrate + onContact);
}

/// <summary>An item of a reward popup, which fades into its place on the HUD.</summary>
public sealed class CourierFlyTweenData(Vector2 fromPoint, Vector2 toPoint, Node itemToCarry, Action? onComplete = null)
    : FlyTweenData<CourierFlyTween>(PoolKey.CourierFlyTweenView, fromPoint, toPoint, onComplete)
{
    public Node ItemToCarry { get; } = itemToCarry;
}

/// <summary>The flight of a <see cref="CourierFlyTweenData"/>.</summary>
public sealed class CourierFlyTween : FlyTween<CourierFlyTweenView, CourierFlyTweenData>;

/// <summary>Halves its item and fades out on arrival.</summary>
public sealed class CourierFlyTweenView : CarrierFlyTweenView<CourierFlyTweenData>
{
    private const float StartScaleDistancePercentage = 0.2f;

    protected override Node Item => Data.ItemToCarry;

    protected override void Compose(Sequence flight, Action onContact)
    {
        base.Compose(flight, onContact);
        flight.Insert(0, Item.ScaleTo(Item.Scale * 0.5f, DurationInSeconds * StartScaleDistancePercentage))
            .Insert(0, this.FadeTo(0, DurationInSeconds).Eased(Ease.InExpo));
    }
}

/// <summary>A milestone's reward, on its way from the bar to the middle of the screen.</summary>
public sealed class EventRewardFlyTweenData(Vector2 fromPoint, Vector2 toPoint, Node itemToCarry, Action? onComplete = null)
    : FlyTweenData<EventRewardFlyTween>(PoolKey.EventRewardFlyTween, fromPoint, toPoint, onComplete)
{
    public Node ItemToCarry { get; } = itemToCarry;
}

/// <summary>The flight of a <see cref="EventRewardFlyTweenData"/>.</summary>
public sealed class EventRewardFlyTween : FlyTween<EventRewardFlyTweenView, EventRewardFlyTweenData>;

/// <summary>Carries the reward as it is.</summary>
public sealed class EventRewardFlyTweenView : CarrierFlyTweenView<EventRewardFlyTweenData>
{
    protected override Node Item => Data.ItemToCarry;
}
