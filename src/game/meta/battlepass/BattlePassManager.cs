using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Leaderboards;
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
public sealed class BattlePassManager(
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
    : Manager, ISchedulerSubscriber, IPaymentPackageProvider, IBattlePassPremium, IBattlePassState
{
    public const string CollectionPath = "BattlePassCollection";
    public const string ProductSku = "com.quorvanelabs.orvasta.battlepass";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("BattlePassManager");
    private static readonly ScheduleToken EventEndToken = new("BattlePassEvent", "EventEnd", isPersistent: false);

    private Task<BattlePassCollection?> _preload = null!;
    private BattlePassCollection? _collection;
    private BattlePassStorage? _storage;
    private int _unlockLevel;

    public override bool IsCore => false;

    public bool IsPremium => IsActive() && !HasEnded() && HasInventoryPremium();

    public DateTime? EventEndDate => _storage?.EndDate;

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

    public int UnlockedStage => _storage?.UnlockedStage ?? 0;

    public int BonusBankCoins => Storage.BonusBankCoins;

    public IReadOnlyList<int> ClaimedFreeRewards => Storage.ClaimedFreeRewards;

    public IReadOnlyList<int> ClaimedPremiumRewards => Storage.ClaimedPremiumRewards;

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

    private int LastStage => Stages.Count - 1;

    /// <summary>The first and the last second of the UTC month of the date.</summary>
    public static (DateTime Start, DateTime End) GetEventDateRange(DateTime now)
    {
        var start = new DateTime(now.Year, now.Month, 1, 0, 0, 0, DateTimeKind.Utc);
        return (start, start.AddMonths(1).AddSeconds(-1));
    }

    public bool IsActive() => IsReady() && Storage.IsUnlocked && Storage.EndDate.HasValue;

    public bool HasEnded() => IsReady() && Storage.IsUnlocked && Storage.HasEnded;

    public bool HasPendingProgress() => _storage?.PendingProgressData is not null;

    public bool HasInventoryPremium() => inventory.GetValue(ResourceType.BattlePassPremium) > 0;

    public bool CanPurchase() => IsActive() && !HasEnded() && !HasInventoryPremium();

    public bool IsDatePremium(DateTime endDate) => IsReady() && clock.UtcNow < endDate;

    public DateTime GetPremiumEndDate() =>
        HasInventoryPremium() && _storage?.EndDate is { } end ? end : default;

    public int GetTicketsNeeded(int stage) => stage < Stages.Count ? Stages[stage].TicketsNeeded : BonusBankTicketsPerBucket;

    public int GetTicketsNeededForNextStage() => GetTicketsNeeded(UnlockedStage + 1);

    public float GetNextStageProgress()
    {
        var needed = GetTicketsNeededForNextStage();
        return needed == 0 ? 1f : Math.Clamp((float)Tickets / needed, 0f, 1f);
    }

    /// <summary>Negative once premium rewards were claimed and the pass has ended, which keeps the end flow going.</summary>
    public int GetUnclaimedRewardsCount() =>
        ((UnlockedStage + 1) * (IsPremium ? 2 : 1)) - Storage.ClaimedFreeRewards.Count - Storage.ClaimedPremiumRewards.Count;

    public bool IsStageUnlocked(int index) => UnlockedStage >= index;

    public bool ShouldShowWelcome() => IsReady() && Storage.IsUnlocked && !Storage.WelcomeShown;

    public bool ShouldShowTutorial() => ShouldShowWelcome() && levels.GetActiveLevel() == _unlockLevel;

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

    public void NotifyUpdated(BattlePassUpdated updated) => Broker.Publish(updated);

    /// <summary>None while no pass runs to take the tickets.</summary>
    public BattlePassProgressData? CalculatePendingProgress(int levelNo, LevelType difficulty, int eventMultiplier) =>
        IsActive() && !HasEnded()
            ? new(levelNo, Collection.LevenWonTickets.GetMultiplier(difficulty), eventMultiplier)
            : null;

    /// <summary>
    /// Keeps a level's tickets until the widget has shown them. Tickets still pending from an earlier level are added
    /// first, so that a second win before the animation never replaces them.
    /// </summary>
    public void SetPendingProgress(BattlePassProgressData? progressData)
    {
        if (!IsActive())
        {
            return;
        }

        ConsumePendingProgress();
        Storage.PendingProgressData = progressData;
        Save();
    }

    public void ConsumePendingProgress()
    {
        if (_storage?.PendingProgressData is not { } pending)
        {
            return;
        }

        _storage.Tickets += pending.GetFinalAmount();
        ConsumeTickets();
        _storage.PendingProgressData = null;
        Save();
        NotifyUpdated(new(PremiumUpdated: false));
    }

    public void ConsumeTickets()
    {
        var (stage, tickets, coins) = (Storage.UnlockedStage, Storage.Tickets, Storage.BonusBankCoins);
        if (!ComputeConsumeTickets(ref stage, ref tickets, ref coins))
        {
            return;
        }

        (Storage.UnlockedStage, Storage.Tickets, Storage.BonusBankCoins) = (stage, tickets, coins);
        Send(EventIdConstants.BattlePassStageUnlocked, EventAttributeConstants.BattlePassStage, stage);
        Save();
        NotifyUpdated(new(PremiumUpdated: false));
    }

    /// <summary>Works on the given values only, so that a caller may try it on copies.</summary>
    public bool ComputeConsumeTickets(ref int stage, ref int tickets, ref int coins)
    {
        var changed = false;
        while (stage < LastStage && tickets >= GetTicketsNeeded(stage + 1))
        {
            tickets -= GetTicketsNeeded(stage + 1);
            stage++;
            changed = true;
        }

        while (stage == LastStage && coins < BonusBankMaxCoins && tickets >= BonusBankTicketsPerBucket)
        {
            tickets -= BonusBankTicketsPerBucket;
            coins = Math.Min(coins + BonusBankBucketCoinsReward, BonusBankMaxCoins);
            changed = true;
        }

        return changed;
    }

    public (bool Claimed, InventoryTransactionToken? Token) ClaimFreeRewards(int index) =>
        Claim(index, Storage.ClaimedFreeRewards, stage => stage.FreeReward, EventIdConstants.BattlePassFreeRewardClaimed);

    public (bool Claimed, InventoryTransactionToken? Token) ClaimPremiumRewards(int index) => IsPremium
        ? Claim(index, Storage.ClaimedPremiumRewards, stage => stage.PremiumReward, EventIdConstants.BattlePassPremiumRewardClaimed)
        : (false, null);

    /// <summary>The token is committed only; the caller submits it once its popup has shown the coins.</summary>
    public (bool Claimed, InventoryTransactionToken? Token, List<ResourceData> Items) ClaimBonusBank()
    {
        if (Storage.ClaimedBonusBank || Storage.BonusBankCoins < 1)
        {
            Storage.ClaimedBonusBank = true;
            return (false, null, []);
        }

        var token = inventory.Commit(
            new ResourceData(ResourceType.BattlePassGoldBank, Storage.BonusBankCoins), EventIdConstants.BattlePassBonusBankClaimed);
        Storage.ClaimedBonusBank = true;
        Save();
        NotifyUpdated(new(PremiumUpdated: false));
        return (true, token, [new ResourceData(ResourceType.Coin, Storage.BonusBankCoins)]);
    }

    /// <summary>The tokens are committed only, one for each kind of reward.</summary>
    public (bool Claimed, List<InventoryTransactionToken>? Tokens) ClaimAllRewards()
    {
        var rewards = GetAllUnclaimedRewardsFlat();
        if (rewards.Count == 0)
        {
            return (false, null);
        }

        var tokens = inventory.Commit(rewards, EventIdConstants.BattlePassAllRewardsClaimed);
        Save();
        return (true, tokens);
    }

    /// <summary>Sums what is left to claim by kind, with chests opened, and marks it claimed.</summary>
    public List<ResourceData> GetAllUnclaimedRewardsFlat()
    {
        Dictionary<ResourceType, ResourceData> sums = [];
        for (var index = 0; index <= Math.Min(UnlockedStage, LastStage); index++)
        {
            if (!Storage.ClaimedFreeRewards.Contains(index))
            {
                AddRewardToDictionary(sums, Stages[index].FreeReward);
                Storage.ClaimedFreeRewards.Add(index);
            }

            if (IsPremium && !Storage.ClaimedPremiumRewards.Contains(index))
            {
                AddRewardToDictionary(sums, Stages[index].PremiumReward);
                Storage.ClaimedPremiumRewards.Add(index);
            }
        }

        // A dictionary that is only added to keeps the order in which the kinds came.
        return [.. sums.Values];
    }

    public void AddRewardToDictionary(Dictionary<ResourceType, ResourceData> sums, ResourceData reward)
    {
        if (reward.Type.IsChestType())
        {
            foreach (var content in chests.GetChest(reward.Value)?.Rewards ?? [])
            {
                AddRewardToDictionary(sums, content);
            }

            return;
        }

        if (!sums.TryGetValue(reward.Type, out var sum))
        {
            sums[reward.Type] = sum = new ResourceData(reward.Type, 0);
        }

        sum.Value += reward.Value;
    }

    public void CheckEvents()
    {
        if (!Storage.IsUnlocked && _unlockLevel >= 1)
        {
            if (levels.GetActiveLevel() < _unlockLevel)
            {
                return;
            }

            Storage.IsUnlocked = true;
            AnalyticsManager.SendAction(EventIdConstants.BattlePassUnlocked);
        }

        var now = clock.UtcNow;
        if (Storage.EndDate is not { } end)
        {
            StartNew(now);
            return;
        }

        if (Storage.HasEnded || now < end)
        {
            return;
        }

        Storage.HasEnded = true;
        RemoveInventoryPremium();
        Save();
        Broker.Publish(new BattlePassEnded());
        Send(EventIdConstants.BattlePassEnded);
    }

    public void StartNew(DateTime now)
    {
        var isFirstStart = !Storage.EndDate.HasValue;
        var storage = Storage;
        storage.PendingProgressData = null;
        (storage.Tickets, storage.UnlockedStage, storage.BonusBankCoins) = (0, 0, 0);
        (storage.ClaimedFreeRewards, storage.ClaimedPremiumRewards) = ([], []);
        (storage.ClaimedBonusBank, storage.HasEnded, storage.SeenPremiumTransition) = (false, false, false);
        storage.EndDate = GetEventDateRange(now).End;
        (storage.ViewedUnlockedStage, storage.ViewedTickets, storage.ViewedBonusBankCoins) = (0, 0, 0);
        PaymentPackage.ForceSetTransactionID();
        RemoveInventoryPremium();
        Save();
        NotifyUpdated(new(PremiumUpdated: false));
        Broker.Publish(new BattlePassStarted(isFirstStart));
        Send(EventIdConstants.BattlePassStarted);
        ScheduleEnd();
    }

    /// <summary>Pays out an ended pass, free rewards and the bank only, and starts the next.</summary>
    public bool Finish()
    {
        if (!HasEnded())
        {
            return false;
        }

        if (ClaimAllRewards() is (true, { } tokens))
        {
            tokens.ForEach(token => inventory.Submit(token));
        }

        if (ClaimBonusBank() is (true, { } bank, _))
        {
            inventory.Submit(bank);
        }

        Send(EventIdConstants.BattlePassFinished);
        StartNew(clock.UtcNow);
        return true;
    }

    /// <summary>The premium pass lasts one pass only.</summary>
    public void RemoveInventoryPremium()
    {
        if (HasInventoryPremium())
        {
            inventory.ProcessAtomic(new ResourceData(ResourceType.BattlePassPremium, -1), EventIdConstants.BattlePassStarted);
        }
    }

    public void ScheduleEnd()
    {
        schedules.RemoveSchedule(EventEndToken);
        if (_storage?.EndDate is { } end)
        {
            schedules.Schedule(this, EventEndToken, end);
        }
    }

    /// <summary>Lets the pass end by the clock. Only the main menu does, so that it never ends under a level.</summary>
    public void StartAutoEventCheck()
    {
        if (!IsReady() || schedules.IsScheduleActive(EventEndToken))
        {
            return;
        }

        CheckEvents();
        ScheduleEnd();
    }

    public void StopAutoEventCheck() => schedules.RemoveSchedule(EventEndToken);

    public void ScheduleTriggered(ScheduleToken token, int triggerCount)
    {
        if (token.Equals(EventEndToken))
        {
            CheckEvents();
        }
    }

    public void UpdateProfilePremiumEndDate() =>
        profile.SetPremiumEndDate(HasInventoryPremium() ? _storage?.EndDate ?? default : default);

    /// <summary>The premium reward of the first stage only shows the pass: it stands claimed while the pass is held.</summary>
    public void UpdatePremiumClaimed()
    {
        var claimed = Storage.ClaimedPremiumRewards;
        var held = HasInventoryPremium();
        if (held && !claimed.Contains(0))
        {
            claimed.Add(0);
        }
        else if (!held && claimed.Contains(0))
        {
            claimed.Remove(0);
        }
    }

    /// <summary>Whether the premium pass came. Every failure of the purchase reaches the caller.</summary>
    public async Task<bool> PurchasePremiumPass(string actionSource, CancellationToken cancellation)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, DisposeToken);
        await payments.BuyPackage(PaymentPackage, actionSource, hidePopups: false);
        await payments.WaitPendingPurchase(linked.Token);
        return HasInventoryPremium();
    }

    /// <summary>None while the store does not know the product.</summary>
    public string? GetPrice() => payments.GetProduct(PaymentPackage.ProductSku)?.Price;

    public IEnumerable<PaymentPackageData> GetPackages()
    {
        yield return PaymentPackage;
    }

    public IEnumerable<PaymentPackageData> GetAvailablePackages() => CanPurchase() ? GetPackages() : [];

    public bool IsShopFrontPageAvailable(PaymentPackageData package) => true;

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
        ScheduleEnd();
        CheckEvents();
        Save();
        NotifyUpdated(new(PremiumUpdated: false));
    }

    public void DebugResetViewed() => (ViewedUnlockedStage, ViewedTickets, ViewedBonusBankCoins) = (0, 0, 0);

    public void DebugGivePremiumPass(string reason)
    {
        if (inventory.GetValue(ResourceType.BattlePassPremium) < 1)
        {
            inventory.ProcessAtomic(new ResourceData(ResourceType.BattlePassPremium, 1), reason);
        }
    }

    public override void Dispose()
    {
        AddressableWrapper.ReleaseInstance(_collection);
        _collection = null;
        base.Dispose();
    }

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [configuration, featureFlags, dataManager, schedules, levels, inventory, payments, chests, lives, profile];

    protected override void PreInitialize() => _preload = PreloadAssets();

    protected override async Task Initialize(CancellationToken cancellation)
    {
        if (!featureFlags.IsFeatureEnabled(FeatureFlag.BattlePass))
        {
            Logger.Debug("BattlePassManager is disabled by remote config");
            SetState(ManagerState.Disabled);
            lives.SetPremium(false);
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
        ConsumeTickets();
        CheckEvents();
        UpdateProfilePremiumEndDate();
        if (HasInventoryPremium() && Storage.EndDate.HasValue)
        {
            lives.SetPremium(true);
        }

        SetReady();
        if (HasEnded() && Storage.ClaimedBonusBank && GetUnclaimedRewardsCount() == 0)
        {
            Finish();
        }
    }

    protected override void LoadData() => _storage = dataManager.Load<BattlePassStorage>();

    protected override void SaveData() => dataManager.Save(Storage);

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
        _collection?.PaymentPackage.ProductSku = ProductSku;
        return _collection;
    }

    private void OnInventoryChanged(InventoryChanged change)
    {
        if (change.Type != ResourceType.BattlePassPremium)
        {
            return;
        }

        lives.SetPremium(IsPremium);
        if (_storage?.EndDate is not null && IsPremium)
        {
            UpdateProfilePremiumEndDate();
            var missing = lives.HowManyLivesMissing();
            if (missing > 0)
            {
                inventory.ProcessAtomic(new ResourceData(ResourceType.Life, missing), EventIdConstants.BattlePassStarted);
            }

            Send(EventIdConstants.BattlePassPremiumPurchased);
        }

        UpdatePremiumClaimed();
        Save();
        NotifyUpdated(new(PremiumUpdated: true));
    }

    private (bool, InventoryTransactionToken?) Claim(
        int index, List<int> claimed, Func<BattlePassStage, ResourceData> reward, string eventName)
    {
        if (UnlockedStage < index || claimed.Contains(index) || index < 0 || index > LastStage)
        {
            return (false, null);
        }

        var token = inventory.Commit(reward(Stages[index]), eventName);
        claimed.Add(index);
        Save();
        inventory.Submit(token);
        NotifyUpdated(new(PremiumUpdated: false));
        Send(eventName, EventAttributeConstants.BattlePassStage, index);
        return (true, token);
    }

    private void Store(Action change)
    {
        change();
        Save();
    }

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
