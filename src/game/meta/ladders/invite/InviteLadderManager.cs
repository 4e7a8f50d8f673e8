using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Social;
using Kelbrine.Services;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Ladders.Invite;

/// <summary>One step of the invite ladder: the friends that unlock it, and its reward.</summary>
public sealed class InviteLadderItemData
{
    public int AmountOfFriendsToUnlock { get; init; }

    public ResourceData Reward { get; init; } = new();

    /// <summary>A step that needs no friend at all.</summary>
    [JsonIgnore]
    public bool Free => AmountOfFriendsToUnlock == 0;
}

/// <summary>The step lists of the invite ladder, by key.</summary>
public sealed class InviteLadderConfiguration
{
    public const string DefaultKey = "default";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("InviteLadderManager");

    private Dictionary<string, List<InviteLadderItemData>>? _items;

    public List<InviteLadderConfig> Configs { get; init; } = [];

    /// <exception cref="KeyNotFoundException">No list has that key.</exception>
    public List<InviteLadderItemData> GetItems(string key) =>
        (_items ??= Configs.ToDictionary(config => config.Key, config => config.InviteLadderItems))[key];

    /// <summary>Logs what an editor of the data would be told.</summary>
    public void Validate()
    {
        if (!Configs.Exists(config => config.Key == DefaultKey))
        {
            Logger.Error("Default config not found on InviteLadder configuration.");
        }
    }

    /// <summary>One list of steps, in ascending order of the friends they need.</summary>
    public sealed class InviteLadderConfig
    {
        public string Key { get; init; } = "";

        public List<InviteLadderItemData> InviteLadderItems { get; init; } = [];
    }
}

/// <summary>A new invite ladder has begun.</summary>
public readonly record struct InviteLadderStarted;

/// <summary>The end of an invite ladder has been announced.</summary>
public readonly record struct InviteLadderEnded;

/// <summary>The number of friends counted in this ladder changed.</summary>
public readonly record struct InviteLadderProgressChanged;

/// <summary>A step of the invite ladder was claimed.</summary>
public readonly record struct InviteLadderRewardClaimed;

/// <summary>The invite ladder's end moved, as it does when every step has been claimed.</summary>
public readonly record struct InviteLadderEndDateChanged;

