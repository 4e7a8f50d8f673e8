/*
 * Checks how cleared cubes and obstacles count against goals, on tiny boards. The tests read the
 * goal system and the session after a tap, covering units already counted, units still on their
 * way and units claimed by an item before the level.
 */
namespace Kelbrine.Gameplay.Tests;

public sealed class GoalTests
{
    [Fact]
    public void CubesCountAtOnceAndNeverBeyondTheirGoal()
    {
        using var level = TestLevel.Start(TestLevel.File("rrrggbb") with { Goals = new() { ["Red"] = 2, ["Green"] = 3 } });
        var completed = level.Record<GoalCompleted>();
        level.Tap(0, 0);
        level.Tap(3, 0);
        // Three reds meet a goal of 2 and the surplus is dropped; two greens leave 1 of 3. That is
        // 1 unit of 5 in all, the ratio 0.2 below.
        Assert.Equal((0, 1), (level.GoalsLeft(GoalType.Red), level.GoalsLeft(GoalType.Green)));
        Assert.Equal([new GoalCompleted(GoalType.Red)], completed);
        Assert.Equal(0.2f, level.System<IGoalSystem>().GetRemainingGoalToStartRatio());
    }

    [Fact]
    public void AUnitInFlightDecidesTheLevelBeforeItIsCounted()
    {
        using var level = TestLevel.Start(TestLevel.File("t/r/r", "t=toy") with { Goals = new() { ["Obstacle_Drop"] = 1 } });
        level.Tap(0, 0);
        // The win lock comes first, while the toy still counts as missing; the count and the win
        // state follow later.
        level.Host.RunUntil(() => level.Session.InputDisabled.Contains(GameSession.LockKeyWin));
        Assert.Equal((1, GameState.Playing), (level.GoalsLeft(GoalType.Obstacle_Drop), level.Session.State));

        level.Host.RunUntil(() => level.Session.State == GameState.Win);
        Assert.Equal(0, level.GoalsLeft(GoalType.Obstacle_Drop));
    }

    [Fact]
    public void ItemGoalsAreServedByRankBeforeTheLevelGoal()
    {
        var file = TestLevel.File("a#z#rrrr", "a=shutter color=red count=2 order=2", "z=shutter color=red count=3 order=1");
        using var level = TestLevel.Start(file with { Goals = new() { ["Red"] = 5 } });
        var (goals, late) = (level.System<IGoalSystem>(), (IItemGoalSubscriber)level.ItemAt(0, 0)!.MainComponent);
        Assert.Equal(3, goals.GetPrerequisiteGoalsLeft(late, withPotentials: false));

        level.Play(4, 0);
        level.AssertBoard("x#.#....");
        // The four reds go first to z, whose order is 1: three open it, the fourth leaves a with 1
        // of 2, and none reaches the level goal of 5.
        Assert.Equal((1, 5), (goals.GetGoalsLeft(late, withPotentials: false), level.GoalsLeft(GoalType.Red)));
    }

    [Fact]
    public void PotentialUnitsMayOvershootAndAreWithdrawnOnce()
    {
        using var level = TestLevel.Start(TestLevel.File("rr") with { Goals = new() { ["Red"] = 2 } });
        var goals = level.System<IGoalSystem>();
        var tokens = Enumerable.Range(0, 3).Select(_ => goals.AddPotentialGoal(GoalType.Red)!).ToList();
        Assert.Null(goals.AddPotentialGoal(GoalType.Blue));

        Assert.True(goals.RemovePotentialGoal(tokens[0]));
        Assert.False(goals.RemovePotentialGoal(tokens[0]));
        // Two potential units are still out, enough to fill the goal of 2, so input stays locked
        // until one more is withdrawn.
        Assert.False(level.AcceptsInput);
        Assert.True(goals.RemovePotentialGoal(tokens[1]));
        Assert.True(level.AcceptsInput);
    }
}
