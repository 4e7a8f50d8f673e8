using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.Social;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.Services;
using Quorvane.Platform;
using Quorvane.Platform.Friends;

namespace Kelbrine.Meta.Friends;

/// <summary>
/// The player's friends: those of the platform's friends service and the social-network friends who play, the friend
/// requests both ways, suggestions from the player's team, and the friends board, which is saved. It refreshes at start,
/// on entering the main menu, on every social-login change and on the server's notice; a newer refresh replaces an
/// older one, and only a refresh that got every answer replaces what was there.
/// </summary>
public sealed partial class FriendsManager : OnlineManager
{
    // A broken cursor must not keep a refresh asking for ever.
    private const int MostPages = 100;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("FriendsManager");

    private readonly IDataManager _dataManager;
    private readonly PlatformManager _platformManager;
    private readonly FacebookManager _facebookManager;
    private readonly IFeatureFlagsManager _featureFlagsManager;
    private readonly IGlobalBoard? _globalBoardManager;
    private readonly PlayerProfileManager _playerProfileManager;
    private readonly TeamsManager _teamsManager;
    private readonly LeaderboardPlayerDataBuilderProvider _builderProvider;
    private readonly INativeShare _shareSheet;

    private FriendsStorage _storage = new();
    private HashSet<string> _friendsIds = [];
    private HashSet<string> _platformFriendsIds = [];
    private Dictionary<string, LeaderboardPlayerData?> _incomingFriendshipRequests = [];
    private Dictionary<string, LeaderboardPlayerData?> _suggestedFriends = [];
    private HashSet<string> _outgoingFriendshipRequests = [];
    private bool _platformFriendsCached;
    private CancellationTokenSource? _updateCancellationTokenSource;
    private CancellationTokenSource? _updateSuggestionsCancellationTokenSource;

    public FriendsManager(
        IDataManager dataManager,
        PlatformManager platformManager,
        FacebookManager facebookManager,
        IFeatureFlagsManager featureFlagsManager,
        PlayerProfileManager playerProfileManager,
        TeamsManager teamsManager,
        ConnectionManager connectionManager,
        IDateTimeProvider dateTimeProvider,
        LeaderboardPlayerDataBuilderProvider builderProvider,
        INativeShare shareSheet,
        IGlobalBoard? globalBoardManager = null) : base(connectionManager, dateTimeProvider)
    {
        (_dataManager, _platformManager, _facebookManager, _featureFlagsManager) =
            (dataManager, platformManager, facebookManager, featureFlagsManager);
        (_playerProfileManager, _teamsManager, _builderProvider, _shareSheet, _globalBoardManager) =
            (playerProfileManager, teamsManager, builderProvider, shareSheet, globalBoardManager);
    }

    public override bool IsCore => false;

    /// <summary>A friends refresh is running.</summary>
    public bool IsUpdating { get; private set; }

    /// <summary>A suggestions update is running.</summary>
    public bool IsUpdatingSuggestions { get; private set; }

    public int FriendsCount => _friendsIds.Count;

    public int OutgoingRequestsCount => _outgoingFriendshipRequests.Count;

    /// <summary>The platform's friends service; there is none without a valid deep-link set-up.</summary>
    private static IFriendsService? FriendsService => PlatformManager.PlatformSDK.Friends;

    private string MyId => _platformManager.AccountId;

    public bool PlayerIsFriend(string playerId) => _friendsIds.Contains(playerId);

    public bool FriendshipRequestSent(string playerId) => _outgoingFriendshipRequests.Contains(playerId);

    public bool FriendshipRequestReceived(string playerId) => _incomingFriendshipRequests.ContainsKey(playerId);

    public bool RecommendationDismissed(string playerId) => _storage.DismissedSuggestions.Contains(playerId);

    public int GetPendingInvitesCount() => _incomingFriendshipRequests.Count;

    public LeaderboardPlayerData?[] GetPendingFriends() => [.. _incomingFriendshipRequests.Values];

    public LeaderboardPlayerData?[] GetSuggestedFriends() => [.. _suggestedFriends.Values];

