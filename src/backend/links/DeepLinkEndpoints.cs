namespace Kelbrine.Backend;

/// <summary>Makes and resolves short links, and records the installs that come through them.</summary>
internal sealed class DeepLinkEndpoints(DeepLinkStore links, Credentials credentials, IReadOnlyList<string> domains)
{
    private const int MaxPayloadLength = 4096;

    public void Map(WebApplication app)
    {
        app.MapPost("/deeplink", Create);
        app.MapGet("/deeplink/{id}", Resolve);
        app.MapPost("/install", RecordInstall);
        app.MapGet("/installs/{id}", ListInstalls);
    }

    private async Task Create(HttpContext context)
    {
        var (caller, body) = await credentials.ReadOwnRequest(context, "player_account_id");
        var target = new LinkTarget(
            caller.Id,
            body.Text("action_id"),
            body.Text("platform_project_id"),
            body.Id("platform_environment"),
            Domain(body.Id("domain")),
            body.Text("payload", MaxPayloadLength));
        var link = links.Create(target, body.Integer("seconds_to_expire"));
        await context.Answer(new JsonObject { ["deep_link"] = Describe(link) });
    }

    /// <summary>A link that launched the game is resolved before the account has signed in.</summary>
    private Task Resolve(HttpContext context)
    {
        credentials.CheckIfPresent(context);
        return context.Answer(new JsonObject { ["deep_link"] = Describe(Find(context.PathId("id"))) });
    }

    private async Task RecordInstall(HttpContext context)
    {
        var (caller, body) = await credentials.ReadOwnRequest(context, "account_id");
        var link = Find(body.Id("originating_deeplink_short_id"));
        await context.Answer(new JsonObject
        {
            ["install_event"] = Describe(links.RecordInstall(link, caller.Id), link),
            ["originating_deeplink"] = Describe(link),
        });
    }

    private Task ListInstalls(HttpContext context)
    {
        var caller = credentials.Caller(context);
        var link = Find(context.PathId("id"));
        Credentials.CheckOwner(caller, link.Target.AccountId);
        var installs = new JsonArray([.. links.InstallsOf(link).Select(install => Describe(install, link))]);
        return context.Answer(new JsonObject { ["installs"] = installs });
    }

    // A link on another host would send the player elsewhere in the game's name, and the game would not open it.
    private string Domain(string domain) =>
        domains.Contains(domain, StringComparer.Ordinal) ? domain : throw Refusal.Invalid("'domain' is not a link domain.");

    private DeepLink Find(string id) => links.Find(id) ?? throw Refusal.NotFound("The link is unknown or has expired.");

    private static JsonObject Describe(DeepLink link) => new()
    {
        ["short_id"] = link.Id,
        ["action_id"] = link.Target.Action,
        ["creator_account_id"] = link.Target.AccountId,
        ["platform_project_id"] = link.Target.Project,
        ["platform_environment"] = link.Target.Environment,
        ["domain"] = link.Target.Domain,
        ["payload"] = link.Target.Payload,
        ["short_link"] = $"https://{link.Target.Domain}/{link.Id}",
        ["expiration_timestamp"] = link.ExpiresAt.ToUnixTimeSeconds(),
    };

    private static JsonObject Describe(Install install, DeepLink link) => new()
    {
        ["Id"] = install.Id,
        ["originating_deeplink_short_id"] = link.Id,
        ["account_id"] = install.AccountId,
        ["platform_project_id"] = link.Target.Project,
        ["platform_environment"] = link.Target.Environment,
        ["timestamp"] = install.InstalledAt.ToUnixTimeSeconds(),
    };
}
