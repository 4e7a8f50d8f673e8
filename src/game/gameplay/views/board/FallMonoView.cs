/*
 * Keeps a MoveData for a container from Fall until StopFall or CancelFall takes it out, and
 * advances it in OnUpdate. A long fall is a chain of Fall calls, and the distance that sets its
 * speed passes between them through _waitingLanding: StopFall leaves it there and the next Fall
 * collects it. A view still listed there at the next OnUpdate has no new step and plays its
 * landing. Advance finds the container ahead through _moveSourcesLookup.
 */
namespace Kelbrine.Gameplay;

/// <summary>Moves falling containers, faster the further they have come, and never closer than a cell to the one ahead.</summary>
public sealed class FallMonoView : Node, IFallView
{
    private const float TargetArrivedTolerance = 0.001f;

    /// <summary>Lowest first, so that a follower sees where its leader stands in this frame.</summary>
    private static readonly Comparison<MoveData> BottomUp = (a, b) =>
        BoardCoordinate.CompareBottomUpThenLeftToRight(a.Target, b.Target);

    private readonly Dictionary<IContainerView, MoveData> _moveData = [];
    /// <summary>
    /// Keyed by the cell that a move leaves, so a follower finds its leader by looking up its own
    /// target.
    /// </summary>
    private readonly Dictionary<BoardCoordinate, MoveData> _moveSourcesLookup = [];
    private readonly Dictionary<IContainerView, float> _waitingLanding = [];
    private readonly List<MoveData> _iterator = [];
    /// <summary>
    /// Moves for Fall to use again. It overwrites every property, so a new property must be set
    /// there too.
    /// </summary>
    private readonly Stack<MoveData> _spareData = [];

    /// <summary>In cells a second.</summary>
    public float MinVelocity { get; init; } = 20;

    public float MaxVelocity { get; init; } = 30;
    public Curve VelocityCurve { get; init; } = Curve.Identity;
    public float MaxVelocityAtDistance { get; init; } = 8;

    /// <summary>How far above its target an item counts as having entered the cell.</summary>
    public float CellTriggerPoint { get; init; } = 0.5f;

    /// <summary>How long a new item stays hidden before it starts to fall.</summary>
    public float SpawnWait { get; init; } = 0.035f;

    public void Fall(IContainerView view, BoardCoordinate target, MoveType moveType, Action onLogicalTrigger, Action onComplete)
    {
        // In this order the distance of a step under way goes into _waitingLanding and straight
        // out again, which also keeps a landing from playing between two steps. A view at rest
        // gets 0.
        StopFall(view);
        _waitingLanding.Remove(view, out var distanceMoved);

        var move = _spareData.TryPop(out var spare) ? spare : new MoveData();
        (move.View, move.Source, move.Target, move.DistanceMoved) = (view, view.Coordinate, target, distanceMoved);
        (move.OnLogicalCallback, move.OnCompleteCallback) = (onLogicalTrigger, onComplete);
        (move.IsWaiting, move.FallWaitRemaining, move.IsPaused) = (moveType == MoveType.SpawnFall, SpawnWait, false);
        if (move.IsWaiting)
        {
            view.Node.WorldPosition = view.Coordinate.GetCellWorldPosition();
            view.Item?.HideGameObject();
        }

        move.Position = view.Node.WorldPosition;
        _moveData.Add(view, move);
        _moveSourcesLookup[move.Source] = move;
    }

    public void StopFall(IContainerView view)
    {
        if (Remove(view) is { } move)
        {
            _waitingLanding[view] = move.DistanceMoved;
        }
    }

    public void PauseFall(IContainerView view) => _moveData.GetValueOrDefault(view)?.IsPaused = true;

    public void ResumeFall(IContainerView view) => _moveData.GetValueOrDefault(view)?.IsPaused = false;

    /// <summary>
    /// Forgets the distance too, unlike StopFall: no landing plays, and the next fall counts from
    /// 0.
    /// </summary>
    public void CancelFall(IContainerView view)
    {
        Remove(view);
        _waitingLanding.Remove(view);
    }

    public void Reserve(int steps)
    {
        _moveData.EnsureCapacity(steps);
        _moveSourcesLookup.EnsureCapacity(steps);
        _waitingLanding.EnsureCapacity(steps);
        _iterator.Capacity = Math.Max(_iterator.Capacity, steps);
        while (_spareData.Count < steps)
        {
            _spareData.Push(new MoveData());
        }
    }

