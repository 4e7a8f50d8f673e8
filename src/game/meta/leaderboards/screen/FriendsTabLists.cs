/*
 * Runs the friends tab's lists: the kinds of line, what their buttons do, their views, the search
 * by id and the controller that holds the lines. Initialize must come before the first fill, since
 * it makes the delegates that the views are bound to. The controller keeps one ordered list of
 * items, and the scroller asks it for the count, height and view of each index. Clicks go from a
 * view to its delegate, which calls the friends manager and, for requests and searches, changes
 * the controller's lines. The player's own line is also tracked by index and mirrored in a pinned
 * copy, so removals have to recount that index.
 */
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Friends;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Localization;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>The kinds of line on the friends tab's two lists.</summary>
public enum FriendsCellType
{
    /// <summary>
    /// Drawn with the player's own board view and needs PlayerData. A rebuild removes these lines
    /// and makes them anew. A new kind of line needs an arm in both GetCellViewSize and
    /// GetCellView, which throw for a kind they don't know.
    /// </summary>
    Entry = 0,
    /// <summary>
    /// Kept by RefreshOptimistically only while the friends manager still reports the request as
    /// received.
    /// </summary>
    Pending = 1,
    Search = 2,
    /// <summary>
    /// Uses the same view and delegate as Recommendation, but without the dismiss button.
    /// </summary>
    SearchResult = 3,
    Separator = 4,
    /// <summary>
    /// Headers and separators stay while a Pending or Recommendation line is left, and a refresh
    /// removes them together once there is none.
    /// </summary>
    Header = 5,
    Recommendation = 6,
    Message = 7,
}

/// <summary>One line of the friends tab: a player, or a text key, or nothing of its own.</summary>
public sealed class FriendsLeaderboardData(FriendsCellType cellType, string? message = null, LeaderboardPlayerData? playerData = null)
{
    public FriendsCellType CellType { get; } = cellType;
    /// <summary>
    /// A localization key, read for Header and Message lines; null there is passed on as an empty
    /// key.
    /// </summary>
    public string? Message { get; } = message;
    public LeaderboardPlayerData? PlayerData { get; } = playerData;
}

/// <summary>What the add and dismiss buttons of a friend line do.</summary>
public interface IFriendCellDelegate
{
    void AddCallback(FriendsLeaderboardData item);

    void DismissCallback(FriendsLeaderboardData item);
}

/// <summary>What a friend line is given: its item, what its buttons do, and whether it may be dismissed.</summary>
public readonly record struct FriendCellData(IFriendCellDelegate Delegate, bool CanDismiss, FriendsLeaderboardData LeaderboardData);

/// <summary>A found or suggested player: add sends a request, dismiss hides the suggestion.</summary>
public sealed class FriendSearchResultDelegate(FriendsManager friendsManager) : IFriendCellDelegate
{
    public void AddCallback(FriendsLeaderboardData item)
    {
        // A line without a user id, or a click while the friends manager is updating, does nothing
        // at all. The same guard stands before each action in both delegates.
        if (item.PlayerData?.UserId is { } id && !friendsManager.IsUpdating)
        {
            // The line is not removed here. It goes at the next RefreshOptimistically, which drops
            // a recommendation once its request counts as sent, and drops search results in any
            // case.
            friendsManager.SendFriendRequest(id);
        }
    }

    public void DismissCallback(FriendsLeaderboardData item)
    {
        if (item.PlayerData?.UserId is { } id && !friendsManager.IsUpdating)
        {
            friendsManager.DismissFriendSuggestion(id);
        }
    }
}

