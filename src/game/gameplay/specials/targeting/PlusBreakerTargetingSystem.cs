/*
 * Keeps one record per flying breaker, holding its current target and the damages its landing will
 * cause. While a target is set, those damages stay committed to the damaging system; every change
 * of target rolls them back first, so commits and rollbacks stay paired. GuideTracker adds a
 * record and aims it, Tick reviews the targets as the board changes, and a settled fall gives
 * waiting breakers another try. Activate builds the search, so it must run before GuideTracker.
 */
namespace Kelbrine.Gameplay;

/// <summary>Gives each flying breaker a target, reserves its landing on the board and keeps both up to date.</summary>
public sealed class PlusBreakerTargetingSystem : SystemBase<IPlusBreakerTargetingSystem>, IPlusBreakerTargetingSystem, ITickable
{
    private readonly List<TrackerData> _trackers = [];
    private IDamagingSystem _damagingSystem = null!;
    private IFallSystem _fallSystem = null!;
    private TargetSearch _search = null!;

    /// <summary>In order: the first calculator that claims an item is that item's calculator.</summary>
    public IReadOnlyList<PlusBreakerPointCalculator> PointCalculators { get; init; } =
        PointCalculatorTable.CreatePointCalculators();

    public IReadOnlyList<PlusBreakerItemPenalty> ItemPenalties { get; init; } = PointCalculatorTable.ItemPenalties;

    public bool HasMovingTracker => _trackers.Count > 0;

    /// <summary>
    /// A duplicate kind would have no effect, because the search stops at the first penalty that
    /// matches a cell. An empty list passes.
    /// </summary>
    public bool IsAllItemsDifferent => ItemPenalties.DistinctBy(penalty => penalty.ItemId).Count() == ItemPenalties.Count;

