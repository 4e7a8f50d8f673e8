/*
 * Changes the shared FriendLists first and asks the platform's friends service afterwards, so a
 * request does not wait for the answer. Accept, dismiss, send and cancel note what they really
 * changed, then hand Background the service call with its follow-ups, and Background queues it
 * behind earlier requests about the same player. Ask makes the call and picks the outcome: the
 * success follow-up, the undo, the conflict handler or a reload. SearchFriends only reads the
 * lists. Nothing here locks, so the lists must not be touched from several threads at once.
 */
using Core.Services.Friends;
using Kelbrine.Foundation;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Quorvane.Platform;
using Quorvane.Platform.Friends;

namespace Kelbrine.Meta.Friends;

/// <summary>
/// Friend requests and the search by id. A request shows at once and goes to the friends service behind the scenes; a
/// refusal reloads everything, which undoes it, and a request that cannot go out for want of a connection is undone at
/// once and announced, so that the player is not told it went through.
/// </summary>
public sealed class FriendRequests(
    FriendLists lists,
    PlayerProfileManager playerProfileManager,
    ConnectionManager connectionManager)
{
    // Ids are the platform's account ids: a plain text of letters, digits and dashes.
    private const int LongestId = 128;

    /// <summary>
    /// Log lines appear under the name FriendsManager, not under the name of this class.
    /// </summary>
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("FriendsManager");

    public void AcceptFriendRequest(string friendId)
    {
        if (!lists.IsReady())
        {
            return;
        }

        // The stored row can be null even when the request was there, so wasIncoming, not the row,
        // decides whether the undo puts the entry back.
        var wasIncoming = lists.Incoming.Remove(friendId, out var row);
        // Add returns false for an id already in the set; the undo then leaves it, because the
        // friendship did not come from this call.
        var wasFriend = !lists.FriendsIds.Add(friendId);
        var added = row?.ToSerializablePlayerData();
        if (added is not null)
        {
            // A new sorted list replaces the old one: scores 50 and 30 with an added 40 become 50,
            // 40, 30. On a tie the new friend lands after those already listed, since the sort is
            // stable.
            lists.Storage.FriendsLeaderboard = lists.OrderLeaderboard([.. lists.Storage.FriendsLeaderboard, added]);
        }

        // The lists already show the new friend, so success only has to save, not reload. With
        // nothing queued for this player and no connection or attempt under way, the undo runs
        // before this call even returns.
        AcceptFriendRequestTask(friendId, reloadOnSuccess: false, undo: () =>
        {
            if (wasIncoming)
            {
                lists.Incoming[friendId] = row;
            }

            if (!wasFriend)
            {
                lists.FriendsIds.Remove(friendId);
            }

            if (added is not null)
            {
                lists.Storage.FriendsLeaderboard.Remove(added);
            }
        }).Forget();
        Broker.Publish(new FriendsChanged(ShouldReload: false, LeaderboardChanged: true));
    }

    public void DismissFriendRequest(string friendId)
    {
        if (!lists.IsReady())
        {
            return;
        }

        lists.Incoming.Remove(friendId);
        // Without an operation and an undo, a dismissal made offline stays dismissed in the list
        // and is not announced. A refusal by the service still leads to a reload.
        Background(
            friendId, null, "Failed to Dismiss Friend Request: ", service => service.RejectRelationshipInvite(friendId), onSuccess: null, undo: null)
            .Forget();
        Broker.Publish(new FriendsChanged(ShouldReload: false, LeaderboardChanged: false));
    }

    public void SendFriendRequest(string friendId)
    {
        var suggested = lists.Suggested.Remove(friendId, out var suggestion);
        var wasSent = !lists.Outgoing.Add(friendId);
        // A conflict turns the send into an accept. That accept reloads on success, because
        // nothing was moved to the friends here and the id still stands among the outgoing
        // requests.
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
                    lists.Suggested[friendId] = suggestion;
                }

                if (!wasSent)
                {
                    // Only an id added by this call is taken out, so undoing a repeated send keeps
                    // the entry of the first one.
                    lists.Outgoing.Remove(friendId);
                }
            },
            onConflict: () => AcceptFriendRequestTask(friendId, reloadOnSuccess: true, undo: null)).Forget();
        Broker.Publish(new FriendsChanged(ShouldReload: false, LeaderboardChanged: false));
    }

    public void CancelFriendRequest(string friendId)
    {
        if (!lists.IsReady())
        {
            return;
        }

        var wasSent = lists.Outgoing.Remove(friendId);
        // Published before Background starts, because an offline undo can run inside that call and
        // its own events must come after this one.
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
                    lists.Outgoing.Add(friendId);
                }
            }).Forget();
    }

    /// <summary>The suggestion stays in the list until the next update; it is never made again.</summary>
    public void DismissFriendSuggestion(string friendId)
    {
        if (!lists.IsReady())
        {
            return;
        }

        // A dismissal is purely local: the id is recorded and saved at once, with no service call
        // and so no undo.
        lists.Storage.DismissedSuggestions.Add(friendId);
        lists.Host.Save();
        Broker.Publish(new FriendsChanged(ShouldReload: false, LeaderboardChanged: false));
    }

    /// <summary>How the player stands to the player of that id, without asking anybody.</summary>
    public FriendsSearchResultType CheckSearchedIdRelationship(string searchId) =>
        searchId == lists.MyId ? FriendsSearchResultType.OwnIdUsed
        : lists.FriendsIds.Contains(searchId) ? FriendsSearchResultType.FriendAlreadyRegistered
        : lists.Outgoing.Contains(searchId) || lists.Incoming.ContainsKey(searchId)
            ? FriendsSearchResultType.PendingRequest
        : FriendsSearchResultType.None;

    /// <summary>Whether the text could be a player's id at all, before anybody is asked.</summary>
    public static bool IsWellFormedId(string? id) =>
        id is { Length: > 0 and <= LongestId } && char.IsAsciiLetterOrDigit(id[0])
        && id.All(letter => char.IsAsciiLetterOrDigit(letter) || letter is '-' or '_');

    /// <summary>
    /// Goes from the cheapest check to the dearest, and the order decides the answer: the player's
    /// own id searched offline gives NoConnection, not OwnIdUsed. Cancellation and errors of the
    /// profile lookup reach the caller.
    /// </summary>
    public async Task<FriendsSearchResult> SearchFriends(string searchId, CancellationToken cancellationToken)
    {
        searchId = searchId.Trim();
        if (!lists.IsReady())
        {
            return new(FriendsSearchResultType.FeatureNotAvailable);
        }

        if (!IsWellFormedId(searchId))
        {
            return new(FriendsSearchResultType.MalformedId);
        }

        if (!await lists.CheckConnectivity(cancellationToken))
        {
            return new(FriendsSearchResultType.NoConnection);
        }

        if (CheckSearchedIdRelationship(searchId) is not FriendsSearchResultType.None and var known)
        {
            return new(known);
        }

        var profiles = await playerProfileManager.GetProfiles([searchId], cancellationToken);
        if (!profiles.TryGetValue(searchId, out var profile))
        {
            return new(FriendsSearchResultType.NoResult);
        }

        // Checked again because the profile may carry another account id than the one typed, and
        // because the lists may have changed during the lookup.
        return CheckSearchedIdRelationship(profile.AccountID ?? searchId) is not FriendsSearchResultType.None and var found
            ? new(found)
            : new(FriendsSearchResultType.Found, FriendLists.BuildPlayerDataFromProfile(profile, lists.Host.BuilderProvider.CreateBuilder()));
    }

    private Task AcceptFriendRequestTask(string friendId, bool reloadOnSuccess, Action? undo) => Background(
        friendId,
        FriendRequestOperation.Accept,
        "Failed to Accept Friend Request: ",
        async service =>
        {
            var result = await service.AcceptRelationshipInvite(friendId);
            return result.IsSuccessful ? Result.Success : Result.Error(result.Exception);
        },
        onSuccess: () =>
        {
            SendFriendsChangedPush(friendId);
            if (reloadOnSuccess)
            {
                lists.Host.Reload();
            }
            else
            {
                lists.Host.Save();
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
        var previous = lists.RequestsInFlight.GetValueOrDefault(friendId) ?? Task.CompletedTask;
        // Completed by hand when the request ends, however it ends, so the next request in line
        // waits for an end and never inherits a failure.
        var turn = new TaskCompletionSource();
        lists.RequestsInFlight[friendId] = turn.Task;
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
                turn.TrySetResult();
                // Removed only if no later request has taken the place. When a cancel follows a
                // send, the entry already holds the cancel's task, and removing it would let a
                // third request skip the queue.
                if (lists.RequestsInFlight.GetValueOrDefault(friendId) == turn.Task)
                {
                    lists.RequestsInFlight.Remove(friendId);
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
            if (!await lists.CheckConnectivity(lists.Host.Lifetime) || FriendLists.FriendsService is not { } service)
            {
                // Both are needed to undo: a dismissal brings neither, and the accept that follows
                // a conflict brings no undo, so those end here silently.
                if (undo is not null && operation is { } undone)
                {
                    undo();
                    Broker.Publish(new FriendsChanged(ShouldReload: false, LeaderboardChanged: true));
                    Broker.Publish(new FriendRequestUndone(friendId, undone));
                }

                return;
            }

            // The end of the manager's lifetime stops the waiting, not the call itself, which gets
            // no token and may still reach the service.
            var result = await call(service).WaitAsync(lists.Host.Lifetime);
            if (result.IsSuccessful)
            {
                onSuccess?.Invoke();
            }
            else if (onConflict is not null && ExceptionIsConflict(result.Exception))
            {
                // Started but not awaited: the accept queues behind this very request, so waiting
                // for it here would never end.
                onConflict();
            }
            else
            {
                lists.Host.Reload();
            }
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn(warning + error);
        }
    }

    /// <summary>
    /// The digits 409, HTTP's status for a conflict, are looked for in the message text. A failure
    /// without an exception is no conflict and leads to a reload.
    /// </summary>
    private static bool ExceptionIsConflict(Exception? error) => error?.Message.Contains("409", StringComparison.Ordinal) == true;

    /// <summary>Tells the game server that the other player's friends changed, so that their game reloads them.</summary>
    private void SendFriendsChangedPush(string friendId)
    {
        if (!connectionManager.IsConnected())
        {
            return;
        }

        // Not awaited, so the request's turn ends without waiting for the game server.
        Notify().Forget();

        async Task Notify()
        {
            try
            {
                await connectionManager.Send<FriendsRefreshResponse>(
                    Route.FriendsRefreshRequest, new FriendsRefreshRequest { TargetPlayer = friendId }, lists.Host.Lifetime);
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                Logger.Debug("The friends change did not reach the server: " + error.Message);
            }
        }
    }
}