/// <summary>An incoming request: add accepts it, dismiss refuses it; either takes its line away.</summary>
public sealed class PendingFriendDelegate(NewFriendsScrollerController friendsScrollerController, FriendsManager friendsManager)
    : IFriendCellDelegate
{
    public void AddCallback(FriendsLeaderboardData item)
    {
        // When the guard stops the click, the line stays too, so the player can press again after
        // the update.
        if (item.PlayerData?.UserId is { } id && !friendsManager.IsUpdating)
        {
            friendsManager.AcceptFriendRequest(id);
            // The line goes at once, without waiting for an outcome of the accept call. Remove
            // also recounts the own line's index, as the board may stand below the requests.
            friendsScrollerController.Remove(item);
        }
    }

    public void DismissCallback(FriendsLeaderboardData item)
    {
        if (item.PlayerData?.UserId is { } id && !friendsManager.IsUpdating)
        {
            friendsManager.DismissFriendRequest(id);
            // A refused request leaves the list in the same way as an accepted one.
            friendsScrollerController.Remove(item);
        }
    }
}

/// <summary>A line of a player to befriend: picture, name and team, with add and, where it may go, dismiss.</summary>
public sealed class FriendCellView : CommonEnhancedCellImplementation<FriendCellView, FriendCellData>
{
    private FriendsLeaderboardData? _data;
    private IFriendCellDelegate? _delegate;
    private CancellationTokenSource? _badgeLoad;

    public FriendCellView(bool isRequest)
        : base(CommonScrollerDelegate.CellViewSize)
    {
        Name = isRequest ? "FriendRequestView" : nameof(FriendCellView);
        var face = Add(new Sprite(isRequest ? "leaderboards/row-request" : "leaderboards/row-friend") { Name = "Face" }.Stretched());
        var button = Add(Buttons.Around(new Node("Tap")).Named("RowButton").Stretched());
        // A scale of 1 keeps the row at full size while it is pressed.
        button.PressedScale = 1;
        portrait = face.Add(new ProfilePicturePortrait(112) { FbImageMaxSize = FBImageSize.Small }.Pinned(Anchor.Left, 18, 0));
        profileBorder = face.Add(new Sprite("leaderboards/border", 112, 112).Pinned(Anchor.Left, 18, 0));
        playerName = face.Add(new KBRText(TextStyles.Heading.AlignedLeft() with { Size = 36 }) { Wraps = false }.Pinned(Anchor.Left, 148, 24).Sized(360, 50));
        teamViewRoot = face.Add(new Node("Team").Pinned(Anchor.Left, 148, -28).Sized(360, 44));
        teamBadgeComponent = teamViewRoot.Add(new TeamBadgeComponent(44).Pinned(Anchor.Left, 0, 0));
        teamName = teamViewRoot.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Size = 28 }) { Wraps = false }.Pinned(Anchor.Left, 54, 0).Sized(300, 40));
        addButton = Add(Buttons.Round(isRequest ? "friends/friend-accept" : "friends/friend-add", KitColor.Green, 96)
            .Named(isRequest ? "AcceptFriendButton" : "AddFriendButton").Pinned(Anchor.Right, -20, 0));
        dismissButton = Buttons.Round("friends/friend-cancel", KitColor.Red, 96).Named("DismissButton");
        dismissButtonObject = Add(new Node("Dismiss") { dismissButton }.Pinned(Anchor.Right, -132, 0).Sized(96, 96));
        var menu = new LeaderboardContextPopMenu().Inactive();
        var below = Add(new Node("MenuBelow").Pinned(Anchor.Bottom, -40, 0).Sized(LeaderboardContextPopMenu.Width, 0));
        var above = Add(new Node("MenuAbove").Pinned(Anchor.Top, -40, 0).Sized(LeaderboardContextPopMenu.Width, 0));
        menu.Pivot = new Vector2(0.5f, 1);
        below.Add(menu.Pinned(Anchor.Top, 0, 0));
        // The context is given one parent below the row and one above, so the menu can open either
        // way; it starts under the lower one.
        context = Add(new LeaderboardContext(button, menu) { ContextPopMenuDownParent = below, ContextPopMenuUpParent = above });
        context.AddHandler(new PlayerProfileContext { portrait = portrait });
        context.AddHandler(new TeamContext { root = this });
        addButton.Clicked += () =>
        {
            // The fields are read at the click, not captured when the row is built, so a reused
            // row acts on the item it shows now.
            if (_delegate is not null && _data is not null)
            {
                _delegate.AddCallback(_data);
            }
        };
        dismissButton.Clicked += () =>
        {
            if (_delegate is not null && _data is not null)
            {
                _delegate.DismissCallback(_data);
            }
        };
    }

    public LeaderboardContext context { get; }
    public KBRText playerName { get; }
    public Node profileBorder { get; }
    public ProfilePicturePortrait portrait { get; }
    public Node teamViewRoot { get; }
    public TeamBadgeComponent teamBadgeComponent { get; }
    public KBRText teamName { get; }
    public Node dismissButtonObject { get; }
    public KBRButton addButton { get; }
    public KBRButton dismissButton { get; }
    public TeamsCollection teamsCollection { get; set; } = new();

    /// <summary>
    /// The item of the latest fill that had player data, or null before the first such fill.
    /// </summary>
    public FriendsLeaderboardData? Item => _data;

    public override void SetCellData(FriendCellData data)
    {
        _delegate = data.Delegate;
        // Set on each fill, because a reused friend view may go from a suggestion, which can be
        // dismissed, to a search result, which cannot.
        dismissButtonObject.Active = data.CanDismiss;
        if (data.LeaderboardData?.PlayerData is not { } player)
        {
            return;
        }

        _data = data.LeaderboardData;
        _badgeLoad?.Cancel();
        _badgeLoad?.Dispose();
        _badgeLoad = null;
        if (player.Team.IsDefined() && player.TeamMetadata is { } metadata)
        {
            teamViewRoot.Active = true;
            // Linked to DestroyToken, so the load is cancelled either by the row's end or by the
            // next fill, whichever comes first.
            _badgeLoad = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
            teamBadgeComponent.SetData(new TeamsMetaData(metadata), teamsCollection, _badgeLoad.Token).Forget();
            teamName.SetPlayerText(metadata.TeamName);
        }
        else
        {
            // A reused row may still show the team of an earlier player, so hiding it is as
            // necessary as showing it.
            teamViewRoot.Active = false;
        }

        playerName.SetPlayerText(player.Username);
        profileBorder.Active = true;
        if (player.PlayerMetadata.SelectedProfilePicture == ProfilePictureKey.Facebook)
        {
            portrait.SetupFacebookPicture(player.PlayerMetadata.FacebookId, player.PlayerMetadata.SmallFacebookPicture);
        }
        else
        {
            portrait.SetupPicture(player.PlayerMetadata.SelectedProfilePicture);
        }

        context.SetData(player, ContextSource.Friends);
    }

    protected override void OnDestroy()
    {
        _badgeLoad?.Cancel();
        _badgeLoad?.Dispose();
        // The portrait is disposed by this row, which made it; the base class clean-up runs last.
        portrait.Dispose();
        base.OnDestroy();
    }
}

