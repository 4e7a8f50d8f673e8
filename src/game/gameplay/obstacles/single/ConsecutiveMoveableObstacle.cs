namespace Kelbrine.Gameplay;

/// <summary>The cake with trick candles: they all light again after a move that did not hit it.</summary>
public sealed class ConsecutiveMoveableObstacle : Obstacle
{
    private IConsecutiveMoveableView _view = null!;
    private IInputSystem _inputSystem = null!;
    private ulong _lastDamageInputId;
    private bool _isDisposed;

    /// <summary>True once the item is on its way out: its view may by now show another item.</summary>
    public bool IsGone => IsGettingDestroyed || _isDisposed;

    protected override HitRule Rule => HitRule.OncePerAction;

    public override void Initialize()
    {
        base.Initialize();
        _inputSystem = Session.RequireSystem<IInputSystem>();
        _view = (IConsecutiveMoveableView)Item.View;
    }

    public override void OnDamaged(Damage damage)
    {
        _lastDamageInputId = _inputSystem.LatestGeneratedInputId;
        _view.RefreshView();
    }

    /// <summary>Heals the obstacle unless the move with this id hit it.</summary>
    public void ResetState(ulong inputId)
    {
        if (!IsGone && _lastDamageInputId < inputId)
        {
            CurrentHealth = TotalHealth;
            _view.RefreshView();
        }
    }

    public override void Dispose()
    {
        _isDisposed = true;
        base.Dispose();
    }
}

/// <summary>The view of the cake.</summary>
public interface IConsecutiveMoveableView : IBoardItemView;
