/*
 * Turns HTTP requests about one game's clans into ClanStore operations and JSON answers. Map binds
 * the routes to Serve, which finds the caller, checks the game, has its simulated teams laid out,
 * reads the body and only then runs the handler. A handler returns the JSON to send, or throws a
 * Refusal, which Serve turns into the failure answer. Handlers settle who is speaking and whether
 * the input is well formed; rank, capacity and one-clan rules are enforced in ClanStore. A handler
 * that acts on a clan loads it first through FindClan, so the Clan it passes on is a snapshot
 * taken before the store's own transaction begins.
 */
namespace Kelbrine.Backend;

/// <summary>
/// The clans service: players, clans and memberships of one game, under /games/{gameId}. The caller is the player of the
/// platform headers, and every id in a body that speaks for somebody must be the caller's own. A refusal is a 4xx
/// whose "reason" the game matches to tell the player what went wrong.
/// </summary>
internal sealed class ClanEndpoints(ClanStore clans, World world, Credentials credentials)
{
    private const int MaxSearchResults = 50;
    /// <summary>
    /// One bound for three inputs: a player's name, a clan's name and a search term.
    /// </summary>
    private const int MaxNameLength = 64;
    private const int MaxDescriptionLength = 512;
    private const int MaxMetadataEntries = 64;

    public void Map(WebApplication app)
    {
        const string game = "/games/{gameId}";
        const string clan = game + "/clans/{clanId}";
        app.MapGet(game, context => Serve(context, (_, _) => GameConfig()));
        app.MapGet(game + "/players/{playerId}", context => Serve(context, (caller, _) => RetrievePlayer(caller, context)));
        app.MapPut(game + "/players/{playerId}", context => Serve(context, UpsertPlayer));
        app.MapPost(game + "/clans", context => Serve(context, CreateClan));
        // Routing prefers the literal segment "search" to the {clanId} parameter, so this route
        // wins over the clan route below whatever the order of registration.
        app.MapGet(game + "/clans/search", context => Serve(context, (caller, _) => Search(caller, context)));
        app.MapGet(clan, context => Serve(context, (caller, _) => ClanAnswer(FindClan(caller, context))));
        app.MapPut(clan, context => Serve(context, UpdateClan));
        app.MapPost(clan + "/memberships/application", context => Serve(context, Apply));
        app.MapPost(clan + "/memberships/application/approve", context => Serve(context, (caller, body) => Decide(caller, body, approve: true)));
        app.MapPost(clan + "/memberships/application/deny", context => Serve(context, (caller, body) => Decide(caller, body, approve: false)));
        app.MapPost(clan + "/memberships/promote", context => Serve(context, (caller, body) => ChangeLevel(caller, body, up: true)));
        app.MapPost(clan + "/memberships/demote", context => Serve(context, (caller, body) => ChangeLevel(caller, body, up: false)));
        app.MapPost(clan + "/memberships/delete", context => Serve(context, RemoveMember));
        app.MapPost(clan + "/leave", context => Serve(context, Leave));
        app.MapPost(clan + "/transfer-ownership", context => Serve(context, Transfer));
    }

    /// <summary>
    /// The literal limits restate rules that ClanStore enforces in code, so change both together.
    /// With member 1, elder 2 and owner 3, a promote offset of 1 lets an elder promote a member (1
    /// is below 2), a demote offset of 0 lets an elder demote another elder (2 is not above 2), and
    /// a remove offset of 1 keeps elders from removing each other.
    /// </summary>
    public static JsonObject GameConfig() => new()
    {
        ["cooldownAfterDelete"] = 0,
        ["cooldownAfterDeny"] = 0,
        ["cooldownBeforeApply"] = 0,
        ["cooldownBeforeInvite"] = 0,
        ["maxClansPerPlayer"] = 1,
        ["maxMembers"] = Population.MaxMembers,
        ["maxPendingInvites"] = 0,
        ["membershipLevels"] = new JsonObject(ClanStore.Levels.Select(level =>
            KeyValuePair.Create(level.Key, (JsonNode?)level.Value))),
        ["metadata"] = new JsonObject(),
        ["minLevelOffsetToDemoteMember"] = 0,
        ["minLevelOffsetToPromoteMember"] = 1,
        ["minLevelOffsetToRemoveMember"] = 1,
        ["minLevelToAcceptApplication"] = ClanStore.Levels[ClanStore.Elder],
        ["minLevelToCreateInvitation"] = ClanStore.Levels[ClanStore.Elder],
        ["minLevelToRemoveMember"] = ClanStore.Levels[ClanStore.Elder],
        ["name"] = "Orvasta",
        ["publicID"] = "orvasta",
        ["success"] = true,
    };

