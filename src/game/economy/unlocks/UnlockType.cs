namespace Kelbrine.Economy;

/// <summary>The boosters that open up as the player advances. Saves store the numbers.</summary>
public enum UnlockType
{
    PreLevelLineBreaker = 1,
    PreLevelBomb = 2,
    PreLevelColorBomb = 4,
    BoosterHammer = 20,
    BoosterHorizontal = 21,
    BoosterVertical = 22,
    BoosterShuffle = 23,
}
