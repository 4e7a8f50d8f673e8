using Kelbrine.Config;

namespace Kelbrine.Data;

/// <summary>What the player owns.</summary>
public sealed class InventoryStorage : SaveRecord
{
    /// <summary>Balances by the number of their <see cref="ResourceType"/>.</summary>
    public Dictionary<int, int> InventoryItems { get; set; } = [];

    /// <summary>Gains that were promised and not yet applied, by transaction id.</summary>
    public Dictionary<long, InventoryTransactionData> TransactionItems { get; set; } = [];

    /// <summary>The ids of the latest gifts, by which one that is offered again is recognised.</summary>
    public List<string> Receipts { get; set; } = [];
}

/// <summary>The boosters that the player may use.</summary>
public sealed class UnlockStorage : SaveRecord
{
    /// <summary>By the number of their unlock type (<c>Kelbrine.Economy.UnlockType</c>). A missing key means locked.</summary>
    public Dictionary<int, bool> UnlockedItems { get; set; } = [];
}

/// <summary>The tutorials that the player has seen and finished, by id.</summary>
public sealed class TutorialStorage : SaveRecord
{
    public Dictionary<string, bool> CompletedTutorials { get; set; } = [];
    public Dictionary<string, int> TutorialSeenCounts { get; set; } = [];
}

/// <summary>The timers that run on while the game is closed, by the id of their token.</summary>
public sealed class ScheduleStorage : SaveRecord
{
    public Dictionary<string, ScheduleData> ActiveSchedules { get; set; } = [];
}

/// <summary>The player's choices on the settings screens.</summary>
public sealed class SettingsStorage : SaveRecord
{
    public bool IsMusicActive { get; set; } = true;
    public bool IsSoundActive { get; set; } = true;
    public bool IsVibrationActive { get; set; } = true;
}

/// <summary>How much the game has been used.</summary>
public sealed class MetaStorage : SaveRecord
{
    public uint LoadingCompleteCount { get; set; }
    public uint LoadingStartCount { get; set; }

    /// <summary>Seconds on screen, over all runs.</summary>
    public ulong TotalSessionDuration { get; set; }

    public UserCreationType UserCreationType { get; set; }
}

/// <summary>Whether the player's first run reached the configuration service.</summary>
public enum UserCreationType
{
    Unknown = 0,
    Offline = 1,
    Online = 2,
}

/// <summary>When the player was last asked to rate the game.</summary>
public sealed class RateUsStorage : SaveRecord
{
    public bool AlreadyRated { get; set; }
    public DateTime LastRateUsDateTime { get; set; }
}
