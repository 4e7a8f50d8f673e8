using System.Diagnostics.CodeAnalysis;

namespace Kelbrine.Gameplay;

/// <summary>The movable slot that carries one item from cell to cell.</summary>
public interface IContainer : IDisposable, IEquatable<IContainer>
{
    /// <summary>Raised with the old and the new item.</summary>
    event Action<IBoardItem?, IBoardItem?>? PriorItemChanged;

    int Id { get; }
    IContainerView View { get; }
    IBoardItem? Item { get; }
    BoardCoordinate Coordinate { get; }
    MoveType MoveType { get; }
    bool IsMovementPaused { get; }

    [MemberNotNullWhen(false, nameof(Item))]
    bool IsEmpty => Item is null;

    void Attach(IBoardItem item);

    void Detach(IBoardItem item);

    /// <summary>Begins a movement, cancelling one that is running.</summary>
    void StartMovement(MoveType moveType, Action<IContainer> onCancel);

    void FinishMovement();

    void CancelMovement();

    void PauseMovement();

    void ResumeMovement();

    void SetCoordinate(BoardCoordinate coordinate);
}

/// <summary>Treats containers with the same id as equal.</summary>
public sealed class IContainerComparer : IEqualityComparer<IContainer>
{
    public bool Equals(IContainer? x, IContainer? y) => x?.Id == y?.Id;

    public int GetHashCode(IContainer container) => container.Id;
}

/// <summary>Helpers on several containers.</summary>
public static class IContainerExtensions
{
    public static List<BoardCoordinate> ToBoardCoordinates(this IEnumerable<IContainer> containers) =>
        [.. containers.Select(container => container.Coordinate)];
}
