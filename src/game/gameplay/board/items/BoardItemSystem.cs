using Kelbrine.Config;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Makes every item of the level.</summary>
public interface IBoardItemSystem : IGameSystem
{
    /// <summary>Makes an item from a copy of the template. The caller places it.</summary>
    /// <param name="afterCopy">Adjusts the copy before the view and the item are made from it.</param>
    IBoardItem Create(GamePlayCube template, Action<GamePlayCube>? afterCopy = null);

    /// <summary>
    /// Lets the items disposed so far serve again. The session calls it when nothing is on its way any more: no hit, fall,
    /// flight or wait can then still refer to one of them.
    /// </summary>
    void ReuseSpentItems();
}

/// <summary>Takes item views from their pools.</summary>
public interface IBoardItemViewSystem : IGameSystem
{
    IBoardItemView Create(GamePlayCube template);
}

/// <summary>
/// Numbers the items of a level from 0. The items of a kind whose components can be set back (plain cubes) are kept when
/// they are disposed and made new again, so that refilling a board after a blast makes no items. One object serves every
/// session of its scene, and so do the items that it keeps; when a level starts it makes enough of each such kind that the
/// level has made for a refill of every cell.
/// </summary>
public sealed class BoardItemSystem : SystemBase<IBoardItemSystem>, IBoardItemSystem
{
    private readonly List<BoardItem> _spent = [];
    private readonly Dictionary<GamePlayCube, Stack<BoardItem>> _spares = [];
    private readonly Dictionary<GamePlayCube, GamePlayCube> _templateOf = new(ReferenceEqualityComparer.Instance);
    private readonly Action<BoardItem> _onSpent;
    private IBoardItemViewSystem _boardItemViewSystem = null!;
    private int _idCounter;

    public BoardItemSystem() => _onSpent = _spent.Add;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _boardItemViewSystem = Session.RequireSystem<IBoardItemViewSystem>();
        _idCounter = 0;
        Subscribe<GameStateChanged>(change =>
        {
            if (change.State == GameState.Started)
            {
                MakeSpares(Session.Board.GetInGameAreaCellsCount());
            }
        });
    }

    public IBoardItem Create(GamePlayCube template, Action<GamePlayCube>? afterCopy = null)
    {
        if (afterCopy is null && _spares.TryGetValue(template, out var spares) && spares.TryPop(out var spare))
        {
            spare.Reuse(_idCounter++, Session, _boardItemViewSystem.Create(spare.Template));
            spare.WhenSpent(_onSpent);
            return spare;
        }

        var copy = template.Copy();
        afterCopy?.Invoke(copy);
        var item = new BoardItem(_idCounter++, Session, copy, _boardItemViewSystem.Create(copy));
        if (afterCopy is null && copy.CanBeReused)
        {
            _templateOf[copy] = template;
            if (!_spares.ContainsKey(template))
            {
                _spares[template] = new Stack<BoardItem>();
            }

            item.WhenSpent(_onSpent);
        }

        return item;
    }

    public void ReuseSpentItems()
    {
        foreach (var item in _spent)
        {
            _spares[_templateOf[item.Template]].Push(item);
        }

        _spent.Clear();
    }

    public override void Dispose()
    {
        base.Dispose();

        // The level's items are all disposed by now, and with the session gone nothing refers to them.
        ReuseSpentItems();
    }

    /// <summary>Makes spare items of every kind kept, until there are as many of each as the board has cells.</summary>
    private void MakeSpares(int each)
    {
        foreach (var (template, spares) in _spares)
        {
            while (spares.Count < each)
            {
                var copy = template.Copy();
                _templateOf[copy] = template;
                spares.Push(BoardItem.Spare(copy));
            }
        }
    }
}

/// <summary>Hands out item views, and calls all of them back to their pools when the level ends.</summary>
public sealed class BoardItemViewSystem : SystemBase<IBoardItemViewSystem>, IBoardItemViewSystem
{
    public IBoardItemView Create(GamePlayCube template)
    {
        var isSuper = template.ObjectID == ObjectIDs.SpecialColorBomb && Session.LevelInputData.SuperColorTwist;
        var key = isSuper ? PoolKey.SI_SuperColorBomb : template.PoolKey;
        return (IBoardItemView)(template.ObjectID.IsCube() && key == (PoolKey)template.ObjectID
            ? TakeCubeView(key)
            : PoolManager.Instance.GetGameObject(key));
    }

    /// <summary>
    /// Every cube's view is the same until its item gives it a colour, and goes back to the pool of that colour: so a colour
    /// whose pool has run dry takes an idle view of another colour's before one is made, and a refill that brings more cubes
    /// of one colour than the board had makes no views.
    /// </summary>
    private static Node TakeCubeView(PoolKey key)
    {
        var pools = PoolManager.Instance;
        if (pools.TakeIdle(key) is { } own)
        {
            return own;
        }

        foreach (var id in ObjectIDHelper.ZezurIds)
        {
            if ((PoolKey)id is var other && other != key && pools.ContainsPool(other) && pools.TakeIdle(other) is { } borrowed)
            {
                return borrowed;
            }
        }

        return pools.GetGameObject(key);
    }

    public override void Dispose()
    {
        base.Dispose();
        BoardItemMonoView.DisposeAllInUse();
        Broker.Publish(new BoardItemViewSystemDisposedEvent());
    }
}
