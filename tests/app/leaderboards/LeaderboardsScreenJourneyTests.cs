/*
 * Drives the leaderboards, the player search and the profile popups through scripted taps, then
 * checks the views and managers behind them. Most tests start from a booted driver, run the steps
 * that lead to the boards and fetch the screen's view from the stage, so the view can be asked for
 * only once those steps have run. Checks on friendship requests and on the saved picture read the
 * managers, which shows that a tap reached the game's data and not just the popup. The offline
 * test builds its own driver and later brings the connection back.
 */
using Kelbrine.Data;
using Kelbrine.Meta.Friends;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.Profile;
using Kelbrine.Meta.Teams;
using Kelbrine.Playtest;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>The leaderboards screen and the profile popups, played through their buttons against the game's own server.</summary>
public sealed class LeaderboardsScreenJourneyTests
{
    /// <summary>
    /// The text ends without a line break, so steps added to it must begin with one.
    /// </summary>
    private const string ToBoards = """
        advance 30
        tap LeaderboardsButton
        wait 3
        """;

    [Fact]
    public void Every_tab_shows_both_its_sides_and_the_own_line_stays_pinned_while_the_board_scrolls_to_its_end_and_back()
    {
        using var driver = Boot();
        driver.Play(ToBoards);
        var view = View();
        Assert.Same(view.NewFriendsTab, view.ActiveTab);
        Assert.True(view.FriendsTab.Disabled);
        var friends = view.RequireEnhancedNewFriendsLeaderBoard()!;
        // The friends' board must have taken in its reload and hold a row for the player; an index
        // of -1 would mean that there is none.
        Assert.True(friends.ReloadApplied);
        Assert.NotEqual(-1, friends.MeIndex);

        driver.Play("tap NewFriendsTabLocalButton\nwait 2");
        var search = view.RequireEnhancedNewFriendsSearchBoard()!;
        Assert.Equal(FriendsCellType.Search, search.Items[0].CellType);
        Assert.False(view.NewFriendsTab.IsGlobalDisplayed);

        // Each board is fetched through a function because it is asked for only after its tab has
        // been tapped.
        foreach (var (tab, local, list) in new (string, string, Func<CommonScrollerDelegate?>)[]
        {
            ("TabButton2", "PlayersTabLocalButton", () => view.RequireEnhancedPlayerLeaderBoard(true)),
            ("TabButton3", "TeamsTabLocalButton", () => view.RequireTeamsLeaderBoard(true)),
        })
        {
            driver.Play($"tap {tab}\nwait 3");
            var board = list()!;
            Assert.True(board.GetNumberOfCells(board.myScroller) > 8, tab);
            // A board without the player's own row skips the scrolling check, as there is no line
            // to pin.
            if (board.MeIndex != -1)
            {
                board.myScroller.NormalizedScrollPosition = 1;
                driver.Host.Advance(0.5);
                // At the far end the own line is either pinned at the top or the bottom, or its
                // real cell is in view. One of the three is enough, since the player's rank
                // decides which it is.
                Assert.True(board.MeIsOnTop || board.MeIsInBottom || board.myScroller.GetCellViewAtIndex(board.MeIndex) is not null);
                board.myScroller.NormalizedScrollPosition = 0;
                driver.Host.Advance(0.5);
                Assert.True(board.GetMyTransform()!.Active);
            }

            driver.Play($"tap {local}\nwait 3");
            Assert.False(view.ActiveTab.IsGlobalDisplayed);
            Assert.True(view.ActiveTab.ContentRootLocal.Active);
        }

        var players = view.RequireEnhancedPlayerLeaderBoard(true)!;
        // The pattern also fails when there is no own data at all, so a missing row cannot pass as
        // a rank.
        Assert.True(players.MyData is { IsMe: true, Rank: > 0 });
    }

