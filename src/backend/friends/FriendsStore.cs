namespace Kelbrine.Backend;

/// <summary>One friendship as its owner sees it.</summary>
internal sealed record Friendship(string FriendId, DateTimeOffset Since);

/// <summary>
/// Friendships, friend requests and invite tokens. A friendship is kept once for each side. A request waits until its
/// due time before its target sees it, which lets a simulated player answer or ask a little later, as a person would.
/// </summary>
internal sealed class FriendsStore(Database database, Population population, TimeProvider clock)
{
    public const int PageSize = 50;

    // A request that has just ended still lets its sender tell the other player to look again.
    private static readonly TimeSpan RecentlyEnded = TimeSpan.FromMinutes(10);

    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string), DateTimeOffset> _ended = [];

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public bool Exists(string tenant, string playerId) =>
        Population.IsSimulated(playerId) ? population.Find(playerId, clock.GetUtcNow()) is not null
        : database.Query($"SELECT 1 FROM accounts WHERE id = {playerId} AND tenant = {tenant}", _ => true).Count > 0;

    public bool AreFriends(string playerId, string otherId) => database.Query(
        $"SELECT 1 FROM friendships WHERE account_id = {playerId} AND friend_id = {otherId}", _ => true).Count > 0;

    /// <summary>A request from one player to another that its target can already see.</summary>
    public bool HasInvite(string fromId, string toId) => database.Query(
        $"SELECT 1 FROM friend_invites WHERE from_id = {fromId} AND to_id = {toId} AND due_at <= {Now}", _ => true).Count > 0;

    /// <summary>Any request between the two, in either direction, seen or not.</summary>
    public bool AnyInviteBetween(string playerId, string otherId) => database.Query(
        $"""
        SELECT 1 FROM friend_invites
        WHERE (from_id = {playerId} AND to_id = {otherId}) OR (from_id = {otherId} AND to_id = {playerId})
        """, _ => true).Count > 0;

    /// <summary>Asks once; a second request to the same player changes nothing.</summary>
    public void Invite(string tenant, string fromId, string toId, DateTimeOffset dueAt) => database.Execute(
        $"""
        INSERT OR IGNORE INTO friend_invites (tenant, from_id, to_id, created_at, due_at, announced)
        VALUES ({tenant}, {fromId}, {toId}, {Now}, {dueAt.ToUnixTimeMilliseconds()}, 0)
        """);

    public bool Withdraw(string fromId, string toId)
    {
        var withdrawn = database.Execute($"DELETE FROM friend_invites WHERE from_id = {fromId} AND to_id = {toId}") > 0;
        if (withdrawn)
        {
            _ended[(fromId, toId)] = clock.GetUtcNow();
        }

        return withdrawn;
    }

    /// <summary>Friends, a request either way, or a request between them that ended a moment ago.</summary>
    public bool AreRelated(string playerId, string otherId) =>
        AreFriends(playerId, otherId) || AnyInviteBetween(playerId, otherId)
        || new[] { (playerId, otherId), (otherId, playerId) }.Any(pair =>
            _ended.TryGetValue(pair, out var at) && clock.GetUtcNow() - at < RecentlyEnded);

    /// <summary>Makes the two friends and drops the requests between them. True when they were not friends before.</summary>
    public bool Befriend(string tenant, string playerId, string otherId) => database.InTransaction(() =>
    {
        var isNew = !AreFriends(playerId, otherId);
        database.Execute(
            $"""
            DELETE FROM friend_invites
            WHERE (from_id = {playerId} AND to_id = {otherId}) OR (from_id = {otherId} AND to_id = {playerId})
            """);
        foreach (var (owner, friend) in new[] { (playerId, otherId), (otherId, playerId) })
        {
            database.Execute(
                $"INSERT OR IGNORE INTO friendships (tenant, account_id, friend_id, since) VALUES ({tenant}, {owner}, {friend}, {Now})");
        }

        return isNew;
    });

    /// <summary>One page of the player's friends, by id, from the offset on.</summary>
    public List<Friendship> Friends(string playerId, int offset, int count) => database.Query(
        $"""
        SELECT friend_id, since FROM friendships WHERE account_id = {playerId}
        ORDER BY friend_id LIMIT {count} OFFSET {offset}
        """,
        row => new Friendship(row.GetString(0), DateTimeOffset.FromUnixTimeMilliseconds(row.GetInt64(1))));

    public List<string> Incoming(string playerId) => database.Query(
        $"SELECT from_id FROM friend_invites WHERE to_id = {playerId} AND due_at <= {Now} ORDER BY created_at, from_id",
        row => row.GetString(0));

    /// <summary>The player's own requests, also those that a simulated player is still thinking about.</summary>
    public List<string> Outgoing(string playerId) => database.Query(
        $"SELECT to_id FROM friend_invites WHERE from_id = {playerId} ORDER BY created_at, to_id", row => row.GetString(0));

    /// <summary>Requests of the player that simulated players have decided to accept by now.</summary>
    public List<(string Tenant, string FromId, string ToId)> DueAcceptances() => database.Query(
        $"""
        SELECT tenant, from_id, to_id FROM friend_invites
        WHERE to_id LIKE {Population.IdPrefix + "%"} AND due_at <= {Now}
        """,
        row => (row.GetString(0), row.GetString(1), row.GetString(2)));

    /// <summary>Requests from simulated players that have just become visible, and are not yet announced.</summary>
    public List<string> DueRequestTargets() => database.InTransaction(() =>
    {
        var targets = database.Query(
            $"""
            SELECT DISTINCT to_id FROM friend_invites
            WHERE from_id LIKE {Population.IdPrefix + "%"} AND announced = 0 AND due_at <= {Now}
            """,
            row => row.GetString(0));
        database.Execute(
            $"UPDATE friend_invites SET announced = 1 WHERE from_id LIKE {Population.IdPrefix + "%"} AND due_at <= {Now}");
        return targets;
    });

    public string CreateToken(string tenant, string accountId)
    {
        var token = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        database.Execute(
            $"INSERT INTO invite_tokens (token, tenant, account_id, created_at) VALUES ({token}, {tenant}, {accountId}, {Now})");
        return token;
    }

    public (string Tenant, string AccountId)? TokenOwner(string token) => database.Query(
        $"SELECT tenant, account_id FROM invite_tokens WHERE token = {token}",
        row => ((string Tenant, string AccountId)?)(row.GetString(0), row.GetString(1))).FirstOrDefault();

    /// <summary>Whether the player installed the game through a link that the referrer made.</summary>
    public bool InstalledThroughLinkOf(string playerId, string referrerId) => database.Query(
        $"""
        SELECT 1 FROM installs JOIN links ON links.id = installs.link_id
        WHERE installs.account_id = {playerId} AND links.account_id = {referrerId}
        """, _ => true).Count > 0;

    /// <summary>Records that the player came by the referrer. A player is referred once; the answer says whether now.</summary>
    public bool Refer(string tenant, string referrerId, string playerId) => database.Execute(
        $"""
        INSERT OR IGNORE INTO referrals (id, tenant, referrer_id, referred_id, acked, created_at)
        VALUES ({Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12))}, {tenant},
            {referrerId}, {playerId}, 0, {Now})
        """) > 0;

    public List<string> PendingReferrals(string referrerId) => database.Query(
        $"SELECT id FROM referrals WHERE referrer_id = {referrerId} AND acked = 0 ORDER BY created_at, id",
        row => row.GetString(0));

    /// <summary>Marks the referrer's own referrals of these ids as heard of, and gives the ids that are the referrer's.</summary>
    public List<string> Acknowledge(string referrerId, IReadOnlyList<string> ids) => database.InTransaction(() =>
    {
        var mine = ids.Distinct().Where(id => database.Query(
            $"SELECT 1 FROM referrals WHERE id = {id} AND referrer_id = {referrerId}", _ => true).Count > 0).ToList();
        foreach (var id in mine)
        {
            database.Execute($"UPDATE referrals SET acked = 1 WHERE id = {id}");
        }

        return mine;
    });

    /// <summary>Drops everything of a deleted account.</summary>
    public void Forget(string playerId) => database.InTransaction(() =>
    {
        database.Execute($"DELETE FROM friendships WHERE account_id = {playerId} OR friend_id = {playerId}");
        database.Execute($"DELETE FROM friend_invites WHERE from_id = {playerId} OR to_id = {playerId}");
        database.Execute($"DELETE FROM referrals WHERE referrer_id = {playerId} OR referred_id = {playerId}");
        return 0;
    });
}
