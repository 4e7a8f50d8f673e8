using Kelbrine.Data;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Events.TeamBattle;
using Kelbrine.Meta.Teams;
using Quorvane.Platform.Clans;

namespace Kelbrine.Playtest;

/// <summary>A game that lives in its team until it is killed: the team operations and chat that the kill verb interrupts.</summary>
internal static class TeamRounds
{
    public const int Level = 40;

    public static void PlayUntilKilled(DriverOptions options, int round)
    {
        using var driver = new GameDriver(options);
        Start(driver);
        var teams = driver.Get<TeamsManager>();
        if (options.IsOffline)
        {
            // Without the network the teams are never fetched: every operation is tried and must be refused.
            for (var turn = round; ; turn++)
            {
                TryOfflineTurn(driver, teams, turn);
            }
        }

        driver.Host.RunUntil(() => teams.IsContentFetched, 120);
        for (var turn = round; ; turn++)
        {
            PlayOneTurn(driver, teams, turn);
        }
    }

    /// <summary>
    /// Boots the game and tells its start as the save left it, then goes home. The home screen may claim an ended race and
    /// join the next one, or a new session of the same race, and those moves are saves of this round, watched like the rest.
    /// </summary>
    internal static Ledger Start(GameDriver driver)
    {
        var start = Ledger.Of(driver.Boot());
        Report.Result(start);
        driver.Host.Files = new KillVerb.WatchedDisk(driver);
        new Player(driver).GoHome();
        return start;
    }

    private static void TryOfflineTurn(GameDriver driver, TeamsManager teams, int turn)
    {
        var host = driver.Host;
        var badge = new TeamsMetaData(turn % 4, 0, turn % 8, -1, 0, null).ToDictionary();
        Refused(host, teams.SuggestTeams(Level, default));
        Refused(host, teams.JoinTeam($"team-{turn}", TeamMembershipLevel.Member, "", default));
        Refused(host, teams.CreateTeam($"Round {turn}", "en", "Made between two kills", badge, PrivacySettings.Public, default));
        Refused(host, teams.SendChatMessageToMembers($"Hello from turn {turn}", default));
        Refused(host, teams.SendRequestLifeToMembers(default));
        host.Away(TimeSpan.FromMinutes(5));
        host.Advance(1);
    }

    // A refusal is a team error that the screen would tell; anything else that comes out of the operation is a fault.
    private static void Refused(Kelbrine.Engine.HeadlessHost host, Task operation)
    {
        try
        {
            host.Run(operation, 120);
        }
        catch (TeamException)
        {
        }
    }

    private static void PlayOneTurn(GameDriver driver, TeamsManager teams, int turn)
    {
        var host = driver.Host;
        if (!teams.IsInTeam)
        {
            if (turn % 5 == 4)
            {
                var badge = new TeamsMetaData(turn % 4, 0, turn % 8, -1, 0, null).ToDictionary();
                host.Run(teams.CreateTeam($"Round {turn}", "en", "Made between two kills", badge, PrivacySettings.Public, default), 120);
            }
            else
            {
                var suggested = host.Run(teams.SuggestTeams(Level, default), 120)
                    .Where(team => team.PrivacySettings == PrivacySettings.Public && team.MembershipCount is > 2 and < 50)
                    .ToList();
                host.Run(teams.JoinTeam(suggested[turn % suggested.Count].ClanID, TeamMembershipLevel.Member, "", default), 120);
            }
        }

        teams.MarkTeamVisible(true);
        host.Run(teams.SendChatMessageToMembers($"Hello from turn {turn}", default), 120);
        host.Run(teams.SendRequestLifeToMembers(default), 120);
        host.Away(TimeSpan.FromMinutes(5));
        host.RunUntil(teams.IsConnected, 120);
        host.Run(teams.GetHistoryAndListenTeamChanges(true, default), 120);
        if (teams.ChatHistory.GetAllRequests().FirstOrDefault(request => request.CanReply(teams.GetMyId())) is { } open)
        {
            host.Run(teams.ReplyToLifeRequest(open.RequestId, default), 120);
        }

        teams.MarkTeamVisible(false);
        host.Away(TimeSpan.FromHours(4));
        host.RunUntil(teams.IsConnected, 120);
        ClaimTeamBattle(driver);
        if (turn % 3 == 2)
        {
            host.Run(teams.LeaveTeam(default), 120);
        }
    }

    // The team battle that the home screen joined with the team ends after days; its claim reads both boards first, as
    // the claim popup does, so a kill can fall between the read, the commit of the rewards and the reset.
    private static void ClaimTeamBattle(GameDriver driver)
    {
        var teamBattle = driver.Get<TeamBattleManager>();
        if (!teamBattle.IsReady() || teamBattle.GetStatus() != EventStatus.Completed)
        {
            return;
        }

        driver.Host.Run(teamBattle.RefreshLatestRank(), 120);
        driver.Host.Run(teamBattle.FetchInnerLeaderboard(FetchMode.Online, default), 120);
        driver.Host.Run(teamBattle.ClaimRewards(), 120);
    }
}
