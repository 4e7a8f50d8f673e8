/*
 * Exercises the user report service from the game's side and the server's. The first test sends a
 * player, a clan and a chat report to a signed-in server, then reads them back by running the
 * support command over the same data directory. The request and status tests script the HTTP
 * answer instead, which lets them check the exact body sent and the error made from a given
 * status. The service is optional and stays null unless the builder asks for it.
 */
using Kelbrine.Backend;
using Newtonsoft.Json.Linq;
using Quorvane.Platform.Reports;

namespace Quorvane.Platform.Tests;

public sealed class UserReportTests : PlatformTest
{
    [Fact]
    public async Task EachKindOfReportIsKeptByTheServerAndAnsweredWithItsId()
    {
        using var run = SignedIn(configure: builder => builder.WithUserReport());
        var reports = run.Platform.UserReport!;

        var player = run.Host.Run(reports.SendPlayerReport(
            [ReportReason.Cheating, ReportReason.InappropriateName], "too fast", "rival", "Rival", "me@example.com"));
        var clan = run.Host.Run(reports.SendClanReport([], "rude", "team-1", "Team", "About", "TT", "me@example.com"));
        // The message carries an escape character that starts a terminal control sequence. The
        // last check of this test relies on it.
        var chat = run.Host.Run(reports.SendChatMessageReport(
            [ReportReason.Spam], "ads", "rival", "m1", "buy now\u001b[2J", 1_767_000_000_123, "me@example.com"));

        Assert.All([player, clan, chat], result => Assert.False(string.IsNullOrEmpty(result.Value.ReportId)));
        Assert.True(run.HasLogged("[User Report] Player report sent successfully."));

        var output = new StringWriter();
        // The command reads the server's data directory straight from disk, so finding the reports
        // there proves they were stored and not just answered.
        Assert.Equal(0, await CommandLine.RunAsync(["support", "--data", Path.Combine(Root, "server")], output, TextWriter.Null));
        var listed = output.ToString();
        Assert.Contains($"report {player.Value.ReportId}  player  from {run.AccountId}", listed);
        Assert.Contains("\"reason\":[\"Cheating\",\"InappropriateName\"]", listed);
        Assert.Contains($"report {clan.Value.ReportId}  clan", listed);
        Assert.Contains("\"message_timestamp\":\"1767000000123\"", listed);
        // Passing the listing as the message makes a failure print the whole text.
        Assert.True(!listed.Contains('\u001b'), listed);
    }

    [Fact]
    public void TheRequestCarriesEveryFieldInItsOrderWithTheTimeStampAsText()
    {
        using var run = Quiet(builder => builder.WithUserReport());
        Scripted.Answer = (200, """{"report_id":"r-1"}""");

        var sent = run.Host.Run(run.Platform.UserReport!.SendChatMessageReport(
            [], "why", "rival", "m1", "hello", 42, null!));

        Assert.Equal("r-1", sent.Value.ReportId);
        // Signing in and other services may use the same scripted answers, so the search is
        // narrowed to the report path.
        var request = Scripted.Requests.Last(seen => seen.Target.StartsWith("/user-report", StringComparison.Ordinal));
        Assert.Equal(("POST", "/user-report/chat-message"), (request.Method, request.Target));
        var body = JObject.Parse(request.Body);
        Assert.Equal(
            ["account_id", "reason", "tenant_id", "message", "email", "reported_account_id", "message_id", "chat_message",
                "message_timestamp", "country"],
            body.Properties().Select(property => property.Name));
        // The number 42 goes in and the string "42" comes out. The type is checked apart from the
        // value because the cast below would accept a number too.
        Assert.Equal(JTokenType.String, body["message_timestamp"]!.Type);
        Assert.Equal("42", (string?)body["message_timestamp"]);
        Assert.Empty(body["reason"]!);
        // A null email is sent as an explicit JSON null; the property stays in the body.
        Assert.Equal(JTokenType.Null, body["email"]!.Type);
    }

    /// <summary>
    /// The scripted body holds a valid report id for every status, so the status alone decides.
    /// Even 201 and 204 count as failures.
    /// </summary>
    [Theory]
    [InlineData(201, "unexpected error: 201")]
    [InlineData(204, "unexpected error: 204")]
    [InlineData(400, "bad request")]
    [InlineData(401, "unauthorized")]
    [InlineData(404, "not found")]
    [InlineData(500, "internal server error")]
    [InlineData(503, "unexpected error: 503")]
    public void OnlyAPlainOkIsASuccess(int status, string message)
    {
        using var run = Quiet(builder => builder.WithUserReport());
        Scripted.Answer = (status, """{"report_id":"r-1"}""");

        var sent = run.Host.Run(run.Platform.UserReport!.SendPlayerReport([ReportReason.Spam], "", "a", "A", ""));

        Assert.False(sent.IsSuccessful);
        Assert.Equal(message, sent.Exception!.Message);
        Assert.True(run.HasLogged("[User Report] Failed to send player report."));
    }

    [Fact]
    public void TheServiceIsOnlyThereWhenAskedFor()
    {
        using var run = Quiet();
        Assert.Null(run.Platform.UserReport);
        Assert.Null(run.Platform.Audiences);
    }
}
