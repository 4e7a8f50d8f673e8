/*
 * Follows a level from its price to its reward: what starting costs, what a win, a fail or a stuck
 * board gives back, and what a kill leaves. Apart from the first test, which plays a real session,
 * the board is replaced by messages: Start prepares and pays for an attempt through
 * LevelExchangeManager, then LevelWon, LevelFailed or NoMoves is published on the Broker. Won
 * coins stay apart in WonCoins until they are claimed, which here happens at the next start after
 * KillAndStart. Start must come before Win, because Win reads the prepared input.
 */
using Autofac;
using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Milestones;
using Kelbrine.Playtest;
using Kelbrine.Server;
using static Kelbrine.Economy.ResourceType;

namespace Kelbrine.App.Tests;

public sealed class LevelExchangeTests
{
    [Fact]
    public void ANewPlayerPaysALifeForLevelOneAndKeepsTheWinThroughAKill()
    {
        using var game = new PlayerRig(level: 1);
        var analytics = RecordedAnalytics.Start();
        // A level 1 player is taken straight into the level, so one of the five lives is already
        // spent when the rig returns.
        Assert.Equal(4, game[Life]);

        var session = LevelSteps.Find(game.Driver)!.Session;
        game.Host.RunUntil(() => session.State == GameState.Playing);
        session.CheatWin();
        // The second win must change nothing; a repeated reward would show in the single
        // LivesDelta event and in the one star below.
        session.CheatWin();
        var coins = game.Exchange.WonCoins;
        // Recording began after the life was spent, so the only event is the life that the win
        // gives back.
        Assert.Equal("1", analytics.Named("LivesDelta").Single()["levelNo"]);

        game.KillAndStart();
        Assert.Equal((2, 5, 1, 2000 + coins), (game.Levels.GetActiveLevel(), game[Life], game[Star], game[Coin]));
        game.KillAndStart();
        // The second restart finds the reward already claimed and must not pay it again.
        Assert.Equal((1, 2000 + coins), (game[Star], game[Coin]));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    public void AWinPaysForDifficultyAndLeftOverSpecialsAndReturnsUnusedBoosters(bool wereBoostersUsed, int bombsAfter)
    {
        using var game = new PlayerRig();
        Start(game, PreLevelBomb);
        // Starting costs one life (5 to 4) and one bomb (3 to 2).
        Assert.Equal((4, 2), (game[Life], game[PreLevelBomb]));

        Win(game, new()
        {
            Difficulty = LevelType.Hard,
            LevelNo = 8,
            IsPreLevelBoostersUsed = wereBoostersUsed,
            RemainingBoardItems = { [ObjectIDs.SpecialBomb] = 2, [ObjectIDs.SpecialColorBomb] = 1 },
        });
        // The 111 coins are won but not yet in the balance, which stays at 2000. The life comes
        // back in both cases, the bomb only when the boosters were not used.
        Assert.Equal((111, 2000, 5, bombsAfter), (game.Exchange.WonCoins, game[Coin], game[Life], game[PreLevelBomb]));
        // The player goes from level 2 to 3 although the board reports level 8, so progress
        // follows the player's own level and not the board's number.
        Assert.Equal((3, 0), (game.Exchange.GetActiveLevelInfo().LevelNumber, game.Levels.GetLevelTrialCount()));

        var unlocks = game.Driver.Get<UnlockManager>();
        Assert.True(unlocks.IsUnlocked(UnlockType.BoosterHammer) && unlocks.IsUnlocked(UnlockType.PreLevelBomb));
        Assert.False(unlocks.IsUnlocked(UnlockType.BoosterHorizontal));
    }

    [Fact]
    public void UnlimitedResourcesAreFreeAndWhatCannotBePaidIsNeitherPlacedNorRefunded()
    {
        using var game = new PlayerRig();
        game.Change(UnlimitedPreLevelColorBomb, 600);
        game.Change(UnlimitedDoubleReward, 600);
        // Empties the stock of bombs and lives, so that only what is covered by unlimited time can
        // still be had.
        game.Change(PreLevelBomb, -3);
        game.Change(Life, -5);

        var input = Start(game, PreLevelBomb, PreLevelColorBomb);
        // The bomb is left out because none is held; the color bomb is placed because its
        // unlimited time runs.
        Assert.Equal([new(SIDistributable.LevelColorBomb, 1)], input.PreLevelBoosters);
        Assert.Equal(2, input.EventRewardMultiplier);
        Broker.Publish(new NoMoves());
        // A refund gives back only what was taken: no life or bomb appears, and the color bombs
        // stay at 3 instead of rising to 4.
        Assert.Equal((0, 0, 3), (game[Life], game[PreLevelBomb], game[PreLevelColorBomb]));
    }

    [Fact]
    public void AStuckBoardRefundsOnceAndAFailKeepsTheCosts()
    {
        using var game = new PlayerRig();
        // Leaves 3 lives, below the limit of 5, so that a second refund would show instead of
        // being cut off at the limit.
        game.Change(Life, -2);
        Start(game, PreLevelLineBreaker);
        Broker.Publish(new NoMoves());
        Broker.Publish(new NoMoves());
        // The start took both down to 2 and the first NoMoves brought them back to 3; the second
        // finds nothing left to refund.
        Assert.Equal((3, 3), (game[Life], game[PreLevelLineBreaker]));

        // The restart pays again for a life and the same booster. The fail that follows keeps
        // both, hence 2 and 2, and counts one trial.
        game.Exchange.PrepareInputDataForRestart();
        Broker.Publish(new LevelFailed(null));
        game.KillAndStart();
        Assert.Equal((2, 2, 1), (game[Life], game[PreLevelLineBreaker], game.Levels.GetLevelTrialCount()));
    }

    [Fact]
    public void EachFailedAttemptAddsMovesToTheOfferOnce()
    {
        using var game = new PlayerRig();
        foreach (var expected in new[] { 0, 5, 10 })
        {
            Start(game);
            Broker.Publish(new OutOfMovesPopupShown());
            // Showing the offer twice in one attempt must not raise it: the moves grow by 5 for
            // each failed attempt before this one, giving 0, 5 and 10.
            Broker.Publish(new OutOfMovesPopupShown());
            Assert.Equal(expected, game.Exchange.GetEGOAdditionalMoveCount());
            Broker.Publish(new LevelFailed(null));
        }

        Assert.Equal(4900, game.Exchange.GetExtraRoundData(99).Price.Value);
    }

    [Fact]
    public void WinningTheLastLevelPaysAndLeavesAGameThatStarts()
    {
        using var game = new PlayerRig();
        var last = game.Levels.SelectedCollection.LevelMetadata.Count;
        game.Levels.SetActiveLevel(last);
        Start(game);
        Win(game, new() { LevelNo = last });

        game.KillAndStart();
        // The active level goes one past the last, the stars equal the levels won, and the win
        // adds 10 coins to 2000. Booting in this state must work although no level is left to
        // play.
        Assert.Equal((last + 1, last, 2010), (game.Levels.GetActiveLevel(), game[Star], game[Coin]));
        Assert.False(game.Exchange.HasLevelToPlay());
    }

    [Fact]
    public void TheChampionsCalendarLimitsTheLevels()
    {
        using var game = new PlayerRig(level: 3);
        Broker.Publish(new EventInfoFetched(EventType.Tournaments, null, new EventInfoV2 { MinLevel = 1 }));
        // A calendar of another event type sets no limit, even with a lowest level of 1.
        Assert.True(game.Levels.IsLevelAvailable());
        Broker.Publish(
            new EventInfoFetched(EventType.Champions, new EventInfoV2 { MinLevel = 9 }, new EventInfoV2 { MinLevel = 2 }));
        // The limit of 2 shuts out level 3, although the other event in the same message asks for
        // level 9.
        Assert.Null(game.Levels.GetActiveLevelMetadata());
        Broker.Publish(new EventInfoFetched(EventType.Champions, null, new EventInfoV2 { MinLevel = 9000 }));
        Assert.True(game.Levels.IsLevelAvailable() && game.Levels.AreMoreLevelsAvailableRemote());
    }

    [Fact]
    public void AFeatureAddsToTheInputAndItsFailureCostsNoReward()
    {
        using var game = new PlayerRig(
            register: builder => builder.Register(context => new BrokenFeature(context.Resolve<LifeManager>())).As<LevelFeature>());
        // Lets the feature's exception end up in the host's log, where it is looked for below,
        // instead of stopping the test.
        game.Host.ThrowsOnUnhandled = false;
        Assert.Equal(7, Start(game).DifficultyRewardMultiplier);
        Win(game, new() { LevelNo = 2 });
        // The feature wrote its progress before it threw, and the 10 coins are still won. It was
        // told level 2, the level just won, not the next one.
        Assert.Equal((10, "won 2"), (game.Exchange.WonCoins, game.Exchange.LevelResultData!.GetProgress<string>()));
        game.Host.Step();
        Assert.Contains(game.Host.LogEntries, entry => entry.Exception?.Message == "Broken");

        game.KillAndStart();
        Assert.Equal((3, 2), (game.Levels.GetActiveLevel(), game[Star]));
    }

    [Fact]
    public void AMilestoneThatAWinReachesIsPaidOnceAfterAKillAndTheKillCheckExpectsIt()
    {
        using var game = new PlayerRig(level: 25);
        var first = game.Driver.Get<MilestoneEventManager>().CurrentMilestone!;
        Assert.Equal((0, 50, "Coin 50"), (first.Index, first.Target, first.Rewards.Single().ToString()));
        Start(game);
        Win(game, new() { LevelNo = 25, MilestoneEventResult = new(TargetObject.CubeRed, 60, 1, 1) });
        // Taken before the milestone is paid. That it equals the ledger after the restart shows
        // that it already counts the 50 coins to come.
        var (saved, coins) = (Ledger.Of(game.Driver), 2000 + game.Exchange.WonCoins);

        // The menu that would count the progress never came.
        game.KillAndStart();
        // The 60 collected pay the first milestone's target of 50, and the remaining 10 count
        // towards the next.
        Assert.Equal((coins + 50, 10), (game[Coin], game.Driver.Get<MilestoneEventManager>().CollectedAmount));
        Assert.Equal(saved, Ledger.Of(game.Driver));
        game.KillAndStart();
        Assert.Equal(coins + 50, game[Coin]);
    }

    /// <summary>
    /// Pays for an attempt without loading its scene. The result of the attempt before is cleared,
    /// so that a test reads only what its own win produces.
    /// </summary>
    private static LevelInputData Start(PlayerRig game, params ResourceType[] boosters)
    {
        game.Exchange.PrepareInputData(boosters.ToDictionary(type => type, _ => true));
        game.Exchange.ClearLevelResultData();
        return game.Exchange.LevelInputData!;
    }

    private static void Win(PlayerRig game, BoardCompleteResult board) =>
        Broker.Publish(
            new LevelWon(false, board.LevelNo, board.Difficulty, board, game.Exchange.LevelInputData!.LevelInfo.Mode, false));

    private sealed class BrokenFeature(IManager owner) : LevelFeature(priority: 20, owner)
    {
        public override LevelInputData OnLevelStart(LevelInputData input, int playerLevel) =>
            input with { DifficultyRewardMultiplier = 7 };

        public override void OnLevelWon(LevelWin win)
        {
            win.Result.SetProgress($"won {win.PlayerLevel}");
            throw new InvalidOperationException("Broken");
        }
    }
}
