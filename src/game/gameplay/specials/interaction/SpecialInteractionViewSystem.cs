/*
 * Supplies the animation side of a special item swipe. The system creates and disposes the view,
 * and the view reports back only through callbacks, so game state such as which cell holds which
 * container is changed by the caller inside them.
 */
namespace Kelbrine.Gameplay;

/// <summary>Animates swipes.</summary>
public interface ISpecialInteractionView : IDisposable
{
    /// <summary>Slides the containers past each other; <paramref name="onLogicalTrigger"/> comes half-way.</summary>
    void SwipeSpecialItem(
        IContainerView startContainer,
        IContainerView? endContainer,
        Vector2Int direction,
        Action onLogicalTrigger,
        Action onComplete);

    /// <summary>
    /// The container may be null, for a swipe that starts from an empty cell.
    /// </summary>
    void CannotSwipeSpecialItem(IContainerView? container, Vector2Int direction, Action completed);
}

/// <summary>Makes the level's swipe view.</summary>
public interface ISpecialInteractionViewSystem : IGameSystem
{
    ISpecialInteractionView Create();

    void DisposeView(ISpecialInteractionView view);
}

/// <inheritdoc cref="ISpecialInteractionViewSystem"/>
public sealed class SpecialInteractionViewSystem : SystemBase<ISpecialInteractionViewSystem>, ISpecialInteractionViewSystem
{
    public ISpecialInteractionView Create() => new SpecialInteractionMonoView();

    public void DisposeView(ISpecialInteractionView view) => view.Dispose();
}
