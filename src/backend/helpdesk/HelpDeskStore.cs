using System.Security.Cryptography;

namespace Kelbrine.Backend;

/// <summary>One message of a ticket's conversation.</summary>
internal sealed record HelpComment(string Author, bool FromAgent, string Body, DateTimeOffset CreatedAt);

/// <summary>A ticket that a player filed with the help desk, with what the form asked.</summary>
internal sealed record HelpTicket(
    string Id, string AccountId, long FormId, string Subject, string Name, string Email, string Tags, string Fields,
    string Status, DateTimeOffset CreatedAt, DateTimeOffset UpdatedAt);

/// <summary>Keeps the help desk's tickets and their conversations.</summary>
internal sealed class HelpDeskStore(Database database, TimeProvider clock)
{
    public const string Agent = "Orvasta Support";
    public const string Acknowledgement =
        "Thank you for writing to us! We have your message, and we will answer you here, usually within a day.";

    /// <summary>Files a ticket with the player's first message and the desk's acknowledgement.</summary>
    public HelpTicket Add(
        string accountId, long formId, string subject, string name, string email, string tags, string fields, string description) =>
        database.InTransaction(() =>
        {
            var now = clock.GetUtcNow();
            var ticket = new HelpTicket(
                RandomNumberGenerator.GetHexString(12, lowercase: true), accountId, formId, subject, name, email, tags, fields,
                "open", now, now);
            database.Execute($"""
                INSERT INTO help_tickets (id, account_id, form_id, subject, name, email, tags, fields, status, created_at, updated_at)
                VALUES ({ticket.Id}, {accountId}, {formId}, {subject}, {name}, {email}, {tags}, {fields}, {ticket.Status},
                    {now.ToUnixTimeMilliseconds()}, {now.ToUnixTimeMilliseconds()})
                """);
            AddComment(ticket.Id, name, fromAgent: false, description, now);
            AddComment(ticket.Id, Agent, fromAgent: true, Acknowledgement, now);
            return ticket;
        });

    /// <summary>Adds the player's reply, or refuses a ticket that is not the caller's.</summary>
    public HelpTicket Reply(string accountId, string ticketId, string body) => database.InTransaction(() =>
    {
        var ticket = Find(accountId, ticketId) ?? throw Refusal.NotFound("There is no such ticket.");
        var now = clock.GetUtcNow();
        AddComment(ticketId, ticket.Name, fromAgent: false, body, now);
        database.Execute($"UPDATE help_tickets SET updated_at = {now.ToUnixTimeMilliseconds()} WHERE id = {ticketId}");
        return ticket with { UpdatedAt = now };
    });

    public HelpTicket? Find(string accountId, string ticketId) => Tickets(
        $$"""
        SELECT id, account_id, form_id, subject, name, email, tags, fields, status, created_at, updated_at
        FROM help_tickets WHERE id = {{ticketId}} AND account_id = {{accountId}}
        """).FirstOrDefault();

    /// <summary>One player's tickets, the latest first.</summary>
    public List<HelpTicket> Of(string accountId) => Tickets(
        $$"""
        SELECT id, account_id, form_id, subject, name, email, tags, fields, status, created_at, updated_at
        FROM help_tickets WHERE account_id = {{accountId}} ORDER BY updated_at DESC, id
        """);

    /// <summary>Every ticket, the latest first.</summary>
    public List<HelpTicket> All() => Tickets(
        $$"""
        SELECT id, account_id, form_id, subject, name, email, tags, fields, status, created_at, updated_at
        FROM help_tickets ORDER BY updated_at DESC, id
        """);

    public List<HelpComment> Comments(string ticketId) => database.Query(
        $"SELECT author, from_agent, body, created_at FROM help_comments WHERE ticket_id = {ticketId} ORDER BY position",
        row => new HelpComment(row.GetString(0), row.GetInt64(1) != 0, row.GetString(2),
            DateTimeOffset.FromUnixTimeMilliseconds(row.GetInt64(3))));

    private List<HelpTicket> Tickets(FormattableString sql) => database.Query(sql, row => new HelpTicket(
        row.GetString(0), row.GetString(1), row.GetInt64(2), row.GetString(3), row.GetString(4), row.GetString(5),
        row.GetString(6), row.GetString(7), row.GetString(8), DateTimeOffset.FromUnixTimeMilliseconds(row.GetInt64(9)),
        DateTimeOffset.FromUnixTimeMilliseconds(row.GetInt64(10))));

    private void AddComment(string ticketId, string author, bool fromAgent, string body, DateTimeOffset at) => database.Execute($"""
        INSERT INTO help_comments (ticket_id, author, from_agent, body, created_at)
        VALUES ({ticketId}, {author}, {(fromAgent ? 1 : 0)}, {body}, {at.ToUnixTimeMilliseconds()})
        """);
}
