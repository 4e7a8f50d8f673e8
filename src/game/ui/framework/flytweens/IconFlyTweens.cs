using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>A large picture that pops up, waits a moment, and shrinks into its counter.</summary>
public abstract class IconFlyTweenView<TData> : FlyTweenView<TData>
    where TData : FlyTweenData
{
    protected const float IconSide = 176;
    private const float InitialDelay = 0.33f;
    private const float EndScale = 0.5f;

    protected IconFlyTweenView()
    {
        AddTrail(56);
        AddGlow(IconSide * 1.7f);
        Icon = Add(Sprite.Icon(null, IconSide));
    }

    protected Sprite Icon { get; }

    protected virtual uint ArrivalSound => SoundEffects.PlaySfxUIEventsRewardsEnd;

    /// <summary>The scale that the picture pops up to.</summary>
    protected virtual float StartScale => 1;

    /// <summary>Moves the pictures of one claim to three places around the start, so that they do not cover each other.</summary>
    protected void Spread(int flyingIndex) => Position += IconSide / 2 * (flyingIndex % 3) switch
    {
        0 => new Vector2(0, 1),
        1 => new Vector2(1, -1),
        2 => new Vector2(-1, -1),
        _ => Vector2.Zero,
    };

    protected override void Compose(Sequence flight, Action onContact)
    {
        AudioManager.PlayFx(SoundEffects.PlaySfxUIStarBarStart);
        Scale = Vector2.Zero;
        flight.Append(this.ScaleTo(StartScale, InitialDelay).Eased(Ease.OutBackBy(3)))
            .Append(FlyInArc())
            .Insert(
                InitialDelay + DurationInSeconds * ScaleDistancePercentage,
                this.ScaleTo(EndScale, DurationInSeconds * (1 - ScaleDistancePercentage)))
            .Insert(InitialDelay + DurationInSeconds * ContactDistancePercentage, onContact)
            .Append(() => AudioManager.PlayFx(ArrivalSound))
            .Append(Vibrate);
    }
}

/// <summary>A star won in a level, on its way to the counter.</summary>
public sealed class StarFlyTweenData(
    Vector2 fromPoint, Vector2 toPoint, ResourceData resourceData, Node? parent, Action? onComplete = null)
    : FlyTweenData<StarFlyTween>(PoolKey.StarFlyTween, fromPoint, toPoint, onComplete)
{
    public override Node? Parent => parent;
    public ResourceData ResourceData { get; } = resourceData;

    /// <summary>How wide the star is before it takes off; 0 for the size of every other flying picture.</summary>
    public float StartWidth { get; init; }
}

/// <summary>The flight of a <see cref="StarFlyTweenData"/>.</summary>
public sealed class StarFlyTween : FlyTween<StarFlyTweenView, StarFlyTweenData>;

/// <summary>The star. Its counter makes the sound of its arrival.</summary>
public sealed class StarFlyTweenView : IconFlyTweenView<StarFlyTweenData>
{
    protected override uint ArrivalSound => 0;

    protected override float StartScale => Data.StartWidth > 0 ? Data.StartWidth / IconSide : 1;

    protected override void PrepareView() => Icon.Key = Data.ResourceData.Type.IconKey();
}

/// <summary>A life on its way to the counter.</summary>
public sealed class LifeRewardFlyTweenData(
    Vector2 fromPoint,
    Vector2 toPoint,
    Node? parent,
    int flyingTweenIndex,
    Action? onComplete = null,
    ResourceData? myResourceData = null)
    : FlyTweenData<LifeRewardFlyTween>(PoolKey.LifeRewardFlyTweenView, fromPoint, toPoint, onComplete)
{
    public override Node? Parent => parent;
    public int FlyingTweenIndex { get; } = flyingTweenIndex;
    public ResourceData? MyResourceData { get; } = myResourceData;
}

/// <summary>The flight of a <see cref="LifeRewardFlyTweenData"/>.</summary>
public sealed class LifeRewardFlyTween : FlyTween<LifeRewardFlyTweenView, LifeRewardFlyTweenData>;

/// <summary>The heart.</summary>
public sealed class LifeRewardFlyTweenView : IconFlyTweenView<LifeRewardFlyTweenData>
{
    protected override void PrepareView()
    {
        Icon.Key = ResourceType.Life.IconKey();
        Spread(Data.FlyingTweenIndex);
    }
}

/// <summary>A booster, a life or a timed resource on its way to the HUD. The index is <c>type.AsBoosterIndex()</c>.</summary>
public sealed class BoosterClaimFlyTweenData(
    Vector2 fromPoint,
    Vector2 toPoint,
    Node? parent,
    int boosterIndex,
    int flyingTweenIndex,
    Action? onComplete = null,
    ResourceData? myResourceData = null)
    : FlyTweenData<BoosterClaimFlyTween>(PoolKey.BoosterClaimFlyTween, fromPoint, toPoint, onComplete)
{
    public override Node? Parent => parent;
    public int BoosterIndex { get; } = boosterIndex;
    public int FlyingTweenIndex { get; } = flyingTweenIndex;
    public ResourceData? MyResourceData { get; } = myResourceData;
    public int RewardedBoosterCount => 3;
}

/// <summary>The flight of a <see cref="BoosterClaimFlyTweenData"/>.</summary>
public sealed class BoosterClaimFlyTween : FlyTween<BoosterClaimFlyTweenView, BoosterClaimFlyTweenData>;

/// <summary>One of nine pictures, with the duration under it for a timed resource.</summary>
public sealed class BoosterClaimFlyTweenView : IconFlyTweenView<BoosterClaimFlyTweenData>
{
    internal static readonly ResourceType[] Icons =
    [
        ResourceType.BoosterHammer, ResourceType.BoosterHorizontal, ResourceType.BoosterVertical, ResourceType.BoosterShuffle,
        ResourceType.PreLevelLineBreaker, ResourceType.PreLevelBomb, ResourceType.PreLevelColorBomb,
        ResourceType.Life, ResourceType.UnlimitedLife,
    ];

    private readonly Counter _counter;

    public BoosterClaimFlyTweenView() => _counter = Add(new Counter(null, 192, isDark: true).At(0, -IconSide / 2));

    protected override void PrepareView()
    {
        Icon.Key = Icons[Data.BoosterIndex].IconKey();
        _counter.Active = Data.MyResourceData?.Type.IsUnlimitedResourceType() == true;
        _counter.Label.Text = _counter.Active ? ResourceItemView.FormatAmount(Data.MyResourceData!) : "";
        SortingOrder += Data.RewardedBoosterCount - 1 - Data.FlyingTweenIndex;
        Spread(Data.FlyingTweenIndex);
    }
}

/// <summary>Finds the picture that a <see cref="BoosterClaimFlyTweenView"/> shows for a resource.</summary>
public static class BoosterClaimFlyTweenViewResourceTypeExtensions
{
    /// <summary>-1 for a resource that has none. A timed booster shares the picture of the counted one.</summary>
    public static int AsBoosterIndex(this ResourceType type) => Array.IndexOf(
        BoosterClaimFlyTweenView.Icons,
        type != ResourceType.UnlimitedLife && type.IsUnlimitedResourceType() && type.HasLimitedCounterPart()
            ? type.AsLimitedCounterPart()
            : type);
}
