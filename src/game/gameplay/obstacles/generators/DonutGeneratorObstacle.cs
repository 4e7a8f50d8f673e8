using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>The donut machine: every third hit makes it throw three donut boxes, until the level has had all it needs.</summary>
public sealed class DonutGeneratorObstacle : Obstacle
{
    public const int SpawnCount = 3;
    public const int GeneratePerDamage = 3;
    public const ObjectIDs SpawningItemId = ObjectIDs.ObstacleMoveable;
    public const GoalType SpawningItemGoalType = GoalType.ObstacleMoveable;

    private IDonutGeneratorSystem _system = null!;
    private IDonutGeneratorView _view = null!;
    private IDisposable? _goalSubscription;

    /// <summary>Hits needed before the next throw; 0 from the last of them until the throw has landed.</summary>
    public int DamageLeftForGeneration { get; private set; } = GeneratePerDamage;

    protected override HitRule Rule => DamageLeftForGeneration > 0 ? HitRule.OncePerAction : HitRule.Untouchable;

    public override void Initialize()
    {
        base.Initialize();
        _system = Session.RequireSystem<IDonutGeneratorSystem>();
        _view = (IDonutGeneratorView)Item.View;
        _goalSubscription = Broker.Subscribe<GoalChanged>(OnGoalChanged);
    }

    public override void OnDamaged(Damage damage)
    {
        DamageLeftForGeneration--;
        base.OnDamaged(damage);
        if (DamageLeftForGeneration < 1)
        {
            _system.MarkReadyForGeneration(this);
        }
    }

    public override void OnDestroying(Damage damage)
    {
    }

    public override int GetDamageCount(IReadOnlyList<Damage> damages) => Active ? CountHits(damages, DamageLeftForGeneration) : 0;

    public override int GetGoalCountWithGivenDamage(IReadOnlyList<Damage> damages) => 0;

    public int GetItemSpawnCountWithDamage(IReadOnlyList<Damage> damages) =>
        GoalSystem.GetSpawnLeft(SpawningItemGoalType) > 0 && DamageLeftForGeneration > 0
        && GetDamageCount(damages) == DamageLeftForGeneration
            ? SpawnCount
            : 0;

    public void Generate(IReadOnlyList<GeneratorSpawnData> spawns) =>
        _view.Generate(spawns, _system.CompleteItemSpawn, () => DamageLeftForGeneration = GeneratePerDamage);

    public override void Dispose()
    {
        base.Dispose();
        _goalSubscription?.Dispose();
        _goalSubscription = null;
    }

    private void OnGoalChanged(GoalChanged message)
    {
        if (Active && message.Goal is { Id: SpawningItemGoalType, CanSpawn: false })
        {
            Active = false;
            _view.Close();
        }
    }
}

/// <summary>The view of the donut machine.</summary>
public interface IDonutGeneratorView : IBoardItemView
{
    /// <summary>Throws all the items together, reporting each arrival and then the last.</summary>
    void Generate(IReadOnlyList<GeneratorSpawnData> spawns, Action<GeneratorSpawnData> onCompleted, Action onAllCompleted);

    void Close();
}
