/*
 * Fills the rows of the friends' boards and decides when they load again. Each board has a flag
 * for being loaded: opening a loaded board returns early, while a change of login, friends or team
 * clears the flag and reloads at once only if that board is in view. A load holds back the
 * navigation buttons, shows the loading cover, waits for its manager, clears and refills the
 * controller, then uncovers the board. The flags are plain fields without locks, and waiting is
 * done by polling with Task.Yield, so each wait ends by its condition, its deadline or, where
 * checked, the token.
 */
using System.Diagnostics;
using Kelbrine.Foundation;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Friends;
using Kelbrine.Meta.Social;
using Kelbrine.Server;
using Kelbrine.Services;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>
/// The friends' boards of the leaderboards screen: the older board of the player's friends on the social network, or
/// the friends tab with its requests and board on one side and the search and suggestions on the other; and the pips
/// that count the requests waiting for an answer.
/// </summary>
public sealed class FriendsBoards(
    LeaderboardsScreenView view,
    BoardsState state,
    RankedBoards ranked,
    GlobalBoardManager? globalBoardManager,
    PlatformManager platformManager,
    FacebookManager? facebookManager,
    FriendsManager? friendsManager,
    ConnectionManager connectionManager,
    LeaderboardPlayerDataBuilderProvider dataBuilderProvider,
    CancellationToken disposeToken)
{
    /// <summary>
    /// Seconds that an empty social board waits for the connection before it is shown as it is.
    /// </summary>
    private const double ConnectionWaitSeconds = 4;
    /// <summary>
    /// Upper bound in seconds on waiting for the list's jump to end before the loading cover goes.
    /// </summary>
    private const double ScrollSettleSeconds = 2;

    /// <summary>
    /// Set only at the end of a load that brought rows, unlike the two flags of the friends tab,
    /// which are set at the start of theirs.
    /// </summary>
    private bool _initializedFriends;
    /// <summary>
    /// True while a social load is past its waiting stage; a later call polls it so that two loads
    /// do not fill the same controller together.
    /// </summary>
    private bool _friendsIsBeingInitialized;
    private bool _initializedNewFriendsLeaderboard;
    private bool _initializedNewFriendsSearch;

    /// <summary>The board of the player's friends on the social network, who play.</summary>
    public void InitializeFriendsLeaderboard(CancellationToken token) => LeaderboardsScreen.Quietly(LoadFriendsLeaderboard(token)).Forget();

    /// <summary>
    /// Fills the social friends' board and answers how many rows it has. Without a list the player is shown alone and
    /// that counts as loaded; an empty list, as an offline start without a stored board gives, still shows the player
    /// but answers 0, so that the board is asked for again once the connection is back.
    /// </summary>
    public async Task<int> RefreshFriendsLeaderboardList(CancellationToken token)
    {
        var watch = Stopwatch.StartNew();
        var list = facebookManager is { } social ? await social.FetchFacebookFriendsLeaderboard(token) : null;
        // Must be read before the list is replaced by the player's own row, because afterwards the
        // count no longer tells an empty answer from a filled one.
        var cameEmpty = list is { Count: 0 };
        if (list is null or { Count: 0 })
        {
            list = ranked.OwnOnlyList();
        }

        // Without a controller nothing was filled, and 0 makes the loader treat the board as not
        // loaded.
        if (view.RequireFriendsLeaderBoard() is not { } controller)
        {
            return 0;
        }

        controller.Clear();
        var builder = dataBuilderProvider.CreateBuilder();
        for (var i = 0; i < list.Count; i++)
        {
            // A cancelled fill stops between rows and answers 0 instead of throwing, so the loader
            // does not mark the half-filled board as loaded.
            if (token.IsCancellationRequested)
            {
                return 0;
            }

            // The rank comes from the place in the list, not from the entry: index 0 gets rank 1,
            // index 4 gets rank 5.
            controller.Add(builder.BasedOnEntry(list[i]).WithDecomposedLevelsAndTrophiesFromScore().ConserveEntryMetadataCollection()
                .WithCustomRank(i + 1).Build());
        }

        LeaderboardsScreen.Logger.Debug($"RefreshList of friends, timePassed: {watch.ElapsedMilliseconds} ms");
        return cameEmpty ? 0 : list.Count;
    }

    /// <summary>The friends tab's world side: requests waiting for an answer, then the friends' board.</summary>
    public async Task InitializeNewFriendsLeaderboard(CancellationToken token)
    {
        if (!state.NewFriendsEnabled || friendsManager is not { } friends)
        {
            return;
        }

        // Runs before the early return, so that a board already loaded still shows or hides its
        // connect prompts by the current login.
        ShowConnectRoots();
        if (_initializedNewFriendsLeaderboard)
        {
            return;
        }

        // Set before the first await, so that a second call during an online load returns at once.
        // Offline it stays false: the rows are still shown, but the next opening loads them again.
        _initializedNewFriendsLeaderboard = globalBoardManager?.IsConnected() ?? connectionManager.IsConnected();
        state.AllowNavigationButtons = false;
        try
        {
            view.ShowLoading(true, true, view.NewFriendsTab);
            while (friends.IsUpdating)
            {
                token.ThrowIfCancellationRequested();
                await Task.Yield();
            }

            // A terminal state is not necessarily the ready one, so readiness is asked separately
            // after the wait.
            if (!friends.IsTerminalState())
            {
                await friends.WaitTerminalState(token);
            }

            if (friends.IsReady())
            {
                RefreshNewFriendsLeaderboard();
                view.ShowLoading(true, false, view.NewFriendsTab);
                view.SetGlobal(true, view.NewFriendsTab);
                view.SetLocal(false, view.NewFriendsTab);
            }
            else
            {
                LeaderboardsScreen.Logger.Error("Friends manager is not ready, will not initialize new friends boards");
            }
        }
        catch (OperationCanceledException)
        {
            // Cleared so that the next opening tries again; the exception goes on to whoever
            // awaits the load.
            _initializedNewFriendsLeaderboard = false;
            throw;
        }
        catch (Exception error)
        {
            _initializedNewFriendsLeaderboard = false;
            LeaderboardsScreen.Logger.Warn("Failed to init new friends boards: " + error.Message);
            throw;
        }
        finally
        {
            state.AllowNavigationButtons = true;
        }
    }

    public void RefreshNewFriendsLeaderboard()
    {
        if (view.RequireEnhancedNewFriendsLeaderBoard() is not { } controller || friendsManager is not { } friends)
        {
            return;
        }

        var watch = Stopwatch.StartNew();
        controller.Clear();
        var pending = friends.GetPendingFriends();
        // Header and separator frame the requests and appear only with them. Two requests and
        // three records give seven cells: header, two requests, separator, three entries.
        if (pending.Length > 0)
        {
            controller.Add(new FriendsLeaderboardData(FriendsCellType.Header, "friends.requests"));
            foreach (var request in pending)
            {
                if (request is not null)
                {
                    controller.Add(new FriendsLeaderboardData(FriendsCellType.Pending, playerData: request));
                }
            }

            controller.AddCellOfType(FriendsCellType.Separator);
        }

        var builder = dataBuilderProvider.CreateBuilder();
        var records = friends.GetFriendsLeaderboard();
        for (var i = 0; i < records.Count; i++)
        {
            // Ranks count the records alone, so the first friend's row has rank 1 however many
            // request cells stand above it.
            var row = builder.BasedOnSerializablePlayerData(records[i]).WithCustomRank(i + 1).WithTeamsCollection().Build();
            controller.Add(new FriendsLeaderboardData(FriendsCellType.Entry, playerData: row));
        }

        // A single record still counts as having no friends. With no requests, 0 or 1 records show
        // the hint and 2 hide it; one request hides it in either case.
        view.NoFriendsYet.Active = pending.Length == 0 && records.Count <= 1;

        LeaderboardsScreen.Logger.Debug($"Refresh new friends search, timePassed: {watch.ElapsedMilliseconds} ms");
    }

    /// <summary>The friends tab's local side: the search by id, then the suggested players.</summary>
    public async Task InitializeNewFriendsSearch(CancellationToken token)
    {
        ShowConnectRoots();
        if (_initializedNewFriendsSearch || friendsManager is not { } friends)
        {
            return;
        }

        // Same rule as for the world side: claimed before the wait when online, left false when
        // offline so that the next opening loads again.
        _initializedNewFriendsSearch = globalBoardManager?.IsConnected() ?? connectionManager.IsConnected();
        state.AllowNavigationButtons = false;
        try
        {
            view.ShowLoading(false, true, view.NewFriendsTab);
            // Suggestions have an update of their own, so both must be over before the rows are
            // read.
            while (friends.IsUpdating || friends.IsUpdatingSuggestions)
            {
                token.ThrowIfCancellationRequested();
                await Task.Yield();
            }

            RefreshNewFriendsSearch();
            view.ShowLoading(false, false, view.NewFriendsTab);
            view.SetGlobal(false, view.NewFriendsTab);
            view.SetLocal(true, view.NewFriendsTab);
        }
        catch (OperationCanceledException)
        {
            _initializedNewFriendsSearch = false;
            throw;
        }
        catch (Exception error)
        {
            // Unlike on the world side, a failure ends here: it is logged and not thrown on, and
            // the cleared flag lets the next opening retry.
            _initializedNewFriendsSearch = false;
            LeaderboardsScreen.Logger.Warn("Failed to init new friends search board: " + error.Message);
        }
        finally
        {
            state.AllowNavigationButtons = true;
        }
    }

    public void RefreshNewFriendsSearch()
    {
        if (view.RequireEnhancedNewFriendsSearchBoard() is not { } controller || friendsManager is not { } friends)
        {
            return;
        }

        var watch = Stopwatch.StartNew();
        controller.Clear();
        // The search cell is added even without suggestions and stays first. No suggestions give
        // one cell; two give five, with the separator and header between.
        controller.AddCellOfType(FriendsCellType.Search);
        var suggested = friends.GetSuggestedFriends();
        if (suggested.Length > 0)
        {
            controller.AddCellOfType(FriendsCellType.Separator);
            controller.Add(new FriendsLeaderboardData(FriendsCellType.Header, "Suggestions"));
        }

        foreach (var row in suggested)
        {
            if (row is not null)
            {
                controller.Add(new FriendsLeaderboardData(FriendsCellType.Recommendation, playerData: row));
            }
        }

        LeaderboardsScreen.Logger.Debug($"Refresh new friends search, timePassed: {watch.ElapsedMilliseconds} ms");
    }

    public void UpdateFriendsPips()
    {
        // Until the manager is ready the pips keep what they last showed, rather than dropping to
        // a count not yet known.
        if (state.NewFriendsEnabled && friendsManager is { } friends && friends.IsReady())
        {
            foreach (var pip in view.FriendsPips)
            {
                pip.SetPips(friends.GetPendingInvitesCount());
            }
        }
    }

    /// <summary>The social login changed: the boards that it feeds load again, at once for the tab in view.</summary>
    public void OnFacebookStatusChanged()
    {
        // With neither board loaded there is nothing stale, and the next opening loads with the
        // new login anyway.
        if (!_initializedFriends && !_initializedNewFriendsLeaderboard)
        {
            return;
        }

        // Both flags fall though only one tab can be in view; the other board reloads when it is
        // next opened.
        _initializedFriends = _initializedNewFriendsLeaderboard = false;
        if (view.ActiveTab == view.FriendsTab)
        {
            InitializeFriendsLeaderboard(disposeToken);
        }
        else if (view.ActiveTab == view.NewFriendsTab)
        {
            Run(InitializeNewFriendsLeaderboard);
        }
    }

    /// <summary>
    /// A change that asks for a reload drops the loaded boards and loads the visible side anew; a
    /// lesser one only refreshes the rows in place. The pips are updated either way, even when
    /// neither side was loaded.
    /// </summary>
    public void OnFriendsChanged(FriendsChanged evt)
    {
        ResyncNewFriendsLeaderboard(evt.ShouldReload, evt.LeaderboardChanged);
        ResyncNewFriendsSearch(evt.ShouldReload);
        UpdateFriendsPips();
    }

    /// <summary>The player joined or left a team, which changes whom the search suggests.</summary>
    public void UpdateNewFriendsLeaderboard()
    {
        // Cleared even when the search is out of sight, so that its next opening fetches
        // suggestions again.
        _initializedNewFriendsSearch = false;
        if (view.ActiveTab == view.NewFriendsTab && !view.NewFriendsTab.IsGlobalDisplayed)
        {
            Run(InitializeNewFriendsSearch);
        }
    }

    /// <summary>
    /// Loads started by events have no caller's token, so they run under the one given at
    /// construction.
    /// </summary>
    private void Run(Func<CancellationToken, Task> load) => LeaderboardsScreen.Quietly(load(disposeToken)).Forget();

    private void ShowConnectRoots()
    {
        // A missing social manager counts as not logged in, so the connect prompts show.
        var loggedIn = facebookManager?.IsLoggedIn() == true;
        foreach (var root in view.NewConnecToFacebookRoots)
        {
            root.Active = !loggedIn;
        }
    }

    /// <summary>
    /// Loads the social board in one pass, with a second fetch if the first came back empty and the
    /// connection arrives in time. The outcome is kept in a local and copied to the flag at the
    /// end, so a load that fails or is cancelled leaves the board open to another try.
    /// </summary>
    private async Task LoadFriendsLeaderboard(CancellationToken token)
    {
        try
        {
            if (_initializedFriends)
            {
                return;
            }

            var initialized = false;
            view.ShowLoading(true, true, view.FriendsTab);
            if (_friendsIsBeingInitialized)
            {
                LeaderboardsScreen.Logger.Debug("Will wait previous friends leaderboard init to finish.");
                while (_friendsIsBeingInitialized)
                {
                    token.ThrowIfCancellationRequested();
                    await Task.Yield();
                }
            }

            LeaderboardsScreen.Logger.Debug("Initializing friends leaderboard for " + platformManager.AccountId + ", fb-id:" + facebookManager?.GetFacebookId());
            _friendsIsBeingInitialized = true;
            view.ConnecToFacebookRoot.Active = facebookManager?.IsLoggedIn() != true;
            state.AllowNavigationButtons = false;
            var count = await RefreshFriendsLeaderboardList(token);
            initialized = true;
            if (count == 0)
            {
                // The wait ends as soon as the connection is there, or after 4 s. Connected after
                // 1 s, the board is fetched again at that point; never connected, the rows from
                // the first fetch are shown and the board stays marked as not loaded.
                var due = Time.Now + ConnectionWaitSeconds;
                while (facebookManager?.IsConnected() != true && Time.Now < due)
                {
                    token.ThrowIfCancellationRequested();
                    await Task.Yield();
                }

                if (facebookManager?.IsConnected() == true)
                {
                    count = await RefreshFriendsLeaderboardList(token);
                    // The second fetch counts only if it brought rows; another empty answer leaves
                    // the board to be asked for again.
                    initialized = count >= 1;
                }
                else
                {
                    initialized = false;
                }
            }

            var controller = view.RequireFriendsLeaderBoard();
            controller?.DoReload();
            // Lets the list run once after the reload before its jump is looked at.
            await Task.Yield();
            var settle = Time.Now + ScrollSettleSeconds;
            // The cover stays while the list is still scrolling to its target, but no longer than
            // 2 s, so that a jump that does not end cannot keep the board hidden.
            while (controller is { IsJumping: true } && Time.Now < settle)
            {
                await Task.Yield();
            }

            view.ShowLoading(true, false, view.FriendsTab);
            view.SetGlobal(true, view.FriendsTab);
            _initializedFriends = initialized;
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception error)
        {
            LeaderboardsScreen.Logger.Warn("Failed to init friends boards: " + error.StackTrace);
        }
        finally
        {
            state.AllowNavigationButtons = true;
            // Cleared on success, failure and cancellation alike, since a later call would
            // otherwise poll it until its own token is cancelled.
            _friendsIsBeingInitialized = false;
        }
    }

    private void ResyncNewFriendsLeaderboard(bool shouldReload, bool leaderboardChanged)
    {
        // A side that was not loaded has no rows to bring up to date; its next opening reads the
        // current ones.
        if (!_initializedNewFriendsLeaderboard)
        {
            return;
        }

        if (!shouldReload)
        {
            view.RequireEnhancedNewFriendsLeaderBoard()?.RefreshOptimistically(leaderboardChanged);
            return;
        }

        // Must be cleared before the load starts, which would otherwise return early as already
        // loaded.
        _initializedNewFriendsLeaderboard = false;
        if (view.ActiveTab == view.NewFriendsTab && view.NewFriendsTab.IsGlobalDisplayed)
        {
            Run(InitializeNewFriendsLeaderboard);
        }
    }

    private void ResyncNewFriendsSearch(bool shouldReload)
    {
        if (!_initializedNewFriendsSearch)
        {
            return;
        }

        if (!shouldReload)
        {
            // Passes false because a change of the friends' ranking does not concern the search
            // side.
            view.RequireEnhancedNewFriendsSearchBoard()?.RefreshOptimistically(false);
            return;
        }

        _initializedNewFriendsSearch = false;
        // Reloads now only with the search side displayed; otherwise the cleared flag leaves it to
        // the next opening.
        if (view.ActiveTab == view.NewFriendsTab && !view.NewFriendsTab.IsGlobalDisplayed)
        {
            Run(InitializeNewFriendsSearch);
        }
    }
}
