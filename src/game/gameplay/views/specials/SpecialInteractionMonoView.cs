namespace Kelbrine.Gameplay;

/// <summary>Slides a swiped special item and its neighbour past each other, or shows that the swipe is refused.</summary>
public sealed class SpecialInteractionMonoView : ISpecialInteractionView
{
    private const float SwipeDuration = 0.12f;

    public void SwipeSpecialItem(
        IContainerView startContainer,
        IContainerView? endContainer,
        Vector2Int direction,
        Action onLogicalTrigger,
        Action onComplete)
    {
        var special = startContainer.Item as ISpecialItemView ?? endContainer?.Item as ISpecialItemView;
        special?.AnimateSwipe();
        special?.SetSortingGroup(1);

        var sequence = new Sequence().Insert(0, Slide(startContainer, startContainer.Coordinate + direction));
        if (endContainer is not null)
        {
            sequence.Insert(0, Slide(endContainer, endContainer.Coordinate - direction));
        }

        sequence.Insert(SwipeDuration / 2, onLogicalTrigger).For(this).OnComplete(() =>
        {
            special?.SetSortingGroup(0);
            onComplete();
        });
    }

    public void CannotSwipeSpecialItem(IContainerView? container, Vector2Int direction, Action completed)
    {
        if (container is { MoveType: MoveType.Stable, Item: ISpecialItemView special })
        {
            special.AnimateCantSwipe(direction, completed);
        }
        else
        {
            completed();
        }
    }

    public void Dispose() => Tweens.Kill(this);

    private static Tween Slide(IContainerView container, BoardCoordinate target)
    {
        var (id, from, to) = (container.Id, container.Node.WorldPosition, target.GetCellWorldPosition());
        return Tween.Progress(SwipeDuration, share =>
        {
            // A blast can destroy the container on its way; its view then belongs to the pool, or to another container.
            if (container.Node.IsLive && container.Id == id)
            {
                container.Node.WorldPosition = Vector2.Lerp(from, to, share);
            }
        });
    }
}
