/*
 * Serves account creation and sign-in over HTTP, reading each JSON body and leaving ids, tokens
 * and retries to the AccountStore. A client creates an account, keeps the token from the answer,
 * and presents it when it authenticates.
 */
namespace Kelbrine.Backend;

/// <summary>Creates accounts under the id that the client chose, and authenticates them.</summary>
internal sealed class AccountEndpoints(AccountStore accounts)
{
    private const int MaxAccountDataLength = 4096;

    /// <summary>
    /// The stored account data is parsed so that it nests as JSON instead of appearing as a quoted
    /// string.
    /// </summary>
    public static JsonObject Describe(Account account, string? token) => new()
    {
        ["tenantId"] = account.Tenant,
        ["id"] = account.Id,
        ["securityToken"] = token,
        ["lastLogin"] = account.LastLogin.UtcDateTime,
        ["createdAt"] = account.CreatedAt.UtcDateTime,
        ["updatedAt"] = account.LastLogin.UtcDateTime,
        ["accountData"] = JsonNode.Parse(account.Data),
    };

    public void Map(WebApplication app)
    {
        app.MapPost("/accounts", Create);
        app.MapPost("/accounts:authenticate", Authenticate);
    }

    private async Task Create(HttpContext context)
    {
        var body = await JsonBody.ReadAsync(context);
        var id = body.Id("id");
        var data = body.RawObject("accountData", MaxAccountDataLength);
        // Null means the id exists under another tenant or retry key. A repeat with the same key
        // gets a fresh token instead.
        var token = accounts.Create(id, body.Text("tenantId"), data, context.Request.Headers["Idempotency-Key"])
            ?? throw Refusal.Conflict("The account id is taken.");
        await context.Answer(new JsonObject { ["account"] = Describe(accounts.Find(id)!, token) });
    }

    private async Task Authenticate(HttpContext context)
    {
        var body = await JsonBody.ReadAsync(context);
        var account = accounts.Authenticate(body.Id("accountId"), body.OptionalText("securityToken"), body.Text("tenantId"));
        // Runs only after the credentials have passed, so a failed sign-in changes neither the
        // data nor the login time.
        accounts.RecordLogin(account.Id, body.RawObject("accountData", MaxAccountDataLength));
        await context.Answer(new JsonObject { ["accountId"] = account.Id });
    }
}
