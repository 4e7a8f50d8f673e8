using System.Text;
using Core.Services;
using Core.Services.Inbox.Protos;
using Kelbrine.Protocol;

namespace Kelbrine.Backend;

/// <summary>The inbox handler's routes: envelopes, account deletion, uploads and the ping.</summary>
internal sealed class InboxRoutes(
    InboxStore inbox, AccountStore accounts, ClanStore clans, EventBoards events, FriendsStore friends, UploadStore uploads,
    TimeProvider clock)
{
    private const int MaxIdsPerCommit = 10_000;

    public void Map(RouteTable routes)
    {
        routes.Add<PingRequest>(Route.Ping, (_, _) => new PingResponse { TimeResponded = clock.GetUtcNow().ToUnixTimeSeconds() });
        routes.Add<InboxRequest>(Route.GetPlayerInbox, (caller, _) =>
            new InboxResponse { Result = Done(), Envelopes = { inbox.Waiting(caller.Id) } });
        routes.Add<ConsumeEnvelopesRequest>(Route.ConsumeEnvelopes, Consume);
        routes.Add<UnregisterRequest>(Route.Unregister, (caller, _) =>
        {
            // The team goes first, so that an owner's team passes to a member; the rest goes with the account.
            clans.Forget(caller.Tenant, caller.Id);
            events.Forget(caller.Id);
            friends.Forget(caller.Id);
            accounts.Delete(caller.Id);
            return new UnregisterResponse { Status = OperationStatus.Ok };
        });
        routes.Add<SaveDataRequest>(Route.SaveGeneric, (caller, request) =>
        {
            uploads.Add(caller.Id, request.Type == 0 ? "logs" : $"type-{request.Type}", request.Data.ToByteArray());
            return new SaveDataResponse { Success = true };
        });
        routes.Add<SaveConflictDataRequest>(Route.SaveConflict, (caller, request) =>
        {
            uploads.Add(caller.Id, "save-conflict", Encoding.UTF8.GetBytes(request.Data));
            return new SaveConflictDataResponse { Success = true };
        });
    }

    /// <summary>An id that is already gone is no failure: a client sends its ids again when an answer was lost.</summary>
    private ConsumeEnvelopesResponse Consume(Account caller, ConsumeEnvelopesRequest request) =>
        request.TokensToCommit.Count <= MaxIdsPerCommit
            ? new() { Result = Done(), NumberOfCommitsApplied = inbox.Consume(caller.Id, request.TokensToCommit) }
            : throw Refusal.Invalid("There are too many ids.");

    private static Result Done() => new() { Status = OperationStatus.Ok };
}
