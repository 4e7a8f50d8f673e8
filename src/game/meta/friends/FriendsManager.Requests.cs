/*
 * Keeps the manager's friend lists ahead of the platform's friends service: a request edits them
 * at once, publishes FriendsChanged and leaves the service call to run on its own. Each request
 * passes through Background, which lines up calls about one player in _requestsInFlight, and then
 * through Ask, which checks the connection, makes the call and settles the result. What a request
 * changed is held in closures, so that Ask can reverse it without knowing the lists. The search
 * shares the lists and the connection check but goes to the profile manager instead, outside the
 * queue.
 */
using Core.Services.Friends;
using Kelbrine.Protocol;
using Quorvane.Platform;
using Quorvane.Platform.Friends;

namespace Kelbrine.Meta.Friends;

/// <summary>
/// Friend requests and the search by id. A request shows at once and goes to the friends service behind the scenes; a
/// refusal reloads everything, which undoes it, and a request that cannot go out for want of a connection is undone at
/// once and announced, so that the player is not told it went through.
/// </summary>
public sealed partial class FriendsManager
{
    // Ids are the platform's account ids: a plain text of letters, digits and dashes.
    private const int LongestId = 128;

    /// <summary>
    /// Holds the newest request about each player, keyed by id; an entry goes when that request
    /// ends, so an id without one has nothing to wait for.
    /// </summary>
    private readonly Dictionary<string, Task> _requestsInFlight = [];

    public void AcceptFriendRequest(string friendId)
    {
        if (!IsReady())
        {
            return;
        }

        // Takes the row out and keeps it for the undo. A request may be listed with a null row, in
        // which case the friend is added by id but gets no line on the board.
        var wasIncoming = _incomingFriendshipRequests.Remove(friendId, out var row);
        var wasFriend = !_friendsIds.Add(friendId);
        var added = row?.ToSerializablePlayerData();
        if (added is not null)
        {
            // OrderLeaderboard puts the highest score first and the player ahead of others with an
            // equal score, so the added row cannot simply be appended.
            _storage.FriendsLeaderboard = OrderLeaderboard([.. _storage.FriendsLeaderboard, added]);
        }

        AcceptFriendRequestTask(friendId, reloadOnSuccess: false, undo: () =>
        {
            if (wasIncoming)
            {
                _incomingFriendshipRequests[friendId] = row;
            }

            if (!wasFriend)
            {
                _friendsIds.Remove(friendId);
            }

            if (added is not null)
            {
                // Taking one row out leaves the rest in order, so the board needs no new sort.
                _storage.FriendsLeaderboard.Remove(added);
            }
        }).Forget();
        Broker.Publish(new FriendsChanged(ShouldReload: false, LeaderboardChanged: true));
    }

    public void DismissFriendRequest(string friendId)
    {
        if (!IsReady())
        {
            return;
        }

        _incomingFriendshipRequests.Remove(friendId);
        // A dismissal has no success follow-up, so the other player's game is not told of it.
        Background(
            friendId, null, "Failed to Dismiss Friend Request: ", service => service.RejectRelationshipInvite(friendId), onSuccess: null, undo: null)
            .Forget();
        Broker.Publish(new FriendsChanged(ShouldReload: false, LeaderboardChanged: false));
    }

    public void SendFriendRequest(string friendId)
    {
        // Both results are kept before the request starts, since the undo needs to know what stood
        // in the lists before this call.
        var suggested = _suggestedFriends.Remove(friendId, out var suggestion);
        var wasSent = !_outgoingFriendshipRequests.Add(friendId);
        // When the service reports a conflict, the invite is answered with an accept in place of a
        // reload. It carries no undo, and its success reloads the lists, which were changed here
        // for a send, not for a new friend.
        Background(
            friendId,
            FriendRequestOperation.Send,
            "Failed to Send Friend Request: ",
            service => service.CreateRelationshipInvite(friendId),
            onSuccess: () => SendFriendsChangedPush(friendId),
            undo: () =>
            {
                if (suggested)
                {
                    _suggestedFriends[friendId] = suggestion;
                }

                if (!wasSent)
                {
                    _outgoingFriendshipRequests.Remove(friendId);
                }
            },
            onConflict: () => AcceptFriendRequestTask(friendId, reloadOnSuccess: true, undo: null)).Forget();
        Broker.Publish(new FriendsChanged(ShouldReload: false, LeaderboardChanged: false));
    }

