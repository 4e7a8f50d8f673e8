namespace Kelbrine.Backend;

/// <summary>What players send for support to look at. Only an account's newest few uploads are kept.</summary>
internal sealed class UploadStore(Database database, TimeProvider clock)
{
    private const int KeptPerAccount = 5;

    public void Add(string accountId, string kind, byte[] data) => database.InTransaction(() => database.Execute($"""
        INSERT INTO uploads (account_id, kind, data, received_at)
        VALUES ({accountId}, {kind}, {data}, {clock.GetUtcNow().ToUnixTimeMilliseconds()});
        DELETE FROM uploads WHERE account_id = {accountId} AND position NOT IN (
            SELECT position FROM uploads WHERE account_id = {accountId} ORDER BY position DESC LIMIT {KeptPerAccount});
        """));
}
