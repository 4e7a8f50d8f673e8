/*
 * Keeps the coin packages that may be shown to a player who runs short, and picks the pair to put
 * side by side. Loading restores the stored record and then builds the offers; each successful
 * purchase builds them again, since spending and purchase times affect eligibility. Every build
 * gives each eligible definition a new id, sorts the result by priority, trims the record and
 * saves it. Lookups rely on that sorted order.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.Shop;

namespace Kelbrine.Meta.Offers;

/// <summary>A package of coins for a player who is short of them. Its id is also that of its payment package.</summary>
public sealed class NotEnoughCurrencyOffer(int id, NotEnoughCurrencyOfferData data, NotEnoughCurrencyOfferSpec spec)
{
    public int Id => id;

    public NotEnoughCurrencyOfferData Data => data;

    public NotEnoughCurrencyOfferSpec Spec => spec;

    /// <summary>
    /// Identity is the id alone, so an offer remade from the same definition under a new id is a
    /// different one. Null or another type gives false.
    /// </summary>
    public override bool Equals(object? obj) => Id == (obj as NotEnoughCurrencyOffer)?.Id;

    public override int GetHashCode() => Id;

    public override string ToString() => $"{Id} ({Data.SpecKey})";
}

/// <summary>The lowest priority number first.</summary>
public sealed class NotEnoughCurrencyOfferPriorityComparer : IComparer<NotEnoughCurrencyOffer>
{
    /// <summary>
    /// Equal priorities compare as 0, and the stable sort in UpdateOffers then keeps them in the
    /// order of the definitions. Neither argument may be null.
    /// </summary>
    public int Compare(NotEnoughCurrencyOffer? x, NotEnoughCurrencyOffer? y) => x!.Spec.Priority.CompareTo(y!.Spec.Priority);
}

/// <summary>Holds one coin offer for each eligible definition, made anew at the start and after every purchase.</summary>
public sealed class NotEnoughCurrencyOfferManager(OfferServices services)
    : OfferManagerBase<NotEnoughCurrencyOfferConfigs>(
        services, Scope.NotEnoughCurrencyOffers, FeatureFlag.NotEnoughCurrencyOffers)
{
    /// <summary>
    /// Replaced as a whole by UpdateOffers, not changed in place, so a sequence handed out earlier
    /// keeps the offers of its time.
    /// </summary>
    private List<NotEnoughCurrencyOffer> _currentOffers = [];
    private NotEnoughCurrencyOfferStorage _storage = new();

    /// <summary>The lowest priority number first.</summary>
    public IEnumerable<NotEnoughCurrencyOffer> GetOffers() => _currentOffers;

    public bool HasOffers() => _currentOffers.Count > 0;

    /// <summary>The first offer without a badge that has enough coins.</summary>
    public NotEnoughCurrencyOffer? GetLeftSideOffer(int requiredCoins) => _currentOffers.Find(
        offer => offer.Data.CoinAmount >= requiredCoins && offer.Spec.ValuePropositionType == PaymentPackagePropositionType.None);

    /// <summary>
    /// Takes the first other offer at the left one's priority or after it, with or without a badge
    /// and whatever its coins. With priorities 10, 20 and 30 and the left at 20, the result is 30;
    /// with the left at 30 it is null.
    /// </summary>
    public NotEnoughCurrencyOffer? GetRightSideOffer(NotEnoughCurrencyOffer left) =>
        _currentOffers.Find(offer => offer.Spec.Priority >= left.Spec.Priority && !offer.Equals(left));

    /// <summary>
    /// The expiry is set to the largest date, as these offers have no time limit of their own.
    /// </summary>
    public PaymentPackageData GetPackage(NotEnoughCurrencyOffer offer) => new()
    {
        Id = offer.Id,
        ProductSku = offer.Spec.Sku,
        ExpirationDate = DateTime.MaxValue,
        NameKey = offer.Spec.Customization.GetNameKey(),
        Resources = offer.Spec.Resources,
        Type = PaymentPackageType.Offer,
        Proposition = offer.Spec.ValuePropositionType,
        ValueProposition = offer.Spec.ValueProposition,
        OfferKey = offer.Data.SpecKey,
    };

    public Task RefreshAsync(bool force = false) => RefreshTask(force);

    public override void UpdateOffers()
    {
        // Building the list runs the query once, which matters because AddOffer writes to the
        // record and sends an event. Ids are given out in the order of the definitions, before
        // sorting.
        _currentOffers =
        [
            .. Configs.Specs
                .Where(entry => MayOffer(entry.Key, entry.Value))
                .Select(entry => AddOffer(entry.Key, entry.Value))
                .Order(new NotEnoughCurrencyOfferPriorityComparer()),
        ];
        // Trimming comes after adding, so the newest ids survive: 48 kept ids and 4 new ones make
        // 52, and the oldest 2 go.
        _storage.TrimOffers();
        Save();
    }

    protected override int Start()
    {
        Subscribe<PurchaseSucceeded>(_ => UpdateOffers());
        return _currentOffers.Count;
    }

    protected override void LoadData()
    {
        _storage = DataManager.Load<NotEnoughCurrencyOfferStorage>();
        // Add continues from the last id, so one below the range would pull new ids below it too.
        // A stored 12 becomes 800, and the next id is 801.
        _storage.CurrentOfferIds =
            _storage.CurrentOfferIds.ConvertAll(id => Math.Max(id, NotEnoughCurrencyOfferStorage.MinOfferId));
        var specs = Configs.Specs;
        // Only logs the stored offers and reports those whose definition is gone; none of them
        // becomes current. It runs before UpdateOffers, which adds new entries to the same
        // dictionary.
        foreach (var (id, data) in _storage.Offers)
        {
            if (specs.TryGetValue(data.SpecKey, out var spec))
            {
                Logger.Debug($"Loaded cached offer {new NotEnoughCurrencyOffer(id, data, spec)}");
            }
            else
            {
                ReportMissingSpec(id, data.SpecKey);
            }
        }

        UpdateOffers();
    }

    protected override void SaveData() => DataManager.Save(_storage);

    /// <summary>
    /// Passes no offer store, so cooldown conditions in the definition have no effect on these
    /// offers.
    /// </summary>
    private bool MayOffer(string key, NotEnoughCurrencyOfferSpec spec) =>
        !spec.Deprecated
        && IsSellable(key, spec.Sku, spec.Resources)
        && IsEligible(spec.Eligibility, new EligibilityParameters(null, key, spec.Customization));

    private NotEnoughCurrencyOffer AddOffer(string key, NotEnoughCurrencyOfferSpec spec)
    {
        // The first resource must be the coins, as its value is the amount that GetLeftSideOffer
        // compares with the price.
        var id = _storage.Add(key, spec.Resources[0].Value);
        var offer = new NotEnoughCurrencyOffer(id, _storage.Offers[id], spec);
        Logger.Debug($"Added offer {offer}");
        SendOfferEvent(EventIdConstants.NotEnoughCurrencyOfferAssigned, id, key, GetPackage(offer).TransactionID);
        return offer;
    }
}
