/*
 * Serves as the single entry to the player's team for the game: most calls pass straight on to the
 * classes held in TeamParts, while start-up, pushes and the reaction to being removed are worked
 * out here. Initialize loads the stored record and becomes ready, waits for a connection and the
 * preloaded asset, fetches the team until that succeeds, and only then registers for pushes and
 * starts listening. HandleMessage then adds pushed messages to the chat history and has the chat
 * work through it. Connection events resume the listening and raise a counter that the start-up
 * retry watches. The team classes call back through ITeamsHost, so the constructor attaches the
 * shared state to this manager before it subscribes to events.
 */
using Core.Services.Events;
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
using Kelbrine.Server;
using Kelbrine.Services;
using Quorvane.Platform.Clans;
using TeamGiftRecord = Kelbrine.Meta.Teams.ServerSideSimpleMessages.TeamGift;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The player's team: its roster and badge, its chat with the life requests and gifts, the lives that team mates sent,
/// and the team boards. Membership goes through the clans service, everything else through the game server.
/// </summary>
/// <remarks>
/// It is ready as soon as its record is loaded, before any server contact; <see cref="IsContentFetched"/> tells when the
/// team has been fetched. The player is in a team exactly when the map of the player's clans is not empty. It keeps the
/// start-up, the pushed events and the record, and hands the rest to classes of their own, which share one
/// <see cref="TeamState"/>: the clans' questions (<see cref="TeamClans"/>), the boards (<see cref="TeamBoards"/>), the
/// refresh of the team (<see cref="TeamRoster"/>), the lives (<see cref="TeamLives"/>), the chat (<see cref="TeamChat"/>),
/// the listening (<see cref="TeamListening"/>), the membership (<see cref="TeamMembership"/>) and the suggestions with
/// the owner claim (<see cref="TeamSuggestions"/>).
/// </remarks>
public sealed class TeamsManager
    : OnlineManager, IPushMessageHandler<TeamMessage>, ISchedulerSubscriber, ITeamsUnlock, ITeamMembership, ITeamsHost
{
    /// <summary>
    /// The address under which PreloadAssets loads the TeamsCollection asset; Initialize does not
    /// fetch the team until that load has given an asset.
    /// </summary>
    public const string CollectionPath = "TeamsCollection";
    public const int MaxAllowedLives = 11;
    public const int MaxReply = 5;

    /// <summary>The metadata entry under which the client keeps the team's score, the sum of its members' levels and trophies.</summary>
    public const string TeamScoreKey = "teamScore";

    /// <summary>How long a failed fetch of the team at start-up waits for a reconnect before it tries again.</summary>
    public const double StartUpRetrySeconds = 15;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamsManager");

    private readonly ChatHistory _chatHistory;
    private readonly IDataManager _dataManager;
    private readonly InboxManager _inboxManager;
    private readonly InventoryManager _inventoryManager;
    private readonly LevelSceneManager _levelSceneManager;
    private readonly PlatformManager _platformManager;
    private readonly PlayerProfileManager _playerProfileManager;
    private readonly IConfigurationManager _configurationManager;
    private readonly ScheduleManager _schedulerManager;
    private readonly IFeatureFlagsManager _featureFlagsManager;
    private readonly LifeManager _lifeManager;
    private readonly IBattlePassPremium _battlePassManager;
    /// <summary>
    /// Holds the classes that do the work and the TeamState they share. The State property reads it
    /// from here, so a change made through either side is seen by both.
    /// </summary>
    private readonly TeamParts _parts;
    /// <summary>
    /// The subscriptions made in the constructor, which last as long as the manager. Their handlers
    /// can therefore run before Initialize, which is why both test IsReady first.
    /// </summary>
    private readonly DisposableBag _subscriptions = new();
    /// <summary>
    /// Set by PreloadAssets once the collection is there. Initialize waits on it, because the load
    /// is started without being awaited.
    /// </summary>
    private bool _isAssetsPreloaded;
    /// <summary>
    /// The EventInfoFetched subscription, which is made in Initialize and not in the constructor;
    /// it is null until then, so Dispose has to allow for null.
    /// </summary>
    private IDisposable? _disposeBag;
    /// <summary>
    /// Counts the times the connection came up while the manager was ready. RefreshAtStartUp only
    /// compares it with an earlier reading, so the number itself carries no meaning.
    /// </summary>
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
        IBattlePassPremium battlePassManager,
        TeamParts parts)
        : base(connectionManager, dateTimeProvider)
    {
        (_platformManager, _configurationManager, _inboxManager, _schedulerManager) =
            (platformManager, configurationManager, inboxManager, scheduleManager);
        (_playerProfileManager, _inventoryManager, _dataManager) = (playerProfileManager, inventoryManager, dataManager);
        (_levelSceneManager, _featureFlagsManager, _parts) = (levelSceneManager, featureFlagsManager, parts);
        (_lifeManager, _battlePassManager) = (lifeManager, battlePassManager);
        // Built here and not injected, since it needs this manager's own Broker to publish on and
        // the manager itself.
        _chatHistory = new ChatHistory(Broker.Publish, Broker.Publish, this);
        // Must come before the subscriptions below: their handlers reach the shared state through
        // this manager, and the state has to know its host by then.
        parts.State.Attach(this);
        _subscriptions.Add(Broker.Subscribe<ChampionsLeagueStateChangedEvent>(OnChampionsLeagueStateChangedEvent));
        _subscriptions.Add(Broker.Subscribe<ConnectionStatusChanged>(OnConnectionStatusChanged));
    }

    /// <summary>Hears each replayed team event, and after each history fetch all open life requests at once.</summary>
    public event NotifyTeamEvent? TeamEvent
    {
        // Subscribers are kept by the chat, not by this class. Dispose here does not detach them,
        // so whoever subscribes must also unsubscribe.
        add => _parts.Chat.TeamEvent += value;
        remove => _parts.Chat.TeamEvent -= value;
    }

    public override bool IsCore => false;

    public bool IsInTeam => State.IsInTeam;

    /// <summary>
    /// Read from the state on each access, never kept here. A value taken before an await can be
    /// out of date after it, for example when a refresh or PerformKicked ran in between.
    /// </summary>
    public Clan ActiveTeam => State.ActiveTeam;

    public ClanMember MyMember => State.MyMember;

    public TeamsMetaData? ActiveTeamMetaData => State.ActiveTeamMetaData;

    /// <summary>
    /// False from the start of Initialize until the team has been fetched and, for a player in a
    /// team, the chat history too. It stays false when the Teams feature is off and as long as the
    /// start-up fetch keeps failing, even though the manager may already be ready.
    /// </summary>
    public bool IsContentFetched { get; private set; }

    public LeaderboardResponse? ActiveTeamLeaderboard => State.ActiveTeamLeaderboard;

    /// <summary>Nothing fills it: the pending requests of a team are asked for with <see cref="GetTeamMembershipRequests"/>.</summary>
    public List<ClanMembershipRequest>? ActiveTeamMembershipRequests { get; private set; }

    /// <summary>
    /// What the state holds at the moment; reading it sends nothing. GetPlayerMembershipRequests is
    /// the call that asks, and it takes the id of the user in question.
    /// </summary>
    public List<ClanMembershipRequest>? PlayerMembershipRequests => State.PlayerMembershipRequests;

    /// <summary>
    /// Stored in the shared state, so the other team classes see the asset as soon as PreloadAssets
    /// has set it.
    /// </summary>
    public TeamsCollection? TeamsCollection
    {
        get => State.Collection;
        private set => State.Collection = value;
    }

    /// <summary>The team chat as it is stored; the screens read it through the replay.</summary>
    public ChatHistory ChatHistory => _chatHistory;

    /// <inheritdoc cref="TeamLives.KeptLives"/>
    public IReadOnlyList<LifeRequestReply> KeptLives => _parts.Lives.KeptLives;

    /// <summary>
    /// This and the two members below are explicit, so they are reached only through ITeamsHost and
    /// stay out of the manager's public surface. Work that a team class starts with this token ends
    /// with the manager's DisposeToken.
    /// </summary>
    CancellationToken ITeamsHost.Lifetime => DisposeToken;

    LifeManager ITeamsHost.LifeManager => _lifeManager;

    IBattlePassPremium ITeamsHost.BattlePassManager => _battlePassManager;

    private TeamState State => _parts.State;

    /// <summary>
    /// Returns false only when the manager is not ready and the message was left untouched. Once
    /// the message is being worked on the answer is true, even if an exception stopped the work
    /// halfway.
    /// </summary>
    public bool HandleMessage(TeamMessage message)
    {
        if (!IsReady())
        {
            return false;
        }

        var converted = message.AsSimpleTeamMessage();
        try
        {
            // IsInTeam has to be asked first: without a team ActiveTeam.Id can be null, and a
            // message with a null TeamId would then pass as one for the player's own team.
            if (!IsInTeam || converted.TeamId != ActiveTeam.Id)
            {
                Logger.Warn("Received message for team we are not in!");
                if (!converted.CreatedFromBulk)
                {
                    // A live message for another team means that the server still sends that
                    // team's events, so it is told to stop. Messages marked as created from bulk
                    // do not lead to this. The call is not awaited, so the push is not held up by
                    // the answer.
                    _parts.Listening.StopListening(converted.TeamId ?? "").Forget();
                }
            }

            // The message has to be in the history before the update below, which works from the
            // stored history and not from the message itself.
            _chatHistory.Add(converted);
            UpdateFromChatHistory();
        }
        catch (Exception error)
        {
            // One message that cannot be handled is logged and dropped here, so it does not
            // disturb the delivery of those after it.
            Logger.Warn($"Handling team event failed: {error.Message}");
        }

        return true;
    }

    /// <summary>
    /// The trigger count is not passed on: a schedule that fired three times while nobody looked is
    /// treated like one that fired once.
    /// </summary>
    public void ScheduleTriggered(ScheduleToken token, int triggerCount) => _parts.Lives.ScheduleTriggered(token);

    /// <inheritdoc cref="TeamListening.GetHistoryAndListenTeamChanges"/>
    public Task<ListenResponseV2> GetHistoryAndListenTeamChanges(bool enabled, CancellationToken cancellation) =>
        _parts.Listening.GetHistoryAndListenTeamChanges(enabled, cancellation);

    /// <summary>
    /// Calls ClearData on the history, which is a different method from the Clear that
    /// PerformKicked awaits.
    /// </summary>
    public Task ClearHistory() => _chatHistory.ClearData();

    /// <summary>
    /// The requirement itself counts as unlocked: with a requirement of 20, level 20 gives true and
    /// level 19 gives false.
    /// </summary>
    public bool IsUnlocked() => _levelSceneManager.GetActiveLevel() >= GetUnlockLevel();

    /// <summary>
    /// The fallback is int.MaxValue, so a configuration without this entry keeps teams locked for
    /// any level a player can reach, where a fallback of 0 would open them to everybody.
    /// </summary>
    public int GetUnlockLevel() => _configurationManager.ClientConfig.GetValue(ClientConfigType.TeamsLevelRequirement, int.MaxValue);

    /// <summary>
    /// Compares with the team id in the stored record, not with ActiveTeam, so it can answer before
    /// the team has been fetched. The match is case-sensitive, and two nulls count as equal: a null
    /// teamId gives true when no id is cached.
    /// </summary>
    public bool WasInTeam(string? teamId) => string.Equals(State.Storage.CachedTeamId, teamId, StringComparison.Ordinal);

    /// <summary>
    /// Unlike the overload with an id, this one gives false for both a null and an empty cached id.
    /// </summary>
    public bool WasInTeam() => !string.IsNullOrEmpty(State.Storage.CachedTeamId);

    public Dictionary<string, PlayerMetadata>? GetTeamMembersMetadata(string? teamId) => _parts.Roster.GetTeamMembersMetadata(teamId);

    public string GetMyId() => State.MyId;

    /// <summary>The global board registers itself here when it is made, which breaks the cycle between the two.</summary>
    public void SetGlobalBoardManagerLazy(GlobalBoardManager globalBoardManager) => _parts.Boards.SetGlobalBoardManagerLazy(globalBoardManager);

    public void OnChampionsLeagueStateChangedEvent(ChampionsLeagueStateChangedEvent message)
    {
        if (IsReady() && IsInTeam)
        {
            // Uses the team and the board that the state already holds, with no fetch from here.
            // The null says that there is no separate map of member metadata to count with.
            RecalculateScore(ActiveTeam, ActiveTeamLeaderboard, null);
        }
    }

    public void OnConnectionStatusChanged(ConnectionStatusChanged message)
    {
        // A connection that comes up before SetReady is neither counted nor resumed. Nothing is
        // lost by that, since Initialize starts the listening itself once it has fetched the team.
        if (!IsReady() || message.Status != ConnectionStatus.Connected)
        {
            return;
        }

        // Ends the wait of RefreshAtStartUp early if the team's first fetch has failed and is
        // waiting to be repeated.
        _connections++;
        _parts.Listening.Resume();
    }

    /// <summary>
    /// Passes the event on without asking IsReady, unlike the two handlers that are subscribed in
    /// the constructor.
    /// </summary>
    public void OnEventInfoFetched(EventInfoFetched message) => _parts.Boards.OnEventInfoFetched(message);

    // The chat.

    /// <inheritdoc cref="TeamChat.UpdateFromChatHistory"/>
    public void UpdateFromChatHistory() => _parts.Chat.UpdateFromChatHistory();

    public void SaveDisplayedChat() => _parts.Chat.SaveDisplayedChat();

    public void RewindHistory() => _parts.Chat.RewindHistory();

    public int CountRequestsICanReply() => _parts.Chat.CountRequestsICanReply();

    /// <inheritdoc cref="TeamChat.SendChatMessageToMembers"/>
    public Task<ChatResponseV2> SendChatMessageToMembers(string msg, CancellationToken cancellation) =>
        _parts.Chat.SendChatMessageToMembers(msg, cancellation);

    /// <inheritdoc cref="TeamChat.SendKickUserEventToMembers"/>
    public Task<bool> SendKickUserEventToMembers(string? userToKick, CancellationToken cancellation) =>
        _parts.Chat.SendKickUserEventToMembers(userToKick, cancellation);

    public Task<bool> SendRankUpdateToMembers(string? userUpdated, int newRankId, CancellationToken cancellation) =>
        _parts.Chat.SendRankUpdateToMembers(userUpdated, newRankId, cancellation);

    public Task<bool> SendUserJoinedToMembers(string? userId, CancellationToken cancellation) =>
        _parts.Chat.SendUserJoinedToMembers(userId, cancellation);

    public Task<bool> SendUserLeftToMembers(string? userId, CancellationToken cancellation) =>
        _parts.Chat.SendUserLeftToMembers(userId, cancellation);

    // The lives between team mates, and the gifts.

    /// <inheritdoc cref="TeamLives.SendRequestLifeToMembers"/>
    public Task<RequestLiveResponse> SendRequestLifeToMembers(CancellationToken cancellation) =>
        _parts.Lives.SendRequestLifeToMembers(cancellation);

    /// <inheritdoc cref="TeamLives.GetTimeForNextLifeRequest"/>
    public float GetTimeForNextLifeRequest() => _parts.Lives.GetTimeForNextLifeRequest();

    /// <inheritdoc cref="TeamLives.ReplyToLifeRequest"/>
    public Task<(SendLiveResponse Response, InventoryTransactionToken? Token)> ReplyToLifeRequest(
        string? requestId, CancellationToken cancellation) => _parts.Lives.ReplyToLifeRequest(requestId, cancellation);

    /// <inheritdoc cref="TeamLives.SendClaimGift"/>
    public Task<(ClaimGiftResponse Response, InventoryTransactionToken? Token)?> SendClaimGift(
        TeamGiftRecord teamGift, ResourceData giftResource, CancellationToken cancellation) =>
        _parts.Lives.SendClaimGift(teamGift, giftResource, cancellation);

    /// <inheritdoc cref="TeamLives.StoreIncomingLife"/>
    public void StoreIncomingLife(LifeRequestReply lifeRequest) => _parts.Lives.StoreIncomingLife(lifeRequest);

    /// <inheritdoc cref="TeamLives.UseLifeReply"/>
    public bool UseLifeReply(string? assignedId) => _parts.Lives.UseLifeReply(assignedId);

    public int GetLifeCount() => _parts.Lives.GetLifeCount();

    public int GetFreeLifeCount() => _parts.Lives.GetFreeLifeCount();

    /// <inheritdoc cref="TeamLives.GetLifeReplies"/>
    public List<LifeRequestReply> GetLifeReplies() => _parts.Lives.GetLifeReplies();

    public int GetHelpsGiven() => _parts.Lives.GetHelpsGiven();

    /// <inheritdoc cref="TeamLives.IncreaseReplyOnClientCachedData"/>
    public void IncreaseReplyOnClientCachedData(TeamSendLife notificationSend) => _parts.Lives.IncreaseReplyOnClientCachedData(notificationSend);

    public bool MemberIsPremium(string? teamId, string? memberId) => _parts.Lives.MemberIsPremium(teamId, memberId);

    public bool SenderIsPremium(TeamUserMessageSimpleMessage message) => _parts.Lives.SenderIsPremium(message);

    public bool RequesterIsPremium(TeamRequestLife teamRequestLife) => _parts.Lives.RequesterIsPremium(teamRequestLife);

    public void TryToGetNameFromLeaderboard(LifeRequestReply lifeRequest) => _parts.Lives.TryToGetNameFromLeaderboard(lifeRequest);

    // The boards.

    /// <inheritdoc cref="TeamBoards.FetchGlobalLeaderboard"/>
    public Task<List<LeaderboardEntry>> FetchGlobalLeaderboard(CancellationToken cancellation) => _parts.Boards.FetchGlobalLeaderboard(cancellation);

    /// <inheritdoc cref="TeamBoards.FetchLocalLeaderboard"/>
    public Task<List<LeaderboardEntry>> FetchLocalLeaderboard(CancellationToken cancellation) => _parts.Boards.FetchLocalLeaderboard(cancellation);

    /// <inheritdoc cref="TeamBoards.GetTeamsGlobalLeaderboard"/>
    public Task<LeaderboardResponse> GetTeamsGlobalLeaderboard(bool isLocal, CancellationToken cancellation) =>
        _parts.Boards.GetTeamsGlobalLeaderboard(isLocal, cancellation);

    public LeaderboardResponse ReadTeamsLeaderboardFromCache(bool isLocal) => _parts.Boards.ReadTeamsLeaderboardFromCache(isLocal);

    /// <inheritdoc cref="TeamBoards.ReRank"/>
    public void ReRank(List<LeaderboardEntry> leaderboardEntries) => _parts.Boards.ReRank(leaderboardEntries);

    /// <inheritdoc cref="TeamBoards.GetTeamLeaderboard"/>
    public Task<LeaderboardResponse> GetTeamLeaderboard(string? teamId, CancellationToken cancellation) =>
        _parts.Boards.GetTeamLeaderboard(teamId, cancellation);

    public Task<LeaderboardResponse> GetTeamLeaderboardWithoutCache(string? teamId, CancellationToken cancellation) =>
        _parts.Boards.GetTeamLeaderboardWithoutCache(teamId, cancellation);

    /// <inheritdoc cref="TeamBoards.GetMyTeamRank"/>
    public Task<int> GetMyTeamRank() => _parts.Boards.GetMyTeamRank();

    /// <inheritdoc cref="TeamRoster.UpdateTeamLeaderboardData"/>
    public Task UpdateTeamLeaderboardData(CancellationToken cancellation) => _parts.Roster.UpdateTeamLeaderboardData(cancellation);

    /// <inheritdoc cref="TeamBoards.RecalculateScore"/>
    public void RecalculateScore(
        Clan targetClan, LeaderboardResponse? latestTeamLeaderboard, Dictionary<string, LeaderboardPlayerMetadata>? memberMetadataMap) =>
        _parts.Boards.RecalculateScore(targetClan, latestTeamLeaderboard, memberMetadataMap);

    public void RefreshMyScore() => _parts.Boards.RefreshMyScore();

    // Membership.

    /// <inheritdoc cref="TeamMembership.CreateTeam"/>
    public Task<Clan> CreateTeam(
        string clanName,
        string? clanRegion,
        string? clanDescription,
        Dictionary<string, string?> clanMetadata,
        PrivacySettings clanPrivacySetting,
        CancellationToken cancellation) =>
        _parts.Membership.CreateTeam(clanName, clanRegion, clanDescription, clanMetadata, clanPrivacySetting, cancellation);

    /// <inheritdoc cref="TeamMembership.UpdateTeam"/>
    public Task<Clan> UpdateTeam(Clan clan, CancellationToken cancellation) => _parts.Membership.UpdateTeam(clan, cancellation);

    /// <inheritdoc cref="TeamClans.GetTeamById"/>
    public Task<Clan> GetTeamById(string? clanId, CancellationToken cancellation, bool ignoreError) =>
        _parts.Clans.GetTeamById(clanId, cancellation, ignoreError);

    /// <inheritdoc cref="TeamClans.SearchTeams"/>
    public Task<List<ClanSummary>> SearchTeams(ClanQuery query, CancellationToken cancellation) => _parts.Clans.SearchTeams(query, cancellation);

    /// <inheritdoc cref="TeamMembership.JoinTeam"/>
    public Task<JoinClanResult> JoinTeam(string? teamId, TeamMembershipLevel membershipLevel, string? message, CancellationToken cancellation) =>
        _parts.Membership.JoinTeam(teamId, membershipLevel, message, cancellation);

    /// <inheritdoc cref="TeamMembership.LeaveTeam"/>
    public Task LeaveTeam(CancellationToken cancellation) => _parts.Membership.LeaveTeam(cancellation);

    /// <summary>
    /// Promoting, demoting and removing go on as they are: no check of IsReady or IsInTeam is made
    /// here and no exception is caught, so a failed task reaches the caller.
    /// </summary>
    public Task PromoteMember(string? userId, CancellationToken cancellation) => _parts.Membership.PromoteMember(userId, cancellation);

    public Task DemoteMember(string? userId, CancellationToken cancellation) => _parts.Membership.DemoteMember(userId, cancellation);

    public Task RemoveMember(string? userId, CancellationToken cancellation) => _parts.Membership.RemoveMember(userId, cancellation);

    /// <inheritdoc cref="TeamMembership.ApproveMember"/>
    public Task ApproveMember(string? userId, CancellationToken cancellation) => _parts.Membership.ApproveMember(userId, cancellation);

    public Task DenyMember(string? clanId, string? userId, CancellationToken cancellation) =>
        _parts.Membership.DenyMember(clanId, userId, cancellation);

    public Task<IEnumerable<ClanMembershipRequest>> GetTeamMembershipRequests(string? clanId, CancellationToken cancellation) =>
        _parts.Clans.GetTeamMembershipRequests(clanId, cancellation);

    public Task<List<ClanMembership>> GetPlayerMemberships(string userId, CancellationToken cancellation) =>
        _parts.Clans.GetPlayerMemberships(userId, cancellation);

    public Task<List<ClanMembershipRequest>> GetPlayerMembershipRequests(string userId, CancellationToken cancellation) =>
        _parts.Clans.GetPlayerMembershipRequests(userId, cancellation);

    /// <inheritdoc cref="TeamClans.GetClanByPlayerId"/>
    public Task<ClanMembership> GetClanByPlayerId(string id, CancellationToken cancellation) => _parts.Clans.GetClanByPlayerId(id, cancellation);

    public bool HasMember(string? sourceUserId) => State.HasMember(sourceUserId);

    /// <inheritdoc cref="TeamState.GetMemberNameWithBackup"/>
    public string GetMemberNameWithBackup(string? sourceUserId) => State.GetMemberNameWithBackup(sourceUserId);

    public string? GetMemberNameOrNull(string? sourceUserId) => State.GetMemberNameOrNull(sourceUserId);

    /// <inheritdoc cref="TeamRoster.EnrichClanData"/>
    public Task EnrichClanData(Clan targetClan, LeaderboardResponse? latestTeamLeaderboard, CancellationToken cancellation) =>
        _parts.Roster.EnrichClanData(targetClan, latestTeamLeaderboard, cancellation);

    // Suggestions, the name check and the owner claim.

    /// <inheritdoc cref="TeamSuggestions.SuggestTeams"/>
    public Task<List<ClanSummary>> SuggestTeams(int minLevel, CancellationToken cancellation) => _parts.Suggestions.SuggestTeams(minLevel, cancellation);

    /// <inheritdoc cref="TeamSuggestions.CheckTeamNameAndDesc"/>
    public Task<PCheckResponse> CheckTeamNameAndDesc(string? teamName, string? teamDesc, CancellationToken cancellation) =>
        _parts.Suggestions.CheckTeamNameAndDesc(teamName, teamDesc, cancellation);

    /// <inheritdoc cref="TeamSuggestions.MarkTeamVisible"/>
    public void MarkTeamVisible(bool isVisible) => _parts.Suggestions.MarkTeamVisible(isVisible);

    /// <inheritdoc cref="TeamSuggestions.DetermineLocale"/>
    public string DetermineLocale() => TeamSuggestions.DetermineLocale();

    /// <summary>
    /// The subscriptions go before the base class is disposed, so that no event reaches a handler
    /// of a manager that is half torn down.
    /// </summary>
    public override void Dispose()
    {
        _subscriptions.Dispose();
        _disposeBag?.Dispose();
        _disposeBag = null;
        base.Dispose();
    }

    /// <summary>
    /// Initialize uses the platform, feature flags, data and inbox managers from its first steps
    /// on, so they have to stay in this list.
    /// </summary>
    protected override IReadOnlyList<IManager> GetDependencies() =>
    [
        _platformManager, _configurationManager, _levelSceneManager, _dataManager, ConnectionManager, _inboxManager,
        _playerProfileManager, _schedulerManager, _inventoryManager, _featureFlagsManager,
    ];

    /// <summary>
    /// Starts the load without waiting for it, so that it runs alongside Initialize, which picks up
    /// the result through _isAssetsPreloaded.
    /// </summary>
    protected override void PreInitialize() => PreloadAssets(DisposeToken).Forget();

    /// <summary>
    /// The order of the steps matters. Everything up to the inbox handler works offline from the
    /// stored record; everything after it needs the connection. The waits use DisposeToken, so
    /// disposing the manager ends a start-up that is still waiting.
    /// </summary>
    protected override async Task Initialize(CancellationToken cancellation)
    {
        var configurator = _platformManager.GetConfigurator<TeamConfigurator>();
        IsContentFetched = false;
        _disposeBag = Broker.Subscribe<EventInfoFetched>(OnEventInfoFetched);
        // With the feature off the method leaves before the record is loaded and before SetReady,
        // so no fetch, push registration or listening follows.
        if (!_featureFlagsManager.IsFeatureEnabled(FeatureFlag.Teams))
        {
            SetState(ManagerState.Disabled);
            return;
        }

        // An empty map means that the player is in no team. IsInTeam therefore stays false from
        // here until the refresh has filled the map, even if the stored record names a team.
        State.Memberships = [];
        LoadData();
        // Works on the lives in the record, so it has to follow LoadData, and it comes before
        // SetReady so that callers who wait for readiness find the ids already put right.
        _parts.Lives.FixAssignedIds();
        SetReady();
        // Registered before the wait for a connection, so the handler is in place even when the
        // game starts offline.
        _inboxManager.RegisterInboxHandler(new LifeRequestInboxHandler(this, _dataManager));
        await Wait.Until(IsConnected, DisposeToken);
        await Wait.Until(() => configurator.Status == ServiceStatus.Ready && _isAssetsPreloaded, DisposeToken);
        await RefreshAtStartUp();
        // Only after the refresh: until the team is known, HandleMessage would take a message for
        // the player's own team as one for a foreign team and ask the server to stop sending that
        // team's events.
        ConnectionManager.TeamMessageHandlerCollection.Register(this);
        if (IsInTeam)
        {
            await GetHistoryAndListenTeamChanges(true, DisposeToken);
            _parts.Lives.AttachCooldown(this);
        }

        // Set before the event below goes out, so that a listener that checks it on TeamsUpdated
        // finds it true.
        IsContentFetched = true;
        // The only announcement of the start-up fetch, as the refresh itself was told to publish
        // nothing. It also goes out when the player is in no team, so listeners must ask IsInTeam
        // before they use the team.
        Broker.Publish(new TeamsUpdated(ActiveTeam, UpdateType.MetadataChange));
    }

    /// <summary>
    /// Puts a newly loaded object into the shared state. The other team classes should read
    /// State.Storage each time, since a reference kept from before would no longer be the one that
    /// SaveData writes.
    /// </summary>
    protected override void LoadData() => State.Storage = _dataManager.Load<TeamStorage>();

    protected override void SaveData() => _dataManager.Save(State.Storage);

    // A failed fetch would leave the screen loading and pushes unheard for the whole run: it is tried again after the
    // next reconnect, or after a while on a connection that stays up.
    private async Task RefreshAtStartUp()
    {
        // Left only by a successful fetch or by cancellation; there is no limit on the number of
        // tries.
        while (true)
        {
            try
            {
                // Publishes nothing, because Initialize announces the team itself once the history
                // and the listening are in place as well.
                await _parts.Roster.RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: true, DisposeToken);
                return;
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                Logger.Warn($"Fetching the team failed, trying again after a reconnect: {error.Message}");
            }

            // Read after the failure, so a reconnect that happened during the failed call does not
            // count and only a later one cuts the wait short.
            var connections = _connections;
            var started = DateTimeProvider.UtcNow;
            // Ends on whichever comes first. If _connections was 2 at the failure, a reconnect
            // after 4 seconds makes it 3 and ends the wait there; if the connection just stays up,
            // the wait ends after 15 seconds.
            await Wait.Until(
                () => _connections != connections || (DateTimeProvider.UtcNow - started).TotalSeconds >= StartUpRetrySeconds,
                DisposeToken);
            // The 15 seconds can also run out while offline. Without this second wait the loop
            // would then send a fetch that cannot succeed, every 15 seconds, until the connection
            // is back.
            await Wait.Until(IsConnected, DisposeToken);
        }
    }

    private async Task PreloadAssets(CancellationToken cancellation)
    {
        // Loads only when the shared state has no collection yet, so a second call costs nothing.
        TeamsCollection ??= await AddressableWrapper.LoadAssetAsync<TeamsCollection>(CollectionPath, cancellation);
        _isAssetsPreloaded = TeamsCollection is not null;
    }

    /// <summary>The player was removed from the team by another member: stop listening, forget the team, refresh.</summary>
    async Task ITeamsHost.PerformKicked()
    {
        if (!IsReady())
        {
            return;
        }

        // Listening is stopped first, while the state still holds the team that is being left.
        // Each step is awaited, so an exception in one keeps those after it from running.
        await GetHistoryAndListenTeamChanges(false, DisposeToken);
        State.ForgetActiveTeam();
        // Emptied before the refresh, so that the old team's messages are gone by the time
        // listeners hear of the change.
        await _chatHistory.Clear();
        // Comes last and, unlike the refresh at start-up, publishes its event, with LeftATeam as
        // the reason, since nothing else here tells the screens.
        await _parts.Roster.RefreshTeamInfo(UpdateType.LeftATeam, doNotPublishAnyEvent: false, DisposeToken);
    }
}
