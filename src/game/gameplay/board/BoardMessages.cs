using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>An input that costs a move was accepted.</summary>
public readonly record struct ValidInputEvent(InputsResultingAction InputsResultingAction, ulong ID);

/// <summary>A swipe found nothing to swipe. Sent at most once for a touch.</summary>
public readonly record struct CubeSwipedEvent;

/// <summary>Carries one pointer event from the interface to the board.</summary>
public readonly record struct TransmitRaycastEvent(InputDataObject PointerEventData);

/// <summary>A container was given a coordinate, possibly the one that it had.</summary>
public readonly record struct ContainerCoordinateChanged(
    IContainer Container, BoardCoordinate SourceCoordinate, BoardCoordinate EnterCoordinate);

/// <summary>A container started moving.</summary>
public readonly record struct ContainerMovementStarted(IContainer Container);

/// <summary>A container stopped moving, other than by a cancel.</summary>
public readonly record struct ContainerMovementFinished(IContainer Container);

/// <summary>The fall finished one step of a container.</summary>
public readonly record struct ContainerMoveFinished(
    IContainer Container, MoveType MovementType, BoardCoordinate SourceCoordinate, BoardCoordinate EnterCoordinate);

/// <summary>A container is being disposed.</summary>
public readonly record struct ContainerDisposing(IContainer Container);

/// <summary>An item came out of a spawner.</summary>
public readonly record struct ItemSpawnedEvent(IBoardItem Item, IContainer Container);

/// <summary>One wave of falling items came to rest.</summary>
public readonly record struct OneSetOfMovesFinished;

/// <summary>Nothing falls any more and no fall lock is held.</summary>
public readonly record struct FallStabilizedEvent;

/// <summary>A shuffle starts: the board's own, or the booster's.</summary>
public readonly record struct ShuffleEvent;

/// <summary>The board's own shuffle ended.</summary>
public readonly record struct ShuffledEvent;

/// <summary>The booster's shuffle ended.</summary>
public readonly record struct BoosterShuffledEvent;

/// <summary>An item's health ran out. With <c>LockDamages</c> its cell takes no hits or taps until it is released.</summary>
public readonly record struct DestroyThisBoardItemEvent(Damage Damage, IBoardItem BoardItem, bool LockDamages = false);

/// <summary>An item's destruction has fully ended; it is about to be disposed.</summary>
public readonly record struct ItemFullyDestroyedEvent(IBoardItem BoardItem);

/// <summary>The last running destruction released its cell.</summary>
public readonly record struct AllDestructionsCompletedEvent;

/// <summary>A cube left the board: blasted, merged into a special item, or replaced.</summary>
public readonly record struct CubeDestroyed(Zezur Zezur);

/// <summary>A collectable took off.</summary>
public readonly record struct CollectableObjectCreatedEvent(CollectableObject CollectableObject);

/// <summary>A collectable arrived.</summary>
public readonly record struct CollectableObjectDestroyedEvent(CollectableObject CollectableObject);

/// <summary>No collectable is in flight any more.</summary>
public readonly record struct AllCollectablesAreCollectedEvent;

/// <summary>The level is over for item views: each disposes itself.</summary>
public readonly record struct BoardItemViewSystemDisposedEvent;

/// <summary>A group starts forming a special item.</summary>
public readonly record struct SpecialItemForming(ObjectIDs ObjectId);

/// <summary>A special item started to fire.</summary>
public readonly record struct SpecialItemStarted(int LevelNo, IBoardItem Item, ObjectIDs ObjectID, bool IsPartOfCombo);

/// <summary>A special item's effect on the board is over.</summary>
public readonly record struct SpecialItemFinishedEvent(ObjectIDs ObjectID);

/// <summary>A special item was swiped.</summary>
public readonly record struct SpecialItemSwiped(IBoardItem Item, ObjectIDs ObjectID, bool IsPartOfCombo);

/// <summary>A special item was tapped.</summary>
public readonly record struct SpecialItemTapped;

/// <summary>A special item that was bought for the level was placed on the board.</summary>
public readonly record struct SpecialItemPurchased;

/// <summary>A combo was made by a tap.</summary>
public readonly record struct ComboTapped;

/// <summary>A combo was made by a swipe.</summary>
public readonly record struct ComboSwiped;

/// <summary>A combo's effect on the board is over.</summary>
public readonly record struct ComboFinishedEvent;

/// <summary>A booster was picked in the booster bar; carries the number of its <see cref="Gameplay.BoosterType"/>.</summary>
public readonly record struct BoosterSelectedEvent(int BoosterType);

/// <summary>A booster was used on the board.</summary>
public readonly record struct BoosterUsedEvent(BoosterType BoosterType);