    /// <summary>Every answer carries "success"; a refusal carries the reason too, under the status that it asks for.</summary>
    private async Task Serve(HttpContext context, Func<Request, JsonBody, JsonObject> handle)
    {
        JsonObject answer;
        try
        {
            var caller = credentials.Caller(context);
            // An exact, case-sensitive comparison: a caller who names a game other than their own
            // gets the same answer as for a game that does not exist.
            if (context.Request.RouteValues["gameId"] as string != caller.Tenant)
            {
                throw Refusal.NotFound("Game was not found.");
            }

            // Must precede the handler, which reads the clan tables and would otherwise find no
            // simulated teams in a new game. Once the game is seeded this costs one lookup under
            // the store's lock.
            clans.EnsureSeeded(caller.Tenant);
            // Read for GET routes as well, although their handlers ignore it, so a malformed body
            // is refused there too. The handlers are synchronous and need the body complete.
            var body = await ReadBody(context);
            answer = handle(new Request(caller, context), body);
            answer["success"] = true;
        }
        catch (Refusal refusal)
        {
            // Only a Refusal becomes a JSON failure; other exceptions pass through to the host.
            // The status is set before Answer writes the response, since it cannot change once the
            // response has started.
            context.Response.StatusCode = refusal.Status;
            answer = new JsonObject { ["success"] = false, ["reason"] = refusal.Message };
        }

        await context.Answer(answer);
    }

    private static async Task<JsonBody> ReadBody(HttpContext context)
    {
        using var bytes = new MemoryStream();
        await context.Request.Body.CopyToAsync(bytes, context.RequestAborted);
        try
        {
            // An empty body counts as an empty object, so routes that need no fields, such as
            // leave, work without one.
            return JsonBody.Parse(bytes.Length == 0 ? "{}"u8.ToArray() : bytes.ToArray());
        }
        catch (Refusal refusal) when (refusal.Status == StatusCodes.Status400BadRequest)
        {
            throw new Refusal(StatusCodes.Status422UnprocessableEntity, refusal.Message);
        }
    }

    private JsonObject RetrievePlayer(Request caller, HttpContext context)
    {
        var id = OwnId(caller, context.Request.RouteValues["playerId"] as string);
        // Null until the game has first synced this player; the answer then falls back to NameOf,
        // empty metadata and zero timestamps.
        var record = clans.ClanPlayer(caller.Tenant, id);

        // An application may have been answered since: the answer is written when its time has come and somebody looks.
        foreach (var application in clans.MembershipsOf(caller.Tenant, id).Where(membership => membership.State == ClanStore.Pending))
        {
            world.CatchUp(application.ClanId);
        }

        // Read again because CatchUp may have changed the states seen by the loop above.
        var memberships = clans.MembershipsOf(caller.Tenant, id);
        var owned = new JsonArray();
        var approved = new JsonArray();
        var denied = new JsonArray();
        var pending = new JsonArray();
        var list = new JsonArray();
        foreach (var membership in memberships)
        {
            // A membership can outlive its clan: when the last approved member leaves as owner,
            // LeaveAsOwner deletes the clan without itself removing pending or denied rows. Those
            // are skipped here.
            if (clans.Find(caller.Tenant, membership.ClanId) is not { } clan)
            {
                continue;
            }

            // Goes into exactly one list. Ownership is tested first because an owner's state is
            // also approved and would otherwise land in that list; whatever is neither approved
            // nor denied falls to pending.
            var info = new JsonObject { ["name"] = clan.Name, ["publicID"] = clan.Id };
            (membership.Level == ClanStore.Owner ? owned
                : membership.State == ClanStore.Approved ? approved
                : membership.State == ClanStore.Denied ? denied : pending).Add((JsonNode)info);
            // The clan object is built anew instead of reusing info, because a JsonNode can have
            // only one parent.
            list.Add((JsonNode)new JsonObject
            {
                // A pending application has no flag of its own: it shows as approved, denied and
                // banned all false.
                ["approved"] = membership.State == ClanStore.Approved,
                ["denied"] = membership.State == ClanStore.Denied,
                ["banned"] = false,
                ["clan"] = new JsonObject
                {
                    ["metadata"] = Map(clan.Metadata),
                    ["name"] = clan.Name,
                    ["publicID"] = clan.Id,
                    ["membershipCount"] = clan.MemberCount,
                },
                ["level"] = membership.Level,
                ["message"] = membership.Message,
            });
        }

        return new JsonObject
        {
            ["publicID"] = id,
            ["name"] = record?.Name ?? clans.NameOf(id),
            ["metadata"] = record is { } known ? JsonNode.Parse(known.Metadata) : new JsonObject(),
            ["createdAt"] = record?.CreatedAt ?? 0,
            ["updatedAt"] = record?.UpdatedAt ?? 0,
            ["clans"] = new JsonObject
            {
                ["owned"] = owned,
                ["approved"] = approved,
                ["banned"] = new JsonArray(),
                ["denied"] = denied,
                ["pendingApplications"] = pending,
                ["pendingInvites"] = new JsonArray(),
            },
            ["memberships"] = list,
        };
    }

