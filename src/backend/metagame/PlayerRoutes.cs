/*
 * Registers the handlers for single-player requests in the route table, which parses each message
 * and cleans its texts before they run. Handlers check lengths, then either answer from the
 * caller's account and the word filter or write through the account store and the database.
 */
using Core.Services.Teams;
using Core.Services.User.Protos;
using Kelbrine.Protocol;

namespace Kelbrine.Backend;

/// <summary>The routes about one player: name and team, account age, name moderation and purchase claims.</summary>
internal sealed class PlayerRoutes(Database database, AccountStore accounts, TimeProvider clock)
{
    private const int MaxDescriptionLength = 1024;

    public void Map(RouteTable routes)
    {
        routes.Add<SyncUserRequest>(Route.SyncUser, SyncUser);
        routes.Add<GetUserCreationDateRequest>(Route.GetUserCreationDate, (caller, _) =>
            new GetUserCreationDateResponse { CreatedAt = caller.CreatedAt.ToUnixTimeSeconds() });
        // Ok is true whatever the filter decides; the verdicts are in Title and Description. Only
        // the description has a limit of its own, 1024, in place of the default.
        routes.Add<PCheckRequest>(Route.ModerateText, (_, request) => new PCheckResponse
        {
            Ok = true,
            Title = Moderation.Allows(Require.AtMost(request.Title, "title")),
            Description = Moderation.Allows(Require.AtMost(request.Description, "description", MaxDescriptionLength)),
        });
        routes.Add<ClaimOrderRequest>(Route.ClaimPurchase, ClaimOrder);
    }

    private SyncUserResponse SyncUser(Account caller, SyncUserRequest request)
    {
        // The three checks run before Rename is called, so one that throws leaves the account as
        // it was.
        accounts.Rename(
            caller.Id,
            Require.AtMost(request.Name, "name"),
            Require.AtMost(request.TeamId, "teamId"),
            Require.AtMost(request.TeamName, "teamName"));
        return new SyncUserResponse { Success = true };
    }

    /// <summary>Claiming again changes nothing. An order stays with the account that claimed it first.</summary>
    private ClaimOrderResponse ClaimOrder(Account caller, ClaimOrderRequest request)
    {
        var id = Require.Text(request.TransactionId, "transactionId");
        database.Execute($"""
            INSERT OR IGNORE INTO orders (transaction_id, account_id, claimed_at)
            VALUES ({id}, {caller.Id}, {clock.GetUtcNow().ToUnixTimeMilliseconds()})
            """);
        // Reading the owner back tells a repeat from a rival claim: if A claims T1 twice, both
        // answers are Ok, and B's later claim is not. Deleting A's account deletes the order too.
        var owners = database.Query($"SELECT account_id FROM orders WHERE transaction_id = {id}", row => row.GetString(0));
        return new ClaimOrderResponse { Ok = owners.Contains(caller.Id) };
    }
}