    public List<SerializablePlayerData> GetFriendsLeaderboard() => _storage?.FriendsLeaderboard ?? [];

    /// <summary>Fetches everything again, the platform's relationships included.</summary>
    public void Reload()
    {
        _platformFriendsCached = false;
        UpdateFriends(DisposeToken).Forget();
    }

    public override void Dispose()
    {
        base.Dispose();
        CancelUpdate();
        CancelSuggestionsUpdate();
        _cacheUrlCompletionSource?.TrySetCanceled();
        _cacheUrlCompletionSource = null;
    }

    protected override IReadOnlyList<IManager> GetDependencies() =>
    [
        ConnectionManager, _dataManager, _platformManager, _facebookManager, _featureFlagsManager, _playerProfileManager,
        .. _globalBoardManager is IManager board ? [board] : Array.Empty<IManager>(), _teamsManager,
    ];

    protected override void LoadData() => _storage = _dataManager.Load<FriendsStorage>();

    protected override void SaveData() => _dataManager.Save(_storage);

    protected override void OnApplicationPause(ApplicationPause message)
    {
        base.OnApplicationPause(message);
        if (message.IsPaused)
        {
            _pauseTriggered = true;
        }
    }

    protected override async Task Initialize(CancellationToken cancellation)
    {
        if (!_featureFlagsManager.IsFeatureEnabled(FeatureFlag.Friends))
        {
            Logger.Debug("Friends is disabled by remote config");
            SetState(ManagerState.Disabled);
            return;
        }

        await base.Initialize(cancellation);
        try
        {
            LoadData();
        }
        catch (Exception error)
        {
            Logger.Error("Failed to load friends storage! " + error);
            _storage = new FriendsStorage();
        }

        Subscribe<TeamsUpdated>(_ => UpdateSuggestions(DisposeToken).Forget());
        Subscribe<SceneChangeStarting>(change =>
        {
            if (change.ToSceneName == ILoadingManager.SceneMain)
            {
                Reload();
            }
        });
        Subscribe<FacebookStatusChanged>(_ => Reload());
        foreach (var record in _storage.FriendsLeaderboard)
        {
            if (record.UserId is { } id)
            {
                _friendsIds.Add(id);
            }
        }

        _platformManager.GetConfigurator<FriendsConfigurator>().OnInviteClaimed +=
            started => Logger.Debug("Friendship started: first time? " + (started.IsFirstTime ? "True" : "False"));
        ConnectionManager.FriendsChangedHandlerCollection.Register(new PushMessageHandler<Core.Services.NullMessage>(_ =>
        {
            Reload();
            return true;
        }));
        SetReady();
        if (!IsUpdating)
        {
            UpdateFriends(DisposeToken).Forget();
        }

        TryCacheInviteUrl().Forget();
    }

    /// <summary>True when the game server is connected, after waiting for an attempt that is under way.</summary>
    internal async Task<bool> CheckConnectivity(CancellationToken cancellation)
    {
        if (!IsConnected() && IsConnecting())
        {
            await ConnectionManager.WaitIfConnecting(cancellation);
        }

        return IsConnected();
    }