    [Fact]
    public void A_board_row_opens_that_players_profile_without_friend_buttons_and_a_friend_row_offers_them()
    {
        using var driver = Boot();
        driver.Play(ToBoards + "\ntap TabButton2\nwait 3");
        // Rows outside the view or covered by something cannot be tapped, so they are left out.
        // The second of the rest is opened, and the check on IsMe below confirms that it belongs
        // to someone else.
        var rows = Sight.Named("RowButton").Where(Sight.IsReachable).ToList();
        driver.Host.Tap(rows[1]);
        driver.Host.Advance(0.5);
        driver.Play("tap ContextMenuButton\nwait 1");
        // The last popup in the list is the one just opened, and its type must match exactly.
        var popup = Assert.IsType<PlayerProfilePopup>(driver.Get<PopupManager>().DisplayedPopups[^1]);
        Assert.Equal(ContextSource.PlayersLeaderboard, popup.Data.Source);
        Assert.False(popup.Data.IsMe);
        Assert.False(popup.View.AddFriendShown || popup.View.CancelRequestShown);

        // With no button to show, the statistics follow the banner with no empty band between them.
        var (banner, stats) = (popup.View.Find("Banner")!.WorldRect, popup.View.statsContainer.WorldRect);
        // The lower of the two starts minus the nearer of the two ends, whichever box comes first.
        // A banner from 0 to 100 and statistics from 110 to 310 give 110 - 100 = 10, under the
        // limit of 50; boxes that overlap give a negative gap and pass.
        var gap = MathF.Max(banner.Y, stats.Y) - MathF.Min(banner.Y + banner.Height, stats.Y + stats.Height);
        Assert.True(gap < banner.Height / 2, $"an empty band of {gap} lies between the banner and the statistics");

        driver.Play("tap CloseButton\nwait 1");
        var friends = driver.Get<FriendsManager>();
        var stranger = popup.Data.PlayerId!;
        // Built from the id, name and metadata of the player just seen, but with Friends as the
        // source. The add button that was hidden before must now show, so the source decides
        // whether it is offered.
        var data = new PlayerProfilePopupData(false, stranger, popup.Data.PlayerName, popup.Data.PlayerMetadata, default, ContextSource.Friends);
        driver.Host.Run(driver.Get<PopupManager>().Open(data, PopupShowActions.HideAll));
        driver.Host.Advance(1);
        var fromFriends = Assert.IsType<PlayerProfilePopup>(driver.Get<PopupManager>().DisplayedPopups[^1]);
        Assert.True(fromFriends.View.AddFriendShown);
        driver.Play("tap AddFriendButton\nwait 2");
        // The manager is asked as well as the popup: the request must be recorded, and the button
        // must have changed to match.
        Assert.True(friends.FriendshipRequestSent(stranger));
        Assert.True(fromFriends.View.CancelRequestShown);
        driver.Play("tap CancelFriendRequestButton\nwait 2");
        Assert.False(friends.FriendshipRequestSent(stranger));
    }

    [Fact]
    public void The_own_profile_opens_from_the_menu_and_a_new_picture_is_saved_only_by_save()
    {
        using var driver = Boot();
        driver.Play("advance 30\nwait 1");
        var profile = driver.Get<PlayerProfileManager>();
        var before = profile.ReadOnlyPlayerMetadata.SelectedProfilePicture;
        // The choice must differ from the stored picture, or a save could not be told from no
        // save. A stored Dino gives Donut, and anything else gives Dino.
        var chosen = before == ProfilePictureKey.Dino ? ProfilePictureKey.Donut : ProfilePictureKey.Dino;
        driver.Play("tap PlayerProfileButton\nwait 1\ntap EditButton\nwait 1");
        var own = driver.Get<PopupManager>().DisplayedPopups.OfType<PlayerProfilePopup>().Single();
        Assert.True(own.View.IsInEditMode);
        Assert.Equal(12, Stage.Root.Find<EditProfilePopupView>()!.selectablePictures.Count);

        // Closing the editor drops the choice and ends edit mode. The profile popup stays open
        // beneath, which the next script needs to tap EditButton again.
        driver.Play($"tap Picture{chosen}\nwait 0.5\ntap CloseButton\nwait 1");
        Assert.Equal(before, profile.ReadOnlyPlayerMetadata.SelectedProfilePicture);
        Assert.False(own.View.IsInEditMode);

        driver.Play($"tap EditButton\nwait 1\ntap Picture{chosen}\nwait 0.5\ntap SaveButton\nwait 1");
        Assert.Equal(chosen, profile.ReadOnlyPlayerMetadata.SelectedProfilePicture);
    }

