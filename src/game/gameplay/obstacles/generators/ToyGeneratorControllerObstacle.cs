namespace Kelbrine.Gameplay;

/// <summary>The toy maker: it holds three toys and throws them onto the board when it is destroyed.</summary>
public sealed class ToyGeneratorControllerObstacle : MultiCellControllerObstacle
{
    private readonly List<IBoardItem> _toys = new(3);
    private IToyGeneratorSystem _system = null!;
    private IToyGeneratorObstacleView _view = null!;

    /// <summary>The templates of the toys, one a seat.</summary>
    public required IReadOnlyList<GamePlayCube> SpawnData { get; init; }

    public override void Initialize()
    {
        base.Initialize();
        _system = Session.RequireSystem<IToyGeneratorSystem>();
        _view = (IToyGeneratorObstacleView)Item.View;
        _toys.AddRange(SpawnData.Select(_system.CreateItem));
        _view.SetToys(_toys);
        _view.OnItemThrowing += ThrowToys;
    }

    public override void SendDestroyThisBoardItemEvent(Damage damage)
    {
        foreach (var dependent in Dependents)
        {
            RequestDestruction(damage, dependent.Item);
        }

        RequestDestruction(damage, Item);
    }

    public override void Dispose()
    {
        _view.OnItemThrowing -= ThrowToys;
        base.Dispose();
    }

    private void ThrowToys() => _view.Generate(_system.SpawnToys(_toys), _system.CompleteItemSpawn);
}

/// <summary>A further cell of the toy maker.</summary>
public sealed class ToyGeneratorDependentObstacle : ForwardingDependentObstacle;

/// <summary>The view of the toy maker.</summary>
public interface IToyGeneratorObstacleView : IMultiCellItemView
{
    event Action? OnItemThrowing;

    bool IsThrown { get; }

    void SetToys(IReadOnlyList<IBoardItem> items);

    /// <summary>Flies each toy to its container and reports each arrival.</summary>
    void Generate(IReadOnlyList<GeneratorSpawnData> spawns, Action<GeneratorSpawnData> onCompleted);
}
