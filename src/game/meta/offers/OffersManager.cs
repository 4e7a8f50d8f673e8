/*
 * Keeps the player's personalised offers: loads them from storage, gives out new ones, watches
 * them expire and turns them into payment packages. The _storage record is what is saved, while
 * _currentOffers holds the offers whose definition was served and valid when they were added;
 * Mark, AddOffer and PruneOffers change both together. UpdateOffers is the centre: loading, a
 * fetched configuration and a used-up purchase lead to it, and it forgets old offers before
 * assigning new ones. The scheduler calls back for the regular refresh and for an offer's end, and
 * messages tell the popup and the home screen.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Shop;

namespace Kelbrine.Meta.Offers;

/// <summary>Makes the player personalised offers for a limited time, and sells them.</summary>
public sealed class OffersManager(OfferServices services, ScheduleManager scheduleManager, IDateTimeProvider clock)
    : OfferManagerBase<OfferConfigs>(services, Scope.Offers, FeatureFlag.Offers), IPaymentPackageProvider, ISchedulerSubscriber
{
    private const int OfferRefreshTimerInSeconds = 300;
    private static readonly ScheduleToken OfferRefreshToken = new(nameof(OffersManager), "OfferRefresh", isPersistent: false);

    /// <summary>
    /// A sorted set drops an item that compares equal to one it holds, so the comparer must tell
    /// two different offers apart even at the same priority.
    /// </summary>
    private readonly SortedSet<Offer> _currentOffers = new(new OfferPriorityComparer());
    private OfferStorage _storage = new();

    private long Now => clock.UtcNow.DateTimeToSeconds();

    /// <summary>In order of priority, those that have ended but are not yet forgotten included.</summary>
    public IEnumerable<Offer> GetOffers() => _currentOffers;

    public IEnumerable<Offer> GetAvailableOffers() => _currentOffers.Where(IsAvailable);

    public OfferAvailability GetAvailability(Offer offer) =>
        !Configs.Enabled ? OfferAvailability.Disabled
        : IsExpired(offer) ? OfferAvailability.Expired
        : IsConsumed(offer) ? OfferAvailability.PurchaseLimitReached
        : OfferAvailability.Available;

    public bool IsAvailable(Offer offer) => GetAvailability(offer) == OfferAvailability.Available;

    /// <summary>
    /// The last moment still counts: an offer ending at 12:00:00 is not expired at exactly
    /// 12:00:00.
    /// </summary>
    public bool IsExpired(Offer offer) => clock.UtcNow > offer.Data.GetExpirationDateTime();

    /// <summary>
    /// Goes by the purchases counted in the payment storage, not by ConsumedTime. With MaxPurchases
    /// 2, one purchase leaves the offer open and the second closes it; no entry means not consumed.
    /// </summary>
    public bool IsConsumed(Offer offer) =>
        DataManager.Load<PaymentStorage>().BoughtPackageIdCounts.TryGetValue(offer.Id, out var count)
        && count >= offer.Spec.MaxPurchases;

    public void MarkSeen(Offer offer) => Mark(offer, _storage.MarkSeen);

    public void MarkConsumed(Offer offer) => Mark(offer, _storage.MarkConsumed);

    public void RefreshAsync(bool force = false) => RefreshTask(force).Forget();

    /// <summary>A new package, with a transaction id of its own, on every call.</summary>
    public PaymentPackageData GetPackage(Offer offer) => new()
    {
        Id = offer.Id,
        ProductSku = offer.Spec.Sku,
        ExpirationDate = offer.Data.GetExpirationDateTime(),
        IsFrontPage = !offer.Spec.HideStoreFrontpage,
        NameKey = offer.Spec.Customization.GetNameKey(),
        Resources = offer.Spec.Resources,
        Type = PaymentPackageType.Offer,
        Proposition = offer.Spec.ValuePropositionType,
        ValueProposition = offer.Spec.ValueProposition,
        OfferKey = offer.Data.SpecKey,
    };

    public IEnumerable<PaymentPackageData> GetPackages() => GetOffers().Select(GetPackage);

    public IEnumerable<PaymentPackageData> GetAvailablePackages() => GetAvailableOffers().Select(GetPackage);

    public bool IsShopFrontPageAvailable(PaymentPackageData package) => true;

    public void OnPurchaseCompleted(PaymentPackageData package)
    {
        // The purchase must be counted in the payment storage before this is called, as IsConsumed
        // reads it there. While purchases remain, the offer is left running.
        if (_currentOffers.FirstOrDefault(offer => offer.Id == package.Id) is { } bought && IsConsumed(bought))
        {
            MarkConsumed(bought);
            UpdateOffers();
        }
        else
        {
            Logger.Debug($"Unable to find offer {package.Id} {package.ProductSku} to consume");
        }
    }

    public void ScheduleTriggered(ScheduleToken token, int triggerCount)
    {
        var due = _currentOffers.FirstOrDefault(offer => GetExpirationToken(offer).Equals(token));
        if (token.Equals(OfferRefreshToken))
        {
            RefreshAsync();
        }
        else if (due is not null && !WatchExpiry(due))
        {
            Broker.Publish(new OfferUnavailable(due));
        }
    }

    public void ResetOffers()
    {
        // Clear leaves CurrentOfferId alone, so offers made afterwards get new ids and do not
        // inherit the purchases counted under old ones.
        _storage.Clear();
        Save();
        LoadData();
    }

    public override void UpdateOffers()
    {
        var configs = Configs;
        // The tuple is evaluated from left to right, so eligibility is judged on a storage already
        // pruned.
        var (removed, assigned) = (PruneOffers(configs), AssignEligibleOffers(configs));
        if (removed.Count + assigned.Count > 0)
        {
            Save();
        }

        Broker.Publish(new OffersUpdate(assigned));
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [.. base.GetDependencies(), scheduleManager];

    protected override int Start()
    {
        scheduleManager.Schedule(this, OfferRefreshToken, OfferRefreshTimerInSeconds, isRepeat: true);
        return GetAvailableOffers().Count();
    }

    protected override void LoadData()
    {
        _storage = DataManager.Load<OfferStorage>();
        // A fresh record starts at 0; this makes its first offer 1000, clear of the ids of other
        // packages.
        _storage.CurrentOfferId = Math.Max(_storage.CurrentOfferId, OfferStorage.MinOfferId);
        _currentOffers.Clear();
        var specs = Configs.Specs;
        foreach (var (id, data) in _storage.Offers)
        {
            if (!specs.TryGetValue(data.SpecKey, out var spec))
            {
                // The entry is passed over but not deleted, so it can return at a later load if
                // its definition does.
                ReportMissingSpec(id, data.SpecKey);
            }
            else if (IsSellable(data.SpecKey, spec.Sku, spec.Resources))
            {
                // The call inside the log text is what adds the offer; removing the line would
                // lose it.
                Logger.Debug($"Loaded cached offer {AddCurrentOffer(new Offer(id, data, spec))}");
            }
        }

        UpdateOffers();
    }

    protected override void SaveData() => DataManager.Save(_storage);

    private static ScheduleToken GetExpirationToken(Offer offer) =>
        new(nameof(OffersManager), $"OfferExpired_{offer.Id}", isPersistent: false);

    private void Mark(Offer offer, Action<int, long> mark)
    {
        // OfferData is a value, so the offer holds a copy that must be taken again from storage
        // after the change. The id must still be stored, or the lookup throws.
        mark(offer.Id, Now);
        offer.Data = _storage.Offers[offer.Id];
        Save();
    }

    private Offer AddCurrentOffer(Offer offer)
    {
        _currentOffers.Add(offer);
        WatchExpiry(offer);
        return offer;
    }

    /// <summary>False once the offer has expired. A timer that fires at its very last moment is set again by this.</summary>
    private bool WatchExpiry(Offer offer)
    {
        var isRunning = !IsExpired(offer);
        if (isRunning)
        {
            scheduleManager.Schedule(this, GetExpirationToken(offer), offer.Data.GetExpirationDateTime());
        }

        return isRunning;
    }

    private List<Offer> PruneOffers(OfferConfigs configs)
    {
        // Copied to a list first, as the set may not change while it is enumerated. With a limit
        // of 24, an offer that ended 25 hours ago goes; a running one gives negative hours and
        // stays.
        var forgotten = _currentOffers
            .Where(offer => (clock.UtcNow - offer.Data.GetExpirationDateTime()).TotalHours > configs.OfferPruneFrequencyInHours)
            .ToList();
        foreach (var offer in forgotten)
        {
            Logger.Debug($"Pruning offer {offer} from player");
            _currentOffers.Remove(offer);
            _storage.Delete(offer.Id);
            Logger.Debug($"Removed offer {offer}");
        }

        return forgotten;
    }

    private List<Offer> AssignEligibleOffers(OfferConfigs configs)
    {
        // Ended and bought-out offers take no place. With a maximum of 3 and two available, one is
        // free.
        var taken = GetAvailableOffers().Select(offer => offer.Data.SpecKey).ToList();
        var free = configs.MaxSimultaneousOffers - taken.Count;
        if (!configs.Enabled || free <= 0)
        {
            return [];
        }

        // Drawn in full before the first is added, so that one new offer's cooldown does not rule out the next.
        var chosen = configs.Specs
            .Where(entry => !entry.Value.Deprecated && !taken.Contains(entry.Key) && MayOffer(entry.Key, entry.Value))
            .OrderBy(_ => Rng.Effects.Next())
            .Take(free)
            .ToList();
        return chosen.ConvertAll(entry => AddOffer(entry.Key, entry.Value));
    }

    private bool MayOffer(string key, OfferSpec spec) =>
        spec.DurationInMinutes is > 0 and <= int.MaxValue
        && IsSellable(key, spec.Sku, spec.Resources)
        && IsEligible(spec.Eligibility, new EligibilityParameters(_storage, key, spec.Customization));

    private Offer AddOffer(string key, OfferSpec spec)
    {
        // A duration of 90 minutes puts the end 5400 seconds after now.
        var data = new OfferData(key, SeenTime: 0, CreationTime: Now, ConsumedTime: 0, Now + spec.DurationInMinutes * 60);
        var offer = AddCurrentOffer(new Offer(_storage.Add(data), data, spec));
        Logger.Debug($"Added offer {offer} with expiration at {data.ExpirationTime}");
        SendOfferEvent(EventIdConstants.OfferAssigned, offer.Id, key, GetPackage(offer).TransactionID);
        return offer;
    }
}
