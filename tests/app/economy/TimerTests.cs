/*
 * Checks the timers of ScheduleManager and what LifeManager and the unlimited resources build on
 * time. A timer belongs to a token and calls its subscriber with the number of periods that have
 * passed. The tests move the clock with Advance, Away or KillAndStart and compare the seconds
 * left, the lives or the order of calls. Most sums rest on one life per 1800 seconds and a limit
 * of five.
 */
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using static Kelbrine.Config.ResourceType;

namespace Kelbrine.App.Tests;

public sealed class TimerTests
{
    private static readonly ScheduleToken Token = new("Test", "Timer", isPersistent: false);

    [Fact]
    public void ARepeatingTimerCountsWholePeriodsAndSurvivesAClockSetBack()
    {
        using var game = new PlayerRig();
        var timers = game.Driver.Get<ScheduleManager>();
        List<int> counts = [];
        timers.Schedule(new Listener(counts.Add), Token, 1800, isRepeat: true);
        // A token can hold one timer at a time, so scheduling it again while it runs throws.
        Assert.Throws<InvalidOperationException>(() => timers.Schedule(new Listener(counts.Add), Token, 5, isRepeat: true));

        game.Away(6300);
        // 6300 seconds hold three whole periods (5400), reported in one call with a count of 3 and
        // not in three calls. The other 900 are kept, which leaves 900 of the next period.
        Assert.Equal([3], counts);
        Assert.Equal(900, timers.GetTimeToFinish(Token), 2f);

        game.Driver.Get<IDateTimeProvider>().CheatTimeOffset = -1_000_000;
        game.Host.Step();
        // With the clock set far back, the wait is held to one full period instead of growing by
        // the million seconds.
        Assert.Equal(1800, timers.GetTimeToFinish(Token), 2f);
    }

    [Fact]
    public void AOneShotGoesUnlessItsCallbackStartsItAgain()
    {
        using var game = new PlayerRig();
        var timers = game.Driver.Get<ScheduleManager>();
        var fired = 0;
        Listener listener = null!;
        listener = new Listener(_ =>
        {
            if (++fired == 1)
            {
                // The token must already be free when the callback runs, or scheduling it again
                // here would throw.
                timers.Schedule(listener, Token, 1, isRepeat: false);
            }
        });
        timers.Schedule(listener, Token, 1, isRepeat: false);

        game.Host.Advance(5);
        // Five seconds leave room for a third call, so a count of 2 shows that the timer is gone
        // when its callback does not renew it.
        Assert.Equal((2, false), (fired, timers.ScheduleExists(Token)));
    }

    [Fact]
    public void ATimerSetAfterALaterOneWasSeenFiresOnTimeAsDoesOneAttachedAfterItRanOut()
    {
        using var game = new PlayerRig();
        var timers = game.Driver.Get<ScheduleManager>();
        var first = new ScheduleToken("Test", "Short", isPersistent: false);
        var second = new ScheduleToken("Test", "Late", isPersistent: false);
        List<string> fired = [];
        timers.Schedule(new Listener(_ => fired.Add("long")), Token, 600, isRepeat: false);
        game.Host.Advance(2);

        // Set after frames that found the next end ten minutes away.
        timers.Schedule(new Listener(_ => fired.Add("short")), first, 1, isRepeat: false);
        game.Host.Advance(0.9);
        Assert.Empty(fired);
        var frames = 0;
        // The limit of 30 frames makes a timer that stays silent fail the checks below instead of
        // looping without end.
        for (; fired.Count == 0 && frames < 30; frames++)
        {
            game.Host.Step();
        }

        // The second in which it runs out ends in the sixth or seventh frame after the wait, as frames fall.
        Assert.Equal(["short"], fired);
        Assert.InRange(frames, 6, 7);

        timers.Schedule(new Listener(_ => fired.Add("late")), second, 1, isRepeat: false);
        // With no subscriber attached, the timer runs out unheard during the next two seconds;
        // attaching one delivers the call in the following frame.
        timers.DetachSchedule(second);
        game.Host.Advance(2);
        timers.AttachSchedule(new Listener(_ => fired.Add("late")), second);
        game.Host.Step();
        Assert.Equal(["short", "late"], fired);

        // About 5 seconds have passed since the long timer was set, so this reaches about 598.5 of
        // its 600 and the next 2 seconds cross the end.
        game.Host.Advance(593.5);
        Assert.Equal(["short", "late"], fired);
        game.Host.Advance(2);
        Assert.Equal(["short", "late", "long"], fired);
    }

    [Fact]
    public void LivesComeBackWithTimeAlsoWhileTheGameIsClosed()
    {
        using var game = new PlayerRig();
        game.Change(Life, -5);
        Assert.False(game.Lives.CanPlayLevel());
        game.Away(1200);
        // Five lives take 9000 seconds, of which 1200 are gone; the range allows for the frames
        // that ran since.
        Assert.InRange(game.Lives.GetTotalTimeLeftForFullLives(), 7795, 7800);

        game.KillAndStart(secondsLater: 2500);
        // The time before and after the kill adds up to 3700 seconds, enough for two lives at 1800
        // each.
        Assert.Equal(2, game[Life]);
        game.Away(100_000);
        Assert.Equal((5, 0), (game[Life], game.Lives.GetTimeForNextLife()));
    }

    [Fact]
    public void ARefillCostsCoinsOnlyWhenItGivesLives()
    {
        using var game = new PlayerRig();
        // With full lives both ways are refused, so no coins are taken for nothing.
        Assert.False(game.Lives.FillLife("Buy") || game.Lives.AddOneLife("Ad"));
        game.Change(Life, -3);
        Assert.True(game.Lives.FillLife("Buy"));
        // The refill costs 900 coins. Below, 899 are left, one too few, and neither lives nor
        // coins may change.
        Assert.Equal((5, 1100), (game[Life], game[Coin]));

        game.Change(Life, -1);
        game.Change(Coin, -201);
        Assert.False(game.Lives.FillLife("Buy"));
        Assert.Equal((4, 899), (game[Life], game[Coin]));
    }

    [Fact]
    public void OnlyPremiumLivesGoAboveFive()
    {
        using var game = new PlayerRig();
        game.Change(Life, 2);
        Assert.Equal(5, game[Life]);
        game.Lives.SetPremium(true);
        game.Away(3700);
        // 3700 seconds give two lives on top of the five. When premium ends, the surplus is lost
        // and no wait is left.
        Assert.Equal(7, game[Life]);
        game.Lives.SetPremium(false);
        Assert.Equal((5, 0), (game[Life], game.Lives.GetTimeForNextLife()));
    }

    [Fact]
    public void UnlimitedTimeAddsUpOutlastsARestartAndEnds()
    {
        using var game = new PlayerRig();
        game.Change(Life, -5);
        game.Change(UnlimitedLife, 600);
        game.Change(UnlimitedLife, 300);
        game.Host.Step();

        game.KillAndStart(secondsLater: 700);
        var changes = PlayerRig.Record<UnlimitedResourceChangeEvent>();
        Assert.True(game.Lives.CanPlayLevel());
        // 600 + 300 seconds less the 700 of the closed game leave 200, so this passes the end. The
        // 905 seconds in all are too few for a regained life, hence no level can be played.
        game.Away(205);
        Assert.False(game.Lives.CanPlayLevel());
        Assert.Equal([new(UnlimitedLife, false)], changes);
    }

    private sealed class Listener(Action<int> onFired) : ISchedulerSubscriber
    {
        public void ScheduleTriggered(ScheduleToken token, int triggerCount) => onFired(triggerCount);
    }
}
