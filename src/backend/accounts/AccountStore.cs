using System.Security.Cryptography;
using System.Text;

namespace Kelbrine.Backend;

/// <summary>A player's account. <paramref name="Data"/> is the JSON in which the client last described itself.</summary>
internal sealed record Account(
    string Id, string Tenant, string Data, DateTimeOffset CreatedAt, DateTimeOffset LastLogin, string Name);

/// <summary>Accounts and their security tokens. Only hashes are kept, so each device gets a token of its own.</summary>
/// <remarks>
/// The simulated players' ids belong to the world: no account is made under one, and one that a database from before
/// this rule may still hold is never found nor signed in, so that nobody can speak for a simulated player.
/// </remarks>
internal sealed class AccountStore(Database database, TimeProvider clock)
{
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>Returns the new account's token, or null when the id is taken.</summary>
    /// <remarks>
    /// A client that lost the answer would be locked out of its own id for good, so until a token has been used the
    /// request may be repeated with the same <paramref name="retryKey"/>.
    /// </remarks>
    public string? Create(string id, string tenant, string data, string? retryKey) => database.InTransaction(() =>
    {
        if (Population.IsSimulated(id))
        {
            throw Refusal.Conflict("The account id belongs to a simulated player.");
        }

        var keyHash = string.IsNullOrEmpty(retryKey) ? null : Hash(retryKey);
        var written = database.Execute($"""
            INSERT INTO accounts (id, tenant, data, created_at, last_login, retry_key_hash)
            VALUES ({id}, {tenant}, {data}, {Now}, {Now}, {keyHash})
            ON CONFLICT DO UPDATE SET data = excluded.data
            WHERE retry_key_hash = excluded.retry_key_hash AND tenant = excluded.tenant
            """);
        return written == 1 ? IssueToken(id) : null;
    });

    public string IssueToken(string id)
    {
        var token = RandomNumberGenerator.GetHexString(64, lowercase: true);
        database.Execute($"INSERT INTO tokens (account_id, hash) VALUES ({id}, {Hash(token)})");
        return token;
    }

    public Account? Find(string id) =>
        Population.IsSimulated(id) ? null : Select($"SELECT * FROM accounts WHERE id = {id}").FirstOrDefault();

    public List<Account> All() => Select($"SELECT * FROM accounts ORDER BY last_login DESC");

    /// <summary>The account that these credentials prove. An unknown account and a wrong token look alike.</summary>
    public Account Authenticate(string? id, string? token, string? tenant)
    {
        var account = (id is null || Population.IsSimulated(id) ? null : Select($"""
            SELECT accounts.* FROM accounts JOIN tokens ON account_id = id WHERE id = {id} AND hash = {Hash(token ?? "")}
            """).FirstOrDefault()) ?? throw Refusal.Unauthenticated("The account id or the security token is wrong.");

        // The first use ends the retries of the create; later calls only read, and so need not wait for the writer.
        if (database.Query($"SELECT 1 FROM accounts WHERE id = {id} AND retry_key_hash IS NOT NULL", row => true).Count > 0)
        {
            database.Execute($"UPDATE accounts SET retry_key_hash = NULL WHERE id = {id} AND retry_key_hash IS NOT NULL");
        }

        return tenant is null || tenant == account.Tenant ? account : throw Refusal.Forbidden("The account has another tenant.");
    }

    public void RecordLogin(string id, string data) =>
        database.Execute($"UPDATE accounts SET data = {data}, last_login = {Now} WHERE id = {id}");

    public void Rename(string id, string name, string teamId, string teamName) =>
        database.Execute($"UPDATE accounts SET name = {name}, team_id = {teamId}, team_name = {teamName} WHERE id = {id}");

    public void Delete(string id) => database.Execute($"DELETE FROM accounts WHERE id = {id}");

    private List<Account> Select(FormattableString sql) => database.Query(sql, row => new Account(
        (string)row["id"],
        (string)row["tenant"],
        (string)row["data"],
        DateTimeOffset.FromUnixTimeMilliseconds((long)row["created_at"]),
        DateTimeOffset.FromUnixTimeMilliseconds((long)row["last_login"]),
        (string)row["name"]));
}
