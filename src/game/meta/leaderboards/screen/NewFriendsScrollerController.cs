/*
 * Holds the lines of one friends list in order and hands the recycling list a height and a filled
 * view for each. Initialize supplies the managers and builds the delegates that the search,
 * request and result rows need, so it comes before such rows are shown. Callers then fill the
 * lines through the add and insert methods, and RefreshOptimistically later prunes or rebuilds
 * them from the friends manager. The player's own line is tracked twice, as an item and as
 * MeIndex, which drive the pinned copy of that row; removals therefore end with a recount.
 */
using Kelbrine.Meta.Friends;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>
/// One of the friends tab's lists: requests and the friends' board, or the search with its results and suggestions.
/// Actions change the lines at once from the friends manager's state; a full refill only follows when it asks.
/// </summary>
public sealed class NewFriendsScrollerController : PlayerRowsScrollerDelegate
{
    /// <summary>
    /// Its token goes to the search delegate, so work tied to it is cancelled when this node is
    /// destroyed.
    /// </summary>
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private readonly List<FriendsLeaderboardData> _data = [];
    private readonly Func<Node> _playerCellViewPrefab = () => new PlayerScrollItemView();
    private readonly Func<Node> _friendCellViewPrefab = () => new FriendCellView(isRequest: false);
    private readonly Func<Node> _requestCellViewPrefab = () => new FriendCellView(isRequest: true);
    private readonly Func<Node> _separatorPrefab = () => new FriendsSeparatorView();
    private readonly Func<Node> _searchPrefab = () => new SearchFriendsCellView();
    private readonly Func<Node> _headerPrefab = () => new FriendsMessageCellView(isHeader: true);
    private readonly Func<Node> _messagePrefab = () => new FriendsMessageCellView(isHeader: false);
    private FriendsManager? _friendsManager;
    private LeaderboardPlayerDataBuilderProvider? _dataBuilderProvider;
    private SearchFriendsDelegate? _searchFriendsDelegate;
    private FriendSearchResultDelegate? _friendSearchResultDelegate;
    private PendingFriendDelegate? _pendingFriendDelegate;
    /// <summary>
    /// The player's own line, or null while the list has none; RecountMeIndex searches for it by
    /// reference, not by user id.
    /// </summary>
    private FriendsLeaderboardData? _myData;

    public NewFriendsScrollerController(string name = nameof(NewFriendsScrollerController))
        : base(name)
    {
        loader = Add(Sprite.Icon("ui/spinner", 140).With(new UiRectRotator { OneTimeDuration = 1.4f }).Named("Loader").Anchored(Anchor.Center)).Inactive();
    }

    public Node loader { get; }

    /// <summary>
    /// This is the live list, not a copy: later adds and removals show through it.
    /// </summary>
    public IReadOnlyList<FriendsLeaderboardData> Items => _data;

    public SearchFriendsDelegate? SearchDelegate => _searchFriendsDelegate;

    public void Initialize(
        ConnectionManager connectionManager,
        PlatformManager platformManager,
        TextTweenManager textTweenManager,
        FriendsManager friendsManager,
        LeaderboardPlayerDataBuilderProvider dataBuilderProvider)
    {
        (_friendsManager, _dataBuilderProvider) = (friendsManager, dataBuilderProvider);
        _searchFriendsDelegate = new SearchFriendsDelegate(
            this, connectionManager, platformManager, friendsManager, textTweenManager, _cancellationTokenSource.Token);
        _friendSearchResultDelegate = new FriendSearchResultDelegate(friendsManager);
        _pendingFriendDelegate = new PendingFriendDelegate(this, friendsManager);
    }

    public void AddCellOfType(FriendsCellType type) => _data.Add(new FriendsLeaderboardData(type));

    /// <summary>
    /// The own line must be registered before it is appended, because SetMyData takes the current
    /// count as its index. With 4 lines present, MeIndex becomes 4, which is where the append then
    /// puts it.
    /// </summary>
    public void Add(FriendsLeaderboardData item)
    {
        if (item.PlayerData is { IsMe: true })
        {
            SetMyData(item);
        }

        _data.Add(item);
    }

