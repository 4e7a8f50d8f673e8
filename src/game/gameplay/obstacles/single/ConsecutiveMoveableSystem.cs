/*
 * Heals the obstacles that the latest valid move missed. Obstacles enter the list from the board
 * in Activate and from spawn messages. A valid input stores its id in _moveToSettle, and LateTick
 * acts on that id once no waits are ongoing, then clears it so that a move is settled once.
 */
namespace Kelbrine.Gameplay;

/// <summary>Heals the obstacles that must be hit on consecutive moves.</summary>
public interface IConsecutiveMoveableSystem : IGameSystem;

/// <inheritdoc cref="IConsecutiveMoveableSystem"/>
public sealed class ConsecutiveMoveableSystem : SystemBase<IConsecutiveMoveableSystem>, IConsecutiveMoveableSystem, ILateTickable
{
    private readonly List<ConsecutiveMoveableObstacle> _obstacles = [];
    private IWaitStateSystem _waits = null!;
    /// <summary>
    /// Null when nothing is due. A further move before the settling overwrites the id, so one pass
    /// then serves both.
    /// </summary>
    private ulong? _moveToSettle;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _waits = gameSession.RequireSystem<IWaitStateSystem>();
        _moveToSettle = null;
        var input = gameSession.RequireSystem<IInputSystem>();
        Subscribe<ValidInputEvent>(_ => _moveToSettle = input.LatestGeneratedInputId);
        Subscribe<ItemSpawnedEvent>(message =>
        {
            if (message.Item.GameplayObjectComponent is ConsecutiveMoveableObstacle obstacle)
            {
                _obstacles.Add(obstacle);
            }
        });
    }

    public override void Activate()
    {
        base.Activate();
        _obstacles.AddRange(Session.Board.FindObstacles<ConsecutiveMoveableObstacle>());
    }

    public void LateTick()
    {
        // A special fired by the move may still be on its way to an obstacle.
        if (_moveToSettle is not { } inputId || _waits.OngoingWaitCount > 0)
        {
            return;
        }

        _moveToSettle = null;
        _obstacles.RemoveAll(obstacle => obstacle.IsGone);
        foreach (var obstacle in _obstacles)
        {
            // ResetState compares ids: with inputId 12, an obstacle last hit under 11 heals, and
            // one hit under 12 keeps its damage.
            obstacle.ResetState(inputId);
        }
    }

    public override void Dispose()
    {
        _obstacles.Clear();
        base.Dispose();
    }
}
