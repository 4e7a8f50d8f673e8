namespace Kelbrine.Gameplay;

/// <summary>The colour of a cube. The six colours have the same numbers as object kinds, goals and pool keys.</summary>
public enum Color
{
    None = 0,
    Red = 1,
    Blue = 2,
    Green = 3,
    Yellow = 4,
    Purple = 5,
    Orange = 6,
}

/// <summary>What a square of the grid is. Items fall through a void; a blocked cell stops them.</summary>
public enum CellType
{
    None = 0,
    Void = 5,
    Blocked = 10,
    GameArea = 15,
}

/// <summary>What a blasted group turns into. The numbers rise with the size of the group.</summary>
public enum ZezurType
{
    Default = 0,
    PlusBreaker = 1,
    LineBreaker = 2,
    Bomb = 3,
    ColorBomb = 4,
}

/// <summary>Where an item sits in its cell.</summary>
public enum ObjectLayer
{
    Below = 5,
    Default = 10,
    Above = 15,
}

/// <summary>How an item takes part in play.</summary>
public enum ObjectType
{
    None = 0,
    StaticNonInteractive = 1,
    DynamicNonInteractive = 2,
    DynamicInteractive = 3,
    Combo = 4,
}

/// <summary>Bands of sorting order on the board.</summary>
public enum OrdersInLayer
{
    Background = 0,
    ObjectBelowLayer = 5,
    ObjectLayer = 10,
    ObjectAboveLayer = 15,
    SpecialItemEffectLayer = 20,
    UILayer = 25,
    UIAboveLayer = 30,
    PopupLayer = 35,
}

/// <summary>The boosters that can be used during a level.</summary>
public enum BoosterType
{
    None = 0,
    Hammer = 1,
    Horizontal = 2,
    Vertical = 3,
    Shuffle = 4,
}
