using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>Runs the flights of rewards to their counters, and ends them all when the scene changes.</summary>
public sealed class FlyTweenManager : Manager
{
    private readonly List<IFlyTweenPoolHandler> _poolHandlers = [];
    private readonly List<IFlyTween> _flyTweens = [];
    private CancellationTokenSource _flights = new();
    private UiCanvas? _canvas;

    public override bool IsCore => true;

    public bool IsThereAnyTweenRunning => _flyTweens.Count > 0;

    /// <summary>Runs one flight of the data's family, and completes when its view is back in the pool.</summary>
    public async Task FlyTween(FlyTweenData data, CancellationToken token = default)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _flights.Token);
        var completion = new SingleExecutor(data.OnComplete);
        var tween = data.CreateTween();
        _flyTweens.Add(tween);
        try
        {
            tween.Initialize(data, _canvas ??= Stage.Keep(new UiCanvas("FlyTweens")));
            await tween.Play(completion.Run, linked.Token);
        }
        finally
        {
            _flyTweens.Remove(tween);
            tween.Dispose();
            completion.Run();
        }
    }

    public void KillAll()
    {
        using var ended = _flights;
        _flights = new();
        _flyTweens.Clear();
        ended.Cancel();
    }

    public void Register(IFlyTweenPoolHandler handler)
    {
        _poolHandlers.Add(handler);
        handler.CreatePool();
    }

    public void UnRegister(IFlyTweenPoolHandler handler)
    {
        if (_poolHandlers.Remove(handler))
        {
            handler.ReleasePool();
        }
    }

    public override void Dispose()
    {
        KillAll();
        _poolHandlers.ToList().ForEach(UnRegister);
        _canvas?.DestroyNow();
        base.Dispose();
    }

    protected override Task Initialize(CancellationToken cancellation)
    {
        Subscribe<SceneChangeStarting>(_ => KillAll());
        SetReady();
        return Task.CompletedTask;
    }
}

/// <summary>Owns the pools of the flights that one scene uses often.</summary>
public interface IFlyTweenPoolHandler
{
    void CreatePool();

    void ReleasePool();
}

/// <summary>
/// The pool of a feature's flight on the home screen. A feature registers one in its module; the pools are made by
/// <see cref="Order"/>, the lowest first, among those of the flights that every scene shares.
/// </summary>
public sealed record FlightPool(PoolKey Key, Action<PoolKey> Create, int Order);

/// <summary>The pools of the main menu: the shared flights, and those that the features registered.</summary>
public sealed class MapSceneFlyTweenPoolHandler(IEnumerable<FlightPool> features) : IFlyTweenPoolHandler
{
    private readonly FlightPool[] _pools =
    [
        .. features.Concat(
            [
                new(PoolKey.InventoryFlyTweenView, InventoryFlyTween.CreatePool, 0),
                new(PoolKey.StarFlyTween, StarFlyTween.CreatePool, 10),
                new(PoolKey.CourierFlyTweenView, CourierFlyTween.CreatePool, 20),
                new(PoolKey.EventRewardFlyTween, EventRewardFlyTween.CreatePool, 40),
            ])
            .OrderBy(pool => pool.Order),
    ];

    public void CreatePool() => Array.ForEach(_pools, pool => pool.Create(pool.Key));

    public void ReleasePool() => Array.ForEach(_pools, pool => PoolManager.SafeDisposePool(pool.Key));
}
