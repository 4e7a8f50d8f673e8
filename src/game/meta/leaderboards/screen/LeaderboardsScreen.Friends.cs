/*
 * Loads and refreshes the social friends' board, the newer friends' board and the friends' search
 * list, and handles the Facebook sign-in button and the events that make those lists stale. A load
 * checks its own flag, shows the spinner, waits for the data, has the matching Refresh method
 * rebuild the rows and then shows its side of the tab. The _initialized flags are the shared
 * state: the event handlers clear them and start a load at once if that board is in front, so a
 * hidden board loads again when it is next opened. While a load runs, _allowNavigationButtons is
 * false, and the load sets it back in its finally block.
 */
using System.Diagnostics;
using Kelbrine.Foundation;
using Kelbrine.Meta.Friends;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform;

namespace Kelbrine.Meta.Leaderboards;

public sealed partial class LeaderboardsScreen
{
    /// <summary>
    /// How long, in seconds, an empty friends' board waits for Facebook to connect. After that the
    /// board is shown as it is and stays marked as not loaded.
    /// </summary>
    private const double ConnectionWaitSeconds = 4;
    /// <summary>
    /// Upper limit in seconds on waiting for the list's jump to end, so that the spinner goes away
    /// even if the jump does not finish.
    /// </summary>
    private const double ScrollSettleSeconds = 2;

    /// <summary>The board of the player's friends on the social network, who play.</summary>
    public void InitializeFriendsLeaderboard(CancellationToken token) => Quietly(LoadFriendsLeaderboard(token)).Forget();

    /// <summary>
    /// Fills the social friends' board and answers how many rows it has. Without a list the player is shown alone and
    /// that counts as loaded; an empty list, as an offline start without a stored board gives, still shows the player
    /// but answers 0, so that the board is asked for again once the connection is back.
    /// </summary>
    public async Task<int> RefreshFriendsLeaderboardList(CancellationToken token)
    {
        // Timed from before the fetch, so the logged figure includes the network as well as the
        // building of the rows.
        var watch = Stopwatch.StartNew();
        var list = _facebookManager is { } social ? await social.FetchFacebookFriendsLeaderboard(token) : null;
        // Has to be read before the list is replaced below, because afterwards an empty answer
        // can't be told from a full one.
        var cameEmpty = list is { Count: 0 };
        if (list is null or { Count: 0 })
        {
            list = OwnOnlyList();
        }

        // The 0 tells LoadFriendsLeaderboard that nothing was filled, so it does not mark the
        // board as loaded.
        if (View.RequireFriendsLeaderBoard() is not { } controller)
        {
            return 0;
        }

        // Cleared after the fetch and not before it, so the old rows stay in place until the new
        // list is here.
        controller.Clear();
        var builder = _dataBuilderProvider.CreateBuilder();
        for (var i = 0; i < list.Count; i++)
        {
            // Cancellation here answers 0 without throwing and leaves the rows added so far in the
            // list.
            if (token.IsCancellationRequested)
            {
                return 0;
            }

            // The rank is the place in the list, counted from 1, so the order in which the entries
            // arrive decides it: the entry at index 0 gets rank 1.
            controller.Add(builder.BasedOnEntry(list[i]).WithDecomposedLevelsAndTrophiesFromScore().ConserveEntryMetadataCollection()
                .WithCustomRank(i + 1).Build());
        }

        Logger.Debug($"RefreshList of friends, timePassed: {watch.ElapsedMilliseconds} ms");
        // Five fetched entries answer 5. An empty fetch answers 0 although the player's own row
        // was just added.
        return cameEmpty ? 0 : list.Count;
    }

