/*
 * Runs two cancellable jobs over the shared FriendLists, a full refresh and a smaller one for
 * suggestions. The full one waits for pending requests, checks the connection, gathers platform
 * relations and Facebook ids side by side, works out the suggestions and fetches the profiles in
 * one call. Only then does it swap in the results, save them and publish FriendsChanged. Each job
 * has its own cancellation source, which also shows whether a run is still the current one. A full
 * refresh cancels a suggestions job, and a suggestions job does not start during a full refresh.
 */
using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.Social;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Quorvane.Platform;

namespace Kelbrine.Meta.Friends;

/// <summary>
/// Refreshes the friends: the relationships of the platform's friends service and the social-network friends who play,
/// the suggestions from the player's team, and the friends board. A newer refresh replaces an older one, and only a
/// refresh that got every answer replaces the lists.
/// </summary>
public sealed class FriendsRefresh(
    FriendLists lists,
    FacebookManager facebookManager,
    PlayerProfileManager playerProfileManager,
    TeamsManager teamsManager)
{
    // A broken cursor must not keep a refresh asking for ever.
    private const int MostPages = 100;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("FriendsManager");

    /// <summary>
    /// While this is set, FetchPlatformRelations returns null without asking the service, and
    /// UpdateFriends goes on with the relations already in the lists.
    /// </summary>
    private bool _platformFriendsCached;
    /// <summary>
    /// Also marks the current run: a refresh compares its own source with this field before it
    /// clears IsUpdating.
    /// </summary>
    private CancellationTokenSource? _updateCancellationTokenSource;
    private CancellationTokenSource? _updateSuggestionsCancellationTokenSource;

    /// <summary>A friends refresh is running.</summary>
    public bool IsUpdating { get; private set; }

    /// <summary>A suggestions update is running.</summary>
    public bool IsUpdatingSuggestions { get; private set; }

    /// <summary>Fetches everything again, the platform's relationships included.</summary>
    public void Reload(CancellationToken cancellation)
    {
        // Must come before UpdateFriends, which reads the flag on its way and would otherwise
        // reuse the known relations.
        _platformFriendsCached = false;
        UpdateFriends(cancellation).Forget();
    }

    /// <summary>Refreshes everything. The new lists are built aside and replace the old ones only when all came in.</summary>
    public async Task UpdateFriends(CancellationToken linkedToken)
    {
        // The full refresh works out the suggestions itself, so a suggestions job still running
        // would only do the same work twice.
        CancelSuggestionsUpdate();
        CancelUpdate();
        var source = _updateCancellationTokenSource = CancellationTokenSource.CreateLinkedTokenSource(linkedToken);
        // Taken once at the start, because a newer refresh disposes this source, and reading Token
        // from a disposed source throws.
        var token = source.Token;
        IsUpdating = true;
        try
        {
            // The answer replaces the lists whole, so a request still on its way, whose change the server would not show
            // yet, goes first: a friend just accepted stays a friend.
            await Task.WhenAll([.. lists.RequestsInFlight.Values]).WaitAsync(token);
            // Without a connection the lists stay as they are, and the finally block still ends
            // the update.
            if (!await lists.CheckConnectivity(token))
            {
                return;
            }

            var relations = FetchPlatformRelations(token);
            // The ids are not taken from this task but read from FacebookFriendsIds once it has
            // ended. If Facebook is not ready, a finished task stands in and the ids already known
            // there are used.
            var social = facebookManager.IsReady() ? facebookManager.FetchFriendsIds(token) : Task.CompletedTask;
            await Task.WhenAll(relations, social);
            var fetched = await relations;

            var platformFriends = fetched?.Friends ?? lists.PlatformFriendsIds;
            // The known requests are copied because EnrichFriendsCollection writes to and removes
            // from this dictionary, and the live one must not change before the swap. The friend
            // and outgoing ids are only read, so they can be passed on as they are.
            var incoming = fetched?.Incoming ?? new Dictionary<string, LeaderboardPlayerData?>(lists.Incoming);
            var outgoing = fetched?.Outgoing ?? lists.Outgoing;
            // A new set, so that adding the platform friends does not change the one
            // FacebookManager holds.
            var friends = new HashSet<string>(facebookManager.FacebookFriendsIds);
            friends.UnionWith(platformFriends);
            var suggested = SuggestedFriendsIds(friends, platformFriends, incoming.Keys, outgoing)
                .ToDictionary(id => id, LeaderboardPlayerData? (_) => null);

            // Outgoing requests are left out, since they are kept as bare ids and need no profile.
            var ids = new HashSet<string>(friends);
            ids.UnionWith(suggested.Keys);
            ids.UnionWith(incoming.Keys);
            var builder = lists.Host.BuilderProvider.CreateBuilder();
            List<SerializablePlayerData> board;
            if (ids.Count > 0)
            {
                var profiles = await playerProfileManager.GetProfiles(ids, token);
                EnrichFriendsCollection(incoming, profiles, builder);
                EnrichFriendsCollection(suggested, profiles, builder);
                board = BuildFriendsLeaderboard(friends, profiles, builder);
            }
            else
            {
                board = [OwnRecord(builder)];
            }

            // The profiles can arrive just as a newer refresh cancels this one. This is the last
            // check, and nothing is awaited between it and the publishing below, so the swap is
            // not left half done by a cancellation.
            token.ThrowIfCancellationRequested();
            (lists.PlatformFriendsIds, lists.Incoming, lists.Outgoing) = (platformFriends, incoming, outgoing);
            (lists.FriendsIds, lists.Suggested, lists.Storage.FriendsLeaderboard) = (friends, suggested, board);
            lists.Host.Save();
            _platformFriendsCached = true;
            // Published after the swap and the save, so that a subscriber reading the lists finds
            // the new ones.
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
        // The running refresh works out the suggestions as well, so nothing is lost by leaving.
        if (IsUpdating)
        {
            return;
        }

        CancelSuggestionsUpdate();
        var source = _updateSuggestionsCancellationTokenSource = CancellationTokenSource.CreateLinkedTokenSource(linkedToken);
        IsUpdatingSuggestions = true;
        try
        {
            // Cleared first, so that suggestions from the former team do not stay when there is no
            // team now or nobody is left to suggest.
            lists.Suggested.Clear();
            var ids = SuggestedFriendsIds(lists.FriendsIds, lists.PlatformFriendsIds, lists.Incoming.Keys, lists.Outgoing);
            if (ids.Count == 0)
            {
                return;
            }

            var suggested = ids.ToDictionary(id => id, LeaderboardPlayerData? (_) => null);
            // Put in place before the profiles are fetched, so readers see the ids with null data
            // meanwhile. The same dictionary is then filled in: with ids A and B and a profile for
            // A alone, A gets its data and B is removed.
            lists.Suggested = suggested;
            var profiles = await playerProfileManager.GetProfiles(ids, source.Token);
            EnrichFriendsCollection(suggested, profiles, lists.Host.BuilderProvider.CreateBuilder());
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

    /// <summary>
    /// The relationships of every page, or null when they are already known or a page failed. Duplicates and empty
    /// ids are passed over, so that one bad entry does not hide the rest.
    /// </summary>
    private async Task<PlatformRelations?> FetchPlatformRelations(CancellationToken token)
    {
        // Null tells the caller to keep what it has. An empty result would instead be taken as an
        // answer and wipe the known friends.
        if (_platformFriendsCached || FriendLists.FriendsService is not { } service)
        {
            return null;
        }

        try
        {
            var relations = new PlatformRelations([], [], []);
            // A cursor that comes back a second time ends the loop. If the pages return "a", "b"
            // and "a", the third page is still read and no fourth is asked for.
            var seenCursors = new HashSet<string>();
            string? cursor = null;
            for (var page = 0; page < MostPages; page++)
            {
                var result = await service.ListAllRelationships(cursor).WaitAsync(token);
                // One failed page discards the pages before it, because a partial result would
                // drop the friends on the pages not read.
                if (!result.IsSuccessful)
                {
                    return null;
                }

                relations.Friends.UnionWith(result.Value.Items.Friends.Select(friend => friend.AccountId).OfType<string>().Where(IsId));
                foreach (var invite in result.Value.Items.Incoming.Where(invite => IsId(invite.AccountId)))
                {
                    // TryAdd keeps the first of two equal ids where Add would throw. The null
                    // stands until EnrichFriendsCollection fills it in.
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
        // Without a roster there is nobody to suggest.
        if (teamsManager.ActiveTeam.Roster is not { } roster)
        {
            return [];
        }

        // Collected into a new set, so the removals below leave the roster alone. With a roster of
        // the player, A, B and C, where A is a friend and B was already asked, only C remains.
        var ids = roster.Select(member => member.MemberID).OfType<string>().Where(id => IsId(id) && id != lists.MyId).ToHashSet();
        ids.ExceptWith(friends);
        ids.ExceptWith(platformFriends);
        ids.ExceptWith(facebookManager.FacebookFriendsIds);
        ids.ExceptWith(incoming);
        ids.ExceptWith(outgoing);
        ids.ExceptWith(lists.Storage.DismissedSuggestions);
        return ids;
    }

    private void EnrichFriendsCollection(
        Dictionary<string, LeaderboardPlayerData?> map, Dictionary<string, IPlayerProfile> profiles, LeaderboardPlayerDataBuilder builder)
    {
        // Walks a copy of the keys, because the loop writes to the map and removes from it.
        foreach (var id in map.Keys.ToList())
        {
            if (profiles.TryGetValue(id, out var profile))
            {
                map[id] = FriendLists.BuildPlayerDataFromProfile(profile, builder);
            }
            else
            {
                // An id without a profile has nothing to show, so it goes and does not stay as a
                // null entry.
                map.Remove(id);
            }
        }
    }

    private List<SerializablePlayerData> BuildFriendsLeaderboard(
        IReadOnlySet<string> friends, Dictionary<string, IPlayerProfile> profiles, LeaderboardPlayerDataBuilder builder)
    {
        // One place more than there are friends, for the player's own row. Friends A and B with a
        // profile for A alone give two rows: A and the player.
        var board = new List<SerializablePlayerData>(friends.Count + 1);
        var hasMe = false;
        foreach (var id in friends)
        {
            // The player's own id may be among the friends; noting it keeps a second own row off
            // the board.
            hasMe |= id == lists.MyId;
            if (profiles.TryGetValue(id, out var profile))
            {
                board.Add(FriendLists.BuildPlayerDataFromProfile(profile, builder).ToSerializablePlayerData());
            }
        }

        if (!hasMe)
        {
            board.Add(OwnRecord(builder));
        }

        return lists.OrderLeaderboard(board);
    }

    /// <summary>
    /// Starts from the player's id alone and needs no profile fetched, so the board can be built
    /// even when there are no friends.
    /// </summary>
    private SerializablePlayerData OwnRecord(LeaderboardPlayerDataBuilder builder) =>
        builder.BasedOnEntry(new LeaderboardEntry { Id = lists.MyId })
            .WithHighestAvailableLevel()
            .WithHighestAvailableTrophies()
            .WithScoreBasedOnTrophiesAndLevel()
            .Build()
            .ToSerializablePlayerData();

    /// <summary>
    /// Cancels before disposing, since Cancel throws on a disposed source. Setting the field to
    /// null makes a repeated call harmless.
    /// </summary>
    internal void CancelUpdate()
    {
        _updateCancellationTokenSource?.Cancel();
        _updateCancellationTokenSource?.Dispose();
        _updateCancellationTokenSource = null;
    }

    internal void CancelSuggestionsUpdate()
    {
        _updateSuggestionsCancellationTokenSource?.Cancel();
        _updateSuggestionsCancellationTokenSource?.Dispose();
        _updateSuggestionsCancellationTokenSource = null;
    }

    /// <summary>
    /// Its collections are filled page by page and become the live lists at the swap.
    /// </summary>
    private sealed record PlatformRelations(
        HashSet<string> Friends, Dictionary<string, LeaderboardPlayerData?> Incoming, HashSet<string> Outgoing);
}
