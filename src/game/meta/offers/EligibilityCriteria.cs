/*
 * Holds the single conditions that the eligibility manager tests in turn until one fails. Two
 * abstract bases carry the logic for spending and for elapsed time, and their subclasses only
 * supply which field of the definition to read and which stored value to hold against it. A
 * condition missing from the definition passes. Stored values are loaded at each test, so a result
 * reflects the player's data at that moment.
 */
using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.Meta.Offers;

/// <summary>
/// The bound is inclusive: with a minimum of 20, level 19 fails and level 20 passes.
/// </summary>
internal sealed class MinLevelEligibilityCriteria(IDataManager data) : IEligibilityCriteria
{
    public bool IsEligible(EligibilitySpec spec, EligibilityParameters parameters) =>
        spec.MinLevel is not { } level || data.Load<LevelStorage>().ActiveLevel >= level;
}

/// <summary>An amount of money, rounded to whole dollars, lies in a range.</summary>
internal abstract class SpendingCriteria(
    Func<EligibilitySpec, EligibilityRange?> range, Func<float> dollars) : IEligibilityCriteria
{
    /// <summary>
    /// Halves go to the even number, so 4.50 counts as 4 and 5.50 as 6, while 4.99 counts as 5.
    /// Without a range the amount isn't even loaded.
    /// </summary>
    public bool IsEligible(EligibilitySpec spec, EligibilityParameters parameters) =>
        range(spec)?.Matches((int)Math.Round(dollars(), MidpointRounding.ToEven)) ?? true;
}

internal sealed class TotalSpentEligibilityCriteria(IDataManager data)
    : SpendingCriteria(spec => spec.TotalSpentRange, () => data.Load<PaymentStorage>().TotalSpent);

internal sealed class MaxTicketEligibilityCriteria(IDataManager data)
    : SpendingCriteria(spec => spec.MaxTicketRange, () => data.Load<PaymentStorage>().MaxTicket);

/// <summary>Enough minutes have passed since a moment in Unix seconds, if there is such a moment.</summary>
internal abstract class ElapsedTimeCriteria(
    IDateTimeProvider clock, Func<EligibilitySpec, long?> minutes, Func<EligibilityParameters, long?> since)
    : IEligibilityCriteria
{
    /// <summary>
    /// With 30 minutes required, 1,799 seconds fail and 1,800 pass. A moment still to come gives a
    /// negative time, which fails any requirement of zero or more.
    /// </summary>
    public bool IsEligible(EligibilitySpec spec, EligibilityParameters parameters) =>
        minutes(spec) is not { } required
        || since(parameters) is not { } moment
        || (clock.UtcNow.DateTimeToSeconds() - moment) / 60.0 >= required;
}

internal sealed class TimeSinceLastPurchaseEligibilityCriteria(IDataManager data, IDateTimeProvider clock)
    : ElapsedTimeCriteria(clock, spec => spec.MinutesSinceLastPurchase, _ => data.Load<PaymentStorage>().LastPurchaseTime);

internal sealed class TimeSinceLastFullPurchaseEligibilityCriteria(IDataManager data, IDateTimeProvider clock)
    : ElapsedTimeCriteria(
        clock, spec => spec.MinutesSinceLastFullPricePurchase, _ => data.Load<PaymentStorage>().LastStaticPackagePurchaseTime);

/// <summary>
/// An offer that is still running expires in the future, so it blocks here as well as during the
/// cooldown after it. With no offer store or no earlier offer, the condition passes.
/// </summary>
internal sealed class OfferCooldownEligibilityCriteria(IDateTimeProvider clock)
    : ElapsedTimeCriteria(clock, spec => spec.MinutesCooldown, offer => offer.OfferStorage?.GetLastOffer()?.ExpirationTime);

/// <summary>
/// Looks only at earlier offers with the same key, so offers of other keys don't hold this one
/// back.
/// </summary>
internal sealed class OfferIndividualCooldownEligibilityCriteria(IDateTimeProvider clock)
    : ElapsedTimeCriteria(
        clock,
        spec => spec.MinutesIndividualCooldown,
        offer => offer.OfferStorage?.GetLastOfferWithSpec(offer.OfferKey)?.ExpirationTime);
