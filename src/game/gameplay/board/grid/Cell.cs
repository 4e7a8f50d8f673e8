/*
 * Holds what lies on one square: at most one container, plus layers of items above and below it.
 * Each item is kept in a merged list, sorted by priority, whose first entry is the prior item; the
 * two layer lists keep the same order for their own items. Attaching, detaching or a change of the
 * container's item edits the merged list, then UpdatePriorItem picks the new first entry and
 * adjusts visibility, and Announce tells listeners or settles how the newcomer is shown. A spawned
 * container is held apart from the attached one.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>A square of the board, which keeps its items in order of priority and hides those that are covered.</summary>
public sealed class Cell : ICell
{
    /// <summary>
    /// Sorted by priority after each insertion, so index 0 is the candidate for PriorItem and
    /// higher indexes lie further down.
    /// </summary>
    private readonly List<IBoardItem> _allItems = [];
    private readonly List<IBoardItem> _layeredItems = [];
    private readonly List<IBoardItem> _underLayeredItems = [];
    private readonly LockBin _hideLockBin = new();
    /// <summary>
    /// One delegate kept for subscribing and unsubscribing, so that a container passing through
    /// allocates none.
    /// </summary>
    private readonly Action<IBoardItem?, IBoardItem?> _onContainerItemChanged;
    private bool _isDisposed;

    public Cell(BoardCoordinate coordinate, CellType type, ICellView view)
    {
        Coordinate = coordinate;
        Type = type;
        View = view;
        _onContainerItemChanged = OnContainerItemChanged;
        // Comes last because the view receives the cell itself and may read the properties set
        // above.
        view.Initialize(this);
    }

    public event Action<IBoardItem?, IBoardItem?>? PriorItemChanged;

    public BoardCoordinate Coordinate { get; }
    public CellType Type { get; }
    public ICellView View { get; }
    public bool CanSpawn { get; set; }
    public List<IBrush>? Spawners { get; set; }
    public IContainer? Container { get; private set; }
    /// <summary>
    /// A container on its way into this cell from its spawner. FallTraffic clears it once the
    /// container crosses in or its move is cancelled.
    /// </summary>
    public IContainer? SpawnedContainer { get; private set; }
    public IBoardItem? PriorItem { get; private set; }
    public IReadOnlyList<IBoardItem> AllItems => _allItems;
    public IReadOnlyList<IBoardItem> LayeredItems => _layeredItems;
    public IReadOnlyList<IBoardItem> UnderLayeredItems => _underLayeredItems;
    public IBoardItem? LayeredItem => _layeredItems.Count > 0 ? _layeredItems[0] : null;
    public IBoardItem? UnderLayeredItem => _underLayeredItems.Count > 0 ? _underLayeredItems[0] : null;
    public bool IsUnderCage => _layeredItems.Count > 0 && _layeredItems.HasLockingObstacle();
    public bool IsGameArea => Type == CellType.GameArea;

    /// <summary>
    /// The cell must be empty, so a moving container has to be detached from its old cell first. An
    /// occupied cell throws before anything has changed.
    /// </summary>
    public void Attach(IContainer container, bool reset = false)
    {
        if (Container is not null)
        {
            throw new InvalidOperationException($"Container {container.Id} tried to override {Container.Id} on {Coordinate}");
        }

        Container = container;
        View.Attach(container.View, reset);
        container.PriorItemChanged += _onContainerItemChanged;
        Insert(_allItems, container.Item);
        var change = UpdatePriorItem();
        // The coordinate is set between the update and the announcement, so listeners to
        // PriorItemChanged already find the container in its new place.
        container.SetCoordinate(Coordinate);
        Announce(change, container.Item);
    }

    public void Detach(IContainer container)
    {
        if (container != Container)
        {
            throw new InvalidOperationException($"Container {container.Id} is not attached to {Coordinate}");
        }

        container.PriorItemChanged -= _onContainerItemChanged;
        // Emptied before the item is removed, because that removal can raise PriorItemChanged and
        // run damage checks, which must see the cell without the container.
        Container = null;
        View.Detach(container.View);
        if (container.Item is { } item)
        {
            RemoveItem(item);
        }
    }

    public void AttachLayered(IBoardItem item) => AttachTo(_layeredItems, item);

    public void DetachLayered(IBoardItem item) => DetachFrom(_layeredItems, item);

    public void AttachUnderLayered(IBoardItem item) => AttachTo(_underLayeredItems, item);

    public void DetachUnderLayered(IBoardItem item) => DetachFrom(_underLayeredItems, item);

    public void SetSpawnedContainer(IContainer? container) => SpawnedContainer = container;

    /// <summary>
    /// Removing the container's item also detaches and disposes the container, as it has nothing
    /// left to carry. Otherwise only the topmost layered item is detached; any other item is left
    /// alone. The item itself is not disposed here.
    /// </summary>
    public void DetachItem(IBoardItem item)
    {
        if (Container is { } container && container.Item == item)
        {
            container.Detach(item);
            Detach(container);
            container.Dispose();
        }
        else if (item == LayeredItem)
        {
            DetachLayered(item);
        }
    }

    public void CheckFutureDamages()
    {
        PriorItem?.CheckFutureDamages();
        UnderLayeredItem?.CheckFutureDamages();

        // A multi-cell obstacle counts the damage on all its cells, so it must also hear of it on one that is covered.
        if (Container?.Item is { MainItem.IsMultiCell: true } part && part != PriorItem)
        {
            part.CheckFutureDamages();
        }
    }

    public IBoardItem Spawn() =>
        GetAndConsumeSpawner().Spawn() ?? throw new InvalidOperationException($"The spawner of {Coordinate} makes no item");

    public void IncreaseHide(string key)
    {
        // Only the first hold hides the items; later ones are just counted in the bin. The check
        // must come before the increase, which would make it fail.
        if (!_hideLockBin)
        {
            for (var i = _allItems.Count - 1; i >= 0; i--)
            {
                _allItems[i].Hide();
            }
        }

        _hideLockBin.Increase(key);
    }

    public void DecreaseHide(string key)
    {
        _hideLockBin.Decrease(key);
        // Items stay hidden until the last hold is gone. With no limit given, the whole list is
        // shown.
        if (!_hideLockBin)
        {
            ShowItemsBelow(null);
        }
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        // Works on a copy, so an item that detaches itself while being disposed cannot disturb the
        // loop.
        foreach (var item in _layeredItems.Concat(_underLayeredItems).ToArray())
        {
            item.Dispose();
        }

        _layeredItems.Clear();
        _underLayeredItems.Clear();
        _allItems.Clear();
        Container?.Dispose();
        Container = null;
        View.Dispose();
        // A spawned container that has not crossed in yet is not the attached one, so it needs its
        // own disposal.
        SpawnedContainer?.Dispose();
        SpawnedContainer = null;
    }

    /// <summary>
    /// Equality rests on the coordinate alone, so cells of two boards at the same position count as
    /// equal.
    /// </summary>
    public bool Equals(ICell? other) => other is not null && other.Coordinate == Coordinate;

    public override bool Equals(object? obj) => Equals(obj as ICell);

    public override int GetHashCode() => Coordinate.GetHashCode();

    public override string ToString() => $"Cell {Coordinate}";

    private static void Insert(List<IBoardItem> items, IBoardItem? item)
    {
        if (item is not null)
        {
            items.Add(item);
            items.Sort(IBoardItem.PriorityComparison);
        }
    }

    /// <summary>The last spawner is never used up: it makes every further item.</summary>
    private IBrush GetAndConsumeSpawner()
    {
        // The pattern rejects both a missing and an empty list. With spawners [a, b] the first
        // call returns a and removes it from the list itself; each later call returns b.
        if (!CanSpawn || Spawners is not [var spawner, ..])
        {
            throw new InvalidOperationException("Cell cannot spawn");
        }

        if (Spawners.Count > 1)
        {
            Spawners.RemoveAt(0);
        }

        return spawner;
    }

    private void AttachTo(List<IBoardItem> layer, IBoardItem item)
    {
        Insert(layer, item);
        View.AttachLayered(item.View);
        Insert(_allItems, item);
        var change = UpdatePriorItem();
        item.SetCoordinate(Coordinate);
        Announce(change, item);
    }

    private void DetachFrom(List<IBoardItem> layer, IBoardItem item)
    {
        // The layer is updated first, so LayeredItem or UnderLayeredItem is already right when the
        // removal raises PriorItemChanged.
        layer.Remove(item);
        View.DetachLayered(item.View);
        RemoveItem(item);
    }

    private void RemoveItem(IBoardItem item) => OnContainerItemChanged(item, null);

    /// <summary>
    /// Handles a swap, an arrival and a removal alike: either side may be null, and a null side is
    /// skipped.
    /// </summary>
    private void OnContainerItemChanged(IBoardItem? oldItem, IBoardItem? newItem)
    {
        if (oldItem is not null)
        {
            _allItems.Remove(oldItem);
        }

        Insert(_allItems, newItem);
        Announce(UpdatePriorItem(), newItem);
    }

    private void Announce((IBoardItem? Old, IBoardItem? New) change, IBoardItem? arrival)
    {
        // When the prior item changed, UpdatePriorItem has dealt with visibility and only the
        // event remains. When it did not, the newcomer went in beneath it and is hidden or shown
        // to suit; a removal passes null and does nothing.
        if (change.Old != change.New)
        {
            PriorItemChanged?.Invoke(change.Old, change.New);
        }
        else if (PriorItem is not null && PriorItem.IsHidingAndLockingItem())
        {
            arrival?.Hide();
        }
        else
        {
            arrival?.Show();
        }
    }

    /// <summary>
    /// Returns the change instead of raising the event, so callers can set coordinates first. An
    /// equal pair means that the prior item stayed.
    /// </summary>
    private (IBoardItem? Old, IBoardItem? New) UpdatePriorItem()
    {
        var old = PriorItem;
        var prior = _allItems.Count > 0 ? _allItems[0] : null;
        if (prior == old)
        {
            return (old, old);
        }

        // Set before the damage checks, since the cell's own check reads it. The old item is asked
        // as well, because its standing has changed too.
        PriorItem = prior;
        old?.CheckFutureDamages();
        CheckFutureDamages();
        if (_hideLockBin)
        {
            return (old, prior);
        }

        if (prior is not null && prior.IsHidingAndLockingItem())
        {
            // Stops above index 0, which is the covering item itself and is shown afterwards.
            for (var i = _allItems.Count - 1; i > 0; i--)
            {
                _allItems[i].Hide();
            }

            prior.Show();
        }
        else
        {
            // If the old item has left the cell, the limit is never met and all that remain are
            // shown, which uncovers what it hid. If it is still there, only the items beneath it
            // are shown.
            ShowItemsBelow(old);
        }

        return (old, prior);
    }

    /// <summary>Shows items from the lowest up, stopping at <paramref name="limit"/> if it is in the cell.</summary>
    private void ShowItemsBelow(IBoardItem? limit)
    {
        for (var i = _allItems.Count - 1; i >= 0 && _allItems[i] != limit; i--)
        {
            _allItems[i].Show();
        }
    }
}
