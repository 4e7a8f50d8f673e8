using Kelbrine.Meta.Leaderboards;

namespace Kelbrine.Playtest;

/// <summary>The boards on the leaderboards screen that the player sees now: their kind, length and the player's place.</summary>
internal sealed class BoardsDump : IDumpSection
{
    public void Write(GameDriver driver, IDictionary<string, object?> fields)
    {
        if (Stage.Root.Find<LeaderboardsScreenView>() is not { } view)
        {
            fields["boards"] = null;
            return;
        }

        var boards = new List<Dictionary<string, object?>>();
        foreach (var (kind, list) in Lists(view))
        {
            if (list is { IsLive: true, ReloadApplied: true })
            {
                boards.Add(new Dictionary<string, object?>
                {
                    ["kind"] = kind,
                    ["rows"] = list.GetNumberOfCells(list.myScroller),
                    ["myRank"] = MyRank(list),
                    ["pinned"] = list.MeIndex == -1 ? null : list.MeIsOnTop ? "top" : list.MeIsInBottom ? "bottom" : "inPlace",
                });
            }
        }

        fields["boards"] = boards;
    }

    private static IEnumerable<(string, CommonScrollerDelegate?)> Lists(LeaderboardsScreenView view) =>
    [
        ("players-world", view.PlayersTab.EnhancedPlayerGlobalLeaderBoard),
        ("players-country", view.PlayersTab.EnhancedPlayerLocalLeaderBoard),
        ("teams-world", view.TeamsTab.EnhancedPlayerGlobalLeaderBoard),
        ("teams-country", view.TeamsTab.EnhancedPlayerLocalLeaderBoard),
        ("social-friends", view.FriendsTab.EnhancedPlayerGlobalLeaderBoard),
        ("friends", view.NewFriendsTab.EnhancedPlayerGlobalLeaderBoard),
        ("friends-search", view.NewFriendsTab.EnhancedPlayerLocalLeaderBoard),
    ];

    private static int? MyRank(CommonScrollerDelegate list) => list switch
    {
        PlayerScrollerController players => players.MyData?.Rank,
        TeamScrollerController teams when teams.MeIndex >= 0 => teams.Rows[teams.MeIndex].Rank,
        NewFriendsScrollerController friends when friends.MeIndex >= 0 => friends.Items[friends.MeIndex].PlayerData?.Rank,
        _ => null,
    };
}
