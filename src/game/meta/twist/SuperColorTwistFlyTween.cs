using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Twist;

/// <summary>A copy of the HUD's super colour twist icon, on its way to the middle of the screen.</summary>
public sealed class SuperColorTwistFlyTweenData(Vector2 fromPoint, Vector2 toPoint, Node itemToCarry, Action? onComplete = null)
    : FlyTweenData<SuperColorTwistFlyTween>(PoolKey.SuperColorTwistFlyTweenView, fromPoint, toPoint, onComplete)
{
    public Node ItemToCarry { get; } = itemToCarry;
}

/// <summary>The flight of a <see cref="SuperColorTwistFlyTweenData"/>.</summary>
public sealed class SuperColorTwistFlyTween : FlyTween<SuperColorTwistFlyTweenView, SuperColorTwistFlyTweenData>;

/// <summary>Carries the icon with a trail behind it.</summary>
public sealed class SuperColorTwistFlyTweenView : CarrierFlyTweenView<SuperColorTwistFlyTweenData>
{
    public SuperColorTwistFlyTweenView() => AddTrail(72);

    protected override Node Item => Data.ItemToCarry;
}