    private JsonObject UpsertPlayer(Request caller, JsonBody body)
    {
        var id = OwnId(caller, caller.Context.Request.RouteValues["playerId"] as string);
        // Stored as JSON text, which RetrievePlayer parses back into an object.
        var metadata = System.Text.Json.JsonSerializer.Serialize(body.TextMap("metadata", MaxMetadataEntries));
        // Replaces rather than merges: a body without a name overwrites the stored name with an
        // empty one. On an existing record the creation time is kept.
        clans.UpsertPlayer(caller.Tenant, id, Require.AtMost(body.OptionalText("name") ?? "", "name", MaxNameLength), metadata);
        return new JsonObject();
    }

    private JsonObject CreateClan(Request caller, JsonBody body)
    {
        // The field is required in effect, since a missing id does not equal the caller's and is
        // refused like a foreign one.
        OwnId(caller, body.OptionalText("ownerPublicID"));
        // The caller chooses the clan's id. Create looks for it without regard to the game, so an
        // id taken in another game is a conflict too.
        var id = Valid(() => body.Id("publicID"));
        var clan = clans.Create(caller.Tenant, id, caller.Id, Fields(body));
        return new JsonObject { ["publicID"] = clan };
    }

    private JsonObject UpdateClan(Request caller, JsonBody body)
    {
        var clan = FindClan(caller, caller.Context);
        OwnId(caller, body.OptionalText("ownerPublicID"));
        // Two different checks meet here: OwnId shows that the body speaks for the caller, and
        // Update that the caller owns this clan. The fields are replaced as a whole, so an omitted
        // description or region is cleared.
        clans.Update(clan, caller.Id, Fields(body));
        return new JsonObject();
    }

    private JsonObject Search(Request caller, HttpContext context)
    {
        var term = PlayerText.Clean(context.Request.Query["term"].ToString());
        // Tested after cleaning, so a term that Clean leaves blank is refused just like a missing
        // one.
        if (string.IsNullOrWhiteSpace(term))
        {
            throw new Refusal(StatusCodes.Status422UnprocessableEntity, "A search term was not provided to find a clan.");
        }

        // The length is measured on the trimmed term, so surrounding spaces do not count against
        // the limit.
        var found = clans.Search(caller.Tenant, Valid(() => Require.AtMost(term.Trim(), "term", MaxNameLength)), MaxSearchResults);
        return new JsonObject
        {
            ["clans"] = new JsonArray([.. found.Select(clan => (JsonNode)Summary(clan))]),
        };
    }

