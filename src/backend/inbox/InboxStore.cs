using Core.Services.Inbox.Protos;

namespace Kelbrine.Backend;

/// <summary>The envelopes that wait for each player, oldest first, until the player's game consumes them.</summary>
public sealed class InboxStore
{
    private const int MaxPerFetch = 200;

    private readonly Database _database;

    internal InboxStore(Database database) => _database = database;

    /// <summary>Returns the new envelope's id, or null when there is no such account.</summary>
    public string? Post(string accountId, EnvelopeType type, string payload, string from = "support")
    {
        var id = Guid.NewGuid().ToString();
        var added = _database.Execute($"""
            INSERT INTO envelopes (id, account_id, sender, type, payload)
            SELECT {id}, id, {from}, {type.WireName()}, {payload} FROM accounts WHERE id = {accountId}
            """);
        return added == 1 ? id : null;
    }

    public List<Envelope> Waiting(string accountId) => _database.Query(
        $"SELECT id, sender, type, payload FROM envelopes WHERE account_id = {accountId} ORDER BY position LIMIT {MaxPerFetch}",
        row => new Envelope
        {
            Id = row.GetString(0),
            From = row.GetString(1),
            Type = row.GetString(2),
            Payload = row.GetString(3),
        });

    /// <summary>Returns how many of the envelopes were still there.</summary>
    internal int Consume(string accountId, IEnumerable<string> ids) => _database.InTransaction(() =>
        ids.Distinct().Sum(id => _database.Execute($"DELETE FROM envelopes WHERE account_id = {accountId} AND id = {id}")));
}
