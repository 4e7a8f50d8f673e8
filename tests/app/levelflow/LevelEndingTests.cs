/*
 * Plays the ways a level can end: running out of moves, quitting, getting stuck and winning. Each
 * test enters level 2 through the base class, brings about the ending and follows the popups to a
 * replay, the shop or the menu. Balances, recorded analytics and published events are checked
 * along the way, often after three quick taps on one button, so a payment or a fail that happened
 * twice would show.
 */
using Autofac;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Playtest;
using Kelbrine.UI;
using static Kelbrine.Economy.ResourceType;

namespace Kelbrine.App.Tests;

public sealed class LevelEndingTests : LevelFlowTest
{
    [Fact]
    public void Extra_moves_are_bought_once_and_the_next_round_costs_more()
    {
        using var driver = InLevel();
        var analytics = RecordedAnalytics.Start();
        driver.RunOutOfMoves();
        Hammer(driver, "BuyButton");
        driver.UntilPlaying();
        // Three taps pay once: 2000 - 900 leaves 1100 coins, and the session goes on with 5 moves.
        Assert.Equal((1100, 5), (driver.Balance(Coin), driver.PlayedSession.MoveCount));
        Assert.Single(analytics.Named("AcceptOutOfMoves"));

        // The second round asks 1,900, more than the 1100 coins left, so the tap leads to the shop
        // and the session stays out of moves.
        Assert.Contains("1,900", driver.RunOutOfMoves().View.BuyButton.Label.PlainText);
        driver.Tap("BuyButton");
        driver.Host.Advance(1);
        Assert.Equal((1100, GameState.OutOfMoves), (driver.Balance(Coin), driver.PlayedSession.State));
        Assert.Single(analytics.Named("GoShopForOutOfMoves"));
    }

    [Fact]
    public void Giving_up_fails_once_a_retry_costs_a_life_and_the_next_offer_has_a_bonus()
    {
        using var driver = InLevel();
        var analytics = RecordedAnalytics.Start();
        driver.RunOutOfMoves();
        Hammer(driver, "CloseButton");
        driver.UntilPopup<FailPopup>();
        Assert.Single(analytics.Named("FailLevel"));
        // Entering the level took the first of the five lives, so failing takes no more. The
        // restart takes the next one, from 4 to 3.
        Assert.Equal(4, driver.Balance(Life));

        Hammer(driver, "RestartButton");
        driver.UntilPlaying();
        Assert.Equal(3, driver.Balance(Life));

        // The offer after a fail gives 10 moves, where the first offer of a fresh level gives 5.
        Assert.Equal("Add 10 moves to keep playing!", driver.RunOutOfMoves().View.MessageText.PlainText);
        Assert.Contains("+10", Sight.Texts);
        driver.Tap("BuyButton");
        driver.UntilPlaying();
        Assert.Equal(10, driver.PlayedSession.MoveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_a_streak_at_stake_the_first_try_to_leave_only_warns(bool isQuit)
    {
        using var driver = InLevel(builder => builder.RegisterInstance(new SampleStreak(2)).As<IConsecutiveWinStreak>());
        var fails = 0;
        // Counts the published fails, so the warning can be shown to cause none and the repeated
        // taps just one.
        using var counting = Broker.Subscribe<LevelFailed>(_ => fails++);
        if (isQuit)
        {
            driver.Host.Back();
        }
        else
        {
            driver.RunOutOfMoves();
        }

        // Both ways out must behave alike; they differ in the popup they open and so in the button
        // that leaves.
        var leave = isQuit ? "ConfirmButton" : "CloseButton";
        driver.TapWhenReady(leave);
        driver.Until("You will lose your Zevoze Treats!");
        Assert.Equal(0, fails);

        Hammer(driver, leave);
        driver.UntilPopup<FailPopup>();
        driver.Until("0/3");
        driver.Host.Back();
        UntilMenu(driver);
        Assert.Equal((1, 4), (fails, driver.Balance(Life)));
    }

    [Fact]
    public void Backing_out_of_the_quit_question_leaves_the_level_running_and_a_stuck_one_replays()
    {
        using var driver = InLevel();
        var session = driver.PlayedSession;
        driver.Host.Back();
        driver.UntilPopup<QuitPopup>();
        driver.Host.Back();
        driver.UntilPlaying();
        Assert.Same(session, driver.PlayedSession);

        // The state is set directly, which spares the test from playing until the board is stuck.
        session.SetState(GameState.NoPossibleMoves);
        driver.UntilPopup<NoMovesPopup>();
        var lives = driver.Balance(Life);
        Hammer(driver, "RestartButton");
        driver.UntilPlaying();
        Assert.NotSame(session, driver.PlayedSession);
        Assert.Equal(lives - 1, driver.Balance(Life));
    }

    [Fact]
    public void The_win_popup_names_the_level_that_was_won_and_leads_to_the_menu()
    {
        using var driver = InLevel();
        driver.PlayedSession.CheatWin();
        var view = driver.UntilPopup<WinPopup>().View;
        // The title must still name level 2, the one just played, even though it has been won.
        Assert.Equal("Level 2", view.Find<PopupFrame>()!.Title.PlainText);
        Assert.False(view.NextLevelButton.IsLive);

        Hammer(driver, "ContinueButton");
        UntilMenu(driver);
        // The menu's star takes its size from the popup's, so the width must have been handed over
        // by the time the menu is settled.
        Assert.Equal(view.StarTransform.Size.X, driver.Get<LevelExchangeManager>().WinPopupStarScale);
    }

    [Fact]
    public void A_won_level_pauses_its_music_for_the_end_rather_than_stopping_it_and_the_win_plays_its_fanfare()
    {
        var sounds = new SoundLog();
        using var driver = InLevel(sounds.Register);
        // Sounds from the menu and from entering the level are dropped, so the list holds just
        // those of the ending.
        sounds.Posted.Clear();
        driver.PlayedSession.CheatWin();
        driver.UntilPopup<WinPopup>();

        // The order counts too. A sound that stopped the music would have Mx in its name, pass the
        // filter and break the match.
        Assert.Equal(
            ["PauseMxGameplay", "PlayStingerUIZezurTime", "PlayStingerUILevelWin"],
            sounds.Posted.Where(name => name.Contains("Mx") || name.StartsWith("PlayStinger", StringComparison.Ordinal)));
    }
}
