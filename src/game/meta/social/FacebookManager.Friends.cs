using Core.Services.Events;
using Kelbrine.Foundation;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Kelbrine.Services;
using Newtonsoft.Json;
using Quorvane.Platform;

namespace Kelbrine.Meta.Social;

/// <summary>
/// The player's social friends as game players: the graph's friends, mapped by the game server to the players behind
/// them, and the board of their global rows. The answers are kept, so that the list and the board also show offline.
/// </summary>
public sealed partial class FacebookManager
{
    public const string FbNameKey = "FbName";
    public const string FbIdKey = "FbId";
    public const string FbPictureKey = "FbPicture";

    private const string FriendsQuery = "/friends?fields=id,name,picture&access_token=";

    /// <summary>The graph's friends, each with the player id behind it where there is one. Fails only by cancellation.</summary>
    public async Task<FBFriends> GetFriends(CancellationToken cancellation)
    {
        try
        {
            if (!_sdk.IsInitialized)
            {
                throw new InvalidOperationException("Facebook not initiated!");
            }

            if (!IsLoggedIn())
            {
                throw new InvalidOperationException("Not logged in!");
            }

            Logger.Debug("Is Associated: " + (PlatformManager.PlatformSDK.Account.IsAssociated(ProviderType.Facebook) ? "True" : "False"));
            var result = await Graph("/" + Preferences.GetString(FbKeys.Id) + FriendsQuery + StoredToken, cancellation);
            if (!string.IsNullOrEmpty(result.Error))
            {
                throw new InvalidOperationException("Error while fetching Facebook friends: " + result.Error);
            }

            var friends = JsonConvert.DeserializeObject<FBFriends>(result.RawResult ?? "") ?? new FBFriends();
            Logger.Debug($"Facebook Friends count: {friends.Summary?.TotalCount ?? 0}");
            var request = new FacebookFriendsRequest();
            request.FacebookIds.AddRange((friends.Data ?? []).Select(friend => friend.Id ?? ""));
            if (friends.Data is not { Count: > 0 })
            {
                return new FBFriends();
            }

            Logger.Debug("Sending request to get facebook friends mapping from backend");
            var answer = await ConnectionManager.Send<FacebookFriendsResponse>(Route.GetFbMapping, request, cancellation);
            if (!answer.Result)
            {
                throw new InvalidOperationException("Backend returned err");
            }

            answer.ClientData = result.RawResult ?? "";
            StoreMessage(MessageCacheKey.FacebookFriendsResponse, answer);
            return AsFriendsList(answer, friends);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Debug($"Error while fetching friends for Facebook: {error}");
            return ReadStoredMessage(MessageCacheKey.FacebookFriendsResponse) is FacebookFriendsResponse stored
                ? AsFriendsList(stored, null)
                : new FBFriends();
        }
    }

    /// <summary>Fills in the player behind each friend from the server's mapping of player ids to social ids.</summary>
    public static FBFriends AsFriendsList(FacebookFriendsResponse response, FBFriends? fbFriends)
    {
        if (fbFriends is null)
        {
            try
            {
                fbFriends = string.IsNullOrEmpty(response.ClientData) ? null : JsonConvert.DeserializeObject<FBFriends>(response.ClientData);
            }
            catch (JsonException)
            {
                fbFriends = null;
            }

            if (fbFriends is null)
            {
                return new FBFriends();
            }
        }

        var players = new Dictionary<string, string>();
        foreach (var pair in response.Metadata)
        {
            players[pair.Value.Trim()] = pair.Key;
            Logger.Debug("Facebook friend: " + pair.Key + " is mapped to " + pair.Value);
        }

        foreach (var friend in fbFriends.Data ?? [])
        {
            if (friend.Id is { } id && players.TryGetValue(id.Trim(), out var player))
            {
                friend.QuorvaneId = player;
            }
        }

        return fbFriends;
    }

    /// <summary>Fills <see cref="FacebookFriendsIds"/> once for the current login; callers at the same time share the fetch.</summary>
    public async Task FetchFriendsIds(CancellationToken cancellationToken)
    {
        await Wait.NextFrame(cancellationToken);
        await Wait.While(() => _fetchingFriendsIds, cancellationToken);
        if (FriendsIdsCached)
        {
            return;
        }

        _fetchingFriendsIds = true;
        try
        {
            var friends = await GetFriends(cancellationToken);
            FacebookFriendsIds = [.. (friends.Data ?? []).Select(friend => friend.QuorvaneId).OfType<string>().Where(id => id.Length > 0)];
            FriendsIdsCached = true;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error("An error occurred while fetching Facebook Friends Ids: " + error);
        }
        finally
        {
            _fetchingFriendsIds = false;
        }
    }

