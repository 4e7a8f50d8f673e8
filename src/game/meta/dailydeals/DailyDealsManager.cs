/*
 * Keeps one gift and one deal in saved storage and replaces the pair when its day is over.
 * Initialize awaits the reward table, loads the storage and calls Refresh, which draws a pair if
 * needed, schedules the next refresh for EndTime and publishes DailyDealsUpdated; the scheduler's
 * trigger leads back to Refresh. A claim marks its item, changes the inventory, saves and then
 * publishes the same message. The getters and claims read the stored pair, so they need that first
 * Refresh to have run.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Services;

namespace Kelbrine.Meta.DailyDeals;

/// <summary>One of the day's items has just been claimed; with neither, a new day has begun.</summary>
public readonly record struct DailyDealsUpdated(bool FreeClaimed, bool DealClaimed);

/// <summary>Draws a gift and a deal for coins every day, and hands each out once.</summary>
public sealed class DailyDealsManager(
    IConfigurationManager configuration,
    IDataManager dataManager,
    ScheduleManager scheduleManager,
    IFeatureFlagsManager featureFlags,
    LevelSceneManager levels,
    IDateTimeProvider clock,
    InventoryManager inventory) : Manager, ISchedulerSubscriber
{
    public const string CollectionPath = "DailyDealsCollection";

    private static readonly ScheduleToken RefreshToken = new(nameof(DailyDealsManager), "Refresh", isPersistent: false);

    /// <summary>
    /// Set by PreInitialize and awaited in Initialize, so the table can load while other
    /// preparation goes on.
    /// </summary>
    private Task<DailyDealsCollection?> _preload = null!;
    private DailyDealsCollection? _collection;
    private DailyDealsStorage _storage = new();

    public override bool IsCore => false;

    public DailyDealsConfig Config => configuration.Get<DailyDealsConfig>(Scope.DailyDeals);

    public bool IsUnlocked => levels.GetActiveLevel() >= Config.UnlocksAtLevel;

    public bool SeenUnlockAnimation => _storage.SeenUnlockAnimation;

    /// <summary>
    /// With a StartTime of 08:00, a clock at Tuesday 07:30 still belongs to the day begun on Monday
    /// 08:00, so this gives Tuesday 08:00.
    /// </summary>
    public DateTime EndTime => Collection.GetDayStart(clock.UtcNow).AddDays(1);

    private DailyDealsCollection Collection =>
        _collection ?? throw new InvalidOperationException($"{CollectionPath} is not loaded.");

    private DailyDealsStorageItemData FreeItem => _storage.FreeItem!;

    private DailyDealsStorageSinkItemData DealItem => _storage.DealItem!;

    /// <summary>
    /// The price as a change to the inventory, hence the minus: a price of 500 becomes -500 coins.
    /// The check and the payment both use it, so they agree on the amount.
    /// </summary>
    private ResourceData DealPrice => new(ResourceType.Coin, -DealItem.Price);

    public void MarkSeenUnlockAnimation()
    {
        _storage.SeenUnlockAnimation = true;
        Save();
    }

    public (bool Claimed, ResourceData Reward) GetFreeItemData() => (FreeItem.Claimed, FreeItem.Resource);

    public (bool Claimed, SinkRewardData Deal) GetDealItemData() =>
        (DealItem.Claimed,
            new(DealItem.Resource, DealItem.Price, GetSinkResourceDiscount(DealItem.Resource.Type, DealItem.Price)));

    /// <summary>
    /// The storage keeps no discount, so it is looked up by reward type and price. The amount of
    /// the reward is not compared, and the first match in table order wins.
    /// </summary>
    public int GetSinkResourceDiscount(ResourceType type, int price) =>
        Collection.DealRewards.SelectMany(group => group.Rewards)
            .FirstOrDefault(deal => deal.Reward.Type == type && deal.Price == price)?.DiscountPercentage
        ?? Collection.FallbackDiscountPercentage;

    /// <summary>False when today's has been claimed already.</summary>
    public bool ClaimFreeItem()
    {
        if (FreeItem.Claimed)
        {
            return false;
        }

        // The mark comes before the reward, so a second call made in reaction to the inventory
        // change is refused. Publishing comes last, so that subscribers read the item as claimed.
        FreeItem.Claimed = true;
        inventory.ProcessAtomic(FreeItem.Resource, "ClaimDailyDealFreeItem");
        Save();
        Broker.Publish(new DailyDealsUpdated(FreeClaimed: true, DealClaimed: false));
        return true;
    }

    /// <summary>Whether the coins cover the price.</summary>
    public bool CanClaimDealItem() => inventory.IsValid(DealPrice);

    /// <summary>False when the coins are short, or today's has been bought already.</summary>
    public bool ClaimDealItem()
    {
        if (DealItem.Claimed || !CanClaimDealItem())
        {
            return false;
        }

        DealItem.Claimed = true;
        inventory.ProcessAtomic(DealItem.Resource, "ClaimDailyDealSinkItem");
        inventory.ProcessAtomic(DealPrice, "ClaimDailyDealSinkPrice");
        Save();
        Broker.Publish(new DailyDealsUpdated(FreeClaimed: false, DealClaimed: true));
        return true;
    }

    public void ScheduleTriggered(ScheduleToken token, int triggerCount)
    {
        if (token.Equals(RefreshToken))
        {
            Refresh();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        AddressableWrapper.ReleaseInstance(_collection);
        // From here on Collection throws instead of giving out the released table.
        _collection = null;
    }

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [configuration, dataManager, scheduleManager, featureFlags, levels];

    protected override void PreInitialize() =>
        _preload = AddressableWrapper.LoadAssetAsync<DailyDealsCollection>(CollectionPath, DisposeToken);

    protected override async Task Initialize(CancellationToken cancellation)
    {
        if (!featureFlags.IsFeatureEnabled(FeatureFlag.DailyDeals))
        {
            SetState(ManagerState.Disabled);
            return;
        }

        _collection = await _preload;
        if (_collection is null)
        {
            SetState(ManagerState.Failed);
            return;
        }

        // The stored pair must be loaded before Refresh, which judges by it whether to draw;
        // otherwise each start would draw anew and forget what was claimed.
        LoadData();
        Refresh();
        SetReady();
    }

    protected override void LoadData() => _storage = dataManager.Load<DailyDealsStorage>();

    protected override void SaveData() => dataManager.Save(_storage);

    private void Refresh()
    {
        // The pair is brought up to date before the message goes out, because listeners read it in
        // response. The message is sent even when the stored pair was kept.
        UpdateDailyDeals();
        scheduleManager.Schedule(this, RefreshToken, EndTime);
        Broker.Publish(default(DailyDealsUpdated));
    }

    private void UpdateDailyDeals()
    {
        var now = clock.UtcNow;
        var dayStart = Collection.GetDayStart(now);
        // A pair is kept while it was drawn within the current day. With a StartTime of 08:00, one
        // drawn on Tuesday at 07:30 is replaced at 08:00, when dayStart moves past its creation
        // time.
        if (_storage is { FreeItem: not null, DealItem: not null } && _storage.CreationTime >= dayStart)
        {
            return;
        }

        // The rules' own random numbers are left alone: a day can end in the middle of a level.
        var (free, deal) = Collection.Draw(dayStart, new Random(Rng.Effects.Range(0, int.MaxValue)));
        _storage.CreationTime = now;
        _storage.FreeItem = new(new ResourceData(free));
        _storage.DealItem = new(new ResourceData(deal.Reward), deal.Price);
        Save();
    }
}