/// <summary>The search by id: the field with its search and clear buttons, and the player's own id to share.</summary>
public sealed class SearchFriendsCellView : CommonEnhancedCellImplementation<SearchFriendsCellView, SearchFriendsDelegate>
{
    public const string ShareIdKey = "friends.share.myId";

    private SearchFriendsDelegate? _delegate;

    public SearchFriendsCellView()
        : base(248)
    {
        var face = Add(new Sprite("leaderboards/row-search") { Name = "Face" }.Stretched());
        // The field covers 24 to RowWidth - 276. The search button's left edge is 132 + 96 = 228
        // from the right, so 48 units lie between them when the row is RowWidth wide.
        inputText = face.Add(new KBRInputText(ScrollList.RowWidth - 300, 96) { Name = "SearchField" }.Pinned(Anchor.TopLeft, 24, -24));
        searchButton = face.Add(Buttons.Round("icons/search", KitColor.Green, 96).Named("SearchButton").Pinned(Anchor.TopRight, -132, -24));
        clearSearchButton = face.Add(Buttons.Round("ui/close", KitColor.Red, 96).Named("ClearSearchButton").Pinned(Anchor.TopRight, -24, -24));
        // The id may wrap inside a box that ends at RowWidth - 296, which is 12 before the share
        // button's left edge at 20 + 264 = 284 from the right. The box reaches 96 up from the
        // bottom, to 152 of 248, below the field's end at 120.
        myIdText = face.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Size = 28 }) { Wraps = true }.Pinned(Anchor.BottomLeft, 24, 16).Sized(ScrollList.RowWidth - 320, 80));
        copyMyIdButton = face.Add(Buttons.Small("friends.share.id", KitColor.Blue, 264).Named("ShareMyIdButton").Pinned(Anchor.BottomRight, -20, 16));
        // The task is not awaited, and the delegate itself locks input and shows the loader while
        // it runs.
        copyMyIdButton.Clicked += () => _delegate?.ShareMyPlayerIdAsync().Forget();
        searchButton.Clicked += () => _delegate?.SearchPressed(inputText);
        clearSearchButton.Clicked += () => _delegate?.ClearSearchPressed(inputText);
    }

    public KBRInputText inputText { get; }
    public KBRText myIdText { get; }
    public KBRButton copyMyIdButton { get; }
    public KBRButton searchButton { get; }
    public KBRButton clearSearchButton { get; }

    public override void SetCellData(SearchFriendsDelegate data)
    {
        _delegate = data;
        // The input is set up again on each fill, as this can be a reused view or a new delegate.
        data.SetupInput(inputText);
        myIdText.SetWithLocalization(ShareIdKey, data.MyPlayerId);
    }
}

