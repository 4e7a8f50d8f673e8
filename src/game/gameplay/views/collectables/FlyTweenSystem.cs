/*
 * Sends collected things to a goal counter or a board item and reports when they land.
 * FlyGoalToGoalUI picks a target and may land the unit at once; otherwise it goes, like
 * FlyToGoalUI, through FlyTweenToTarget, which waits until the source is ready, takes a copy from
 * the pool and gives it an order. _tweenOrders holds the copies in flight, and each leaves it
 * through OnTweenDisposing. Dispose ends both the waits and the flights.
 */
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Flies pooled copies from the board to where they are counted. Later flights are drawn under earlier ones.</summary>
public sealed class FlyTweenSystem : SystemBase<IFlyTweenSystem>, IFlyTweenSystem
{
    private readonly Dictionary<FlyTweenCollectableObject, int> _tweenOrders = [];
    private CancellationTokenSource _cancellationTokenSource = new();

    private HudController Hud => Session.SessionScene.ZezurUIContainer.HudController;

    public override void Initialize(GameSession session)
    {
        base.Initialize(session);
        // A cancelled source stays cancelled, so a session after Dispose needs a new one for its
        // waits.
        _cancellationTokenSource = new CancellationTokenSource();
    }

    public void FlyGoalToGoalUI(
        IGoalTweenSourceData tweenSourceData, IItemGoalSubscriber? targetItem, Action? onComplete, CancellationToken token)
    {
        var goal = tweenSourceData.Id;
        var target = targetItem is not null ? targetItem.GoalSubscriberView.GoalTargetTransform
            : goal.IsCubeGoal() ? null
            : Hud.GetGoalUIPosition(goal);
        // A source with IsReadyToFly goes on even without a target, so that it lands only once it
        // is ready.
        if (target is null && tweenSourceData.IsReadyToFly is null)
        {
            // Nothing flies without a target, so the unit lands at once, with no flight to remember how.
            Land(goal, targetItem, onComplete);
            return;
        }

        Fly(tweenSourceData, target, goal, targetItem, onComplete, token);
    }

    public void FlyToGoalUI(ITweenSourceData sourceData, Action? onComplete, CancellationToken token) =>
        FlyTweenToTarget(sourceData, Hud.GoalTarget, onComplete, token).Forget();

    /// <summary>Ends when the flight has started, not when it lands.</summary>
    public async Task FlyTweenToTarget(ITweenSourceData sourceData, Node? target, Action? onComplete, CancellationToken token)
    {
        if (sourceData.IsReadyToFly is { } isReady && !isReady())
        {
            using var both = CancellationTokenSource.CreateLinkedTokenSource(token, _cancellationTokenSource.Token);
            await Wait.Until(isReady, both.Token);
        }

        // Checked after the wait, during which the target may have gone; the unit then completes
        // without a flight.
        if (sourceData.TweenPoolKey == PoolKey.None || !target.IsAlive())
        {
            onComplete?.Invoke();
            return;
        }

        var order = GetNextTweenOrder();
        var copy = Stage.Add(PoolManager.Instance.GetGameObject<FlyTweenCollectableObject>(sourceData.TweenPoolKey));
        _tweenOrders[copy] = order;
        copy.Initialize(sourceData, new TweenTargetData(order, target), onComplete, OnTweenDisposing, token);
    }

    /// <summary>
    /// One above the highest order in flight: 1 when nothing flies, 4 beside 2 and 3. The copy
    /// takes it as its index, which sets its take-off delay and its sorting: from 30, order 4 gives
    /// 30 - 4 * 10 = -10.
    /// </summary>
    public int GetNextTweenOrder()
    {
        var (highest, isFirst) = (0, true);
        foreach (var order in _tweenOrders.Values)
        {
            (highest, isFirst) = (isFirst ? order : Math.Max(highest, order), false);
        }

        return highest + 1;
    }

    public override void Dispose()
    {
        _cancellationTokenSource.Cancel();
        // Each Dispose removes its copy from _tweenOrders, so the loop walks a list of its own.
        _tweenOrders.Keys.ToList().ForEach(copy => copy.Dispose());
        _tweenOrders.Clear();
        base.Dispose();
    }

    /// <summary>Flies the unit; what it captures is made only for a flight.</summary>
    private void Fly(
        IGoalTweenSourceData source, Node? target, GoalType goal, IItemGoalSubscriber? targetItem, Action? onComplete, CancellationToken token) =>
        FlyTweenToTarget(source, target, () => Land(goal, targetItem, onComplete), token).Forget();

    private void Land(GoalType goal, IItemGoalSubscriber? targetItem, Action? onComplete)
    {
        onComplete?.Invoke();
        // A collecting board item hears of the landing only through onComplete; without one, the
        // hit goes to the HUD.
        if (targetItem is null)
        {
            Hud.HitGoalItem(goal);
        }
    }

    private void OnTweenDisposing(FlyTweenCollectableObject copy) => _tweenOrders.Remove(copy);
}