    /// <summary>
    /// Goes in at index 1, just under the first line, or at index 0 when the list is empty.
    /// Repeated inserts stack in reverse: inserting A and then B leaves B above A.
    /// </summary>
    public void InsertMessage(string key) => _data.Insert(Math.Min(1, _data.Count), new FriendsLeaderboardData(FriendsCellType.Message, key));

    public void InsertSearchResult(LeaderboardPlayerData row) =>
        _data.Insert(Math.Min(1, _data.Count), new FriendsLeaderboardData(FriendsCellType.SearchResult, playerData: row));

    public void Remove(FriendsLeaderboardData item)
    {
        _data.Remove(item);
        RecountMeIndex();
    }

    /// <summary>
    /// Messages are removed along with the results. Passing null keeps whatever is typed in the
    /// input.
    /// </summary>
    public void ClearSearchResults(KBRInputText? input)
    {
        input?.Reset();
        _data.RemoveAll(item => item.CellType is FriendsCellType.SearchResult or FriendsCellType.Message);
        RecountMeIndex();
    }

    /// <summary>
    /// The list and the loader swap places: exactly one of the two is set active by each call.
    /// </summary>
    public void SetLoaderState(bool on)
    {
        loader.Active = on;
        myScroller.Active = !on;
    }

    /// <summary>Corrects the lines from the friends manager's state, keeping the scroll position.</summary>
    public void RefreshOptimistically(bool rebuild)
    {
        if (_friendsManager is not { } friends)
        {
            return;
        }

        PrepareChange();
        if (_data.Exists(item => item.CellType == FriendsCellType.Recommendation))
        {
            // A suggestion goes once a request exists in either direction, the player is a friend,
            // or it was dismissed. A line without a user id doesn't match the pattern and stays.
            _data.RemoveAll(item => item is { CellType: FriendsCellType.Recommendation, PlayerData.UserId: { } id }
                && (friends.FriendshipRequestSent(id) || friends.FriendshipRequestReceived(id) || friends.PlayerIsFriend(id)
                    || friends.RecommendationDismissed(id)));
        }

        if (_data.Exists(item => item.CellType == FriendsCellType.Pending))
        {
            _data.RemoveAll(item => item.CellType == FriendsCellType.Pending
                && !friends.FriendshipRequestReceived(item.PlayerData?.UserId ?? ""));
        }

        // Headers and separators go only when both requests and suggestions are gone; a single
        // remaining line of either kind keeps all of them.
        if (!_data.Exists(item => item.CellType is FriendsCellType.Pending or FriendsCellType.Recommendation))
        {
            _data.RemoveAll(item => item.CellType is FriendsCellType.Separator or FriendsCellType.Header);
        }

        ClearSearchResults(null);
        if (rebuild)
        {
            // Runs after the pruning, since the new entries are appended behind whatever lines are
            // left.
            RebuildLeaderboard(friends);
        }

        RecountMeIndex();
        CompleteChange();
        FixMeToTopOrBottom(useRecycled: false);
    }

    public override void Clear()
    {
        _data.Clear();
        _myData = null;
        ForgetOwnRow();
    }

    public override int GetNumberOfCells(RecyclingList list) => _data.Count;

    /// <summary>
    /// Each cell type needs a case here and in GetCellView; a type missing from either throws when
    /// its line is reached.
    /// </summary>
    public override float GetCellViewSize(RecyclingList list, int index) => _data[index].CellType switch
    {
        FriendsCellType.Entry or FriendsCellType.Pending or FriendsCellType.SearchResult or FriendsCellType.Recommendation => CellViewSize,
        FriendsCellType.Search => SearchFriendsCellView.Height,
        FriendsCellType.Separator => 32,
        FriendsCellType.Header => 72,
        FriendsCellType.Message => 112,
        var other => throw new ArgumentOutOfRangeException(nameof(index), other, null),
    };

