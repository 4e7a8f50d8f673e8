using Kelbrine.Config;

namespace Kelbrine.Data;

/// <summary>
/// What every save that a game has written holds. A document outside these bounds is not progress that the game could have
/// made, so it is read as a damaged file is, and never mended into some other progress.
/// </summary>
/// <param name="LastLevel">The last level of the game; one past it is where a player who has finished them all stands.</param>
/// <param name="MaxLives">The most lives that the inventory can hold.</param>
public sealed record SaveBounds(int LastLevel, int MaxLives)
{
    /// <summary>Why the document cannot be a save; none when it can.</summary>
    public string? ProblemOf(SaveStorage save)
    {
        if (save.Level is not { } level || save.Inventory is not { InventoryItems: { } items })
        {
            return "it lacks the level or the inventory that every save holds";
        }

        if (level.ActiveLevel < 1 || level.ActiveLevel > LastLevel + 1)
        {
            return $"its level {level.ActiveLevel} is not between 1 and {LastLevel + 1}";
        }

        var (coins, lives) = (items.GetValueOrDefault((int)ResourceType.Coin), items.GetValueOrDefault((int)ResourceType.Life));
        return coins < 0 ? $"its {coins} coins are fewer than none"
            : lives < 0 || lives > MaxLives ? $"its {lives} lives are not between 0 and {MaxLives}"
            : null;
    }
}