    [Fact]
    public void A_stored_picture_that_is_not_offered_shows_and_saves_as_the_default_one()
    {
        using var driver = Boot();
        driver.Play("advance 30\nwait 1");
        var profile = driver.Get<PlayerProfileManager>();
        var metadata = new PlayerMetadata();
        // The unknown picture is set on a copy, so the profile keeps its own value until
        // SaveButton is tapped.
        metadata.CopyFrom(profile.ReadOnlyPlayerMetadata);
        metadata.SelectedProfilePicture = (ProfilePictureKey)200;
        // Just Cat and Dog are offered, so the value 200 matches neither. The view must select
        // Cat, the first in the list, and saving must write Cat rather than 200.
        driver.Host.Run(driver.Get<PopupManager>().Open(new EditProfilePopupData("Tester", metadata, [ProfilePictureKey.Cat, ProfilePictureKey.Dog], null), PopupShowActions.CloseAll));
        driver.Play("wait 1");
        var view = Stage.Root.Find<EditProfilePopupView>()!;
        Assert.Same(view.selectablePictures[ProfilePictureKey.Cat], view.selectedItem);
        driver.Play("tap SaveButton\nwait 1");
        Assert.Equal(ProfilePictureKey.Cat, profile.ReadOnlyPlayerMetadata.SelectedProfilePicture);
    }

    [Fact]
    public void A_search_by_id_on_the_friends_tab_finds_a_player_and_refuses_the_players_own_id()
    {
        using var driver = Boot();
        driver.Play(ToBoards + "\ntap NewFriendsTabLocalButton\nwait 2");
        var search = View().RequireEnhancedNewFriendsSearchBoard()!;
        var own = driver.Get<PlatformManager>().AccountId;
        driver.Play($"tap SearchField\ntype {own}\ntap SearchButton\nwait 2");
        // A refusal arrives as a message row among the results. The row holds the localization key
        // and not the translated text, so keys are compared.
        Assert.Contains(search.Items, item => item.CellType == FriendsCellType.Message
            && item.Message == FriendsSearchResultType.OwnIdUsed.GetLocalizationKey());

        // Another player's id comes from the players' board if it has such a row, otherwise from
        // the suggested friends. If neither has one, the second half of the test is skipped.
        var someone = View().RequireEnhancedPlayerLeaderBoard(true)!.Rows.FirstOrDefault(row => !row.IsMe)?.UserId
            ?? driver.Get<FriendsManager>().GetSuggestedFriends().FirstOrDefault()?.UserId;
        if (someone is not null)
        {
            driver.Play($"tap SearchField\ntype {someone}\ntap SearchButton\nwait 3");
            // A message is accepted here as well as a result, since the answer may depend on who
            // was found; it must not be the one about the player's own id.
            Assert.Contains(search.Items, item => item.CellType is FriendsCellType.SearchResult or FriendsCellType.Message);
            Assert.DoesNotContain(search.Items, item => item.Message == FriendsSearchResultType.OwnIdUsed.GetLocalizationKey());
        }
    }