    private JsonObject Apply(Request caller, JsonBody body)
    {
        var clan = FindClan(caller, caller.Context);
        OwnId(caller, body.OptionalText("playerPublicID"));
        var message = Valid(() => Require.AtMost(body.OptionalText("message") ?? "", "message"));
        var joined = clans.Apply(clan, caller.Id, message);
        // Reached only when the store accepted the application, so the world never hears of a
        // refused one. It is told whether the player joined at once or is still waiting.
        world.Applied(clan, caller.Id, joined);
        // False means that the application is pending, not that it was turned down; a refusal
        // leaves as an exception.
        return new JsonObject { ["approved"] = joined };
    }

    private JsonObject Decide(Request caller, JsonBody body, bool approve)
    {
        var clan = FindClan(caller, caller.Context);
        OwnId(caller, body.OptionalText("requestorPublicID"));
        var applicant = Valid(() => body.Id("playerPublicID"));
        // The store requires an approved elder or owner and an application still pending, so a
        // second decision is a conflict. Approval can also fail because the applicant has since
        // joined a clan or this one is full; a denial skips both tests.
        clans.Decide(clan, caller.Id, applicant, approve);
        return new JsonObject();
    }

    private JsonObject ChangeLevel(Request caller, JsonBody body, bool up)
    {
        var clan = FindClan(caller, caller.Context);
        OwnId(caller, body.OptionalText("requestorPublicID"));
        // The store tests the target's level before the caller's rank: promoting an elder is a
        // conflict even for the owner, because ownership moves only through Transfer.
        clans.ChangeLevel(clan, caller.Id, Valid(() => body.Id("playerPublicID")), up);
        return new JsonObject();
    }

    private JsonObject RemoveMember(Request caller, JsonBody body)
    {
        var clan = FindClan(caller, caller.Context);
        OwnId(caller, body.OptionalText("requestorPublicID"));
        // Serves three cases: an elder or the owner removing somebody below them, a member leaving
        // when both ids are the caller's, and a player withdrawing a pending application. An owner
        // cannot go this way and uses Leave.
        clans.Remove(clan, caller.Id, Valid(() => body.Id("playerPublicID")));
        return new JsonObject();
    }

    private JsonObject Leave(Request caller, JsonBody body)
    {
        var clan = FindClan(caller, caller.Context);
        // Only the owner gets past this call. The heir is the first of the remaining members by
        // level and then by joining time, so an elder who joined yesterday comes before a plain
        // member of a year; heir is null exactly when the clan was deleted.
        var (deleted, heir) = clans.LeaveAsOwner(clan, caller.Id);
        return new JsonObject
        {
            ["isDeleted"] = deleted,
            ["previousOwner"] = Owner(caller.Tenant, caller.Id),
            ["newOwner"] = heir is null ? null : Owner(caller.Tenant, heir),
        };
    }

    private JsonObject Transfer(Request caller, JsonBody body)
    {
        var clan = FindClan(caller, caller.Context);
        var heir = Valid(() => body.Id("playerPublicID"));
        // No id for the current owner is read from the body: the caller is taken as the owner and
        // the store verifies it. The heir must be an approved member, and the old owner stays on
        // as an elder.
        clans.Transfer(clan, caller.Id, heir);
        return new JsonObject { ["previousOwner"] = Owner(caller.Tenant, caller.Id), ["newOwner"] = Owner(caller.Tenant, heir) };
    }

