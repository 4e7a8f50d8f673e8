using System.Security.Cryptography;

namespace Kelbrine.Backend;

/// <summary>What a short link stands for.</summary>
internal sealed record LinkTarget(
    string AccountId, string Action, string Project, string Environment, string Domain, string Payload);

/// <summary>A stored short link.</summary>
internal sealed record DeepLink(string Id, LinkTarget Target, DateTimeOffset ExpiresAt);

/// <summary>An account that came to the game through a link.</summary>
internal sealed record Install(string Id, string AccountId, DateTimeOffset InstalledAt);

/// <summary>Short links, and the installs that they led to.</summary>
internal sealed class DeepLinkStore(Database database, TimeProvider clock)
{
    private const string IdAlphabet = "abcdefghijkmnpqrstuvwxyz23456789";
    private const int IdLength = 14;

    // Clients read the expiry as 32-bit Unix seconds, so "never" is the last second that fits.
    private static readonly DateTimeOffset Never = DateTimeOffset.FromUnixTimeSeconds(int.MaxValue);

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public DeepLink Create(LinkTarget target, int secondsToExpire)
    {
        var expiry = clock.GetUtcNow().AddSeconds(secondsToExpire);
        var id = RandomNumberGenerator.GetString(IdAlphabet, IdLength);
        var link = new DeepLink(id, target, secondsToExpire > 0 && expiry < Never ? expiry : Never);
        database.Execute($"""
            INSERT INTO links (id, account_id, action, project, environment, domain, payload, expires_at)
            VALUES ({link.Id}, {target.AccountId}, {target.Action}, {target.Project}, {target.Environment}, {target.Domain},
                {target.Payload}, {link.ExpiresAt.ToUnixTimeMilliseconds()})
            """);
        return link;
    }

    public DeepLink? Find(string id) => database.Query(
        $"""
        SELECT account_id, action, project, environment, domain, payload, expires_at FROM links
        WHERE id = {id} AND expires_at > {Now}
        """,
        row => new DeepLink(
            id,
            new LinkTarget(
                row.GetString(0), row.GetString(1), row.GetString(2), row.GetString(3), row.GetString(4), row.GetString(5)),
            DateTimeOffset.FromUnixTimeMilliseconds(row.GetInt64(6)))).FirstOrDefault();

    /// <summary>An account counts once for a link, however often it reports.</summary>
    public Install RecordInstall(DeepLink link, string accountId)
    {
        database.Execute($"""
            INSERT OR IGNORE INTO installs (id, link_id, account_id, installed_at)
            VALUES ({Guid.NewGuid().ToString()}, {link.Id}, {accountId}, {Now})
            """);
        return InstallsOf(link).First(install => install.AccountId == accountId);
    }

    public List<Install> InstallsOf(DeepLink link) => database.Query(
        $"SELECT id, account_id, installed_at FROM installs WHERE link_id = {link.Id} ORDER BY installed_at",
        row => new Install(row.GetString(0), row.GetString(1), DateTimeOffset.FromUnixTimeMilliseconds(row.GetInt64(2))));
}
