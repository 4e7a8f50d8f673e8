using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Adds a family of items, views and systems to the board. Every class that implements it is found and asked.</summary>
public interface IBoardContent
{
    void Register(BoardCatalogue catalogue);
}

/// <summary>Where a system stands in the level's list. Within a stage, systems keep the order in which they were added.</summary>
public enum SystemStage
{
    /// <summary>Before the board exists: what builds it, and what its items use while they are painted.</summary>
    Services,

    /// <summary>The painter, and the damage and fall systems that need its board.</summary>
    Board,

    /// <summary>The rules of items. They are activated on a filled board, and tick after the fall.</summary>
    Rules,

    /// <summary>What only watches the board: symbols, hints, events, tutorials, analytics.</summary>
    Observers,
}

/// <summary>Everything that a level can be made of: templates, pools, systems, and the words of level files.</summary>
public sealed class BoardCatalogue : BoardPoolAssetsHolder
{
    private readonly List<(SystemStage Stage, Type Type)> _systems = [];
    private readonly List<ZezurData> _blastSizes = [new(ZezurType.Default, 0, [])];
    private readonly Dictionary<string, Func<LegendTerm, GamePlayCube>> _itemKinds = [];
    private readonly Dictionary<string, Action<LegendTerm, LevelShape>> _shapeKinds = [];

    public static BoardCatalogue Instance => field ??= Collect();

    /// <summary>The classes of a level's systems, in order. The scene's container builds them.</summary>
    public IEnumerable<Type> SystemTypes => _systems.OrderBy(system => system.Stage).Select(system => system.Type);

    /// <summary>What a group turns into, in ascending order of size.</summary>
    public IReadOnlyList<ZezurData> BlastSizes => _blastSizes;

    public IReadOnlyDictionary<string, Func<LegendTerm, GamePlayCube>> ItemKinds => _itemKinds;
    public IReadOnlyDictionary<string, Action<LegendTerm, LevelShape>> ShapeKinds => _shapeKinds;

    public void AddSystem<T>(SystemStage stage) where T : SystemBase => _systems.Add((stage, typeof(T)));

    /// <summary>Makes groups from a size up form one of the templates. The types must rise with the size.</summary>
    public void AddBlastSize(ZezurType type, int minimumSize, params GamePlayCube[] templates)
    {
        _blastSizes.Add(new ZezurData(type, minimumSize, [.. templates.Select(item => new WeightedItem<GamePlayCube>(item))]));
        _blastSizes.Sort();
    }

    /// <summary>A word of level files for a one-cell item, which can also be spawned and drawn from a group.</summary>
    public void AddItemKind(string name, Func<LegendTerm, GamePlayCube> template) => _itemKinds.Add(name, template);

    /// <summary>A word of level files for an obstacle of several cells. It is called for each patch of its symbol.</summary>
    public void AddShapeKind(string name, Action<LegendTerm, LevelShape> paint) => _shapeKinds.Add(name, paint);

    private static BoardCatalogue Collect()
    {
        var catalogue = new BoardCatalogue();
        BoardCoreContent.Register(catalogue);
        foreach (var type in Implementers.Of(typeof(IBoardContent)))
        {
            ((IBoardContent)Activator.CreateInstance(type, nonPublic: true)!).Register(catalogue);
        }

        return catalogue;
    }
}