    /// <summary>The friends tab's world side: requests waiting for an answer, then the friends' board.</summary>
    public async Task InitializeNewFriendsLeaderboard(CancellationToken token)
    {
        if (!_newFriendsEnabled || _friendsManager is not { } friends)
        {
            return;
        }

        // Runs before the check below, so the connect button follows the login state at each
        // opening, even when the board is already loaded.
        ShowConnectRoots();
        if (_initializedNewFriendsLeaderboard)
        {
            return;
        }

        // Set before the load, so that a second call made meanwhile returns at the check above.
        // Offline it becomes false, so the next opening loads again. The connection manager is
        // asked only when there is no global board manager.
        _initializedNewFriendsLeaderboard = _globalBoardManager?.IsConnected() ?? _connectionManager.IsConnected();
        _allowNavigationButtons = false;
        try
        {
            View.ShowLoading(true, true, View.NewFriendsTab);
            // Polls the manager and gives way between checks. The token is tested on each turn,
            // since nothing else in the loop would end it when the screen closes.
            while (friends.IsUpdating)
            {
                token.ThrowIfCancellationRequested();
                await Task.Yield();
            }

            // The end of an update does not by itself mean a final state, so that is awaited
            // separately before IsReady is read.
            if (!friends.IsTerminalState())
            {
                await friends.WaitTerminalState(token);
            }

            if (friends.IsReady())
            {
                // The rows are built while the spinner still covers the side. SetGlobal then
                // reloads the list, so it has to come after them.
                RefreshNewFriendsLeaderboard();
                View.ShowLoading(true, false, View.NewFriendsTab);
                View.SetGlobal(true, View.NewFriendsTab);
                View.SetLocal(false, View.NewFriendsTab);
            }
            else
            {
                Logger.Error("Friends manager is not ready, will not initialize new friends boards");
            }
        }
        catch (OperationCanceledException)
        {
            // Takes back the early mark, so that the next opening loads the board. The exception
            // goes on to the caller, which can tell a cancelled load from a finished one.
            _initializedNewFriendsLeaderboard = false;
            throw;
        }
        catch (Exception error)
        {
            // A failed load must not count as done, or later openings would return early without
            // any rows.
            _initializedNewFriendsLeaderboard = false;
            Logger.Warn("Failed to init new friends boards: " + error.Message);
            throw;
        }
        finally
        {
            _allowNavigationButtons = true;
        }
    }

    /// <summary>
    /// Rebuilds the friends' board from what the manager holds now, without fetching: the waiting
    /// requests first, then the ranked friends. InitializeNewFriendsLeaderboard calls it once the
    /// manager is ready.
    /// </summary>
    public void RefreshNewFriendsLeaderboard()
    {
        if (View.RequireEnhancedNewFriendsLeaderBoard() is not { } controller || _friendsManager is not { } friends)
        {
            return;
        }

        var watch = Stopwatch.StartNew();
        controller.Clear();
        var pending = friends.GetPendingFriends();
        // The header and the separator belong to the requests, so without any the board starts
        // directly with the ranked rows.
        if (pending.Length > 0)
        {
            controller.Add(new FriendsLeaderboardData(FriendsCellType.Header, "friends.requests"));
            foreach (var request in pending)
            {
                // The array may hold empty slots, which get no row.
                if (request is not null)
                {
                    controller.Add(new FriendsLeaderboardData(FriendsCellType.Pending, playerData: request));
                }
            }

            controller.AddCellOfType(FriendsCellType.Separator);
        }

        var builder = _dataBuilderProvider.CreateBuilder();
        var records = friends.GetFriendsLeaderboard();
        for (var i = 0; i < records.Count; i++)
        {
            // Ranks count from 1 in the order of the records; requests above them take no rank.
            var row = builder.BasedOnSerializablePlayerData(records[i]).WithCustomRank(i + 1).WithTeamsCollection().Build();
            controller.Add(new FriendsLeaderboardData(FriendsCellType.Entry, playerData: row));
        }

        // One record is taken to be the player alone. With one record and no requests the picture
        // shows; a second record or a single request hides it.
        View.NoFriendsYet.Active = pending.Length == 0 && records.Count <= 1;

        Logger.Debug($"Refresh new friends search, timePassed: {watch.ElapsedMilliseconds} ms");
    }

