/*
 * Builds gallery pages that drive a simulated game to each state of the teams screen and its
 * popups, plus one sheet of badges drawn on a bare UiStage. Page only names a page and sets its
 * options, so each page's steps must boot the game themselves, directly or through OpenTeams,
 * OpenOwnTeam or a helper here. Most pages follow one pattern: reach an area, tap, then wait for a
 * condition, because content arrives after the area has opened. CreateOwnTeam and
 * ClaimAbandonedTeam make the player an owner in two different ways, for pages that need an
 * owner's buttons or a roster to act on.
 */
using Kelbrine.Data;
using Kelbrine.Meta.Teams;
using Newtonsoft.Json;
using Quorvane.Platform.Clans;

namespace Kelbrine.Playtest;

/// <summary>
/// Every area, panel, row and popup of teams, with the teams, names and chat of the simulated population, and a sheet of
/// the badges.
/// </summary>
internal sealed class TeamPages : IGallerySource
{
    /// <summary>
    /// Must stay below TeamSituations.TeamsLevel, or the locked page would wait for an unlock
    /// notice that is not shown.
    /// </summary>
    private const int LockedLevel = 12;

    // The team of the default world whose owner is long gone.
    private const string AbandonedTeamName = "Swift Friends";

    public IEnumerable<GalleryPage> Pages =>
    [
        UiStage.Page($"{GalleryPage.Developer}teams/badges", ShowBadges),
        Page("locked", driver =>
        {
            // OpenTeams is no use here, as it waits for the join area or the player's own team;
            // the tab is tapped by hand and the unlock area awaited instead.
            new Player(driver.Boot()).GoHome();
            driver.Tap("TeamsButton");
            driver.UntilTeamsArea(TeamsScreenView.AnimationStates.ToUnlockCondition);
        }, LockedLevel),
        Page("offline", driver =>
        {
            // With the game offline, the wait for fetched content in OpenTeams is avoided, and the
            // lost connection is the area waited for.
            new Player(driver.Boot()).GoHome();
            driver.Tap("TeamsButton");
            driver.UntilTeamsArea(TeamsScreenView.AnimationStates.ToConnectionLost);
        }, offline: true),
        Page("join", driver =>
        {
            var view = driver.OpenTeams();
            driver.Until(() => view.JoinArea.Items.Count > 0, "the suggested teams");
        }),
        Page("search", driver =>
        {
            var view = driver.OpenTeams();
            driver.Tap("SearchTabButton");
            driver.Tap("SearchField");
            driver.Host.Type("the");
            driver.Tap("SearchButton");
            driver.Until(() => view.SearchArea.Items.Count > 0, "the teams found");
        }),
        Page("search-nothing", driver =>
        {
            var view = driver.OpenTeams();
            driver.Tap("SearchTabButton");
            driver.Tap("SearchField");
            driver.Host.Type("Zzqx");
            driver.Tap("SearchButton");
            driver.Until(() => view.SearchArea.NoResultsView.Active, "the notice of no teams");
        }),
        Page("create", driver =>
        {
            driver.OpenTeams();
            driver.Tap("CreatTabButton");
            driver.Tap("NameInputField");
            driver.Host.Type("Sunny Side");
            driver.Tap("DescriptionInputField");
            driver.Host.Type("Friendly players who send lives back every evening.");
        }),
        Page("team-info", driver =>
        {
            var view = driver.OpenTeams();
            driver.Until(() => view.JoinArea.Items.Count > 0, "the suggested teams");
            // The tap lands on the first child of the first suggested row, which is why the wait
            // above needs at least one item.
            driver.Host.Tap(view.JoinArea.Items[0].Children[0]);
            driver.UntilTeamsArea(TeamsScreenView.AnimationStates.ToTeamInfo);
            driver.Until(() => view.InfoArea.Items.Count > 0, "the team's members");
        }),
        Page("my-team", driver => driver.OpenOwnTeam()),
        Page("my-team-request", driver => ShowLine<TeamChatRequestData>(driver)),
        Page("my-team-gift", driver => ShowLine<TeamChatBattlePassData>(driver)),
        Page("my-team-writing", driver =>
        {
            driver.OpenOwnTeam();
            driver.Tap("ChatMessageSendButton");
            // The tap on the send button opens the writing strip, and time is given for it before
            // typing. No Enter follows, so the message stays unsent in the picture.
            driver.Host.Advance(1.5);
            driver.Host.Type("See you all in the weekend race!");
        }),
        Page("my-team-odd-letters", driver =>
        {
            // Accents stacked high on one letter, and picture letters that the system may have no font for.
            var chat = driver.OpenOwnTeam().MyTeamView.ChatController;
            foreach (var line in new[] { "Wo" + new string('\u0301', 20) + "w, level 40 at last!", "Thanks for the lives \U0001F389\u2764\uFE0F\U0001F44D" })
            {
                driver.Tap("ChatMessageSendButton");
                driver.Host.Advance(1.5);
                driver.Host.Type(line);
                // Enter sends the line, and the step lets the game handle the key. The wait then
                // compares the whole text, so the second message is not begun until the first
                // stands in the chat unchanged.
                Input.NotifyKey(EditKey.Enter);
                driver.Host.Step();
                driver.Until(() => chat.Lines.OfType<TeamChatMessageData>().Any(sent => sent.NotificationMessage.Msg == line), "the line in the chat");
            }

            driver.Host.Advance(2);
        }),
        Page("my-team-info", driver =>
        {
            var view = driver.OpenOwnTeam();
            driver.Tap(nameof(MyTeamView.InfoButton));
            driver.UntilTeamsArea(TeamsScreenView.AnimationStates.ToMyTeamInfo);
            driver.Until(() => view.InfoArea.Items.Count > 0, "the team's members");
        }),
        Page("member-menu", driver =>
        {
            var view = driver.OpenOwnTeam();
            driver.Tap(nameof(MyTeamView.InfoButton));
            driver.UntilTeamsArea(TeamsScreenView.AnimationStates.ToMyTeamInfo);
            // More than one row is needed, because the tap below goes to the row at index 1.
            driver.Until(() => view.InfoArea.Items.Count > 1, "the team's members");
            driver.Host.Tap(view.InfoArea.Items[1].Context.ItemButton);
            driver.Host.Advance(0.5);
        }),
        Page("owner-info", driver =>
        {
            // The team is founded before the screen is opened, so OpenTeams finds the player in a
            // team and waits for the own team's area.
            CreateOwnTeam(driver);
            var view = driver.OpenTeams();
            driver.Tap(nameof(MyTeamView.InfoButton));
            driver.UntilTeamsArea(TeamsScreenView.AnimationStates.ToMyTeamInfo);
        }),
        Page("owner-actions", driver =>
        {
            // The owner of the abandoned team, once claimed, on the row of a member it made an elder: an elder can be
            // promoted, demoted, removed and looked at.
            var view = ClaimAbandonedTeam(driver);
            var teams = driver.Get<TeamsManager>();
            // The player is left out, since the menu is to be opened on somebody else's row.
            var mates = teams.ActiveTeam.Roster!.Where(member => member.MemberID != teams.GetMyId()).ToList();
            var elder = mates.FirstOrDefault(member => member.MembershipLevel == (int)TeamMembershipLevel.Elder).MemberID;
            // With no elder among the mates the id comes out null, and the first mate is promoted
            // instead. That needs a team with at least one other member, or the index fails.
            if (elder is null)
            {
                elder = mates[0].MemberID;
                driver.Host.Run(teams.PromoteMember(elder, CancellationToken.None));
            }

            driver.Tap(nameof(MyTeamView.InfoButton));
            driver.UntilTeamsArea(TeamsScreenView.AnimationStates.ToMyTeamInfo);
            // The row is found by member id both in the wait and in the tap, so the page does not
            // depend on how the list is sorted.
            driver.Until(() => view.InfoArea.Items.Any(item => item.Member.MemberID == elder), "the team's members");
            driver.Host.Tap(view.InfoArea.Items.First(item => item.Member.MemberID == elder).Context.ItemButton);
            driver.Host.Advance(0.5);
        }),
        Page("popup-leave", driver =>
        {
            var view = driver.OpenOwnTeam();
            driver.Tap(nameof(MyTeamView.InfoButton));
            driver.UntilTeamsArea(TeamsScreenView.AnimationStates.ToMyTeamInfo);

            // The button stands where the bottom bar was, and takes taps once the bar has slid away.
            driver.Until(() => Sight.Named(nameof(TeamInfoView.LeaveButton)).Any(Sight.IsReachable), "the leave button");
            driver.Tap(nameof(TeamInfoView.LeaveButton));
            // The page ends on the question and leaves it unanswered, so the player is still in
            // the team.
            driver.UntilPopup<MiniConfirmationPopup>();
        }),
        Page("popup-edit", driver =>
        {
            // Editing belongs to the owner, so the page founds a team and does not join a
            // suggested one.
            CreateOwnTeam(driver);
            driver.OpenTeams();
            driver.Tap(nameof(MyTeamView.InfoButton));
            driver.UntilTeamsArea(TeamsScreenView.AnimationStates.ToMyTeamInfo);
            driver.Tap(nameof(TeamInfoView.EditButton));
            driver.UntilPopup<TeamEditPopup>();
        }),
        Page("popup-badge-icon", driver =>
        {
            driver.OpenTeams();
            driver.Tap("CreatTabButton");
            driver.Tap(nameof(TeamCreationView.ChangeIconButton));
            driver.UntilPopup<TeamsBadgeIconPopup>();
        }),
        Page("popup-badge-color", driver =>
        {
            driver.OpenTeams();
            driver.Tap("CreatTabButton");
            driver.Tap(nameof(TeamCreationView.ChangeColorButton));
            driver.UntilPopup<TeamsBadgeColorPopup>();
        }),
        Page("popup-life-inbox", driver =>
        {
            driver.OpenOwnTeam();
            var teams = driver.Get<TeamsManager>();
            foreach (var name in new[] { "Mira", "Tomas", "Ada" })
            {
                // Each life goes straight into the manager's store under its own RequestId, with
                // no request or reply in the chat. The team id is that of the active team, which
                // is why a team is joined first.
                teams.StoreIncomingLife(new LifeRequestReply
                {
                    TeamId = teams.ActiveTeam.Id, SentBy = name.ToLowerInvariant(), RequestId = name, PopulatedName = name, Time = DateTime.UtcNow,
                });
            }

            driver.ShowPopup(new LifeInboxPopupData(LifeInboxPopupData.TopHudSource));
        }),
        Page("popup-life-inbox-empty", driver =>
        {
            // No team is joined and no life stored, which leaves the inbox with nothing to list.
            new Player(driver.Boot()).GoHome();
            driver.ShowPopup(new LifeInboxPopupData(LifeInboxPopupData.TopHudSource));
        }),
        Page("popup-join-for-lives", driver =>
        {
            new Player(driver.Boot()).GoHome();
            driver.ShowPopup(new JoinTeamForLivesPopupData(JoinTeamForLivesPopupData.TitleDefault, JoinTeamForLivesPopupData.MessageDefault));
        }),
    ];

