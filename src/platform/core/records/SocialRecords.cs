namespace Quorvane.Platform;

/// <summary>An invitation to be friends with an account.</summary>
public readonly record struct Invite(string AccountId);

/// <summary>The answer to accepting an invitation.</summary>
public readonly record struct FriendshipStarted(bool IsFirstTime);
