/*
 * Keeps the state of the battle pass: the saved record in _storage, the stages and package in
 * _collection, and the rules that join them. PreInitialize starts loading the collection;
 * Initialize waits for it, settles tickets left from before, checks the dates and only then
 * declares the manager ready. Won levels feed tickets in as pending progress, which become stages
 * and then bank coins. Changes to tickets and stages are saved first and then announced through
 * NotifyUpdated. Members that read _storage directly give a neutral value while no record is
 * loaded, whereas those going through Storage or Collection throw.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.Profile;
using Kelbrine.Meta.Shop;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.Services;
using Attributes = System.Collections.Generic.Dictionary<string, string>;

namespace Kelbrine.Meta.BattlePass;

/// <summary>
/// Runs the monthly battle pass: tickets from won levels open stages with a free and a premium reward each, tickets past
/// the last stage fill a coin bank, and at the end of the month what is left is paid out and the next pass starts.
/// </summary>
public sealed partial class BattlePassManager(
    IConfigurationManager configuration,
    IFeatureFlagsManager featureFlags,
    IDataManager dataManager,
    ScheduleManager schedules,
    LevelSceneManager levels,
    InventoryManager inventory,
    PaymentManager payments,
    ChestManager chests,
    LifeManager lives,
    PlayerProfileManager profile,
    IDateTimeProvider clock)
    : Manager, ISchedulerSubscriber, IPremiumPassProvider, IBattlePassPremium, IBattlePassState, IProfileBattlePass
{
    public const string CollectionPath = "BattlePassCollection";
    public const string ProductSku = "com.quorvanelabs.orvasta.battlepass";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("BattlePassManager");
    private static readonly ScheduleToken EventEndToken = new("BattlePassEvent", "EventEnd", isPersistent: false);

    private readonly ScheduleManager _schedules = schedules;
    private readonly LevelSceneManager _levels = levels;
    private readonly InventoryManager _inventory = inventory;
    private readonly PaymentManager _payments = payments;
    private readonly ChestManager _chests = chests;
    private readonly LifeManager _lives = lives;
    private readonly PlayerProfileManager _profile = profile;
    private readonly IDateTimeProvider _clock = clock;
    /// <summary>
    /// Set by PreInitialize and awaited in LoadedCollection, so PreInitialize has to run before
    /// Initialize.
    /// </summary>
    private Task<BattlePassCollection?> _preload = null!;
    private BattlePassCollection? _collection;
    /// <summary>
    /// Null until LoadData. With the feature switched off, Initialize returns before loading it.
    /// </summary>
    private BattlePassStorage? _storage;
    private int _unlockLevel;

    /// <summary>The premium pass arrived or was taken away.</summary>
    public event Action? PremiumChanged;

    public override bool IsCore => false;

    /// <summary>
    /// Owning the pass item is not enough: once the month has ended this is false, even while the
    /// inventory still holds the item.
    /// </summary>
    public bool IsPremium => IsActive() && !HasEnded() && HasInventoryPremium();

    public DateTime? EventEndDate => _storage?.EndDate;

    /// <summary>
    /// Setting it only stores the number and announces it. Stages do not open until ConsumeTickets
    /// runs, and without a record the value is dropped.
    /// </summary>
    public int Tickets
    {
        get => _storage?.Tickets ?? 0;
        set
        {
            if (_storage is null)
            {
                return;
            }

            _storage.Tickets = value;
            Save();
            NotifyUpdated(new(PremiumUpdated: false));
        }
    }

    /// <summary>
    /// A zero-based index into Stages, not a count, so 0 means that the first stage is already
    /// open.
    /// </summary>
    public int UnlockedStage => _storage?.UnlockedStage ?? 0;

    public int BonusBankCoins => Storage.BonusBankCoins;

    public IReadOnlyList<int> ClaimedFreeRewards => Storage.ClaimedFreeRewards;

    public IReadOnlyList<int> ClaimedPremiumRewards => Storage.ClaimedPremiumRewards;

    /// <summary>
    /// The Viewed values hold what the player was last shown. The popup animates from them to the
    /// real values and then brings them level, so they may lag behind but do not affect what was
    /// earned.
    /// </summary>
    public int ViewedUnlockedStage
    {
        get => Storage.ViewedUnlockedStage;
        set => Store(() => Storage.ViewedUnlockedStage = value);
    }

    public int ViewedTickets
    {
        get => Storage.ViewedTickets;
        set => Store(() => Storage.ViewedTickets = value);
    }

    public int ViewedBonusBankCoins
    {
        get => Storage.ViewedBonusBankCoins;
        set => Store(() => Storage.ViewedBonusBankCoins = value);
    }

    public bool SeenPremiumTransition
    {
        get => _storage?.SeenPremiumTransition ?? false;
        set
        {
            if (_storage is not null)
            {
                Store(() => _storage.SeenPremiumTransition = value);
            }
        }
    }

    public IReadOnlyList<BattlePassStage> Stages => Collection.Stages;

    public int BonusBankTicketsPerBucket => Collection.BonusBankTicketsPerBucket;

    public int BonusBankBucketCoinsReward => Collection.BonusBankBucketCoinsReward;

    public int BonusBankMaxCoins => Collection.BonusBankMaxCoins;

    public PaymentPackageData PaymentPackage => Collection.PaymentPackage;

    public BattlePassConfig Config => configuration.Get<BattlePassConfig>(Scope.BattlePass);

    /// <summary>The tickets of the last won level that have not been added yet.</summary>
    public BattlePassProgressData? PendingProgress => _storage?.PendingProgressData;

    private BattlePassCollection Collection =>
        _collection ?? throw new InvalidOperationException("The battle pass has no collection before it has started.");

    private BattlePassStorage Storage =>
        _storage ?? throw new InvalidOperationException("The battle pass has no record before it has started.");

    /// <summary>
    /// With 30 stages this is 29. Tickets go to the bank only when UnlockedStage equals it.
    /// </summary>
    private int LastStage => Stages.Count - 1;

    /// <summary>
    /// Stays true after the month has ended, as long as the end date is kept. Callers that need a
    /// running pass also check HasEnded.
    /// </summary>
    public bool IsActive() => IsReady() && Storage.IsUnlocked && Storage.EndDate.HasValue;

    public bool HasEnded() => IsReady() && Storage.IsUnlocked && Storage.HasEnded;

    public bool HasPendingProgress() => _storage?.PendingProgressData is not null;

    /// <summary>
    /// Inclusive: with UnlockedStage 3, the indexes 0 to 3 are open and 4 is not.
    /// </summary>
    public bool IsStageUnlocked(int index) => UnlockedStage >= index;

    public bool ShouldShowWelcome() => IsReady() && Storage.IsUnlocked && !Storage.WelcomeShown;

    /// <summary>
    /// Equality, not "at least": a player already past the unlock level gets the welcome but no
    /// tutorial.
    /// </summary>
    public bool ShouldShowTutorial() => ShouldShowWelcome() && _levels.GetActiveLevel() == _unlockLevel;

    /// <summary>Nothing while no pass has been dated.</summary>
    public Attributes? GetEventAttributes() => _storage?.EndDate is { } end
        ? new()
        {
            [EventAttributeConstants.BattlePassEndDate] = end.ToFormattedString(),
            ["transactionId"] = PaymentPackage.TransactionID,
        }
        : null;

    public void SetWelcomeShown()
    {
        Storage.WelcomeShown = true;
        Send(EventIdConstants.BattlePassWelcomeShown);
        Save();
    }

    /// <summary>
    /// The broker message goes out for each update, PremiumChanged only when the premium pass
    /// itself changed.
    /// </summary>
    public void NotifyUpdated(BattlePassUpdated updated)
    {
        Broker.Publish(updated);
        if (updated.PremiumUpdated)
        {
            PremiumChanged?.Invoke();
        }
    }

    public void DebugUnlock()
    {
        Storage.IsUnlocked = true;
        CheckEvents();
        Save();
    }

    public void DebugSetEndDate(DateTime endDate)
    {
        if (!IsActive())
        {
            return;
        }

        Storage.EndDate = endDate;
        // The schedule must follow the new date, and CheckEvents then handles a date that already
        // lies in the past.
        ScheduleEnd();
        CheckEvents();
        Save();
        NotifyUpdated(new(PremiumUpdated: false));
    }

    public void DebugResetViewed() => (ViewedUnlockedStage, ViewedTickets, ViewedBonusBankCoins) = (0, 0, 0);

    public override void Dispose()
    {
        // The asset is released here, after which Collection throws instead of handing out a
        // released object.
        AddressableWrapper.ReleaseInstance(_collection);
        _collection = null;
        base.Dispose();
    }

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [configuration, featureFlags, dataManager, _schedules, _levels, _inventory, _payments, _chests, _lives, _profile];

    /// <summary>
    /// The task is started but not awaited, so loading overlaps with other start-up work. A failure
    /// shows up only when LoadedCollection awaits it.
    /// </summary>
    protected override void PreInitialize() => _preload = PreloadAssets();

    /// <summary>
    /// The order matters: the record and collection come first because the steps after them read
    /// both, and SetReady comes after the settling, so others do not see half-settled tickets as
    /// ready.
    /// </summary>
    protected override async Task Initialize(CancellationToken cancellation)
    {
        if (!featureFlags.IsFeatureEnabled(FeatureFlag.BattlePass))
        {
            Logger.Debug("BattlePassManager is disabled by remote config");
            SetState(ManagerState.Disabled);
            // Clears the premium state of the lives, since no pass can grant it while the feature
            // is off.
            _lives.SetPremium(false);
            return;
        }

        LoadData();

        // A collection that cannot be loaded ends the start here, or the game would wait for it for ever.
        if (await LoadedCollection() is null)
        {
            SetState(ManagerState.Failed);
            return;
        }

        _unlockLevel = Config.UnlocksAtLevel;
        Logger.Debug($"BattlePassManager is enabled by remote config, unlock at level: {_unlockLevel}");
        Subscribe<InventoryChanged>(OnInventoryChanged);
        UpdatePremiumClaimed();
        ConsumePendingProgress();
        // ConsumePendingProgress returns early when nothing is pending, so tickets already in the
        // record need this call of their own.
        ConsumeTickets();
        CheckEvents();
        UpdateProfilePremiumEndDate();
        // Asks the inventory and not IsPremium, because IsPremium needs IsReady and SetReady comes
        // only below.
        if (HasInventoryPremium() && Storage.EndDate.HasValue)
        {
            _lives.SetPremium(true);
        }

        SetReady();
        // Has to follow SetReady, as HasEnded is false before it. A pass with rewards or a bank
        // still to collect is left alone here, and the end popup in the menu finishes it.
        if (HasEnded() && Storage.ClaimedBonusBank && GetUnclaimedRewardsCount() == 0)
        {
            Finish();
        }
    }

    protected override void LoadData() => _storage = dataManager.Load<BattlePassStorage>();

    protected override void SaveData() => dataManager.Save(Storage);

    /// <summary>
    /// Turns a failed load into null, which Initialize reports as Failed. Cancellation is passed
    /// on, so that a shutdown is not logged as an error.
    /// </summary>
    private async Task<BattlePassCollection?> LoadedCollection()
    {
        try
        {
            return await _preload;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error($"The battle pass cannot be read: {error.Message}");
            return null;
        }
    }

    private async Task<BattlePassCollection?> PreloadAssets()
    {
        _collection ??= await AddressableWrapper.LoadAssetAsync<BattlePassCollection>(CollectionPath, DisposeToken);
        // The product id in the loaded data is overwritten with the constant, so editing it in the
        // collection has no effect. Nothing is assigned when the load gave null.
        _collection?.PaymentPackage.ProductSku = ProductSku;
        return _collection;
    }

    /// <summary>
    /// Runs the change before saving. The change reads Storage, so without a record it throws and
    /// nothing is saved.
    /// </summary>
    private void Store(Action change)
    {
        change();
        Save();
    }

    /// <summary>
    /// Adds the pass's end date and transaction id when a pass is dated, and starts from an empty
    /// set otherwise. The value is sent only together with a key.
    /// </summary>
    private void Send(string name, string? key = null, int value = 0)
    {
        var attributes = GetEventAttributes() ?? [];
        if (key is not null)
        {
            attributes[key] = $"{value}";
        }

        AnalyticsManager.SendAction(name, attributes);
    }
}
