/*
 * Connects the view's requests and the broker's events to the objects that load and fill the
 * boards. Inject comes first; Initialize then creates RankedBoards, FriendsBoards and
 * SocialButtons over one shared BoardsState and subscribes to the view and the broker, and Dispose
 * takes both sets of subscriptions back. A press passes CanNavigate, changes the tab or side in
 * the view and starts that board's load through Run, which ties it to the screen's lifetime. The
 * public load and refresh methods hand the work on to the board objects.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Account;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Friends;
using Kelbrine.Meta.Social;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>The leaderboards screen's own parameters: none.</summary>
public sealed class LeaderboardsScreenData : MetaScreenData;

/// <summary>
/// Decides which board each tab and side shows and keeps the player's own rows current. The players' and the teams'
/// boards are <see cref="RankedBoards"/>, the friends' boards <see cref="FriendsBoards"/>, and the sign-in and
/// invitation buttons <see cref="SocialButtons"/>.
/// </summary>
public sealed class LeaderboardsScreen : MetaScreen<LeaderboardsScreenView, LeaderboardsScreenData>
{
    /// <summary>The screen's log, which the boards that it hands work to write to as well.</summary>
    internal static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("LeaderboardsScreen");

    /// <summary>
    /// The managers typed as nullable may be missing, and the code has an answer for each: without
    /// a Facebook manager the player counts as logged out, and without a friends manager the newer
    /// friends' board stays off.
    /// </summary>
    private GlobalBoardManager? _globalBoardManager;
    /// <summary>
    /// The managers marked null! hold nothing until Inject has run.
    /// </summary>
    private PlatformManager _platformManager = null!;
    private AssociationManager? _associationManager;
    private TextTweenManager _textTweenManager = null!;
    private FacebookManager? _facebookManager;
    private PlayerProfileManager _playerProfileManager = null!;
    private TeamsManager _teamsManager = null!;
    private FriendsManager? _friendsManager;
    private PopupManager _popupManager = null!;
    private IFeatureFlagsManager _featureFlagsManager = null!;
    private ConnectionManager _connectionManager = null!;
    private LeaderboardPlayerDataBuilderProvider _dataBuilderProvider = null!;

    /// <summary>
    /// One instance goes to all three helpers, so a load in one of them that turns navigation off
    /// also blocks the presses that this class checks.
    /// </summary>
    private readonly BoardsState _state = new();
    /// <summary>
    /// The three helpers need the view, so they exist only once Initialize has got past its first
    /// await. The forwarding methods below must not be called earlier.
    /// </summary>
    private RankedBoards _ranked = null!;
    private FriendsBoards _friends = null!;
    private SocialButtons _buttons = null!;
    /// <summary>
    /// Stays null if Initialize ends early, which is why Dispose allows for null.
    /// </summary>
    private DisposableBag? _disposableBag;

    /// <summary>Whether tab and side presses are taken now.</summary>
    public bool AllowNavigationButtons => _state.AllowNavigationButtons;

    /// <summary>
    /// Decided once, in Initialize, from the feature flag and the presence of a friends manager.
    /// </summary>
    public bool NewFriendsEnabled => _state.NewFriendsEnabled;

    /// <summary>
    /// Only stores the services. It has to run before Initialize, which hands them on to the board
    /// objects.
    /// </summary>
    public void Inject(
        GlobalBoardManager? globalBoardManager,
        PlatformManager platformManager,
        AssociationManager? associationManager,
        TextTweenManager textTweenManager,
        FacebookManager? facebookManager,
        PlayerProfileManager playerProfileManager,
        TeamsManager teamsManager,
        FriendsManager? friendsManager,
        PopupManager popupManager,
        IFeatureFlagsManager featureFlagsManager,
        ConnectionManager connectionManager,
        LeaderboardPlayerDataBuilderProvider dataBuilderProvider)
    {
        (_globalBoardManager, _platformManager, _associationManager, _textTweenManager) =
            (globalBoardManager, platformManager, associationManager, textTweenManager);
        (_facebookManager, _playerProfileManager, _teamsManager, _friendsManager) = (facebookManager, playerProfileManager, teamsManager, friendsManager);
        (_popupManager, _featureFlagsManager, _connectionManager, _dataBuilderProvider) =
            (popupManager, featureFlagsManager, connectionManager, dataBuilderProvider);
    }

    /// <summary>
    /// Prepares the screen in a fixed order: the helpers first, then the tab titles and the lists'
    /// teams, and the broker's events last.
    /// </summary>
    public override async Task Initialize(LeaderboardsScreenView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        // The screen may have been closed during the await. Returning here leaves no helper
        // created and nothing subscribed.
        if (cancellationToken.IsCancellationRequested || View is null || View.IsDisposed)
        {
            return;
        }

        // Created before the friends' boards, which take it as an argument.
        _ranked = new RankedBoards(
            View, _state, _globalBoardManager, _platformManager, _playerProfileManager, _teamsManager, _dataBuilderProvider, DisposeToken);
        _friends = new FriendsBoards(
            View, _state, _ranked, _globalBoardManager, _platformManager, _facebookManager, _friendsManager, _connectionManager, _dataBuilderProvider,
            DisposeToken);
        _buttons = new SocialButtons(View, _state, _associationManager, _facebookManager, _textTweenManager);

        // The titles are fetched one tab after another. InitTab turns a failure into a warning, so
        // a missing country name does not keep the screen from opening, while cancellation still
        // ends this method. The newer friends tab is left out because its local side is a search
        // and has no country title.
        await InitTab(View.PlayersTab, cancellationToken);
        await InitTab(View.TeamsTab, cancellationToken);
        await InitTab(View.FriendsTab, cancellationToken);
        // The lists need the teams before any rows are shown. A list that its tab lacks is null
        // and is skipped, and an empty collection stands in while the teams manager has none.
        foreach (var list in new CommonScrollerDelegate?[]
        {
            View.RequireEnhancedPlayerLeaderBoard(true), View.RequireEnhancedPlayerLeaderBoard(false), View.RequireTeamsLeaderBoard(true),
            View.RequireTeamsLeaderBoard(false), View.RequireFriendsLeaderBoard(), View.RequireEnhancedNewFriendsLeaderBoard(),
            View.RequireEnhancedNewFriendsSearchBoard(),
        })
        {
            list?.teamsCollection = _teamsManager.TeamsCollection ?? new TeamsCollection();
        }

        // Each subscription here has its counterpart in Dispose; one added here must be removed
        // there too.
        View.PlayersRequested += OnPlayersClicked;
        View.FriendsRequested += OnFriendsClicked;
        View.TeamsRequested += OnTeamsClicked;
        View.NewFriendsRequested += OnNewFriendsClicked;
        View.GlobalLeaderboardRequested += OnGlobalLeaderBoardClicked;
        View.LocalBoardRequested += OnLocalLeaderBoardClicked;
        View.ConnectToFacebookRequested += OnConnectToFacebookButtonClicked;
        View.InviteFriendsPopupRequested += OpenInviteFriendsPopup;

        // True only with a friends manager, which is what makes the _friendsManager! below valid.
        _state.NewFriendsEnabled = _friendsManager is not null && _featureFlagsManager.IsFeatureEnabled(FeatureFlag.NewFriendsLeaderboard);
        if (_state.NewFriendsEnabled)
        {
            View.RequireEnhancedNewFriendsLeaderBoard()?.Initialize(_connectionManager, _platformManager, _textTweenManager, _friendsManager!, _dataBuilderProvider);
            View.RequireEnhancedNewFriendsSearchBoard()?.Initialize(_connectionManager, _platformManager, _textTweenManager, _friendsManager!, _dataBuilderProvider);
            _friends.UpdateFriendsPips();
        }
        else if (View.RequireFriendsLeaderBoard() is { } old)
        {
            // Applies when the older friends' board is the one in use.
            old.SetupOldProfilePicture = true;
        }

        // Subscribed last, so that no event reaches a handler before the helpers it calls exist.
        _disposableBag = new DisposableBag();
        _disposableBag.Add(Broker.Subscribe<TeamsUpdated>(OnTeamsUpdated));
        // The event's own content is not used: the handler reads the name from the profile
        // manager.
        _disposableBag.Add(Broker.Subscribe<PlayerNameChangedEvent>(_ => OnPlayerNameChanged()));
        _disposableBag.Add(Broker.Subscribe<FacebookStatusChanged>(_ => _friends.OnFacebookStatusChanged()));
        _disposableBag.Add(Broker.Subscribe<FriendsChanged>(_friends.OnFriendsChanged));
        _disposableBag.Add(Broker.Subscribe<ConnectionStatusChanged>(OnConnectionStatusChanged));
        _disposableBag.Add(Broker.Subscribe<PlayerMetadataChanged>(OnPlayerMetadataChanged));
        _disposableBag.Add(Broker.Subscribe<FriendRequestUndone>(OnFriendRequestUndone));
    }

    /// <summary>
    /// Closes the screen once; a second call returns at the check. The broker's subscriptions go
    /// first, so that no event reaches a view that is being taken down, and the base class is
    /// closed last.
    /// </summary>
    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        _disposableBag?.Dispose();
        // The view may be missing or already disposed if the screen never finished opening.
        // Removing a handler that was never added does nothing, so an early end of Initialize is
        // no problem here.
        if (View is { IsDisposed: false } view)
        {
            view.PlayersRequested -= OnPlayersClicked;
            view.FriendsRequested -= OnFriendsClicked;
            view.TeamsRequested -= OnTeamsClicked;
            view.NewFriendsRequested -= OnNewFriendsClicked;
            view.GlobalLeaderboardRequested -= OnGlobalLeaderBoardClicked;
            view.LocalBoardRequested -= OnLocalLeaderBoardClicked;
            view.ConnectToFacebookRequested -= OnConnectToFacebookButtonClicked;
            view.InviteFriendsPopupRequested -= OpenInviteFriendsPopup;
            view.Dispose();
        }

        base.Dispose();
    }

    /// <summary>
    /// Opens the players' tab and loads its world side. A press on the tab already in front does
    /// nothing, so it does not start another load.
    /// </summary>
    public void OnPlayersClicked()
    {
        if (CanNavigate() && View.ActiveTab != View.PlayersTab)
        {
            View.SetActiveTab(View.PlayersTab);
            Run(InitializeGlobalPlayerLeaderboard);
        }
    }

    public void OnTeamsClicked()
    {
        if (CanNavigate() && View.ActiveTab != View.TeamsTab)
        {
            View.SetActiveTab(View.TeamsTab);
            Run(InitializeGlobalTeamLeaderboard);
        }
    }

    public void OnFriendsClicked()
    {
        if (CanNavigate() && View.ActiveTab != View.FriendsTab)
        {
            // Set before the tab appears, so that the connect panel matches the login state from
            // the start. A missing Facebook manager counts as logged out.
            View.ConnecToFacebookRoot.Active = _facebookManager?.IsLoggedIn() != true;
            View.SetActiveTab(View.FriendsTab);
            // Returns nothing to await, so it takes the token directly where the other loads go
            // through Run.
            InitializeFriendsLeaderboard(DisposeToken);
        }
    }

    public void OnNewFriendsClicked()
    {
        if (CanNavigate() && View.ActiveTab != View.NewFriendsTab)
        {
            // The newer tab has a connect button of its own, brought in line with the login state
            // before the tab appears.
            View.NewConnecToFacebookButton.Active = _facebookManager?.IsLoggedIn() != true;
            View.SetActiveTab(View.NewFriendsTab);
            Run(InitializeNewFriendsLeaderboard);
        }
    }

    public void OnGlobalLeaderBoardClicked(TabView tab) => SwitchLeaderboardsInActiveTab(true, tab);

    public void OnLocalLeaderBoardClicked(TabView tab) => SwitchLeaderboardsInActiveTab(false, tab);

    /// <summary>
    /// Shows one side of a tab and loads its board, changing to that tab first if another is in
    /// front. On the players' tab with the world side shown, a press on the local side goes
    /// through, and a second press on it is ignored because IsGlobalDisplayed is false by then.
    /// </summary>
    public void SwitchLeaderboardsInActiveTab(bool forGlobal, TabView tab)
    {
        if (!CanNavigate() || (tab == View.ActiveTab && forGlobal == tab.IsGlobalDisplayed))
        {
            return;
        }

        if (tab != View.ActiveTab)
        {
            View.SetActiveTab(tab);
        }

        // Equal to the given tab from here on, whichever way the check above went.
        var active = View.ActiveTab;
        if (forGlobal)
        {
            // Both calls are needed: each changes only its own side, and SetGlobal is the one that
            // records which side is shown.
            View.SetLocal(false, active);
            View.SetGlobal(true, active);
            if (active == View.TeamsTab)
            {
                Run(InitializeGlobalTeamLeaderboard);
            }
            else if (active == View.PlayersTab)
            {
                Run(InitializeGlobalPlayerLeaderboard);
            }
            else if (active == View.NewFriendsTab)
            {
                Run(InitializeNewFriendsLeaderboard);
            }
            else if (active == View.FriendsTab)
            {
                InitializeFriendsLeaderboard(DisposeToken);
            }
        }
        else
        {
            View.SetGlobal(false, active);
            View.SetLocal(true, active);
            if (active == View.TeamsTab)
            {
                Run(InitializeLocalTeamLeaderboard);
            }
            else if (active == View.PlayersTab)
            {
                Run(InitializeLocalPlayerLeaderboard);
            }
            else if (active == View.FriendsTab)
            {
                // The older friends tab has a single board, so both sides lead to the same load.
                InitializeFriendsLeaderboard(DisposeToken);
            }
            else if (active == View.NewFriendsTab)
            {
                // The local side of the newer friends tab is the search by id with the suggested
                // players.
                Run(InitializeNewFriendsSearch);
            }
        }
    }

    /// <summary>
    /// The four loads of the ranked boards differ in whom they list and in the side they fill; all
    /// of them run in RankedBoards.
    /// </summary>
    public Task InitializeGlobalPlayerLeaderboard(CancellationToken token) => _ranked.InitializeGlobalPlayerLeaderboard(token);

    public Task InitializeLocalPlayerLeaderboard(CancellationToken token) => _ranked.InitializeLocalPlayerLeaderboard(token);

    public Task InitializeGlobalTeamLeaderboard(CancellationToken token) => _ranked.InitializeGlobalTeamLeaderboard(token);

    public Task InitializeLocalTeamLeaderboard(CancellationToken token) => _ranked.InitializeLocalTeamLeaderboard(token);

    public Task RefreshPlayerLeaderboardList(bool forGlobal, CancellationToken token) => _ranked.RefreshPlayerLeaderboardList(forGlobal, token);

    public Task RefreshTeamLeaderboardList(bool forGlobal, CancellationToken token) => _ranked.RefreshTeamLeaderboardList(forGlobal, token);

    /// <summary>The board of the player's friends on the social network, who play.</summary>
    public void InitializeFriendsLeaderboard(CancellationToken token) => _friends.InitializeFriendsLeaderboard(token);

    /// <summary>Fills the social friends' board and answers how many rows it has.</summary>
    public Task<int> RefreshFriendsLeaderboardList(CancellationToken token) => _friends.RefreshFriendsLeaderboardList(token);

    public Task InitializeNewFriendsLeaderboard(CancellationToken token) => _friends.InitializeNewFriendsLeaderboard(token);

    public void RefreshNewFriendsLeaderboard() => _friends.RefreshNewFriendsLeaderboard();

    public Task InitializeNewFriendsSearch(CancellationToken token) => _friends.InitializeNewFriendsSearch(token);

    public void RefreshNewFriendsSearch() => _friends.RefreshNewFriendsSearch();

    public void UpdateFriendsPips() => _friends.UpdateFriendsPips();

    public void OnConnectToFacebookButtonClicked() => _buttons.OnConnectToFacebookButtonClicked();

    public Task ConnectToFacebook() => _buttons.ConnectToFacebook();

    public void OpenInviteFriendsPopup() => _buttons.OpenInviteFriendsPopup();

    /// <summary>
    /// Gives the text key for the operation that was put back, such as
    /// "friends.request.undone.accept" for Accept. An unknown operation throws, so a new one has to
    /// be given a text here.
    /// </summary>
    public static string UndoneTextKey(FriendRequestOperation operation) => operation switch
    {
        FriendRequestOperation.Accept => "friends.request.undone.accept",
        FriendRequestOperation.Send => "friends.request.undone.send",
        FriendRequestOperation.Cancel => "friends.request.undone.cancel",
        _ => throw new ArgumentOutOfRangeException(nameof(operation), operation, null),
    };

    /// <summary>A load whose cancellation is the screen going away, which no one needs to hear of.</summary>
    internal static async Task Quietly(Task load)
    {
        // Swallows cancellation alone. Any other exception goes on through the returned task.
        try
        {
            await load;
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Starts the load of the tab that the view opens on: the newer friends tab when that feature
    /// is on, otherwise the players' tab. The view makes the same choice in its own Initialize, so
    /// the two must be changed together.
    /// </summary>
    protected override void OnBecameVisible()
    {
        base.OnBecameVisible();
        if (_state.NewFriendsEnabled)
        {
            Run(InitializeNewFriendsLeaderboard);
        }
        else
        {
            Run(InitializeGlobalPlayerLeaderboard);
        }
    }

    protected override void OnBecameInvisible()
    {
        base.OnBecameInvisible();
        Broker.Publish(new LeaderboardContextPopup(View));
    }

    /// <summary>
    /// False while a load holds navigation back, and once the view is gone.
    /// </summary>
    private bool CanNavigate() => _state.AllowNavigationButtons && View is { IsDisposed: false };

    /// <summary>
    /// The load runs at once up to its first await and is not awaited here, so the caller goes on
    /// before the board is filled. DisposeToken ends it with the screen.
    /// </summary>
    private void Run(Func<CancellationToken, Task> load) => Quietly(load(DisposeToken)).Forget();

    /// <summary>
    /// Names the tab's local side. A board manager that is missing or not ready is passed as null,
    /// which TabView.Init takes as no title.
    /// </summary>
    private async Task InitTab(TabView tab, CancellationToken token)
    {
        try
        {
            // The filter below lets cancellation through, so that Initialize stops when the screen
            // closes.
            await tab.Init(_globalBoardManager is { } boards && boards.IsReady() ? boards : null, token);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn("Failed to name the country board: " + error.Message);
        }
    }

    /// <summary>
    /// A change of a team's details touches only the rows that show it. Joining or leaving also
    /// changes which team is the player's own, so the teams' and friends' boards are updated as
    /// well. Other kinds of update are ignored.
    /// </summary>
    private void OnTeamsUpdated(TeamsUpdated evt)
    {
        if (evt.UpdateType == UpdateType.MetadataChange)
        {
            View.UpdateTeam(evt.Team);
            return;
        }

        if (evt.UpdateType is UpdateType.JoinedToTeam or UpdateType.LeftATeam)
        {
            // The teams' tab is brought up to date here, which is why it is missing from the row
            // updates below.
            _ranked.UpdateTeamsLeaderboard();
            _friends.UpdateNewFriendsLeaderboard();
            View.UpdateTeamInTab(evt.Team, View.PlayersTab);
            View.UpdateTeamInTab(evt.Team, View.FriendsTab);
            View.UpdateTeamInTab(evt.Team, View.NewFriendsTab);
        }
    }

    /// <summary>
    /// Passes the name on to the rows in all tabs, hidden ones included, without loading any board
    /// again.
    /// </summary>
    private void OnPlayerNameChanged() => View.UpdateName(_playerProfileManager.PlayerName);

    private void OnPlayerMetadataChanged(PlayerMetadataChanged evt) => View.UpdatePlayerMetadata(evt.PlayerMetadata);

    /// <summary>
    /// Acts only when the connection comes back. The boards that could not be fetched are asked for
    /// again, and the friends' board too if its tab is in front; in another tab it waits until the
    /// player opens it.
    /// </summary>
    private void OnConnectionStatusChanged(ConnectionStatusChanged evt)
    {
        if (evt.Status != ConnectionStatus.Connected)
        {
            return;
        }

        _ranked.ReloadUnreachableBoards();
        if (View.ActiveTab == View.FriendsTab)
        {
            InitializeFriendsLeaderboard(DisposeToken);
        }
    }

    // A request shown as done that the server never heard of is put back as it was; the player is told which one.
    private void OnFriendRequestUndone(FriendRequestUndone evt) =>
        _textTweenManager.ShowText(Localizer.Localize(UndoneTextKey(evt.Operation)).Text, null).Forget();
}
