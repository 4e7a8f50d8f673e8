/*
 * Checks small views that show balances, countdowns, level titles and rewards. A test shows one
 * view through `Ui`, changes what it depends on by way of the player's data, a broker message or
 * the host's clock, and reads the text back from the view or from `ShownTexts`. Where a tap should
 * lead somewhere, `Notes` tells what was opened. Player data is set before the view is shown or
 * before the message that announces it, since the views read it at those moments.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Services;
using static Kelbrine.Config.ResourceType;

namespace Kelbrine.UI.Tests;

public sealed class DisplayTests : UiTest
{
    /// <summary>
    /// The fake change for stars must leave the coins alone. The one for coins shows 12,500 - 500 =
    /// 12,000 without touching the balance, so the next real change brings 12,500 back.
    /// </summary>
    [Fact]
    public void A_counter_follows_its_own_balance_and_shows_a_fake_one_until_the_next_change()
    {
        Ui.Show(new BalanceCounter(Coin, "Hud"));
        Broker.Publish(new FakeInventoryChanged("test", Star, -5));
        Assert.Equal(["12,500"], ShownTexts);
        Broker.Publish(new FakeInventoryChanged("test", Coin, -500));
        Assert.Equal(["12,000"], ShownTexts);
        Broker.Publish(new InventoryChanged(Coin));
        Assert.Equal(["12,500"], ShownTexts);
    }

    [Fact]
    public void A_lifted_counter_can_be_tapped_through_the_backdrop_on_behalf_of_the_popup()
    {
        var counter = Ui.Show(new BalanceCounter(Coin, "Hud").At(0, 800));
        Ui.Open(new NoteData("a"));
        counter.Target.BringToFront(true, "Refill");
        TapAndSettle(counter);
        Assert.Equal("(a), shop from Refill", Notes);

        // Back behind the backdrop, the counter no longer gets the tap, so no shop is noted.
        counter.Target.BringToFront(false);
        TapAndSettle(counter);
        Assert.Equal("a", Notes);
    }

    /// <summary>
    /// Below five lives the time to the next one is shown, at five the word "Full". Unlimited lives
    /// hide the count, 3700 seconds being 1 h 1 min 40 s, and then a tap opens nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "12:34 3", "out of lives")]
    [InlineData(5, 0, "5 Full", "inbox")]
    [InlineData(3, 3700, "01:01:40", "")]
    public void The_lives_show_what_comes_next(int lives, int unlimitedSeconds, string shown, string opened)
    {
        Ui.Player.Balances[Life] = lives;
        if (unlimitedSeconds > 0)
        {
            Ui.Player.UnlimitedSeconds[UnlimitedLife] = unlimitedSeconds;
        }

        var counter = Ui.Show(new BalanceCounter(Life, "Hud"));
        Assert.Equal(shown, string.Join(" ", ShownTexts));
        TapAndSettle(counter);
        Assert.Equal(opened, Notes);
    }

    [Fact]
    public void The_stars_lead_to_a_level_by_way_of_an_explanation()
    {
        TapAndSettle(Ui.Show(new BalanceCounter(Star, "Hud")));
        TapAndSettle(Popups.GetPopup<ConfirmationTwoPanelPopup>()!.View.ConfirmButton);
        // One popup is left, so the explanation must have closed when the next one opened.
        Assert.Equal(("pre-level", 1), (Notes, Popups.DisplayedPopups.Count));
    }

    /// <summary>
    /// Units below the format's last one are dropped: 3725 seconds are 1 h 2 min 5 s and show as
    /// "1h 2m". With colons the hours run on past a day, so 90000 seconds give 25 hours.
    /// </summary>
    [Theory]
    [InlineData(CountDownDateFormat.TwoDecimalsWithColon, 3600, "01:00")]
    [InlineData(CountDownDateFormat.ThreeDecimalsWithColon, 90000, "25:00:00")]
    [InlineData(CountDownDateFormat.TwoDecimalWithPrefixes, 3725, "1h 2m")]
    [InlineData(CountDownDateFormat.CountdownWithColon, 3599, "59:59")]
    [InlineData(CountDownDateFormat.CountdownWithPrefixes, 86400, "1d")]
    public void A_countdown_runs_down_and_reports_its_end_at_every_beat(CountDownDateFormat format, int seconds, string shown)
    {
        var finishes = 0;
        var timer = Ui.Show(new TimerPill(format));
        timer.Display.OnFinished += () => finishes++;
        timer.Display.SetCountDown(seconds);
        timer.Display.SetDisplayActive(true);
        Assert.Equal([shown], ShownTexts);

        // Skips the whole countdown at once. The 2.2 seconds after it hold two beats, and each
        // reports the end again.
        Host.Away(TimeSpan.FromSeconds(seconds));
        Host.Advance(2.2);
        Assert.Equal(("Finished", 2), (timer.Label.Text, finishes));
        // A destroyed timer must stop reporting, so the count stays at two.
        timer.DestroyNow();
        Host.Advance(2);
        Assert.Equal(2, finishes);
    }

    [Fact]
    public void A_countdown_writes_its_words_again_only_when_they_change()
    {
        var timer = Ui.Show(new TimerPill(CountDownDateFormat.TwoDecimalWithPrefixes));
        timer.Display.SetCountDown(3725);
        timer.Display.SetDisplayActive(true);
        var shown = timer.Label.Text;

        Host.Advance(3.2);
        // Compares references, not text: after 3.2 seconds 3721.8 are left, still "1h 2m", and no
        // new string may be made. Three more seconds leave 3718.8, which is below 1 h 2 min.
        Assert.Same(shown, timer.Label.Text);
        Host.Advance(3);
        Assert.Equal("1h 1m", timer.Label.Text);

        timer.Display.SetCountDown(59.5f);
        Assert.Equal("0m 59s", timer.Label.Text);
        // The words due are still "0m 59s", at 59.3 seconds, yet an explicit update must put them
        // back over a text set from outside.
        timer.Label.Text = "other";
        Host.Advance(0.2);
        timer.Display.UpdateText();
        Assert.Equal("0m 59s", timer.Label.Text);
    }

    /// <summary>
    /// Difficulty goes before mode: the Champions title and theme appear only on a level of normal
    /// difficulty.
    /// </summary>
    [Theory]
    [InlineData(LevelMode.Normal, LevelType.SuperHard, "Super Hard 57", PopupTheme.SuperHard)]
    [InlineData(LevelMode.ChampionsLeague, LevelType.Normal, "Round 57", PopupTheme.Champions)]
    [InlineData(LevelMode.ChampionsLeague, LevelType.Hard, "Hard Level 57", PopupTheme.Hard)]
    public void A_frame_follows_the_active_level(LevelMode mode, LevelType difficulty, string title, PopupTheme theme)
    {
        var frame = new PopupFrame();
        Ui.Show(frame.With(new LevelDisplay(frame)));
        Assert.Equal("Level 57", frame.Title.Text);

        Ui.Player.Level = Ui.Player.Level with { Mode = mode, Difficulty = difficulty };
        Broker.Publish(new ActiveLevelInfoChanged(false));
        Assert.Equal((title, theme), (frame.Title.Text, frame.Theme));
    }

    /// <summary>
    /// The chest shows "x1" whatever its value, here 17. Unlimited kinds hold seconds, so 5400
    /// reads as 1 h 30 min, and minutes are left out when they are zero.
    /// </summary>
    [Theory]
    [InlineData(Coin, 2500, "2,500")]
    [InlineData(Star, 3, "x3")]
    [InlineData(ChestInviteGold, 17, "x1")]
    [InlineData(UnlimitedLife, 5400, "1h 30m")]
    [InlineData(UnlimitedPreLevelBomb, 3600, "<sprite name=Infinite> 1h")]
    public void A_reward_is_written_by_its_kind(ResourceType type, int value, string written)
    {
        var view = new ResourceItemView();
        view.SetData(new(type, value));
        Assert.Equal(written, view.Amount.Text);
    }

    [Fact]
    public void Every_resource_and_portrait_has_a_picture()
    {
        // Runs over the whole enum, so a new member without art fails here.
        Assert.All(Enum.GetValues<ResourceType>(), type => Assert.True(Art.Exists(type.IconKey())));
        Assert.All(Enum.GetValues<ProfilePictureKey>(), key => Assert.True(Art.Exists(ProfilePicturePortrait.ArtOf(key))));
    }

    /// <summary>
    /// The coins stand apart and are not counted. Up to four others fit in one row; five split into
    /// 3 and 2, the larger part first; of nine only eight are shown.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 0)]
    [InlineData(5, 3, 2)]
    [InlineData(9, 4, 4)]
    public void An_offer_splits_its_rewards_over_two_rows(int others, int first, int second)
    {
        var offer = Ui.Show(new OfferContent());
        Host.Run(
            offer.SetRewards([new(Coin, 500), .. Enumerable.Range(1, others).Select(amount => new ResourceData(Star, amount))]));
        // Skips the first row found, which is not one of the two under test, and leaves out views
        // that are no longer live.
        var rows = offer.FindAll<Row>().Skip(1).Select(row => row.Children.Count(view => view.IsLive));
        Assert.Equal([first, second], rows);
        Assert.Equal(second > 0, offer.HasSecondRow);
    }
}
