using Kelbrine.Config;
using Kelbrine.Services;
using Kelbrine.Tutorials;

namespace Kelbrine.Gameplay;

/// <summary>The definition of one level, as read from its file. Play never changes it.</summary>
public sealed class LevelData
{
    public LevelData() => Grid = new DesignGrid();

    public string Guid { get; init; } = "";
    public int Number { get; init; }
    public int Version { get; init; }
    public bool IsSnapshot { get; init; }
    public string TestGroup { get; init; } = "";
    public LevelType Difficulty { get; init; }
    public DynamicLevelType DynamicDifficulty { get; init; }
    public List<LevelGoalData> LevelGoals { get; init; } = [];
    public List<ItemCountConstraint> LevelConstraints { get; init; } = [];
    public int MoveCount { get; init; }
    public bool IsIncludedChampionsLeague { get; init; }
    public int ChampionsLeagueMoveCount { get; init; }

    /// <summary>The very objects that the grid's cells use as main brushes and as spawners.</summary>
    public List<GroupBrush> GroupBrushes { get; init; } = [];

    public DesignGrid Grid
    {
        get;
        init
        {
            field = value;
            value.Level = this;
        }
    }

    public TutorialComponents? TutorialComponents { get; init; } = new();
    public TutorialCollection Tutorials { get; init; } = new();

    /// <summary>The pools to warm before the level starts.</summary>
    public List<PoolKey> RequiredPoolkeys { get; init; } = [];

    public string Id => $"{Number:D4}_v{Version:D3}";
}

/// <summary>One goal of a level.</summary>
public sealed record LevelGoalData(GoalType GoalType, int Count);

/// <summary>
/// The refill prefers a kind while there are fewer than <c>Min</c>, and stops at <c>Max</c>. Equal by kind alone.
/// </summary>
public readonly record struct ItemCountConstraint(ObjectIDs ObjectID, int Min, int Max)
{
    public bool Equals(ItemCountConstraint other) => ObjectID == other.ObjectID;

    public override int GetHashCode() => (int)ObjectID;
}

/// <summary>The markers that a level's tutorials put on items.</summary>
public sealed class TutorialComponents
{
    public List<TutorialComponent> CoordinateAndComponentHolder { get; init; } = [];
}