    /// <summary>Refreshes everything. The new lists are built aside and replace the old ones only when all came in.</summary>
    public async Task UpdateFriends(CancellationToken linkedToken)
    {
        CancelSuggestionsUpdate();
        CancelUpdate();
        var source = _updateCancellationTokenSource = CancellationTokenSource.CreateLinkedTokenSource(linkedToken);
        var token = source.Token;
        IsUpdating = true;
        try
        {
            if (!await CheckConnectivity(token))
            {
                return;
            }

            var relations = FetchPlatformRelations(token);
            var social = _facebookManager.IsReady() ? _facebookManager.FetchFriendsIds(token) : Task.CompletedTask;
            await Task.WhenAll(relations, social);
            var fetched = await relations;

            var platformFriends = fetched?.Friends ?? _platformFriendsIds;
            var incoming = fetched?.Incoming ?? new Dictionary<string, LeaderboardPlayerData?>(_incomingFriendshipRequests);
            var outgoing = fetched?.Outgoing ?? _outgoingFriendshipRequests;
            var friends = new HashSet<string>(_facebookManager.FacebookFriendsIds);
            friends.UnionWith(platformFriends);
            var suggested = SuggestedFriendsIds(friends, platformFriends, incoming.Keys, outgoing)
                .ToDictionary(id => id, LeaderboardPlayerData? (_) => null);

            var ids = new HashSet<string>(friends);
            ids.UnionWith(suggested.Keys);
            ids.UnionWith(incoming.Keys);
            var builder = _builderProvider.CreateBuilder();
            List<SerializablePlayerData> board;
            if (ids.Count > 0)
            {
                var profiles = await _playerProfileManager.GetProfiles(ids, token);
                EnrichFriendsCollection(incoming, profiles, builder);
                EnrichFriendsCollection(suggested, profiles, builder);
                board = BuildFriendsLeaderboard(friends, profiles, builder);
            }
            else
            {
                board = [OwnRecord(builder)];
            }

            token.ThrowIfCancellationRequested();
            (_platformFriendsIds, _incomingFriendshipRequests, _outgoingFriendshipRequests) = (platformFriends, incoming, outgoing);
            (_friendsIds, _suggestedFriends, _storage.FriendsLeaderboard) = (friends, suggested, board);
            Save();
            _platformFriendsCached = true;
            Broker.Publish(new FriendsChanged(ShouldReload: true, LeaderboardChanged: false));
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error("Error when updating friends: " + error.Message);
        }
        finally
        {
            // A refresh that a newer one replaced leaves the flag to that one.
            if (_updateCancellationTokenSource == source)
            {
                IsUpdating = false;
            }
        }
    }

    /// <summary>Refreshes the suggestions alone, after a change of the player's team.</summary>
    public async Task UpdateSuggestions(CancellationToken linkedToken)
    {
        if (IsUpdating)
        {
            return;
        }

        CancelSuggestionsUpdate();
        var source = _updateSuggestionsCancellationTokenSource = CancellationTokenSource.CreateLinkedTokenSource(linkedToken);
        IsUpdatingSuggestions = true;
        try
        {
            _suggestedFriends.Clear();
            var ids = SuggestedFriendsIds(_friendsIds, _platformFriendsIds, _incomingFriendshipRequests.Keys, _outgoingFriendshipRequests);
            if (ids.Count == 0)
            {
                return;
            }

            var suggested = ids.ToDictionary(id => id, LeaderboardPlayerData? (_) => null);
            _suggestedFriends = suggested;
            var profiles = await _playerProfileManager.GetProfiles(ids, source.Token);
            EnrichFriendsCollection(suggested, profiles, _builderProvider.CreateBuilder());
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error("Error when updating friends suggestion: " + error.Message);
        }
        finally
        {
            if (_updateSuggestionsCancellationTokenSource == source)
            {
                IsUpdatingSuggestions = false;
            }
        }
    }

    internal LeaderboardPlayerData BuildPlayerDataFromProfile(IPlayerProfile profile, LeaderboardPlayerDataBuilder builder) =>
        builder.BasedOnProfile(profile)
            .WithHighestAvailableLevel()
            .WithHighestAvailableTrophies()
            .WithScoreBasedOnTrophiesAndLevel()
            .WithTeamsCollection()
            .Build();

    /// <summary>
    /// The relationships of every page, or null when they are already known or a page failed. Duplicates and empty
    /// ids are passed over, so that one bad entry does not hide the rest.
    /// </summary>
    private async Task<PlatformRelations?> FetchPlatformRelations(CancellationToken token)
    {
        if (_platformFriendsCached || FriendsService is not { } service)
        {
            return null;
        }

        try
        {
            var relations = new PlatformRelations([], [], []);
            var seenCursors = new HashSet<string>();
            string? cursor = null;
            for (var page = 0; page < MostPages; page++)
            {
                var result = await service.ListAllRelationships(cursor).WaitAsync(token);
                if (!result.IsSuccessful)
                {
                    return null;
                }

                relations.Friends.UnionWith(result.Value.Items.Friends.Select(friend => friend.AccountId).OfType<string>().Where(IsId));
                foreach (var invite in result.Value.Items.Incoming.Where(invite => IsId(invite.AccountId)))
                {
                    relations.Incoming.TryAdd(invite.AccountId, null);
                }

                relations.Outgoing.UnionWith(result.Value.Items.Outgoing.Select(invite => invite.AccountId).Where(IsId));
                cursor = result.Value.NextCursor;
                if (string.IsNullOrEmpty(cursor) || !seenCursors.Add(cursor))
                {
                    break;
                }
            }

            _platformFriendsCached = true;
            return relations;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error("Error when fetching platform friends relations: " + error.Message);
            return null;
        }
    }

