/*
 * Keeps the saved record of unlocked boosters and announces additions to it. Initialize loads the
 * record, after which IsUnlocked reads it and Unlock extends it. Unlock does not check the
 * player's level: GetLevelRequirement only supplies the number, and comparing it is up to the
 * caller.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.Economy;

/// <summary>A booster has become available.</summary>
public readonly record struct UnlockedItem(UnlockType UnlockType);

/// <summary>The unlocks, for those who only read them.</summary>
public interface IUnlockManager
{
    bool IsUnlocked(UnlockType type);
}

/// <summary>Remembers which boosters the player has reached. An unlock is for good.</summary>
public sealed class UnlockManager(IDataManager dataManager) : Manager, IUnlockManager
{
    private UnlockStorage _storage = new();

    public override bool IsCore => true;

    /// <summary>
    /// A booster without an entry counts as locked, so one added to the enum later needs no change
    /// to existing saves.
    /// </summary>
    public bool IsUnlocked(UnlockType type) => _storage.UnlockedItems.GetValueOrDefault((int)type);

    /// <summary>False when it was unlocked already.</summary>
    public bool Unlock(UnlockType type)
    {
        // A repeated call leaves here, so it neither saves nor publishes again.
        if (IsUnlocked(type))
        {
            return false;
        }

        _storage.UnlockedItems[(int)type] = true;
        Save();
        // Published after the record has changed, so a subscriber that calls IsUnlocked gets true.
        Broker.Publish(new UnlockedItem(type));
        return true;
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [dataManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        // Must precede SetReady, or others could read the empty initial storage and find
        // everything locked.
        LoadData();
        SetReady();
        return Task.CompletedTask;
    }

    protected override void LoadData() => _storage = dataManager.Load<UnlockStorage>();

    protected override void SaveData() => dataManager.Save(_storage);
}

/// <summary>Where the configuration says from which level each booster is available.</summary>
public static class UnlockTypeExtensions
{
    /// <summary>
    /// The three pre-level boosters share one key and so have the same required level.
    /// </summary>
    public static ClientConfigType ToLevelRequirementKey(this UnlockType unlockType) => unlockType switch
    {
        UnlockType.PreLevelLineBreaker or UnlockType.PreLevelBomb or UnlockType.PreLevelColorBomb =>
            ClientConfigType.PreLevelBoostersLevelRequirement,
        UnlockType.BoosterHammer => ClientConfigType.BoosterHammerLevelRequirement,
        UnlockType.BoosterHorizontal => ClientConfigType.BoosterHorizontalLevelRequirement,
        UnlockType.BoosterVertical => ClientConfigType.BoosterVerticalLevelRequirement,
        UnlockType.BoosterShuffle => ClientConfigType.BoosterShuffleLevelRequirement,
        _ => throw new ArgumentOutOfRangeException(nameof(unlockType), unlockType, null),
    };

    public static int GetLevelRequirement(this ClientConfig config, UnlockType unlockType) =>
        config.GetValue(unlockType.ToLevelRequirementKey(), 1);
}
