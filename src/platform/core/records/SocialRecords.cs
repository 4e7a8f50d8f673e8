using Newtonsoft.Json;

namespace Quorvane.Platform;

/// <summary>An invitation to be friends with an account.</summary>
public readonly record struct Invite(string AccountId);

/// <summary>The answer to accepting an invitation.</summary>
public readonly record struct FriendshipStarted(bool IsFirstTime);

/// <summary>A segment of players that the player belongs to.</summary>
public readonly record struct Audience(
    [property: JsonProperty("id")] long Id, [property: JsonProperty("is_default")] bool IsDefault);
