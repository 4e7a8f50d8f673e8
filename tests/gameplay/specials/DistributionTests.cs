using Autofac;
using Kelbrine.Config;
using Kelbrine.Economy;

namespace Kelbrine.Gameplay.Tests;

/// <summary>Special items that come from outside play.</summary>
public sealed class DistributionTests
{
    /// <summary>
    /// No cube touches another of its colour, so there is no group that the placing would have to
    /// spare.
    /// </summary>
    private const string Checkered = "rgrg/grgr/rgrg";

    private static readonly List<SIDistributableData> TwoBombs = [new(SIDistributable.LevelBomb, 2)];

    [Fact]
    public void BoostersArePlacedBeforeTheFirstMoveAndSpareALargeGroup()
    {
        // The seven joined reds are spared, so the bombs take the lone green and blue. The crate,
        // written c, reads back as x.
        using var level = Start("rrrrcg/rrrJ#b", TwoBombs);
        level.Host.Step();
        Assert.False(level.AcceptsInput);

        level.Settle();
        level.AssertBoard("rrrrxB/rrrJ#B");
        Assert.True(level.Session.GetBoardCompleteResult().IsPreLevelBoostersUsed);
    }

    [Fact]
    public void BoostersWaitWhileThereIsNoRoom()
    {
        // One cube is no room for two bombs, so neither is placed. Playing V lets a green fall
        // into column 2, the one column with a spawner, and then both fit.
        using var level = Start("r#Vc", TwoBombs, change: file => file with { Spawners = new() { ["*"] = "", ["2"] = "g" } });
        level.Settle();
        level.AssertBoard("r#Vx");

        level.Play(2, 0);
        level.AssertBoard("B#Bx");
    }

    [Fact]
    public void NothingIsPlacedBeforeBoostersAreUnlocked()
    {
        using var level = Start(Checkered, TwoBombs, service: new NothingUnlocked());
        level.Settle();
        level.AssertBoard(Checkered);
    }

    [Fact]
    public void AStreakRewardOfOnlyMovesIsGranted()
    {
        // With no item to place, the moves must still be added: 20 + 3 = 23.
        using var level = Start(Checkered, [], [new(ConsecutiveWinRewardType.ExtraMoves, 3)]);
        level.Settle();
        Assert.Equal(23, level.Moves);
    }

    [Theory]
    [InlineData(StreakPopup.Mood.Works, 2)]
    [InlineData(StreakPopup.Mood.Fails, 0)]
    [InlineData(StreakPopup.Mood.Hangs, 0)]
    public void StreakRewardsArePlacedWhateverBecomesOfTheirPopup(StreakPopup.Mood mood, int thrown)
    {
        var popup = new StreakPopup(mood);
        using var level = Start(
            Checkered, TwoBombs, [new(ConsecutiveWinRewardType.ColorBomb, 2), new(ConsecutiveWinRewardType.ExtraMoves)], popup);
        var requests = level.Record<ConsecutiveItemAnimationRequest>();
        // Stands in for the animation by completing each throw at once, as the placing may be
        // waiting for it.
        using var thrower = Broker.Subscribe<ConsecutiveItemAnimationRequest>(request => request.CompletionSource.SetResult());
        // The failing popup throws on purpose, and the host must not turn that into a test
        // failure.
        level.Host.ThrowsOnUnhandled = mood != StreakPopup.Mood.Fails;
        level.Settle();

        Assert.Equal((2, 2), (level.Count(ObjectIDs.SpecialBomb), level.Count(ObjectIDs.SpecialColorBomb)));
        // The reward adds one move to the 20. Throws are requested for the two colour bombs of the
        // streak, not for the boosters, and just when the popup calls back.
        Assert.Equal((21, thrown), (level.Moves, requests.Count));
        Assert.True(popup.Placed!.IsCompleted);
    }

    [Fact]
    public void ItemsBoughtWithExtraMovesFillWhatRoomThereIs()
    {
        using var level = Start("o#c", []);
        // Two items meet one free cube. Unlike the boosters, which wait until all fit, the first
        // is placed and the other left out.
        List<SIDistributableData> items = [new(SIDistributable.EGOColorBomb, 1), new(SIDistributable.EGOBomb, 1)];
        level.Host.Run(level.System<ISIDistributionSystem>().DistributeItems(items, ignoreSIGroups: false));
        level.Settle();

        level.AssertBoard("C#x");
        Assert.Equal(998, level.GoalsLeft(GoalType.Orange));
    }