    [Fact]
    public void A_player_found_by_id_is_asked_from_the_profile_that_the_search_result_opens_and_the_request_is_cancelled_there()
    {
        using var driver = Boot();
        driver.Play(ToBoards + "\ntap TabButton2\nwait 3");
        // The players' tab is opened first so that its rows are loaded. First throws when the
        // board holds nobody else, so the test cannot go on without a stranger.
        var stranger = View().RequireEnhancedPlayerLeaderBoard(true)!.Rows.First(row => !row.IsMe).UserId!;
        var friends = driver.Get<FriendsManager>();
        driver.Play($"tap TabButton1\nwait 2\ntap NewFriendsTabLocalButton\nwait 2\ntap SearchField\ntype {stranger}\ntap SearchButton\nwait 3");
        var search = View().RequireEnhancedNewFriendsSearchBoard()!;
        Assert.Contains(search.Items, item => item.CellType == FriendsCellType.SearchResult && item.PlayerData?.UserId == stranger);

        // The result's line opens its menu, and the menu the player's profile, which asks and then takes the request back.
        driver.Play("tap RowButton\nwait 1\ntap ContextMenuButton\nwait 2");
        var profile = Assert.IsType<PlayerProfilePopup>(driver.Get<PopupManager>().DisplayedPopups[^1]);
        // The id shows that the menu led to the player who was searched for, and the source is
        // what lets the popup offer the friend buttons.
        Assert.Equal((stranger, ContextSource.Friends), (profile.Data.PlayerId, profile.Data.Source));
        driver.Play("tap AddFriendButton\nwait 2");
        Assert.True(friends.FriendshipRequestSent(stranger));
        driver.Play("tap CancelFriendRequestButton\nwait 2");
        Assert.False(friends.FriendshipRequestSent(stranger));
        // Cancelling must bring the add button back in the popup that is already open, without
        // opening it again.
        Assert.True(profile.View.AddFriendShown);
        driver.Play("tap CloseButton\nwait 2");

        // Asked again from the line itself, the same search then says that a request is waiting.
        driver.Play($"tap SearchField\ntype {stranger}\ntap SearchButton\nwait 3\ntap AddFriendButton\nwait 2");
        Assert.True(friends.FriendshipRequestSent(stranger));
        driver.Play($"tap SearchField\ntype {stranger}\ntap SearchButton\nwait 3");
        // The search board fetched earlier is still the one in use, so its items now hold the new
        // answer.
        Assert.Contains(search.Items, item => item.Message == FriendsSearchResultType.PendingRequest.GetLocalizationKey());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(443, 960)]
    [InlineData(720, 960)]
    public void The_tabs_the_rows_and_the_own_row_share_one_width_at_every_shape(int width, int height)
    {
        // The shared Boot helper takes no window size, so this test builds its own driver with the
        // same level and options.
        using var driver = new GameDriver(new DriverOptions { Level = TeamSituations.TeamsLevel, SkipsTutorials = true, Size = new(width, height) });
        driver.Boot().SkipWelcomes();
        driver.Play(ToBoards + "\ntap TabButton2\nwait 3");
        var view = View();
        var board = view.RequireEnhancedPlayerLeaderBoard(true)!;
        // The outer edges of the first and the third tab give the width that the rows must match.
        var tabs = (Left: view.TabButton1.WorldRect.Left, Right: view.TabButton3.WorldRect.Right);

        foreach (var (name, rect) in new[] { ("the rows", board.WorldRect), ("the own row", board.GetMyTransform()!.WorldRect) })
        {
            // One world unit of difference is allowed on either side, so rounding in the layout
            // does not fail the test.
            Assert.InRange(rect.Left, tabs.Left - 1, tabs.Left + 1);
            Assert.InRange(rect.Right, tabs.Right - 1, tabs.Right + 1);
            Assert.True(rect.Width > 0, name);
        }
    }

