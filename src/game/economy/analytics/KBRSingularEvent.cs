namespace Kelbrine.Economy;

/// <summary>Asks for an event to be sent to the install-attribution service. One with a currency is a revenue event.</summary>
public readonly record struct KBRSingularEvent(
    string SingularName, string? Currency = null, double Revenue = 0, string? TransactionId = null);

/// <summary>The names of install-attribution events.</summary>
public static class SingularEventIdConstants
{
    public const string TutorialCompleted = "Tutorial Complete";
    public const string Level10Completed = "Lvl 10 Complete";
    public const string Level25Completed = "Lvl 25 Complete";
    public const string Episode1Task2Completed = "Episode 1 Part 2 Complete";
    public const string Purchase = "sdk_iap_grossrevenue";
    public const string CompletePurchase = "PT";
}
