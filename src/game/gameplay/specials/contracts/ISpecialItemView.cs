namespace Kelbrine.Gameplay;

/// <summary>What the rules ask of every special item's view.</summary>
public interface ISpecialItemView : IBoardItemView
{
    void AnimateComboMerge();

    void AnimateSwipe();

    void AnimateCantSwipe(Vector2Int dir, Action completed);

    void AnimateCreation(Action? callback, bool muteFormingSound, bool preLevel);

    void AnimatePurchaseCreation(Action? callback);

    void AnimateConversion();

    bool IsAnimationCreating();
}

/// <summary>A view that reports each cell once as its blast reaches it, then the unlock, then its end.</summary>
public interface IExplodingSpecialView : ISpecialItemView
{
    void Explode(
        DamageType damageType,
        IReadOnlyList<ICell> affectedCells,
        Action<ICell> damageCallback,
        Action unlockCallback,
        Action finishedCallback);
}

/// <summary>The view of a line breaker.</summary>
public interface ISpecialLineBreakerView : IExplodingSpecialView;

/// <summary>The view of the line breaker that clears a row.</summary>
public interface ISpecialHorizontalLineBreakerView : ISpecialLineBreakerView;

/// <summary>The view of the line breaker that clears a column.</summary>
public interface ISpecialVerticalLineBreakerView : ISpecialLineBreakerView;

/// <summary>The view of a bomb.</summary>
public interface ISpecialItemBombView : IExplodingSpecialView
{
    void ToggleCtExplosionVfx(bool enable);
}

/// <summary>A view that sends a bridge to each container it is given.</summary>
public interface IBridgingView
{
    /// <summary>Queues a bridge; the callbacks come when it sets out and when it arrives.</summary>
    void AddItem(IContainerView container, Color color, Action onBridging, Action? onBridged);

    void RemoveItem(IContainerView container);
}

/// <summary>The view of a colour bomb.</summary>
public interface ISpecialItemColorBombView : ISpecialItemView, IBridgingView
{
    /// <summary>Plays the bomb and calls each callback once, in the order given.</summary>
    void StartBridging(Action allBridgedCallback, Action damageCallback, Action unlockCallback, Action finishedCallback);
}

/// <summary>A view that flies to a board item and lands on it.</summary>
public interface IJetView
{
    /// <summary>Starts or redirects the flight.</summary>
    void SetTarget(IBoardItemView target, Action onFinished);

    void WaitForTarget();

    /// <summary>Lands on the target, or bursts in mid-air when the flight never reached one.</summary>
    void ExplodeOnLandTarget(
        GameSession session, IReadOnlyList<ICell> affectedCells, Action<ICell> damageCallback, Action unlockCallback);
}

/// <summary>The view of a plus breaker.</summary>
public interface ISpecialItemPlusBreakerView : ISpecialItemView, IJetView
{
    void ExplodeOnTakeoff(
        GameSession session,
        bool usePlusPattern,
        IReadOnlyList<ICell> affectedCells,
        Action<ICell> damageCallback,
        Action unlockCallback);
}
