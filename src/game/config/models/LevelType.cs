namespace Kelbrine.Config;

/// <summary>The difficulty that the player is shown and rewarded for.</summary>
public enum LevelType
{
    Normal = 0,
    Hard = 10,
    SuperHard = 20,
}

/// <summary>Compares difficulties by number.</summary>
public sealed class LevelTypeComparer : IEqualityComparer<LevelType>
{
    public static LevelTypeComparer Instance { get; } = new();

    public bool Equals(LevelType x, LevelType y) => x == y;

    public int GetHashCode(LevelType type) => (int)type;
}
