/*
 * Represents one item on the board, joining its template copy, its components and its view, and
 * predicts what pending damage will do to it. Whenever its coordinate is set or CheckFutureDamages
 * is called, it compares that prediction with what it has registered, and commits or rolls back
 * its own destruction damage and its potential goals. An item that is part of a larger one passes
 * such questions to its main item. Begin puts an item in play, Dispose withdraws its registrations
 * and view, and a reusable one then goes back to its maker for Reuse.
 */
using System.Diagnostics.CodeAnalysis;
using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>A board item: its own copy of a template, one view, and what the committed damage is going to do to it.</summary>
public sealed class BoardItem : IBoardItem
{
    private readonly GamePlayCube _template;
    // Room for the one goal unit of a cube, made with the item, so that a spare one taking its first tokens makes no room.
    private readonly List<TransactionToken<GoalTokenData>> _goalTokens = new(1);
    /// <summary>
    /// This callback and the next are built once per object and survive reuse, so destroying an
    /// item allocates no new delegates.
    /// </summary>
    private readonly Action _onUnlock;
    private readonly Action _onComplete;
    private GameSession _session;
    private IDamagingSystem _damagingSystem;
    private IGoalSystem _goalSystem;
    private Action<BoardItem>? _onSpent;
    /// <summary>
    /// The damage this item has announced for its own destruction, or null while it is not expected
    /// to be destroyed. It is kept because the rollback needs the same damage.
    /// </summary>
    private Damage? _committedDestroyDamage;
    private bool _isDestroyCalled;
    /// <summary>
    /// Also true for a spare that has not begun, not just for an item that was disposed.
    /// </summary>
    private bool _isDisposed;

    // Asked of every neighbour in each frame in which something falls, so it is found once, as the gravity is.
    private bool _isAllowingDiagonalMovement;

    // The one cell of an item that covers no other, handed to the damage's lookup without a list.
    private readonly ICell[] _ownCell = new ICell[1];

    public BoardItem(int id, GameSession session, GamePlayCube templateCopy, IBoardItemView view)
        : this(templateCopy)
    {
        // The chained constructor leaves the item marked as disposed, as a spare is, so the mark
        // is lifted before the item begins.
        _isDisposed = false;
        Begin(id, session, view);
    }

    private BoardItem(GamePlayCube templateCopy)
    {
        _template = templateCopy;
        GameplayObjectComponent = templateCopy.GetComponent<GameplayObjectComponent>();
        Gravity = templateCopy.TryGetComponent<Gravity>(out var gravity) ? gravity : null;
        _isAllowingDiagonalMovement = AllowsDiagonalMovement(templateCopy);
        _onUnlock = () => OnDestroyedCompleted?.Invoke(this);
        // Listeners are told before Dispose runs, while the item still has its view and its
        // registrations.
        _onComplete = () =>
        {
            OnDestructionFullyCompleted?.Invoke(this);
            Dispose();
        };
        (_session, _damagingSystem, _goalSystem, View) = (null!, null!, null!, null!);
        // Makes Dispose return at once on a spare, before it reaches the session and view that
        // Begin has yet to supply.
        _isDisposed = true;
    }

    public event Action<IBoardItem>? OnDestroyedCompleted;

    public event Action<IBoardItem>? OnDestructionFullyCompleted;

    public int Id { get; private set; }
    public IBoardItemView View { get; private set; }
    public GameplayObjectComponent GameplayObjectComponent { get; }
    public Gravity? Gravity { get; }
    public BoardCoordinate Coordinate { get; private set; }
    public ICell? Cell { get; private set; }
    public MoveType MoveType { get; private set; }
    public bool IsMovementPaused { get; private set; }

    public bool IsIndependent => _template.IsIndependentObject;
    public ObjectIDs ObjectID => _template.ObjectID;
    public GoalType GoalType => _template.GoalType;
    public ObjectType Type => _template.Type;
    public ObjectLayer Layer => _template.Layer;
    public int Priority => _template.LayerOrder;
    public float SpriteWidth => _template.SpriteWidth;
    public bool LetShowBottomItsTopMask => _template.LetShowBottomItsTopMask;
    public bool MaskFillsWholeGrid => _template.MaskFillsWholeGrid;
    public string? MaskSprite => _template.UseOwnMaskImplementation ? Own.GetMask() : _template.MaskSprite;
    public float PositionXForMask => Own.FixedPositionXForMask;
    public bool IsFixedPositionXForMask => Own.IsFixedPositionXForMask;
    public bool CanBeDestroyed => Own.CanBeDestroyed;
    public bool IsGettingDestroyed => Own.IsGettingDestroyed;
    public bool IsMultiCell => Own.MultiGridItem;
    public bool IsDynamicSize => Own.IsDynamicSize;
    public bool IsSpecialItem => ObjectID.IsSpecialItem();
    public bool IsObstacle => Own is Obstacle;
    public bool IsZezur => Own is Zezur;
    public bool IsAllowingDiagonalMovement => _isAllowingDiagonalMovement;
    /// <summary>
    /// The item that answers for the whole when several belong together; for an ordinary item this
    /// is the item itself.
    /// </summary>
    public IBoardItem MainItem => MainComponent.Item;
    public GameplayObjectComponent MainComponent => Own.MainComponent;