/// <summary>
/// Runs the invite ladder: a thirty-day event that counts the friends who joined through the player's invitations and pays
/// one reward for each step they unlock. A new event needs a new key from the configuration and a rest after the last.
/// </summary>
public sealed class InviteLadderManager(
    IConfigurationManager configuration,
    InventoryManager inventory,
    IDataManager dataManager,
    FriendReferralManager friendReferrals,
    IDateTimeProvider clock,
    LevelSceneManager levels,
    ScheduleManager schedules,
    IFeatureFlagsManager featureFlags)
    : Manager, ISchedulerSubscriber
{
    public const string ConfigurationPath = "InviteLadderConfiguration";
    public const string ClaimReason = "InviteLadderClaim";
    public const int EventDays = 30;

    public static readonly ScheduleToken ScheduleToken = new("InviteLadderManager", "EventEnd", isPersistent: true);

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("InviteLadderManager");

    private Task<InviteLadderConfiguration?> _preload = Task.FromResult<InviteLadderConfiguration?>(null);
    private InviteLadderConfiguration? _configuration;
    private InviteLadderStorage? _storage;
    private int _requiredLevel;
    private string _currentEventKey = "";
    private TimeSpan _repeatInterval;

    public override bool IsCore => false;

    /// <summary>The steps of the ladder, in the configured order.</summary>
    public IReadOnlyList<InviteLadderItemData> Rewards =>
        _configuration is { } steps && _storage is { } storage ? steps.GetItems(storage.LadderConfigKey ?? InviteLadderConfiguration.DefaultKey) : [];

    public IReadOnlyList<int> ClaimedRewards => _storage?.ClaimedRewards ?? [];

    public int InvitedFriends => _storage?.InvitedFriends ?? 0;

    public DateTime EventEnd => _storage?.EventEnd ?? default;

    public string? EventKey => _storage?.EventKey;

    public bool Presented => _storage?.Presented ?? false;

    public bool EndPublished => _storage?.EndPublished ?? false;

    /// <summary>The count that the popup showed last time, from which its bar fills.</summary>
    public int LastAnimationState => _storage?.LastProgressState ?? 0;

    public bool EventIsOver => EventEnd <= clock.UtcNow;

    public bool EventOngoing => !EndPublished && levels.GetActiveLevel() >= _requiredLevel;

    public int ClaimableRewards => Rewards.Count(CanClaimReward);

    /// <summary>Whether the home screen should queue the ladder's popup: it has not been shown in this event, or the event is
    /// over with something left to claim.</summary>
    public bool ShouldEnqueue =>
        IsReady() && friendReferrals.IsReady() && levels.GetActiveLevel() >= _requiredLevel
        && (!Presented || (EventIsOver && ClaimableRewards > 0));

    /// <summary>Whether the ladder is offered at all.</summary>
    public bool ShouldPresent =>
        IsReady() && friendReferrals.IsReady() && ClaimedRewards.Count < Rewards.Count && (!EventIsOver || ClaimableRewards > 0);

    public bool IsRewardClaimed(InviteLadderItemData step) => IndexOf(step) is var index and >= 0 && ClaimedRewards.Contains(index);

    public bool CanClaimReward(InviteLadderItemData step) =>
        !IsRewardClaimed(step) && (step.Free || InvitedFriends >= step.AmountOfFriendsToUnlock);

    /// <summary>Records the claim and commits the reward, which the reward popup then shows and submits.</summary>
    /// <exception cref="ArgumentException">The step cannot be claimed.</exception>
    public InventoryTransactionToken ClaimReward(InviteLadderItemData step)
    {
        if (!IsReady() || IndexOf(step) < 0 || !CanClaimReward(step))
        {
            throw new ArgumentException("Invalid claim: item cannot be claimed", nameof(step));
        }

        Storage.ClaimedRewards.Add(IndexOf(step));
        var token = inventory.Commit(step.Reward, ClaimReason);
        Save();
        Broker.Publish(new InviteLadderRewardClaimed());
        return token;
    }

    /// <summary>The reward popup of a claim was closed: the ladder may be over now.</summary>
    public void RewardClaimConfirmed() => TryFinishEvent();

    public void SetPresented()
    {
        Storage.Presented = true;
        Storage.LastProgressState = InvitedFriends;
        Save();
    }

    public void SetClaimedInvitations(int count)
    {
        if (count != InvitedFriends)
        {
            Storage.InvitedFriends = count;
            Save();
            Broker.Publish(new InviteLadderProgressChanged());
        }
    }

    public void ResetClaimedRewards()
    {
        Storage.ClaimedRewards = [];
        Save();
    }

    public void TryStartingNewEventWithKey(string key)
    {
        Storage.EventKey = key;
        TryStartEvent(levels.GetActiveLevel());
        RearmTimer();
    }

    public void ScheduleTriggered(ScheduleToken token, int triggerCount)
    {
        if (token.Group == ScheduleToken.Group)
        {
            TryFinishEvent();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        schedules.RemoveSchedule(ScheduleToken);
    }

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [configuration, inventory, dataManager, levels, schedules, featureFlags];

    // The referrals are off wherever the ladder is: waiting for them as an optional dependency lets the ladder end
    // Disabled with them rather than failed.
    protected override IReadOnlyList<IManager> GetOptionalDependencies() => [friendReferrals];

    protected override void PreInitialize() => _preload = PreloadAssets();

    protected override async Task Initialize(CancellationToken cancellation)
    {
        if (!featureFlags.IsFeatureEnabled(FeatureFlag.InviteLadder))
        {
            Logger.Debug("InviteLadder is disabled by remote config");
            SetState(ManagerState.Disabled);
            return;
        }

        if (!friendReferrals.IsReady())
        {
            Logger.Error("InviteLadder cannot count friends without the referrals");
            SetState(ManagerState.Failed);
            return;
        }

        // A configuration that cannot be read ends the start here, or the ladder would wait for it for ever.
        if (await LoadedConfiguration() is null)
        {
            SetState(ManagerState.Failed);
            return;
        }

        ReadConfig();
        LoadData();
        var storage = Storage;
        storage.ClaimedRewards ??= [];
        storage.LadderConfigKey ??= InviteLadderConfiguration.DefaultKey;
        Subscribe<FriendReferralUpdate>(_ => CountReferrals());
        Subscribe<ActiveLevelChanged>(change => TryStartEvent(change.ActiveLevel));
        Subscribe<ConfigurationsChanged>(OnConfigurationsChanged);
        CountReferrals();
        TryStartEvent(levels.GetActiveLevel());
        TryFinishEvent();
        RearmTimer();
        SetReady();
    }

    protected override void LoadData() => _storage = dataManager.Load<InviteLadderStorage>();

    protected override void SaveData() => dataManager.Save(Storage);

    private InviteLadderStorage Storage =>
        _storage ?? throw new InvalidOperationException("The invite ladder has no record before it has started.");

    private int IndexOf(InviteLadderItemData step) => Rewards is List<InviteLadderItemData> list ? list.IndexOf(step) : -1;

    private void ReadConfig()
    {
        var config = configuration.Get<InviteLadderConfig>(Scope.InviteLadder);
        (_requiredLevel, _currentEventKey, _repeatInterval) = (config.UnlocksAtLevel, config.EventKey, TimeSpan.FromDays(config.DaysToRepeat));
    }

    private void OnConfigurationsChanged(ConfigurationsChanged change)
    {
        if (change.ScopesChanged.Contains(Scope.InviteLadder))
        {
            // A new key served while the game runs may start the next event at once.
            ReadConfig();
            TryStartEvent(levels.GetActiveLevel());
            RearmTimer();
        }
    }

    private void CountReferrals()
    {
        if (_storage is not null && !EventIsOver)
        {
            SetClaimedInvitations(InvitedFriends + friendReferrals.ClaimAckedReferrals());
        }
    }

    private void TryStartEvent(int activeLevel)
    {
        var storage = Storage;
        if (activeLevel < _requiredLevel || storage.EventKey == _currentEventKey || ClaimableRewards > 0
            || clock.UtcNow <= storage.EventEnd + _repeatInterval)
        {
            return;
        }

        var now = clock.UtcNow;
        friendReferrals.SetAllReferralsAsClaimed();
        storage.ClaimedRewards = [];
        (storage.InvitedFriends, storage.LastProgressState) = (0, 0);
        (storage.EventStart, storage.EventEnd, storage.EventKey) = (now, now.AddDays(EventDays), _currentEventKey);
        (storage.Presented, storage.EndPublished) = (false, false);
        Broker.Publish(new InviteLadderStarted());
        Save();
        SendEvent(EventIdConstants.InviteLadderEventStarted);
        RearmTimer();
    }

    private void TryFinishEvent()
    {
        if (_storage is null)
        {
            return;
        }

        if (!EventIsOver && ClaimedRewards.Count >= Rewards.Count)
        {
            SetEventEnd(clock.UtcNow);
        }

        if (EventIsOver && EventOngoing && ClaimableRewards == 0)
        {
            Broker.Publish(new InviteLadderEnded());
            Storage.EndPublished = true;
            Save();
            SendEvent(EventIdConstants.InviteLadderEventEnded);
        }
    }

    private void SetEventEnd(DateTime end)
    {
        Storage.EventEnd = end;
        Save();
        RearmTimer();
        Broker.Publish(new InviteLadderEndDateChanged());
    }

    private void RearmTimer()
    {
        schedules.RemoveSchedule(ScheduleToken);
        if (_storage is not null && !EventIsOver)
        {
            schedules.Schedule(this, ScheduleToken, EventEnd);
        }
    }

    private void SendEvent(string name) => AnalyticsManager.SendAction(name, new Dictionary<string, string>
    {
        ["startDate"] = Storage.EventStart.ToString("G", CultureInfo.InvariantCulture),
        ["endDate"] = Storage.EventEnd.ToString("G", CultureInfo.InvariantCulture),
        ["eventID"] = Storage.EventKey ?? "",
        ["eventConfig"] = Storage.LadderConfigKey ?? "",
        ["completedTasks"] = $"{InvitedFriends}",
        ["totalTask"] = $"{(Rewards.Count == 0 ? 0 : Rewards.Max(step => step.AmountOfFriendsToUnlock))}",
    });

    private async Task<InviteLadderConfiguration?> LoadedConfiguration()
    {
        try
        {
            var loaded = await _preload;
            if (loaded is not null && !loaded.Configs.Exists(config => config.Key == InviteLadderConfiguration.DefaultKey))
            {
                loaded.Validate();
                return null;
            }

            return loaded;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error($"The invite ladder cannot be read: {error.Message}");
            return null;
        }
    }

    private async Task<InviteLadderConfiguration?> PreloadAssets()
    {
        _configuration ??= await AddressableWrapper.LoadAssetAsync<InviteLadderConfiguration>(ConfigurationPath, DisposeToken);
        return _configuration;
    }
}