    [Fact]
    public void Offline_the_players_and_teams_boards_say_there_is_no_connection_and_fill_once_it_is_back()
    {
        // The driver is offline from the start, so the boards have no rows loaded earlier that
        // could hide the notice.
        using var driver = new GameDriver(new DriverOptions { Level = TeamSituations.TeamsLevel, SkipsTutorials = true, IsOffline = true });
        new Player(driver.Boot()).GoHome();
        driver.Play("tap LeaderboardsButton\nwait 5");
        var view = View();

        // Without the served flags the players' tab comes first, then the old friends' tab, then the teams'.
        Assert.Same(view.PlayersTab, view.ActiveTab);
        // The first entry has no tab to tap because the players' tab is already open. Both methods
        // take a flag that picks the global or the local board.
        foreach (var (tab, local, list) in new (string? Tab, string Local, Func<bool, CommonScrollerDelegate?> List)[]
        {
            (null, "PlayersTabLocalButton", view.RequireEnhancedPlayerLeaderBoard),
            ("TabButton3", "TeamsTabLocalButton", view.RequireTeamsLeaderBoard),
        })
        {
            if (tab is not null)
            {
                driver.Play($"tap {tab}\nwait 3");
            }

            // The global side is checked before the tap on the local button, as it is the side in
            // view when a tab opens.
            AssertUnreachable(view.ActiveTab, list, forGlobal: true, local);
            driver.Play($"tap {local}\nwait 3");
            AssertUnreachable(view.ActiveTab, list, forGlobal: false, local);
        }

        // The teams' country side is in view when the connection comes back: it fills by itself, the others when asked.
        driver.Host.IsOffline = false;
        // Going back online is not noticed at once, so the test waits for the connection manager
        // before it gives the board in view time to load.
        driver.Until(() => driver.Get<ConnectionManager>().IsConnected(), "the connection");
        driver.Host.Advance(5);
        AssertFilled(view.TeamsTab, view.RequireTeamsLeaderBoard, forGlobal: false);
        driver.Play("tap TeamsTabGlobalButton\nwait 3");
        AssertFilled(view.TeamsTab, view.RequireTeamsLeaderBoard, forGlobal: true);
        driver.Play("tap TabButton1\nwait 3\ntap PlayersTabLocalButton\nwait 3");
        AssertFilled(view.PlayersTab, view.RequireEnhancedPlayerLeaderBoard, forGlobal: false);
        driver.Play("tap PlayersTabGlobalButton\nwait 3");
        AssertFilled(view.PlayersTab, view.RequireEnhancedPlayerLeaderBoard, forGlobal: true);
        // A rank above 1 means that the player stands behind someone, so the board holds more than
        // the own row.
        Assert.True(view.RequireEnhancedPlayerLeaderBoard(true)!.MyData is { IsMe: true, Rank: > 1 });

        // With no connection the notice must be visible and the spinner gone, and the board must
        // exist with no cells. A spinner left running would look like a load still under way.
        static void AssertUnreachable(TabView tab, Func<bool, CommonScrollerDelegate?> list, bool forGlobal, string name)
        {
            var notice = forGlobal ? tab.GlobalConnectionNotice : tab.LocalConnectionNotice;
            Assert.True(Shown(notice) && !tab.LoadingSpinner.Active, name);
            var board = list(forGlobal)!;
            Assert.Equal(0, board.GetNumberOfCells(board.myScroller));
        }

        // More than one cell is needed, because a single one could be the player's own line.
        static void AssertFilled(TabView tab, Func<bool, CommonScrollerDelegate?> list, bool forGlobal)
        {
            Assert.False(tab.ShowsConnectionNotice(forGlobal));
            var board = list(forGlobal)!;
            Assert.True(board.GetNumberOfCells(board.myScroller) > 1);
        }

        // Walks up the parents, as a node can be active itself and still be hidden by an inactive
        // ancestor. A node without a parent ends the walk.
        static bool Shown(Node node) => node.Active && (node.Parent is not { } parent || Shown(parent));
    }

    /// <summary>
    /// Searches the stage anew at each call; before the leaderboards are open there is no view to
    /// return.
    /// </summary>
    private static LeaderboardsScreenView View() => Stage.Root.Find<LeaderboardsScreenView>()!;

    /// <summary>
    /// The caller owns the driver and must dispose of it. The welcomes are skipped here so that
    /// they do not cover the buttons the scripts tap.
    /// </summary>
    private static GameDriver Boot()
    {
        var driver = new GameDriver(new DriverOptions { Level = TeamSituations.TeamsLevel, SkipsTutorials = true });
        driver.Boot().SkipWelcomes();
        return driver;
    }
}