    /// <summary>A sheet of team badges from the shipped collection: icons in their colours, flags, every background.</summary>
    private static void ShowBadges(UiStage stage)
    {
        var collection = JsonConvert.DeserializeObject<TeamsCollection>(Content.ReadText("teams/TeamsCollection.json"))!;
        var panel = stage.Container.SafeAreaRoot.Add(new Sprite("ui/panel", 900, 1300));
        for (var index = 0; index < 20; index++)
        {
            var (column, row) = (index % 4, index / 4);
            // Twenty badges fill four columns and five rows, counted from the top left. Index 6,
            // for example, is column 2, row 1, and so lies at x = -315 + 420 = 105 and y = 480 -
            // 230 = 250.
            var badge = panel.Add(new TeamBadgeComponent(170).At(-315 + (column * 210), 480 - (row * 230)));
            // Only the last row, indexes 16 to 19, carries flags; -1 stands for no flag. The
            // remainders here and below wrap round, so a collection with fewer than twenty entries
            // repeats and does not overrun.
            var flag = row == 4 ? index % collection.Flags.Count : -1;
            var metadata = new TeamsMetaData(
                index % collection.Backgrounds.Count, index % collection.Colors.Count, index % collection.Icons.Count, flag, 0, "en");
            // Running the task to its end here means each badge has its data before the next one
            // is made.
            stage.Host.Run(badge.SetData(metadata, collection, default));
        }
    }