    private GameplayObjectComponent Own => GameplayObjectComponent;

    public void AddComponent(IComponent component)
    {
        _template.AddComponent(component);
        // The added component may be a Movement, so the cached answer is worked out again.
        _isAllowingDiagonalMovement = AllowsDiagonalMovement(_template);
    }

    public bool HasComponent<T>() where T : class => _template.HasComponent<T>();

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class =>
        _template.TryGetComponent(out component);

    public bool CanBeDamaged(Damage damage) => Own.CanBeDamaged(damage);

    /// <summary>
    /// Damage that arrives after destruction has started is dropped.
    /// </summary>
    public void ReceiveDamage(Damage damage)
    {
        if (!IsGettingDestroyed)
        {
            Own.ReceiveDamage(damage);
        }
    }

    public IGoalCollectData CollectGoal() => MainComponent.CollectGoal();

    public void GetFutureDamages(List<Damage> results) => GetFutureDamages([], results);

    /// <summary>
    /// Appends to the results, without clearing them, the given damages that fall on the item's
    /// cells, followed by those the damaging system already expects there.
    /// </summary>
    public void GetFutureDamages(IReadOnlyList<Damage> damages, List<Damage> results)
    {
        // Most items cover their own cell alone, and are asked at every hit, commit and step of a fall: they need no list.
        if (MainItem == this && Cell is { } cell && GameplayObjectComponent.IsOwnCellOnly(Own.GetItemPositions()))
        {
            for (var i = 0; i < damages.Count; i++)
            {
                if (cell.Equals(damages[i].Cell))
                {
                    results.Add(damages[i]);
                }
            }

            _ownCell[0] = cell;
            _damagingSystem.GetFutureDamages(_ownCell, results);
            // Emptied after the lookup, so the shared array does not keep a cell alive that the
            // item has left.
            _ownCell[0] = null!;
            return;
        }

        // The pooled list goes back when the method returns, so nothing may hold on to it beyond
        // that.
        using var lease = ListPool<ICell>.Get(out var cells);
        GetItemCells(cells);
        for (var i = 0; i < damages.Count; i++)
        {
            if (cells.Contains(damages[i].Cell))
            {
                results.Add(damages[i]);
            }
        }

        _damagingSystem.GetFutureDamages(cells, results);
    }

    public int GetCurrentDamageCount() => Predict([], static (own, hits) => own.GetDamageCount(hits));

    /// <summary>
    /// An item already being destroyed takes no further hits, so its count is 0 whatever is passed
    /// in.
    /// </summary>
    public int GetDamageCountWithGivenDamage(IReadOnlyList<Damage> damages) =>
        IsGettingDestroyed ? 0 : Predict(damages, static (own, hits) => own.GetDamageCount(hits));

    public int GetGoalCountWithCurrentDamage() => GetGoalCountWithGivenDamage([]);

    /// <summary>
    /// A goal that the level does not ask for counts as 0, without a prediction being made.
    /// </summary>
    public int GetGoalCountWithGivenDamage(IReadOnlyList<Damage> damages) =>
        _goalSystem.IsGoalValid(GoalType) ? Predict(damages, static (own, hits) => own.GetGoalCountWithGivenDamage(hits)) : 0;

    public bool WillDestroyedWithCurrentDamage() => WillDestroyWithGivenDamage([]);

    public bool WillDestroyWithGivenDamage(IReadOnlyList<Damage> damages) =>
        Predict(damages, static (own, hits) => own.WillBeDestroyed(hits));

    public void DestroyedCellsWithCurrentDamage(List<ICell> results) => DestroyedCellsWithThisDamage([], results);

