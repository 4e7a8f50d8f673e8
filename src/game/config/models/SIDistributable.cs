namespace Kelbrine.Config;

/// <summary>A special item placed from outside play. The EGO kinds are those sold with extra moves.</summary>
public enum SIDistributable
{
    LevelLineBreaker = 0,
    LevelBomb = 1,
    LevelPlusBreaker = 2,
    LevelColorBomb = 3,
    EGOLineBreaker = 4,
    EGOBomb = 5,
    EGOColorBomb = 6,
}

/// <summary>How many special items of one kind are to be placed.</summary>
public readonly record struct SIDistributableData(SIDistributable Type, int Value);
