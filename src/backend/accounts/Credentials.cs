namespace Kelbrine.Backend;

/// <summary>Checks the player id and token that the platform sends as headers.</summary>
internal sealed class Credentials(AccountStore accounts)
{
    private const string IdHeader = "Quorvane-Platform-Player-Id";
    private const string TokenHeader = "Quorvane-Platform-Player-Token";

    public static string? Token(HttpContext context) => context.Request.Headers[TokenHeader];

    /// <summary>Refuses a request that speaks for anybody but its caller.</summary>
    public static void CheckOwner(Account caller, string accountId, string? tenant = null)
    {
        if (accountId != caller.Id || (tenant is not null && tenant != caller.Tenant))
        {
            throw Refusal.Forbidden("The security token belongs to another account.");
        }
    }

    public Account Caller(HttpContext context) => accounts.Authenticate(context.Request.Headers[IdHeader], Token(context), null);

    /// <summary>For what the game asks while its account is still signing in: no token passes, a wrong one does not.</summary>
    public Account? CheckIfPresent(HttpContext context) => string.IsNullOrEmpty(Token(context)) ? null : Caller(context);

    /// <summary>Reads a body that names an account, and perhaps a tenant, which must be the caller's own.</summary>
    public async Task<(Account Caller, JsonBody Body)> ReadOwnRequest(HttpContext context, string idKey, string? tenantKey = null)
    {
        var caller = Caller(context);
        var body = await JsonBody.ReadAsync(context);
        CheckOwner(caller, body.Id(idKey), tenantKey is null ? null : body.Text(tenantKey));
        return (caller, body);
    }
}
