using Kelbrine.Config;
using Kelbrine.Gameplay;
using Kelbrine.Services;

namespace Kelbrine.Meta.Events.OneHour;

/// <summary>How a counter on the board shows a gain of race tokens.</summary>
public enum OneHourRewardDisplayType
{
    Normal = 0,

    /// <summary>Stays up a little longer, for gains that come in a burst.</summary>
    Extended = 1,

    /// <summary>Stays up until a gain unlocks it, while a colour bomb is still working.</summary>
    Locked = 2,
    Unlocked = 3,
}

/// <summary>Knows how many race tokens the level has earned so far, as the quit popup shows them.</summary>
public interface IOneHourEventSystem
{
    int GetCurrentAmount();
}

/// <summary>
/// Counts the race's tokens while a level is played by a player in the race: one for each colour bomb that goes off,
/// alone, in a combo or along its bridge, and at the win twenty for each colour bomb left and five for each move left.
/// A small counter pops up on the board where tokens are earned.
/// </summary>
/// <param name="oneHour">Absent where a level is played without a player's profile.</param>
public sealed class OneHourEventSystem(OneHourManager? oneHour = null)
    : SystemBase<IOneHourEventSystem>, IOneHourEventSystem, IBoardSummaryFiller, IBoardProgressLossFiller
{
    public const int RemainingMoveMultiplier = 5;
    public const int RemainingColorBombMultiplier = 20;

    private readonly Dictionary<int, OneHourInGameRewardIndicator> _indicators = [];
    private OneHourEventBoardResult? _result;
    private bool _isInEvent;
    private bool _isCompleted;

    public int GetCurrentAmount() => _result?.GetFinalAmount() ?? 0;

    public override void Activate()
    {
        base.Activate();
        if (oneHour is null || !oneHour.IsReady() || !oneHour.IsInJoinState())
        {
            _isInEvent = false;
            return;
        }

        _isInEvent = true;
        var input = Session.LevelInputData;
        _result = new OneHourEventBoardResult(0, input.DifficultyRewardMultiplier, input.EventRewardMultiplier);
        Subscribe<ComboStartedEvent>(OnComboStarted);
        Subscribe<ColorBombBridgeStarting>(message => TrackItemCollected(1, message.Source, OneHourRewardDisplayType.Extended, visualOnly: false));
        Subscribe<OneHourRewardAppearRequest>(message => TrackItemCollected(
            message.Increase, message.Source, message.ShouldLock ? OneHourRewardDisplayType.Locked : OneHourRewardDisplayType.Unlocked, visualOnly: false));
        Subscribe<SpecialItemStarted>(OnSpecialItemStarted);
    }

    public override void Deactivate()
    {
        base.Deactivate();
        foreach (var indicator in _indicators.Values.ToList())
        {
            indicator.Release();
        }

        Dispose();
        (_result, _isInEvent, _isCompleted) = (null, false, false);
    }

    public void FillBoardSummary(BoardCompleteResult result)
    {
        if (_result is null)
        {
            return;
        }

        _result.Amount += RemainingColorBombMultiplier * result.RemainingBoardItems.GetValueOrDefault(ObjectIDs.SpecialColorBomb);
        _result.Amount += RemainingMoveMultiplier * Session.MoveCount;
        (result.OneHourEventResult, _isCompleted) = (_result, true);
    }

    public void UpdateProgressLoss(BoardProgressLoss data)
    {
        if (data is not null)
        {
            data.OneHourEventProgress = _result;
        }
    }

    /// <summary>
    /// Counts a gain and shows it. After the win only the colour bombs that the level's end sets off still show their
    /// twenty, which the summary has counted already.
    /// </summary>
    public void TrackItemCollected(int increase, Vector2 position, OneHourRewardDisplayType displayType, bool visualOnly)
    {
        if (!_isInEvent || _result is null || (_isCompleted && increase != RemainingColorBombMultiplier))
        {
            return;
        }

        if (!visualOnly)
        {
            _result.Amount += increase;
        }

        RequestAnimation(increase, position, displayType);
    }

    /// <summary>Gains at one place of the board add up on one counter while it shows.</summary>
    public void RequestAnimation(int count, Vector2 position, OneHourRewardDisplayType displayType)
    {
        var key = ((int)position.Y * 10) + ((int)position.X * 100000);
        if (!_indicators.TryGetValue(key, out var indicator))
        {
            PoolManager.Instance.InitPool(PoolKey.CollectedOneHourReward, () => new OneHourInGameRewardIndicator());
            indicator = PoolManager.Instance.GetGameObject<OneHourInGameRewardIndicator>(PoolKey.CollectedOneHourReward);
            _indicators[key] = indicator;
            indicator.Init(this, key, position);
        }

        indicator.Trigger(count, displayType);
    }

    public void ReleaseIndicator(int key)
    {
        if (_indicators.Remove(key, out var indicator))
        {
            PoolManager.SafeReleaseObject(PoolKey.CollectedOneHourReward, indicator);
        }
    }

    private void OnSpecialItemStarted(SpecialItemStarted message)
    {
        if (!message.IsPartOfCombo && message.ObjectID == ObjectIDs.SpecialColorBomb)
        {
            TrackItemCollected(
                _isCompleted ? RemainingColorBombMultiplier : 1,
                message.Item.Coordinate.GetCellWorldPosition(),
                OneHourRewardDisplayType.Normal,
                visualOnly: _isCompleted);
        }
    }

    private void OnComboStarted(ComboStartedEvent message)
    {
        if (message.Type is DamageType.PlusColorBombCombo or DamageType.LineColorBombCombo
            or DamageType.BombColorBombCombo or DamageType.ColorBombColorBombCombo)
        {
            TrackItemCollected(
                1, message.MainSpecialItem.Item.Coordinate.GetCellWorldPosition(), OneHourRewardDisplayType.Extended, visualOnly: false);
        }
    }
}
