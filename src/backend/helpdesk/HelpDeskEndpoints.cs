/*
 * Lets a signed-in player read the help desk's settings, open tickets, list and read them, and
 * reply. Each handler first resolves the caller through the credentials, and the ticket handlers
 * pass that caller's id to the store, which holds the tickets and their comments. Input is checked
 * here before it is stored, and tickets go out through Describe, which fetches the conversation
 * from the store.
 */
using System.Net.Mail;

namespace Kelbrine.Backend;

/// <summary>The help desk: its settings, and the caller's tickets with their conversations.</summary>
internal sealed class HelpDeskEndpoints(HelpDeskStore tickets, Credentials credentials)
{
    /// <summary>
    /// Limits a reply's body as well as a new ticket's description.
    /// </summary>
    public const int MaxDescriptionLength = 4000;
    public const int MaxNameLength = 100;
    public const int MaxSubjectLength = 150;
    public const int MaxEmailLength = 254;

    private const string AppIdHeader = "Help-Desk-App-Id";
    private const string ClientIdHeader = "Help-Desk-Client-Id";
    private const int MaxFields = 64;
    private const int MaxFieldLength = 1000;

    public void Map(WebApplication app)
    {
        app.MapGet("/helpdesk/settings", Settings);
        app.MapGet("/helpdesk/tickets", List);
        app.MapPost("/helpdesk/tickets", Create);
        app.MapGet("/helpdesk/tickets/{id}", context =>
        {
            var caller = credentials.Caller(context);
            // A null from the store, which is asked with both the caller's id and the ticket's,
            // becomes a not-found refusal.
            return Answer(context, tickets.Find(caller.Id, context.PathId("id")) ?? throw Refusal.NotFound("There is no such ticket."));
        });
        app.MapPost("/helpdesk/tickets/{id}/comments", async context =>
        {
            var caller = credentials.Caller(context);
            var body = await JsonBody.ReadAsync(context);
            // The answer is the whole ticket with its conversation, not just the new comment.
            await Answer(context, tickets.Reply(caller.Id, context.PathId("id"), body.Text("body", MaxDescriptionLength)));
        });
    }

    /// <summary>An address that mail could be sent to, as the player typed it, with nothing around it.</summary>
    public static bool IsEmail(string text) =>
        text.Length <= MaxEmailLength && MailAddress.TryCreate(text, out var address) && address.Address == text
        && address.Host.Contains('.') && !address.Host.StartsWith('.') && !address.Host.EndsWith('.');

    private Task Settings(HttpContext context)
    {
        credentials.Caller(context);
        // Both headers are put through the check and their values dropped; the answer does not
        // depend on them.
        Require.Text(context.Request.Headers[AppIdHeader], AppIdHeader);
        Require.Text(context.Request.Headers[ClientIdHeader], ClientIdHeader);
        return context.Answer(new JsonObject { ["name"] = HelpDeskStore.Agent });
    }

    private Task List(HttpContext context)
    {
        var caller = credentials.Caller(context);
        // Describe reads the comments of each ticket, so the list costs one more store call per
        // ticket.
        var list = new JsonArray([.. tickets.Of(caller.Id).Select(ticket => (JsonNode)Describe(ticket))]);
        return context.Answer(new JsonObject { ["tickets"] = list });
    }

    private async Task Create(HttpContext context)
    {
        var caller = credentials.Caller(context);
        var body = await JsonBody.ReadAsync(context);
        var email = body.Text("email", MaxEmailLength);
        // A text with a display name around the address can parse too, but is refused because the
        // parsed address then differs from the text.
        if (!IsEmail(email))
        {
            throw Refusal.Invalid("'email' is not an e-mail address.");
        }

        // Rebuilt from the two known keys, so anything else the client put in a field is not
        // stored. A field without a value is kept with null, as in [{"id":7,"value":null}].
        var fields = new JsonArray([.. body.Objects("custom_fields", MaxFields).Select(field => (JsonNode)new JsonObject
        {
            ["id"] = field.Long("id"),
            ["value"] = field.OptionalText("value") is { } value ? Require.AtMost(value, "value", MaxFieldLength) : null,
        })]);
        // The arguments are worked out before Add runs, so a refusal in any of them leaves no
        // ticket behind. Tags are stored as one text: "ios" and "payment" become "ios,payment".
        var ticket = tickets.Add(
            caller.Id,
            body.Long("form_id"),
            body.Text("subject", MaxSubjectLength),
            body.Text("name", MaxNameLength),
            email,
            string.Join(",", body.Texts("tags", 16).Select(tag => Require.AtMost(tag, "tags", 64))),
            fields.ToJsonString(),
            body.Text("description", MaxDescriptionLength));
        await Answer(context, ticket);
    }

    private Task Answer(HttpContext context, HelpTicket ticket) => context.Answer(Describe(ticket));

    /// <summary>
    /// Times use the round-trip format "O", which keeps fractions of a second and does not vary
    /// with the server's culture.
    /// </summary>
    private JsonObject Describe(HelpTicket ticket) => new()
    {
        ["id"] = ticket.Id,
        ["subject"] = ticket.Subject,
        ["status"] = ticket.Status,
        ["form_id"] = ticket.FormId,
        ["updated_at"] = ticket.UpdatedAt.ToString("O"),
        ["comments"] = new JsonArray([.. tickets.Comments(ticket.Id).Select(comment => (JsonNode)new JsonObject
        {
            ["author"] = comment.Author,
            ["from_agent"] = comment.FromAgent,
            ["body"] = comment.Body,
            ["created_at"] = comment.CreatedAt.ToString("O"),
        })]),
    };
}
