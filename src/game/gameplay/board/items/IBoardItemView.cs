namespace Kelbrine.Gameplay;

/// <summary>All that the rules know of an item's view. Disposing it returns it to its pool.</summary>
public interface IBoardItemView : IBoardNodeView
{
    Vector2 ViewCenter { get; }
    Vector2 ViewCenterOffset { get; }
    int Id { get; }
    BoardCoordinate Coordinate { get; }
    MoveType MoveType { get; }
    bool IsMovementPaused { get; }

    /// <summary>Binds the view. The item's components are not initialised yet, and it has no cell.</summary>
    void Initialize(GameSession session, IBoardItem item, GamePlayCube template);

    void RefreshView();

    void AnimateFall();

    void AnimateLand();

    /// <summary>Answers a tap that does nothing.</summary>
    void AnimateNonInteraction();

    /// <summary>Calls <paramref name="onUnlock"/> when the cell may be used again, then <paramref name="onComplete"/>.</summary>
    Task AnimateDestroy(Action? onUnlock, Action? onComplete);

    void ResetAnimator();

    void ShowGameObject();

    void HideGameObject();

    void RefreshMovementType();

    void UpdateSortingOrder();

    void SetSortingGroup(int groupIndex);

    void IncreaseAdditionalSortingOrder(int amount);

    void DecreaseAdditionalSortingOrder(int amount);

    void SetAdditionalSortingOrder(int value);

    void TriggerDamageSfX(bool isGettingDestroyed);

    /// <summary>Where a collected unit flies from, or null when it does not fly.</summary>
    IGoalTweenSourceData? CollectGoal();

    void OnDamaged(Damage damage);

    void OnDamageIgnored(Damage damage);
}

/// <summary>The view of a coloured cube.</summary>
public interface IZezurView : IBoardItemView
{
    /// <summary>The cube flies to an item that collects it, so it does not burst.</summary>
    void MarkCollectedByItem();

    /// <summary>Shows the symbol of the special item that the cube's group would form.</summary>
    void SetZezurType(ZezurType type);

    void MarkFormingSpecialItem();

    void AnimateFormSI();

    void AnimateCTPreExplosion();

    void StopAnimateCTPreExplosion();
}
