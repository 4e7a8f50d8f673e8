using Newtonsoft.Json;

namespace Quorvane.Platform.Friends;

/// <summary>A friendship with an account, and when it began.</summary>
public readonly record struct Friend(string? AccountId, DateTime Since);

/// <summary>The player's friends, the requests the player sent, and those the player received.</summary>
public sealed record Relationships(Friend[] Friends, Invite[] Outgoing, Invite[] Incoming);

/// <summary>One page of a list. An empty or absent cursor means that there is no further page.</summary>
public sealed record Paginated<T>(T Items, string? NextCursor);

internal sealed record ClaimTokenRequest([property: JsonProperty("token")] string Token);

internal sealed record DestinationRequest([property: JsonProperty("destinationAccountId")] string DestinationAccountId);

internal sealed record FirstTimeResponse([property: JsonProperty("firstTime")] bool IsFirstTime);

/// <summary>An invite token, as the friends service answers it and as an invite link carries it.</summary>
public readonly record struct CreateTokenResponse([property: JsonProperty("token")] string? Token);

internal sealed record ListRelationshipsResponse(
    [property: JsonProperty("friends")] FriendResponse?[]? Friends,
    [property: JsonProperty("incomingInvites")] InviteResponse?[]? IncomingInvites,
    [property: JsonProperty("outgoingInvites")] InviteResponse?[]? OutgoingInvites,
    [property: JsonProperty("nextCursor")] string? NextCursor);

internal sealed record FriendResponse(
    [property: JsonProperty("accountId")] string? AccountId, [property: JsonProperty("since")] DateTime Since);

internal sealed record InviteResponse([property: JsonProperty("accountId")] string? AccountId);
