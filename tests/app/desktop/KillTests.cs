/*
 * Checks the verdict on a game that is killed and started again: whether its new start agrees with
 * what was saved before. KillVerb.IsFailure takes the ledger told at the start, whether the victim
 * died, and the ledgers that were saved. Most tests derive both sides from one base ledger and
 * change a single part, so that the part alone decides the verdict. One test instead runs two real
 * games, one after the other, on the same data folder.
 */
using System.Text.Json;
using Kelbrine.Playtest;

namespace Kelbrine.App.Tests;

public sealed class KillTests
{
    /// <summary>
    /// The base that the tests copy with "with" expressions; parts not named in a copy are equal on
    /// both sides and cannot cause a failure.
    /// </summary>
    private static readonly Ledger Saved = new(151, 3950, HasUnopenedChest: false);

    /// <summary>
    /// Both conditions are needed: the process has ended and its exit code is not 0. A victim still
    /// running counts as alive.
    /// </summary>
    [Fact]
    public void A_victim_that_ends_by_itself_after_the_last_level_is_a_clean_end_and_only_a_failing_one_has_died()
    {
        Assert.Equal(
            [false, false, true],
            [KillVerb.HasDied(hasEnded: true, exitCode: 0), KillVerb.HasDied(hasEnded: false, exitCode: 0), KillVerb.HasDied(hasEnded: true, exitCode: 1)]);
    }

    /// <summary>
    /// The second row shows that a death fails the round even when the ledger matches; the next two
    /// show that one coin or one level too few is enough.
    /// </summary>
    [Theory]
    [InlineData(151, 3950, false, false)]
    [InlineData(151, 3950, true, true)]
    [InlineData(151, 3949, false, true)]
    [InlineData(150, 3950, false, true)]
    public void A_round_fails_when_its_victim_died_or_started_from_a_save_that_was_never_written(
        int level, int coins, bool hasDied, bool fails) =>
        Assert.Equal(fails, KillVerb.IsFailure(new Ledger(level, coins, HasUnopenedChest: false), hasDied, [Saved]));

