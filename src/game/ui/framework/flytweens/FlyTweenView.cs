using Kelbrine.Audio;

namespace Kelbrine.UI;

/// <summary>What is seen of a flight. It is pooled, and starts every flight from the same pose.</summary>
public abstract class FlyTweenView<TData> : Node
    where TData : FlyTweenData
{
    // A view's own default would be 3 s, but every flight here ends at a counter while the next step waits for it:
    // the coin gaps and the event steps of the reward sequence are timed for flights well under a second.
    protected const float DurationInSeconds = 0.7f;

    /// <summary>The share of the flight after which it counts as arrived.</summary>
    /// <remarks>
    /// Arrival is what callers count and sound on: a counter that ticks a tenth of the way would move while its coin
    /// or star has only just left, so the flight counts as arrived when it is nearly at the counter.
    /// </remarks>
    protected const float ContactDistancePercentage = 0.95f;

    /// <summary>The share of the flight after which a flying picture shrinks to three quarters.</summary>
    protected const float ScaleDistancePercentage = 0.2f;

    /// <summary>Draws back a little before it sets off, and slows as it arrives.</summary>
    private static readonly Curve YEaseCurve = new(new CurveKey(0, 0, OutSlope: -0.9f), new CurveKey(1, 1, InSlope: 0.7f));

    private Sequence? _flight;
    private Node? _carried;

    protected FlyTweenView() => (IgnoresInput, IgnoresLayout) = (true, true);

    protected TData Data { get; private set; } = null!;

    /// <summary>Ends early, without an error, when the view is destroyed.</summary>
    public Task PlayTween(Action onContact, CancellationToken token)
    {
        _flight = new Sequence().For(this);
        Compose(_flight, onContact);
        return _flight.WaitAsync(token);
    }

    /// <summary>Stops the flight and destroys what it carried, also when it did not arrive.</summary>
    public void Release()
    {
        _flight?.Kill();
        _carried?.DestroyNow();
        (_flight, _carried, Data) = (null, null, null!);
    }

    internal void Prepare(TData data)
    {
        (Data, Scale, Alpha, Rotation, WorldPosition) = (data, Vector2.One, 1, 0, data.FromPoint);
        this.Sorted(DrawLayer.UI, UiOrder.Flying);
        foreach (var trail in this.FindAll<Trail>())
        {
            trail.Clear();
        }

        PrepareView();
    }

    protected static void Vibrate() => VibrationManager.Vibrate(VibrationType.MainMenu);

    /// <summary>Shows this flight's <see cref="Data"/>. The view already stands at its start.</summary>
    protected abstract void PrepareView();

    protected abstract void Compose(Sequence flight, Action onContact);

    /// <summary>Takes an item along from where it is on screen.</summary>
    protected void Carry(Node item)
    {
        var (size, position) = (item.Size, item.WorldPosition);
        _carried = item;
        item.Anchored(Anchor.Center).Sized(size.X, size.Y).WorldPosition = position;
        item.SetParent(this, keepWorld: true);
        (item.SortingLayer, item.SortingOrder) = (null, null);
    }

    /// <summary>Flies to the target. The two axes are eased differently, which bends the way into an arc.</summary>
    protected Tween FlyInArc(float seconds = DurationInSeconds)
    {
        Vector2? start = null;
        return Tween.Progress(seconds, t =>
        {
            start ??= WorldPosition;
            WorldPosition = Vector2.Lerp(
                start.Value, Data.ToPoint, new Vector2(Ease.OutSine.Evaluate(t), YEaseCurve.Evaluate(t)));
        }).Eased(Ease.Linear);
    }

    protected Sprite AddGlow(float side) => Add(new Sprite("fx/glow", side, side) { Tint = Palette.Yellow.Light });

    protected Trail AddTrail(float width) => Add(new Trail(Palette.Yellow.Light.WithAlpha(0.7f), width, 0.2f));
}
