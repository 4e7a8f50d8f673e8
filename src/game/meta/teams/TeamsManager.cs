using Core.Services.Events;
using Core.Services.Inbox.Protos;
using Core.Services.Teams;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Account;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Kelbrine.Services;
using Quorvane.Platform.Clans;
using static Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The player's team: its roster and badge, its chat with the life requests and gifts, the lives that team mates sent,
/// and the team boards. Membership goes through the clans service, everything else through the game server.
/// </summary>
/// <remarks>
/// It is ready as soon as its record is loaded, before any server contact; <see cref="IsContentFetched"/> tells when the
/// team has been fetched. The player is in a team exactly when the map of the player's clans is not empty.
/// </remarks>
public sealed partial class TeamsManager
    : OnlineManager, IPushMessageHandler<TeamMessage>, ISchedulerSubscriber, ITeamsUnlock, ITeamMembership
{
    public const string CollectionPath = "TeamsCollection";
    public const int MaxAllowedLives = 11;
    public const int MaxReply = 5;

    /// <summary>How long a failed fetch of the team at start-up waits for a reconnect before it tries again.</summary>
    public const double StartUpRetrySeconds = 15;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamsManager");

    private readonly ChatHistory _chatHistory;
    private readonly HashSet<string> _currentlyEnrichingClanData = [];
    private readonly IDataManager _dataManager;
    private readonly InboxManager _inboxManager;
    private readonly InventoryManager _inventoryManager;
    private readonly LevelSceneManager _levelSceneManager;
    private readonly LifeManager _lifeManager;
    private readonly ScheduleToken _lifeRequestSchedulerToken = new("TeamsManager", "RequestLife", isPersistent: true);
    private readonly PlatformManager _platformManager;
    private readonly PlayerProfileManager _playerProfileManager;
    private readonly IConfigurationManager _configurationManager;
    private readonly ScheduleManager _schedulerManager;
    private readonly IFeatureFlagsManager _featureFlagsManager;
    private readonly IBattlePassPremium? _battlePassManager;
    private readonly Action<FreeLifeCountChanged> _freeLifeCountChangedPublisher = Broker.Publish;
    private readonly DisposableBag _subscriptions = new();
    private GlobalBoardManager? _lazyRegisteredGlobalBoardManager;
    private Clan _activeTeam;
    private TeamsMetaData? _activeTeamsMetaData;
    private List<ClanMembership> _currentTeamMemberships = [];
    private Dictionary<string, Clan> _currentTeams = [];
    private Dictionary<string, Dictionary<string, PlayerMetadata>> _teamMembersMetadata = [];
    private bool _isAssetsPreloaded;
    private ClanMember _myMember;
    private Action<RequestLifeStatusChangedEvent>? _requestLifeStatusChangedPublisher;
    private TeamStorage _storage = new();
    private Action<TeamsUpdated>? _teamsUpdatedPublisher;
    private int _clSessionID;
    private (string TeamId, DateTime FetchTime, LeaderboardResponse Response)? _lastCachedTeamLeaderboard;
    private bool _isGettingTeamChanges;
    private bool _desiredListeningStatus;
    private bool _fetchingLeaderboard;
    private IDisposable? _disposeBag;
    private DateTime _lastClaimTime;
    private NotifyTeamEvent? _teamEvent;
    private int _connections;

    public TeamsManager(
        PlatformManager platformManager,
        IConfigurationManager configurationManager,
        ConnectionManager connectionManager,
        InboxManager inboxManager,
        ScheduleManager scheduleManager,
        IDateTimeProvider dateTimeProvider,
        PlayerProfileManager playerProfileManager,
        LifeManager lifeManager,
        InventoryManager inventoryManager,
        IDataManager dataManager,
        LevelSceneManager levelSceneManager,
        IFeatureFlagsManager featureFlagsManager,
        IBattlePassPremium? battlePassManager = null)
        : base(connectionManager, dateTimeProvider)
    {
        _lastClaimTime = dateTimeProvider.UtcNow.AddDays(-1);
        (_platformManager, _configurationManager, _inboxManager, _schedulerManager) =
            (platformManager, configurationManager, inboxManager, scheduleManager);
        (_playerProfileManager, _lifeManager, _inventoryManager, _dataManager) =
            (playerProfileManager, lifeManager, inventoryManager, dataManager);
        (_levelSceneManager, _featureFlagsManager, _battlePassManager) = (levelSceneManager, featureFlagsManager, battlePassManager);
        _chatHistory = new ChatHistory(Broker.Publish, Broker.Publish, this);
        _subscriptions.Add(Broker.Subscribe<ChampionsLeagueStateChangedEvent>(OnChampionsLeagueStateChangedEvent));
        _subscriptions.Add(Broker.Subscribe<ConnectionStatusChanged>(OnConnectionStatusChanged));
    }

    /// <summary>Hears each replayed team event, and after each history fetch all open life requests at once.</summary>
    public event NotifyTeamEvent? TeamEvent
    {
        add
        {
            NotifyTeamEvent? seen, combined;
            do
            {
                seen = _teamEvent;
                combined = (NotifyTeamEvent?)Delegate.Combine(seen, value);
            }
            while (Interlocked.CompareExchange(ref _teamEvent, combined, seen) != seen);
        }

        remove
        {
            NotifyTeamEvent? seen, rest;
            do
            {
                seen = _teamEvent;
                rest = (NotifyTeamEvent?)Delegate.Remove(seen, value);
            }
            while (Interlocked.CompareExchange(ref _teamEvent, rest, seen) != seen);
        }
    }

    public override bool IsCore => false;

    public bool IsInTeam => _currentTeams.Count > 0;

    public Clan ActiveTeam => IsInTeam ? _activeTeam : default;

    public ClanMember MyMember => IsInTeam ? _myMember : default;

    public TeamsMetaData? ActiveTeamMetaData => IsInTeam ? _activeTeamsMetaData : null;

    public bool IsContentFetched { get; private set; }

    public LeaderboardResponse? ActiveTeamLeaderboard { get; private set; }

    /// <summary>Nothing fills it: the pending requests of a team are asked for with <see cref="GetTeamMembershipRequests"/>.</summary>
    public List<ClanMembershipRequest>? ActiveTeamMembershipRequests { get; private set; }

    public List<ClanMembershipRequest>? PlayerMembershipRequests { get; private set; }

    public TeamsCollection? TeamsCollection { get; private set; }

    /// <summary>The team chat as it is stored; the screens read it through the replay.</summary>
    public ChatHistory ChatHistory => _chatHistory;

    /// <summary>The kept lives, oldest first; empty before the record is loaded.</summary>
    public IReadOnlyList<LifeRequestReply> KeptLives => _storage.IncomingLifeRequests ?? [];

    private bool HasTeam => IsInTeam && ActiveTeam.Id is not null;

    private IClansCenter Clans => PlatformManager.PlatformSDK.Clans
        ?? throw new TeamException(default, new ClanError(ClanErrorType.NotInitialized, "Not Initialized"), informUser: true);

    public bool HandleMessage(TeamMessage message)
    {
        if (!IsReady())
        {
            return false;
        }

        var converted = message.AsSimpleTeamMessage();
        try
        {
            if (!IsInTeam || converted.TeamId != ActiveTeam.Id)
            {
                Logger.Warn("Received message for team we are not in!");
                if (!converted.CreatedFromBulk)
                {
                    StopListening(converted.TeamId ?? "").Forget();
                }
            }

            _chatHistory.Add(converted);
            UpdateFromChatHistory();
        }
        catch (Exception error)
        {
            Logger.Warn($"Handling team event failed: {error.Message}");
        }

        return true;
    }

    public void ScheduleTriggered(ScheduleToken token, int triggerCount)
    {
        if (token.Equals(_lifeRequestSchedulerToken))
        {
            (_requestLifeStatusChangedPublisher ?? Broker.Publish)(default);
        }
    }

    /// <summary>Listens to the team's events, or stops; one request at a time, each with its own wish.</summary>
    public async Task<ListenResponseV2> GetHistoryAndListenTeamChanges(bool enabled, CancellationToken cancellation)
    {
        _desiredListeningStatus = enabled;
        if (_isGettingTeamChanges)
        {
            Logger.Warn("There are more then one GetHistoryAndListenTeamChanges requests!");
            await Wait.Until(() => !_isGettingTeamChanges, cancellation);
        }

        _isGettingTeamChanges = true;
        try
        {
            var response = await PerformGetHistoryAndListenTeamChanges(enabled, cancellation);
            Logger.Debug("Get team history performed");
            return response;
        }
        finally
        {
            _isGettingTeamChanges = false;
        }
    }

    public Task ClearHistory() => _chatHistory.ClearData();

    public bool IsUnlocked() => _levelSceneManager.GetActiveLevel() >= GetUnlockLevel();

    public int GetUnlockLevel() => _configurationManager.ClientConfig.GetValue(ClientConfigType.TeamsLevelRequirement, int.MaxValue);

    public bool WasInTeam(string? teamId) => string.Equals(_storage.CachedTeamId, teamId, StringComparison.Ordinal);

    public bool WasInTeam() => !string.IsNullOrEmpty(_storage.CachedTeamId);

    public Dictionary<string, PlayerMetadata>? GetTeamMembersMetadata(string? teamId) =>
        _teamMembersMetadata.GetValueOrDefault(teamId ?? "");

    public string GetMyId() => _platformManager.AccountId;

    /// <summary>The global board registers itself here when it is made, which breaks the cycle between the two.</summary>
    public void SetGlobalBoardManagerLazy(GlobalBoardManager globalBoardManager) => _lazyRegisteredGlobalBoardManager = globalBoardManager;

    public void OnChampionsLeagueStateChangedEvent(ChampionsLeagueStateChangedEvent message)
    {
        if (IsReady() && IsInTeam)
        {
            RecalculateScore(ActiveTeam, ActiveTeamLeaderboard, null);
        }
    }

    public void OnConnectionStatusChanged(ConnectionStatusChanged message)
    {
        if (!IsReady() || message.Status != ConnectionStatus.Connected)
        {
            return;
        }

        _connections++;
        if (IsInTeam && _desiredListeningStatus)
        {
            GetHistoryAndListenTeamChanges(true, DisposeToken).Forget();
        }
    }

    public void OnEventInfoFetched(EventInfoFetched message)
    {
        if (message is { EventType: EventType.Champions, CurrentEvent: { } current })
        {
            _clSessionID = current.SessionId;
        }
    }

    public override void Dispose()
    {
        _subscriptions.Dispose();
        _disposeBag?.Dispose();
        _disposeBag = null;
        base.Dispose();
    }

    protected override IReadOnlyList<IManager> GetDependencies() =>
    [
        _platformManager, _configurationManager, _levelSceneManager, _dataManager, ConnectionManager, _inboxManager,
        _playerProfileManager, _schedulerManager, _inventoryManager, _featureFlagsManager,
    ];

    protected override void PreInitialize() => PreloadAssets(DisposeToken).Forget();

    protected override async Task Initialize(CancellationToken cancellation)
    {
        var configurator = _platformManager.GetConfigurator<TeamConfigurator>();
        IsContentFetched = false;
        (_teamsUpdatedPublisher, _requestLifeStatusChangedPublisher) = (Broker.Publish, Broker.Publish);
        _disposeBag = Broker.Subscribe<EventInfoFetched>(OnEventInfoFetched);
        if (!_featureFlagsManager.IsFeatureEnabled(FeatureFlag.Teams))
        {
            SetState(ManagerState.Disabled);
            return;
        }

        _currentTeamMemberships = [];
        LoadData();
        FixAssignedIds();
        SetReady();
        _inboxManager.RegisterInboxHandler(new LifeRequestInboxHandler(this, _dataManager));
        await Wait.Until(IsConnected, DisposeToken);
        await Wait.Until(() => configurator.Status == ServiceStatus.Ready && _isAssetsPreloaded, DisposeToken);
        await RefreshAtStartUp();
        ConnectionManager.TeamMessageHandlerCollection.Register(this);
        if (IsInTeam)
        {
            await GetHistoryAndListenTeamChanges(true, DisposeToken);
            if (_schedulerManager.ScheduleExists(_lifeRequestSchedulerToken))
            {
                _schedulerManager.AttachSchedule(this, _lifeRequestSchedulerToken);
            }
        }

        IsContentFetched = true;
        _teamsUpdatedPublisher(new TeamsUpdated(ActiveTeam, UpdateType.MetadataChange));
    }

    protected override void LoadData() => _storage = _dataManager.Load<TeamStorage>();

    protected override void SaveData() => _dataManager.Save(_storage);

    // A failed fetch would leave the screen loading and pushes unheard for the whole run: it is tried again after the
    // next reconnect, or after a while on a connection that stays up.
    private async Task RefreshAtStartUp()
    {
        while (true)
        {
            try
            {
                await RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: true, DisposeToken);
                return;
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                Logger.Warn($"Fetching the team failed, trying again after a reconnect: {error.Message}");
            }

            var connections = _connections;
            var started = DateTimeProvider.UtcNow;
            await Wait.Until(
                () => _connections != connections || (DateTimeProvider.UtcNow - started).TotalSeconds >= StartUpRetrySeconds,
                DisposeToken);
            await Wait.Until(IsConnected, DisposeToken);
        }
    }

    private async Task PreloadAssets(CancellationToken cancellation)
    {
        TeamsCollection ??= await AddressableWrapper.LoadAssetAsync<TeamsCollection>(CollectionPath, cancellation);
        _isAssetsPreloaded = TeamsCollection is not null;
    }

    private void FixAssignedIds()
    {
        foreach (var reply in _storage.IncomingLifeRequests ?? [])
        {
            if (string.IsNullOrEmpty(reply.AssignedId))
            {
                reply.AssignedId = Guid.NewGuid().ToString();
            }
        }
    }

    private async Task<ListenResponseV2> PerformGetHistoryAndListenTeamChanges(bool enabled, CancellationToken cancellation)
    {
        if (!IsInTeam || ActiveTeam.Id is not { } teamId)
        {
            return new ListenResponseV2 { Ok = false };
        }

        ListenResponseV2 response;
        try
        {
            response = await ConnectionManager.Send<ListenResponseV2>(
                Route.ListenTeamEventsRequest, new ListenRequest { TeamId = teamId, Listen = enabled }, cancellation);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"GetHistoryAndListenTeamChanges failed:{error.Message}");
            return new ListenResponseV2 { Ok = false };
        }

        if (IsInTeam && ActiveTeam.Id is { } current)
        {
            await _chatHistory.BulkUpdate(current, response);
        }
        else
        {
            await _chatHistory.Clear();
        }

        UpdateFromChatHistory();
        _teamEvent?.Invoke(new TeamBulkRequestUpdate(_chatHistory.GetAllRequests()));
        ConsumeInbox(cancellation).Forget();
        return response;
    }

    private Task StopListening(string teamId) =>
        ConnectionManager.Send<ListenResponseV2>(
            Route.ListenTeamEventsRequest, new ListenRequest { TeamId = teamId, Listen = false }, DisposeToken);

    private async Task PerformKicked()
    {
        if (!IsReady())
        {
            return;
        }

        await GetHistoryAndListenTeamChanges(false, DisposeToken);
        _activeTeam = default;
        (_storage.CachedTeamId, ActiveTeamLeaderboard, _activeTeamsMetaData) = (null, null, null);
        await _chatHistory.Clear();
        await RefreshTeamInfo(UpdateType.LeftATeam, doNotPublishAnyEvent: false, DisposeToken);
    }

    private async Task ConsumeInbox(CancellationToken cancellation)
    {
        if (IsReady())
        {
            await _inboxManager.CheckAndHandleAllEnvelopeOfType(cancellation, null, EnvelopeType.ReplyToLifeRequest);
        }
    }

    private bool CheckRequirement(int minLevel, Clan clan)
    {
        if (minLevel <= 0 || clan.Metadata?.GetValueOrDefault(TeamsMetaData.RequiredLevelKey) is not { } required)
        {
            return true;
        }

        return !int.TryParse(required, System.Globalization.CultureInfo.InvariantCulture, out var level) || minLevel >= level;
    }

    private Dictionary<string, string> GetAttributesFromTeam(Clan team) => new()
    {
        [TeamUniqID] = team.Id ?? "",
        [TeamName] = team.Name ?? "",
        [TeamMemberCount] = team.MembershipCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
        [TeamType] = team.PrivacySettings.ToString(),
        [TeamRequiredLevel] = new TeamsMetaData(team.Metadata ?? []).RequiredLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
        [TeamScore] = team.Metadata?.GetValueOrDefault(TeamScoreKey) ?? "?",
        [TeamCountry] = team.Region ?? "",
    };
}