    public void CancelFriendRequest(string friendId)
    {
        if (!IsReady())
        {
            return;
        }

        // False when the id was not among the sent requests; the service is asked to cancel all
        // the same, but an undo then adds nothing.
        var wasSent = _outgoingFriendshipRequests.Remove(friendId);
        Broker.Publish(new FriendsChanged(ShouldReload: false, LeaderboardChanged: false));
        Background(
            friendId,
            FriendRequestOperation.Cancel,
            "Failed to Cancel Friend Request: ",
            service => service.CancelRelationshipInvite(friendId),
            onSuccess: () => SendFriendsChangedPush(friendId),
            undo: () =>
            {
                if (wasSent)
                {
                    _outgoingFriendshipRequests.Add(friendId);
                }
            }).Forget();
    }

    /// <summary>The suggestion stays in the list until the next update; it is never made again.</summary>
    public void DismissFriendSuggestion(string friendId)
    {
        if (!IsReady())
        {
            return;
        }

        _storage.DismissedSuggestions.Add(friendId);
        // Saved straight away, because no answer from the service is awaited that could save it
        // later.
        Save();
        Broker.Publish(new FriendsChanged(ShouldReload: false, LeaderboardChanged: false));
    }

    /// <summary>How the player stands to the player of that id, without asking anybody.</summary>
    public FriendsSearchResultType CheckSearchedIdRelationship(string searchId) =>
        searchId == MyId ? FriendsSearchResultType.OwnIdUsed
        : _friendsIds.Contains(searchId) ? FriendsSearchResultType.FriendAlreadyRegistered
        : _outgoingFriendshipRequests.Contains(searchId) || _incomingFriendshipRequests.ContainsKey(searchId)
            ? FriendsSearchResultType.PendingRequest
        : FriendsSearchResultType.None;

    /// <summary>Whether the text could be a player's id at all, before anybody is asked.</summary>
    public static bool IsWellFormedId(string? id) =>
        id is { Length: > 0 and <= LongestId } && char.IsAsciiLetterOrDigit(id[0])
        && id.All(letter => char.IsAsciiLetterOrDigit(letter) || letter is '-' or '_');

    /// <summary>
    /// The text must not be null, as it is trimmed before the first check. Nothing found is an
    /// ordinary result, NoResult, while a failing lookup throws to the caller.
    /// </summary>
    public async Task<FriendsSearchResult> SearchFriends(string searchId, CancellationToken cancellationToken)
    {
        searchId = searchId.Trim();
        if (!IsReady())
        {
            return new(FriendsSearchResultType.FeatureNotAvailable);
        }

        // Stops text that cannot be an id before any waiting: "a-b_1" passes, while "-ab" fails on
        // its first character and an empty text on its length.
        if (!IsWellFormedId(searchId))
        {
            return new(FriendsSearchResultType.MalformedId);
        }

        if (!await CheckConnectivity(cancellationToken))
        {
            return new(FriendsSearchResultType.NoConnection);
        }

        // Comes after the wait for the connection, so it sees the lists as they are then, and
        // spares the profile lookup for an id already known.
        if (CheckSearchedIdRelationship(searchId) is not FriendsSearchResultType.None and var known)
        {
            return new(known);
        }

        var profiles = await _playerProfileManager.GetProfiles([searchId], cancellationToken);
        if (!profiles.TryGetValue(searchId, out var profile))
        {
            return new(FriendsSearchResultType.NoResult);
        }

        return CheckSearchedIdRelationship(profile.AccountID ?? searchId) is not FriendsSearchResultType.None and var found
            ? new(found)
            : new(FriendsSearchResultType.Found, BuildPlayerDataFromProfile(profile, _builderProvider.CreateBuilder()));
    }

