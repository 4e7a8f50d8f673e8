using Kelbrine.Config;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The item templates and the pool definitions of the board. Where a key comes twice, its first entry holds.</summary>
public class BoardPoolAssetsHolder
{
    private readonly List<GamePlayCube> _templates = [];
    private readonly Dictionary<PoolKey, PoolDefinition> _poolDefinitions = [];

    public IReadOnlyList<GamePlayCube> GamePlayCubeData => _templates;
    public IReadOnlyCollection<PoolDefinition> PoolDefinitions => _poolDefinitions.Values;

    /// <summary>The pools that every level needs.</summary>
    public List<PoolKey> MustToHaveKeys { get; } = [];

    /// <summary>The pools of tutorials, which are also made for every level.</summary>
    public List<PoolKey> TutorialKeys { get; } = [];

    public GamePlayCube AddTemplate(GamePlayCube template)
    {
        _templates.Add(template);
        return template;
    }

    /// <param name="capacity">How many objects are made ahead of a level that needs the pool.</param>
    /// <param name="everyLevel">Whether the pool is needed whatever the level's file holds.</param>
    public void AddPool(PoolKey key, Func<Node> build, int capacity = 1, bool everyLevel = false)
    {
        if (_poolDefinitions.TryAdd(key, new PoolDefinition(key, build, capacity)) && everyLevel)
        {
            MustToHaveKeys.Add(key);
        }
    }

    public GamePlayCube? GetCubeData(PoolKey key) => _templates.Find(template => template.PoolKey == key);

    public PoolDefinition? GetPoolDefinition(PoolKey key) => _poolDefinitions.GetValueOrDefault(key);

    /// <summary>The first template of a kind. It is shared: hand it to the item system, which copies it.</summary>
    public GamePlayCube GetTemplate(ObjectIDs id) =>
        _templates.Find(template => template.ObjectID == id) ?? throw new KeyNotFoundException($"There is no template of {id}");

    public GamePlayCube CopyTemplate(ObjectIDs id) => GetTemplate(id).Copy();

    /// <summary>The most idle objects a pool of the board keeps: what a level gives back beyond them is destroyed.</summary>
    public const int MaximumPoolCapacity = 100;

    /// <summary>Creates, empty, whichever pools do not exist yet; so a level can never ask for one in vain.</summary>
    public void CreatePools()
    {
        foreach (var definition in PoolDefinitions)
        {
            PoolManager.Instance.InitPool(definition.Key, definition.Build, PlaceInScene, maxCapacity: MaximumPoolCapacity);
        }
    }

    public static void PlaceInScene(Node node)
    {
        node.SetParent(Stage.World);
        (node.Position, node.Rotation, node.Scale) = (Vector2.Zero, 0, Vector2.One);
    }

    /// <summary>How the objects of one pool are made.</summary>
    public sealed record PoolDefinition(PoolKey Key, Func<Node> Build, int DefaultCapacity = 1, bool PreWarm = true);
}
