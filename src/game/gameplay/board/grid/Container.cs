/*
 * Holds at most one item and passes coordinate, movement state and pauses on to it as they change.
 * A movement opens with StartMovement and closes with FinishMovement, which announces it on the
 * Broker, or with CancelMovement, which calls back whoever started it. MoveType and the stored
 * cancel callback together describe the running movement. Dispose ends the container's life and
 * reports it through the WhenSpent callback, after which Reuse can begin another life with a new
 * id and view.
 */
namespace Kelbrine.Gameplay;

/// <summary>Carries one item, and passes its own place and movement on to it.</summary>
public sealed class Container : IContainer
{
    /// <summary>
    /// Present only while a movement runs. Whatever ends the movement clears it, so it is called at
    /// most once.
    /// </summary>
    private Action<IContainer>? _cancelCallback;
    private Action<Container>? _onSpent;
    private bool _isDisposed;

    public Container(int id, IContainerView view)
    {
        Id = id;
        View = view;
        view.Initialize(this);
    }

    public event Action<IBoardItem?, IBoardItem?>? PriorItemChanged;

    public int Id { get; private set; }
    public IContainerView View { get; private set; }
    public IBoardItem? Item { get; private set; }
    public BoardCoordinate Coordinate { get; private set; }
    public MoveType MoveType { get; private set; }
    public bool IsMovementPaused { get; private set; }

    public void Attach(IBoardItem item)
    {
        if (Item is not null)
        {
            throw new InvalidOperationException($"Item {item.Id} tried to override {Item.Id} on Container_{Id}");
        }

        Item = item;
        View.Attach(item.View);
        // An item that joins late, even in mid-movement, catches up with the container's place and
        // movement before subscribers hear of it.
        item.SetCoordinate(Coordinate);
        item.SetMovementState(MoveType);
        PriorItemChanged?.Invoke(null, item);
    }

    public void Detach(IBoardItem item)
    {
        if (item != Item)
        {
            throw new InvalidOperationException($"Item {item.Id} is not attached to container {Id}");
        }

        Item = null;
        View.Detach(item.View);
        PriorItemChanged?.Invoke(item, null);
    }

    public void StartMovement(MoveType moveType, Action<IContainer> onCancel)
    {
        ArgumentNullException.ThrowIfNull(onCancel);
        // The old movement's callback must run before the new one is stored, or the new movement
        // would cancel itself at once. No finished message goes out for the movement that is
        // replaced.
        RunCancelCallback();
        _cancelCallback = onCancel;
        SetMoveType(moveType);
        Broker.Publish(new ContainerMovementStarted(this));
    }

    public void FinishMovement()
    {
        if (MoveType.IsStable())
        {
            throw new InvalidOperationException($"Cannot stop already stopped container {Id}");
        }

        // Dropped first, so that a subscriber may start the next movement without cancelling this one.
        _cancelCallback = null;
        SetMoveType(MoveType.Stable);
        Broker.Publish(new ContainerMovementFinished(this));
    }

    public void CancelMovement()
    {
        if (MoveType.IsStable())
        {
            throw new InvalidOperationException($"Cannot cancel not moving container {Id}");
        }

        // The callback still sees the moving MoveType, and unlike FinishMovement nothing is
        // published afterwards.
        RunCancelCallback();
        SetMoveType(MoveType.Stable);
    }

    public void PauseMovement()
    {
        IsMovementPaused = true;
        Item?.PauseMovement();
    }

    public void ResumeMovement()
    {
        IsMovementPaused = false;
        Item?.ResumeMovement();
    }

    public void SetCoordinate(BoardCoordinate coordinate)
    {
        var source = Coordinate;
        Coordinate = coordinate;
        Item?.SetCoordinate(coordinate);
        Broker.Publish(new ContainerCoordinateChanged(this, source, coordinate));
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        // Subscribers still find the item and the view in place here, and a running movement is
        // not yet cancelled.
        Broker.Publish(new ContainerDisposing(this));
        RunCancelCallback();
        Item?.Dispose();
        Item = null;
        View.Dispose();
        if (_onSpent is { } spent)
        {
            // Cleared before the call, so one life reports its end once and WhenSpent must be set
            // again after Reuse. The call comes last because the receiver may make the container
            // new again.
            _onSpent = null;
            spent(this);
        }
    }

    /// <summary>Has <paramref name="onSpent"/> told when the container has been disposed and can serve again.</summary>
    public void WhenSpent(Action<Container> onSpent) => _onSpent = onSpent;

    /// <summary>
    /// Makes a spent container a new one, empty, at rest and in no cell, with another id and view. Only its maker calls
    /// this, once nothing refers to the container as it was.
    /// </summary>
    public void Reuse(int id, IContainerView view)
    {
        (_cancelCallback, _isDisposed, PriorItemChanged) = (null, false, null);
        (Item, Coordinate, MoveType, IsMovementPaused) = (null, default, MoveType.Stable, false);
        (Id, View) = (id, view);
        view.Initialize(this);
    }

    public bool Equals(IContainer? other) => other?.Id == Id;

    public override bool Equals(object? obj) => Equals(obj as IContainer);

    /// <summary>
    /// Reuse changes the id and with it the hash, so a container must leave hashed collections
    /// before it is reused.
    /// </summary>
    public override int GetHashCode() => Id;

    private void SetMoveType(MoveType moveType)
    {
        MoveType = moveType;
        Item?.SetMovementState(moveType);
    }

    private void RunCancelCallback()
    {
        // Taken out of the field first, so that a callback that comes back into this container
        // cannot run a second time.
        var callback = _cancelCallback;
        _cancelCallback = null;
        callback?.Invoke(this);
    }
}