/// <summary>A line of text: a header over a group, or the answer to a search.</summary>
public sealed class FriendsMessageCellView : CommonEnhancedCellImplementation<FriendsMessageCellView, string>
{
    /// <summary>
    /// The heights 72 and 112 are repeated in GetCellViewSize for Header and Message; change them
    /// in both places.
    /// </summary>
    public FriendsMessageCellView(bool isHeader)
        : base(isHeader ? 72 : 112)
    {
        Name = isHeader ? "FriendsHeaderView" : nameof(FriendsMessageCellView);
        var face = Add(new Sprite(isHeader ? "leaderboards/row-header" : "leaderboards/row-message") { Name = "Face" }.Stretched());
        messageText = face.Add(new KBRText((isHeader ? TextStyles.Heading with { Size = 34 } : TextStyles.Body with { Size = 30 }))
        { Name = "MessageText" }.Stretched(new Insets(24, 6)));
    }

    public KBRText messageText { get; }

    public override void SetCellData(string data) => messageText.SetWithLocalization(data);
}

/// <summary>The dashed line between two groups.</summary>
public sealed class FriendsSeparatorView : CommonEnhancedCellImplementation
{
    public FriendsSeparatorView()
        : base(32) => Add(new Sprite("leaderboards/row-separator") { Name = "Face" }.Stretched());
}

