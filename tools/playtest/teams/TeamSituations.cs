using Kelbrine.Meta.Teams;
using Quorvane.Platform.Clans;

namespace Kelbrine.Playtest;

/// <summary>Short cuts to the teams screen in its areas, with the teams of the local server's simulated population.</summary>
public static class TeamSituations
{
    /// <summary>A level from which teams are open.</summary>
    public const int TeamsLevel = 30;

    extension(GameDriver driver)
    {
        public TeamsScreenView TeamsView => Stage.Root.Find<TeamsScreenView>()!;

        /// <summary>Goes to the teams tab and waits until the screen shows the area of the player's state.</summary>
        public TeamsScreenView OpenTeams()
        {
            new Player(driver.Boot()).GoHome();
            var teams = driver.Get<TeamsManager>();
            driver.Until(() => teams.IsReady() && teams.IsContentFetched, "the team to be fetched");
            driver.Tap("TeamsButton");
            driver.UntilTeamsArea(teams.IsInTeam ? TeamsScreenView.AnimationStates.ToMyTeam : TeamsScreenView.AnimationStates.ToJoin);
            driver.Host.Advance(1);
            return driver.TeamsView;
        }

        public void UntilTeamsArea(TeamsScreenView.AnimationStates state) => driver.Until(
            () => Stage.Root.Find<TeamsScreenView>() is { } view && view.State == state && !view.LoadingSpinner.Active
                && !view.FullScreenLoadingSpinner.Active,
            $"the teams screen to show {state}");

        /// <summary>Joins the first open team that the server suggests, through the manager, before the screen is shown.</summary>
        public Clan JoinSuggestedTeam()
        {
            new Player(driver.Boot()).GoHome();
            var teams = driver.Get<TeamsManager>();
            driver.Until(() => teams.IsReady() && teams.IsContentFetched, "the team to be fetched");
            var suggested = driver.Host.Run(teams.SuggestTeams(TeamsLevel, CancellationToken.None));
            var open = suggested.First(team => team.PrivacySettings == PrivacySettings.Public && team.MembershipCount < team.MaxMembers - 1);
            driver.Host.Run(teams.JoinTeam(open.ClanID, TeamMembershipLevel.Member, string.Empty, CancellationToken.None));
            driver.Until(() => teams.IsInTeam, "the team to be joined");
            return teams.ActiveTeam;
        }

        /// <summary>The player in a team, on the teams screen, with its chat drawn.</summary>
        public TeamsScreenView OpenOwnTeam()
        {
            driver.JoinSuggestedTeam();

            // The team mates greet a newcomer within minutes, and chat, ask for lives and send gifts as the hours pass.
            driver.Host.Away(TimeSpan.FromHours(6));
            var view = driver.OpenTeams();
            driver.Until(() => view.MyTeamView.ChatController.GetNumberOfCells() > 0, "the chat's lines");
            driver.Host.Advance(1);
            return view;
        }
    }
}
