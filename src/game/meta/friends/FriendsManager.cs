/*
 * Puts one public face on the friends feature and forwards its work to three helpers, which share
 * the same FriendLists. Initialize checks the feature flag, loads the stored record, subscribes to
 * the events that call for a refresh, marks the manager ready and starts the first refresh.
 * Queries read the lists as they stand at that moment, so an answer can change once a refresh has
 * swapped them. The tasks started here without waiting run under DisposeToken, and Dispose stops
 * the helpers' work too. As IFriendsHost the manager gives the helpers its lifetime token and the
 * builder provider.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.Social;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.Services;
using Quorvane.Platform;

namespace Kelbrine.Meta.Friends;

/// <summary>
/// The player's friends: those of the platform's friends service and the social-network friends who play, the friend
/// requests both ways, suggestions from the player's team, and the friends board, which is saved. It refreshes at start,
/// on entering the main menu, on every social-login change and on the server's notice; a newer refresh replaces an
/// older one, and only a refresh that got every answer replaces what was there. It keeps the start-up and the record,
/// and hands the refresh (<see cref="FriendsRefresh"/>), the friend requests (<see cref="FriendRequests"/>) and the
/// invite links (<see cref="FriendInvites"/>) to classes of their own, which share one <see cref="FriendLists"/>.
/// </summary>
public sealed class FriendsManager : OnlineManager, IFriendsHost
{
    /// <summary>The action of the game's invite links.</summary>
    public static readonly string ActionId = "invite";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("FriendsManager");

    private readonly IDataManager _dataManager;
    private readonly PlatformManager _platformManager;
    private readonly FacebookManager _facebookManager;
    private readonly IFeatureFlagsManager _featureFlagsManager;
    /// <summary>
    /// May be absent. This class never calls it and holds it only so that GetDependencies can list
    /// it.
    /// </summary>
    private readonly IGlobalBoard? _globalBoardManager;
    private readonly PlayerProfileManager _playerProfileManager;
    private readonly TeamsManager _teamsManager;
    private readonly LeaderboardPlayerDataBuilderProvider _builderProvider;
    private readonly FriendLists _lists;
    private readonly FriendsRefresh _refresh;
    private readonly FriendRequests _requests;
    private readonly FriendInvites _invites;

    public FriendsManager(
        IDataManager dataManager,
        PlatformManager platformManager,
        FacebookManager facebookManager,
        IFeatureFlagsManager featureFlagsManager,
        IGlobalBoard? globalBoardManager,
        PlayerProfileManager playerProfileManager,
        TeamsManager teamsManager,
        ConnectionManager connectionManager,
        IDateTimeProvider dateTimeProvider,
        LeaderboardPlayerDataBuilderProvider builderProvider,
        FriendLists lists,
        FriendsRefresh refresh,
        FriendRequests requests,
        FriendInvites invites) : base(connectionManager, dateTimeProvider)
    {
        _builderProvider = builderProvider;
        (_dataManager, _platformManager, _facebookManager, _featureFlagsManager) =
            (dataManager, platformManager, facebookManager, featureFlagsManager);
        (_playerProfileManager, _teamsManager, _globalBoardManager) = (playerProfileManager, teamsManager, globalBoardManager);
        (_lists, _refresh, _requests, _invites) = (lists, refresh, requests, invites);
        // The lists are passed in, so they exist before this manager does and can only be told of
        // their host here. FriendsRefresh reaches the builder provider and Save through that host.
        lists.Attach(this);
    }

    public override bool IsCore => false;

    /// <inheritdoc cref="FriendsRefresh.IsUpdating"/>
    public bool IsUpdating => _refresh.IsUpdating;

    /// <inheritdoc cref="FriendsRefresh.IsUpdatingSuggestions"/>
    public bool IsUpdatingSuggestions => _refresh.IsUpdatingSuggestions;

    /// <summary>
    /// Counts ids, not board rows: a friend whose profile did not come back is counted here but has
    /// no row on the board.
    /// </summary>
    public int FriendsCount => _lists.FriendsIds.Count;

    public int OutgoingRequestsCount => _lists.Outgoing.Count;

    /// <summary>
    /// Implemented explicitly, so only code that holds the manager as IFriendsHost can reach the
    /// token.
    /// </summary>
    CancellationToken IFriendsHost.Lifetime => DisposeToken;

    LeaderboardPlayerDataBuilderProvider IFriendsHost.BuilderProvider => _builderProvider;

    /// <summary>
    /// Read through the lists each time and not kept in a field, because LoadData and the fallback
    /// in Initialize both put a new object there.
    /// </summary>
    private FriendsStorage Storage => _lists.Storage;

    /// <summary>
    /// Covers platform and Facebook friends alike, since a refresh joins both into FriendsIds.
    /// Before the first refresh the ids come from the saved board.
    /// </summary>
    public bool PlayerIsFriend(string playerId) => _lists.FriendsIds.Contains(playerId);

    public bool FriendshipRequestSent(string playerId) => _lists.Outgoing.Contains(playerId);

    public bool FriendshipRequestReceived(string playerId) => _lists.Incoming.ContainsKey(playerId);

    public bool RecommendationDismissed(string playerId) => Storage.DismissedSuggestions.Contains(playerId);

    public int GetPendingInvitesCount() => _lists.Incoming.Count;

    /// <summary>
    /// Copies the values into a new array, so a later refresh that swaps the dictionary does not
    /// change the array a caller holds.
    /// </summary>
    public LeaderboardPlayerData?[] GetPendingFriends() => [.. _lists.Incoming.Values];

    /// <summary>
    /// Entries can be null: UpdateSuggestions puts the ids in place first and fills in the player
    /// data when the profiles arrive.
    /// </summary>
    public LeaderboardPlayerData?[] GetSuggestedFriends() => [.. _lists.Suggested.Values];

    /// <summary>
    /// Falls back to an empty list when there is no record, so a caller need not check whether
    /// loading has happened, for example when the feature is disabled and Initialize returned
    /// before LoadData.
    /// </summary>
    public List<SerializablePlayerData> GetFriendsLeaderboard() => Storage?.FriendsLeaderboard ?? [];

    /// <summary>Fetches everything again, the platform's relationships included.</summary>
    public void Reload() => _refresh.Reload(DisposeToken);

    /// <inheritdoc cref="FriendsRefresh.UpdateFriends"/>
    public Task UpdateFriends(CancellationToken linkedToken) => _refresh.UpdateFriends(linkedToken);

    /// <inheritdoc cref="FriendsRefresh.UpdateSuggestions"/>
    public Task UpdateSuggestions(CancellationToken linkedToken) => _refresh.UpdateSuggestions(linkedToken);

    // Friend requests and the search by id.

    /// <inheritdoc cref="FriendRequests.AcceptFriendRequest"/>
    public void AcceptFriendRequest(string friendId) => _requests.AcceptFriendRequest(friendId);

    public void DismissFriendRequest(string friendId) => _requests.DismissFriendRequest(friendId);

    public void SendFriendRequest(string friendId) => _requests.SendFriendRequest(friendId);

    public void CancelFriendRequest(string friendId) => _requests.CancelFriendRequest(friendId);

    /// <inheritdoc cref="FriendRequests.DismissFriendSuggestion"/>
    public void DismissFriendSuggestion(string friendId) => _requests.DismissFriendSuggestion(friendId);

    /// <inheritdoc cref="FriendRequests.CheckSearchedIdRelationship"/>
    public FriendsSearchResultType CheckSearchedIdRelationship(string searchId) => _requests.CheckSearchedIdRelationship(searchId);

    /// <inheritdoc cref="FriendRequests.IsWellFormedId"/>
    public static bool IsWellFormedId(string? id) => FriendRequests.IsWellFormedId(id);

    public Task<FriendsSearchResult> SearchFriends(string searchId, CancellationToken cancellationToken) =>
        _requests.SearchFriends(searchId, cancellationToken);

    // The invite link and sharing.

    /// <inheritdoc cref="FriendInvites.GetCachedInviteUrl"/>
    public string? GetCachedInviteUrl() => _invites.GetCachedInviteUrl();

    /// <inheritdoc cref="FriendInvites.CacheInviteUrlAsync"/>
    public Task<string> CacheInviteUrlAsync(int timeoutSeconds, CancellationToken cancellationToken) =>
        _invites.CacheInviteUrlAsync(timeoutSeconds, cancellationToken);

    /// <inheritdoc cref="FriendInvites.GenerateInviteUrl"/>
    public Task<string> GenerateInviteUrl(int timeoutSeconds, CancellationToken cancellationToken) =>
        _invites.GenerateInviteUrl(timeoutSeconds, cancellationToken);

    public Task<ShareResult> ShareInviteUrl(string placement, CancellationToken cancellationToken, int timeoutSeconds) =>
        _invites.ShareInviteUrl(placement, cancellationToken, timeoutSeconds);

    /// <inheritdoc cref="FriendInvites.ShareFacebookInvite"/>
    public Task<ShareResult> ShareFacebookInvite(string placement, CancellationToken cancellationToken, int timeoutSeconds) =>
        _invites.ShareFacebookInvite(placement, cancellationToken, timeoutSeconds);

    public Task<ShareResult> SharePlayerId(string placement, string playerId, CancellationToken cancellationToken) =>
        _invites.SharePlayerId(placement, playerId, cancellationToken);

    public static void SendShareEvent(
        string eventName, string placement, ShareMethod method, Dictionary<string, string>? attributes = null) =>
        FriendInvites.SendShareEvent(eventName, placement, method, attributes);

    public override void Dispose()
    {
        base.Dispose();
        // FriendsRefresh has no Dispose of its own, so its two cancellation sources are cancelled
        // and released from here. Both calls do nothing if no update has run.
        _refresh.CancelUpdate();
        _refresh.CancelSuggestionsUpdate();
        _invites.Cancel();
    }

    /// <summary>
    /// The board is optional and typed by an interface that need not be a manager, so it is listed
    /// only when it is an IManager. A null fails the same test and adds nothing to the list.
    /// </summary>
    protected override IReadOnlyList<IManager> GetDependencies() =>
    [
        ConnectionManager, _dataManager, _platformManager, _facebookManager, _featureFlagsManager, _playerProfileManager,
        .. _globalBoardManager is IManager board ? [board] : Array.Empty<IManager>(), _teamsManager,
    ];

    /// <summary>
    /// Can throw, in which case Initialize puts an empty record in place.
    /// </summary>
    protected override void LoadData() => _lists.Storage = _dataManager.Load<FriendsStorage>();

    protected override void SaveData() => _dataManager.Save(_lists.Storage);

    protected override void OnApplicationPause(ApplicationPause message)
    {
        base.OnApplicationPause(message);
        // Only going into the background is passed on; the message for coming back is ignored
        // here.
        if (message.IsPaused)
        {
            _invites.NotePause();
        }
    }

    protected override async Task Initialize(CancellationToken cancellation)
    {
        // Checked before anything else, so a disabled feature loads no record, subscribes to
        // nothing and sends no request.
        if (!_featureFlagsManager.IsFeatureEnabled(FeatureFlag.Friends))
        {
            Logger.Debug("Friends is disabled by remote config");
            SetState(ManagerState.Disabled);
            return;
        }

        await base.Initialize(cancellation);
        // A record that cannot be loaded must not keep the feature from starting. The empty one
        // that replaces it has no board and no dismissed suggestions, so team mates dismissed
        // earlier can be suggested again.
        try
        {
            LoadData();
        }
        catch (Exception error)
        {
            Logger.Error("Failed to load friends storage! " + error);
            _lists.Storage = new FriendsStorage();
        }

        // A team change affects only the suggestions, so the friends are not fetched again. The
        // call returns at once if a full refresh is running.
        Subscribe<TeamsUpdated>(_ => UpdateSuggestions(DisposeToken).Forget());
        Subscribe<SceneChangeStarting>(change =>
        {
            // Other scene changes are ignored; only the way into the main scene costs a refresh.
            if (change.ToSceneName == ILoadingManager.SceneMain)
            {
                Reload();
            }
        });
        Subscribe<FacebookStatusChanged>(_ => Reload());
        // Seeds the friend ids from the saved board, so that PlayerIsFriend and FriendsCount have
        // something to go by until the first refresh ends, or when there is no connection. Records
        // without a user id are passed over.
        foreach (var record in Storage.FriendsLeaderboard)
        {
            if (record.UserId is { } id)
            {
                _lists.FriendsIds.Add(id);
            }
        }

        // A claimed invitation is only logged here; the lists are not touched.
        _platformManager.GetConfigurator<FriendsConfigurator>().OnInviteClaimed +=
            started => Logger.Debug("Friendship started: first time? " + (started.IsFirstTime ? "True" : "False"));
        // The handler ignores the message, so the notice says no more than that something changed.
        // It must call Reload and not UpdateFriends, which would keep the platform relations
        // already cached.
        ConnectionManager.FriendsChangedHandlerCollection.Register(new PushMessageHandler<Core.Services.NullMessage>(_ =>
        {
            Reload();
            return true;
        }));
        SetReady();
        // A refresh may already be running by now, started by one of the subscriptions above.
        // UpdateFriends would cancel it and begin again, so the first refresh starts only if there
        // is none.
        if (!IsUpdating)
        {
            UpdateFriends(DisposeToken).Forget();
        }

        // Not awaited, so a slow link request does not hold up the start.
        _invites.TryCacheInviteUrl(DisposeToken).Forget();
    }

    /// <inheritdoc cref="FriendLists.CheckConnectivity"/>
    internal Task<bool> CheckConnectivity(CancellationToken cancellation) => _lists.CheckConnectivity(cancellation);

    internal static LeaderboardPlayerData BuildPlayerDataFromProfile(IPlayerProfile profile, LeaderboardPlayerDataBuilder builder) =>
        FriendLists.BuildPlayerDataFromProfile(profile, builder);
}
