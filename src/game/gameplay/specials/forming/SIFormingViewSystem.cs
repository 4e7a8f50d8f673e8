using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The moments of a forming at which the view calls the rules back.</summary>
public sealed class FormingCallbacks
{
    public required Action<IBoardItem> OnStart { get; init; }

    public required Action<IBoardItem> OnGoalFly { get; init; }

    /// <summary>Creates the special item and returns it.</summary>
    public required Func<IBoardItem> OnCreateSI { get; init; }

    public required Action OnUnlockCells { get; init; }

    public required Action<IBoardItem> OnItemComplete { get; init; }

    public required Action OnComplete { get; init; }
}

/// <summary>Animates one group of cubes merging into a special item.</summary>
public interface ISIFormingView : IDisposable
{
    void Initialize(int order);

    void FormSI(IContainerView mainContainer, IReadOnlyList<IBoardItem> items, FormingCallbacks callbacks);
}

/// <summary>Hands out forming views, each drawn above those already in use.</summary>
public interface ISIFormingViewSystem : IGameSystem
{
    ISIFormingView CreateView();

    void DisposeView(ISIFormingView view);
}

/// <inheritdoc cref="ISIFormingViewSystem"/>
public sealed class SIFormingViewSystem : SystemBase<ISIFormingViewSystem>, ISIFormingViewSystem
{
    private readonly Dictionary<ISIFormingView, int> _orders = [];

    public ISIFormingView CreateView()
    {
        var order = _orders.Values.DefaultIfEmpty().Max() + 1;
        var view = (ISIFormingView)PoolManager.Instance.GetGameObject(PoolKey.SpecialItemForming);
        _orders.Add(view, order);
        view.Initialize(order);
        return view;
    }

    public void DisposeView(ISIFormingView view)
    {
        _orders.Remove(view);
        view.Dispose();
        PoolManager.SafeReleaseObject(PoolKey.SpecialItemForming, (Node)view);
    }

    public override void Dispose()
    {
        Array.ForEach([.. _orders.Keys], DisposeView);
        base.Dispose();
    }
}
