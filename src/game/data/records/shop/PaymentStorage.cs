
namespace Kelbrine.Data;

/// <summary>What the player has bought. Times are Unix seconds, with 0 for never, and money is in US dollars.</summary>
public sealed class PaymentStorage : SaveRecord
{
    public Dictionary<int, int> BoughtPackageIdCounts { get; set; } = [];
    public Dictionary<string, int> BoughtSKUCounts { get; set; } = [];

    /// <summary>By the store's order id.</summary>
    public Dictionary<string, long> BoughtPackageLastTimes { get; set; } = [];

    public HashSet<string> TransactionsPendingServerAck { get; set; } = [];
    public long LastPurchaseTime { get; set; }
    public long LastStaticPackagePurchaseTime { get; set; }
    public float TotalSpent { get; set; }

    /// <summary>The price of the dearest single purchase.</summary>
    public float MaxTicket { get; set; }

    public PreRegisterPackageStatus PreRegistrationStatus { get; set; }
}

/// <summary>How far the reward for registering before the release has got.</summary>
public enum PreRegisterPackageStatus
{
    None = 0,
    Received = 1,
    Claimed = 2,
}
