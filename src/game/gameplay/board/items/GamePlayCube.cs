using System.Diagnostics.CodeAnalysis;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>What every item template offers.</summary>
public interface IGamePlayCube : IDisposable
{
    ObjectType Type { get; }
    ObjectIDs ObjectID { get; }
    ObjectLayer Layer { get; }

    bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class;

    bool HasComponent<T>() where T : class;

    void Initialize(GameSession session, IBoardItem item);
}

/// <summary>How many units of a goal one item can yield over a level.</summary>
public readonly record struct GeneratableGoal(GoalType GoalType, int GoalCount = int.MaxValue);

/// <summary>The priorities of the three layers. Kinds that share a layer add a little to settle their order.</summary>
public static class LayerOrders
{
    public const int Below = 100;
    public const int Main = 200;
    public const int Above = 300;
}

/// <summary>The template of one kind of item. It is never played itself: each item gets a copy with new components.</summary>
public sealed class GamePlayCube : IGamePlayCube
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<GamePlayCube>();

    private readonly Func<IComponent[]> _createComponents;
    private Action<GamePlayCube>? _adjustCopy;
    private List<IComponent> _components;
    private int _madeComponents;
    private bool _initialized;

    /// <param name="createComponents">Runs once for every copy, so no two items share a component.</param>
    public GamePlayCube(Func<IComponent[]> createComponents)
    {
        _createComponents = createComponents;
        _components = [.. createComponents()];
    }

    public ObjectIDs ObjectID { get; set; }
    public GoalType GoalType { get; set; }
    public ObjectType Type { get; set; }
    public PoolKey PoolKey { get; set; }
    public ObjectLayer Layer { get; set; } = ObjectLayer.Default;

    /// <summary>The item's priority in its cell; see <see cref="LayerOrders"/>.</summary>
    public int LayerOrder { get; set; } = LayerOrders.Main;

    /// <summary>False for the dependent parts of a multi-cell obstacle.</summary>
    public bool IsIndependentObject { get; set; } = true;

    /// <summary>
    /// What the item yields, when that is not simply one unit of <see cref="GoalType"/>. Level files are checked by it.
    /// </summary>
    public IReadOnlyList<GeneratableGoal> GeneratableGoals { get; set; } = [];

    /// <summary>Further pools that the kind draws on: its effects, and the items that it makes.</summary>
    public IReadOnlyList<PoolKey> DependentPools { get; set; } = [];

    public bool GoalCountNotOne { get; set; }
    public bool ShowInLevelEditor { get; set; } = true;
    public bool MaskFillsWholeGrid { get; set; }
    public bool LetShowBottomItsTopMask { get; set; }
    public float SpriteWidth { get; set; } = 144;
    public bool UseOwnMaskImplementation { get; set; }

    /// <summary>The art key of the shape that a tutorial cuts out of its overlay for this kind.</summary>
    public string? MaskSprite { get; set; }

    public bool HasGravity => TryGetComponent<Gravity>(out var gravity) && gravity.IsGravityAllowed;

    public GamePlayCube Copy()
    {
        var copy = (GamePlayCube)MemberwiseClone();
        copy._initialized = false;
        copy._components = [.. _createComponents()];
        copy._madeComponents = copy._components.Count;
        _adjustCopy?.Invoke(copy);
        return copy;
    }

    /// <summary>
    /// Whether this copy can serve another item once its own is gone: it still has only the components that it was made
    /// with, and each of them can be set back to how it was made.
    /// </summary>
    public bool CanBeReused => _components.Count == _madeComponents && _components.TrueForAll(static component => component is IReusableComponent);

    /// <summary>Sets a copy for which <see cref="CanBeReused"/> holds back to how it was made, for its next item.</summary>
    public void Reuse()
    {
        _initialized = false;
        foreach (var component in _components)
        {
            ((IReusableComponent)component).Reuse();
        }
    }

    /// <summary>A template like this one, with a change that its copies have too: another health, say.</summary>
    public GamePlayCube Variant(Action<GamePlayCube> adjust)
    {
        var variant = Copy();
        variant._adjustCopy += adjust;
        adjust(variant);
        return variant;
    }

    public void Initialize(GameSession session, IBoardItem item)
    {
        if (_initialized)
        {
            Logger.Error($"{ObjectID} already initialized!");
            return;
        }

        _initialized = true;
        foreach (var component in _components)
        {
            component.Session = session;
            component.Board = session.Board;
            component.Item = item;
            component.Initialize();
        }
    }

    public void AddComponent(IComponent component) => _components.Add(component);

    public bool HasComponent<T>() where T : class => TryGetComponent<T>(out _);

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        foreach (var candidate in _components)
        {
            if (candidate is T match)
            {
                component = match;
                return true;
            }
        }

        component = this as T;
        return component is not null;
    }

    /// <summary>A component that the template must have.</summary>
    public T GetComponent<T>() where T : class => TryGetComponent<T>(out var component)
        ? component
        : throw new InvalidOperationException($"{ObjectID} has no {typeof(T).Name}");

    public void Dispose() => _components.ForEach(component => component.Dispose());
}
