/*
 * Links accounts to login providers and recovers an account from a provider identity. Link, Unlink
 * and List demand the caller's own id and token, while LookUp accepts the provider's token alone
 * and may issue a new account token. Each route that names a provider checks it through Provider,
 * which depends on the tenant, and the answers list the account's current links.
 */
namespace Kelbrine.Backend;

/// <summary>Links accounts to login providers, and finds an account again through one.</summary>
internal sealed class ProviderEndpoints(ProviderStore providers, AccountStore accounts, Credentials credentials)
{
    /// <summary>
    /// One path for three verbs: GET looks up, POST links and PUT unlinks.
    /// </summary>
    private const string AccountsOfProvider = "/providers/{provider}/accounts";
    private const int MaxTokenLength = 4096;

    private static readonly string[] PlayerProviders = ["facebook", "googleplay", "gamecenter", "appleid"];

    // Anybody can sign in as anybody with these, since their token is the same for all.
    private static readonly string[] DebugProviders = ["dummyemail", "deviceid", "test"];

    public void Map(WebApplication app)
    {
        app.MapGet(AccountsOfProvider, LookUp);
        app.MapPost(AccountsOfProvider, Link);
        app.MapPut(AccountsOfProvider, Unlink);
        app.MapGet("/accounts/{id}/providers", List);
    }

    /// <summary>The provider's token is the credential here: a player who recovers an account may have none yet.</summary>
    private Task LookUp(HttpContext context)
    {
        // Null when no token was sent; a wrong token ends the request here.
        var caller = credentials.CheckIfPresent(context);
        // Taken from the query because the caller may be unknown; Link and Unlink use the
        // authenticated account's tenant.
        var tenant = context.QueryText("tenantId");
        var identity = new ProviderIdentity(
            tenant,
            Provider(context, tenant),
            context.QueryText("providerUserId"),
            context.QueryText("providerUserToken", MaxTokenLength));
        // A missing link and a linked id that AccountStore does not find give the same 404.
        var account = (providers.FindAccount(identity) is { } id ? accounts.Find(id) : null)
            ?? throw Refusal.NotFound("No account is linked to this provider user.");
        // A caller who already owns the account gets the same token back. Anyone else gets a new
        // one, since only hashes are stored and an earlier token cannot be read back.
        return Answer(context, account, account.Id == caller?.Id ? Credentials.Token(context) : accounts.IssueToken(account.Id));
    }

    private async Task Link(HttpContext context)
    {
        var (caller, body) = await ReadOwnRequest(context);
        var identity = new ProviderIdentity(
            caller.Tenant,
            Provider(context, caller.Tenant),
            body.Text("providerUserId"),
            body.Text("providerUserToken", MaxTokenLength));
        // False means that another account holds this identity, and the request ends with 409.
        if (!providers.Link(caller.Id, identity))
        {
            throw Refusal.Conflict("This provider user is linked to another account.");
        }

        await Answer(context, caller, Credentials.Token(context));
    }

    private async Task Unlink(HttpContext context)
    {
        var (caller, _) = await ReadOwnRequest(context);
        providers.Unlink(caller.Id, Provider(context, caller.Tenant));
        await Answer(context, caller, Credentials.Token(context));
    }

    private Task List(HttpContext context)
    {
        var caller = credentials.Caller(context);
        // Both the id in the path and the tenant in the query must be the caller's, or the answer
        // is 403.
        Credentials.CheckOwner(caller, context.PathId("id"), context.QueryText("tenantId"));
        return context.Answer(new JsonObject { ["providers"] = DescribeProviders(caller) });
    }

    private Task<(Account Caller, JsonBody Body)> ReadOwnRequest(HttpContext context) =>
        credentials.ReadOwnRequest(context, "accountId", "tenantId");

    private static string Provider(HttpContext context, string tenant)
    {
        var name = context.PathId("provider");
        // Checked first, because these names depend on the tenant: "deviceid" is refused with 403
        // for "demo:production" but accepted for "demo:staging".
        if (DebugProviders.Contains(name))
        {
            return tenant.EndsWith(":production", StringComparison.Ordinal)
                ? throw Refusal.Forbidden("This provider is for debugging only.")
                : name;
        }

        // The match is exact and case-sensitive, so "Facebook" is refused with 400.
        return PlayerProviders.Contains(name) ? name : throw Refusal.Invalid("There is no such provider.");
    }

    private Task Answer(HttpContext context, Account account, string? token) => context.Answer(new JsonObject
    {
        ["account"] = AccountEndpoints.Describe(account, token),
        ["providers"] = DescribeProviders(account),
    });

    /// <summary>
    /// Read from the store at each call, so an answer after Link or Unlink shows the change.
    /// </summary>
    private JsonArray DescribeProviders(Account account) => new([.. providers.Of(account.Id)
        .Select(link => new JsonObject { ["providerName"] = link.Provider, ["providerUserId"] = link.UserId })]);
}