    // Hours after the last save the home screen claims the ended races and joins their next sessions; a start told after
    // it would stand in no save, and one that came from nowhere would pass unseen.
    [Fact]
    public void A_team_round_tells_its_start_as_the_save_left_it_before_the_home_screen_moves_the_races_on()
    {
        // Both games use this folder, which is how the second one finds the save of the first.
        var folder = Directory.CreateTempSubdirectory("orvasta-").FullName;
        var options = new DriverOptions { DataFolder = folder, Level = TeamRounds.Level, SkipsTutorials = true };
        try
        {
            // Declared outside the inner using, because the first game has to be disposed before
            // the second opens the folder, while its ledger is still needed afterwards.
            Ledger saved;
            using (var first = new GameDriver(options))
            {
                new Player(first.Boot()).GoHome();
                // Read before the four hours pass, so it holds the races as they stood at home.
                saved = Ledger.Of(first);
                first.Host.Away(TimeSpan.FromHours(4));
            }

            using var next = new GameDriver(options);
            // The start has to be taken before anything else is done with the second game, since
            // the comparison below is with the state before the races move on.
            var start = TeamRounds.Start(next);
            Assert.True(
                start.CanFollow(saved), $"{JsonSerializer.Serialize(start.Events)} does not follow {JsonSerializer.Serialize(saved.Events)}");
            // Guards against an empty success: the ledger read after the start must show another
            // hourly race. Had nothing moved on, the check above would pass even with a start told
            // too late.
            Assert.NotEqual(saved.Events?["oneHour"], Ledger.Of(next).Events?["oneHour"]);
        }
        finally
        {
            // The second game is declared inside the try block, so it is disposed before this
            // deletes its folder.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A missing start fails even with no saves to compare with. An empty list of saves accepts a
    /// real start, here one at level 1 instead of 151.
    /// </summary>
    [Fact]
    public void A_victim_that_told_nothing_fails_and_the_first_round_takes_any_start() => Assert.Equal(
        [true, false],
        [KillVerb.IsFailure(null, hasDied: false, []), KillVerb.IsFailure(Saved with { Level = 1 }, hasDied: false, [])]);

    /// <summary>
    /// The save holds two kept lives: two or three at the start pass, one fails. The last row has
    /// the right number of lives, so only the unreadable chat fails it.
    /// </summary>
    [Theory]
    [InlineData(2, true, false)]
    [InlineData(3, true, false)]
    [InlineData(1, true, true)]
    [InlineData(2, false, true)]
    public void A_round_in_a_team_fails_when_a_kept_life_is_gone_or_the_chat_file_does_not_read(int keptLives, bool chatReads, bool fails) =>
        Assert.Equal(fails, KillVerb.IsFailure(Saved with { KeptLives = keptLives, IsChatReadable = chatReads }, false, [Saved with { KeptLives = 2 }]));

    /// <summary>
    /// An event is written as its number and state. Within one number it may go on from Joined to
    /// Completed, or from Completed to NotStarted or Finalized, but not from Completed back to
    /// Joined. A Joined that the save lacks fails, as does NotStarted under a new number while the
    /// save says Completed. Boosters must match exactly: for two saved, both one and three fail.
    /// </summary>
    [Theory]
    [InlineData("3:Joined", "3:Joined", 2, 2, false)]
    [InlineData("3:Joined", "3:Completed", 2, 2, false)]
    [InlineData("3:Completed", "3:NotStarted", 2, 2, false)]
    [InlineData("3:Completed", "3:Finalized", 2, 2, false)]
    [InlineData("3:NotStarted", "3:Joined", 2, 2, true)]
    [InlineData("3:Completed", "4:NotStarted", 2, 2, true)]
    [InlineData("3:Completed", "3:Joined", 2, 2, true)]
    [InlineData("3:NotStarted", "3:Completed", 2, 2, true)]
    [InlineData("3:Joined", "0:NotStarted", 2, 2, true)]
    [InlineData("3:Joined", "3:Joined", 2, 3, true)]
    [InlineData("3:Joined", "3:Joined", 2, 1, true)]
    public void A_round_fails_when_an_event_loses_its_join_or_comes_due_again_or_a_booster_comes_or_goes(
        string savedEvent, string startEvent, int savedBombs, int startBombs, bool fails)
    {
        // Used for both sides, so they differ only in the tournament and the bombs. IsFailure
        // takes the start first and the save second, the reverse of this test's parameters.
        Ledger With(string tournament, int bombs) => Saved with
        {
            Events = new Dictionary<string, string> { ["tournament"] = tournament },
            Boosters = new Dictionary<string, int> { ["PreLevelBomb"] = bombs },
        };

        Assert.Equal(fails, KillVerb.IsFailure(With(startEvent, startBombs), hasDied: false, [With(savedEvent, savedBombs)]));
    }

    /// <summary>
    /// Each row holds a label, the saved pass, the pass at the start and whether that fails the
    /// round; the label becomes the assertion's message.
    /// </summary>
    public static TheoryData<string, PassLedger?, PassLedger?, bool> PassStarts()
    {
        // The last second of a month. AddMonths keeps to the shorter month, so the next season
        // below ends on 28 February 2027 at 23:59:59.
        var season = new DateTime(2027, 1, 31, 23, 59, 59, DateTimeKind.Utc);
        // A pass in mid-season with seven tickets and one premium pass. The rows change one or two
        // of its values, such as six tickets for a lost one.
        var playing = new PassLedger(season, false, 4, 7, 0, 3, 2, false, 1);
        var fresh = new PassLedger(season.AddMonths(1), false, 0, 0, 0, 0, 0, false, 0);
        // The same season after its end: the premium pass is gone, two or more leftovers may have
        // been claimed, and the bank is claimed.
        var ended = playing with { HasEnded = true, Premium = 0, FreeClaimed = 5, IsBankClaimed = true };
        // The premium pass may go from 0 to 1 only if the save has an open order; without one it
        // came from nowhere, and from 1 to 2 it was paid out twice. After an end, a fresh pass
        // must belong to a later season.
        return new()
        {
            { "as saved", playing, playing, false },
            { "the first pass begun", null, fresh with { Season = season }, false },
            { "a ticket lost", playing, playing with { Tickets = 6 }, true },
            { "a claim lost", playing, playing with { FreeClaimed = 2 }, true },
            { "a claim come due again", playing, playing with { PremiumClaimed = 1 }, true },
            { "a paid order delivered", playing with { Premium = 0, IsOrderOpen = true }, playing, false },
            { "a premium pass out of nowhere", playing with { Premium = 0 }, playing, true },
            { "a paid order delivered twice", playing with { IsOrderOpen = true }, playing with { Premium = 2 }, true },
            { "the month's end noticed", playing, playing with { HasEnded = true, Premium = 0 }, false },
            { "an ended pass finished", ended, fresh, false },
            { "what an ended pass owed collected at the start", ended with { FreeClaimed = 3, IsBankClaimed = false }, ended, false },
            { "the month's end noticed and its leftovers collected at once", playing, ended, false },
            { "a premium claim lost as the leftovers are collected", ended with { FreeClaimed = 3, IsBankClaimed = false }, ended with { PremiumClaimed = 1 }, true },
            { "free claims lost as the leftovers are collected", ended, ended with { FreeClaimed = 4 }, true },
            { "an ended pass begun again in its own month", ended, fresh with { Season = season }, true },
            { "a pass gone", playing, null, true },
        };
    }

    [Theory]
    [MemberData(nameof(PassStarts))]
    public void A_round_fails_when_the_battle_pass_loses_a_ticket_or_a_claim_or_pays_the_premium_pass_twice(
        string what, PassLedger? saved, PassLedger? start, bool fails) =>
        Assert.True(fails == KillVerb.IsFailure(Saved with { Pass = start }, hasDied: false, [Saved with { Pass = saved }]), what);

    /// <summary>
    /// While the number before the colon stays the same, a 2 may not fall back to 1 and a 1 may not
    /// turn into a 2 that no save holds; a 0 may become 1. The number may rise from 5 to 9 with a
    /// cleared row, but may not go back.
    /// </summary>
    [Theory]
    [InlineData("5:1200000000", "5:1200000000", false)]
    [InlineData("5:0000000000", "5:1100000000", false)]
    [InlineData("5:1221000000", "9:0002000000", false)]
    [InlineData("5:1221000000", "9:0000000000", false)]
    [InlineData("5:2000000000", "5:1000000000", true)]
    [InlineData("5:1000000000", "5:2000000000", true)]
    [InlineData("5:2220000000", "5:2221000000", false)]
    [InlineData("5:1000000000", "9:1000000000", true)]
    [InlineData("9:0000000000", "5:0000000000", true)]
    public void A_round_fails_when_a_claimed_daily_reward_comes_due_again_or_a_claim_is_not_saved(string saved, string start, bool fails)
    {
        Ledger With(string day) => Saved with { Events = new Dictionary<string, string> { ["dailyChallenges"] = day } };

        Assert.Equal(fails, KillVerb.IsFailure(With(start), hasDied: false, [With(saved)]));
    }

    /// <summary>
    /// In the same run the steps must be equal: from two, both one and three fail. A later run must
    /// begin at step 0, and an earlier run fails even there.
    /// </summary>
    [Theory]
    [InlineData(5L, 2, 5L, 2, false)]
    [InlineData(5L, 2, 9L, 0, false)]
    [InlineData(5L, 2, 5L, 1, true)]
    [InlineData(5L, 2, 5L, 3, true)]
    [InlineData(5L, 2, 9L, 1, true)]
    [InlineData(5L, 2, 4L, 0, true)]
    public void A_round_fails_when_a_ladder_step_is_lost_or_taken_again_in_the_same_run(
        long savedRun, int savedSteps, long startRun, int startSteps, bool fails)
    {
        // Both ladders are saved at the same place, and each assertion then moves just one of
        // them, so neither can pass on the strength of the other.
        var saved = Saved with { OfferLadder = new LadderPlace(savedRun, savedSteps), InviteLadder = new LadderPlace(savedRun, savedSteps) };
        Assert.Equal(fails, KillVerb.IsFailure(saved with { OfferLadder = new LadderPlace(startRun, startSteps) }, false, [saved]));
        Assert.Equal(fails, KillVerb.IsFailure(saved with { InviteLadder = new LadderPlace(startRun, startSteps) }, false, [saved]));
    }
}
