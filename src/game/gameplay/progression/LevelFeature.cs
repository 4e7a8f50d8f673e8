using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>A won level, as a feature sees it.</summary>
/// <param name="PlayerLevel">The player's active level before this win moved it on.</param>
/// <param name="Result">Takes the feature's progress record to the main menu.</param>
public sealed record LevelWin(
    LevelWon Message, LevelInputData Input, int PlayerLevel, LevelResultData Result, LevelExchangeManager Exchange);

/// <summary>
/// Joins a feature to the start and the end of levels. Register it <c>As&lt;LevelFeature&gt;()</c> in the feature's module.
/// It is called only while its manager is ready and never for a test level, and the save is written after each round of calls.
/// </summary>
/// <param name="priority">Its place among the features; the list in the architecture page names those in use.</param>
/// <param name="owner">The feature's manager. The exchange waits for it, so it must not wait for the exchange.</param>
public abstract class LevelFeature(int priority, IManager owner)
{
    /// <summary>Features hear of a level's start and end by this, the lowest first: the win streak is at 0.</summary>
    public int Priority => priority;
    public IManager Owner => owner;

    /// <summary>Returns the input with what the feature adds. The restart of a stuck board is not a start.</summary>
    public virtual LevelInputData OnLevelStart(LevelInputData input, int playerLevel) => input;

    public virtual void OnLevelWon(LevelWin win)
    {
    }

    /// <summary>The level was lost or given up.</summary>
    public virtual void OnLevelFailed(LevelFailed message, LevelResultData result)
    {
    }

    /// <summary>The board got stuck, which is not the player's fault.</summary>
    public virtual void OnNoMoves()
    {
    }
}
