using Kelbrine.Config;
using Kelbrine.Economy;
using static Kelbrine.Economy.UnlockType;

namespace Kelbrine.Gameplay;

/// <summary>Unlocks each booster at the level that the configuration names for it.</summary>
public sealed class BoosterUnlocks(UnlockManager unlockManager, IConfigurationManager configurationManager)
{
    private static readonly UnlockType[] PreLevel = [PreLevelBomb, PreLevelColorBomb, PreLevelLineBreaker];
    private static readonly UnlockType[] InLevel = [BoosterHammer, BoosterHorizontal, BoosterVertical, BoosterShuffle];

    public void CheckPreLevelBoosterUnlocks(int level) => Array.ForEach(PreLevel, type => CheckBoostersUnlockLevel(level, type));

    public void CheckInLevelBoosterUnlocks(int level) => Array.ForEach(InLevel, type => CheckBoostersUnlockLevel(level, type));

    public void CheckBoostersUnlockLevel(int level, UnlockType type)
    {
        if (CheckIfBoosterWillUnlock(level, type))
        {
            unlockManager.Unlock(type);
        }
    }

    /// <summary>Whether the booster is still locked although the level is high enough for it.</summary>
    public bool CheckIfBoosterWillUnlock(int level, UnlockType type) =>
        !unlockManager.IsUnlocked(type) && level >= configurationManager.ClientConfig.GetLevelRequirement(type);

    /// <summary>The same question for the four boosters that are used inside a level.</summary>
    public bool CheckIfAnyBoosterWillUnlock(int level) => InLevel.Any(type => CheckIfBoosterWillUnlock(level, type));
}
