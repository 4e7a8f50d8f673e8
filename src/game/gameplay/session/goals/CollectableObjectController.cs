using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Something that flies across the screen and keeps the board busy until it has arrived.</summary>
public abstract class CollectableObject : Node, IDisposable
{
    /// <summary>The pool that the object returns to.</summary>
    public PoolKey PoolKey { get; init; }

    public abstract void Dispose();
}

/// <summary>Keeps count of the collectables that are in flight.</summary>
public sealed class CollectableObjectController : IDisposable
{
    private readonly List<CollectableObject> _inFlight = [];
    private readonly DisposableBag _subscriptions = new();

    public bool AreThereAnyCollectObjectInProgress => _inFlight.Count > 0;

    public void Initialize()
    {
        Broker.Subscribe<CollectableObjectCreatedEvent>(message => _inFlight.Add(message.CollectableObject))
            .AddTo(_subscriptions);
        Broker.Subscribe<CollectableObjectDestroyedEvent>(OnArrived).AddTo(_subscriptions);
    }

    public void Dispose()
    {
        // First, because a collectable may announce its end when it is disposed.
        _subscriptions.Dispose();
        _inFlight.ForEach(collectable => collectable.Dispose());
        _inFlight.Clear();
    }

    private void OnArrived(CollectableObjectDestroyedEvent message)
    {
        _inFlight.Remove(message.CollectableObject);
        if (_inFlight.Count == 0)
        {
            Broker.Publish(new AllCollectablesAreCollectedEvent());
        }
    }
}
