/*
 * Plays the teams screen as a player would, through short scripts of taps, typing and waits given
 * to GameDriver.Play, and then checks both what the view shows and what TeamsManager holds. Most
 * tests get their game from Boot and reach the screen through ToSuggestions, or through
 * JoinSuggestedTeam and OpenTeams; where the manager has to prepare something first,
 * HomeWithTeamFetched comes before the screen is opened. Host.Away skips time so that the
 * simulated team mates can act, while Advance and Until run the game on until the screen has
 * caught up. The scrolling test is the exception, as it runs a bench scenario in place of a booted
 * game.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.Shop;
using Kelbrine.Meta.Teams;
using Kelbrine.Playtest;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform.Clans;
using States = Kelbrine.Meta.Teams.TeamsScreenView.AnimationStates;

namespace Kelbrine.App.Tests;

/// <summary>The teams screen played through its buttons, against the game's own server and its simulated players.</summary>
public sealed class TeamsScreenJourneyTests
{
    /// <summary>
    /// A raw string has no line break at its end, so whatever is appended must begin with one; that
    /// is why the scripts added to it open with an empty line. It ends once a suggested team is on
    /// screen, so a following tap does not race the fetch.
    /// </summary>
    private const string ToSuggestions = """
        advance 30
        tap TeamsButton
        until TeamItemButton
        wait 1
        """;

    /// <summary>
    /// Answers the name popup that joining or founding a team brings up while the player still has
    /// the default name. Continue accepts the name as it stands. Like ToSuggestions it needs a line
    /// break on either side when joined to other steps.
    /// </summary>
    private const string NameTheRookie = """
        until Your Name
        wait 1
        tap Continue
        """;

    [Fact]
    public void A_player_sees_suggestions_searches_a_team_by_name_and_joins_it_after_naming_themselves()
    {
        using var driver = Boot();
        driver.Play(ToSuggestions);
        Assert.NotEmpty(driver.TeamsView.JoinArea.Items);

        // The result is awaited by its text before it is tapped, since the search is answered by
        // the server. The name popup comes after JoinButton, and the chat's send button appears
        // only once the player is in.
        driver.Play("""
            tap SearchTabButton
            tap SearchField
            type Rainbow
            tap SearchButton
            until Rainbow Wizards
            tap Rainbow Wizards
            until JoinButton
            wait 1
            tap JoinButton
            """ + "\n" + NameTheRookie + "\nuntil ChatMessageSendButton");

        var teams = driver.Get<TeamsManager>();
        Assert.Equal("Rainbow Wizards", teams.ActiveTeam.Name);
        Assert.Equal(States.ToMyTeam, driver.TeamsView.State);
        // Fails only when the search button can be pressed while the result list is empty; either
        // one alone is accepted.
        Assert.False(driver.TeamsView.SearchArea.SearchButton.Interactable && driver.TeamsView.SearchArea.Items.Count == 0);
    }

    [Fact]
    public void A_team_costs_100_coins_charged_once_and_99_coins_open_the_shop_instead()
    {
        using var driver = Boot();
        driver.Play(ToSuggestions + """

            coins 99
            tap CreatTabButton
            tap NameInputField
            type Sunny Side
            tap CreateTeamButton
            wait 2
            """);
        var teams = driver.Get<TeamsManager>();
        // The last entry of DisplayedPopups is the one on top, so the shop has to be in front,
        // with no team made and all 99 coins still there.
        Assert.IsType<ShopPopup>(driver.Get<PopupManager>().DisplayedPopups[^1]);
        Assert.False(teams.IsInTeam);
        Assert.Equal(99, driver.Balance(ResourceType.Coin));

        // Going back from the shop leaves the typed name in the form, so only the coins change
        // before the second try. A balance of exactly 0 shows that 100 coins were taken, and the
        // team's name shows that the form was kept.
        driver.Play("back\nwait 1\ncoins 100\ntap CreateTeamButton\n" + NameTheRookie + "\nuntil ChatMessageSendButton\nwait 2");
        Assert.Equal(("Sunny Side", 0), (teams.ActiveTeam.Name, driver.Balance(ResourceType.Coin)));
        Assert.Equal(TeamMembershipLevel.Owner, TeamMembershipLevelExtensions.FromTitle(teams.MyMember.MembershipLevelTitle));
    }

    [Fact]
    public void The_info_of_a_team_just_founded_stays_open_when_tapped_at_once()
    {
        using var driver = Boot();
        // The player is named beforehand, so no name popup comes between the founding and the tap
        // on InfoButton.
        var profile = driver.Get<Server.PlayerProfileManager>();
        (profile.PlayerName, profile.IsDefaultPlayerName) = ("Ada", false);
        // InfoButton is tapped as soon as the chat's button appears, with no wait between, because
        // the test needs the refresh after the founding to be still under way.
        driver.Play(ToSuggestions + """

            coins 100
            tap CreatTabButton
            tap NameInputField
            type Sunny Side
            tap CreateTeamButton
            until ChatMessageSendButton
            tap InfoButton
            wait 2
            """);

        // The refresh that the founding set off ends after the tap, and must not put the chat back in front of the info.
        Assert.Equal(States.ToMyTeamInfo, driver.TeamsView.State);
        // Reaching UpdateTeamButton shows that the info is not merely in front but can be used,
        // and that the founder may edit the team.
        driver.Play("tap EditButton\nuntil UpdateTeamButton");
    }

    [Fact]
    public void The_life_counter_at_full_lives_opens_the_team_s_life_inbox()
    {
        using var driver = Boot();
        driver.JoinSuggestedTeam();
        // No life has been spent in this game, so the counter is at full when it is tapped.
        driver.Play("tap HomeButton\nadvance 30\nwait 1");
        driver.Play("tap LifeCounter\nwait 2");
        Assert.Contains(driver.Get<PopupManager>().DisplayedPopups, popup => popup is LifeInboxPopup);
    }

    [Fact]
    public void A_message_goes_out_from_the_keyboard_strip_with_a_sound_and_team_mates_answer_within_minutes()
    {
        // Handed to Boot because the log has to be registered with the driver's options, before
        // the game starts.
        var sounds = new SoundLog();
        using var driver = Boot(sounds: sounds);
        driver.JoinSuggestedTeam();
        var view = driver.OpenTeams();
        // Counted before anything is written, as the base for the number of cells at the end.
        var before = view.MyTeamView.ChatController.GetNumberOfCells();
        driver.Play("""
            tap ChatMessageSendButton
            wait 1.5
            type Hello team, happy to be here!
            """);
        // The strip stands where the write and ask buttons were; they make way rather than peek out above it.
        Assert.DoesNotContain(Sight.Nodes, node => node == view.MyTeamView.ChatMessageSendButton || node == view.MyTeamView.LifeRequestSendButton);
        // Opening the strip and typing are silent; the sound belongs to the sending, and the check
        // after Enter allows exactly one.
        Assert.DoesNotContain("PlaySfxUIChatSend", sounds.Posted);
        driver.Play("""
            enter
            until Hello team, happy to be here!
            """);
        Assert.Single(sounds.Posted, name => name == "PlaySfxUIChatSend");
        Assert.Contains(view.MyTeamView.ChatMessageSendButton, Sight.Nodes);
        Assert.Null(OnScreenKeyboard.Current);
        // Single also fails when the message is drawn twice.
        var mine = view.MyTeamView.ChatController.Lines.OfType<TeamChatMessageData>()
            .Single(line => line.NotificationMessage.Msg == "Hello team, happy to be here!");
        Assert.Equal(driver.Get<TeamsManager>().GetMyId(), mine.NotificationMessage.FromId);

        driver.Host.Away(TimeSpan.FromMinutes(6));
        // The chat may already hold older lines from team mates, so an answer has to come from
        // someone else and be later than the player's own message.
        driver.Until(
            () => view.MyTeamView.ChatController.Lines.OfType<TeamChatMessageData>().Any(line => line.NotificationMessage.FromId != mine.NotificationMessage.FromId
                && line.NotificationMessage.Time > mine.NotificationMessage.Time),
            "a team mate's answer");
        // The player's message accounts for one new cell, so more than that proves an answer has
        // its own: from 10 cells, 11 would not do and 12 would.
        Assert.True(view.MyTeamView.ChatController.GetNumberOfCells() > before + 1);
    }

    [Fact]
    public void A_line_longer_than_the_server_takes_stops_in_the_field_and_still_reaches_the_chat()
    {
        using var driver = Boot();
        driver.JoinSuggestedTeam();
        var view = driver.OpenTeams();
        // The phrase is 20 characters long with its closing space, so 20 of them make 400, more
        // than the field takes.
        var line = string.Concat(Enumerable.Repeat("Long live the team! ", 20));
        driver.Play("tap ChatMessageSendButton\nwait 1.5\ntype " + line);
        Assert.Equal(MyTeamView.MaxChatMessageLength, OnScreenKeyboard.Current!.Text.Length);

        driver.Play("enter\nwait 3");
        // The cut can fall just after a space, and the message reaches the chat without outer
        // spaces, so the expected text is trimmed in the same way.
        var kept = line[..MyTeamView.MaxChatMessageLength].Trim();
        Assert.Contains(view.MyTeamView.ChatController.Lines.OfType<TeamChatMessageData>(), sent => sent.NotificationMessage.Msg == kept);
    }

    [Fact]
    public void An_application_to_a_private_team_waits_on_the_join_side_until_its_owner_lets_the_player_in()
    {
        using var driver = Boot();
        var teams = HomeWithTeamFetched(driver);
        // The search goes through the manager first, so that the script knows the name of a
        // private team to type and tap.
        var found = driver.Host.Run(teams.SearchTeams(new ClanQuery("Northern", 0), default));
        var locked = found.First(team => team.PrivacySettings == PrivacySettings.Private && team.MembershipCount < 40);

        driver.Play($"""
            tap TeamsButton
            until TeamItemButton
            wait 1
            tap SearchTabButton
            tap SearchField
            type {locked.ClanName}
            tap SearchButton
            until {locked.ClanName}
            wait 1
            tap {locked.ClanName}
            until JoinButton
            wait 1
            tap JoinButton
            """ + "\n" + NameTheRookie + "\nuntil Request sent! The team's leader will let you in.");
        Assert.False(teams.IsInTeam);
        // With the application pending, the screen stays on the team's info and does not move to
        // the player's own team.
        Assert.Equal(States.ToTeamInfo, driver.TeamsView.State);

        // The owner answers within minutes; the next start of the game finds the player in the team.
        driver.Host.Away(TimeSpan.FromMinutes(6));
        // The restart makes the game fetch its team again. The manager is then asked for anew from
        // the driver, and the one in "teams" from before the restart is not used again.
        driver.Get<ILoadingManager>().TriggerRestart();
        driver.Until(ILoadingManager.ScenePreloader);
        var view = driver.OpenTeams();
        Assert.Equal((States.ToMyTeam, locked.ClanID), (view.State, driver.Get<TeamsManager>().ActiveTeam.Id));
    }

    [Fact]
    public void Offline_the_screen_says_so_and_a_request_for_a_team_s_info_is_refused_with_a_notice()
    {
        using var driver = Boot(isOffline: true);
        // HomeWithTeamFetched cannot serve here, because it waits for a fetch that does not
        // complete offline.
        new Player(driver.Boot()).GoHome();
        driver.Tap("TeamsButton");
        driver.UntilTeamsArea(States.ToConnectionLost);

        var view = driver.TeamsView;
        // Published on the broker with the leaderboard as its source, so the request reaches the
        // teams screen from outside its own buttons.
        Broker.Publish(new TeamInfoViewRequest(new Clan("t1", "Otters", PrivacySettings.Public, null, null, null), view.NoticeAnchor,
            TeamInfoViewRequestSource.Leaderboard, null));
        // Two different texts must appear, one for the lost connection and one for the refused
        // request, and the request must leave the screen in its connection-lost state.
        driver.Until("Teams need the internet. Check your connection.");
        driver.Until("Please check your connection.");
        Assert.Equal(States.ToConnectionLost, view.State);
    }

    [Fact]
    public void A_team_that_cannot_be_fetched_lets_the_swipe_lock_go_and_an_info_holds_it_once()
    {
        using var driver = Boot();
        var view = driver.OpenTeams();
        var screen = view.MainSceneController!.MainSceneUIController.FeatureScreens.OfType<TeamsMenuScreen>().Single().Screen!;
        var lockBin = view.MainSceneController!.MainSceneUIController.MetaScreenGroup.IsInputLocked;

        // The fetch throws, and the lock under SwipeLockId must be gone all the same, or the
        // player could no longer swipe between screens.
        Assert.ThrowsAny<Exception>(() => driver.Host.Run(screen.InitializeTeamInfoAreaWithId("no-such-team", TeamInfoViewRequestSource.Other)));
        Assert.False(lockBin.Contains(TeamsScreen.SwipeLockId));

        // The lock is held by id and is not counted: two calls with false and one with true leave
        // it open. With a counter, one hold would remain and the last check would fail.
        screen.SetSwipeInteraction(false);
        screen.SetSwipeInteraction(false);
        screen.SetSwipeInteraction(true);
        Assert.False(lockBin.IsLocked);
    }

    [Fact]
    public void Lives_asked_for_are_answered_by_team_mates_and_taken_one_by_one_from_the_inbox()
    {
        using var driver = Boot();
        driver.JoinSuggestedTeam();
        driver.OpenTeams();
        var teams = driver.Get<TeamsManager>();
        driver.Play("tap LifeRequestSendButton\nwait 2");
        Assert.True(teams.GetTimeForNextLifeRequest() > 0);
        // While the cool-down runs, the wait button is active on the team's page.
        Assert.True(driver.TeamsView.MyTeamView.WaitRequestButton.Active);

        driver.Host.Away(TimeSpan.FromMinutes(10));
        driver.Until(() => teams.GetLifeCount() > 0, "a life from a team mate");
        // The number of lives waiting, compared later to show that a refused take uses up none and
        // a good one uses exactly one.
        var kept = teams.GetLifeCount();

        // At full lives the row stays, and the note that says so rises clear of the list's edge.
        driver.ShowPopup(new LifeInboxPopupData(LifeInboxPopupData.TopHudSource));
        driver.Play("until Take\nwait 1\ntap Take\nwait 0.5");
        var inbox = Assert.Single(Stage.Root.FindAll<LifeInboxPopupView>());

        // The list ends with its last row, or runs on past its edge: no empty band lies under the rows.
        var last = inbox.ShownItems.Values.Where(item => item.IsLive).MinBy(item => item.WorldRect.Bottom)!;
        // World size per layout unit, which makes the 24 units allowed below hold at any window
        // scale: a list 800 units high and drawn 400 high gives 0.5, so the gap may be 12. A row
        // that runs past the edge makes the difference negative and passes.
        var unit = inbox.Items.WorldRect.Size.Y / inbox.Items.Size.Y;
        Assert.True(last.WorldRect.Bottom - inbox.Items.WorldRect.Bottom <= 24 * unit, "an empty band lies under the inbox's rows");
        var note = Assert.Single(Stage.Root.FindAll<TextTween>(), tween => tween.IsLive && tween.Text.Text == "Full");
        Assert.True(note.IsWithin(inbox) && !note.IsWithin(inbox.Items));
        // It stays long enough to be read.
        driver.Play("wait 0.8");
        Assert.True(note.IsLive && note.Text.Text == "Full" && note.IsWithin(inbox), "the note went within 1.3 s");
        Assert.Equal(kept, teams.GetLifeCount());
        Assert.Equal(kept, inbox.ShownItems.Values.Count(item => item.IsLive));
        driver.Play("tap CloseButton\nwait 1");

        // Two lives are spent to make room, and the balance is read only afterwards. With 3 lives
        // left and 4 waiting, one take must give 4 and 3.
        driver.Get<InventoryManager>().ProcessAtomic(new ResourceData(ResourceType.Life, -2), "Test");
        var lives = driver.Balance(ResourceType.Life);

        driver.ShowPopup(new LifeInboxPopupData(LifeInboxPopupData.TopHudSource));
        driver.Play("until Take\nwait 1\ntap Take\nwait 1");
        Assert.Equal((lives + 1, kept - 1), (driver.Balance(ResourceType.Life), teams.GetLifeCount()));
    }

    [Fact]
    public void On_a_tall_screen_the_longest_team_name_stays_clear_of_the_info_area_s_close_button()
    {
        // Built here and not through Boot, which has no way to set the window size.
        using var driver = new GameDriver(new DriverOptions
        {
            Level = TeamSituations.TeamsLevel,
            SkipsTutorials = true,
            Size = new Kelbrine.Desktop.WindowSize(540, 1170),
        });
        var teams = HomeWithTeamFetched(driver);
        // A wide letter repeated to the full length allowed, so that shorter or narrower names
        // take less room than this one.
        var name = new string('W', TeamCreationView.MaxNameLength);
        driver.Host.Run(teams.CreateTeam(
            name, "en", "", new Kelbrine.Data.TeamsMetaData(2, 3, 4, -1, 10, "en").ToDictionary(), PrivacySettings.Public, default));
        var view = driver.OpenTeams();
        driver.Tap(nameof(MyTeamView.InfoButton));
        driver.UntilTeamsArea(States.ToMyTeamInfo);

        var text = view.InfoArea.InfoNameText;
        Assert.Equal(name, text.Text);
        // The text's own rectangle is brought into world space, so that it can be compared with
        // the button's WorldRect; the check is on the letters rather than on the label's box.
        var ink = text.TextRect.Transform(text.WorldMatrix);
        Assert.False(ink.Overlaps(view.CloseButton.WorldRect), "the close button covers the end of the team's name");
    }

    [Fact]
    public void A_player_claims_an_abandoned_team_and_as_its_owner_promotes_demotes_and_removes_a_member()
    {
        using var driver = Boot();
        var (teams, view) = ClaimAndOpenItsInfo(driver, away: TimeSpan.Zero);
        // The row must be someone else's and a plain Member, since the steps below expect one
        // promotion to give Elder and one demotion to give Member again.
        var row = view.InfoArea.Items.First(item => item.Member.MemberID != teams.GetMyId()
            && TeamMembershipLevelExtensions.FromTitle(item.Member.MembershipLevelTitle) == TeamMembershipLevel.Member);
        var member = row.Member.MemberID;

        driver.Host.Tap(row.Context.ItemButton);
        driver.Host.Advance(0.5);
        // The owner may remove or promote a plain Member, but there is no lower level to demote
        // one to, so that button stays hidden.
        Assert.True(row.KickButton.IsLive && row.PromoteButton.IsLive && !row.DemoteButton.IsLive);
        foreach (var action in new[] { row.PromoteButton, row.KickButton, row.ProfileButton }.Cast<TextButton>())
        {
            Assert.False(action.WorldRect.Overlaps(row.NameLabel.WorldRect), $"{action.Name} covers the member's name");
            Assert.True(action.Label.TextSize.Y >= 30, $"{action.Name}'s label is shrunk to {action.Label.TextSize.Y}");
        }

        driver.Host.Tap(row.PromoteButton);
        driver.Play("until Promote?\nwait 1\ntap ConfirmButton");
        // The answer comes from the server, so the level is polled in the manager's roster rather
        // than read straight after the tap.
        driver.Until(() => Level(teams, member) == TeamMembershipLevel.Elder, "the promotion");

        // The info has to be opened again after a change of level, and the row is looked up again
        // by the member's id, because the one held from before belongs to the earlier showing.
        driver.TapWhenReady(nameof(MyTeamView.InfoButton));
        driver.UntilTeamsArea(States.ToMyTeamInfo);
        driver.Host.Advance(1);
        row = view.InfoArea.Items.Single(item => item.Member.MemberID == member);
        driver.Host.Tap(row.Context.ItemButton);
        driver.Host.Advance(0.5);
        driver.Host.Tap(row.DemoteButton);
        // Declining must change nothing. The row is then tapped again to bring its buttons back
        // for the demotion that is confirmed.
        driver.Play("until Demote?\nwait 1\ntap DeclineButton\nwait 1");
        Assert.Equal(TeamMembershipLevel.Elder, Level(teams, member));

        driver.Host.Tap(row.Context.ItemButton);
        driver.Host.Advance(0.5);
        driver.Host.Tap(row.DemoteButton);
        driver.Play("until Demote?\nwait 1\ntap ConfirmButton");
        driver.Until(() => Level(teams, member) == TeamMembershipLevel.Member, "the demotion");

        driver.TapWhenReady(nameof(MyTeamView.InfoButton));
        driver.UntilTeamsArea(States.ToMyTeamInfo);
        driver.Host.Advance(1);
        row = view.InfoArea.Items.Single(item => item.Member.MemberID == member);
        driver.Host.Tap(row.Context.ItemButton);
        driver.Host.Advance(0.5);
        driver.Host.Tap(row.KickButton);
        // The script answers no question here: the tap on KickButton must lead to the removal by
        // itself.
        driver.Until(() => !teams.HasMember(member), "the removal");
    }

    [Fact]
    public void A_team_claimed_by_a_player_back_from_hours_away_shows_its_score_in_its_info()
    {
        // Coming back, the board is asked for before the connection is up again, and the claim refreshes the team twice.
        using var driver = Boot();
        var (_, view) = ClaimAndOpenItsInfo(driver, away: TimeSpan.FromHours(4.1));

        // A blank, a placeholder or a zero all fail here, and the message quotes the text that was
        // shown.
        Assert.True(int.TryParse(view.InfoArea.ScoreText.Text, out var shown) && shown > 0, $"the score shows \"{view.InfoArea.ScoreText.Text}\"");
    }

    [Fact]
    public void A_claim_that_could_not_reach_the_server_is_tried_again_at_the_next_showing_of_the_screen()
    {
        using var driver = Boot();
        var teams = HomeWithTeamFetched(driver);
        // Joined while online and without the screen being shown, so the claim has not been tried
        // yet.
        driver.Host.Run(teams.JoinTeam(TeamToClaim(driver), TeamMembershipLevel.Member, "", default));

        driver.Host.IsOffline = true;
        // The manager has to notice the loss first; otherwise the showing below could still reach
        // the server and the test would not cover a failed claim.
        driver.Until(() => !teams.IsConnected(), "the connection to drop");
        teams.MarkTeamVisible(true);
        // Hidden again while offline, so that the call after the connection returns is a new
        // showing and sets off a new claim.
        teams.MarkTeamVisible(false);
        driver.Host.IsOffline = false;
        driver.Until(teams.IsConnected, "the connection to come back");

        teams.MarkTeamVisible(true);
        driver.Until(() => teams.ActiveTeam.OwnerID == teams.GetMyId(), "the claim of the team");
    }

    [Fact]
    public void A_player_sends_a_life_to_a_team_mate_and_claims_a_team_mate_s_gift_from_the_chat()
    {
        using var driver = Boot();
        driver.JoinSuggestedTeam();
        var view = driver.OpenTeams();
        var chat = view.MyTeamView.ChatController;
        var me = driver.Get<TeamsManager>().GetMyId();

        // Team mates ask now and then; a request that others have filled meanwhile is refused, and the next one is tried.
        var coins = driver.Balance(ResourceType.Coin);
        TeamChatRequestData? answered = null;
        for (var tries = 0; tries < 30 && answered is null; tries++)
        {
            // Takes the newest request that this player may still answer, skipping 20 minutes at a
            // time until there is one.
            var request = Await(driver, TimeSpan.FromMinutes(20), () => chat.Lines.OfType<TeamChatRequestData>().LastOrDefault(line =>
                line.RequestLife.CanReply(me)));
            ShowLine(driver, chat, request);
            // The index is worked out again at this point, since lines that arrive in the meantime
            // can shift it.
            var requestView = (RequestLifeItem)chat.myScroller.GetCellViewAtIndex(IndexOf(chat, request))!;
            driver.Host.Tap(requestView.ReplyButton);
            driver.Host.Advance(4);
            if (driver.Balance(ResourceType.Coin) > coins)
            {
                answered = request;
            }
            else
            {
                // After a refusal the button must be usable again. The request is then marked
                // expired by the test itself, so that the next round does not pick the same line.
                Assert.True(requestView.ReplyButton.Active);
                request.RequestLife.Expired = true;
            }
        }

        Assert.NotNull(answered);

        var gift = Await(driver, TimeSpan.FromHours(3), () => chat.Lines.OfType<TeamChatBattlePassData>().LastOrDefault(line =>
            line.NotificationMessage.Claimable && !line.NotificationMessage.IsExpired(driver.Host.Clock.UtcNow)));
        // Read again, because the life sent above has already changed the balance.
        coins = driver.Balance(ResourceType.Coin);
        ShowLine(driver, chat, gift);
        var giftView = (TeamsGiftItem)chat.myScroller.GetCellViewAtIndex(IndexOf(chat, gift))!;
        driver.Host.Tap(giftView.ClaimButton);
        // Both must hold: the gift is no longer claimable, and its coins have arrived.
        driver.Until(() => !gift.NotificationMessage.Claimable && driver.Balance(ResourceType.Coin) > coins, "the gift's coins");
    }

    /// <summary>Lets the simulated team act, a step at a time, for up to ten days, until it has done what is looked for.</summary>
    private static T Await<T>(GameDriver driver, TimeSpan step, Func<T?> found)
        where T : class
    {
        // The step sets how often it looks: 20 minutes gives up to 720 looks in ten days, three
        // hours gives 80.
        for (var waited = TimeSpan.Zero; waited < TimeSpan.FromDays(10); waited += step)
        {
            if (found() is { } it)
            {
                return it;
            }

            driver.Host.Away(step);
            // Time away only moves the clock and the team; the game then has to run a little for
            // new lines to reach the chat that "found" reads.
            driver.Host.Advance(3);
        }

        throw new Xunit.Sdk.XunitException("the team mates never did it.");
    }

    [Fact]
    public void A_player_leaves_after_a_question_and_the_cool_down_of_a_life_request_follows_them_to_the_next_team()
    {
        using var driver = Boot();
        var left = driver.JoinSuggestedTeam();
        var view = driver.OpenTeams();
        var teams = driver.Get<TeamsManager>();
        driver.Play("tap LifeRequestSendButton\nwait 2\ntap InfoButton");
        driver.UntilTeamsArea(States.ToMyTeamInfo);
        // Declining the question must leave the player in the team, and only then is the leaving
        // confirmed.
        driver.Play("wait 1\ntap LeaveButton\nuntil Leave the team?\nwait 1\ntap DeclineButton\nwait 1");
        Assert.True(teams.IsInTeam);

        driver.Play("tap LeaveButton\nuntil Leave the team?\nwait 1\ntap ConfirmButton");
        driver.UntilTeamsArea(States.ToJoin);
        Assert.False(teams.IsInTeam);
        // The lines of the team that was left must be gone before another team's chat is opened.
        Assert.Empty(view.MyTeamView.ChatController.Lines);

        // The list can still hold the old team alone, so the test waits for a different one. The
        // choice below also passes over teams of 49 or more.
        driver.Until(() => view.JoinArea.Items.Any(item => item.Data.ClanID != left.Id), "another team to join");
        var next = view.JoinArea.Items.First(item => item.Data.ClanID != left.Id && item.Data.MembershipCount < 49).Data.ClanName;
        // The team battle that the first team joined asked for the name at home already; the join asks only while it is unset.
        var naming = driver.Get<Server.PlayerProfileManager>().IsDefaultPlayerName ? NameTheRookie : "";
        driver.Play($"wait 1\ntap {next}\nuntil JoinButton\nwait 1\ntap JoinButton\n{naming}\nuntil ChatMessageSendButton\nwait 1");
        Assert.NotEqual(left.Id, teams.ActiveTeam.Id);
        // The wait button is already active in the new team, although no life has been asked for
        // there.
        Assert.True(view.MyTeamView.WaitRequestButton.Active);
        Assert.True(teams.GetTimeForNextLifeRequest() > 0);
    }

    [Fact]
    public void The_team_chat_scenario_scrolls_a_chat_of_two_hundred_lines()
    {
        using var scenario = Discovery.All<BenchScenario>().Single(candidate => candidate.Name == "team-chat");
        var host = scenario.Start();
        var list = Stage.Root.Find<TeamsScreenView>()!.MyTeamView.ChatController.myScroller;
        Assert.True(list.NumberOfCells >= 200);
        // A set keeps each position once, so a list that stands still gives a count of 1. More
        // than 20 different positions in 30 frames means that it moved in most of them.
        var positions = new HashSet<float>();
        for (var frame = 0; frame < 30; frame++)
        {
            // Prepare comes before Update in every frame, as each frame's scrolling is set up
            // first and then run.
            scenario.Prepare(host);
            scenario.Update(host);
            positions.Add(list.ScrollPosition);
        }

        Assert.True(positions.Count > 20);
    }

    /// <summary>
    /// Gives -1 when the line is no longer in the chat, and searches the current lines on every
    /// call because the chat can grow between calls.
    /// </summary>
    private static int IndexOf(TeamChatEnhancedController chat, TeamChatEnhancedData line) => chat.Lines.ToList().IndexOf(line);

    /// <summary>
    /// Brings a line into view before its cell is used: the scroller is asked for the cell until
    /// there is a live one, with the index worked out afresh at each look.
    /// </summary>
    private static void ShowLine(GameDriver driver, TeamChatEnhancedController chat, TeamChatEnhancedData line)
    {
        chat.myScroller.JumpToIndex(IndexOf(chat, line));
        driver.Host.Advance(1);
        driver.Until(() => chat.myScroller.GetCellViewAtIndex(IndexOf(chat, line)) is { IsLive: true }, "the line on screen");
    }

    /// <summary>
    /// Reads the manager's current roster on every call, so Until can poll it until a promotion or
    /// demotion shows.
    /// </summary>
    private static TeamMembershipLevel? Level(TeamsManager teams, string? memberId) =>
        TeamMembershipLevelExtensions.FromTitle(teams.ActiveTeam.Roster!.FirstOrDefault(row => row.MemberID == memberId).MembershipLevelTitle);

    /// <summary>The team whose owner stopped playing long ago, as the server's own tool names it.</summary>
    /// <summary>Joins the team of an absent owner, claims it on the teams screen, and opens its info with its members.</summary>
    private static (TeamsManager Teams, TeamsScreenView View) ClaimAndOpenItsInfo(GameDriver driver, TimeSpan away)
    {
        var teams = HomeWithTeamFetched(driver);
        // The join goes through the manager before the screen is opened, because showing the
        // screen is what sets off the claim.
        driver.Host.Run(teams.JoinTeam(TeamToClaim(driver), TeamMembershipLevel.Member, "", default));
        if (away > TimeSpan.Zero)
        {
            driver.Host.Away(away);
        }

        var view = driver.OpenTeams();
        // Ownership is awaited before the info is opened, so that the member rows are built for an
        // owner and offer an owner's actions.
        driver.Until(() => teams.ActiveTeam.OwnerID == teams.GetMyId(), "the claim of the team");
        driver.Tap(nameof(MyTeamView.InfoButton));
        driver.UntilTeamsArea(States.ToMyTeamInfo);
        // More than one row means that others are listed besides the player, as the callers that
        // pick a member need.
        driver.Until(() => view.InfoArea.Items.Count > 1, "the team's members");
        return (teams, view);
    }

    /// <summary>
    /// Needs a game that has reached home, since it passes the player's id to the server's "world"
    /// command. The command runs on the driver's own data folder, so the team it names is in the
    /// world this game plays in, and it must print exactly one matching line.
    /// </summary>
    private static string TeamToClaim(GameDriver driver)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var folder = Path.Combine(driver.Host.DataFolder, "server");
        var me = driver.Get<TeamsManager>().GetMyId();
        Assert.Equal(0, Kelbrine.Backend.CommandLine.RunAsync(["world", me, "--data", folder], output, errors).GetAwaiter().GetResult());
        var line = output.ToString().Split('\n').Single(text => text.StartsWith("Team to claim:", StringComparison.Ordinal));
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3];
    }

    /// <summary>Goes to the home screen and waits there until the player's team, or that there is none, has been fetched.</summary>
    private static TeamsManager HomeWithTeamFetched(GameDriver driver)
    {
        new Player(driver.Boot()).GoHome();
        var teams = driver.Get<TeamsManager>();
        // IsReady alone would not do, as it can be true while nothing has been fetched.
        driver.Until(() => teams.IsReady() && teams.IsContentFetched, "the team to be fetched");
        return teams;
    }

    // The tournament's welcome would ask for the player's name first; these journeys meet the name popup at the join.
    private static GameDriver Boot(bool isOffline = false, SoundLog? sounds = null)
    {
        // Register stays null unless a sound log is given, in which case the log's own method is
        // run for the driver.
        var driver = new GameDriver(new DriverOptions
        {
            Level = TeamSituations.TeamsLevel,
            SkipsTutorials = true,
            IsOffline = isOffline,
            Register = sounds is null ? null : sounds.Register,
        });
        driver.Boot().SkipWelcomes();
        return driver;
    }
}