/// <summary>Checks an id before it is searched, searches it, and shares the player's own.</summary>
public sealed class SearchFriendsDelegate(
    NewFriendsScrollerController friendsScrollerController,
    ConnectionManager connectionManager,
    PlatformManager platformManager,
    FriendsManager friendsManager,
    TextTweenManager textTweenManager,
    CancellationToken cancellationToken)
{
    /// <summary>
    /// Names the hold on button input taken during a search or a share. Enabling must use the same
    /// key as disabling, so both go through this constant.
    /// </summary>
    public const string InputLock = "FriendsLeaderboard.Search";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("SearchFriendsDelegate");

    public string? MyPlayerId => platformManager.AccountId;

    public TextTweenManager TextTweenManager => textTweenManager;

    public void SetupInput(KBRInputText input) =>
        input.Initialize("search", 0, 36, InputLineType.SingleLine, InputContentType.Standard, null, hideMobileInput: false);

    public void SearchPressed(KBRInputText input)
    {
        // Spaces around the id are cut off here, so a pasted id still matches in the exact
        // comparison that ValidateRequest makes with the player's own.
        var id = input.Text.Trim();
        SearchFriendsWithIdAsync(id, cancellationToken).Forget();
        input.Reset();
    }

    public void ClearSearchPressed(KBRInputText input)
    {
        // Changes to the lines are made between PrepareChange and CompleteChange, here as in the
        // search and the refresh. Unlike a new search, this passes the input on, so the field is
        // reset along with the results.
        friendsScrollerController.PrepareChange();
        friendsScrollerController.ClearSearchResults(input);
        friendsScrollerController.CompleteChange();
    }

    public async Task SearchFriendsWithIdAsync(string id, CancellationToken token)
    {
        // Input is locked before anything else and released in the finally block, so a second
        // press cannot start another search while this one is awaited.
        KBRButton.DisableInput(InputLock);
        try
        {
            friendsScrollerController.PrepareChange();
            // Old answers go before the id is checked, so a refusal replaces them instead of
            // standing beside them. The null leaves the input field to the caller.
            friendsScrollerController.ClearSearchResults(null);
            if (ValidateRequest(id) is { } refusal)
            {
                friendsScrollerController.InsertMessage(refusal.GetLocalizationKey());
                // The finally block still runs after this return, and its CompleteChange is what
                // ends the change and lets the refusal appear.
                return;
            }

            // The loader comes on only for a search that is really sent; a refused id never
            // reaches this line.
            friendsScrollerController.SetLoaderState(true);
            var result = await friendsManager.SearchFriends(id, token);
            // A player line needs both the Found result and the player's data. Other results
            // become a message with their own key, so the player gets an answer in the list.
            if (result is { Result: FriendsSearchResultType.Found, PlayerData: { } player })
            {
                friendsScrollerController.InsertSearchResult(player);
            }
            else
            {
                friendsScrollerController.InsertMessage(result.Result.GetLocalizationKey());
            }
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // Cancellation is not caught here and ends the task as cancelled. Other errors are
            // only logged and add no message line.
            Logger.Error("Exception while searching friends: " + error.Message);
        }
        finally
        {
            // Runs on success, refusal, error and cancellation alike. Leaving out any of these
            // calls would keep the buttons locked, the change open or the scroller hidden behind
            // the loader.
            KBRButton.EnableInput(InputLock);
            friendsScrollerController.CompleteChange();
            friendsScrollerController.SetLoaderState(false);
        }
    }

    /// <summary>Why an id is not searched, or null when it may be.</summary>
    public FriendsSearchResultType? ValidateRequest(string id)
    {
        // The order decides which reason the player sees when several apply: the own id typed
        // without a connection gives OwnIdUsed, not NoConnection.
        if (id == platformManager.AccountId)
        {
            return FriendsSearchResultType.OwnIdUsed;
        }

        if (!connectionManager.IsConnected())
        {
            return FriendsSearchResultType.NoConnection;
        }

        // A request in either direction counts, whether the player sent it or has yet to answer
        // it.
        if (friendsManager.FriendshipRequestSent(id) || friendsManager.FriendshipRequestReceived(id))
        {
            return FriendsSearchResultType.PendingRequest;
        }

        // Null is the go-ahead: SearchFriendsWithIdAsync sends the search only when no reason
        // comes back.
        return friendsManager.PlayerIsFriend(id) ? FriendsSearchResultType.FriendAlreadyRegistered : null;
    }

    public async Task ShareMyPlayerIdAsync()
    {
        var id = platformManager.AccountId ?? "";
        friendsScrollerController.SetLoaderState(true);
        KBRButton.DisableInput(InputLock);
        try
        {
            // There is no catch, so a failure leaves through the task, but the finally block first
            // unlocks input and brings the scroller back.
            await friendsManager.SharePlayerId("SearchFriendsDelegate", id, cancellationToken);
        }
        finally
        {
            KBRButton.EnableInput(InputLock);
            friendsScrollerController.SetLoaderState(false);
        }
    }
}

