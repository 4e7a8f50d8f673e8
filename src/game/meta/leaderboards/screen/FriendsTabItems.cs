using Kelbrine.Meta.Friends;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>The kinds of line on the friends tab's two lists.</summary>
public enum FriendsCellType
{
    Entry = 0,
    Pending = 1,
    Search = 2,
    SearchResult = 3,
    Separator = 4,
    Header = 5,
    Recommendation = 6,
    Message = 7,
}

/// <summary>One line of the friends tab: a player, or a text key, or nothing of its own.</summary>
public sealed class FriendsLeaderboardData(FriendsCellType cellType, string? message = null, LeaderboardPlayerData? playerData = null)
{
    public FriendsCellType CellType { get; } = cellType;
    public string? Message { get; } = message;
    public LeaderboardPlayerData? PlayerData { get; } = playerData;
}

/// <summary>What the add and dismiss buttons of a friend line do.</summary>
public interface IFriendCellDelegate
{
    void AddCallback(FriendsLeaderboardData item);

    void DismissCallback(FriendsLeaderboardData item);
}

/// <summary>What a friend line is given: its item, what its buttons do, and whether it may be dismissed.</summary>
public readonly record struct FriendCellData(IFriendCellDelegate Delegate, bool CanDismiss, FriendsLeaderboardData LeaderboardData);

/// <summary>A found or suggested player: add sends a request, dismiss hides the suggestion.</summary>
public sealed class FriendSearchResultDelegate(FriendsManager friendsManager) : IFriendCellDelegate
{
    public void AddCallback(FriendsLeaderboardData item)
    {
        if (item.PlayerData?.UserId is { } id && !friendsManager.IsUpdating)
        {
            friendsManager.SendFriendRequest(id);
        }
    }

    public void DismissCallback(FriendsLeaderboardData item)
    {
        if (item.PlayerData?.UserId is { } id && !friendsManager.IsUpdating)
        {
            friendsManager.DismissFriendSuggestion(id);
        }
    }
}

/// <summary>An incoming request: add accepts it, dismiss refuses it; either takes its line away.</summary>
public sealed class PendingFriendDelegate(NewFriendsScrollerController friendsScrollerController, FriendsManager friendsManager)
    : IFriendCellDelegate
{
    public void AddCallback(FriendsLeaderboardData item)
    {
        if (item.PlayerData?.UserId is { } id && !friendsManager.IsUpdating)
        {
            friendsManager.AcceptFriendRequest(id);
            friendsScrollerController.Remove(item);
        }
    }

    public void DismissCallback(FriendsLeaderboardData item)
    {
        if (item.PlayerData?.UserId is { } id && !friendsManager.IsUpdating)
        {
            friendsManager.DismissFriendRequest(id);
            friendsScrollerController.Remove(item);
        }
    }
}
