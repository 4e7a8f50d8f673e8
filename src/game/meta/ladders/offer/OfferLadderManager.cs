using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Offers;
using Kelbrine.Meta.Shop;
using Kelbrine.Services;

namespace Kelbrine.Meta.Ladders.Offer;

/// <summary>
/// Runs the offer ladder: a chain of free and paid steps taken strictly in order, for a fixed time from its start. After its
/// end comes a pause, and after the pause a new ladder starts from its first step.
/// </summary>
public sealed class OfferLadderManager(
    InventoryManager inventory,
    IDataManager dataManager,
    IDateTimeProvider clock,
    PaymentManager payments,
    LevelSceneManager levels,
    ScheduleManager schedules,
    IFeatureFlagsManager featureFlags,
    IConfigurationManager configuration,
    PaymentSKUCollection products)
    : Manager, IPaymentPackageProvider, ISchedulerSubscriber, IOfferLadderCooldown
{
    public const string OfferLadderLocalizationKey = "offerLadder.title";
    public const string OfferLadderActionSource = "offerLadder";
    public const string CollectionPath = "OfferLadderCollection";
    public const int MinOfferLadderId = 2001;
    public const string ClaimReason = "OfferLadderClaim";

    public static readonly ScheduleToken EventStartedToken = new("OfferLadderEvent", "EventStarted", isPersistent: false);
    public static readonly ScheduleToken EventEndedToken = new("OfferLadderEvent", "EventEnded", isPersistent: false);

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("OfferLadderManager");

    private Task<OfferLadderCollection?> _preload = Task.FromResult<OfferLadderCollection?>(null);
    private OfferLadderCollection? _collection;
    private OfferLadderStorage? _storage;

    public override bool IsCore => false;

    public OfferLadderConfig Config => configuration.Get<OfferLadderConfig>(Scope.OfferLadder);

    /// <summary>The steps of the running ladder.</summary>
    public IReadOnlyList<OfferLadderItemData> Items =>
        _collection is { } collection && _storage?.LadderConfigKey is { } key ? collection.GetItems(key) : [];

    public int CurrentLevel => _storage?.Level ?? 0;

    public bool Finished => CurrentLevel >= Items.Count;

    /// <summary>Only while the ladder is not <see cref="Finished"/>.</summary>
    public OfferLadderItemData CurrentItem => Items[CurrentLevel];

    public int CurrentOfferId => CurrentItem.OfferId;

    public DateTime? EndTime => _storage?.EndDate;

    public DateTime? CooldownEndTime => _storage?.EndDate + Cooldown;

    public bool IsUnlocked => _storage?.IsUnlocked ?? false;

    /// <summary>True once now has passed the end; the end second itself still belongs to the ladder.</summary>
    public bool CooldownExpired => HasEnded(clock.UtcNow) && !IsInCooldown(clock.UtcNow);

    private TimeSpan Duration => _collection?.Duration ?? TimeSpan.Zero;

    private TimeSpan Cooldown => _collection?.Cooldown ?? TimeSpan.Zero;

    public bool HasEnded(DateTime now) => _storage?.EndDate is { } end && now > end;

    public bool IsInCooldown(DateTime now) => _storage?.EndDate is { } end && end < now && now < end + Cooldown;

    public bool IsAvailable() =>
        _storage?.EndDate is not null && !HasEnded(clock.UtcNow) && CurrentLevel != Items.Count && !CooldownExpired;

    /// <summary>Whether the store knows the product of every paid step; a ladder without paid steps always is.</summary>
    public bool IsReadyForPayment() => Items.Where(item => !item.Free).All(item => payments.IsReadyForPayment(item.SKU));

    /// <summary>Only the current step can be taken.</summary>
    public bool CanClaim(OfferLadderItemData item) => !Finished && ReferenceEquals(item, CurrentItem);

    /// <summary>The free steps in a row from the current one.</summary>
    public int GetFreeItemToClaimCount() => Finished ? 0 : Items.Skip(CurrentLevel).TakeWhile(item => item.Free).Count();

    /// <summary>Starts the first ladder once the player has reached its level.</summary>
    public void CreateFirstIfNecessary()
    {
        if (_storage is null || _collection is null || _storage.IsUnlocked || levels.GetActiveLevel() < Config.UnlocksAtLevel)
        {
            return;
        }

        _storage.IsUnlocked = true;
        StartNew(clock.UtcNow);
        SaveRecord();

        // Without its timers the ladder would never end until the next start of the game.
        SetupSchedulers();
    }

    /// <summary>A new ladder from its first step, of the configuration that the collection names now.</summary>
    public DateTime StartNew(DateTime now)
    {
        var storage = Storage;
        storage.Level = 0;
        storage.LadderConfigKey = Collection.GetCurrentConfig().EventId;
        storage.EndDate = now + Duration;
        SaveRecord();
        Broker.Publish(new OfferLadderUpdated(CreatedNew: true));
        return storage.EndDate.Value;
    }

    /// <summary>Starts a new ladder where there is none, or where the last one's pause is over.</summary>
    public void ValidateCurrentState()
    {
        if (_storage?.EndDate is null || CooldownExpired)
        {
            StartNew(clock.UtcNow);
        }
    }

    /// <summary>Arms the timer of the ladder's end, or, during its pause, the one of the next start.</summary>
    public void SetupSchedulers()
    {
        schedules.RemoveSchedule(EventEndedToken);
        schedules.RemoveSchedule(EventStartedToken);
        if (_storage is null || _collection is null)
        {
            return;
        }

        var now = clock.UtcNow;
        if (_storage.EndDate is null || CooldownExpired)
        {
            StartNew(now);
        }

        var end = _storage.EndDate!.Value;
        if (IsInCooldown(now))
        {
            schedules.Schedule(this, EventStartedToken, end + Cooldown);
        }
        else
        {
            // The ladder counts as ended only a second after its end date.
            schedules.Schedule(this, EventEndedToken, end.AddSeconds(1));
        }
    }

    public void IncreaseLevel()
    {
        Storage.Level++;
        Save();
        Broker.Publish(new OfferLadderUpdated(CreatedNew: false));
    }

    /// <summary>Grants the step's rewards at once. Nothing for a step that is not the current one.</summary>
    public List<InventoryTransactionToken> ClaimItems(OfferLadderItemData item)
    {
        if (!CanClaim(item))
        {
            return [];
        }

        var tokens = inventory.Commit(item.CompleteRewards, ClaimReason);
        tokens.ForEach(token => inventory.Submit(token));
        return tokens;
    }

    /// <summary>Takes the current free step. A step that is not current, or not free, is refused and changes nothing.</summary>
    public List<InventoryTransactionToken> ClaimFree(OfferLadderItemData item)
    {
        if (!item.Free || !CanClaim(item))
        {
            Logger.Warn("A step that is not the current free one cannot be claimed.");
            return [];
        }

        var tokens = ClaimItems(item);
        IncreaseLevel();
        SaveRecord();
        return tokens;
    }

    /// <summary>Hands the step to the store. Its outcome comes later, through the payment service.</summary>
    /// <exception cref="InvalidOperationException">Another purchase is running.</exception>
    public Task PurchaseItem(OfferLadderItemData item) =>
        payments.BuyPackage(BuildPaymentPackage(item), OfferLadderActionSource, hidePopups: false);

    public PaymentPackageData BuildPaymentPackage(OfferLadderItemData item) => new()
    {
        Id = item.OfferId,
        ProductSku = item.SKU,
        ExpirationDate = clock.UtcNow.AddDays(3),
        IsFrontPage = false,
        IsPreRegistration = false,
        NameKey = OfferLadderLocalizationKey,
        Resources = item.CompleteRewards,
        ValueProposition = 0,
        Type = PaymentPackageType.OfferLadder,
        Proposition = PaymentPackagePropositionType.None,
    };

    /// <summary>
    /// The package of the current paid step, and nothing before the ladder has started: a delivered order of any other
    /// step must not move the ladder.
    /// </summary>
    public IEnumerable<PaymentPackageData> GetPackages() =>
        IsReady() && !Finished && !CurrentItem.Free ? [BuildPaymentPackage(CurrentItem)] : [];

    /// <summary>The ladder's steps are never sold in the shop.</summary>
    public IEnumerable<PaymentPackageData> GetAvailablePackages() => [];

    public bool IsShopFrontPageAvailable(PaymentPackageData package) => false;

    public void OnPurchaseCompleted(PaymentPackageData package)
    {
        if (IsReady() && !Finished && package.Id == CurrentOfferId)
        {
            IncreaseLevel();
            SaveRecord();
        }
    }

    public void ScheduleTriggered(ScheduleToken token, int triggerCount)
    {
        if (token.Id == EventEndedToken.Id)
        {
            Broker.Publish(new OfferLadderUpdated(CreatedNew: false));
        }

        if (token.Id == EventStartedToken.Id)
        {
            StartNew(clock.UtcNow);
        }

        SetupSchedulers();
    }

    public void ResetProgress() => ForceUpdate(storage => storage.Level = 0, resetProgress: true);

    public void Unlock() => ForceUpdate(storage => storage.IsUnlocked = true, unlock: true);

    /// <summary>Brings the end so near that the ladder ends in <paramref name="secondsExtra"/> seconds.</summary>
    public void Finish(int secondsExtra)
    {
        ForceUpdate(storage => storage.EndDate = clock.UtcNow + TimeSpan.FromSeconds(secondsExtra));
        SetupSchedulers();
    }

    /// <summary>Brings the pause's end so near that the next ladder starts in <paramref name="secondsExtra"/> seconds.</summary>
    public void EndCooldown(int secondsExtra)
    {
        ForceUpdate(storage => storage.EndDate = clock.UtcNow - Cooldown + TimeSpan.FromSeconds(secondsExtra));
        SetupSchedulers();
    }

    public void UpdateCurrentLevel(int newCurrentLevel) => ForceUpdate(storage => storage.Level = newCurrentLevel);

    public override void Dispose()
    {
        base.Dispose();
        schedules.RemoveSchedule(EventEndedToken);
        schedules.RemoveSchedule(EventStartedToken);
        AddressableWrapper.ReleaseInstance(_collection);
        _collection = null;
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [dataManager, schedules, featureFlags, payments];

    protected override void PreInitialize() => _preload = PreloadAssets();

    protected override async Task Initialize(CancellationToken cancellation)
    {
        if (!featureFlags.IsFeatureEnabled(FeatureFlag.OfferLadder))
        {
            Logger.Debug("OfferLadder is disabled by remote config");
            SetState(ManagerState.Disabled);
            return;
        }

        LoadData();

        // A collection that cannot be read ends the start here, or the ladder would wait for it for ever.
        if (await LoadedCollection() is not { } collection)
        {
            SetState(ManagerState.Failed);
            return;
        }

        var storage = Storage;
        storage.LadderConfigKey ??= collection.NextEventId;
        if (!collection.ConfigDictionary.ContainsKey(storage.LadderConfigKey))
        {
            // A newer collection no longer has the running ladder: the next one begins now.
            Logger.Warn($"The offer ladder \"{storage.LadderConfigKey}\" is gone; a new ladder starts.");
            storage.LadderConfigKey = collection.NextEventId;
            storage.EndDate = null;
        }

        Subscribe<PurchaseSucceeded>(OnPurchaseSucceeded);
        Subscribe<ConfigurationsChanged>(change =>
        {
            // A lower unlock level served meanwhile opens the ladder without waiting for the next visit of the menu.
            if (change.ScopesChanged.Contains(Scope.OfferLadder))
            {
                CreateFirstIfNecessary();
            }
        });
        CreateFirstIfNecessary();
        if (storage.IsUnlocked)
        {
            ValidateCurrentState();
            SetupSchedulers();
        }

        SetReady();
    }

    protected override void LoadData() => _storage = dataManager.Load<OfferLadderStorage>();

    protected override void SaveData() => SaveRecord();

    private OfferLadderStorage Storage =>
        _storage ?? throw new InvalidOperationException("The offer ladder has no record before it has started.");

    private OfferLadderCollection Collection =>
        _collection ?? throw new InvalidOperationException("The offer ladder has no collection before it has started.");

    private void SaveRecord() => dataManager.Save(Storage);

    private void ForceUpdate(Action<OfferLadderStorage> change, bool resetProgress = false, bool unlock = false)
    {
        change(Storage);
        SaveRecord();
        Broker.Publish(new OfferLadderForceUpdate(resetProgress, unlock));
    }

    private void OnPurchaseSucceeded(PurchaseSucceeded message)
    {
        if (!Finished && message.Package.Id == CurrentOfferId)
        {
            Broker.Publish(new OfferLadderPurchaseSuccess());
        }
    }

    private async Task<OfferLadderCollection?> LoadedCollection()
    {
        try
        {
            var collection = await _preload;
            if (collection is not null && !collection.Configs.Exists(config => config.EventId == collection.NextEventId))
            {
                collection.Validate();
                return null;
            }

            return collection;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error($"The offer ladder cannot be read: {error.Message}");
            return null;
        }
    }

    private async Task<OfferLadderCollection?> PreloadAssets()
    {
        if (_collection is null)
        {
            var collection = await AddressableWrapper.LoadAssetAsync<OfferLadderCollection>(CollectionPath, DisposeToken);
            collection?.DropUnusableSteps(products.Contains);
            _collection = collection;
        }

        return _collection;
    }
}
