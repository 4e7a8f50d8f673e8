/*
 * Advances the colours of its obstacles after a spent move, but holds the step back while a colour
 * bomb is tracked. Activate gives the obstacles their colours and then subscribes to the messages.
 * A spent move raises _isChangeWaiting; with no bomb tracked the step follows at once, otherwise
 * OnColorBombSubmitDamage releases it, so the colours do not change before the bomb has submitted
 * its damage. Obstacles leave the list when destroyed, and the list is emptied when the goal
 * completes.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>
/// Steps the test tubes to their next colour after every move, once a colour bomb at work has dealt its damage.
/// </summary>
public sealed class ThreeByThreeColorChangeSystem : SystemBase<ThreeByThreeColorChangeSystem>
{
    private const GoalType Goal = GoalType.ObstacleThreeByThreeColorChange;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("ThreeByThreeColorChangeSystem");

    private readonly List<ThreeByThreeColorChangeControllerObstacle> _obstacles = [];
    private ColorBombSpecialItem? _trackedColorBomb;
    /// <summary>
    /// Set by a spent move and cleared by the step. Being a flag, it merges moves: two spent during
    /// one bomb give one colour step.
    /// </summary>
    private bool _isChangeWaiting;

    public override void Activate()
    {
        base.Activate();
        HashSet<Color> spawnable = [];
        Session.RequireSystem<IFallSystem>().GetSpawnableColors(spawnable);
        _obstacles.AddRange(Session.Board.FindObstacles<ThreeByThreeColorChangeControllerObstacle>());
        // Comes before the goal check, so that the obstacles get their first colour even when the
        // goal is not valid and nothing is subscribed.
        _obstacles.ForEach(obstacle => obstacle.SetAvailableColors(spawnable));
        if (!Session.RequireSystem<IGoalSystem>().IsGoalValid(Goal))
        {
            return;
        }

        Subscribe<DecreaseMoveCount>(_ => OnMoveSpent());
        Subscribe<SpecialItemStarted>(message => TrackColorBomb(message.Item, message.ObjectID, message.IsPartOfCombo));
        Subscribe<SpecialItemSwiped>(message => TrackColorBomb(message.Item, message.ObjectID, message.IsPartOfCombo));
        Subscribe<ItemFullyDestroyedEvent>(message => _obstacles.RemoveAll(obstacle => obstacle.Item == message.BoardItem));
        Subscribe<GoalChanged>(message =>
        {
            if (message.Goal is { Id: Goal, IsCompleted: true })
            {
                _obstacles.Clear();
            }
        });
    }

    public override void Dispose()
    {
        _obstacles.Clear();
        _isChangeWaiting = false;
        ForgetColorBomb();
        base.Dispose();
    }

    private void OnMoveSpent()
    {
        _isChangeWaiting = true;
        if (_trackedColorBomb is null)
        {
            ChangeColorIfWaiting();
        }
    }

    private void TrackColorBomb(IBoardItem item, ObjectIDs objectID, bool isPartOfCombo)
    {
        if (objectID != ObjectIDs.SpecialColorBomb || isPartOfCombo)
        {
            return;
        }

        if (item.MainComponent is not ColorBombSpecialItem colorBomb)
        {
            Logger.Warn($"Color bomb item is missing its component: {item.MainComponent.GetType().Name}");
        }
        else if (_trackedColorBomb is null)
        {
            // The first bomb is kept until it submits its damage: a second message for it, or
            // another bomb, must not add a second handler.
            _trackedColorBomb = colorBomb;
            colorBomb.OnColorBombSubmitDamage += OnColorBombSubmitDamage;
        }
    }

    private void OnColorBombSubmitDamage(ColorBombSpecialItem colorBomb)
    {
        // Forgetting happens even with no move waiting: if the damage precedes DecreaseMoveCount,
        // OnMoveSpent then finds no bomb and steps at once.
        ForgetColorBomb();
        ChangeColorIfWaiting();
    }

    private void ForgetColorBomb()
    {
        _trackedColorBomb?.OnColorBombSubmitDamage -= OnColorBombSubmitDamage;
        _trackedColorBomb = null;
    }

    private void ChangeColorIfWaiting()
    {
        if (_isChangeWaiting)
        {
            _isChangeWaiting = false;
            _obstacles.ForEach(obstacle => obstacle.NextColor());
        }
    }
}