/// <summary>
/// One of the friends tab's lists: requests and the friends' board, or the search with its results and suggestions.
/// Actions change the lines at once from the friends manager's state; a full refill only follows when it asks.
/// </summary>
public sealed class NewFriendsScrollerController : CommonScrollerDelegate
{
    /// <summary>
    /// Lives as long as this list. Its token goes to the search delegate, so OnDestroy stops a
    /// search or share that is still running.
    /// </summary>
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    /// <summary>
    /// The position in this list is the cell index the scroller uses, so the order here is the
    /// order on screen, and MeIndex points into it.
    /// </summary>
    private readonly List<FriendsLeaderboardData> _data = [];
    private readonly Func<Node> _playerCellViewPrefab = () => new PlayerScrollItemView();
    /// <summary>
    /// Friend and request rows are one class with art fixed at construction, so each has its own
    /// template; filling a row cannot turn one into the other.
    /// </summary>
    private readonly Func<Node> _friendCellViewPrefab = () => new FriendCellView(isRequest: false);
    private readonly Func<Node> _requestCellViewPrefab = () => new FriendCellView(isRequest: true);
    private readonly Func<Node> _separatorPrefab = () => new FriendsSeparatorView();
    private readonly Func<Node> _searchPrefab = () => new SearchFriendsCellView();
    private readonly Func<Node> _headerPrefab = () => new FriendsMessageCellView(isHeader: true);
    private readonly Func<Node> _messagePrefab = () => new FriendsMessageCellView(isHeader: false);
    /// <summary>
    /// Null until Initialize, and RefreshOptimistically does nothing until then.
    /// </summary>
    private FriendsManager? _friendsManager;
    private LeaderboardPlayerDataBuilderProvider? _dataBuilderProvider;
    private SearchFriendsDelegate? _searchFriendsDelegate;
    private FriendSearchResultDelegate? _friendSearchResultDelegate;
    private PendingFriendDelegate? _pendingFriendDelegate;
    /// <summary>
    /// The player's own item, or null when the list has none. It changes together with MeIndex and
    /// with the visibility of meView.
    /// </summary>
    private FriendsLeaderboardData? _myData;

    public NewFriendsScrollerController(string name = nameof(NewFriendsScrollerController))
        : base(name)
    {
        meView = Add(new PlayerScrollItemView(isMeView: true)).Inactive();
        loader = Add(Sprite.Icon("ui/spinner", 140).With(new UiRectRotator { OneTimeDuration = 1.4f }).Named("Loader").Anchored(Anchor.Center)).Inactive();
    }

    public PlayerScrollItemView meView { get; }

