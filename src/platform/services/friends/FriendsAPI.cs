/*
 * Turns each friends operation into one HTTP request and its reply into a Result. The public
 * methods choose route, body and response type, and Send does the common work: it waits for the
 * gate, sends, and has HandleResponse judge the reply. What comes back is a pair of data and
 * error, which FirstTime, Plain or the method itself converts for the caller. Apart from the
 * constructor's arguments the class keeps no state, so paging rests on the cursor that the caller
 * passes back in.
 */
using System.Collections.Specialized;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Friends;

/// <summary>One request of the friends service for each operation.</summary>
public interface IFriendsAPI
{
    Task<Result<FriendshipStarted>> ClaimToken(string token);

    Task<Result<string>> CreateToken();

    Task<Result<Paginated<Relationships>>> ListAllRelationships(string? nextCursor);

    Task<Result> CreateRelationshipInvite(string destinationAccountId);

    Task<Result<FriendshipStarted>> AcceptRelationshipInvite(string destinationAccountId);

    Task<Result> CancelRelationshipInvite(string destinationAccountId);

    Task<Result> RejectRelationshipInvite(string destinationAccountId);
}

/// <summary>
/// The friends service over the platform's HTTP client. Nothing leaves before the gate opens, which it does once the
/// account is signed in; the client adds the player's headers, which tell the service who is asking.
/// </summary>
public sealed class FriendsAPI(IPlatformNetworking networking, Task<bool> gate) : IFriendsAPI
{
    private static ServiceHost Backend => PlatformServices.FriendsHost;

    public async Task<Result<FriendshipStarted>> ClaimToken(string token) =>
        FirstTime(await Send<FirstTimeResponse>(HTTPMethod.Post, "api/v1/invites/token/claim", new ClaimTokenRequest(token)));

    public async Task<Result<string>> CreateToken()
    {
        var (data, error) = await Send<CreateTokenResponse>(HTTPMethod.Post, "api/v1/invites/token", null);
        return error is null ? Result<string>.Success(data.Token ?? "") : Result<string>.Error(error);
    }

    public async Task<Result<Paginated<Relationships>>> ListAllRelationships(string? nextCursor)
    {
        // A null or empty cursor asks for the first page, and the parameter is then left out
        // altogether.
        var query = string.IsNullOrEmpty(nextCursor) ? null : new NameValueCollection { ["cursor"] = nextCursor };
        var (data, error) = await Send<ListRelationshipsResponse>(HTTPMethod.Get, "api/v1/relationships", null, query);
        if (error is not null)
        {
            return Result<Paginated<Relationships>>.Error(error);
        }

        // Null entries are kept as placeholders rather than dropped, so the arrays are as long as
        // the lists in the reply. A null friend gets a null account id and DateTime.MinValue; a
        // null invite gets a null account id.
        var friends = (data?.Friends ?? []).Select(entry => entry is null ? new Friend(null, DateTime.MinValue)
            : new Friend(entry.AccountId, entry.Since)).ToArray();
        var outgoing = (data?.OutgoingInvites ?? []).Select(entry => new Invite(entry?.AccountId!)).ToArray();
        var incoming = (data?.IncomingInvites ?? []).Select(entry => new Invite(entry?.AccountId!)).ToArray();
        // A 200 without a readable body ends up here as three empty lists and a null cursor, not
        // as an error.
        return Result<Paginated<Relationships>>.Success(new(new(friends, outgoing, incoming), data?.NextCursor));
    }

    /// <summary>
    /// The body of the reply is not used; Plain looks only at whether there was an error.
    /// Cancelling and rejecting work the same way.
    /// </summary>
    public async Task<Result> CreateRelationshipInvite(string destinationAccountId) =>
        Plain(await Send<object>(HTTPMethod.Post, "api/v1/invites/create", new DestinationRequest(destinationAccountId)));

    public async Task<Result<FriendshipStarted>> AcceptRelationshipInvite(string destinationAccountId) =>
        FirstTime(await Send<FirstTimeResponse>(HTTPMethod.Post, "api/v1/invites/accept", new DestinationRequest(destinationAccountId)));

    public async Task<Result> CancelRelationshipInvite(string destinationAccountId) =>
        Plain(await Send<object>(HTTPMethod.Post, "api/v1/invites/cancel", new DestinationRequest(destinationAccountId)));

    public async Task<Result> RejectRelationshipInvite(string destinationAccountId) =>
        Plain(await Send<object>(HTTPMethod.Post, "api/v1/invites/reject", new DestinationRequest(destinationAccountId)));

    /// <summary>A success is exactly a status 200 without an error; anything else is named by its status.</summary>
    public static Exception? HandleResponse<T>(IPlatformNetworkResponse<T> response) =>
        response.Error is null && response.StatusCode == 200 ? null
        : new Exception(response.StatusCode switch
        {
            400 => "bad request",
            401 => "unauthorized",
            404 => "not found",
            500 => "internal server error",
            var status => $"unexpected error: {status}",
        });

    // A 200 without a readable body says nothing of a first time, so it counts as not the first.
    private static Result<FriendshipStarted> FirstTime((FirstTimeResponse? Data, Exception? Error) answer) =>
        answer.Error is null ? Result<FriendshipStarted>.Success(new(answer.Data?.IsFirstTime ?? false))
        : Result<FriendshipStarted>.Error(answer.Error);

    private static Result Plain((object? Data, Exception? Error) answer) =>
        answer.Error is null ? Result.Success : Result.Error(answer.Error);

    /// <summary>
    /// A null error means success, but the data may still be null then, since HandleResponse does
    /// not look at the body.
    /// </summary>
    private async Task<(T? Data, Exception? Error)> Send<T>(
        HTTPMethod method, string path, object? body, NameValueCollection? query = null)
    {
        // A request made before sign-in waits here without a time limit. If the gate task fails or
        // is cancelled, its exception is thrown to the caller instead of being returned as a
        // Result.
        await gate;
        // Makes the callback awaitable. This relies on the client calling back exactly once: with
        // no call the await never ends, and a second SetResult would throw.
        var answered = new TaskCompletionSource<IPlatformNetworkResponse<T>>();
        networking.SendRequest<T>(method, Backend.Url(path), body: body, queryParams: query, callback: answered.SetResult);
        var response = await answered.Task;
        return HandleResponse(response) is { } error ? (default, error) : (response.Data, null);
    }
}
