using System.Diagnostics;
using Core.Services.Events;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.Services;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>What the leaderboards screen's boards share: whether tab and side presses are taken, and which friends tab it has.</summary>
public sealed class BoardsState
{
    /// <summary>Shut by each board's load while it runs; the first load to end opens it again.</summary>
    public bool AllowNavigationButtons { get; set; }

    /// <summary>Whether the screen has the friends tab of requests and search rather than the social network's board.</summary>
    public bool NewFriendsEnabled { get; set; }
}

/// <summary>
/// The players' and the teams' boards of the leaderboards screen, each side loaded once for the screen's life unless
/// something invalidates it; the players' boards fall back from the server to the device's copy.
/// </summary>
public sealed class RankedBoards(
    LeaderboardsScreenView view,
    BoardsState state,
    GlobalBoardManager? globalBoardManager,
    PlatformManager platformManager,
    PlayerProfileManager playerProfileManager,
    TeamsManager teamsManager,
    LeaderboardPlayerDataBuilderProvider dataBuilderProvider,
    CancellationToken disposeToken)
{
    private bool _initializedGlobalPlayerLeaderboard;
    private bool _initializedLocalPlayerLeaderboard;
    private bool _initializedGlobalTeams;
    private bool _initializedLocalTeams;

    public Task InitializeGlobalPlayerLeaderboard(CancellationToken token) => LoadBoard(
        () => _initializedGlobalPlayerLeaderboard, mark => _initializedGlobalPlayerLeaderboard = mark, view.PlayersTab, forGlobal: true,
        t => RefreshPlayerLeaderboardList(true, t), "Failed to init global boards: ", localShowsTeamOrder: false, token);

    public Task InitializeLocalPlayerLeaderboard(CancellationToken token) => LoadBoard(
        () => _initializedLocalPlayerLeaderboard, mark => _initializedLocalPlayerLeaderboard = mark, view.PlayersTab, forGlobal: false,
        t => RefreshPlayerLeaderboardList(false, t), "Failed to init global boards: ", localShowsTeamOrder: false, token);

    public Task InitializeGlobalTeamLeaderboard(CancellationToken token) => LoadBoard(
        () => _initializedGlobalTeams, mark => _initializedGlobalTeams = mark, view.TeamsTab, forGlobal: true,
        t => RefreshTeamLeaderboardList(true, t), "Failed to init teams boards: ", localShowsTeamOrder: true, token);

    public Task InitializeLocalTeamLeaderboard(CancellationToken token) => LoadBoard(
        () => _initializedLocalTeams, mark => _initializedLocalTeams = mark, view.TeamsTab, forGlobal: false,
        t => RefreshTeamLeaderboardList(false, t), "Failed to init teams boards: ", localShowsTeamOrder: true, token);

    public async Task RefreshPlayerLeaderboardList(bool forGlobal, CancellationToken token)
    {
        var isConnected = globalBoardManager?.IsConnected() == true;
        var mode = isConnected ? FetchMode.Online : FetchMode.Offline;
        var list = await Fetch(forGlobal, mode, token);
        LeaderboardsScreen.Logger.Debug($"Global leaderboard source forGlobal: {forGlobal}, isConnected: {isConnected}, ranks: {list?.Count}");
        token.ThrowIfCancellationRequested();
        if (list is null && mode == FetchMode.Online)
        {
            list = await Fetch(forGlobal, FetchMode.Offline, token);
        }

        token.ThrowIfCancellationRequested();
        if (view.RequireEnhancedPlayerLeaderBoard(forGlobal) is not { } controller)
        {
            return;
        }

        // Offline with nothing stored, the player alone at the top would read as a real standing: say why there is no board.
        var unreachable = list is null && !isConnected;
        view.PlayersTab.SetConnectionNotice(forGlobal, unreachable);
        list = unreachable ? [] : list ?? OwnOnlyList();
        var watch = Stopwatch.StartNew();
        controller.Clear();
        var builder = dataBuilderProvider.CreateBuilder();
        foreach (var entry in list)
        {
            token.ThrowIfCancellationRequested();
            controller.Add(builder.BasedOnEntry(entry).WithDecomposedLevelsAndTrophiesFromScore().ConserveEntryMetadataCollection().Build());
        }

        LeaderboardsScreen.Logger.Debug($"RefreshList forGlobal: {forGlobal}, timePassed: {watch.ElapsedMilliseconds} ms");
    }

    public async Task RefreshTeamLeaderboardList(bool forGlobal, CancellationToken token)
    {
        var list = forGlobal ? await teamsManager.FetchGlobalLeaderboard(token) : await teamsManager.FetchLocalLeaderboard(token);
        token.ThrowIfCancellationRequested();
        if (list is null || view.RequireTeamsLeaderBoard(forGlobal) is not { } controller)
        {
            return;
        }

        // The teams manager answers a failed fetch with an empty board; offline that is a board it could not reach.
        view.TeamsTab.SetConnectionNotice(forGlobal, list.Count == 0 && globalBoardManager?.IsConnected() != true);

        var watch = Stopwatch.StartNew();
        controller.Clear();
        var myTeam = teamsManager.IsInTeam ? teamsManager.ActiveTeam.Id : null;
        foreach (var entry in list)
        {
            token.ThrowIfCancellationRequested();
            var name = string.IsNullOrEmpty(entry.Nick) ? (entry.Id ?? "")[..Math.Min(6, entry.Id?.Length ?? 0)] : entry.Nick;
            controller.Add(new TeamScrollerData(
                entry.Id, name, entry.Rank, (int)entry.Score, myTeam is not null && string.Equals(myTeam, entry.Id, StringComparison.Ordinal),
                entry.Metadata, null));
        }

        LeaderboardsScreen.Logger.Debug($"RefreshList forGlobal: {forGlobal}, timePassed: {watch.ElapsedMilliseconds} ms");
    }

    /// <summary>The board of the player alone, first, with the score that the player has now.</summary>
    public List<LeaderboardEntry> OwnOnlyList() =>
    [
        new LeaderboardEntry
        {
            Id = platformManager.AccountId,
            Score = globalBoardManager?.GetMyCurrentScore() ?? 0,
            Rank = 1,
            Nick = playerProfileManager.PlayerName,
        },
    ];

    /// <summary>
    /// Once the connection is back, the player and team boards that showed the no-connection notice are asked for
    /// again: at once for the side in view, at the next request for the others.
    /// </summary>
    public void ReloadUnreachableBoards()
    {
        var players = view.PlayersTab;
        var teams = view.TeamsTab;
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

        var active = view.ActiveTab;
        if (active == players && players.ShowsConnectionNotice(players.IsGlobalDisplayed))
        {
            Run(players.IsGlobalDisplayed ? InitializeGlobalPlayerLeaderboard : InitializeLocalPlayerLeaderboard);
        }
        else if (active == teams && teams.ShowsConnectionNotice(teams.IsGlobalDisplayed))
        {
            Run(teams.IsGlobalDisplayed ? InitializeGlobalTeamLeaderboard : InitializeLocalTeamLeaderboard);
        }
    }

    /// <summary>The player joined or left a team: both team boards load again, at once when the teams tab is in view.</summary>
    public void UpdateTeamsLeaderboard()
    {
        if (!_initializedGlobalTeams && !_initializedLocalTeams)
        {
            return;
        }

        _initializedGlobalTeams = _initializedLocalTeams = false;
        if (view.ActiveTab == view.TeamsTab)
        {
            view.SetGlobal(true, view.TeamsTab);
            view.ShowLoading(true, true, view.TeamsTab);
            Run(InitializeGlobalTeamLeaderboard);
        }
    }

    private void Run(Func<CancellationToken, Task> load) => LeaderboardsScreen.Quietly(load(disposeToken)).Forget();

    private async Task<List<LeaderboardEntry>?> Fetch(bool forGlobal, FetchMode mode, CancellationToken token)
    {
        if (globalBoardManager is not { } boards)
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
        state.AllowNavigationButtons = false;
        try
        {
            view.ShowLoading(forGlobal, true, tab);
            await refresh(token);
            token.ThrowIfCancellationRequested();
            view.ShowLoading(forGlobal, false, tab);
            if (forGlobal)
            {
                view.SetGlobal(true, tab);
                view.SetLocal(false, tab);
            }
            else if (localShowsTeamOrder)
            {
                view.SetGlobal(false, tab);
                view.SetLocal(true, tab);
            }
            else
            {
                view.SetLocal(true, tab);
                view.SetGlobal(false, tab);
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
            LeaderboardsScreen.Logger.Warn(warning + error.Message);
        }
        finally
        {
            state.AllowNavigationButtons = true;
        }
    }
}