    /// <summary>The friends tab's local side: the search by id, then the suggested players.</summary>
    public async Task InitializeNewFriendsSearch(CancellationToken token)
    {
        // Placed before the early return for the same reason as on the world side: the login state
        // may have changed since the list was loaded.
        ShowConnectRoots();
        if (_initializedNewFriendsSearch || _friendsManager is not { } friends)
        {
            return;
        }

        // Marked early and only when connected, as on the world side, so an offline load is
        // repeated at the next opening.
        _initializedNewFriendsSearch = _globalBoardManager?.IsConnected() ?? _connectionManager.IsConnected();
        _allowNavigationButtons = false;
        try
        {
            View.ShowLoading(false, true, View.NewFriendsTab);
            // The search side also shows suggestions, so it waits for both updates before it reads
            // them.
            while (friends.IsUpdating || friends.IsUpdatingSuggestions)
            {
                token.ThrowIfCancellationRequested();
                await Task.Yield();
            }

            RefreshNewFriendsSearch();
            View.ShowLoading(false, false, View.NewFriendsTab);
            View.SetGlobal(false, View.NewFriendsTab);
            View.SetLocal(true, View.NewFriendsTab);
        }
        catch (OperationCanceledException)
        {
            _initializedNewFriendsSearch = false;
            throw;
        }
        catch (Exception error)
        {
            // A failure ends here with a warning; the cleared flag lets the next opening try
            // again.
            _initializedNewFriendsSearch = false;
            Logger.Warn("Failed to init new friends search board: " + error.Message);
        }
        finally
        {
            _allowNavigationButtons = true;
        }
    }

