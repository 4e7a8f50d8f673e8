/*
 * On activation each ivy gets a look from the parity of its coordinates, and from then on
 * container movement messages make the ivy at the container's coordinate rustle.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Lays the ivy's two looks out like a chessboard and rustles it when something moves beneath.</summary>
public interface IHideObstacleSystem : IGameSystem
{
    enum HideVariation
    {
        H1 = 0,
        H2 = 1,
    }
}

/// <inheritdoc cref="IHideObstacleSystem"/>
public sealed class HideObstacleSystem : SystemBase<IHideObstacleSystem>, IHideObstacleSystem
{
    public override void Activate()
    {
        base.Activate();
        foreach (var cell in Session.Board)
        {
            if (cell.TryGetItem(ObjectIDs.ObstacleHide, out var ivy))
            {
                // The view and the component both need the same variation, since the component
                // picks its mask by it.
                var variation = GetHideVariation(cell.Coordinate);
                ((IHideObstacleView)ivy.View).SetVariation(variation);
                ((HideObstacle)ivy.GameplayObjectComponent).SetVariation(variation);
            }
        }

        // Start and finish are both heard, so one move can rustle ivy twice.
        Subscribe<ContainerMovementStarted>(message => Rustle(message.Container));
        Subscribe<ContainerMovementFinished>(message => Rustle(message.Container));
    }

    /// <summary>
    /// The sum's parity flips with each step sideways or up: (2,2) gives 4 % 2 = 0, H1, and (2,3)
    /// gives 1, H2.
    /// </summary>
    private static IHideObstacleSystem.HideVariation GetHideVariation(BoardCoordinate coordinate) =>
        (IHideObstacleSystem.HideVariation)((coordinate.X + coordinate.Y) % 2);

    private void Rustle(IContainer container)
    {
        if (Session.Board.GetCell(container.Coordinate, false)?.PriorItem is { ObjectID: ObjectIDs.ObstacleHide } ivy)
        {
            ((IHideObstacleView)ivy.View).AnimateItemPassTrough();
        }
    }
}
