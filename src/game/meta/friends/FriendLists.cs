using Kelbrine.Data;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Server;
using Kelbrine.Services;
using Quorvane.Platform;
using Quorvane.Platform.Friends;

namespace Kelbrine.Meta.Friends;

/// <summary>What the parts of the friends feature ask of the manager: its state, its lifetime, its record and a reload.</summary>
internal interface IFriendsHost
{
    CancellationToken Lifetime { get; }

    /// <summary>Makes the builders of the rows of friends, requests and suggestions.</summary>
    LeaderboardPlayerDataBuilderProvider BuilderProvider { get; }

    bool IsReady();

    void Save();

    void Reload();
}

/// <summary>
/// The player's friends as last refreshed: the friends of both sources, the requests both ways, the suggestions, and
/// the feature's record with the friends board. A refresh replaces the lists whole; a friend request changes them in place.
/// </summary>
public sealed class FriendLists(PlatformManager platformManager, ConnectionManager connectionManager)
{
    private IFriendsHost? _host;

    /// <summary>The player's account id.</summary>
    public string MyId => platformManager.AccountId;

    internal HashSet<string> FriendsIds { get; set; } = [];

    internal HashSet<string> PlatformFriendsIds { get; set; } = [];

    internal Dictionary<string, LeaderboardPlayerData?> Incoming { get; set; } = [];

    internal Dictionary<string, LeaderboardPlayerData?> Suggested { get; set; } = [];

    internal HashSet<string> Outgoing { get; set; } = [];

    internal FriendsStorage Storage { get; set; } = new();

    /// <summary>The last request about each player that is still on its way to the service, by the player's id.</summary>
    internal Dictionary<string, Task> RequestsInFlight { get; } = [];

    /// <summary>The platform's friends service; there is none without a valid deep-link set-up.</summary>
    internal static IFriendsService? FriendsService => PlatformManager.PlatformSDK.Friends;

    internal IFriendsHost Host => _host ?? throw new InvalidOperationException("The friends' parts serve no manager yet.");

    internal bool IsReady() => _host?.IsReady() == true;

    internal void Attach(IFriendsHost host) => _host = host;

    /// <summary>True when the game server is connected, after waiting for an attempt that is under way.</summary>
    internal async Task<bool> CheckConnectivity(CancellationToken cancellation)
    {
        if (!connectionManager.IsConnected() && connectionManager.IsConnecting())
        {
            await connectionManager.WaitIfConnecting(cancellation);
        }

        return connectionManager.IsConnected();
    }

    internal static LeaderboardPlayerData BuildPlayerDataFromProfile(IPlayerProfile profile, LeaderboardPlayerDataBuilder builder) =>
        builder.BasedOnProfile(profile)
            .WithHighestAvailableLevel()
            .WithHighestAvailableTrophies()
            .WithScoreBasedOnTrophiesAndLevel()
            .WithTeamsCollection()
            .Build();

    /// <summary>Highest score first; the player before others of the same score; otherwise in the order given.</summary>
    internal List<SerializablePlayerData> OrderLeaderboard(IEnumerable<SerializablePlayerData> board) =>
        [.. board.OrderByDescending(record => record.Score).ThenBy(record => record.UserId == MyId ? 0 : 1)];
}