    /// <summary>
    /// Rebuilds the search list from the suggestions that the manager holds now. The search cell
    /// comes first and is there even when nobody is suggested.
    /// </summary>
    public void RefreshNewFriendsSearch()
    {
        if (View.RequireEnhancedNewFriendsSearchBoard() is not { } controller || _friendsManager is not { } friends)
        {
            return;
        }

        var watch = Stopwatch.StartNew();
        controller.Clear();
        controller.AddCellOfType(FriendsCellType.Search);
        var suggested = friends.GetSuggestedFriends();
        // Without suggestions the list ends after the search cell, with no separator or header
        // under it.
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

        Logger.Debug($"Refresh new friends search, timePassed: {watch.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// Writes the number of waiting invitations on each pip. Until the friends manager is ready the
    /// pips keep what they show.
    /// </summary>
    public void UpdateFriendsPips()
    {
        if (_newFriendsEnabled && _friendsManager is { } friends && friends.IsReady())
        {
            foreach (var pip in View.FriendsPips)
            {
                pip.SetPips(friends.GetPendingInvitesCount());
            }
        }
    }

    public void OnConnectToFacebookButtonClicked()
    {
        // Drops further presses while a sign-in is under way. The flag is set before the sign-in
        // starts and cleared in the finally block of ConnectToFacebook.
        if (_isConnectingToFacebook)
        {
            return;
        }

        _isConnectingToFacebook = true;
        ConnectToFacebook().Forget();
    }

    public async Task ConnectToFacebook()
    {
        try
        {
            // A missing Facebook manager counts as not connected, since null is not equal to true.
            // The failure text then appears over the connect button of the friends tab in use.
            if (_associationManager is not { } association || !association.IsReady() || _facebookManager?.IsConnected() != true)
            {
                var button = _newFriendsEnabled ? View.NewConnecToFacebookButton : View.ConnecToFacebookButton;
                _textTweenManager.ShowText(Localizer.Localize("champions.claim.failed.generic").Text, button, Vector2.One, true, 100, 380).Forget();
                return;
            }

            // The sign-in is not tied to the screen's token, so closing the screen does not cancel
            // it.
            await association.SignInFlow(ProviderType.Facebook, CancellationToken.None);
        }
        finally
        {
            _isConnectingToFacebook = false;
        }
    }

    /// <summary>
    /// Opens the invite ladder while one is offered, else the invitation to invite friends; the friend who follows the
    /// shared link lands in the game as the player's referral.
    /// </summary>
    public void OpenInviteFriendsPopup() =>
        View.OpenShortcut(PopupShortcut.InviteFriends, "LeaderboardsScreen", PopupShowActions.CloseAll);

    private void ShowConnectRoots()
    {
        // Without a Facebook manager the player counts as logged out and the connect buttons stay
        // visible.
        var loggedIn = _facebookManager?.IsLoggedIn() == true;
        foreach (var root in View.NewConnecToFacebookRoots)
        {
            root.Active = !loggedIn;
        }
    }

    /// <summary>
    /// Loads the social friends' board once: it waits for an earlier load, fills the rows, tries
    /// once more after a reconnection if the answer was empty, and lets the list settle before the
    /// spinner goes.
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
            View.ShowLoading(true, true, View.FriendsTab);
            // A call that finds a load under way waits its turn before it touches the list.
            if (_friendsIsBeingInitialized)
            {
                Logger.Debug("Will wait previous friends leaderboard init to finish.");
                while (_friendsIsBeingInitialized)
                {
                    token.ThrowIfCancellationRequested();
                    await Task.Yield();
                }
            }

            Logger.Debug("Initializing friends leaderboard for " + _platformManager.AccountId + ", fb-id:" + _facebookManager?.GetFacebookId());
            _friendsIsBeingInitialized = true;
            View.ConnecToFacebookRoot.Active = _facebookManager?.IsLoggedIn() != true;
            _allowNavigationButtons = false;
            var count = await RefreshFriendsLeaderboardList(token);
            initialized = true;
            // An empty answer usually wants a connection, so one retry follows. If Facebook
            // connects after 2 seconds and the second fetch gives 5 rows, the board counts as
            // loaded; if the 4 seconds run out, it does not.
            if (count == 0)
            {
                var due = Time.Now + ConnectionWaitSeconds;
                while (_facebookManager?.IsConnected() != true && Time.Now < due)
                {
                    token.ThrowIfCancellationRequested();
                    await Task.Yield();
                }

                if (_facebookManager?.IsConnected() == true)
                {
                    count = await RefreshFriendsLeaderboardList(token);
                    initialized = count >= 1;
                }
                else
                {
                    initialized = false;
                }
            }

            var controller = View.RequireFriendsLeaderBoard();
            controller?.DoReload();
            await Task.Yield();
            var settle = Time.Now + ScrollSettleSeconds;
            // The spinner is still up here, so the player does not see the list jump to its place.
            while (controller is { IsJumping: true } && Time.Now < settle)
            {
                await Task.Yield();
            }

            View.ShowLoading(true, false, View.FriendsTab);
            View.SetGlobal(true, View.FriendsTab);
            // Written last, so that a load which fails or is cancelled on the way leaves the board
            // marked as not loaded.
            _initializedFriends = initialized;
        }
        catch (OperationCanceledException)
        {
            // Passed on so that a closed screen is not logged as a failure below; Quietly swallows
            // it.
            throw;
        }
        catch (Exception error)
        {
            Logger.Warn("Failed to init friends boards: " + error.StackTrace);
        }
        finally
        {
            _allowNavigationButtons = true;
            _friendsIsBeingInitialized = false;
        }
    }

