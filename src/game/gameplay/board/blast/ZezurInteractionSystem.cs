/*
 * Turns a tap on a cube into a blast or a special item, and tells whether a matching pair is left
 * on the board. TryHandleClick has the grouping system collect the tapped cube's group, then lets
 * the blast-size table decide. Blasts go through the damaging system and larger groups to the
 * forming system. The one state kept between taps is the tutorial's wish for line breakers, which
 * is used up as they form.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Handles taps on cubes.</summary>
public interface IZezurInteractionSystem : IGameSystem
{
    bool CheckIsThereAnyMatch();

    bool TryHandleClick(ICell cell, out InputsResultingAction action);

    void SetTutorialLineBreakerData(TutorialLineBreakerData? data);
}

/// <summary>The direction that a tutorial wants for line breakers.</summary>
public enum LineBreakerOverrideType
{
    Reset = 0,
    AlwaysVertical = 1,
    AlwaysHorizontal = 2,
}

/// <summary>A tutorial's say over the next <paramref name="Count"/> line breakers that are formed.</summary>
public sealed record TutorialLineBreakerData(LineBreakerOverrideType OverrideType, int Count);

/// <summary>Blasts the tapped group, or hands it over to form a special item when it is large enough.</summary>
public sealed class ZezurInteractionSystem : SystemBase<IZezurInteractionSystem>, IZezurInteractionSystem
{
    private const int SmallestGroup = 2;

    private IZezurGroupingSystem _zezurGroupingSystem = null!;
    private IDamagingSystem _damagingSystem = null!;
    private TutorialLineBreakerData? _tutorialLineBreakerData;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _zezurGroupingSystem = Session.RequireSystem<IZezurGroupingSystem>();
        _damagingSystem = Session.RequireSystem<IDamagingSystem>();
    }

    public override void Dispose()
    {
        base.Dispose();
        _tutorialLineBreakerData = null;
    }

    public void SetTutorialLineBreakerData(TutorialLineBreakerData? data) => _tutorialLineBreakerData = data;

    /// <summary>Asked on every idle frame, so it looks for one pair and fills no group.</summary>
    public bool CheckIsThereAnyMatch()
    {
        // Looking right and up is enough: a pair to the left or below is found from its other
        // cube.
        foreach (var cell in Session.Board)
        {
            var color = ColorAt(cell.Coordinate);
            // Without the test for None, two neighbouring cells without a usable cube would count
            // as a match.
            if (color != Color.None && (color == ColorAt(cell.Coordinate.Right) || color == ColorAt(cell.Coordinate.Up)))
            {
                return true;
            }
        }

        return false;
    }

    public bool TryHandleClick(ICell cell, out InputsResultingAction action)
    {
        action = InputsResultingAction.None;
        if (!_zezurGroupingSystem.CheckValidZezurObject(cell, out var tapped))
        {
            return false;
        }

        using var lease = HashSetPool<Zezur>.Get(out var group);
        _zezurGroupingSystem.CollectZezurGroup(tapped.MatchColor, cell.Coordinate, group);
        // The group includes the tapped cube, so a lone cube counts 1 and the tap is refused. A
        // tapped cube that is already being destroyed gives an empty group.
        if (group.Count < SmallestGroup)
        {
            return false;
        }

        var data = _zezurGroupingSystem.GetZezurData(group.Count);
        if (data.Type == ZezurType.Default)
        {
            Blast(group);
            action = InputsResultingAction.Zezur;
        }
        else
        {
            // The order is a priority: a marker on the tapped cube, then the tutorial, then a
            // weighted draw. When the marker decides, the tutorial's count is not touched.
            var template = GetPrefixedTemplate(tapped, data)
                ?? TakeTutorialLineBreaker(data)
                ?? WeightedRandom.GetRandom(data.ObjectsToSpawn);
            // The group is copied because its set goes back to the pool when this method returns.
            Session.RequireSystem<ISIFormingSystem>().FormSI(cell, template, [.. group]);
            action = InputsResultingAction.FormSpecialItem;
        }

        return true;
    }

    /// <summary>
    /// Null also when the table entry for this size does not offer the marked type, so the choice
    /// passes to the next source.
    /// </summary>
    private static GamePlayCube? GetPrefixedTemplate(Zezur tapped, ZezurData data) =>
        tapped.Item.TryGetComponent<PrefixedSITutorial>(out var marker)
            ? data.ObjectsToSpawn.FirstOrDefault(choice => choice.Item.ObjectID == marker.SIType)?.Item
            : null;

    private GamePlayCube? TakeTutorialLineBreaker(ZezurData data)
    {
        if (data.Type != ZezurType.LineBreaker || _tutorialLineBreakerData is not { } wish)
        {
            return null;
        }

        // The wish is spent before its direction is read, so Reset uses up a turn too and leaves
        // the choice to the draw. With a Count of 2, the first line breaker leaves 1 and the
        // second clears the wish.
        _tutorialLineBreakerData = wish.Count == 1 ? null : wish with { Count = wish.Count - 1 };
        return wish.OverrideType switch
        {
            LineBreakerOverrideType.AlwaysVertical => BoardCatalogue.Instance.GetTemplate(ObjectIDs.SpecialVertical),
            LineBreakerOverrideType.AlwaysHorizontal => BoardCatalogue.Instance.GetTemplate(ObjectIDs.SpecialHorizontal),
            _ => null,
        };
    }

    /// <summary>
    /// Cubes being destroyed are left out, as they are when a group is collected, so a pair found
    /// here is one that a tap would accept.
    /// </summary>
    private Color ColorAt(BoardCoordinate coordinate) =>
        _zezurGroupingSystem.CheckValidZezurObject(Session.Board.GetCell(coordinate), out var cube) && !cube.IsGettingDestroyed
            ? cube.MatchColor
            : Color.None;

    /// <summary>Every cube is hit before any neighbour is, and all the hits share one source.</summary>
    private void Blast(HashSet<Zezur> group)
    {
        var sourceId = Damage.GetId();
        using var pendingLease = ListPool<Damage>.Get(out var pending);
        using var neighboursLease = ListPool<ICell>.Get(out var neighbours);
        foreach (var cube in group)
        {
            _damagingSystem.AtomicDamage(new Damage(sourceId, DamageType.Normal, cube.Cell));
            // One list serves all the cubes, so the previous cube's neighbours must go first.
            neighbours.Clear();
            Session.Board.GetNeighbours(cube.Cell.Coordinate, neighbours);
            foreach (var neighbour in neighbours)
            {
                // Neighbours are not filtered: a cell beside two cubes of the group is queued
                // twice, and cells of the group itself are queued as well.
                pending.Add(cube.GetNeighbourDamage(sourceId, neighbour));
            }
        }

        foreach (var damage in pending)
        {
            _damagingSystem.AtomicDamage(damage);
        }
    }
}
