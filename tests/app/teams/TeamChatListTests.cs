/*
 * Exercises the team screen's views on a headless stage: chat rows and their list, the teams pip,
 * the creation form and the search results. Views are shown through UiStage, and time moves only
 * when a test calls Step or Advance on the host, so reloads, age updates and vanishing rows have
 * to be given time before they are checked. The Chat, Request and Line helpers build the data,
 * always with "me" as the viewing player. The pip also keeps a mark in Preferences, which the
 * constructor clears before each test.
 */
using Autofac;
using Kelbrine.Meta.Teams;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;
using Kelbrine.Playtest;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.App.Tests;

/// <summary>The lines of the team chat, its list, the teams pip, and the rules of the creation form.</summary>
public sealed class TeamChatListTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UiStage _ui;

    public TeamChatListTests()
    {
        _ui = new UiStage(_host);
        Preferences.DeleteKey(TeamPip.PreferenceKey);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Ages under a minute go to the nearest five seconds: 57 gives 55, 58 gives 60 and so reads
    /// "1m", and 2 gives 0. Larger ages drop the remainder, so 61 minutes is "1h". A message from
    /// the future, as when clocks differ, shows "0s" however far ahead it is.
    /// </summary>
    [Theory]
    [InlineData(57, "55s")]
    [InlineData(58, "1m")]
    [InlineData(59, "1m")]
    [InlineData(2, "0s")]
    [InlineData(-12, "0s")]
    [InlineData(-7 * 86400, "0s")]
    [InlineData(61 * 60, "1h")]
    [InlineData(3 * 86400 + 5, "3d")]
    public void A_message_shows_its_age_in_the_largest_whole_unit(int seconds, string label) =>
        Assert.Equal(label, TeamsChatItem.AgeLabel(TimeSpan.FromSeconds(seconds)).Label);

    [Fact]
    public void A_row_handed_to_another_message_shows_its_age_at_once_and_keeps_one_updater_that_moves_with_the_clock()
    {
        var row = _ui.Show(new TeamsChatItem().Sized(800, 200));
        var now = _host.Clock.UtcNow;
        row.SetTime(now.AddSeconds(-50));
        Assert.Equal("50s", row.TimeAgo.Text);
        _host.Advance(5);
        Assert.Equal("55s", row.TimeAgo.Text);

        // Handing the row on shows the other age at once and starts nothing new: another message of the same age costs nothing.
        row.SetTime(now.AddHours(-2));
        Assert.Equal("2h", row.TimeAgo.Text);
        // The allocation counter of this thread is read around a single call. Both times read
        // "2h", so SetTime must notice the unchanged label and build no new string, closure or
        // updater.
        var before = GC.GetAllocatedBytesForCurrentThread();
        row.SetTime(now.AddHours(-2.5));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The one updater follows the new time: 2 h stands for an hour, not for the five seconds of the old message.
        _host.Advance(30);
        Assert.Equal("2h", row.TimeAgo.Text);
        // The age is now 55 seconds, and 5.2 seconds later it is 60.2, which reads "1m". The
        // updater was set to wait by the hour, so SetTime has to shorten that wait or the label
        // would stay behind.
        row.SetTime(_host.Clock.UtcNow.AddSeconds(-55));
        _host.Advance(5.2);
        Assert.Equal("1m", row.TimeAgo.Text);
    }

    [Fact]
    public void A_message_is_as_tall_as_its_wrapped_text_and_keeps_the_height_it_measured()
    {
        // With no text field to measure with, the height is estimated from the length. 81
        // characters count as three lines: 3 × 35.7 + 110.3 = 217.4.
        var text = new string('a', 81);
        var estimated = new TeamChatMessageData(Chat("m1", text), "Ada", "me", false, false, null);
        Assert.Equal(3 * 35.7f + 110.3f, estimated.GetHeight(), 3);

        var field = new KBRText(TeamsChatItem.MessageStyle).Sized(TeamsChatItem.TextWidth, 0);
        var measured = new TeamChatMessageData(Chat("m2", "Short"), "Ada", "me", false, false, field);
        var first = measured.GetHeight();
        // Narrowing the field after the first call would change a fresh measurement. The same
        // height shows that the first result is kept, so a row does not change size while the list
        // scrolls.
        field.Size = new Vector2(50, 0);
        Assert.Equal(first, measured.GetHeight());
        Assert.True(first > TeamChatMessageData.Chrome);
    }

    [Fact]
    public void Every_reload_shows_the_end_and_a_wide_list_centres_the_column()
    {
        var chat = _ui.Show(new TeamChatEnhancedController().Sized(1000, 600));
        for (var i = 0; i < 40; i++)
        {
            chat.Add(new TeamChatLineData($"Member {i} joined the team", false));
        }

        // Adding lines does not lay them out at once; the reload and the scroll to the end happen
        // during this step.
        _host.Step();
        var list = chat.myScroller;
        // 111 on each side of a 1000 wide list leaves a column of 778.
        Assert.Equal((111f, 111f), (list.PaddingLeft, list.PaddingRight));
        Assert.Equal(list.ScrollSize, list.ScrollPosition);

        // Back to the top first, so that ending at the bottom again can only come from the reload.
        list.ScrollPosition = 0;
        chat.Add(new TeamChatLineData("Ada joined the team", false));
        _host.Step();
        Assert.Equal(list.ScrollSize, list.ScrollPosition);
        Assert.NotNull(list.GetCellViewAtIndex(chat.GetNumberOfCells() - 1));
    }

    [Fact]
    public void Requests_take_their_answers_and_leave_when_their_member_asks_again_or_they_are_full()
    {
        var chat = _ui.Show(new TeamChatEnhancedController().Sized(800, 600));
        var first = Request("r1", "ada");
        chat.Add(Line(first));
        chat.Add(Line(Request("r2", "tom")));
        _host.Step();

        chat.IncreaseReplyWhereRequestId("r1", "sim-1", isFromBulk: true);
        // "sim-1" is given a second time and must not count twice: three responders result, not
        // four.
        chat.IncreaseReplyWhereRequestId("r1", ["sim-2", "sim-3", "sim-1"], isFromBulk: true);
        Assert.Equal(["sim-1", "sim-2", "sim-3"], first.RespondersIds.Order());

        chat.DeleteAllRequestLifeWhereRequesterIdIs("tom");
        Assert.Single(chat.Lines);

        // With three of five answers the request is not full, so this call leaves the line in
        // place.
        chat.DisappearLifeRequestWhereRequestIdIs("r1");
        Assert.Single(chat.Lines);
        // The line holds this same request object, so adding two responders here fills it to five
        // without going through the chat.
        first.RespondersIds.UnionWith(["sim-4", "sim-5"]);
        chat.myScroller.ScrollPosition = 0;
        // The tall filler makes the list scroll. Since the reload jumps to its end, the position
        // is set back to 0 after the step to bring the request into view before it disappears.
        chat.Add(new FakeBottomData(5000));
        _host.Step();
        chat.myScroller.ScrollPosition = 0;
        chat.DisappearLifeRequestWhereRequestIdIs("r1");
        // A full request leaves over time and not within the call, so the clock is advanced before
        // checking.
        _host.Advance(3);
        Assert.DoesNotContain(chat.Lines, line => line is TeamChatRequestData);

        chat.ClearFakeBottom();
        // Only the filler was left, so removing it empties the list.
        Assert.Empty(chat.Lines);
    }

    [Fact]
    public void The_team_view_takes_out_every_line_of_a_request_and_nothing_for_a_line_with_no_request()
    {
        var team = _ui.Show(new MyTeamView(1200));
        // Two separate lines carry the same request id. DestroyRequest matches by that id and not
        // by the line object, so both must go.
        var (asked, again) = (Line(Request("r1", "ada")), Line(Request("r1", "ada")));
        team.ChatController.Add(asked);
        team.ChatController.Add(again);
        team.ChatController.Add(Line(Request("r2", "tom")));
        _host.Step();

        // An item that was never given data has no request to match, and all three lines stay.
        team.DestroyRequest(new RequestLifeItem());
        Assert.Equal(3, team.ChatController.Lines.Count);

        var item = new RequestLifeItem();
        item.SetData(asked);
        team.DestroyRequest(item);
        Assert.Equal(["r2"], team.ChatController.Lines.OfType<TeamChatRequestData>().Select(line => line.RequestLife.RequestId));
    }

    [Fact]
    public void A_request_line_offers_the_reply_only_to_others_who_have_not_answered()
    {
        var view = _ui.Show(new RequestLifeItem().Sized(800, TeamChatRequestData.Height));
        view.SetData(Line(Request("r1", "me")));
        // For one's own request neither button shows. One already answered shows the disabled
        // button, and an open one shows the reply button.
        Assert.Equal((false, false), (view.ReplyButton.Active, view.DisabledReplyButton.Active));

        var answered = Request("r2", "ada");
        answered.RespondersIds.Add("me");
        view.SetData(Line(answered));
        Assert.Equal((false, true), (view.ReplyButton.Active, view.DisabledReplyButton.Active));
        Assert.Equal("1/5", view.CountDisplay.Text);

        view.SetData(Line(Request("r3", "ada")));
        Assert.Equal((true, false), (view.ReplyButton.Active, view.DisabledReplyButton.Active));
        Assert.True(view.CanReply());
    }

    /// <summary>
    /// Names and messages come from other players, so their markup must appear as plain characters
    /// and not change size or colour.
    /// </summary>
    [Fact]
    public void Other_players_words_are_shown_as_they_wrote_them()
    {
        var view = _ui.Show(new TeamsChatItem().Sized(800, 200));
        view.SetData(new TeamChatMessageData(Chat("m1", "<b>big</b> <color=#f00>red</color>"), "<size=300>Ada</size>", "me", false, false, null));
        Assert.Equal("<b>big</b> <color=#f00>red</color>", view.Msg.PlainText);
        Assert.Equal("<size=300>Ada</size>", view.Sender.PlainText);
    }

    /// <summary>
    /// Green wins over any count and is stored as its own mark. A refresh from cache shows the
    /// stored mark in place of the count: 5 stored and 0 passed still gives a red 5. A live count
    /// equal to the stored one shows red without sparkles. The last column reads the particle's own
    /// flag, which in the last row is on though the red pip is hidden.
    /// </summary>
    [Theory]
    [InlineData(TeamPip.NoPipMark, false, 3, false, true, false, "3", 3, true)]
    [InlineData(3, false, 3, false, true, false, "3", 3, false)]
    [InlineData(3, true, 3, false, false, true, "1", TeamPip.GreenPipMark, false)]
    [InlineData(5, false, 0, true, true, false, "5", 5, true)]
    [InlineData(TeamPip.GreenPipMark, false, 0, true, false, true, "1", TeamPip.GreenPipMark, false)]
    [InlineData(4, false, 0, false, false, false, "", TeamPip.NoPipMark, true)]
    public void The_pip_shows_green_before_red_and_keeps_what_it_showed(
        int stored, bool green, int count, bool fromCache, bool redShown, bool greenShown, string shownCount, int storedAfter, bool redSparkles)
    {
        Preferences.SetInt(TeamPip.PreferenceKey, stored);
        var pip = _ui.Show(new TeamPip());
        pip.Refresh(green, count, fromCache);
        Assert.Equal((redShown, greenShown), (pip.RedPip.Active, pip.GreenPip.Active));
        Assert.Equal(shownCount, redShown ? pip.RedCount.Text : greenShown ? pip.GreenCount.Text : "");
        Assert.Equal(storedAfter, TeamPip.Stored);
        Assert.Equal(redSparkles, pip.RedParticle.Active);
    }

    /// <summary>
    /// The level is clamped after the step: 100 + 50 = 150 becomes 120. In the last row the maximum
    /// lies below the minimum and the minimum wins, where Math.Clamp would throw.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 120, 0)]
    [InlineData(50, -50, 0, 120, 0)]
    [InlineData(100, 50, 0, 120, 120)]
    [InlineData(999, 0, 0, 120, 120)]
    [InlineData(30, 50, 0, -5, 0)]
    public void A_required_level_stays_between_the_lowest_and_the_player_s_level(int level, int step, int min, int max, int expected) =>
        Assert.Equal(expected, TeamCreationView.ClampLevel(level + step, min, max));

    /// <summary>
    /// A returned '\0' means the character is dropped. A space is refused at the start but taken
    /// after a letter. Not every Unicode letter passes: 'ğ' and 'İ' do, 'é' does not.
    /// </summary>
    [Theory]
    [InlineData("", 0, ' ', '\0')]
    [InlineData("a", 1, ' ', ' ')]
    [InlineData("a", 1, 'é', '\0')]
    [InlineData("a", 1, 'ğ', 'ğ')]
    [InlineData("a", 1, 'İ', 'İ')]
    [InlineData("a", 1, '7', '7')]
    [InlineData("a", 1, '!', '\0')]
    public void A_team_name_takes_letters_digits_and_inner_spaces(string text, int position, char typed, char taken)
    {
        var form = _ui.Show(new TeamCreationView(1200));
        form.Inject(_ui.Scope.Resolve<TextTweenManager>());
        Assert.Equal(taken, form.ValidateNameCharacter(text, position, typed));
    }

    [Fact]
    public void A_fill_of_the_search_results_that_fails_gives_the_search_button_back()
    {
        var search = _ui.Show(new TeamSearchView(900));
        search.Initialize(default);
        var summary = new ClanSummary("t1", "Otters", 3, "en", "", PrivacySettings.Public, null, 50);
        // A badge that is told to stop fails its row, and so the fill.
        var fill = search.FillSearch([summary], new TeamsCollection(), new CancellationToken(canceled: true));
        _host.Advance(0.2);
        Assert.True(fill is { IsCompleted: true, IsCompletedSuccessfully: false });
        Assert.True(search.SearchButton.Interactable);
    }

    private static TeamUserMessageSimpleMessage Chat(string id, string text) =>
        new() { MsgId = id, FromId = "ada", Msg = text, Time = DateTime.UtcNow };

    /// <summary>
    /// One id serves as both message id and request id, so two calls with the same id give separate
    /// objects for the same request.
    /// </summary>
    private static TeamRequestLife Request(string id, string requester) =>
        new() { MsgId = id, RequestId = id, RequestedBy = requester, Time = DateTime.UtcNow };

    /// <summary>
    /// The viewer is "me", so a request by "me" counts as one's own. Both callbacks do nothing,
    /// which keeps replies and removals from reaching any service.
    /// </summary>
    private static TeamChatRequestData Line(TeamRequestLife request) =>
        new(request, request.RequestedBy!, "me", false, true, _ => Task.CompletedTask, _ => { });
}