    /// <summary>
    /// A login or logout changes whose friends are listed, so both friends' boards are marked
    /// stale. If neither has been loaded there is nothing to mark, and the next opening fetches
    /// current data anyway.
    /// </summary>
    private void OnFacebookStatusChanged()
    {
        if (!_initializedFriends && !_initializedNewFriendsLeaderboard)
        {
            return;
        }

        _initializedFriends = _initializedNewFriendsLeaderboard = false;
        // The flags must be cleared before this point, because the loads return early while they
        // are set.
        if (View.ActiveTab == View.FriendsTab)
        {
            InitializeFriendsLeaderboard(DisposeToken);
        }
        else if (View.ActiveTab == View.NewFriendsTab)
        {
            Run(InitializeNewFriendsLeaderboard);
        }
    }

    private void OnConnectionStatusChanged(ConnectionStatusChanged evt)
    {
        // Losing the connection changes nothing here; the boards keep their rows.
        if (evt.Status != ConnectionStatus.Connected)
        {
            return;
        }

        ReloadUnreachableBoards();
        if (View.ActiveTab == View.FriendsTab)
        {
            // Returns at once if the board is already loaded, so this fetches only a board that an
            // offline start left unfinished.
            InitializeFriendsLeaderboard(DisposeToken);
        }
    }

    // A request shown as done that the server never heard of is put back as it was; the player is told which one.
    private void OnFriendRequestUndone(FriendRequestUndone evt) =>
        _textTweenManager.ShowText(Localizer.Localize(UndoneTextKey(evt.Operation)).Text, null).Forget();

    /// <summary>
    /// Gives the text key for a request that was put back, for example
    /// "friends.request.undone.send" for Send. An operation without a text throws instead of
    /// showing a wrong one.
    /// </summary>
    public static string UndoneTextKey(FriendRequestOperation operation) => operation switch
    {
        FriendRequestOperation.Accept => "friends.request.undone.accept",
        FriendRequestOperation.Send => "friends.request.undone.send",
        FriendRequestOperation.Cancel => "friends.request.undone.cancel",
        _ => throw new ArgumentOutOfRangeException(nameof(operation), operation, null),
    };

    /// <summary>
    /// The pips are refreshed in any case, because the number of invitations can change without a
    /// board being loaded.
    /// </summary>
    private void OnFriendsChanged(FriendsChanged evt)
    {
        ResyncNewFriendsLeaderboard(evt.ShouldReload, evt.LeaderboardChanged);
        ResyncNewFriendsSearch(evt.ShouldReload);
        UpdateFriendsPips();
    }

    /// <summary>
    /// Brings the world side up to date after a change: nothing if it was never loaded, an update
    /// of the rows in place if no reload is asked for, otherwise a new load.
    /// </summary>
    private void ResyncNewFriendsLeaderboard(bool shouldReload, bool leaderboardChanged)
    {
        if (!_initializedNewFriendsLeaderboard)
        {
            return;
        }

        if (!shouldReload)
        {
            View.RequireEnhancedNewFriendsLeaderBoard()?.RefreshOptimistically(leaderboardChanged);
            return;
        }

        // Cleared before the load, which would otherwise return early. If the side is out of
        // sight, the cleared flag alone makes its next opening load it.
        _initializedNewFriendsLeaderboard = false;
        if (View.ActiveTab == View.NewFriendsTab && View.NewFriendsTab.IsGlobalDisplayed)
        {
            Run(InitializeNewFriendsLeaderboard);
        }
    }

    /// <summary>
    /// Does for the search side what ResyncNewFriendsLeaderboard does for the world side.
    /// </summary>
    private void ResyncNewFriendsSearch(bool shouldReload)
    {
        if (!_initializedNewFriendsSearch)
        {
            return;
        }

        if (!shouldReload)
        {
            View.RequireEnhancedNewFriendsSearchBoard()?.RefreshOptimistically(false);
            return;
        }

        _initializedNewFriendsSearch = false;
        // The search list is the tab's local side, so it is in front only when the world side is
        // not.
        if (View.ActiveTab == View.NewFriendsTab && !View.NewFriendsTab.IsGlobalDisplayed)
        {
            Run(InitializeNewFriendsSearch);
        }
    }
}