    private Task AcceptFriendRequestTask(string friendId, bool reloadOnSuccess, Action? undo) => Background(
        friendId,
        FriendRequestOperation.Accept,
        "Failed to Accept Friend Request: ",
        async service =>
        {
            var result = await service.AcceptRelationshipInvite(friendId);
            // Reduces the accept's own result to the plain Result that Background takes, keeping
            // the exception.
            return result.IsSuccessful ? Result.Success : Result.Error(result.Exception);
        },
        onSuccess: () =>
        {
            // The other player's game is told only once the service has accepted; earlier, its
            // reload could still find the old state.
            SendFriendsChangedPush(friendId);
            if (reloadOnSuccess)
            {
                Reload();
            }
            else
            {
                Save();
            }
        },
        undo: undo);

    /// <summary>
    /// The service's half of a request. Offline, the local change is undone and announced. A refusal reloads
    /// everything; a conflict, where the other player has asked already, runs <paramref name="onConflict"/> instead.
    /// </summary>
    private Task Background(
        string friendId,
        FriendRequestOperation? operation,
        string warning,
        Func<IFriendsService, Task<Result>> call,
        Action? onSuccess,
        Action? undo,
        Action? onConflict = null)
    {
        // Requests about one player go out in the order in which they were made, so that a cancel never overtakes its send.
        var previous = _requestsInFlight.GetValueOrDefault(friendId) ?? Task.CompletedTask;
        var turn = new TaskCompletionSource();
        // Must follow the reading of the previous task, or the request would wait for itself, and
        // precede Send, which can run to its end at once when nothing has to be waited for.
        _requestsInFlight[friendId] = turn.Task;
        return Send();

        async Task Send()
        {
            try
            {
                await previous;
                await Ask(friendId, operation, warning, call, onSuccess, undo, onConflict);
            }
            finally
            {
                // In the finally block so that a cancelled request also ends its turn; otherwise
                // every later request about this player would wait forever.
                turn.TrySetResult();
                if (_requestsInFlight.GetValueOrDefault(friendId) == turn.Task)
                {
                    _requestsInFlight.Remove(friendId);
                }
            }
        }
    }

    private async Task Ask(
        string friendId,
        FriendRequestOperation? operation,
        string warning,
        Func<IFriendsService, Task<Result>> call,
        Action? onSuccess,
        Action? undo,
        Action? onConflict)
    {
        try
        {
            // A missing friends service counts as being offline, even when the game server is
            // connected.
            if (!await CheckConnectivity(DisposeToken) || FriendsService is not { } service)
            {
                if (undo is not null && operation is { } undone)
                {
                    // The lists are restored before the events go out, so that listeners read the
                    // old state again. The board is reported as changed whichever request was
                    // undone.
                    undo();
                    Broker.Publish(new FriendsChanged(ShouldReload: false, LeaderboardChanged: true));
                    Broker.Publish(new FriendRequestUndone(friendId, undone));
                }

                return;
            }

            var result = await call(service).WaitAsync(DisposeToken);
            if (result.IsSuccessful)
            {
                onSuccess?.Invoke();
            }
            else if (onConflict is not null && ExceptionIsConflict(result.Exception))
            {
                onConflict();
            }
            else
            {
                // The undo is left unused here: the reload fetches the lists afresh instead of
                // reversing a single change.
                Reload();
            }
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // Also catches what the follow-ups throw. Cancellation is let through, so the end of
            // the manager is not logged as a failed request.
            Logger.Warn(warning + error);
        }
    }

    private static bool ExceptionIsConflict(Exception? error) => error?.Message.Contains("409", StringComparison.Ordinal) == true;

    /// <summary>Tells the game server that the other player's friends changed, so that their game reloads them.</summary>
    private void SendFriendsChangedPush(string friendId)
    {
        if (!ConnectionManager.IsConnected())
        {
            return;
        }

        Notify().Forget();

        async Task Notify()
        {
            try
            {
                await ConnectionManager.Send<FriendsRefreshResponse>(
                    Route.FriendsRefreshRequest, new FriendsRefreshRequest { TargetPlayer = friendId }, DisposeToken);
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                // Logged for debugging only, because the service has already taken the request by
                // now and just the other game's refresh is lost.
                Logger.Debug("The friends change did not reach the server: " + error.Message);
            }
        }
    }
}