    public void DestroyedCellsWithThisDamage(IReadOnlyList<Damage> damages, List<ICell> results)
    {
        // The offsets below are relative to the main item's cell, so the main item has to work
        // them out.
        if (MainItem != this)
        {
            MainItem.DestroyedCellsWithThisDamage(damages, results);
            return;
        }

        using var hitsLease = ListPool<Damage>.Get(out var hits);
        using var offsetsLease = ListPool<Vector2Int>.Get(out var offsets);
        GetFutureDamages(damages, hits);
        // The component answers in offsets from its own cell, which are then turned into cells of
        // the board.
        Own.DestroyedCellsWithThisDamage(hits, offsets);
        GetCellsAt(offsets, results);
    }

    public bool IsGettingMoreDamageThanHealth() => IsGettingMoreDamageThanHealth([]);

    public bool IsGettingMoreDamageThanHealth(IReadOnlyList<Damage> damagesToIgnore)
    {
        using var lease = ListPool<Damage>.Get(out var hits);
        GetFutureDamages(hits);
        // Runs backwards because RemoveAt shifts the later entries, which have been checked by
        // then.
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            if (damagesToIgnore.Contains(hits[i]))
            {
                hits.RemoveAt(i);
            }
        }

        // Strictly more: with 2 health left, a damage count of 2 is exact and gives false, and 3
        // gives true.
        return Own.GetDamageCount(hits) > Own.CurrentHealth;
    }

    /// <summary>
    /// Brings the committed destruction and the potential goals in line with the damage now
    /// expected. It may be called at any time and as often as needed, because an unchanged
    /// prediction commits nothing twice.
    /// </summary>
    public void CheckFutureDamages()
    {
        // Without a cell there is nothing to predict, and a disposed item must not register anew.
        if (_session.State is GameState.Initializing or GameState.Disposing || Cell is null || _isDisposed)
        {
            return;
        }

        if (MainItem != this)
        {
            MainItem.CheckFutureDamages();
            return;
        }

        // Committing and rolling back both call this method again, so the field changes first.
        if (!WillDestroyedWithCurrentDamage())
        {
            WithdrawDestroyDamage();
        }
        else if (_committedDestroyDamage is null)
        {
            // Reached on the change from surviving to being destroyed; while a damage is already
            // committed, neither branch runs.
            var destroyDamage = new Damage(Damage.GetId(), this);
            _committedDestroyDamage = destroyDamage;
            _damagingSystem.CommitDamage(destroyDamage);
        }

        if (_goalSystem.IsGoalValid(GoalType))
        {
            // Withdrawn and counted afresh rather than adjusted, so repeated calls do not pile up
            // tokens. If 2 were registered and 1 is now expected, both go and one is added.
            WithdrawPotentialGoals();
            RegisterPotentialGoals();
        }
    }

    public void GetItemCells(List<ICell> results)
    {
        if (MainItem != this)
        {
            MainItem.GetItemCells(results);
        }
        else
        {
            GetCellsAt(Own.GetItemPositions(), results);
        }
    }

    public void Destroy(Damage damage)
    {
        // Destruction may start once per life; Reuse resets the flag.
        if (_isDestroyCalled)
        {
            throw new InvalidOperationException("Item is already destroying");
        }

        _isDestroyCalled = true;
        Own.DestroyItem(damage, _onUnlock, _onComplete);
    }

    public void SetCoordinate(BoardCoordinate coordinate)
    {
        Coordinate = coordinate;
        // Set before the check below, which reads the cell to find the damage that awaits the item
        // at its new place.
        Cell = _session.Board.GetCell(coordinate);
        View.UpdateSortingOrder();
        CheckFutureDamages();
    }

    public void SetMovementState(MoveType moveType)
    {
        MoveType = moveType;
        View.RefreshMovementType();
    }

    public void PauseMovement()
    {
        // Kept apart from MoveType, so resuming leaves the movement state as it was.
        IsMovementPaused = true;
        View.RefreshMovementType();
    }

    public void ResumeMovement()
    {
        IsMovementPaused = false;
        View.RefreshMovementType();
    }

    public void Hide() => View.HideGameObject();

    public void Show() => View.ShowGameObject();

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        // Set first, because the rollback below can lead back into CheckFutureDamages, which would
        // otherwise register goals for an item that is going away.
        _isDisposed = true;
        Own.Dispose();
        _template.Dispose();
        // When the whole session is being disposed, the systems are not asked to take anything
        // back.
        if (_session.State != GameState.Disposing)
        {
            WithdrawDestroyDamage();
            WithdrawPotentialGoals();
        }

        View.Dispose();
        // Comes last, since the maker may reuse the item as soon as it is told.
        if (_onSpent is { } spent && _template.CanBeReused)
        {
            // Serves one life: the maker has to call WhenSpent again after a reuse.
            _onSpent = null;
            spent(this);
        }
    }

    /// <summary>An item that is not in play yet, for its maker to keep until it <see cref="Reuse"/>s it.</summary>
    public static BoardItem Spare(GamePlayCube templateCopy) => new(templateCopy);

    /// <summary>
    /// Has <paramref name="onSpent"/> told when the item has been disposed and its copy of the template can serve again.
    /// </summary>
    public void WhenSpent(Action<BoardItem> onSpent) => _onSpent = onSpent;

    /// <summary>
    /// Makes a spent item a new one, in its first state, with another id and view. Only its maker calls this, once
    /// nothing refers to the item as it was.
    /// </summary>
    public void Reuse(int id, GameSession session, IBoardItemView view)
    {
        (_committedDestroyDamage, _isDestroyCalled, _isDisposed) = (null, false, false);
        (Coordinate, Cell, MoveType, IsMovementPaused) = (default, null, default, false);
        (OnDestroyedCompleted, OnDestructionFullyCompleted) = (null, null);
        // Tokens can remain when the item was disposed along with its session. They belong to that
        // session, so they are dropped without telling a goal system.
        _goalTokens.Clear();
        // The template is reset before Begin initializes it for the new life.
        _template.Reuse();
        Begin(id, session, view);
    }

    /// <summary>The template copy that the item was made from, to make its view from.</summary>
    public GamePlayCube Template => _template;

    public override string ToString() => $"{ObjectID} {Id} at {Coordinate}";

    private static bool AllowsDiagonalMovement(GamePlayCube template) =>
        template.TryGetComponent<Movement>(out var movement) && movement.IsAllowingDiagonalMovement;

    /// <summary>
    /// Puts the item in play in a fixed order: id, session and systems are in place before the view
    /// and the template are handed this item, and the view is refreshed once both are initialized.
    /// The item has no cell until SetCoordinate is called.
    /// </summary>
    private void Begin(int id, GameSession session, IBoardItemView view)
    {
        Id = id;
        _session = session;
        _damagingSystem = session.RequireSystem<IDamagingSystem>();
        _goalSystem = session.RequireSystem<IGoalSystem>();
        View = view;
        view.Initialize(session, this, _template);
        _template.Initialize(session, this);
        view.RefreshView();
    }

    /// <summary>
    /// Gathers the given and the expected damages and puts one question to the component. The
    /// callers pass static lambdas, so asking creates no closure, and the answer must not hold on
    /// to the list, which returns to the pool.
    /// </summary>
    private T Predict<T>(IReadOnlyList<Damage> damages, Func<GameplayObjectComponent, List<Damage>, T> question)
    {
        using var lease = ListPool<Damage>.Get(out var hits);
        GetFutureDamages(damages, hits);
        return question(Own, hits);
    }

    private void GetCellsAt(IReadOnlyList<Vector2Int> offsets, List<ICell> results)
    {
        // An item that is not on the board adds nothing, and the results stay as they were.
        if (Cell is not null)
        {
            _session.Board.GetCells(Cell.Coordinate, offsets, results);
        }
    }

    private void WithdrawDestroyDamage()
    {
        if (_committedDestroyDamage is { } damage)
        {
            _committedDestroyDamage = null;
            _damagingSystem.RollbackDamage(damage);
        }
    }

    private void WithdrawPotentialGoals()
    {
        // Takes tokens from the end and removes each before reporting it, so a call that led back
        // here would not return the same token twice.
        while (_goalTokens is [.., var token])
        {
            _goalTokens.RemoveAt(_goalTokens.Count - 1);
            _goalSystem.RemovePotentialGoal(token);
        }
    }

    private void RegisterPotentialGoals()
    {
        // Items of the layer below register even when covered. Items of other layers do so just
        // while they are the prior item of their cell.
        if (ObjectID == ObjectIDs.ObstacleLineSegment || (Layer != ObjectLayer.Below && !this.IsPriorItem()))
        {
            return;
        }

        // The count is taken once, before tokens are added. The goal system may refuse a unit with
        // null, which still uses up a turn: a count of 3 with one refusal leaves 2 tokens.
        for (var left = GetGoalCountWithCurrentDamage(); left > 0; left--)
        {
            if (_goalSystem.AddPotentialGoal(GoalType) is { } token)
            {
                _goalTokens.Add(token);
            }
        }
    }
}