    [Fact]
    public void LeftoverMovesAreCountedAtTheWinThenPlacedAndSetOff()
    {
        using var level = TestLevel.Start(
            TestLevel.File("gbgbgb/bgbgbg/rrgbgJ") with { Moves = 4, Goals = new() { ["Red"] = 2 } });
        var (won, states) = (level.Record<LevelWon>(), level.Record<RemainingMovesStateChanged>());
        var started = level.Record<SpecialItemStarted>();
        level.Tap(0, 0);
        level.Host.RunUntil(() => states.Count == 2);
        level.Settle();

        var remaining = Assert.Single(won).BoardResult.RemainingBoardItems;
        // The tap leaves 3 of 4 moves, which with the J make 4 special items. They are counted in
        // place of cubes, so the total stays at 18 cells less 2 reds, 16.
        Assert.Equal(4, remaining.Where(pair => pair.Key.IsSpecialItem()).Sum(pair => pair.Value));
        Assert.Equal(16, remaining.Values.Sum());
        Assert.Equal((0, 4), (level.Moves, started.Count));
    }

    [Fact]
    public void MoreMovesLeftThanCellsFillTheBoardOnce()
    {
        using var level = TestLevel.Start(
            TestLevel.File("gbgbgb/bgbgbg/rrgbgJ") with { Moves = LevelFile.MostMoves, Goals = new() { ["Red"] = 2 } });
        var (won, states) = (level.Record<LevelWon>(), level.Record<RemainingMovesStateChanged>());
        level.Tap(0, 0);
        level.Host.RunUntil(() => states.Count == 2);
        level.Settle();

        var specials = Assert.Single(won).BoardResult.RemainingBoardItems.Where(pair => pair.Key.IsSpecialItem()).Sum(pair => pair.Value);
        // The board has 18 cells, so that is the most special items the count may hold, however
        // many moves are left.
        Assert.InRange(specials, 1, 18);
    }

    [Fact]
    public void SkippingTheShowCreatesAndFiresNothingMore()
    {
        using var level = Start(Checkered, []);
        using var skip = new CancellationTokenSource();
        var (created, started) = (level.Record<SpecialItemCreated>(), level.Record<SpecialItemStarted>());
        var states = level.Record<RemainingMovesStateChanged>();
        var show = level.System<ISIDistributionSystem>().DistributeRemainingMoves(skip.Token);
        level.Host.RunUntil(() => created.Count == 1);
        skip.Cancel();
        level.Host.Run(show);
        // Gives anything still running after the skip a second in which to create or fire an item,
        // which the counts below would reveal.
        level.Host.Advance(1);
        level.Settle();

        Assert.Equal((1, 0, 2), (created.Count, started.Count, states.Count));
    }

    private static TestLevel Start(
        string rows,
        List<SIDistributableData> boosters,
        List<ConsecutiveWinReward>? rewards = null,
        object? service = null,
        Func<LevelFile, LevelFile>? change = null)
    {
        var file = TestLevel.File(rows, "c=crate");
        // The change is applied to the file before the level is built from it. Without a service a
        // plain object is registered, which implements no interface and so replaces nothing.
        return TestLevel.Start(
            change?.Invoke(file) ?? file,
            input: input => input with { PreLevelBoosters = boosters, ConsecutiveWinRewards = new() { Rewards = rewards ?? [] } },
            register: builder => builder.RegisterInstance(service ?? new object()).AsImplementedInterfaces());
    }

    public sealed class StreakPopup(StreakPopup.Mood mood) : IConsecutiveWinRewardsPresenter
    {
        public enum Mood
        {
            Works,
            Fails,
            Hangs,
        }

        public Task? Placed { get; private set; }

        /// <summary>
        /// Keeps the task that tells when the placing is done, then waits half a second. Works
        /// calls back, Fails throws, and Hangs returns without calling back, so the placing has to
        /// go on without it.
        /// </summary>
        public async Task Open(TaskCompletionSource<bool> completionSource, Action distributeCallback, bool hasSuperCT)
        {
            Placed = completionSource.Task;
            await Wait.Seconds(0.5);
            if (mood == Mood.Fails)
            {
                throw new InvalidOperationException("The popup did not load");
            }

            if (mood == Mood.Works)
            {
                distributeCallback();
            }
        }
    }

    private sealed class NothingUnlocked : IUnlockManager
    {
        public bool IsUnlocked(UnlockType unlockType) => false;
    }
}