    public override Node GetCellView(RecyclingList list, int index)
    {
        var item = _data[index];
        Node? view = item.CellType switch
        {
            FriendsCellType.Entry => PlayerScrollItemView.GetCellViewWithData(list, _playerCellViewPrefab, item.PlayerData!),
            FriendsCellType.Pending => Friend(list, _requestCellViewPrefab, new(_pendingFriendDelegate!, true, item)),
            FriendsCellType.Search => SearchFriendsCellView.GetCellViewWithData(list, _searchPrefab, _searchFriendsDelegate!),
            FriendsCellType.SearchResult => Friend(list, _friendCellViewPrefab, new(_friendSearchResultDelegate!, false, item)),
            FriendsCellType.Separator => list.GetRecycledView(_separatorPrefab),
            FriendsCellType.Header => FriendsMessageCellView.GetCellViewWithData(list, _headerPrefab, item.Message ?? ""),
            FriendsCellType.Recommendation => Friend(list, _friendCellViewPrefab, new(_friendSearchResultDelegate!, true, item)),
            FriendsCellType.Message => FriendsMessageCellView.GetCellViewWithData(list, _messagePrefab, item.Message ?? ""),
            var other => throw new ArgumentOutOfRangeException(nameof(index), other, null),
        };
        // Only rows that show a player get limits; the search box, separators, headers and
        // messages pass through untouched.
        switch (view)
        {
            case PlayerScrollItemView player:
                ApplyLimits(player.context);
                break;
            case FriendCellView friend:
                ApplyLimits(friend.context);
                break;
        }

        // The view is null when the recycled node isn't of the expected class; an empty node then
        // stands in, so the list still receives one.
        return view ?? new Node("Missing");
    }

    public override void SetMyCellSize(Node rectangle)
    {
    }

    protected override LeaderboardPlayerData? OwnRow => _myData?.PlayerData;

    // The friends' rows carry the team pictures that they were built with.
    protected override TeamsCollection? TeamsOf(LeaderboardPlayerData row) => row.TeamsCollection;

    protected override void OnDestroy()
    {
        // Cancel has to precede Dispose, as cancelling a disposed source throws.
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        base.OnDestroy();
    }

    // The line draws its team's badge as it is filled, so it needs the list's badges first.
    private Node? Friend(RecyclingList list, Func<Node> template, FriendCellData data)
    {
        // GetCellViewWithData isn't used here because it fills the view at once, leaving no moment
        // to set teamsCollection first.
        if (list.GetRecycledView(template) is not FriendCellView view)
        {
            return null;
        }

        view.teamsCollection = teamsCollection;
        view.SetCellData(data);
        return view;
    }

    /// <summary>
    /// Call this just before the item is appended, as the index is read from the count.
    /// </summary>
    private void SetMyData(FriendsLeaderboardData item)
    {
        _myData = item;
        MeIndex = _data.Count;
        meView.AlwaysShow();
        meView.SetData(item.PlayerData!, teamsCollection);
        meView.Active = true;
        meView.DisableBlockers();
    }

    private void RebuildLeaderboard(FriendsManager friends)
    {
        // Only board entries are replaced; requests, suggestions and the search line keep their
        // places. The own row is forgotten first, so if the player isn't in the new records, the
        // pinned copy stays hidden.
        _data.RemoveAll(item => item.CellType == FriendsCellType.Entry);
        _myData = null;
        MeIndex = -1;
        meView.Active = false;
        if (_dataBuilderProvider is null)
        {
            return;
        }

        var builder = _dataBuilderProvider.CreateBuilder();
        var records = friends.GetFriendsLeaderboard();
        for (var i = 0; i < records.Count; i++)
        {
            // Rank is the position in the returned records: the first, at i = 0, gets rank 1. Add
            // picks up the own row as it passes.
            var row = builder.BasedOnSerializablePlayerData(records[i]).WithCustomRank(i + 1).WithTeamsCollection().Build();
            Add(new FriendsLeaderboardData(FriendsCellType.Entry, playerData: row));
        }
    }

    // Lines removed above the own line without a rebuild move it up: the pinned copy follows its real place.
    private void RecountMeIndex()
    {
        // Matches the item itself or another item holding the same player data object. If the own
        // line was at index 5 and two lines above it were removed, this gives 3.
        MeIndex = _myData is null ? -1 : _data.FindIndex(item => ReferenceEquals(item, _myData) || ReferenceEquals(item.PlayerData, _myData.PlayerData));
        // The own line itself was removed, so the pinned copy is hidden too.
        if (MeIndex == -1 && _myData is not null)
        {
            _myData = null;
            meView.Active = false;
        }
    }
}