    /// <summary>Lets the team act until the chat has a line of the kind, and scrolls it into view.</summary>
    private static void ShowLine<T>(GameDriver driver)
        where T : TeamChatEnhancedData
    {
        var chat = driver.OpenOwnTeam().MyTeamView.ChatController;
        // Time passes in steps of three hours, at most 80 of them, or ten days. The loop is
        // skipped when such a line is there already, and after the last step it gives up without
        // an error.
        for (var hour = 0; hour < 240 && !chat.Lines.Any(line => line is T); hour += 3)
        {
            driver.Host.Away(TimeSpan.FromHours(3));
            driver.Host.Advance(2);
        }

        var lines = chat.Lines.ToList();
        // Jumps to the line before the newest match, so a match at index 7 scrolls to 6 and keeps
        // some context above it. A match at index 0, or none at all, gives the top of the chat.
        chat.myScroller.JumpToIndex(Math.Max(0, lines.FindLastIndex(line => line is T) - 1));
    }

    /// <summary>Founds a team of the player's own, so that the owner's buttons show.</summary>
    private static void CreateOwnTeam(GameDriver driver)
    {
        new Player(driver.Boot()).GoHome();
        var teams = driver.Get<TeamsManager>();
        // The manager must be ready and its content fetched before it is asked to create a team.
        driver.Until(() => teams.IsReady() && teams.IsContentFetched, "the team to be fetched");
        // The numbers are positions in the badge collection, in the order ShowBadges uses:
        // background 2, colour 3, icon 4, and no flag.
        var badge = new TeamsMetaData(2, 3, 4, -1, 10, "en");
        driver.Host.Run(teams.CreateTeam(
            "Wombat Warriors", "en", "Friendly players who send lives back every evening.", badge.ToDictionary(), PrivacySettings.Public,
            CancellationToken.None));
        // The finished request is not taken as proof of membership; the manager's own state is
        // awaited, since callers open the teams screen next and its area depends on it.
        driver.Until(() => teams.IsInTeam, "the team to be founded");
    }