    private static bool IsId(string? id) => !string.IsNullOrWhiteSpace(id);

    /// <summary>Team mates who are not the player, not friends, not asked either way and not dismissed.</summary>
    private HashSet<string> SuggestedFriendsIds(
        IReadOnlySet<string> friends, IReadOnlySet<string> platformFriends, IEnumerable<string> incoming, IReadOnlySet<string> outgoing)
    {
        if (_teamsManager.ActiveTeam.Roster is not { } roster)
        {
            return [];
        }

        var ids = roster.Select(member => member.MemberID).OfType<string>().Where(id => IsId(id) && id != MyId).ToHashSet();
        ids.ExceptWith(friends);
        ids.ExceptWith(platformFriends);
        ids.ExceptWith(_facebookManager.FacebookFriendsIds);
        ids.ExceptWith(incoming);
        ids.ExceptWith(outgoing);
        ids.ExceptWith(_storage.DismissedSuggestions);
        return ids;
    }

    private void EnrichFriendsCollection(
        Dictionary<string, LeaderboardPlayerData?> map, Dictionary<string, IPlayerProfile> profiles, LeaderboardPlayerDataBuilder builder)
    {
        foreach (var id in map.Keys.ToList())
        {
            if (profiles.TryGetValue(id, out var profile))
            {
                map[id] = BuildPlayerDataFromProfile(profile, builder);
            }
            else
            {
                map.Remove(id);
            }
        }
    }

    private List<SerializablePlayerData> BuildFriendsLeaderboard(
        IReadOnlySet<string> friends, Dictionary<string, IPlayerProfile> profiles, LeaderboardPlayerDataBuilder builder)
    {
        var board = new List<SerializablePlayerData>(friends.Count + 1);
        var hasMe = false;
        foreach (var id in friends)
        {
            hasMe |= id == MyId;
            if (profiles.TryGetValue(id, out var profile))
            {
                board.Add(BuildPlayerDataFromProfile(profile, builder).ToSerializablePlayerData());
            }
        }

        if (!hasMe)
        {
            board.Add(OwnRecord(builder));
        }

        return OrderLeaderboard(board);
    }

    private SerializablePlayerData OwnRecord(LeaderboardPlayerDataBuilder builder) =>
        builder.BasedOnEntry(new LeaderboardEntry { Id = MyId })
            .WithHighestAvailableLevel()
            .WithHighestAvailableTrophies()
            .WithScoreBasedOnTrophiesAndLevel()
            .Build()
            .ToSerializablePlayerData();

    /// <summary>Highest score first; the player before others of the same score; otherwise in the order given.</summary>
    private List<SerializablePlayerData> OrderLeaderboard(IEnumerable<SerializablePlayerData> board) =>
        [.. board.OrderByDescending(record => record.Score).ThenBy(record => record.UserId == MyId ? 0 : 1)];

    private void CancelUpdate()
    {
        _updateCancellationTokenSource?.Cancel();
        _updateCancellationTokenSource?.Dispose();
        _updateCancellationTokenSource = null;
    }

    private void CancelSuggestionsUpdate()
    {
        _updateSuggestionsCancellationTokenSource?.Cancel();
        _updateSuggestionsCancellationTokenSource?.Dispose();
        _updateSuggestionsCancellationTokenSource = null;
    }

    private sealed record PlatformRelations(
        HashSet<string> Friends, Dictionary<string, LeaderboardPlayerData?> Incoming, HashSet<string> Outgoing);
}
