using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>One flight: where it starts and ends, in the world, and what to do on arrival.</summary>
public abstract class FlyTweenData(PoolKey viewPoolKey, Vector2 fromPoint, Vector2 toPoint, Action? onComplete)
{
    public Vector2 FromPoint { get; } = fromPoint;
    public Vector2 ToPoint { get; } = toPoint;

    /// <summary>Runs exactly once: at contact, or else when the flight ends, however it ends.</summary>
    public Action? OnComplete { get; } = onComplete;

    /// <summary>What the view flies under. Without one it flies above every scene.</summary>
    public virtual Node? Parent => null;

    public PoolKey GetViewPoolKey() => viewPoolKey;

    internal abstract IFlyTween CreateTween();
}

/// <summary>The data of the flights of one family.</summary>
public abstract class FlyTweenData<TTween>(PoolKey viewPoolKey, Vector2 fromPoint, Vector2 toPoint, Action? onComplete)
    : FlyTweenData(viewPoolKey, fromPoint, toPoint, onComplete)
    where TTween : IFlyTween, new()
{
    internal override IFlyTween CreateTween() => new TTween();
}

/// <summary>A flight in progress. Disposing it gives its view back to the pool.</summary>
public interface IFlyTween : IDisposable
{
    void Initialize(FlyTweenData data, Node defaultParent);

    Task Play(Action onContact, CancellationToken token);
}

/// <summary>Joins one kind of data to a pooled view for the length of a flight.</summary>
public abstract class FlyTween<TView, TData> : IFlyTween
    where TView : FlyTweenView<TData>, new()
    where TData : FlyTweenData
{
    private TView? _view;
    private PoolKey _poolKey;

    public static void CreatePool(PoolKey key) => PoolManager.Instance.InitPool(key, () => new TView(), maxCapacity: 100);

    public void Initialize(FlyTweenData data, Node defaultParent)
    {
        CreatePool(_poolKey = data.GetViewPoolKey());
        _view = PoolManager.Instance.GetGameObject<TView>(_poolKey);
        _view.SetParent(data.Parent ?? defaultParent);
        _view.Prepare((TData)data);
    }

    public Task Play(Action onContact, CancellationToken token) => _view!.PlayTween(onContact, token);

    public void Dispose()
    {
        if (_view.IsAlive())
        {
            _view.Release();
            PoolManager.SafeReleaseObject(_poolKey, _view);
        }

        _view = null;
    }
}
