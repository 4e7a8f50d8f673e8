/*
 * Builds the win streak's views and controllers directly and reads their state, without going
 * through the menu. A driver booted in the constructor supplies the running game they need and is
 * disposed after the test. Only the last test puts its controller on the stage, because it runs
 * animated sequences and compares scales after a step.
 */
using Kelbrine.Meta.Events.WinStreak;
using Kelbrine.Playtest;
using Kelbrine.Services;

namespace Kelbrine.App.Tests;

/// <summary>The win streak's pictures of the field: the winners beside the share, and the racers on their islands.</summary>
public sealed class WinStreakSceneTests : IDisposable
{
    private readonly GameDriver _driver = new(new() { Level = 30, SkipsTutorials = true });

    public WinStreakSceneTests() => _driver.Boot();

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void The_other_winners_fill_at_least_two_slots_keep_the_last_for_the_rest_and_hide_the_slots_beyond_them()
    {
        // (other winners, slots shown, spacing)
        (int Others, int Shown, float Spacing)[] cases = [(0, 0, 12), (1, 1, 12), (2, 2, 12), (3, 3, 4), (10, 4, 4)];
        // The spacing narrows from 12 to 4 at three winners, and ten winners still fill only four
        // slots.
        foreach (var (others, shown, spacing) in cases)
        {
            var view = new WinStreakClaimRewardPopupView();
            view.SetCompetitorImages(others, ["7001", "7002"]);
            // The count stands on both sides only so that a failure names its case.
            Assert.Equal((others, shown, spacing), (others, view.ShownWinnerSlots, view.WinnersSpacing));
        }
    }

    [Fact]
    public void The_racers_stand_on_the_stage_reached_at_most_sixteen_and_only_the_islands_passed_are_sunk()
    {
        var race = new WinStreakPopupController();
        race.Initialize(3, 20, [], (ProfilePictureKey)255, null, playAppear: false);
        Assert.Equal((3, WinStreakPopupController.MaxRacers), (race.CurrentIslandIndex, race.PlacedRacers));
        // At stage 3 the islands 1 and 2 are sunk; the start and the island stood on are not.
        Assert.Equal([false, true, true, false, false, false, false, false], race.Islands.Select(island => island.IsSunk));
        Assert.All(race.NpcAvatars, racer => Assert.True(racer.Active));

        // Four rows of four, column by column: the player in front, then the first column from its first row back.
        Assert.Equal(0, race.PlayerAvatar!.BaseSortingOrder);
        // The value is -(9 + 8 × row + column), counted from zero: the fifth racer, row 0 of
        // column 1, gives -10.
        Assert.Equal(
            [-9, -17, -25, -33, -10, -18, -26, -34, -11, -19, -27, -35, -12, -20, -28, -36],
            race.NpcAvatars.Select(racer => racer.BaseSortingOrder / 7));

        // The same controller is set up again, so racers left active from the twenty before would
        // break the count.
        race.Initialize(0, 5, null, ProfilePictureKey.Undefined, null, playAppear: false);
        Assert.Equal(5, race.NpcAvatars.Count(racer => racer.Active));
        Assert.DoesNotContain(race.Islands, island => island.IsSunk);
        race.Dispose();
    }

    [Fact]
    public void After_a_lost_stage_the_survivors_stand_as_near_as_the_player_stood_and_the_player_is_out()
    {
        var race = Stage.Root.Add(new UiCanvas()).Add(new WinStreakPopupController());
        race.Initialize(2, 6, null, ProfilePictureKey.Undefined, null, playAppear: false);
        _driver.Host.Step();
        // The player's island sets the scale that the survivors' next island must reach.
        var near = race.Islands[2].Scale.X;

        _driver.Host.Run(race.SuccessSequence(isPlayerSuccessful: false, 4, CancellationToken.None));
        // Runs after the success sequence: four of six go on and two drop out, so the last two
        // racers are out.
        _driver.Host.Run(race.FailSequence(isPlayerSuccessful: false, 4, 2, CancellationToken.None));
        _driver.Host.Step();

        Assert.True(race.Islands[2].IsSunk);
        Assert.Equal(near, race.Islands[3].Scale.X, 0.01f);
        Assert.True(race.PlayerAvatar!.IsOut);
        Assert.Equal([false, false, false, false, true, true], race.NpcAvatars.Take(6).Select(racer => racer.IsOut));
        race.Dispose();
    }
}
