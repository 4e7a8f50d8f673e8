/*
 * Reports the leaderboards that are live on screen, for the game's state dump. Write finds the
 * screen's view, goes through the fixed table that Lists makes of its tabs, and keeps the boards
 * whose list is live and has applied its reload. MyRank then reads the player's rank in the way
 * that each kind of list stores it.
 */
using Kelbrine.Meta.Leaderboards;

namespace Kelbrine.Playtest;

/// <summary>The boards on the leaderboards screen that the player sees now: their kind, length and the player's place.</summary>
internal sealed class BoardsDump : IDumpSection
{
    public void Write(GameDriver driver, IDictionary<string, object?> fields)
    {
        if (Stage.Root.Find<LeaderboardsScreenView>() is not { } view)
        {
            // Null means that the screen is not there; an empty list means that it is there but no
            // board is live and loaded yet.
            fields["boards"] = null;
            return;
        }

        var boards = new List<Dictionary<string, object?>>();
        foreach (var (kind, list, notice) in Lists(view))
        {
            // The pattern also drops a null list, so a tab without its board is skipped rather
            // than failing the dump.
            if (list is { IsLive: true, ReloadApplied: true })
            {
                // A MeIndex of -1 gives a null "pinned"; otherwise the top is tested before the
                // bottom, and "inPlace" is what remains. A board without a notice reports
                // "noConnection" as false.
                boards.Add(new Dictionary<string, object?>
                {
                    ["kind"] = kind,
                    ["rows"] = list.GetNumberOfCells(list.myScroller),
                    ["myRank"] = MyRank(list),
                    ["pinned"] = list.MeIndex == -1 ? null : list.MeIsOnTop ? "top" : list.MeIsInBottom ? "bottom" : "inPlace",
                    ["noConnection"] = notice?.Active == true,
                });
            }
        }

        fields["boards"] = boards;
    }

    // Each board with the notice that stands in for it when it could not be fetched offline, where it has one.
    private static IEnumerable<(string, CommonScrollerDelegate?, Node?)> Lists(LeaderboardsScreenView view) =>
    [
        ("players-world", view.PlayersTab.EnhancedPlayerGlobalLeaderBoard, view.PlayersTab.GlobalConnectionNotice),
        ("players-country", view.PlayersTab.EnhancedPlayerLocalLeaderBoard, view.PlayersTab.LocalConnectionNotice),
        ("teams-world", view.TeamsTab.EnhancedPlayerGlobalLeaderBoard, view.TeamsTab.GlobalConnectionNotice),
        ("teams-country", view.TeamsTab.EnhancedPlayerLocalLeaderBoard, view.TeamsTab.LocalConnectionNotice),
        ("social-friends", view.FriendsTab.EnhancedPlayerGlobalLeaderBoard, null),
        ("friends", view.NewFriendsTab.EnhancedPlayerGlobalLeaderBoard, null),
        ("friends-search", view.NewFriendsTab.EnhancedPlayerLocalLeaderBoard, null),
    ];

    /// <summary>
    /// Teams and friends are looked up by MeIndex, so the guards send -1 to the null case instead
    /// of indexing with it; players carry their own data and need no index.
    /// </summary>
    private static int? MyRank(CommonScrollerDelegate list) => list switch
    {
        PlayerScrollerController players => players.MyData?.Rank,
        TeamScrollerController teams when teams.MeIndex >= 0 => teams.Rows[teams.MeIndex].Rank,
        NewFriendsScrollerController friends when friends.MeIndex >= 0 => friends.Items[friends.MeIndex].PlayerData?.Rank,
        _ => null,
    };
}
