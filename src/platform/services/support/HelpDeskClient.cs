using Newtonsoft.Json;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Support;

/// <summary>What the help desk tells a window when it starts.</summary>
public sealed record HelpDeskSettings([property: JsonProperty("name")] string Name);

/// <summary>One value of a ticket's custom field.</summary>
public sealed record TicketField([property: JsonProperty("id")] long Id, [property: JsonProperty("value")] string? Value);

/// <summary>A new ticket as the window files it.</summary>
public sealed record TicketRequest(
    [property: JsonProperty("form_id")] long FormId,
    [property: JsonProperty("subject")] string Subject,
    [property: JsonProperty("description")] string Description,
    [property: JsonProperty("name")] string Name,
    [property: JsonProperty("email")] string Email,
    [property: JsonProperty("tags")] IReadOnlyList<string> Tags,
    [property: JsonProperty("custom_fields")] IReadOnlyList<TicketField> CustomFields);

/// <summary>One message of a ticket's conversation.</summary>
public sealed record TicketComment(
    [property: JsonProperty("author")] string Author,
    [property: JsonProperty("from_agent")] bool FromAgent,
    [property: JsonProperty("body")] string Body,
    [property: JsonProperty("created_at")] DateTimeOffset CreatedAt);

/// <summary>A ticket with its conversation, the first message first.</summary>
public sealed record Ticket(
    [property: JsonProperty("id")] string Id,
    [property: JsonProperty("subject")] string Subject,
    [property: JsonProperty("status")] string Status,
    [property: JsonProperty("form_id")] long FormId,
    [property: JsonProperty("updated_at")] DateTimeOffset UpdatedAt,
    [property: JsonProperty("comments")] IReadOnlyList<TicketComment> Comments);

/// <summary>The player's tickets, the latest first.</summary>
public sealed record TicketList([property: JsonProperty("tickets")] IReadOnlyList<Ticket> Tickets);

/// <summary>The help desk's routes, at the host of the setting "hosts.helpDesk", for the signed-in player.</summary>
public sealed class HelpDeskClient(IPlatformNetworking networking)
{
    public const string AppIdHeader = "Help-Desk-App-Id";
    public const string ClientIdHeader = "Help-Desk-Client-Id";

    private const string Route = "helpdesk";

    public Task<Result<HelpDeskSettings>> GetSettings(string appId, string clientId) =>
        Send<HelpDeskSettings>(HTTPMethod.Get, PlatformServices.HelpDeskHost.Url(Route, "settings"), headers: new()
        {
            [AppIdHeader] = appId,
            [ClientIdHeader] = clientId,
        });

    public Task<Result<TicketList>> GetTickets() =>
        Send<TicketList>(HTTPMethod.Get, PlatformServices.HelpDeskHost.Url(Route, "tickets"));

    public Task<Result<Ticket>> GetTicket(string id) =>
        Send<Ticket>(HTTPMethod.Get, PlatformServices.HelpDeskHost.Url(Route, "tickets", id));

    public Task<Result<Ticket>> CreateTicket(TicketRequest ticket) =>
        Send<Ticket>(HTTPMethod.Post, PlatformServices.HelpDeskHost.Url(Route, "tickets"), ticket);

    public Task<Result<Ticket>> AddComment(string ticketId, string body) =>
        Send<Ticket>(HTTPMethod.Post, PlatformServices.HelpDeskHost.Url(Route, "tickets", ticketId, "comments"), new { body });

    // An answer that cannot be read is as much a failure as no answer.
    private Task<Result<T>> Send<T>(
        HTTPMethod method, string url, object? body = null, System.Collections.Specialized.NameValueCollection? headers = null)
        where T : class
    {
        var answer = new TaskCompletionSource<Result<T>>();
        networking.SendRequest<T>(method, url, body: body, headers: headers, callback: response => answer.SetResult(
            response switch
            {
                { Error: null, Data: { } data } => Result<T>.Success(data),
                { Error: null } => Result<T>.Error(new Exception("The help desk's answer could not be read.")),
                _ => Result<T>.Error(new Exception(response.DescribeError())),
            }));
        return answer.Task;
    }
}
