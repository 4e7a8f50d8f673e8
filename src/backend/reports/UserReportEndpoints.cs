namespace Kelbrine.Backend;

/// <summary>Takes players' reports and answers each with the id it is kept under.</summary>
internal sealed class UserReportEndpoints(UserReportStore reports, Credentials credentials)
{
    private const int MaxTextLength = 4096;

    public void Map(WebApplication app)
    {
        app.MapPost("/user-report/chat-message", context => Receive(context, "chat-message", ["reported_account_id",
            "message_id", "chat_message", "message_timestamp"]));
        app.MapPost("/user-report/clan", context => Receive(context, "clan", ["reported_clan_id", "clan_name",
            "clan_description", "clan_tag"]));
        app.MapPost("/user-report/player", context => Receive(context, "player", ["reported_account_id",
            "reported_account_name"]));
    }

    // The report names its sender, who must be the caller; what it says is kept as the sender wrote it.
    private async Task Receive(HttpContext context, string kind, string[] fields)
    {
        var (caller, body) = await credentials.ReadOwnRequest(context, "account_id");
        var kept = new JsonObject
        {
            ["reason"] = new JsonArray([.. body.Texts("reason", 16).Select(reason => JsonValue.Create(reason))]),
            ["message"] = Optional(body, "message"),
            ["email"] = Optional(body, "email"),
            ["country"] = Optional(body, "country"),
        };
        foreach (var field in fields)
        {
            kept[field] = Optional(body, field);
        }

        var report = reports.Add(caller.Id, kind, kept.ToJsonString());
        await context.Answer(new JsonObject { ["report_id"] = report.Id });
    }

    private static string? Optional(JsonBody body, string name) =>
        body.OptionalText(name) is { } text ? Require.AtMost(text, name, MaxTextLength) : null;
}
