/*
 * Exercises the audience service of a built platform against a scripted HTTP server, covering both
 * the request it sends and how it turns status and body into a result. Each test sets
 * Scripted.Answer, builds a platform through WithAudiences and lets the host run Fetch to its end.
 * The result is then checked for a list, a success without a list, or an AudienceException, and
 * the recorded requests show what went over the wire.
 */
using Newtonsoft.Json.Linq;
using Quorvane.Platform.Segments;

namespace Quorvane.Platform.Tests;

public sealed class AudienceTests : PlatformTest
{
    private const string Token = "segment-token";

    [Fact]
    public void TheEvaluationCarriesTheKeypairTokenAndTheNestedAttributes()
    {
        // One default and one ordinary segment, so that both values of the flag have to survive
        // the mapping to Audience.
        Scripted.Answer = (200, """{"segments":[{"id":7,"is_default":true},{"id":9,"is_default":false}]}""");
        using var run = Quiet(WithAudiences(Scripted.Address.AbsoluteUri));

        var attributes = new Dictionary<string, object?>
        {
            ["level"] = 12,
            ["spender"] = new Dictionary<string, object?> { ["total"] = 4.5, ["tags"] = new[] { "a", "b" } },
        };
        var fetched = run.Host.Run(run.Platform.Audiences!.Fetch(attributes));

        Assert.Equal([new Audience(7, true), new Audience(9, false)], fetched.Value);
        var request = Scripted.Requests.Single(seen => seen.Target.EndsWith("/segments/evaluate", StringComparison.Ordinal));
        Assert.Equal(("POST", "/api/v1/segments/evaluate"), (request.Method, request.Target));
        Assert.Equal($"keypair {Token}", request.Headers["Authorization"]);
        // The names are compared as an ordered list, so an added, missing or reordered top-level
        // property breaks this test.
        var body = JObject.Parse(request.Body);
        Assert.Equal(["game_id", "player_id", "attributes"], body.Properties().Select(property => property.Name));
        Assert.Equal(JTokenType.Integer, body["game_id"]!.Type);
        Assert.Equal(run.AccountId, (string?)body["player_id"]);
        Assert.Equal("b", (string?)body["attributes"]!["spender"]!["tags"]![1]);
        // The token has to reach the server in the header without turning up in any log entry of
        // the host.
        Assert.DoesNotContain(run.Host.LogEntries, entry => entry.Message.Contains(Token, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(400, "bad request")]
    [InlineData(401, "unauthorized access")]
    [InlineData(404, "success on communication, but no entity was found")]
    [InlineData(500, "internal server error")]
    public void AKnownRefusalHasItsOwnMessage(int status, string message)
    {
        Scripted.Answer = (status, "{}");
        using var run = Quiet(WithAudiences(Scripted.Address.AbsoluteUri));

        var error = Assert.IsType<AudienceException>(
            run.Host.Run(run.Platform.Audiences!.Fetch(new Dictionary<string, object?>())).Exception);

        Assert.Equal((status, message), (error.StatusCode, error.Message));
    }

    [Fact]
    public void AnyOtherAnswerIsUnknownWithItsBodyAndItsError()
    {
        // 503 is none of the four statuses with a fixed message, so the raw body has to appear in
        // the text. Only the start is compared, which leaves the error part after it free to vary.
        Scripted.Answer = (503, "down for a while");
        using var run = Quiet(WithAudiences(Scripted.Address.AbsoluteUri));

        var error = Assert.IsType<AudienceException>(
            run.Host.Run(run.Platform.Audiences!.Fetch(new Dictionary<string, object?>())).Exception);

        Assert.Equal(503, error.StatusCode);
        Assert.StartsWith("unknown error: raw data: down for a while; error message: ", error.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    public void AnOkWithoutSegmentsIsASuccessWithNoList(string body)
    {
        // An empty body and an object without segments both count as success with a null value, so
        // callers must be ready for null and not just for an empty list.
        Scripted.Answer = (200, body);
        using var run = Quiet(WithAudiences(Scripted.Address.AbsoluteUri));

        var fetched = run.Host.Run(run.Platform.Audiences!.Fetch(new Dictionary<string, object?>()));

        Assert.True(fetched.IsSuccessful);
        Assert.Null(fetched.Value);
    }

    [Fact]
    public void AnOkThatCannotBeReadIsAFailure()
    {
        // A string stands where the list belongs. The fetch fails, yet the exception keeps the 200
        // that the server sent.
        Scripted.Answer = (200, """{"segments":"several"}""");
        using var run = Quiet(WithAudiences(Scripted.Address.AbsoluteUri));

        var fetched = run.Host.Run(run.Platform.Audiences!.Fetch(new Dictionary<string, object?>()));

        Assert.Equal(200, Assert.IsType<AudienceException>(fetched.Exception).StatusCode);
    }

    [Fact]
    public void WithoutAnAddressTheEnvironmentsOwnIsAsked()
    {
        Scripted.Answer = (200, "{}");
        // With a null address the request still arrives at the scripted server, at the same path
        // as with an explicit one.
        using var run = Quiet(WithAudiences(null));

        Assert.True(run.Host.Run(run.Platform.Audiences!.Fetch(new Dictionary<string, object?>())).IsSuccessful);
        Assert.Contains(Scripted.Requests, seen => seen.Target == "/api/v1/segments/evaluate");
    }

    private static Action<QuorvanePlatformBuilder> WithAudiences(string? url) => builder =>
        builder.WithAudiences(new AudienceOptions(url), new LiveOpsOptions { GameId = 31, ApiToken = Token });
}
