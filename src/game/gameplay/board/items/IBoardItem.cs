using System.Diagnostics.CodeAnalysis;
using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>One object on the board: a cube, a special item or one part of an obstacle.</summary>
public interface IBoardItem : IDisposable
{
    /// <summary>Orders items by descending priority.</summary>
    static readonly Comparison<IBoardItem> PriorityComparison = (a, b) => b.Priority.CompareTo(a.Priority);

    /// <summary>Raised during destruction, when the view releases the item's cell.</summary>
    event Action<IBoardItem>? OnDestroyedCompleted;

    event Action<IBoardItem>? OnDestructionFullyCompleted;

    int Id { get; }
    IBoardItemView View { get; }
    BoardCoordinate Coordinate { get; }

    /// <summary>The cell at <see cref="Coordinate"/>; null before the item is placed and while it is above the board.</summary>
    ICell? Cell { get; }

    MoveType MoveType { get; }
    bool IsMovementPaused { get; }
    bool IsIndependent { get; }
    ObjectIDs ObjectID { get; }
    GoalType GoalType { get; }
    ObjectType Type { get; }
    ObjectLayer Layer { get; }
    int Priority { get; }
    float SpriteWidth { get; }
    bool LetShowBottomItsTopMask { get; }
    bool MaskFillsWholeGrid { get; }

    /// <summary>The art key of the shape that a tutorial cuts out of its overlay for this item.</summary>
    string? MaskSprite { get; }

    float PositionXForMask { get; }
    bool IsFixedPositionXForMask { get; }
    bool CanBeDestroyed { get; }
    bool IsGettingDestroyed { get; }
    bool IsMultiCell { get; }
    bool IsDynamicSize { get; }
    bool IsSpecialItem { get; }
    bool IsObstacle { get; }
    bool IsZezur { get; }
    bool IsAllowingDiagonalMovement { get; }
    Gravity? Gravity { get; }

    /// <summary>The controller's item for a part of a multi-cell obstacle; otherwise the item itself.</summary>
    IBoardItem MainItem { get; }

    GameplayObjectComponent MainComponent { get; }
    GameplayObjectComponent GameplayObjectComponent { get; }

    /// <summary>Appends a component, which is neither bound nor initialised.</summary>
    void AddComponent(IComponent component);

    bool HasComponent<T>() where T : class;

    bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class;

    bool CanBeDamaged(Damage damage);

    void ReceiveDamage(Damage damage);

    IGoalCollectData CollectGoal();

    /// <summary>Appends the damage committed on the item's cells.</summary>
    void GetFutureDamages(List<Damage> results);

    /// <summary>Appends those of <paramref name="damages"/> that aim at the item's cells, then the committed damage.</summary>
    void GetFutureDamages(IReadOnlyList<Damage> damages, List<Damage> results);

    int GetCurrentDamageCount();

    int GetDamageCountWithGivenDamage(IReadOnlyList<Damage> damages);

    int GetGoalCountWithCurrentDamage();

    int GetGoalCountWithGivenDamage(IReadOnlyList<Damage> damages);

    bool WillDestroyedWithCurrentDamage();

    bool WillDestroyWithGivenDamage(IReadOnlyList<Damage> damages);

    void DestroyedCellsWithCurrentDamage(List<ICell> results);

    void DestroyedCellsWithThisDamage(IReadOnlyList<Damage> damages, List<ICell> results);

    bool IsGettingMoreDamageThanHealth();

    bool IsGettingMoreDamageThanHealth(IReadOnlyList<Damage> damagesToIgnore);

    /// <summary>Brings the item's own predicted destruction and potential goals in step with the committed damage.</summary>
    void CheckFutureDamages();

    void GetItemCells(List<ICell> results);

    void Destroy(Damage damage);

    void SetCoordinate(BoardCoordinate coordinate);

    void SetMovementState(MoveType moveType);

    void PauseMovement();

    void ResumeMovement();

    void Hide();

    void Show();
}
