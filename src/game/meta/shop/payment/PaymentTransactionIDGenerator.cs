/*
 * Builds a transaction id from the end of the account id and the clock's seconds, once Inject has
 * supplied both sources and the platform is ready.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Meta.Shop;

/// <summary>Makes the ids that tie the analytics events of a purchase together.</summary>
public static class PaymentTransactionIDGenerator
{
    private const int AccountPart = 6;
    private const long TimePart = 10_000_000_000;

    private static (PlatformManager Platform, IDateTimeProvider Clock)? _source;

    static PaymentTransactionIDGenerator() => Runtime.Stopped += () => _source = null;

    public static void Inject(PlatformManager platformManager, IDateTimeProvider clock) => _source = (platformManager, clock);

    /// <summary>
    /// An account id ending in 456789 at second 1700000000 gives "4567891700000000"; the time is
    /// cut or padded to ten digits.
    /// </summary>
    public static string GenerateTransactionID() => _source is var (platform, clock) && platform.IsReady()
        ? $"{string.Concat(platform.AccountId.TakeLast(AccountPart))}{clock.UtcNow.DateTimeToSeconds() % TimePart:D10}"
        : "-1";
}
