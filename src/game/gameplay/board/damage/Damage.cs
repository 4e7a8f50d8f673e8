using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>One hit on one cell. Equality leaves out the two sub-source ids and the recorded prior item.</summary>
public readonly record struct Damage
{
    private static ulong _idGenerator;

    public Damage(ulong sourceId, DamageType damageType, ICell cell, ulong lbDirectionSourceId = 0, ulong lbRocketSourceId = 0)
    {
        SourceId = sourceId;
        DamageType = damageType;
        Cell = cell;
        LBDirectionSourceId = lbDirectionSourceId;
        LBRocketSourceId = lbRocketSourceId;
    }

    /// <summary>The hit that an item's destruction deals to what else is in its cell.</summary>
    public Damage(ulong sourceId, IBoardItem destroyedItem) : this(sourceId, DamageType.ItemDestroyed, destroyedItem.Cell!)
    {
        DestroyedItemId = destroyedItem.ObjectID;
    }

    /// <summary>The hit that a blasted cube deals to a neighbouring cell.</summary>
    public Damage(ulong sourceId, ICell cell, Zezur cube) : this(sourceId, cell, cube.MatchColor)
    {
    }

    public Damage(ulong sourceId, ICell cell, Color cubeColor) : this(sourceId, DamageType.NeighbourCubeDestroyed, cell)
    {
        DamagedCubeColor = cubeColor;
        PriorItemWhenCubeDamaged = cell.PriorItem?.MainItem;
    }

    /// <summary>The action that the hit belongs to: one blast, one firing, one combo.</summary>
    public ulong SourceId { get; }

    /// <summary>In a line-and-bomb combo, one id for each direction.</summary>
    public ulong LBDirectionSourceId { get; }

    /// <summary>In a line-and-bomb combo, one id for each rocket.</summary>
    public ulong LBRocketSourceId { get; }

    public DamageType DamageType { get; }
    public ICell Cell { get; }
    public ObjectIDs DestroyedItemId { get; }
    public Color DamagedCubeColor { get; }

    private IBoardItem? PriorItemWhenCubeDamaged { get; init; }

    /// <summary>A source id that no other action of this run has had.</summary>
    public static ulong GetId() => _idGenerator++;

    /// <summary>Whether this is a neighbour hit, made while <paramref name="item"/> was on top of the cell.</summary>
    public bool IsNeighbourDamageForPriorItem(IBoardItem item) =>
        DamageType == DamageType.NeighbourCubeDestroyed && item == PriorItemWhenCubeDamaged;

    /// <summary>A copy of a neighbour hit that aims at what is on top of the cell now.</summary>
    public Damage RefreshNeighbourDamage() =>
        DamageType == DamageType.NeighbourCubeDestroyed
            ? this with { PriorItemWhenCubeDamaged = Cell.PriorItem?.MainItem } : this;

    public bool Equals(Damage other) =>
        SourceId == other.SourceId
        && DamageType == other.DamageType
        && Equals(Cell, other.Cell)
        && DestroyedItemId == other.DestroyedItemId
        && DamagedCubeColor == other.DamagedCubeColor;

    public override int GetHashCode() => HashCode.Combine(SourceId, DamageType, Cell, DestroyedItemId, DamagedCubeColor);

    public override string ToString() => $"{DamageType} #{SourceId} on {Cell?.Coordinate}";
}
