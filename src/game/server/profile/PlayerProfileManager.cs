using System.Globalization;
using Core.Services.Inbox.Protos;
using Core.Services.Teams;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Protocol;
using Kelbrine.Services;
using Quorvane.Platform;
using static Kelbrine.Data.TeamsMetadataWithOptionalFields;

namespace Kelbrine.Server;

/// <summary>
/// Holds the player's public identity and publishes it: a new name or team at once, and other changes when a timer fires.
/// </summary>
public sealed class PlayerProfileManager(
    ConnectionManager connectionManager,
    IDateTimeProvider dateTimeProvider,
    IDataManager dataManager,
    PlatformManager platformManager,
    IScheduleManager scheduleManager,
    IConfigurationManager configurationManager)
    : OnlineManager(connectionManager, dateTimeProvider), IOwnProfile, IPlayerIdentity, ISchedulerSubscriber
{
    private const float RetrySeconds = 30;
    private const int MaxNameLength = 15;
    private const int ShortenedNameLength = 12;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<PlayerProfileManager>();
    private static readonly ScheduleToken PublishToken = new("PlayerProfileManager", "PublishProfile", isPersistent: false);

    private const string DeletedKey = "deleted";

    // The social-network login that the social manager keeps.
    private static readonly string[] SocialLoginKeys = ["__fbAccessToken", "__fbExpiresIn", "__fbId"];

    private PlayerProfileStorage _storage = new();
    private int _changeCount;
    private bool _isPublishing;

    // A name or team that changed while a publish was on its way, which is sent as soon as that one ends.
    private bool _isPublishAgainDue;
    private bool _isLookingUpLocale;

    public override bool IsCore => true;

    public string PlayerName
    {
        get => _storage.PlayerName;
        set
        {
            if (_storage.PlayerName != value)
            {
                _storage.PlayerName = value;
                MarkPending();
            }

            Save();
            PublishIfPending();
        }
    }

    public bool IsDefaultPlayerName
    {
        get => _storage.IsDefaultName;
        set
        {
            _storage.IsDefaultName = value;
            Save();
        }
    }

    public bool AccountCreationDateIsSynced => _storage.CreationDateSynced;

    public IPlayerMetadata ReadOnlyPlayerMetadata => Metadata;

    private PlayerMetadata Metadata => _storage.PlayerMetadata;

    /// <summary>Dog or cat, for a row that has no picture of its own. An id always gets the same one.</summary>
    public static bool HasDogProfilePicture(string? id) =>
        id is null ? Rng.Effects.NextFloat() < 0.5f : id.GetStableHash() % 2 == 0;

    /// <summary>Without an id or a badge the player is in no team.</summary>
    public void UpdateTeam(string? id, string? teamName, int size, TeamsMetaData? activeTeamMetadata)
    {
        _storage.TeamMetaData = id is null || activeTeamMetadata is null
            ? new() { [TeamIdKey] = null, [TeamNameKey] = null, [TeamSizeKey] = null }
            : new(activeTeamMetadata.ToDictionary())
            {
                [TeamIdKey] = id,
                [TeamNameKey] = teamName,
                [TeamSizeKey] = size.ToString(CultureInfo.InvariantCulture),
            };
        MarkPending();
        Save();
        PublishIfPending();
    }

    public TeamsMetadataWithOptionalFields GetTeamMetadata() => From(GetLocalMetadata());

    public Dictionary<string, string?> GetLocalMetadata() => new(_storage.TeamMetaData ?? []);

    public Dictionary<string, string?> GetRawPlayerMetadata() => Metadata.ToDictionary();

    public void SetProfilePicture(ProfilePictureKey key)
    {
        if (Change(Metadata.SelectedProfilePicture, key, value => Metadata.SelectedProfilePicture = value))
        {
            Broker.Publish(new PlayerProfilePictureChanged(key));
        }
    }

    /// <summary>Losing the social-network account also loses its picture.</summary>
    public void SetFacebookId(string? id) => Change(Metadata.FacebookId, id, value =>
    {
        if (string.IsNullOrEmpty(value))
        {
            SetProfilePicture(ProfilePictureKey.Cat);
        }

        Metadata.FacebookId = value;
    });

    public void SetFacebookPictures(string? small, string? large) => Change(
        (Metadata.SmallFacebookPicture, Metadata.LargeFacebookPicture),
        (small, large),
        value => (Metadata.SmallFacebookPicture, Metadata.LargeFacebookPicture) = value);

    public void SetActiveLevel(int level) => Change(Metadata.ActiveLevel, level, value => Metadata.ActiveLevel = value);

    public void SetActiveChampionsLeagueLevel(int level) =>
        Change(Metadata.ActiveChampionsLeagueLevel, level, value => Metadata.ActiveChampionsLeagueLevel = value);

    public void SetCompletedEpisodes(int count) =>
        Change(Metadata.CompleteEpisodes, count, value => Metadata.CompleteEpisodes = value);

    public void SetTrophies(int trophies, DateTime expiration) => Change(
        (Metadata.Trophies, Metadata.TrophiesExpirationDate),
        (trophies, expiration),
        value => (Metadata.Trophies, Metadata.TrophiesExpirationDate) = value);

    public void SetPremiumEndDate(DateTime date) =>
        Change(Metadata.PremiumEndDateTime, date, value => Metadata.PremiumEndDateTime = value);

    public void SetAccountCreationDate(DateTime date) => Change(Metadata.AccountCreationDate, date, value =>
    {
        Metadata.AccountCreationDate = value < Metadata.AccountCreationDate ? value : Metadata.AccountCreationDate;
        _storage.CreationDateSynced = true;
    });

    public void SetProfileVersion(string version) =>
        Change(Metadata.ProfileVersion, version, value => Metadata.ProfileVersion = value);

    public void IncrementFirstTryVictory() => Change(() => Metadata.FirstTryVictories++);

    public void AddHelpGiven() => Change(() => Metadata.HelpsGiven++);

    public void AddHelpReceived() => Change(() => Metadata.HelpsReceived++);

    /// <summary>Takes over the first name from the social network, once for each account there. False without a name.</summary>
    public bool UpdateNickIfNeeded(string facebookId, Datum? myData)
    {
        if (string.IsNullOrEmpty(myData?.Name))
        {
            Logger.Debug("Storage or myData is null");
            return false;
        }

        if (_storage.SyncedForFbId == facebookId)
        {
            Logger.Debug($"Already synced for this facebook id:{facebookId}");
            return true;
        }

        Logger.Debug($"Updating nick for facebook id:{facebookId}");
        (_storage.SyncedForFbId, _storage.IsDefaultName) = (facebookId, false);
        PlayerName = TrimSocialName(myData.Name);
        return true;
    }

    /// <summary>A social network's name as the game shows it: the first word, shortened when it is long.</summary>
    public static string TrimSocialName(string name)
    {
        var firstName = name.Split(' ')[0];
        return firstName.Length <= MaxNameLength ? firstName : $"{firstName[..ShortenedNameLength]}...";
    }

    public async Task<bool> IsValidName(string name, CancellationToken cancellation)
    {
        if (IsDefaultPlayerName && name == PlayerName)
        {
            return true;
        }

        try
        {
            var request = new PCheckRequest { Title = name, Description = "" };
            var verdict = await ConnectionManager.Send<PCheckResponse>(Route.ModerateText, request, cancellation);
            return !verdict.Ok || verdict.Title;
        }
        catch (Exception error) when (error is not OperationCanceledException || !cancellation.IsCancellationRequested)
        {
            Logger.Warn($"Failed to check name: {error.Message}");
            return true;
        }
    }

    /// <summary>
    /// The published profiles by account id, fetched in as many requests as the service needs. It fails with a
    /// <see cref="TimeoutException"/> when the service takes more than five seconds.
    /// </summary>
    public Task<Dictionary<string, IPlayerProfile>> GetProfiles(IEnumerable<string> accountIds, CancellationToken cancellation) =>
        PublicProfiles.FetchMany(accountIds, cancellation);

    /// <summary>The player's country. Only an answer of the lookup service is remembered, never a fallback.</summary>
    public async Task<string> GetLocaleCode(CancellationToken cancellation, bool fallToDeviceLocale)
    {
        while (_isLookingUpLocale)
        {
            await Wait.NextFrame(cancellation);
        }

        if (!string.IsNullOrEmpty(_storage.Country))
        {
            return _storage.Country;
        }

        _isLookingUpLocale = true;
        try
        {
            _storage.Country = await LocaleLookup.GetCloudLocale(cancellation);
            Save();
            return _storage.Country;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"Can not read locale from cloud, using device locale instead. Error: {error.Message}");
            return fallToDeviceLocale ? LocaleLookup.GetDeviceLocale() : LocaleLookup.DefaultLocale;
        }
        finally
        {
            _isLookingUpLocale = false;
        }
    }

    /// <summary>
    /// Deletes the account for good: an anonymous profile, no linked providers, no social login, and the server's
    /// unregistration, after which the local data is wiped and the game restarts. True only when the server confirmed;
    /// otherwise the player's own profile is published again and the account stays usable.
    /// </summary>
    /// <param name="announce">
    /// Runs once the server has confirmed and before the wipe, to tell the player. Should the game end meanwhile, the
    /// deletion mark finishes the wipe at the next start.
    /// </param>
    public async Task<bool> DeleteUserForever(Func<Task>? announce = null)
    {
        var providers = await FetchProviders();
        await DeleteUserName();
        if (!await DissociateWithProviders(providers))
        {
            RestoreProfile();
            return false;
        }

        foreach (var key in SocialLoginKeys)
        {
            Preferences.DeleteKey(key);
        }

        Preferences.Save();
        LocalAccountData.MarkDeletion(platformManager.AccountId);
        try
        {
            var answer = await ConnectionManager.Send<UnregisterResponse>(Route.Unregister, new UnregisterRequest(), DisposeToken);
            Logger.Warn($"Unregister result: {answer.Status}");
            if (answer.Status != OperationStatus.Ok)
            {
                LocalAccountData.ClearDeletionMark();
                RestoreProfile();
                return false;
            }

            await Announce(announce);

            dataManager.DisableSyncAndDeleteAll();
            return true;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error($"Fail, while calling unregister{error.Message}");
            LocalAccountData.ClearDeletionMark();
            RestoreProfile();
            return false;
        }
    }

    /// <summary>The wipe follows whatever happens to the notice: the account is already gone on the server.</summary>
    private static async Task Announce(Func<Task>? announce)
    {
        try
        {
            await (announce?.Invoke() ?? Task.CompletedTask);
        }
        catch (Exception error)
        {
            Logger.Error($"The notice of the deleted account failed: {error.Message}");
        }
    }

    /// <summary>Publishes a profile with a new name that says the account is deleted. A failure is only logged.</summary>
    public async Task DeleteUserName()
    {
        var anonymous = new PlayerProfile
        {
            Name = RandomNameGenerator.GenerateRandomName(),
            AccountID = platformManager.AccountId,
            Metadata = new() { [DeletedKey] = "true" },
        };
        var published = new TaskCompletionSource();
        PlatformManager.PlatformSDK.Experimental.PlayerProfileManager.PublishPlayerProfile(
            anonymous,
            saved =>
            {
                Logger.Debug($"Saved player profile for {saved.Name}");
                _storage.IsStored = true;
                Save();
                published.TrySetResult();
            },
            error =>
            {
                Logger.Error($"Failed to publish profile: {error.ErrorMessage}   ");
                published.TrySetResult();
            });
        await published.Task;
    }

    /// <summary>Unlinks each provider in turn, and stops at the first that fails.</summary>
    public async Task<bool> DissociateWithProviders(IReadOnlyList<ProviderType>? providers)
    {
        foreach (var provider in providers ?? [])
        {
            var failure = new TaskCompletionSource<IAccountDisassociationError?>();
            PlatformManager.PlatformSDK.Account.DisassociateAccountFromProvider(
                provider, () => failure.TrySetResult(null), error => failure.TrySetResult(error));
            if (await failure.Task is { } error)
            {
                Logger.Error($"Failed to disassociate account from {provider} provider: {error.Message}");
                return false;
            }
        }

        return true;
    }

    public async Task<IReadOnlyList<ProviderType>> FetchProviders()
    {
        var listed = new TaskCompletionSource<IReadOnlyList<ProviderType>>();
        PlatformManager.PlatformSDK.Account.LoadAssociatedProviders(
            providers => listed.TrySetResult(providers),
            error =>
            {
                Logger.Error($"Failed to load associated providers: {error.Message}");
                listed.TrySetException(new InvalidOperationException(error.Message));
            });
        return await listed.Task;
    }

    /// <summary>Publishes the profile if it is pending and no publication is running. A failure is retried later.</summary>
    public async Task PushPublicProfile()
    {
        if (_isPublishing || _storage.IsStored)
        {
            return;
        }

        (_isPublishing, _isPublishAgainDue) = (true, false);
        try
        {
            if (!await TryPublish())
            {
                await Wait.Seconds(RetrySeconds, DisposeToken);
            }
            else if (!_isPublishAgainDue)
            {
                return;
            }
        }
        finally
        {
            _isPublishing = false;
        }

        PushPublicProfile().Forget();
    }

    public void ScheduleTriggered(ScheduleToken token, int triggerCount)
    {
        if (token.Key == PublishToken.Key)
        {
            PushPublicProfile().Forget();
        }
    }

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [dataManager, platformManager, scheduleManager, configurationManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        LoadData();

        // What the server shows may have been published from another save than the one that loaded: from a fresh one that
        // the cloud's copy then replaced, or from a newer file that could not be read. So each start publishes its own.
        MarkPending();
        GetLocaleCode(cancellation, fallToDeviceLocale: false).Forget();
        if (!scheduleManager.AttachSchedule(this, PublishToken))
        {
            scheduleManager.Schedule(
                this, PublishToken, configurationManager.ClientConfig.ProfilePublishIntervalSeconds, isRepeat: true);
        }

        if (Preferences.GetString(VersionHandler<SaveStorage>.SchemaVersionKey) is { Length: > 0 } version)
        {
            SetProfileVersion(version);
        }

        SetReady();
        PublishIfPending();
        return Task.CompletedTask;
    }

    protected override void LoadData() => _storage = dataManager.Load<PlayerProfileStorage>();

    protected override void SaveData() => dataManager.Save(_storage);

    private async Task<bool> TryPublish()
    {
        if (!platformManager.IsAuthenticated)
        {
            await Wait.Until(() => platformManager.IsAuthenticated, DisposeToken);
        }

        var profile = await PublicProfiles.FetchOwn(DisposeToken);
        var changesSent = _changeCount;
        var isPublished = await PublicProfiles.TryPublish(profile, platformManager.AccountId, _storage, DisposeToken);

        // What changed while the request was on its way is not in it.
        _storage.IsStored = isPublished && changesSent == _changeCount;
        Save();
        return isPublished;
    }

    private void PublishIfPending()
    {
        if (!_storage.IsStored)
        {
            Broker.Publish(new PlayerNameChangedEvent(PlayerName));
            _isPublishAgainDue |= _isPublishing;
            PushPublicProfile().Forget();
        }
    }

    // A deletion that did not go through leaves the player as they were, also in what others see.
    private void RestoreProfile()
    {
        MarkPending();
        Save();
        PushPublicProfile().Forget();
    }

    private void MarkPending()
    {
        _storage.IsStored = false;
        _changeCount++;
    }

    private bool Change<T>(T current, T value, Action<T> store)
    {
        var differs = !EqualityComparer<T>.Default.Equals(current, value);
        if (differs)
        {
            Change(() => store(value));
        }

        return differs;
    }

    private void Change(Action change)
    {
        change();
        MarkPending();
        Save();
        Broker.Publish(new PlayerMetadataChanged(Metadata));
    }
}
