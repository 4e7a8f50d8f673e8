namespace Kelbrine.Server;

/// <summary>The slots of the message cache. A slot's number is in its file's name, so the numbers never change.</summary>
public enum MessageCacheKey
{
    Unsupported = 0,
    InboxResponse = 1,
    ConsumeEnvelopesRequest = 2,
    LeaderboardChampionsResponse = 3,
    LeaderboardTournamentsResponse = 4,
    LeaderboardBeatXLevelsResponse = 5,
    LeaderboardGlobal = 6,
    LeaderboardLocal = 7,
    EventInfoResponse = 8,
    TeamLeaderboardTeamGlobal = 9,
    TeamLeaderboardTeamLocal = 10,
    FriendsLeaderboardResponse = 11,
    FacebookFriendsResponse = 12,
    LeaderboardOneHourLevelsResponse = 13,
    TeamBattleLeaderboardResponse = 14,
    TeamBattleInnerLeaderboardResponse = 15,
}
