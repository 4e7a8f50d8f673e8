using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Makes the toy makers' toys, chooses the cells they land on and places them.</summary>
public interface IToyGeneratorSystem : IGameSystem
{
    IBoardItem CreateItem(GamePlayCube template);

    /// <summary>Reserves a cell for each toy that finds one. The others drop in by themselves once there is room.</summary>
    List<GeneratorSpawnData> SpawnToys(IReadOnlyList<IBoardItem> toys);

    void CompleteItemSpawn(GeneratorSpawnData data);
}

/// <inheritdoc cref="IToyGeneratorSystem"/>
public sealed class ToyGeneratorSystem : SystemBase<IToyGeneratorSystem>, IToyGeneratorSystem, ITickable
{
    private readonly List<IBoardItem> _createdItems = [];
    private readonly Queue<IBoardItem> _waitingForRoom = [];
    private ICollectedAtBottomObstacleSystem _bottom = null!;
    private IFallSystem _fall = null!;
    private LandingSites _sites = null!;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _bottom = gameSession.RequireSystem<ICollectedAtBottomObstacleSystem>();
        _fall = gameSession.RequireSystem<IFallSystem>();
        _sites = new LandingSites(gameSession, LockBinKey);
    }

    public IBoardItem CreateItem(GamePlayCube template)
    {
        var item = Session.RequireSystem<IBoardItemSystem>().Create(template);
        _createdItems.Add(item);
        return item;
    }

    public List<GeneratorSpawnData> SpawnToys(IReadOnlyList<IBoardItem> toys)
    {
        var spawns = new List<GeneratorSpawnData>(toys.Count);
        foreach (var toy in toys)
        {
            // A reserved cell is locked, so it is never chosen twice.
            if (ChooseCell() is { } cell)
            {
                spawns.Add(SpawnToy(cell, toy));
            }
            else
            {
                toy.Hide();
                _waitingForRoom.Enqueue(toy);
            }
        }

        return spawns;
    }

    public void CompleteItemSpawn(GeneratorSpawnData data)
    {
        var toy = data.Item;
        _sites.Land(data);
        _bottom.RegisterSpawnedObstacle((Obstacle)toy.GameplayObjectComponent, data.Container);
        toy.SetMovementState(MoveType.Stable);
        toy.View.AnimateFall();
        toy.View.AnimateLand();
    }

    public void Tick()
    {
        while (_waitingForRoom.Count > 0 && ChooseCell() is { } cell)
        {
            var toy = _waitingForRoom.Dequeue();
            toy.Show();
            CompleteItemSpawn(SpawnToy(cell, toy));
        }
    }

    public override void Dispose()
    {
        _createdItems.ForEach(item => item.Dispose());
        _createdItems.Clear();
        _waitingForRoom.Clear();
        base.Dispose();
    }

    private GeneratorSpawnData SpawnToy(ICell cell, IBoardItem toy)
    {
        var spawn = _sites.Reserve(cell, toy);
        Session.RequireSystem<IGoalSystem>().AddSpawnedItem(GoalType.Obstacle_Drop);
        return spawn;
    }

    /// <summary>
    /// The top cube of a random column, else any cube, else an empty cell, and a bottom cell only as a last resort.
    /// </summary>
    private ICell? ChooseCell()
    {
        var columns = Session.Board.Columns.ToList();
        columns.Shuffle();

        List<ICell> cubes = [], empty = [];
        foreach (var column in columns)
        {
            column.GetZezurCells(cubes);
            column.GetEmptyCells(empty);
        }

        var topCubes = columns.Select(column => column.GetUpmostZezurCell()).OfType<ICell>();
        return topCubes.Concat(cubes).Concat(empty).FirstOrDefault(cell => IsPlaceable(cell) && !_bottom.IsTerminalCell(cell))
            ?? empty.Find(IsPlaceable);
    }

    private bool IsPlaceable(ICell cell) => _sites.IsAtRest(cell) && !cell.SpawnedItemIncoming && !_fall.IsCellSubTargeted(cell);
}
