/*
 * Maps each HTTP route to a handler through Serve, which finds the caller, reads the JSON body and
 * writes back the object the handler returns. The handlers hold no state of their own: they check
 * the request and leave the rows to FriendsStore. A refusal is thrown, and Serve lets it pass.
 * Requests have a direction, sender first, so accepting and rejecting look from the other player
 * to the caller, and cancelling looks the other way.
 */
using System.Globalization;

namespace Kelbrine.Backend;

/// <summary>
/// The friends service: friend requests, invite tokens and the lists of relationships, under /api/v1. The caller is the
/// player of the platform headers, and acts only for itself: the body names the other player.
/// </summary>
internal sealed class FriendsEndpoints(FriendsStore friends, SocialCircle circle, Credentials credentials)
{
    public void Map(WebApplication app)
    {
        app.MapPost("/api/v1/invites/create", context => Serve(context, Create));
        app.MapPost("/api/v1/invites/accept", context => Serve(context, Accept));
        app.MapPost("/api/v1/invites/cancel", context => Serve(context, Cancel));
        app.MapPost("/api/v1/invites/reject", context => Serve(context, Reject));
        app.MapPost("/api/v1/invites/token", context => Serve(context, (caller, _) =>
            new JsonObject { ["token"] = friends.CreateToken(caller.Tenant, caller.Id) }));
        app.MapPost("/api/v1/invites/token/claim", context => Serve(context, Claim));
        app.MapGet("/api/v1/relationships", context => Serve(context, (caller, _) => List(caller, context), readsBody: false));
    }

    private async Task Serve(HttpContext context, Func<Account, JsonBody, JsonObject> handle, bool readsBody = true)
    {
        // The caller is settled before the body is read, and the answer is written only once the
        // handler has returned. A route without a body gets an empty object, so handlers never see
        // null.
        var caller = credentials.Caller(context);
        var body = readsBody ? await JsonBody.ReadAsync(context) : JsonBody.Parse("{}"u8.ToArray());
        await context.Answer(handle(caller, body));
    }

    /// <summary>A request to somebody who already asked the caller is a conflict: the caller should accept instead.</summary>
    private JsonObject Create(Account caller, JsonBody body)
    {
        var other = Other(caller, body);
        // HasInvite counts only requests that are already due, so one still waiting from the other
        // side causes no conflict. Requests may then exist both ways, and Befriend drops both.
        if (friends.AreFriends(caller.Id, other))
        {
            throw Refusal.Invalid("The two are friends already.");
        }

        if (friends.HasInvite(other, caller.Id))
        {
            throw Refusal.Conflict("The other player has asked already.");
        }

        // The due time decides when the other player sees the request; the caller's outgoing list
        // shows it at once. Repeating the call succeeds and keeps the first due time.
        friends.Invite(caller.Tenant, caller.Id, other, circle.AnswerTimeFor(caller.Id, other));
        return new JsonObject();
    }

    private JsonObject Accept(Account caller, JsonBody body)
    {
        var other = Other(caller, body);
        // Only a request that the caller can already see may be accepted. "firstTime" is false if
        // the two were friends before.
        return friends.HasInvite(other, caller.Id)
            ? new JsonObject { ["firstTime"] = friends.Befriend(caller.Tenant, caller.Id, other) }
            : throw Refusal.NotFound("There is no such request.");
    }

    /// <summary>
    /// Unlike accepting, this ignores the due time, so the caller can take back a request that its
    /// target has not seen yet.
    /// </summary>
    private JsonObject Cancel(Account caller, JsonBody body) =>
        friends.Withdraw(caller.Id, Other(caller, body)) ? new JsonObject() : throw Refusal.NotFound("There is no such request.");

    private JsonObject Reject(Account caller, JsonBody body)
    {
        var other = Other(caller, body);
        // The due check comes first so that a request still hidden from the caller is neither
        // deleted nor revealed. Withdraw's own result covers a request that vanished in between.
        return friends.HasInvite(other, caller.Id) && friends.Withdraw(other, caller.Id)
            ? new JsonObject() : throw Refusal.NotFound("There is no such request.");
    }

    /// <summary>A token makes its owner and whoever brings it friends; one's own token does nothing.</summary>
    private JsonObject Claim(Account caller, JsonBody body)
    {
        var token = Require.Id(body.OptionalText("token"), "token");
        // A token from another tenant gets the same answer as one that does not exist. Claiming
        // does not use the token up, so several players can bring it; the same player's second
        // claim gives "firstTime" false.
        if (friends.TokenOwner(token) is not { } owner || owner.Tenant != caller.Tenant)
        {
            throw Refusal.NotFound("The invitation is unknown.");
        }

        return owner.AccountId == caller.Id ? throw Refusal.Invalid("That is the player's own invitation.")
            : new JsonObject { ["firstTime"] = friends.Befriend(caller.Tenant, caller.Id, owner.AccountId) };
    }

    /// <summary>Friends a page at a time; the requests both ways come with the first page.</summary>
    private JsonObject List(Account caller, HttpContext context)
    {
        var cursor = context.Request.Query["cursor"].ToString();
        var offset = 0;
        // The cursor is the plain decimal offset of the next page, and none means the first.
        // NumberStyles.None refuses signs and spaces, and a number too large for an int fails to
        // parse, so all of these are refused.
        if (cursor.Length > 0 && (!int.TryParse(cursor, NumberStyles.None, CultureInfo.InvariantCulture, out offset) || offset < 0))
        {
            throw Refusal.Invalid("'cursor' is not a cursor of this list.");
        }

        // Runs before the lists are read, so that whatever it changes is in this answer.
        circle.CatchUp();
        // One row more than a page is asked for, only to learn whether another page follows. With
        // 120 friends the cursors are "50", "100" and then "", and with exactly 50 the first is
        // already "".
        var page = friends.Friends(caller.Id, offset, FriendsStore.PageSize + 1);
        var more = page.Count > FriendsStore.PageSize;
        var answer = new JsonObject
        {
            ["friends"] = new JsonArray([.. page.Take(FriendsStore.PageSize).Select(friend => (JsonNode)new JsonObject
            {
                ["accountId"] = friend.FriendId,
                ["since"] = friend.Since.UtcDateTime.ToString("O", CultureInfo.InvariantCulture),
            })]),
            ["incomingInvites"] = Invites(offset == 0 ? friends.Incoming(caller.Id) : []),
            ["outgoingInvites"] = Invites(offset == 0 ? friends.Outgoing(caller.Id) : []),
            ["nextCursor"] = more ? (offset + FriendsStore.PageSize).ToString(CultureInfo.InvariantCulture) : "",
        };
        return answer;
    }

    private static JsonArray Invites(IEnumerable<string> ids) =>
        new([.. ids.Select(id => (JsonNode)new JsonObject { ["accountId"] = id })]);

    /// <summary>
    /// Gives the id only if it is not the caller's and the player exists, for a stored account
    /// within the caller's tenant. Create, Accept, Cancel and Reject call it before they touch a
    /// request.
    /// </summary>
    private string Other(Account caller, JsonBody body)
    {
        var other = body.Id("destinationAccountId");
        return other == caller.Id ? throw Refusal.Invalid("A player cannot befriend itself.")
            : friends.Exists(caller.Tenant, other) ? other
            : throw Refusal.NotFound("There is no such player.");
    }
}