    public Node loader { get; }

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
        // The delegate gets this controller to change its lines and this list's token to end its
        // work with it.
        _searchFriendsDelegate = new SearchFriendsDelegate(
            this, connectionManager, platformManager, friendsManager, textTweenManager, _cancellationTokenSource.Token);
        _friendSearchResultDelegate = new FriendSearchResultDelegate(friendsManager);
        _pendingFriendDelegate = new PendingFriendDelegate(this, friendsManager);
    }

    public void AddCellOfType(FriendsCellType type) => _data.Add(new FriendsLeaderboardData(type));

    public void Add(FriendsLeaderboardData item)
    {
        // The own line must be noticed before it is appended, since SetMyData takes the present
        // count as its index.
        if (item.PlayerData is { IsMe: true })
        {
            SetMyData(item);
        }

        _data.Add(item);
    }

    /// <summary>
    /// Goes to index 1, right under the first line, which is the search row when the list starts
    /// with one. Math.Min turns that into index 0 for an empty list, where inserting at 1 would
    /// throw.
    /// </summary>
    public void InsertMessage(string key) => _data.Insert(Math.Min(1, _data.Count), new FriendsLeaderboardData(FriendsCellType.Message, key));

    public void InsertSearchResult(LeaderboardPlayerData row) =>
        _data.Insert(Math.Min(1, _data.Count), new FriendsLeaderboardData(FriendsCellType.SearchResult, playerData: row));

    public void Remove(FriendsLeaderboardData item)
    {
        // Items are compared by reference, so pass the very object from the list. An object that
        // is not in it removes nothing.
        _data.Remove(item);
        RecountMeIndex();
    }

    public void ClearSearchResults(KBRInputText? input)
    {
        // A null input removes the lines but leaves the typed text alone.
        input?.Reset();
        _data.RemoveAll(item => item.CellType is FriendsCellType.SearchResult or FriendsCellType.Message);
        RecountMeIndex();
    }

    public void SetLoaderState(bool on)
    {
        loader.Active = on;
        // Loader and scroller take turns: the lines are hidden while the loader shows, so each
        // call with true needs a later one with false.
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
        // A suggestion goes once a request exists in either direction, the player is a friend or
        // it was dismissed. The pattern asks for a user id, so a suggestion without one stays.
        if (_data.Exists(item => item.CellType == FriendsCellType.Recommendation))
        {
            _data.RemoveAll(item => item is { CellType: FriendsCellType.Recommendation, PlayerData.UserId: { } id }
                && (friends.FriendshipRequestSent(id) || friends.FriendshipRequestReceived(id) || friends.PlayerIsFriend(id)
                    || friends.RecommendationDismissed(id)));
        }

        if (_data.Exists(item => item.CellType == FriendsCellType.Pending))
        {
            _data.RemoveAll(item => item.CellType == FriendsCellType.Pending
                && !friends.FriendshipRequestReceived(item.PlayerData?.UserId ?? ""));
        }

        // Checked after both removals above, because they may have taken the last line that a
        // header or separator belonged to.
        if (!_data.Exists(item => item.CellType is FriendsCellType.Pending or FriendsCellType.Recommendation))
        {
            _data.RemoveAll(item => item.CellType is FriendsCellType.Separator or FriendsCellType.Header);
        }

        ClearSearchResults(null);
        if (rebuild)
        {
            // Entries are added at the end, so they come after the requests and separators that
            // are still in the list.
            RebuildLeaderboard(friends);
        }

        // This follows all removals, so the index is right when the change is completed and the
        // pinned copy is placed. With two requests, a separator and one friend above it the own
        // line is at 4; when one request goes it is at 3.
        RecountMeIndex();
        CompleteChange();
        FixMeToTopOrBottom(useRecycled: false);
    }

    public override void Clear()
    {
        // The lines, the index, the pinned copy and the own item are reset together. An index left
        // over would point into an empty list.
        _data.Clear();
        MeIndex = -1;
        meView.Active = false;
        _myData = null;
        ReloadApplied = false;
    }

    public override int GetNumberOfCells(RecyclingList list) => _data.Count;

    /// <summary>
    /// These heights are written by hand beside the ones the views pass to their base constructors,
    /// such as 32 for a separator, and are not read from the views.
    /// </summary>
    public override float GetCellViewSize(RecyclingList list, int index) => _data[index].CellType switch
    {
        FriendsCellType.Entry or FriendsCellType.Pending or FriendsCellType.SearchResult or FriendsCellType.Recommendation => CellViewSize,
        FriendsCellType.Search => 248,
        FriendsCellType.Separator => 32,
        FriendsCellType.Header => 72,
        FriendsCellType.Message => 112,
        var other => throw new ArgumentOutOfRangeException(nameof(index), other, null),
    };

    public override Node GetCellView(RecyclingList list, int index)
    {
        var item = _data[index];
        // The delegates and an entry's player data are taken as not null: Initialize must have
        // run, and an Entry must be made with its player.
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
        // Only the player and friend views have a context menu, so only they get limits. This runs
        // on each request for a view, after it was filled.
        switch (view)
        {
            case PlayerScrollItemView player:
                ApplyLimits(player.context);
                break;
            case FriendCellView friend:
                ApplyLimits(friend.context);
                break;
        }

        // Friend gives null when the recycled node is not a FriendCellView. An empty node then
        // stands in, so the scroller still gets one.
        return view ?? new Node("Missing");
    }

    public override void UpdatePlayerName(string name)
    {
        if (_myData?.PlayerData is { } row)
        {
            // The list line and the pinned copy share this row object. Changing it redraws the
            // pinned copy now, and the list line shows the new value when it is next filled.
            row.Username = name;
            meView.SetData(row, row.TeamsCollection);
        }
    }

    public override void UpdatePlayerTeam(Clan team)
    {
        if (_myData?.PlayerData is { } row)
        {
            row.Team = team;
            if (team.IsDefined())
            {
                // Replaced only for a defined team. After leaving a team the old metadata stays on
                // the row, so a reader must check Team first, as FriendCellView does.
                row.TeamMetadata = TeamsMetadataWithOptionalFields.From(team.Metadata ?? []);
            }

            meView.SetData(row, row.TeamsCollection);
        }
    }

    public override void UpdatePlayerMetadata(IPlayerMetadata metadata)
    {
        if (_myData?.PlayerData is { } row)
        {
            // The values are copied into the row's existing metadata object, so whatever already
            // refers to that object sees the change too.
            row.PlayerMetadata.CopyFrom(metadata);
            meView.SetData(row, row.TeamsCollection);
        }
    }

    /// <summary>
    /// Deliberately empty to the caller: the given rectangle leaves the pinned copy's size
    /// unchanged.
    /// </summary>
    public override void SetMyCellSize(Node rectangle)
    {
    }

    public override void SetMeIsInBottom(bool isInBottom)
    {
        base.SetMeIsInBottom(isInBottom);
        // The pinned copy has its shadow only while it stands at the bottom; MySetToTop takes it
        // off again.
        meView.ShowShadow(isInBottom);
    }

    public override void MySetToTop()
    {
        base.MySetToTop();
        meView.ShowShadow(false);
    }

    /// <summary>
    /// Returned even while the pinned copy is inactive, so a result that is not null does not mean
    /// the list has an own line.
    /// </summary>
    public override Node? GetMyTransform() => meView;

    protected override void OnDestroy()
    {
        // Cancelled before it is disposed, so that a running search or share hears of it.
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        base.OnDestroy();
    }

    // The line draws its team's badge as it is filled, so it needs the list's badges first.
    private Node? Friend(RecyclingList list, Func<Node> template, FriendCellData data)
    {
        // Gives null for a node of another type, which GetCellView then replaces with an empty
        // one.
        if (list.GetRecycledView(template) is not FriendCellView view)
        {
            return null;
        }

        view.teamsCollection = teamsCollection;
        view.SetCellData(data);
        return view;
    }

    private void SetMyData(FriendsLeaderboardData item)
    {
        _myData = item;
        // Called from Add before the item is appended, so the count is the index it is about to
        // get: with three lines in the list, the own line becomes index 3.
        MeIndex = _data.Count;
        meView.AlwaysShow();
        meView.SetData(item.PlayerData!, teamsCollection);
        meView.Active = true;
        meView.DisableBlockers();
    }

    private void RebuildLeaderboard(FriendsManager friends)
    {
        _data.RemoveAll(item => item.CellType == FriendsCellType.Entry);
        // The rows made below are new objects, so the old own item could not be found among them
        // by reference. It is forgotten here, and Add sets it again if the player is in the
        // records.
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
            // The rank comes from the order of the records, not from a stored value: index 0 gets
            // rank 1.
            var row = builder.BasedOnSerializablePlayerData(records[i]).WithCustomRank(i + 1).WithTeamsCollection().Build();
            Add(new FriendsLeaderboardData(FriendsCellType.Entry, playerData: row));
        }
    }

    // Lines removed above the own line without a rebuild move it up: the pinned copy follows its real place.
    private void RecountMeIndex()
    {
        // Matches the item itself or another item around the same player data object. The own item
        // always has player data, since Add checks for it, so lines without a player cannot match
        // by both being null.
        MeIndex = _myData is null ? -1 : _data.FindIndex(item => ReferenceEquals(item, _myData) || ReferenceEquals(item.PlayerData, _myData.PlayerData));
        if (MeIndex == -1 && _myData is not null)
        {
            // The own line is gone, so the pinned copy is hidden and the name, team and metadata
            // updates do nothing until a new own line is added.
            _myData = null;
            meView.Active = false;
        }
    }
}
