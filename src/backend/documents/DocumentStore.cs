namespace Kelbrine.Backend;

/// <summary>One stored JSON text, with the Unix millisecond at which it was written.</summary>
internal sealed record Document(string Data, long Timestamp);

/// <summary>The private and public documents of each account. The last write wins.</summary>
internal sealed class DocumentStore(Database database, TimeProvider clock)
{
    private const int MaxDocumentsPerAccount = 32;

    /// <summary>Replaces a document and returns its timestamp, which grows with every write even if the clock does not.</summary>
    public long Write(Account owner, bool isPublic, string id, string data) => database.InTransaction(() =>
    {
        var timestamp = database.Query(
            $"""
            INSERT INTO documents (account_id, is_public, id, data, written_at)
            VALUES ({owner.Id}, {isPublic}, {id}, {data}, {clock.GetUtcNow().ToUnixTimeMilliseconds()})
            ON CONFLICT DO UPDATE SET data = excluded.data, written_at = max(excluded.written_at, written_at + 1)
            RETURNING written_at
            """,
            row => row.GetInt64(0))[0];
        var count = database.Query($"SELECT count(*) FROM documents WHERE account_id = {owner.Id}", row => row.GetInt32(0))[0];
        return count <= MaxDocumentsPerAccount ? timestamp : throw Refusal.Invalid("The account has too many documents.");
    });

    public Document? Read(string tenant, string accountId, bool isPublic, string id) => database.Query(
        $"""
        SELECT documents.data, written_at FROM documents JOIN accounts ON accounts.id = account_id
        WHERE tenant = {tenant} AND account_id = {accountId} AND is_public = {isPublic} AND documents.id = {id}
        """,
        row => new Document(row.GetString(0), row.GetInt64(1))).FirstOrDefault();
}
