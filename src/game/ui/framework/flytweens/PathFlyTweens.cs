using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>A resource's picture that swings along a curve, a little differently each time when it is one of many.</summary>
public abstract class PathFlyTweenView<TData> : FlyTweenView<TData>
    where TData : FlyTweenData
{
    // Up to 0.3 s sooner would be nearly half of a flight this short, and the many coins of a reward would arrive in
    // a clump; half that keeps them a stream.
    private const float MinTimeRandomization = -0.15f;
    private const float MaxTimeRandomization = 0.1f;

    // The controls and their scatter are in canvas units, not in the units of a world camera: a shift of a unit or so
    // would not be seen on the canvas. From the two ends it dips away first, and comes up at its counter from below.
    private const float RouteRandomization = 120;
    private static readonly Vector2 StartControl = new(110, -260);
    private static readonly Vector2 EndControl = new(60, -320);

    protected PathFlyTweenView()
    {
        AddTrail(28);
        Icon = Add(Sprite.Icon(null, 88));
    }

    protected Sprite Icon { get; }

    protected abstract bool IsRandomized { get; }

    protected override void Compose(Sequence flight, Action onContact)
    {
        var seconds = DurationInSeconds + (IsRandomized ? Rng.Effects.Range(MinTimeRandomization, MaxTimeRandomization) : 0);
        var (from, to) = (Data.FromPoint, Data.ToPoint);
        var (first, second) = (from + Scatter(StartControl), to + Scatter(EndControl));
        // Sine rather than circular ease-in: the circular one covers an eighth of the curve in the first half of a
        // flight this short, and the coin seems to hang before it darts off.
        flight.Append(Tween.Progress(seconds, t => WorldPosition = Maths.Bezier(from, first, second, to, t)).Eased(Ease.InSine))
            .Insert(seconds * ScaleDistancePercentage, this.ScaleTo(0.75f, seconds / 10))
            .Insert(seconds * ContactDistancePercentage, Vibrate + onContact);
    }

    private Vector2 Scatter(Vector2 control) => Camera.CanvasUnit * (IsRandomized
        ? control + Maths.Direction(Rng.Effects.Range(0f, 360f)) * Rng.Effects.Range(0, RouteRandomization)
        : control);
}

/// <summary>One coin of a reward, on its way to the counter.</summary>
public sealed class CoinFlyTweenData(
    Vector2 fromPoint,
    Vector2 toPoint,
    ResourceData resourceData,
    Node? parent,
    bool randomizeAnimation,
    Action? onComplete = null,
    bool pickALayerAboveUILayer = false,
    bool isGameScene = false)
    : FlyTweenData<CoinFlyTween>(PoolKey.CoinFlyTween, fromPoint, toPoint, onComplete)
{
    public override Node? Parent => parent;
    public ResourceData ResourceData { get; } = resourceData;
    public bool RandomizeAnimation { get; } = randomizeAnimation;
    public bool PickALayerAboveUILayer { get; } = pickALayerAboveUILayer;
    public bool IsGameScene { get; } = isGameScene;
}

/// <summary>The flight of a <see cref="CoinFlyTweenData"/>.</summary>
public sealed class CoinFlyTween : FlyTween<CoinFlyTweenView, CoinFlyTweenData>;

/// <summary>A coin that fades in and spins as it flies.</summary>
public sealed class CoinFlyTweenView : PathFlyTweenView<CoinFlyTweenData>
{
    private const float StarScale = 2.9f;

    protected override bool IsRandomized => Data.RandomizeAnimation;

    protected override void PrepareView()
    {
        Icon.Key = Data.ResourceData.Type.IconKey();
        Scale *= Data.ResourceData.Type == ResourceType.Star ? StarScale : 1;
        SortingLayer = Data.PickALayerAboveUILayer ? LayerConstants.FlyingCollectables : LayerConstants.UI;
        Alpha = 0;
    }

    protected override void Compose(Sequence flight, Action onContact)
    {
        base.Compose(flight, onContact);
        var size = Data.IsGameScene ? 2 : 1;

        // The coin is a picture with a trail, not a cloud of particles that could fade in along the whole way: it comes
        // in within a tenth of a second, so that it neither pops out of its source nor flies half seen.
        flight.Insert(0, this.FadeTo(1, 0.1f)).Insert(0, Tween.Progress(flight.Duration, t =>
            Icon.Scale = size * new Vector2(0.7f + 0.3f * float.CosPi(6 * t), 1)));
    }
}

/// <summary>Any resource on its way to its counter.</summary>
public sealed class InventoryFlyTweenData(
    Vector2 fromPoint,
    Vector2 toPoint,
    ResourceData resourceData,
    bool randomizeAnimation,
    Action? onComplete = null,
    int additionalViewOrder = 0,
    float starStartInitialScale = 1)
    : FlyTweenData<InventoryFlyTween>(PoolKey.InventoryFlyTweenView, fromPoint, toPoint, onComplete)
{
    public ResourceData ResourceData { get; } = resourceData;
    public bool RandomizeAnimation { get; } = randomizeAnimation;
    public int AdditionalViewOrder { get; } = additionalViewOrder;
    public float StarStartInitialScale { get; } = starStartInitialScale;
}

/// <summary>The flight of a <see cref="InventoryFlyTweenData"/>.</summary>
public sealed class InventoryFlyTween : FlyTween<InventoryFlyTweenView, InventoryFlyTweenData>;

/// <summary>The picture of a resource.</summary>
public sealed class InventoryFlyTweenView : PathFlyTweenView<InventoryFlyTweenData>
{
    protected override bool IsRandomized => Data.RandomizeAnimation;

    /// <summary>The value at <paramref name="x"/> of the least-squares line through the given points.</summary>
    public static float CalculateLinearRegression(float[] xValues, float[] yValues, float x)
    {
        if (xValues.Length != yValues.Length)
        {
            throw new ArgumentException("The lengths of the x and y arrays must be equal.");
        }

        var (count, sumX, sumY) = (xValues.Length, xValues.Sum(), yValues.Sum());
        var slope = (count * xValues.Zip(yValues, (a, b) => a * b).Sum() - sumX * sumY)
            / (count * xValues.Sum(a => a * a) - sumX * sumX);
        return slope * x + (sumY - slope * sumX) / count;
    }

    protected override void PrepareView()
    {
        Icon.Key = Data.ResourceData.Type.IconKey();
        Scale *= Data.ResourceData.Type == ResourceType.Star ? Data.StarStartInitialScale : 1;
        SortingOrder += Data.AdditionalViewOrder;
        AudioManager.PlayFx(SoundEffects.PlaySfxUICoinBarStart);
    }
}