    public void Dispose()
    {
        _moveData.Clear();
        _moveSourcesLookup.Clear();
        _waitingLanding.Clear();
    }

    protected override void OnUpdate()
    {
        foreach (var view in _waitingLanding.Keys)
        {
            view.AnimateLand();
        }

        _waitingLanding.Clear();
        _iterator.AddRange(_moveData.Values);
        _iterator.Sort(BottomUp);
        foreach (var move in _iterator)
        {
            // A finished move has no completion callback left and stays in _moveData, unmoved,
            // until it is stopped, cancelled or replaced. A pause also halts the spawn countdown,
            // as KeepsWaiting is then not reached.
            if (!move.IsPaused && move.OnCompleteCallback is not null && !KeepsWaiting(move))
            {
                Advance(move);
            }
        }

        _iterator.Clear();
    }

    private static bool KeepsWaiting(MoveData move)
    {
        // The update that uses up the time still waits; the next one shows the item and moves it.
        // At 60 updates a second, 0.035 runs down to 0.018, 0.002 and -0.015, so the fall starts
        // in the fourth.
        if (move is { IsWaiting: true, FallWaitRemaining: > 0 })
        {
            move.FallWaitRemaining -= Time.Delta;
        }
        else if (move.IsWaiting)
        {
            move.IsWaiting = false;
            move.View.Item?.ShowGameObject();
        }

        return move.IsWaiting;
    }

    private MoveData? Remove(IContainerView view)
    {
        if (!_moveData.Remove(view, out var move))
        {
            return null;
        }

        // A later move may have taken over this source cell, and its entry has to stay.
        if (_moveSourcesLookup.GetValueOrDefault(move.Source) == move)
        {
            _moveSourcesLookup.Remove(move.Source);
        }

        _spareData.Push(move);
        return move;
    }

    private void Advance(MoveData move)
    {
        if (move.DistanceMoved == 0)
        {
            move.View.AnimateFall();
        }

        // With the defaults, 4 cells fallen give a share of 0.5 and so 25 cells a second; from 8
        // cells on it stays at 30.
        var share = Math.Clamp(VelocityCurve.Evaluate(move.DistanceMoved / MaxVelocityAtDistance), 0, 1);
        var target = move.Target.GetCellWorldPosition();
        var remaining = Vector2.Distance(move.Position, target);
        var stride = Math.Min(float.Lerp(MinVelocity, MaxVelocity, share) * Time.Delta, remaining);
        // When the move is already on its target both values are 0, and taking the target avoids a
        // division by zero.
        var position = stride < remaining ? Vector2.Lerp(move.Position, target, stride / remaining) : target;
        move.DistanceMoved += stride;

        // A leader at height 3.4 pushes a follower at 4.2 back up to 4.4. The follower also takes
        // over the leader's distance, so that it does not go on at a higher speed and press
        // against it.
        if (_moveSourcesLookup.TryGetValue(move.Target, out var leader) && leader.Position.Y > position.Y - 1)
        {
            position.Y = leader.Position.Y + 1;
            move.DistanceMoved = leader.DistanceMoved;
        }

        var height = Math.Abs(position.Y - target.Y);
        var hasArrived = height <= TargetArrivedTolerance;
        move.View.Node.WorldPosition = move.Position = hasArrived ? target : position;
        // Tested before arrival, so a stride that covers the rest of the cell at once still makes
        // the logical call first.
        if (height <= CellTriggerPoint)
        {
            move.OnLogicalCallback?.Invoke();
            move.OnLogicalCallback = null;
        }

        if (hasArrived)
        {
            move.OnCompleteCallback?.Invoke();
            move.OnCompleteCallback = null;
        }
    }

    /// <summary>One step under way. Each callback is dropped once it has been called.</summary>
    private sealed class MoveData
    {
        public IContainerView View { get; set; } = null!;
        public BoardCoordinate Source { get; set; }
        public BoardCoordinate Target { get; set; }
        public Vector2 Position { get; set; }

        /// <summary>Since the whole fall began, not just this step.</summary>
        public float DistanceMoved { get; set; }

        public float FallWaitRemaining { get; set; }
        public bool IsWaiting { get; set; }
        public bool IsPaused { get; set; }
        public Action? OnLogicalCallback { get; set; }
        public Action? OnCompleteCallback { get; set; }
    }
}