    /// <summary>Joins the team whose owner stopped playing long ago, and opens the teams screen once it may be claimed.</summary>
    private static TeamsScreenView ClaimAbandonedTeam(GameDriver driver)
    {
        new Player(driver.Boot()).GoHome();
        var teams = driver.Get<TeamsManager>();
        driver.Until(() => teams.IsReady() && teams.IsContentFetched, "the team to be fetched");
        // The search may bring up to ten teams, so the exact name picks the right one. First
        // throws when it is missing, which stops the page at once.
        var abandoned = driver.Host.Run(teams.SearchTeams(new ClanQuery(AbandonedTeamName, 10), CancellationToken.None))
            .First(team => team.ClanName == AbandonedTeamName);
        driver.Host.Run(teams.JoinTeam(abandoned.ClanID, TeamMembershipLevel.Member, string.Empty, CancellationToken.None));
        driver.Host.Away(TimeSpan.FromHours(4.1));
        var view = driver.OpenTeams();
        // Nothing here asks for ownership. It has to pass to the player after the hours away, and
        // this wait holds the caller back until the team names the player as owner.
        driver.Until(() => teams.ActiveTeam.OwnerID == teams.GetMyId(), "the claim of the team");
        return view;
    }

    /// <summary>
    /// Unlike a page that boots for its steps, this one hands them over as they are. Level defaults
    /// to one where teams are open; only the locked page lowers it.
    /// </summary>
    private static GalleryPage Page(string name, Action<GameDriver> reach, int level = TeamSituations.TeamsLevel, bool offline = false) =>
        GalleryPage.InGame(
            $"teams/{name}",
            reach,
            new DriverOptions { Level = level, SkipsTutorials = true, IsOffline = offline });
}
