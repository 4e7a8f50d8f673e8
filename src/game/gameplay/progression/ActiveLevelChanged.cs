namespace Kelbrine.Gameplay;

/// <summary>The player's place in a progression was set.</summary>
public readonly record struct ActiveLevelChanged(LevelMode Mode, int ActiveLevel);
