/*
 * Keeps the special items and combos of a level in two stages: running until the progress-finished
 * event, and visible until the fully-finished event. A fire method subscribes, records the object
 * in both collections and starts its effect. From there the object's own events drive the private
 * handlers, which take it out of one stage at a time and publish the finish messages. SpecialItem
 * reaches this code through the static Instance, so a manager must be constructed before any item
 * is hit or forced.
 */
namespace Kelbrine.Gameplay;

/// <summary>Starts every special item and combo of a level, follows it while it runs and disposes it afterwards.</summary>
public sealed class SpecialItemAndComboManager : IDisposable
{
    private static SpecialItemAndComboManager? _instance;

    private readonly GameSession _session;
    private readonly List<SpecialItem> _runningItems = [];
    private readonly List<Combo> _runningCombos = [];
    private readonly HashSet<SpecialItem> _visibleItems = [];
    private readonly HashSet<Combo> _visibleCombos = [];

    // Made once: a method given as a handler makes a delegate each time, and taking one off at the end of each item and
    // combo would allocate in its last frames.
    private readonly Action<SpecialItem> _onItemFinished;
    private readonly Action<SpecialItem> _onItemFullyFinished;
    private readonly Action<Combo> _onComboFinished;
    private readonly Action<Combo> _onComboFullyFinished;

    public SpecialItemAndComboManager(GameSession session)
    {
        _session = session;
        _instance = this;
        (_onItemFinished, _onItemFullyFinished) = (OnItemFinished, OnItemFullyFinished);
        (_onComboFinished, _onComboFullyFinished) = (OnComboFinished, OnComboFullyFinished);
    }

    /// <summary>The tracker of the newest session; only one level runs at a time.</summary>
    public static SpecialItemAndComboManager Instance =>
        _instance ?? throw new InvalidOperationException("No level has been started");

    public bool SpecialItemInProgress => _runningItems.Count > 0;

    public bool ComboInProgress => _runningCombos.Count > 0;

    /// <summary>
    /// Outlasts SpecialItemInProgress: an item whose hits are delivered but whose visuals still
    /// play counts 0 in _runningItems and 1 in _visibleItems.
    /// </summary>
    public bool SpecialItemVisualInProgress => _visibleItems.Count > 0;

    public bool ComboVisualInProgress => _visibleCombos.Count > 0;

    public void FireSpecialItem(SpecialItem specialItem)
    {
        // Subscribing and recording come before the effect starts, because an effect that finishes
        // within the call below would otherwise raise its events unheard and stay listed.
        specialItem.OnSpecialItemProgressFinished += _onItemFinished;
        specialItem.OnSpecialItemFullyFinished += _onItemFullyFinished;
        _runningItems.Add(specialItem);
        _visibleItems.Add(specialItem);
        specialItem.InteractWithTheTargetedItems();

        var item = specialItem.Item;
        // A combo overwrites DamageType on the items it fires, so this tells such a firing from
        // one on its own.
        var isPartOfCombo = specialItem.DamageType.IsSpecialItemCombo();
        Broker.Publish(new SpecialItemStarted(_session.LevelData.Number, item, item.ObjectID, isPartOfCombo));
    }

    public void FireCombo(Combo combo, GameSession session, SpecialItem mainSpecialItem, SpecialItem secondSpecialItem)
    {
        combo.Initialize(session, mainSpecialItem, secondSpecialItem);
        // Follows Initialize but precedes PreInteraction, so that a finish raised during either of
        // the next two steps is still caught.
        combo.OnComboProgressFinished += _onComboFinished;
        combo.OnComboFullyFinished += _onComboFullyFinished;
        _runningCombos.Add(combo);
        _visibleCombos.Add(combo);
        combo.PreInteraction();
        combo.Interact();
        Broker.Publish(new ComboStartedEvent(combo.DamageType, mainSpecialItem, secondSpecialItem));
    }

    public void Dispose()
    {
        _runningItems.Clear();
        // Walking the visible set is enough to reach running items as well, since an item enters
        // both together and reports finished before fully finished.
        foreach (var specialItem in _visibleItems)
        {
            specialItem.Item.Dispose();
        }

        _visibleItems.Clear();
        _runningCombos.Clear();
        foreach (var combo in _visibleCombos)
        {
            combo.Dispose();
        }

        _visibleCombos.Clear();
    }

    private void OnItemFinished(SpecialItem specialItem)
    {
        specialItem.OnSpecialItemProgressFinished -= _onItemFinished;
        _runningItems.Remove(specialItem);
        Broker.Publish(new SpecialItemFinishedEvent(specialItem.Item.ObjectID));
    }

    private void OnItemFullyFinished(SpecialItem specialItem)
    {
        // Each firing adds its own subscription, so it is taken off here before the board item is
        // disposed.
        specialItem.OnSpecialItemFullyFinished -= _onItemFullyFinished;
        specialItem.Item.Dispose();
        _visibleItems.Remove(specialItem);
    }

    private void OnComboFinished(Combo combo)
    {
        combo.OnComboProgressFinished -= _onComboFinished;
        _runningCombos.Remove(combo);
        Broker.Publish(new ComboFinishedEvent());
    }

    private void OnComboFullyFinished(Combo combo)
    {
        combo.OnComboFullyFinished -= _onComboFullyFinished;
        // Disposal comes before removal, so ComboVisualInProgress stays true until the combo has
        // been torn down.
        combo.Dispose();
        _visibleCombos.Remove(combo);
    }
}
