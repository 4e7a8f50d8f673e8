using System.Diagnostics.CodeAnalysis;

namespace Kelbrine.Gameplay;

/// <summary>One square of the board: a container's item, with any number of items layered above and below it.</summary>
public interface ICell : IDisposable, IEquatable<ICell>
{
    /// <summary>Raised with the old and the new prior item.</summary>
    event Action<IBoardItem?, IBoardItem?>? PriorItemChanged;

    BoardCoordinate Coordinate { get; }
    CellType Type { get; }
    ICellView View { get; }
    bool CanSpawn { get; set; }
    List<IBrush>? Spawners { get; set; }
    IContainer? Container { get; }

    /// <summary>The item of highest priority, which takes taps and damage first.</summary>
    IBoardItem? PriorItem { get; }

    /// <summary>Every item of the cell, highest priority first.</summary>
    IReadOnlyList<IBoardItem> AllItems { get; }

    IReadOnlyList<IBoardItem> LayeredItems { get; }
    IReadOnlyList<IBoardItem> UnderLayeredItems { get; }
    IBoardItem? LayeredItem { get; }
    IBoardItem? UnderLayeredItem { get; }

    /// <summary>A container that was spawned for this cell and has not arrived yet.</summary>
    IContainer? SpawnedContainer { get; }

    bool IsUnderCage { get; }

    [MemberNotNullWhen(true, nameof(SpawnedContainer))]
    bool SpawnedItemIncoming => SpawnedContainer is not null;

    bool IsGameArea => Type == CellType.GameArea;
    bool IsGameAreaAndEmpty => IsGameArea && PriorItem is null;
    bool IsGameAreaAndEmptyAndUnderCage => IsGameAreaAndEmpty && IsUnderCage;
    bool IsGameAreaAndEmptyAndNotUnderCage => IsGameAreaAndEmpty && !IsUnderCage;

    [MemberNotNullWhen(true, nameof(Container))]
    bool IsGameAreaAndHasContainer => IsGameArea && Container is not null;

    [MemberNotNullWhen(true, nameof(Container))]
    bool IsGameAreaAndHasItem => IsGameArea && HasContainerAndItem;

    [MemberNotNullWhen(true, nameof(LayeredItem))]
    bool IsGameAreaAndHasLayeredItem => IsGameArea && LayeredItem is not null;

    [MemberNotNullWhen(true, nameof(Container))]
    bool IsGameAreaAndHasSpecialItem => IsGameArea && Container is { Item.IsSpecialItem: true };

    [MemberNotNullWhen(true, nameof(PriorItem))]
    bool IsGameAreaAndHasPriorItem => IsGameArea && PriorItem is not null;

    [MemberNotNullWhen(true, nameof(Container))]
    bool HasContainer => Container is not null;

    [MemberNotNullWhen(true, nameof(Container))]
    bool HasContainerAndItem => Container is { Item: not null };

    [MemberNotNullWhen(true, nameof(PriorItem))]
    bool HasPriorItem => PriorItem is not null;

    bool HasUnderlayer => UnderLayerCount > 0;
    int UnderLayerCount => UnderLayeredItems.Count;

    /// <summary>Whether nothing can fall through the cell.</summary>
    bool IsBlockedOrStaticObject =>
        Type == CellType.Blocked
        || IsUnderCage
        || (IsGameArea && Container?.Item is { } item
            && (item.Type <= ObjectType.StaticNonInteractive || item.Gravity is not { IsGravityAllowed: true }));

    /// <summary>Takes a container in. With <paramref name="reset"/> its view jumps to the cell's centre.</summary>
    void Attach(IContainer container, bool reset = false);

    void Detach(IContainer container);

    void AttachLayered(IBoardItem item);

    void DetachLayered(IBoardItem item);

    void AttachUnderLayered(IBoardItem item);

    void DetachUnderLayered(IBoardItem item);

    void SetSpawnedContainer(IContainer? container);

    /// <summary>Removes the container's item, together with its container, or the top layered item; no other.</summary>
    void DetachItem(IBoardItem item);

    void CheckFutureDamages();

    /// <summary>Makes the next item that enters the board here.</summary>
    IBoardItem Spawn();

    void IncreaseHide(string key);

    void DecreaseHide(string key);
}

/// <summary>Treats cells at the same coordinate as equal.</summary>
public sealed class ICellComparer : IEqualityComparer<ICell>
{
    public bool Equals(ICell? x, ICell? y) => x?.Coordinate == y?.Coordinate;

    public int GetHashCode(ICell cell) => cell.Coordinate.GetHashCode();
}
