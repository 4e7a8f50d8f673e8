using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Desktop;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Events.TeamBattle;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>The team battle: its icon beside the tournament's in three shapes, its boards, its claim, welcome and rules.</summary>
internal sealed class TeamBattlePages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages =>
    [
        Page("team-battle-icon-9x16", Join, WindowSize.Standard),
        Page("team-battle-icon-9x19.5", Join, new WindowSize(443, 960)),
        Page("team-battle-icon-3x4", Join, new WindowSize(720, 960)),
        Page("team-battle-icon-no-team", _ => { }),
        Page("team-battle-find-a-team", driver => driver.Tap("TeamBattleIcon")),
        Page("team-battle-rank", driver =>
        {
            Join(driver);
            Open(driver, new TeamBattleRankPopupData(forClaim: false, alreadyShown: false));
        }),
        Page("team-battle-rank-contributions", driver =>
        {
            Join(driver);
            Open(driver, new TeamBattleRankPopupData(forClaim: false, alreadyShown: false));
            driver.Tap("ContributionsTab");
        }),
        Page("team-battle-rank-no-points", driver =>
        {
            Join(driver, points: 0);
            Open(driver, new TeamBattleRankPopupData(forClaim: false, alreadyShown: false));
            driver.Tap("ContributionsTab");
        }),
        Page("team-battle-claim", driver =>
        {
            Finish(driver);
            driver.Until("ClaimButton");
        }, alone: true),
        Page("team-battle-icon-claim", driver =>
        {
            Finish(driver);
            driver.Host.Run(driver.Get<PopupManager>().CloseAll(isImmediate: true));
        }, alone: true),
        Page("team-battle-welcome", driver =>
        {
            Join(driver);
            Open(driver, new TeamBattleWelcomePopupData());
        }),
        Page("team-battle-info", driver =>
        {
            Join(driver);
            Open(driver, new TeamBattleInfoPopupData());
        }),
    ];

    // The events that end before the team battle queue their claims ahead of its own; a page of the battle's claim runs
    // without them.
    private static readonly HashSet<FeatureFlag> OtherEvents =
        [FeatureFlag.Tournament, FeatureFlag.OneHour, FeatureFlag.BeatXLevel, FeatureFlag.WinStreak, FeatureFlag.ChampionsLeague];

    private static GalleryPage Page(string name, Action<GameDriver> reach, WindowSize? size = null, bool alone = false)
    {
        var page = GalleryPage.InGame(
            $"events/{name}",
            driver =>
            {
                driver.Boot();
                var profile = driver.Get<PlayerProfileManager>();
                (profile.PlayerName, profile.IsDefaultPlayerName) = ("Ada", false);
                new Player(driver).GoHome();
                reach(driver);
            },
            new DriverOptions { Level = TeamSituations.TeamsLevel, FlagsOff = alone ? OtherEvents : new HashSet<FeatureFlag>() });
        page.Size = size ?? page.Size;
        page.SettleSeconds = 3;
        return page;
    }

    // In a team of the simulated world, which the home screen joins to the battle; the popups of the join are put away.
    private static void Join(GameDriver driver) => Join(driver, points: 12);

    private static void Join(GameDriver driver, int points)
    {
        var teamBattle = driver.Get<TeamBattleManager>();
        driver.JoinSuggestedTeam();
        driver.Until(() => teamBattle.GetStatus() == EventStatus.Joined, "the join with the team");
        driver.Host.Advance(2);
        if (points > 0)
        {
            driver.Host.Run(teamBattle.AddScore(points));
        }

        driver.Host.Run(teamBattle.RefreshLatestRank());
        var popups = driver.Get<PopupManager>();
        popups.EmptyQueue(keepSurviveOnSceneChange: false);
        driver.Host.Run(popups.CloseAll(isImmediate: true));
        driver.Host.Advance(1);
    }

    // Ends a session in which the team came first, which queues its claim. A minute before the end the player wins as
    // many levels as put the team a little ahead of the best simulated team, as a keen player's last push would.
    private static void Finish(GameDriver driver)
    {
        Join(driver, points: 0);
        var teamBattle = driver.Get<TeamBattleManager>();
        driver.Host.Away(TimeSpan.FromSeconds(teamBattle.SecondsLeft() - 60));
        var team = driver.Get<TeamsManager>().ActiveTeam.Id;
        var rows = driver.Host.Run(teamBattle.FetchTeamLeaderboard(FetchMode.Online, team, 0, allowRankPublish: false));
        var best = rows.Where(row => row.Id != team).Select(row => row.Score).DefaultIfEmpty(0).Max();
        var own = rows.FirstOrDefault(row => row.Id == team)?.Score ?? 0;
        driver.Host.Run(teamBattle.AddScore((int)Math.Max(1, best - own + Math.Max(10, best / 20))));
        driver.Host.Away(TimeSpan.FromSeconds(teamBattle.SecondsLeft() + 60));
        driver.Until(() => driver.Get<TeamBattleManager>().GetStatus() == EventStatus.Completed, "the end");
        driver.Host.Advance(5);
        driver.Until(() => Dump.Popups(driver) is ["TeamBattleRankPopup"], "the claim");
    }

    private static void Open(GameDriver driver, PopupData data)
    {
        driver.Get<PopupManager>().Open(data, PopupShowActions.CloseAll).Forget();
        driver.Host.Advance(2);
    }
}