    /// <summary>A clan with its roster: the owner is left out of it, since the game puts the owner's line first itself.</summary>
    private JsonObject ClanAnswer(Clan clan)
    {
        var roster = clans.Members(clan.Id).Where(member => member.PlayerId != clan.OwnerId).Select(member =>
        {
            var player = new JsonObject { ["metadata"] = new JsonObject(), ["name"] = clans.NameOf(member.PlayerId), ["publicID"] = member.PlayerId };
            // Empty for members whom nobody approved, such as simulated ones, and for those whose
            // approver's account was forgotten. Joining an open clan records its owner as
            // approver.
            if (member.ApproverId.Length > 0)
            {
                player["approver"] = new JsonObject { ["name"] = clans.NameOf(member.ApproverId), ["publicID"] = member.ApproverId };
            }

            return (JsonNode)Entry(member, clan.Id, player);
        });
        var applications = clans.Applications(clan.Id).Select(member => (JsonNode)Entry(
            member, clan.Id, new JsonObject { ["metadata"] = new JsonObject(), ["name"] = clans.NameOf(member.PlayerId), ["publicID"] = member.PlayerId }));
        var answer = Summary(clan);
        answer["owner"] = Owner(clan.Tenant, clan.OwnerId);
        // The owner still counts in membershipCount, so a clan of five approved members answers 5
        // with four roster entries.
        answer["roster"] = new JsonArray([.. roster]);
        answer["memberships"] = new JsonObject
        {
            ["banned"] = new JsonArray(),
            ["denied"] = new JsonArray(),
            ["pendingApplications"] = new JsonArray([.. applications]),
            ["pendingInvites"] = new JsonArray(),
        };
        answer["region"] = clan.Region;
        answer["description"] = clan.Description;
        return answer;

        // The outer publicID is the clan's, while the player's own id sits inside the nested
        // player object.
        static JsonObject Entry(Member member, string clanId, JsonObject player) => new()
        {
            ["level"] = member.Level,
            ["message"] = member.Message,
            ["metadata"] = new JsonObject(),
            ["name"] = "",
            ["publicID"] = clanId,
            ["player"] = player,
        };
    }

    private static JsonObject Summary(Clan clan) => new()
    {
        ["name"] = clan.Name,
        ["metadata"] = Map(clan.Metadata),
        ["membershipCount"] = clan.MemberCount,
        ["publicID"] = clan.Id,
        ["allowApplication"] = clan.AllowApplication,
        ["autoJoin"] = clan.AutoJoin,
    };

    private JsonObject Owner(string tenant, string id) => new()
    {
        ["name"] = clans.NameOf(id),
        ["metadata"] = new JsonObject(),
        ["membershipCount"] = 1,
        ["publicID"] = id,
        ["ownershipCount"] = clans.TeamOf(tenant, id) is null ? 0 : 1,
    };

    /// <summary>
    /// The lookup is bound to the caller's game, so a clan of another game is not found. A
    /// malformed id is unprocessable instead.
    /// </summary>
    private Clan FindClan(Request caller, HttpContext context) =>
        clans.Require(caller.Tenant, Valid(() => context.PathId("clanId")));

    /// <summary>
    /// Checks run in the order written and the first failure decides the reason; a description's
    /// length is tested before its wording.
    /// </summary>
    private ClanFields Fields(JsonBody body) => Valid(() => new ClanFields(
        Moderated(body.Text("name", MaxNameLength), "name"),
        Moderated(Require.AtMost(body.OptionalText("description") ?? "", "description", MaxDescriptionLength), "description"),
        Require.AtMost(body.OptionalText("region") ?? "", "region", 16),
        body.TextMap("metadata", MaxMetadataEntries),
        body.Flag("allowApplication"),
        body.Flag("autoJoin")));

    /// <summary>
    /// The name parameter is the field's label for the reason, not the clan's name.
    /// </summary>
    private static string Moderated(string text, string name) =>
        Moderation.Allows(text) ? text : throw Refusal.Invalid($"The clan's {name} is not allowed.");

    /// <summary>The caller speaking for itself; anybody else is refused.</summary>
    private static string OwnId(Request caller, string? id) => id == caller.Id ? id
        : throw Refusal.Forbidden("The security token belongs to another player.");

    /// <summary>Malformed input is refused as unprocessable, which the game tells apart from a broken request.</summary>
    private static T Valid<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Refusal refusal) when (refusal.Status == StatusCodes.Status400BadRequest)
        {
            // The message is carried over unchanged because the game matches on it. Callers wrap
            // only the reading of input in Valid, so refusals from the store keep their own
            // status.
            throw new Refusal(StatusCodes.Status422UnprocessableEntity, refusal.Message);
        }
    }

    private static JsonObject Map(Dictionary<string, string> pairs) =>
        new(pairs.Select(pair => KeyValuePair.Create(pair.Key, (JsonNode?)pair.Value)));

    /// <summary>
    /// Id and Tenant come from the account that Credentials resolved, not from the route or body,
    /// which makes them the values that handlers compare against.
    /// </summary>
    private sealed record Request(Account Account, HttpContext Context)
    {
        public string Id => Account.Id;

        public string Tenant => Account.Tenant;
    }
}
