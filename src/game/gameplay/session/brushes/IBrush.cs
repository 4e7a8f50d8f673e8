namespace Kelbrine.Gameplay;

/// <summary>The designed content of one layer of a cell, or of one of its spawners.</summary>
public interface IBrush
{
    static readonly Comparison<IBrush> OrderComparisonAsc = (a, b) => a.LayerOrder.CompareTo(b.LayerOrder);

    /// <summary>Whether a level tool has settings to show for the brush.</summary>
    bool IsEditable { get; }

    /// <summary>Whether every item that the brush makes can fall.</summary>
    bool IsValidSpawner { get; }

    int LayerOrder { get; }

    /// <summary>Binds the brush to a session. It comes before <see cref="Spawn"/>, and may come more than once.</summary>
    void Initialize(GameSession session);

    CellType GetCellType();

    IBoardItem? Spawn();

    /// <summary>The templates that the brush can make.</summary>
    List<GamePlayCube> GetGamePlayCubes();

    IBrush Clone();
}

/// <summary>A brush that gives a cell its type and makes no item.</summary>
public abstract record CellBrush : IBrush
{
    public bool IsEditable => false;
    public bool IsValidSpawner => false;
    public int LayerOrder => 0;

    public abstract CellType GetCellType();

    public List<GamePlayCube> GetGamePlayCubes() => [];

    public IBoardItem? Spawn() => null;

    void IBrush.Initialize(GameSession session)
    {
    }

    IBrush IBrush.Clone() => this with { };
}

/// <summary>A wall: nothing falls through it, and the cell under it may spawn.</summary>
public sealed record BlockingBrush : CellBrush
{
    public override CellType GetCellType() => CellType.Blocked;
}

/// <summary>A playable cell that starts empty.</summary>
public sealed record EmptyBrush : CellBrush
{
    public override CellType GetCellType() => CellType.GameArea;
}
