using System.Diagnostics;
using Core.Services.Events;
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
/// Decides which board each tab and side shows, loads each once for the screen's life unless something invalidates it,
/// falls back from the server to the device's copy, and keeps the player's own rows current.
/// </summary>
public sealed partial class LeaderboardsScreen : MetaScreen<LeaderboardsScreenView, LeaderboardsScreenData>
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("LeaderboardsScreen");

    private GlobalBoardManager? _globalBoardManager;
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

    private bool _allowNavigationButtons;
    private bool _newFriendsEnabled;
    private bool _initializedGlobalPlayerLeaderboard;
    private bool _initializedLocalPlayerLeaderboard;
    private bool _initializedGlobalTeams;
    private bool _initializedLocalTeams;
    private bool _initializedFriends;
    private bool _friendsIsBeingInitialized;
    private bool _initializedNewFriendsLeaderboard;
    private bool _initializedNewFriendsSearch;
    private bool _isConnectingToFacebook;
    private DisposableBag? _disposableBag;

    /// <summary>Whether tab and side presses are taken now.</summary>
    public bool AllowNavigationButtons => _allowNavigationButtons;

    public bool NewFriendsEnabled => _newFriendsEnabled;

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

    public override async Task Initialize(LeaderboardsScreenView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        if (cancellationToken.IsCancellationRequested || View is null || View.IsDisposed)
        {
            return;
        }

        await InitTab(View.PlayersTab, cancellationToken);
        await InitTab(View.TeamsTab, cancellationToken);
        await InitTab(View.FriendsTab, cancellationToken);
        foreach (var list in new CommonScrollerDelegate?[]
        {
            View.RequireEnhancedPlayerLeaderBoard(true), View.RequireEnhancedPlayerLeaderBoard(false), View.RequireTeamsLeaderBoard(true),
            View.RequireTeamsLeaderBoard(false), View.RequireFriendsLeaderBoard(), View.RequireEnhancedNewFriendsLeaderBoard(),
            View.RequireEnhancedNewFriendsSearchBoard(),
        })
        {
            list?.teamsCollection = _teamsManager.TeamsCollection ?? new TeamsCollection();
        }

        View.PlayersRequested += OnPlayersClicked;
        View.FriendsRequested += OnFriendsClicked;
        View.TeamsRequested += OnTeamsClicked;
        View.NewFriendsRequested += OnNewFriendsClicked;
        View.GlobalLeaderboardRequested += OnGlobalLeaderBoardClicked;
        View.LocalBoardRequested += OnLocalLeaderBoardClicked;
        View.ConnectToFacebookRequested += OnConnectToFacebookButtonClicked;
        View.InviteFriendsPopupRequested += OpenInviteFriendsPopup;

        _newFriendsEnabled = _friendsManager is not null && _featureFlagsManager.IsFeatureEnabled(FeatureFlag.NewFriendsLeaderboard);
        if (_newFriendsEnabled)
        {
            View.RequireEnhancedNewFriendsLeaderBoard()?.Initialize(_connectionManager, _platformManager, _textTweenManager, _friendsManager!, _dataBuilderProvider);
            View.RequireEnhancedNewFriendsSearchBoard()?.Initialize(_connectionManager, _platformManager, _textTweenManager, _friendsManager!, _dataBuilderProvider);
            UpdateFriendsPips();
        }
        else if (View.RequireFriendsLeaderBoard() is { } old)
        {
            old.SetupOldProfilePicture = true;
        }

        _disposableBag = new DisposableBag();
        _disposableBag.Add(Broker.Subscribe<TeamsUpdated>(OnTeamsUpdated));
        _disposableBag.Add(Broker.Subscribe<PlayerNameChangedEvent>(_ => OnPlayerNameChanged()));
        _disposableBag.Add(Broker.Subscribe<FacebookStatusChanged>(_ => OnFacebookStatusChanged()));
        _disposableBag.Add(Broker.Subscribe<FriendsChanged>(OnFriendsChanged));
        _disposableBag.Add(Broker.Subscribe<ConnectionStatusChanged>(OnConnectionStatusChanged));
        _disposableBag.Add(Broker.Subscribe<PlayerMetadataChanged>(OnPlayerMetadataChanged));
        _disposableBag.Add(Broker.Subscribe<FriendRequestUndone>(OnFriendRequestUndone));
    }

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        _disposableBag?.Dispose();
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
            View.ConnecToFacebookRoot.Active = _facebookManager?.IsLoggedIn() != true;
            View.SetActiveTab(View.FriendsTab);
            InitializeFriendsLeaderboard(DisposeToken);
        }
    }

    public void OnNewFriendsClicked()
    {
        if (CanNavigate() && View.ActiveTab != View.NewFriendsTab)
        {
            View.NewConnecToFacebookButton.Active = _facebookManager?.IsLoggedIn() != true;
            View.SetActiveTab(View.NewFriendsTab);
            Run(InitializeNewFriendsLeaderboard);
        }
    }

    public void OnGlobalLeaderBoardClicked(TabView tab) => SwitchLeaderboardsInActiveTab(true, tab);

    public void OnLocalLeaderBoardClicked(TabView tab) => SwitchLeaderboardsInActiveTab(false, tab);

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

        var active = View.ActiveTab;
        if (forGlobal)
        {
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
                InitializeFriendsLeaderboard(DisposeToken);
            }
            else if (active == View.NewFriendsTab)
            {
                Run(InitializeNewFriendsSearch);
            }
        }
    }

    public Task InitializeGlobalPlayerLeaderboard(CancellationToken token) => LoadBoard(
        () => _initializedGlobalPlayerLeaderboard, mark => _initializedGlobalPlayerLeaderboard = mark, View.PlayersTab, forGlobal: true,
        t => RefreshPlayerLeaderboardList(true, t), "Failed to init global boards: ", localShowsTeamOrder: false, token);

    public Task InitializeLocalPlayerLeaderboard(CancellationToken token) => LoadBoard(
        () => _initializedLocalPlayerLeaderboard, mark => _initializedLocalPlayerLeaderboard = mark, View.PlayersTab, forGlobal: false,
        t => RefreshPlayerLeaderboardList(false, t), "Failed to init global boards: ", localShowsTeamOrder: false, token);

    public Task InitializeGlobalTeamLeaderboard(CancellationToken token) => LoadBoard(
        () => _initializedGlobalTeams, mark => _initializedGlobalTeams = mark, View.TeamsTab, forGlobal: true,
        t => RefreshTeamLeaderboardList(true, t), "Failed to init teams boards: ", localShowsTeamOrder: true, token);

    public Task InitializeLocalTeamLeaderboard(CancellationToken token) => LoadBoard(
        () => _initializedLocalTeams, mark => _initializedLocalTeams = mark, View.TeamsTab, forGlobal: false,
        t => RefreshTeamLeaderboardList(false, t), "Failed to init teams boards: ", localShowsTeamOrder: true, token);

    public async Task RefreshPlayerLeaderboardList(bool forGlobal, CancellationToken token)
    {
        var isConnected = _globalBoardManager?.IsConnected() == true;
        var mode = isConnected ? FetchMode.Online : FetchMode.Offline;
        var list = await Fetch(forGlobal, mode, token);
        Logger.Debug($"Global leaderboard source forGlobal: {forGlobal}, isConnected: {isConnected}, ranks: {list?.Count}");
        token.ThrowIfCancellationRequested();
        if (list is null && mode == FetchMode.Online)
        {
            list = await Fetch(forGlobal, FetchMode.Offline, token);
        }

        token.ThrowIfCancellationRequested();
        if (View.RequireEnhancedPlayerLeaderBoard(forGlobal) is not { } controller)
        {
            return;
        }

        // Offline with nothing stored, the player alone at the top would read as a real standing: say why there is no board.
        var unreachable = list is null && !isConnected;
        View.PlayersTab.SetConnectionNotice(forGlobal, unreachable);
        list = unreachable ? [] : list ?? OwnOnlyList();
        var watch = Stopwatch.StartNew();
        controller.Clear();
        var builder = _dataBuilderProvider.CreateBuilder();
        foreach (var entry in list)
        {
            token.ThrowIfCancellationRequested();
            controller.Add(builder.BasedOnEntry(entry).WithDecomposedLevelsAndTrophiesFromScore().ConserveEntryMetadataCollection().Build());
        }

        Logger.Debug($"RefreshList forGlobal: {forGlobal}, timePassed: {watch.ElapsedMilliseconds} ms");
    }

    public async Task RefreshTeamLeaderboardList(bool forGlobal, CancellationToken token)
    {
        var list = forGlobal ? await _teamsManager.FetchGlobalLeaderboard(token) : await _teamsManager.FetchLocalLeaderboard(token);
        token.ThrowIfCancellationRequested();
        if (list is null || View.RequireTeamsLeaderBoard(forGlobal) is not { } controller)
        {
            return;
        }

        // The teams manager answers a failed fetch with an empty board; offline that is a board it could not reach.
        View.TeamsTab.SetConnectionNotice(forGlobal, list.Count == 0 && _globalBoardManager?.IsConnected() != true);

        var watch = Stopwatch.StartNew();
        controller.Clear();
        var myTeam = _teamsManager.IsInTeam ? _teamsManager.ActiveTeam.Id : null;
        foreach (var entry in list)
        {
            token.ThrowIfCancellationRequested();
            var name = string.IsNullOrEmpty(entry.Nick) ? (entry.Id ?? "")[..Math.Min(6, entry.Id?.Length ?? 0)] : entry.Nick;
            controller.Add(new TeamScrollerData(
                entry.Id, name, entry.Rank, (int)entry.Score, myTeam is not null && string.Equals(myTeam, entry.Id, StringComparison.Ordinal),
                entry.Metadata, null));
        }

        Logger.Debug($"RefreshList forGlobal: {forGlobal}, timePassed: {watch.ElapsedMilliseconds} ms");
    }

    protected override void OnBecameVisible()
    {
        base.OnBecameVisible();
        if (_newFriendsEnabled)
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
    /// Once the connection is back, the player and team boards that showed the no-connection notice are asked for
    /// again: at once for the side in view, at the next request for the others.
    /// </summary>
    private void ReloadUnreachableBoards()
    {
        if (View is null)
        {
            return;
        }

        var players = View.PlayersTab;
        var teams = View.TeamsTab;
        if (players.ShowsConnectionNotice(true))
        {
            _initializedGlobalPlayerLeaderboard = false;
        }

        if (players.ShowsConnectionNotice(false))
        {
            _initializedLocalPlayerLeaderboard = false;
        }

        if (teams.ShowsConnectionNotice(true))
        {
            _initializedGlobalTeams = false;
        }

        if (teams.ShowsConnectionNotice(false))
        {
            _initializedLocalTeams = false;
        }

        var active = View.ActiveTab;
        if (active == players && players.ShowsConnectionNotice(players.IsGlobalDisplayed))
        {
            Run(players.IsGlobalDisplayed ? InitializeGlobalPlayerLeaderboard : InitializeLocalPlayerLeaderboard);
        }
        else if (active == teams && teams.ShowsConnectionNotice(teams.IsGlobalDisplayed))
        {
            Run(teams.IsGlobalDisplayed ? InitializeGlobalTeamLeaderboard : InitializeLocalTeamLeaderboard);
        }
    }

    /// <summary>The board of the player alone, first, with the score that the player has now.</summary>
    private List<LeaderboardEntry> OwnOnlyList() =>
    [
        new LeaderboardEntry
        {
            Id = _platformManager.AccountId,
            Score = _globalBoardManager?.GetMyCurrentScore() ?? 0,
            Rank = 1,
            Nick = _playerProfileManager.PlayerName,
        },
    ];

    private async Task<List<LeaderboardEntry>?> Fetch(bool forGlobal, FetchMode mode, CancellationToken token)
    {
        if (_globalBoardManager is not { } boards)
        {
            return null;
        }

        return forGlobal ? await boards.FetchGlobalLeaderboard(mode, token) : await boards.FetchLocalLeaderboard(mode, token);
    }

    private async Task LoadBoard(
        Func<bool> isMarked,
        Action<bool> mark,
        TabView tab,
        bool forGlobal,
        Func<CancellationToken, Task> refresh,
        string warning,
        bool localShowsTeamOrder,
        CancellationToken token)
    {
        if (isMarked())
        {
            return;
        }

        mark(true);
        _allowNavigationButtons = false;
        try
        {
            View.ShowLoading(forGlobal, true, tab);
            await refresh(token);
            token.ThrowIfCancellationRequested();
            View.ShowLoading(forGlobal, false, tab);
            if (forGlobal)
            {
                View.SetGlobal(true, tab);
                View.SetLocal(false, tab);
            }
            else if (localShowsTeamOrder)
            {
                View.SetGlobal(false, tab);
                View.SetLocal(true, tab);
            }
            else
            {
                View.SetLocal(true, tab);
                View.SetGlobal(false, tab);
            }
        }
        catch (OperationCanceledException)
        {
            mark(false);
            throw;
        }
        catch (Exception error)
        {
            mark(false);
            Logger.Warn(warning + error.Message);
        }
        finally
        {
            _allowNavigationButtons = true;
        }
    }

    private bool CanNavigate() => _allowNavigationButtons && View is { IsDisposed: false };

    private void Run(Func<CancellationToken, Task> load) => Quietly(load(DisposeToken)).Forget();

    private static async Task Quietly(Task load)
    {
        try
        {
            await load;
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task InitTab(TabView tab, CancellationToken token)
    {
        try
        {
            await tab.Init(_globalBoardManager is { } boards && boards.IsReady() ? boards : null, token);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn("Failed to name the country board: " + error.Message);
        }
    }

    private void OnTeamsUpdated(TeamsUpdated evt)
    {
        if (evt.UpdateType == UpdateType.MetadataChange)
        {
            View.UpdateTeam(evt.Team);
            return;
        }

        if (evt.UpdateType is UpdateType.JoinedToTeam or UpdateType.LeftATeam)
        {
            UpdateTeamsLeaderboard();
            UpdateNewFriendsLeaderboard();
            View.UpdateTeamInTab(evt.Team, View.PlayersTab);
            View.UpdateTeamInTab(evt.Team, View.FriendsTab);
            View.UpdateTeamInTab(evt.Team, View.NewFriendsTab);
        }
    }

    private void UpdateTeamsLeaderboard()
    {
        if (!_initializedGlobalTeams && !_initializedLocalTeams)
        {
            return;
        }

        _initializedGlobalTeams = _initializedLocalTeams = false;
        if (View.ActiveTab == View.TeamsTab)
        {
            View.SetGlobal(true, View.TeamsTab);
            View.ShowLoading(true, true, View.TeamsTab);
            Run(InitializeGlobalTeamLeaderboard);
        }
    }

    private void UpdateNewFriendsLeaderboard()
    {
        _initializedNewFriendsSearch = false;
        if (View.ActiveTab == View.NewFriendsTab && !View.NewFriendsTab.IsGlobalDisplayed)
        {
            Run(InitializeNewFriendsSearch);
        }
    }

    private void OnPlayerNameChanged() => View.UpdateName(_playerProfileManager.PlayerName);

    private void OnPlayerMetadataChanged(PlayerMetadataChanged evt) => View.UpdatePlayerMetadata(evt.PlayerMetadata);
}
