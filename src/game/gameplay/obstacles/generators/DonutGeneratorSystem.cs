/*
 * A machine that has taken its last hit calls MarkReadyForGeneration, which reserves three cells,
 * creates the boxes and has the machine throw them. If there is no room, the machine waits in a
 * queue that Tick retries. The view reports each arrival to CompleteItemSpawn, which lands the box
 * and lets it bounce. The targeting methods are separate from this path: they weigh a hit by the
 * boxes the goal still needs and those that damage under way will bring. Initialize must run
 * before Activate and all other calls, as it sets the systems and landing sites they use.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Kelbrine.Economy;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Finds room for what the donut machines throw, and tells the jet what a hit on one is worth.</summary>
public interface IDonutGeneratorSystem : IGameSystem
{
    bool IsTargetCell(ICell cell, Dictionary<IBoardItem, IBoardItem> targetItems);

    (float Points, List<IBoardItem>? Items) CalculateTargetingPoints(IReadOnlyList<Damage> damages, float damagePoint);

    bool TryRedirectTarget(
        IReadOnlyList<IBoardItem> alternativePointers, IBoardItem currentPointer, out IBoardItem? redirectedPointer);

    void MarkReadyForGeneration(DonutGeneratorObstacle generator);

    void CompleteItemSpawn(GeneratorSpawnData data);
}

/// <inheritdoc cref="IDonutGeneratorSystem"/>
public sealed class DonutGeneratorSystem : SystemBase<IDonutGeneratorSystem>, IDonutGeneratorSystem, ITickable
{
    private const int SpawnCount = DonutGeneratorObstacle.SpawnCount;
    private const GoalType Goal = DonutGeneratorObstacle.SpawningItemGoalType;

    private readonly List<DonutGeneratorObstacle> _generators = [];
    private readonly Queue<WaitingGenerator> _waiting = [];
    /// <summary>
    /// Boxes in flight, from their creation to their landing; this system disposes of those left at
    /// the end.
    /// </summary>
    private readonly List<IBoardItem> _spawning = [];
    /// <summary>
    /// A buffer for CountPromisedSpawns, kept to avoid a new list on each call.
    /// </summary>
    private readonly List<Damage> _damages = [];
    private IFallSystem _fall = null!;
    private IGoalSystem _goals = null!;
    private IInteractionLockSystem _interaction = null!;
    private LandingSites _sites = null!;

    private bool IsWorthHitting => _generators.Count > 0 && _goals.IsGoalValid(Goal) && _goals.CanSpawnForGoalItem(Goal);

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _fall = gameSession.RequireSystem<IFallSystem>();
        _goals = gameSession.RequireSystem<IGoalSystem>();
        _interaction = gameSession.RequireSystem<IInteractionLockSystem>();
        _sites = new LandingSites(gameSession, LockBinKey);
    }

    public override void Activate()
    {
        base.Activate();
        // The machines are gathered once, here; the targeting methods know no others.
        _generators.AddRange(Session.Board.FindObstacles<DonutGeneratorObstacle>());
    }

    /// <summary>
    /// Call it when the machine's counter has reached 0. The machine is then untouchable until its
    /// throw has ended, so it cannot enter the queue twice.
    /// </summary>
    public void MarkReadyForGeneration(DonutGeneratorObstacle generator)
    {
        if (TryGetGeneratedItems(out var spawns))
        {
            generator.Generate(spawns);
        }
        else
        {
            _waiting.Enqueue(new WaitingGenerator(generator, TimeHelper.ScreenOnTime));
        }
    }

    public void Tick()
    {
        // The queue must be tested first: TryGetGeneratedItems creates boxes and reserves cells
        // when it succeeds, and with no machine waiting nobody would throw them.
        while (_waiting.Count > 0 && TryGetGeneratedItems(out var spawns))
        {
            var (generator, since) = _waiting.Dequeue();
            generator.Generate(spawns);
            ReportWait(generator, TimeHelper.ScreenOnTime - since);
        }
    }

    /// <summary>
    /// Once landed, the box leaves the list, so Dispose no longer reaches it. The bounce runs on
    /// without being awaited.
    /// </summary>
    public void CompleteItemSpawn(GeneratorSpawnData data)
    {
        _sites.Land(data);
        _spawning.Remove(data.Item);
        Bounce(data).Forget();
    }

    public bool IsTargetCell(ICell cell, Dictionary<IBoardItem, IBoardItem> targetItems)
    {
        if (!IsWorthHitting || cell.PriorItem is not { GameplayObjectComponent: DonutGeneratorObstacle } item)
        {
            return false;
        }

        // Add throws on a key that is already there, so an item may be offered only once for each
        // dictionary.
        targetItems.Add(item.MainItem, item.MainItem);
        return true;
    }

    public (float Points, List<IBoardItem>? Items) CalculateTargetingPoints(IReadOnlyList<Damage> damages, float damagePoint)
    {
        var spawnsLeft = _goals.GetSpawnLeft(Goal);
        // Once the damage under way will bring all the boxes that the goal still needs, another
        // hit is worth nothing.
        if (damagePoint == 0 || !IsWorthHitting || CountPromisedSpawns() >= spawnsLeft)
        {
            return (0, null);
        }

        List<IBoardItem>? items = null;
        int hits = 0, spawns = 0;
        foreach (var generator in _generators)
        {
            var item = generator.Item;
            // Counts only what the new damage adds to the hits already counted for the item.
            var extraHits = generator.Active && !_interaction.IsInteractionLocked(item.Cell)
                ? item.GetDamageCountWithGivenDamage(damages) - item.GetCurrentDamageCount()
                : 0;
            if (extraHits != 0)
            {
                hits += extraHits;
                spawns += generator.GetItemSpawnCountWithDamage(damages);
                (items ??= []).Add(item);
            }
        }

        // Hits that would make too many boxes are worth only the throws still needed. With 3 boxes
        // left and two machines each one hit short, 2 hits would bring 6 boxes, so the score is 3
        // / 3 = 1 times damagePoint and not 2.
        return ((spawns > spawnsLeft ? spawnsLeft / SpawnCount : hits) * damagePoint, items);
    }

    public bool TryRedirectTarget(
        IReadOnlyList<IBoardItem> alternativePointers, IBoardItem currentPointer, out IBoardItem? redirectedPointer)
    {
        // Prefers a machine whose next hit sets off a throw; the first in the list wins, and the
        // current pointer plays no part.
        redirectedPointer = alternativePointers.FirstOrDefault(
            item => item.GameplayObjectComponent is DonutGeneratorObstacle { DamageLeftForGeneration: 1 });
        return redirectedPointer is not null;
    }

    public override void Dispose()
    {
        base.Dispose();
        _generators.Clear();
        _waiting.Clear();
        _spawning.ForEach(item => item.Dispose());
        _spawning.Clear();
    }

    private static async Task Bounce(GeneratorSpawnData data)
    {
        data.Item.SetMovementState(MoveType.SpawnGenerator);
        await ((IMovableObstacleView)data.Item.View).Bounce();

        // The box may have begun to fall meanwhile.
        data.Item.SetMovementState(data.Container.MoveType);
    }

    /// <summary>
    /// Sent only for machines that had to queue. The invariant culture keeps the decimal point the
    /// same on every device, as in "1.500".
    /// </summary>
    private static void ReportWait(DonutGeneratorObstacle generator, float seconds) =>
        AnalyticsManager.SendAction(EventIdConstants.SpawnWaitingGenerator, new Dictionary<string, string>
        {
            [EventAttributeConstants.ItemType] = generator.Item.ObjectID.ToString(),
            [EventAttributeConstants.WaitingTimeSeconds] = seconds.ToString("F3", CultureInfo.InvariantCulture),
        });

    private int CountPromisedSpawns()
    {
        var count = 0;
        foreach (var generator in _generators)
        {
            // Cleared for each machine, so that the damage of one does not count for the next.
            // Each adds 3 or 0.
            _damages.Clear();
            generator.Item.GetFutureDamages(_damages);
            count += generator.GetItemSpawnCountWithDamage(_damages);
        }

        return count;
    }

    /// <summary>Reserves three cells, cubes before empty cells before specials, or none at all.</summary>
    private bool TryGetGeneratedItems([NotNullWhen(true)] out List<GeneratorSpawnData>? spawns)
    {
        // With two cubes and five vacant cells at rest, both cubes are taken and one vacant cell
        // is drawn at random; specials are not looked at.
        List<ICell> selection = [];
        AddRandomCells(selection, cell => cell.HasContainer && cell.PriorItem is { IsZezur: true } cube && cube.IsAlive());
        AddRandomCells(selection, IsVacant);
        AddRandomCells(
            selection, cell => cell.HasContainer && cell.PriorItem is { IsSpecialItem: true } special && special.IsAlive());

        // Spawn reserves a cell and raises the goal's count, so it may run only when all three
        // cells are found. Otherwise a failed try would leave traces, and Tick may try many times.
        spawns = selection.Count == SpawnCount ? selection.ConvertAll(Spawn) : null;
        return spawns is not null;
    }

    /// <summary>
    /// A cell that something is falling towards is empty only for now, so it does not count.
    /// </summary>
    private bool IsVacant(ICell cell) =>
        cell is { IsGameArea: true, HasContainer: false, LayeredItem: null } && !_fall.IsCellTargeted(cell)
        && !_fall.IsCellSubTargeted(cell);

    private void AddRandomCells(List<ICell> selection, Func<ICell, bool> isCandidate)
    {
        if (selection.Count < SpawnCount)
        {
            var candidates = Session.Board.Where(cell => _sites.IsAtRest(cell) && isCandidate(cell)).ToList();
            candidates.Shuffle();
            selection.AddRange(candidates.Take(SpawnCount - selection.Count));
        }
    }

    private GeneratorSpawnData Spawn(ICell cell)
    {
        var template = BoardCatalogue.Instance.CopyTemplate(DonutGeneratorObstacle.SpawningItemId);
        var item = Session.RequireSystem<IBoardItemSystem>().Create(template);
        var spawn = _sites.Reserve(cell, item);
        _spawning.Add(item);
        // The goal counts the box when it is thrown and not when it lands, so that boxes in flight
        // are not asked for again.
        _goals.AddSpawnedItem(template.GoalType);
        return spawn;
    }

    private readonly record struct WaitingGenerator(DonutGeneratorObstacle Generator, float WaitingStartTime);
}
