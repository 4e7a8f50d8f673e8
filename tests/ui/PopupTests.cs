/*
 * Covers the life of popups: opening, stacking, hiding, closing, queueing, and losing the scene
 * halfway. The tests open small note popups and read the outcome from Notes, which lists the
 * displayed ones oldest first and puts hidden ones in brackets. Opening and closing take time, so
 * Settle or Host.Run has to come before a final state is compared. The queue tests read their
 * order by closing whatever is shown until nothing is left.
 */
using static Kelbrine.UI.PopupShowActions;

namespace Kelbrine.UI.Tests;

public sealed class PopupTests : UiTest
{
    [Fact]
    public void A_popup_blocks_what_lies_under_it_and_a_tap_outside_closes_it()
    {
        var clicks = 0;
        // One button lies behind the popup itself, the other 700 lower, where only the backdrop
        // covers it.
        var (covered, beside) = (Ui.Show(Buttons.Primary("ok")), Ui.Show(Buttons.Primary("ok").At(0, -700)));
        covered.Clicked += () => clicks++;
        beside.Clicked += () => clicks++;
        Ui.Open(new NoteData("a"));

        TapAndSettle(covered);
        Assert.Equal((0, "a"), (clicks, Notes));
        // The first tap outside is used up by closing the popup; only the second one reaches the
        // button.
        TapAndSettle(beside);
        Assert.Equal((0, ""), (clicks, Notes));
        TapAndSettle(beside);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_popup_whose_view_goes_down_with_its_scene_is_no_longer_listed_as_shown()
    {
        var popup = (NotePopup)Ui.Open(new NoteData("a"));
        Ui.Open(new NoteData("b"), DoNothing);
        // The view is destroyed directly, without asking the manager to close the popup, as
        // happens when its scene is torn down.
        popup.View.Destroy();
        Settle();
        Assert.Equal("b", Notes);
        Assert.True(popup.IsDisposed);
    }

    /// <summary>
    /// The action decides what becomes of "a" when "b" opens: it stays visible, is hidden until "b"
    /// has gone, or is closed for good, in which case nothing is left after the back key.
    /// </summary>
    [Theory]
    [InlineData(DoNothing, "a, b", "a")]
    [InlineData(HideAll, "(a), b", "a")]
    [InlineData(CloseAll, "b", "")]
    public void Back_closes_only_the_top_popup(PopupShowActions action, string opened, string left)
    {
        Ui.Open(new NoteData("a"));
        Ui.Open(new NoteData("b"), action);
        Assert.Equal(opened, Notes);
        PressBack();
        Assert.Equal(left, Notes);
        Assert.Equal(left != "", Ui.Container.Darkinator.Active);
    }

    [Fact]
    public void The_backdrop_lies_directly_under_the_top_popup_and_takes_the_alpha_of_the_one_that_returns()
    {
        var backdrop = Ui.Container.Darkinator;
        var first = Ui.Open(new NoteData("a", 0.3f));
        var second = Ui.Open(new NoteData("b", 0.9f), DoNothing);
        // The order of the children is the drawing order, so the backdrop must stand between the
        // two views to dim the first and not the second.
        Assert.Equal([first.View, backdrop, second.View], Ui.Container.SafeAreaRoot.Children);

        // The lower popup is the one that closes, so the backdrop has to keep the 0.9 of the one
        // that remains.
        Host.Run(Popups.Close(first));
        Assert.Equal(0.9f, backdrop.BlackScreen.Alpha);
    }

    [Theory]
    [InlineData("initialize")]
    [InlineData("appear")]
    public void A_failed_opening_leaves_nothing_behind_and_brings_back_what_it_hid(string step)
    {
        Ui.Open(new NoteData("a"));
        // The exception must reach the caller, whether it comes from Initialize or from OnAppear.
        Assert.Throws<InvalidDataException>(() => Ui.Open(new NoteData("broken") { FailsIn = step }));
        Settle();

        // No brackets around "a" means that it is visible again. The lines after this check that
        // the broken view is gone, that both locks are released and that the back key still works.
        Assert.Equal("a", Notes);
        Assert.Single(Ui.Container.FindAll<PopupView>());
        Assert.False(KBRButton.IsInputLocked || Popups.IsQueueLocked);
        PressBack();
        Assert.False(Ui.Container.Darkinator.Active);
    }

    [Fact]
    public void An_opening_whose_scene_goes_away_ends_quietly()
    {
        var opened = Record<PopUpOpenedEvent>();
        var opening = Popups.Open(new NoteData("a"), HideAll);
        // A short advance leaves the opening unfinished, so the scene is replaced while its task
        // is still pending. That task must then end without an exception and without an opened
        // event.
        Host.Advance(0.1);
        Stage.Load(new Scene("Next"));
        Host.Run(opening);

        Assert.Empty(opened);
        Assert.False(KBRButton.IsInputLocked || Popups.IsQueueLocked || Popups.IsAnyPopUpOpened);
    }

    [Fact]
    public void A_popup_that_is_closed_twice_closes_once()
    {
        var closed = Record<PopupClosedEvent>();
        var popup = Ui.Open(new NoteData("a"));
        // Both calls are made before either can finish, so the second meets a popup that is
        // already closing.
        Host.Run(Task.WhenAll(Popups.Close(popup), Popups.Close(popup)));
        Assert.Equal([new PopupClosedEvent(popup.GetUniqueName(), typeof(NotePopup))], closed);
    }

    [Fact]
    public void The_queue_opens_in_order_and_skips_what_is_no_longer_wanted()
    {
        Broker.PublishBuffered(new MetaScreenIndexUpdatedEvent(ScreenAnchor.MainMenuHome));
        // While the hold lasts nothing may open, however much time passes. Disposing of it lets
        // the queue run.
        using (Popups.HoldQueue("test"))
        {
            // This one is queued first but must come last, even behind entries that are added
            // after it.
            Popups.Queue(new NoteData("last"), position: QueuePosition.MoveToEndAlways);
            // Its anchor does not match the current screen, so it waits in the queue instead of
            // being dropped, and opens when that screen is reported.
            Popups.Queue(new NoteData("teams"), screenAnchor: ScreenAnchor.MainMenuTeams);
            Popups.Queue(new NoteData("cancelled"), new CancellationToken(true));
            Popups.Queue(new NoteData("refused"), condition: () => false);
            Popups.Queue(new NoteData("one"), screenAnchor: ScreenAnchor.MainMenuHome);
            Popups.Queue(() => new NoteData("two"));
            Popups.Queue(new NoteData("urgent"), position: QueuePosition.MoveToFrontOnInsertOnly);
            Assert.Empty(CloseOneByOne());
        }

        // "urgent" was queued last and moved to the front once. The cancelled entry and the one
        // whose condition is false never appear.
        Assert.Equal(["urgent", "one", "two", "last"], CloseOneByOne());
        Broker.PublishBuffered(new MetaScreenIndexUpdatedEvent(ScreenAnchor.MainMenuTeams));
        Assert.Equal(["teams"], CloseOneByOne());
    }

    [Fact]
    public void Only_survivors_outlast_a_scene_and_they_wait_for_the_next()
    {
        Ui.Open(new NoteData("a"));
        Popups.Queue(new NoteData("dropped"));
        Popups.Queue(new NoteData("kept"), shouldSurviveOnSceneChange: true);
        Host.Run(Popups.ClearAll(true));
        // The surviving entry is still queued, but it must not open in the scene that was just
        // cleared.
        Assert.Empty(CloseOneByOne());

        // The new scene needs its own container before the screen is reported, since the queued
        // popup has to have somewhere to open.
        Stage.Load(new Scene("Next")).Add(new UIContainer(Ui.Scope)).Activate();
        Broker.PublishBuffered(new MetaScreenIndexUpdatedEvent(ScreenAnchor.MainMenuHome));
        Assert.Equal(["kept"], CloseOneByOne());
    }

    [Fact]
    public void Paused_popups_come_back_one_by_one()
    {
        Ui.Open(new NoteData("a"));
        Ui.Open(new NoteData("b"), DoNothing);
        Host.Run(Popups.HideAndPauseAllPopups());
        Settle();
        Assert.Equal(("(a), (b)", false), (Notes, Ui.Container.Darkinator.Active));

        Popups.ShowAndResumeAllPopups();
        // Only the top popup returns at once. "a" was visible beside it before the pause, but now
        // waits until "b" is closed.
        Assert.Equal(("(a), b", true), (Notes, Ui.Container.Darkinator.Active));
        PressBack();
        Assert.Equal(("a", true), (Notes, Ui.Container.Darkinator.Active));
    }

    [Fact]
    public void A_confirmation_with_an_action_stays_open_and_one_without_closes()
    {
        var confirmed = 0;
        var popup = (ConfirmationTwoPanelPopup)Ui.Open(
            new ConfirmationTwoPanelPopupData("T", "M", null, false, () => confirmed++));
        TapAndSettle(popup.View.ConfirmButton);
        // Neither confirming nor the back key closes this popup; the close button below does.
        PressBack();
        Assert.Equal((1, true), (confirmed, Popups.IsAnyPopUpOpened));

        TapAndSettle(popup.View.CloseButton);
        Assert.False(Popups.IsAnyPopUpOpened);
    }

    /// <summary>
    /// A forbidden character is dropped with a note, and what remains can still be accepted: " Işık
    /// &lt;3" loses its leading space and the "&lt;" and is stored as "Işık 3". The first three
    /// rows are refused on confirming.
    /// </summary>
    [Theory]
    [InlineData("ab", "Use at least 3 characters.", "Happy Otter")]
    [InlineData("12345", "A name needs a letter too.", "Happy Otter")]
    [InlineData("so rude", "Please choose friendlier words.", "Happy Otter")]
    [InlineData(" Işık <3", "A name cannot start with a space.", "Işık 3")]
    [InlineData("12 34&", "Use letters and numbers only.", "12 34")]
    public void A_name_is_checked_as_it_is_typed_and_when_it_is_confirmed(string typed, string note, string storedName)
    {
        var popup = (PlayerNamePopup)Ui.Open(new PlayerNamePopupData(PlayerNamePopupSource.Event));
        // The back key must not close this popup, as the steps that follow need its field.
        PressBack();
        Host.Tap(popup.View.InputField);
        Host.Type(typed);
        Host.Tap(popup.View.ConfirmButton);
        // The note is read before settling, because an accepted name closes the popup and takes
        // the note with it.
        Assert.Contains(note, ShownTexts);

        Settle();
        // The name the player starts with doubles as the sign of a refusal: the popup then stays
        // open and the name still counts as the default.
        var isRefused = storedName == "Happy Otter";
        Assert.Equal(
            (storedName, isRefused, isRefused), (Ui.Player.PlayerName, Ui.Player.IsDefaultPlayerName, Popups.IsAnyPopUpOpened));
        Assert.False(KBRButton.IsInputLocked);
    }

    /// <summary>
    /// Settles, notes what is shown, taps the close button, and repeats until no note popup is
    /// found. It records the whole Notes line, so two popups open at once would show up as "a, b"
    /// and fail the comparison.
    /// </summary>
    private List<string> CloseOneByOne()
    {
        List<string> seen = [];
        for (Settle(); Popups.GetPopup<NotePopup>() is { } popup; TapAndSettle(popup.View.CloseButton))
        {
            seen.Add(Notes);
        }

        return seen;
    }
}