    public bool IsValidPenalty =>
        ItemPenalties.All(penalty => penalty.Penalty > 0 && PlusBreakerItemPenalty.SelectableItems.Contains(penalty.ItemId));

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _damagingSystem = gameSession.RequireSystem<IDamagingSystem>();
        _fallSystem = gameSession.RequireSystem<IFallSystem>();
        Subscribe<FallStabilizedEvent>(_ => OnFallStabilized());
    }

    public override void Activate()
    {
        // The search calls these same calculator instances, so they are bound to the session
        // before it can use them. It copies both lists, so entries added to them later are not
        // seen.
        foreach (var calculator in PointCalculators)
        {
            calculator.Initialize(Session);
        }

        _search = new TargetSearch(Session, PointCalculators, ItemPenalties);
    }

    public void GuideTracker(IPlusBreakerTracker tracker, ulong landingDamageId)
    {
        // A second record for one tracker would commit its landing twice.
        if (_trackers.Exists(other => other.Tracker == tracker))
        {
            throw new ArgumentException("The tracker is already being guided", nameof(tracker));
        }

        var data = new TrackerData(tracker, landingDamageId);
        _trackers.Add(data);
        // The reservation is only a forecast, so it is released when the flight finishes, before
        // the record that lists it is dropped.
        tracker.MoveFinished += () =>
        {
            UnsetTrackerTarget(data);
            _trackers.Remove(data);
        };
        Retarget(data);
    }

    public void Tick()
    {
        var isAnyoneAiming = false;
        foreach (var data in _trackers)
        {
            // Counts a breaker that enters the tick with a target, even if Review then takes it
            // away. Hopeless flights are therefore judged a tick later at the earliest.
            if (data.Target is { } target)
            {
                Review(data, target);
                isAnyoneAiming = true;
            }
        }

        if (!isAnyoneAiming && HasMovingTracker && _fallSystem.IsBoardStabilized)
        {
            EndHopelessFlights();
        }
    }

    public override void Dispose()
    {
        _trackers.ForEach(data => (data.Tracker as IComponent)?.Dispose());
        _trackers.Clear();
        base.Dispose();
    }

    private static bool IsTargetStillValid(TrackerData data, PlusBreakerTarget target)
    {
        if (target.Pointer.IsGettingDestroyed || !target.Pointer.GameplayObjectComponent.Active)
        {
            return false;
        }

        // An item that was replaced leaves its cell without being destroyed, and its view goes back to the pool.
        var item = target.Item;
        // For a pointer in the layer below, the pointer's own checks above suffice; the item's
        // state is not asked.
        return target.Pointer.Layer == ObjectLayer.Below
            || (!item.IsGettingDestroyed
                && item.MoveType != MoveType.SIForming
                && item.GameplayObjectComponent.Active
                && item.Cell?.AllItems.Contains(item) == true
                && !item.IsGettingMoreDamageThanHealth(data.CurrentLandingDamages));
    }

    /// <summary>
    /// Three cases, in order: a lost target is replaced, a target whose item changed cell is kept
    /// but its damages are worked out again for the new cell, and a target without points is traded
    /// for a scoring one as soon as one exists.
    /// </summary>
    private void Review(TrackerData data, PlusBreakerTarget target)
    {
        if (!IsTargetStillValid(data, target))
        {
            Retarget(data);
        }
        else if (target.Item.Cell != data.TargetedCell)
        {
            SetTrackerTarget(data, target);
        }
        else if (!target.HasPoint)
        {
            // The breaker's own reservation must be gone before the search, or it would count as
            // damage already on its way. If nothing scores, the old target is set and committed
            // again.
            UnsetTrackerTarget(data);
            SetTrackerTarget(data, _search.FindPossibleTarget(data.Tracker, data.LandingDamageId, onlyPointed: true) ?? target);
        }
    }

    private void Retarget(TrackerData data)
    {
        UnsetTrackerTarget(data);
        if (!TryAim(data))
        {
            data.Tracker.WaitForTarget();
        }
    }

    private bool TryAim(TrackerData data)
    {
        if (_search.FindPossibleTarget(data.Tracker, data.LandingDamageId, onlyPointed: false) is not { } target)
        {
            return false;
        }

        SetTrackerTarget(data, target);
        return true;
    }

    private void OnFallStabilized()
    {
        foreach (var data in _trackers)
        {
            // Stability is asked again for each breaker, and those that already have a target keep
            // it.
            if (data.Target is null && _fallSystem.IsBoardStabilized)
            {
                TryAim(data);
            }
        }
    }

    // The board is at rest and no landing will change it, so waiting longer would keep the level from ever ending.
    private void EndHopelessFlights()
    {
        // TryAim sets a target when it succeeds, and Exists stops there. If the first of three
        // breakers fails and the second succeeds, the third is not tried and no flight is
        // abandoned.
        if (!_trackers.Exists(TryAim))
        {
            // Walks a copy, because a flight that finishes during the call removes its record from
            // the list.
            foreach (var data in _trackers.ToArray())
            {
                data.Tracker.AbandonFlight();
            }
        }
    }

    private void SetTrackerTarget(TrackerData data, PlusBreakerTarget target)
    {
        // Empties the damage list before it is filled again; leftovers would be committed a second
        // time.
        UnsetTrackerTarget(data);
        data.Target = target;
        data.TargetedCell = Session.Board[target.Item.Coordinate];
        data.Tracker.GetLandingDamages(data.TargetedCell, data.LandingDamageId, data.CurrentLandingDamages);
        data.Tracker.SetTarget(target.Item);
        data.CurrentLandingDamages.ForEach(_damagingSystem.CommitDamage);
    }

    private void UnsetTrackerTarget(TrackerData data)
    {
        // The list is the only record of what was committed, so it is rolled back before it is
        // cleared. With an empty list this does nothing, so repeated calls are harmless.
        data.CurrentLandingDamages.ForEach(_damagingSystem.RollbackDamage);
        data.CurrentLandingDamages.Clear();
        data.Target = null;
        data.TargetedCell = null;
    }

    private sealed class TrackerData(IPlusBreakerTracker tracker, ulong landingDamageId)
    {
        public IPlusBreakerTracker Tracker { get; } = tracker;

        public ulong LandingDamageId { get; } = landingDamageId;

        /// <summary>Committed while a target is set, so that other breakers see them as damage on its way.</summary>
        public List<Damage> CurrentLandingDamages { get; } = [];

        public PlusBreakerTarget? Target { get; set; }

        /// <summary>
        /// Set and cleared together with Target; a difference from the item's present cell shows
        /// that the item has moved.
        /// </summary>
        public ICell? TargetedCell { get; set; }
    }
}