    /// <summary>Social ids of players whom the server picks at random.</summary>
    public async Task<List<string>> GetRandomFbIds(CancellationToken cancellationToken)
    {
        try
        {
            Logger.Debug("Sending request to get facebook friends mapping from backend");
            var answer = await ConnectionManager.Send<FacebookFriendsResponse>(
                Route.GetRandomFriends, new FacebookFriendsRequest(), cancellationToken);
            return [.. answer.Metadata.Select(pair => pair.Value)];
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Debug($"Error while fetching random fb ids: {error}");
            return [];
        }
    }

    /// <summary>The social friends' rows of the global board, the player's own among them, sorted by score.</summary>
    public async Task<List<LeaderboardEntry>> FetchFacebookFriendsLeaderboard(CancellationToken cancellationToken)
    {
        if (!_isOldFriendsLeaderboardEnabled)
        {
            return [];
        }

        if (!IsConnected() && IsConnecting())
        {
            await WaitUntilConnected(cancellationToken);
        }

        LeaderboardResponse? answer;
        if (IsConnected())
        {
            answer = await GetFriendsLeaderboardResponse(cancellationToken);
        }
        else
        {
            Logger.Debug("Not connected, reading from cache for Facebook friends");
            answer = ReadStoredMessage(MessageCacheKey.FriendsLeaderboardResponse) as LeaderboardResponse;
        }

        var (myId, myScore) = (_platformManager.AccountId, _globalBoard?.GetMyCurrentScore() ?? 0);
        var entries = new List<LeaderboardEntry>();
        foreach (var entry in answer?.Entries ?? [])
        {
            if (entry.Id == myId)
            {
                OverlayOwnRow(entry, myScore);
            }

            entries.Add(entry);
        }

        return [.. entries.OrderByDescending(entry => entry.Score)];
    }

    private void OverlayOwnRow(LeaderboardEntry entry, long myScore)
    {
        entry.Score = Math.Max(entry.Score, myScore);
        if (!_playerProfile.IsReady())
        {
            return;
        }

        entry.Nick = _playerProfile.PlayerName;
        var local = _playerProfile.GetLocalMetadata();
        foreach (var pair in entry.Metadata.Where(pair => pair.Key is FbNameKey or FbPictureKey or FbIdKey))
        {
            local[pair.Key] = pair.Value;
        }

        entry.Metadata.Clear();
        entry.Metadata.AddRange(local.Where(pair => pair.Value is not null).Select(pair => new Metadata { Key = pair.Key, Value = pair.Value }));
    }

    private async Task<LeaderboardResponse?> GetFriendsLeaderboardResponse(CancellationToken cancellationToken)
    {
        try
        {
            var mine = GetMyData(cancellationToken);
            var friends = await GetFriends(cancellationToken);
            var (ids, data) = (new List<string>(), new Dictionary<string, Datum?>());
            foreach (var friend in (friends.Data ?? []).Where(friend => !string.IsNullOrEmpty(friend.QuorvaneId)))
            {
                ids.Add(friend.QuorvaneId!);
                data[friend.QuorvaneId!] = friend;
            }

            var myId = _platformManager.AccountId;
            ids.Add(myId);
            data[myId] = await mine;
            var request = new LeaderboardForIdsForActiveGlobalRequest();
            request.Ids.AddRange(ids);
            var answer = await ConnectionManager.Send<LeaderboardResponse>(Route.GetScoresBasedOnIds, request, cancellationToken);
            foreach (var entry in answer.Entries)
            {
                if (data.GetValueOrDefault(entry.Id) is not { } datum)
                {
                    continue;
                }

                if (datum.Name is { } name)
                {
                    entry.Metadata.Add(new Metadata { Key = FbNameKey, Value = name });
                }

                if (datum.Id is { } id)
                {
                    entry.Metadata.Add(new Metadata { Key = FbIdKey, Value = id });
                }

                if (datum.Picture?.Data is { IsSilhouette: false, Url: { } url })
                {
                    entry.Metadata.Add(new Metadata { Key = FbPictureKey, Value = url });
                }
            }

            if (answer.Status == LeaderboardOperationStatus.LoOk)
            {
                StoreMessage(MessageCacheKey.FriendsLeaderboardResponse, answer);
            }

            return answer;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn("An error occurred while fetching Facebook leaderboard: " + error);
            return ReadStoredMessage(MessageCacheKey.FriendsLeaderboardResponse) as LeaderboardResponse;
        }
    }
}
