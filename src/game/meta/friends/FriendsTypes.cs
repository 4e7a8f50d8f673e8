using Kelbrine.Meta.Leaderboards;
using Kelbrine.Services;
using Quorvane.Platform;

namespace Kelbrine.Meta.Friends;

/// <summary>The friends data changed: rebuilt by a refresh, or a friend added to the board outside one.</summary>
public readonly record struct FriendsChanged(bool ShouldReload, bool LeaderboardChanged);

/// <summary>What the player asked of another player, and which the game could not pass on.</summary>
public enum FriendRequestOperation
{
    Accept,
    Send,
    Cancel,
}

/// <summary>
/// A friend request that was shown as done and then undone, because the game server could not be reached; the text of
/// <see cref="FriendsSearchResultType.NoConnection"/> says why.
/// </summary>
public readonly record struct FriendRequestUndone(string FriendId, FriendRequestOperation Operation);

/// <summary>The outcome of a search by id, or of a check of how the player stands to another.</summary>
public enum FriendsSearchResultType
{
    None = 0,
    NoConnection = 1,
    FeatureNotAvailable = 2,
    OwnIdUsed = 3,
    PendingRequest = 4,
    FriendAlreadyRegistered = 5,
    NoResult = 6,
    Found = 7,
    MalformedId = 8,
}

public static class FriendsSearchResultTypeExtensions
{
    private static readonly Dictionary<FriendsSearchResultType, string> Keys = new()
    {
        [FriendsSearchResultType.None] = "",
        [FriendsSearchResultType.NoConnection] = "check.your.connection",
        [FriendsSearchResultType.FeatureNotAvailable] = "maintenance.enabled.message",
        [FriendsSearchResultType.OwnIdUsed] = "friends.search.result.own.id",
        [FriendsSearchResultType.PendingRequest] = "friends.search.result.pending",
        [FriendsSearchResultType.FriendAlreadyRegistered] = "friends.search.result.already.friend",
        [FriendsSearchResultType.NoResult] = "no.result",
        [FriendsSearchResultType.Found] = "",
        [FriendsSearchResultType.MalformedId] = "friends.search.result.malformed",
    };

    public static string GetLocalizationKey(this FriendsSearchResultType result) => Keys.GetValueOrDefault(result, "");
}

/// <summary>A search's outcome, with the row of the player found.</summary>
public readonly record struct FriendsSearchResult(FriendsSearchResultType Result, LeaderboardPlayerData? PlayerData = null);

/// <summary>How an invitation is shared; its name goes to analytics.</summary>
public enum ShareMethod
{
    Undefined = 0,
    Native = 1,
    Facebook = 2,
}

/// <summary>How a share ended.</summary>
public enum ShareResult
{
    Success = 0,
    NotShared = 1,
    Failed = 2,
}

/// <summary>The payload of an invite link, which carries nothing: the link's creator is the inviter.</summary>
public readonly record struct InviteData;

/// <summary>Switches the platform's friends service on, and tells of each claimed invitation.</summary>
public sealed class FriendsConfigurator : IPlatformConfigurator
{
    public ServiceStatus Status { get; private set; } = ServiceStatus.Initializing;

    public event Action<FriendshipStarted>? OnInviteClaimed;

    public Task Configure(PlatformManager platformManager, QuorvanePlatformBuilder builder)
    {
        builder.WithFriends(new FriendsOptions(result => OnInviteClaimed?.Invoke(result.Value)));
        return Task.CompletedTask;
    }

    public void OnPlatformBuilt(IQuorvanePlatform platform) => Status = ServiceStatus.Ready;
}
