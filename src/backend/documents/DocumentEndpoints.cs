/*
 * Serves the reading and writing of stored JSON documents over HTTP. Each handler first
 * establishes the caller through Credentials, then works on DocumentStore within the caller's
 * tenant. A private document is read under the caller's own id, while a public fetch takes a list
 * of account ids and answers for simulated players from Population instead of the store. Documents
 * are stored as text and parsed again for the answer, so they appear as nested JSON and not as a
 * quoted string.
 */
using Kelbrine.Protocol;

namespace Kelbrine.Backend;

/// <summary>
/// The cloud save: documents that only their owner reads, and public ones such as player profiles, which the simulated
/// players have too.
/// </summary>
internal sealed class DocumentEndpoints(DocumentStore documents, Credentials credentials, Population population, TimeProvider clock)
{
    private const int MaxPublicLength = 32 * 1024;

    /// <summary>
    /// The route alone decides whether a document is public; the handlers take nothing about it
    /// from the request.
    /// </summary>
    public void Map(WebApplication app)
    {
        app.MapGet("/documents/{id}", Fetch);
        app.MapPost("/documents/{id}", context => Publish(context, isPublic: false));
        app.MapPost("/public-documents/{id}", context => Publish(context, isPublic: true));
        app.MapPost("/get-public-documents/{id}", FetchPublic);
    }

    private Task Fetch(HttpContext context)
    {
        var caller = credentials.Caller(context);
        // The ids in the query are only checked against the caller; the read below uses the
        // caller's own.
        Credentials.CheckOwner(caller, context.QueryText("account_id"), context.QueryText("tenant_id"));
        var id = context.PathId("id");
        var document = documents.Read(caller.Tenant, caller.Id, isPublic: false, id)
            ?? throw Refusal.NotFound("There is no such document.");
        return context.Answer(new JsonObject
        {
            ["document"] = new JsonObject
            {
                ["documentId"] = id,
                ["timestampMilli"] = document.Timestamp,
                ["data"] = JsonNode.Parse(document.Data),
            },
        });
    }

    private async Task Publish(HttpContext context, bool isPublic)
    {
        var (caller, body) = await ReadOwnRequest(context);
        var id = context.PathId("id");
        var data = Require.AtMost(body.Raw("document"), "document", isPublic ? MaxPublicLength : int.MaxValue);
        if (isPublic)
        {
            // Other players read a public document, a profile with the player's name; a private one only its owner.
            using var document = System.Text.Json.JsonDocument.Parse(data);
            // This has to come before the write, so that a refused text leaves the earlier
            // document in place.
            PlayerText.RequireClean(document.RootElement, "document");
        }

        // The answer carries the store's timestamp, which can run ahead of the clock: over a
        // document written at 5000, a write at 4990 gets 5001.
        var timestamp = documents.Write(caller, isPublic, id, data);
        await context.Answer(new JsonObject { ["documentId"] = id, ["timestampMilli"] = timestamp });
    }

    private async Task FetchPublic(HttpContext context)
    {
        var (caller, body) = await ReadOwnRequest(context);
        var id = context.PathId("id");
        var found = new JsonArray();
        foreach (var accountId in body.Texts("public_account_ids", CloudSaveLimits.MaxAccountsPerFetch).Distinct())
        {
            // A simulated player's profile is the world's, whatever an account once written under its id left behind.
            if (Population.IsSimulated(accountId))
            {
                // A simulated id that fails this test adds nothing and does not fall back on the
                // store. Accounts without the document are left out likewise, so the answer can be
                // shorter than the request.
                if (id == Population.ProfileDocument && population.Find(accountId, clock.GetUtcNow()) is { } simulated)
                {
                    // The cast picks the plain Add of JsonArray over its generic one.
                    found.Add((JsonNode)new JsonObject { ["accountId"] = accountId, ["data"] = population.Profile(simulated) });
                }
            }
            else if (documents.Read(caller.Tenant, accountId, isPublic: true, id) is { } document)
            {
                found.Add((JsonNode)new JsonObject { ["accountId"] = accountId, ["data"] = JsonNode.Parse(document.Data) });
            }
        }

        await context.Answer(new JsonObject { ["documents"] = found });
    }

    private Task<(Account Caller, JsonBody Body)> ReadOwnRequest(HttpContext context) =>
        credentials.ReadOwnRequest(context, "account_id", "tenant_id");
}
