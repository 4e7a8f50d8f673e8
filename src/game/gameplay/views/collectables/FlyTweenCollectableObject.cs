using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>A pooled copy of a collected thing that flies on a curve from the board to where it is counted.</summary>
public abstract class FlyTweenCollectableObject : CollectableObject
{
    private const int PathSteps = 100;
    private const int OrderPerFlight = 10;
    private const int FlightsPerVolley = 5;

    private readonly ObstacleTrailView? _trailView;
    private CancellationTokenSource? _cancellationTokenSource;
    private Action? _onComplete;
    private Action<FlyTweenCollectableObject>? _onDisposing;
    private int _initialSortingOrder;
    private Tween? _scaleTween;

    /// <param name="poolKey">The pool that it is taken from and returns to.</param>
    /// <param name="look">What flies, in world units.</param>
    /// <param name="trailColor">None flies without a trail.</param>
    protected FlyTweenCollectableObject(PoolKey poolKey, Node look, Rgba? trailColor)
    {
        PoolKey = poolKey;
        (SortingLayer, SortingOrder) = (LayerConstants.FlyingCollectables, 30);
        _trailView = trailColor is { } color ? Add(new ObstacleTrailView(color)) : null;
        Body = Add(new Node("Body") { look });
        Animator = AddComponent<Animator>()
            .State(AnimationConstants.Idle)
            .State(AnimationConstants.Appear, new Clip().Scale(Body, (0, 0.7f), (0.14f, 1.25f, Ease.OutBack)).AtEnd(OnAppearCompleted))
            .State(AnimationConstants.IdlePrepare, new Clip().Scale(Body, (0, 1.25f), (0.25f, 1.1f)));
    }

    /// <summary>The first control point of the path, from the start. Flying leftwards mirrors both control points.</summary>
    public Vector2 StartControl { get; init; } = new(1, -1.2f);

    /// <summary>The second control point, from the target.</summary>
    public Vector2 EndControl { get; init; } = new(0.8f, -4);

    /// <summary>Cells a second.</summary>
    public float TweenVelocity { get; init; } = 19;

    public Ease VelocityCurve { get; init; } = Ease.InSine;

    public float TakeOffDelayMultiplier { get; init; } = 0.05f;

    public float IdlePrepareDuration { get; init; }

    /// <summary>Seconds that the change to the final scale takes for each cell of the way.</summary>
    public float FinalScalePerUnitTime { get; init; } = 0.06f;

    public float FinalIdleScale { get; init; } = 0.75f;

    public Ease FinalIdleScaleCurve { get; init; } = Ease.InQuad;

    /// <summary>How long the trail may fade after the arrival.</summary>
    public float DisposeDelay { get; init; } = 0.2f;

    protected Node Body { get; }

    protected Animator Animator { get; }

    protected bool IsAppeared { get; private set; }

    protected bool Finished { get; private set; } = true;

    protected Vector2 TargetPos { get; private set; }

    protected ITweenSourceData SourceData { get; private set; } = null!;

    protected ITweenTargetData TargetData { get; private set; } = null!;

    /// <summary>Flights that start together leave one after another.</summary>
    protected float TakeOffDelay => TakeOffDelayMultiplier * (TargetData.Index % FlightsPerVolley);

    public void Initialize(
        ITweenSourceData sourceData,
        ITweenTargetData targetData,
        Action? onComplete,
        Action<FlyTweenCollectableObject>? onDisposing,
        CancellationToken token)
    {
        _cancellationTokenSource = CancellationTokenSource.CreateLinkedTokenSource(token, DestroyToken);
        (SourceData, TargetData, _onComplete, _onDisposing) = (sourceData, targetData, onComplete, onDisposing);
        (IsAppeared, Finished, Body.Active) = (false, false, true);
        Animator.Reset();
        _trailView?.Deactivate();
        _initialSortingOrder = SortingOrder ?? 0;
        SortingOrder = _initialSortingOrder - targetData.Index * OrderPerFlight;
        WorldPosition = sourceData.SourcePosition;
        Broker.Publish(new CollectableObjectCreatedEvent(this));
        TargetPos = targetData.TargetTransform.WorldPosition;
        OnInitialize(sourceData, targetData);
        Run(_cancellationTokenSource).Forget();
    }

    public void OnAppearCompleted()
    {
        IsAppeared = true;
        _trailView?.Clear();
        _trailView?.Activate();
    }

    public static void OnReachedTarget() => VibrationManager.Vibrate(VibrationType.MainMenu);

    public override void Dispose()
    {
        if (Finished)
        {
            return;
        }

        Finished = true;
        _scaleTween?.Kill();
        using var flight = Interlocked.Exchange(ref _cancellationTokenSource, null);
        flight?.Cancel();
        _onDisposing?.Invoke(this);
        (Scale, SortingOrder) = (Vector2.One, _initialSortingOrder);
        PoolManager.SafeReleaseObject(PoolKey, this);
    }

    protected abstract void OnInitialize(ITweenSourceData sourceData, ITweenTargetData targetData);

    /// <summary>Everything from appearing to reaching the target.</summary>
    protected abstract Task Play(CancellationToken token);

    protected Task FlyToTarget(CancellationToken token)
    {
        var scaleSeconds = Vector2.Distance(WorldPosition, TargetPos) * FinalScalePerUnitTime;
        _scaleTween = this.ScaleTo(Scale * FinalIdleScale, scaleSeconds).Eased(FinalIdleScaleCurve);
        return this.FollowPathAtSpeed(GetTweenPathPositionList(), TweenVelocity).Eased(VelocityCurve).WaitAsync(token);
    }

    private Vector2[] GetTweenPathPositionList()
    {
        var start = WorldPosition;
        var mirror = new Vector2(start.X > TargetPos.X ? -1 : 1, 1);
        var (first, second) = (start + StartControl * mirror, TargetPos + EndControl * mirror);
        return
        [
            .. Enumerable.Range(0, PathSteps + 1)
                .Select(step => Maths.Bezier(start, first, second, TargetPos, VelocityCurve.Evaluate((float)step / PathSteps))),
        ];
    }

    private async Task Run(CancellationTokenSource flight)
    {
        var token = flight.Token;
        try
        {
            await Play(token);
            OnReachedTarget();
            _onComplete?.Invoke();
            Broker.Publish(new CollectableObjectDestroyedEvent(this));
            Body.Active = false;
            await Wait.Seconds(DisposeDelay, token);
        }
        finally
        {
            // A cancelled wait ends a frame later, when the object may already be on its next flight.
            if (_cancellationTokenSource == flight)
            {
                Dispose();
            }
        }
    }
}
