using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.Meta.Offers;

/// <summary>What is known of the definition under test. Without a store of offers, no cooldown applies.</summary>
public readonly record struct EligibilityParameters(
    OfferStorage? OfferStorage, string OfferKey, OfferCustomizationSpec CustomizationSpec);

/// <summary>One condition of an offer. It passes when the definition leaves it out.</summary>
public interface IEligibilityCriteria
{
    bool IsEligible(EligibilitySpec spec, EligibilityParameters parameters);
}

/// <summary>Decides whether an offer may be made to this player.</summary>
public sealed class EligibilityManager(IDataManager dataManager, IDateTimeProvider clock) : Manager
{
    private readonly IEligibilityCriteria[] _criteria =
    [
        new MinLevelEligibilityCriteria(dataManager),
        new TotalSpentEligibilityCriteria(dataManager),
        new MaxTicketEligibilityCriteria(dataManager),
        new TimeSinceLastPurchaseEligibilityCriteria(dataManager, clock),
        new TimeSinceLastFullPurchaseEligibilityCriteria(dataManager, clock),
        new OfferCooldownEligibilityCriteria(clock),
        new OfferIndividualCooldownEligibilityCriteria(clock),
    ];

    public override bool IsCore => true;

    /// <param name="filteredOutCriteria">The first condition that failed.</param>
    public bool IsEligible(EligibilitySpec? spec, EligibilityParameters parameters, out IEligibilityCriteria? filteredOutCriteria)
    {
        filteredOutCriteria = spec is null ? null : Array.Find(_criteria, criteria => !criteria.IsEligible(spec, parameters));
        return filteredOutCriteria is null;
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [dataManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        SetReady();
        return Task.CompletedTask;
    }
}
