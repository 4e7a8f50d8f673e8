namespace Kelbrine.Gameplay;

/// <summary>One behaviour of a board item. <c>Dispose</c> may be called twice.</summary>
public interface IComponent : IDisposable
{
    GameSession Session { get; set; }
    IGameBoard Board { get; set; }
    IBoardItem Item { get; set; }

    void Initialize();

    void ReInitialize();
}

/// <summary>The base of item components. The template binds one to its item just before it initialises it.</summary>
public abstract class ComponentBase : IComponent
{
    public GameSession Session { get; set; } = null!;
    public IGameBoard Board { get; set; } = null!;
    public IBoardItem Item { get; set; } = null!;

    /// <summary>The item's cell. An item that has none, being above the board, takes no hits and no taps.</summary>
    public virtual ICell Cell => Item.Cell!;

    public virtual void Initialize()
    {
    }

    public virtual void ReInitialize()
    {
    }

    public virtual void Dispose()
    {
    }
}

/// <summary>A component that can be set back to how it was made, so that the copy of the template it belongs to serves again.</summary>
public interface IReusableComponent
{
    /// <summary>Forgets what the last item did with it. The template binds it again before it is initialised.</summary>
    void Reuse();
}

/// <summary>Lets an item fall.</summary>
public sealed class Gravity : ComponentBase, IReusableComponent
{
    public static readonly Vector2Int Down = new(0, -1);
    public static readonly Vector2Int DownLeft = new(-1, -1);
    public static readonly Vector2Int DownRight = new(1, -1);

    private static readonly Vector2Int[] AllDirections = [Down, DownLeft, DownRight];

    /// <summary>Straight down and both diagonals, unless the template says otherwise.</summary>
    public Vector2Int[] AllowedDirections { get; init; } = AllDirections;

    public bool IsGravityAllowed { get; private set; } = true;

    public bool IsDirectionAllowed(Vector2Int direction) => IsGravityAllowed && AllowedDirections.Contains(direction);

    public void AllowGravity() => IsGravityAllowed = true;

    public void DontAllowGravity() => IsGravityAllowed = false;

    public void Reuse() => IsGravityAllowed = true;
}

/// <summary>Says whether falling items may slide past this item's corner.</summary>
public sealed class Movement : ComponentBase, IReusableComponent
{
    public bool IsAllowingDiagonalMovement { get; init; }

    public void Reuse()
    {
    }
}

/// <summary>The main component of an obstacle that covers several cells.</summary>
public interface IMultiCellController
{
    /// <summary>Finds and links the other parts. Called once every part is on the board.</summary>
    void SetDependentItems();
}
