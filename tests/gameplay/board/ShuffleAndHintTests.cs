/*
 * Covers what happens when a board offers no move, and what is shown to a player who makes none.
 * Shuffling has to be asked for with the shuffles argument when a level starts; the hint method
 * does without it. Events are recorded from before the step that raises them, and the board text
 * is compared before and after.
 */
namespace Kelbrine.Gameplay.Tests;

public sealed class ShuffleAndHintTests
{
    [Theory]
    [InlineData("rgb/gbr/brg", true)]
    [InlineData("rgcB/#brg", true)]
    [InlineData("rg", false)]
    [InlineData("rgb/ypo", false)]
    [InlineData("r.#g", false)]
    public void ABoardWithoutAGroupIsShuffledOnceIntoOne(string rows, bool keepsColours)
    {
        // Several seeds, because a single lucky draw could pass without proving that a pair is
        // assured.
        for (var seed = 0; seed < 8; seed++)
        {
            using var level = TestLevel.Start(TestLevel.File(rows, "c=crate"), seed, shuffles: true);
            var shuffles = level.Record<ShuffledEvent>();
            level.Settle();

            Assert.Single(shuffles);
            Assert.True(level.System<IZezurInteractionSystem>().CheckIsThereAnyMatch());
            // level.Rows shows a crate as x, so the starting text is put in the same terms.
            var (before, after) = (rows.Replace('c', 'x'), string.Join('/', level.Rows));
            // Sorting compares the stock of characters without their places. The board rg can get
            // a pair only by a change of colour, so there the stocks must differ.
            Assert.Equal(keepsColours, before.Order().SequenceEqual(after.Order()));
            Assert.All(before.Zip(after).Where(cell => "xB#".Contains(cell.First)),
                cell => Assert.Equal(cell.First, cell.Second));
        }
    }

    /// <summary>
    /// Once bb is gone, r and g are walled apart or r is alone, so no order of cubes makes a pair.
    /// B can be played by itself.
    /// </summary>
    [Theory]
    [InlineData("bb#r#g", GameState.NoPossibleMoves)]
    [InlineData("bb#r..", GameState.NoPossibleMoves)]
    [InlineData("bb#r#B", GameState.Playing)]
    public void WhenNoShuffleHelpsOnlyASpecialItemKeepsTheLevelGoing(string rows, GameState state)
    {
        using var level = TestLevel.Start(TestLevel.File(rows), shuffles: true);
        var ends = level.Record<NoMoves>();
        level.Play(0, 0);
        Assert.Equal(state, level.Session.State);
        Assert.Equal(state == GameState.Playing ? 0 : 1, ends.Count);
    }

    [Fact]
    public void ARestartInTheMiddleOfAShuffleStartsClean()
    {
        using var level = TestLevel.Start(TestLevel.File("rgb/gbr/brg"), shuffles: true);
        level.Host.Advance(GameConfiguration.SHUFFLE_DELAY + 0.1);
        level.Scene.Restart(isFail: false);
        level.Settle();
        // A lock left behind by the interrupted shuffle would still refuse input here.
        Assert.True(level.AcceptsInput);
    }

    [Fact]
    public void AnIdlePlayerIsShownTheBestPairUntilTheNextMove()
    {
        using var level = TestLevel.Start("HVrrBC");
        // A nudge moves the view away from its resting place while the item keeps its cell.
        bool IsNudged(int x) => level.ItemAt(x, 0)!.View.Node.Position.Length() > 0.001f;
        level.Host.Advance(3);
        Assert.False(IsNudged(4));

        level.Host.RunUntil(() => IsNudged(4) && IsNudged(5), limitSeconds: 2);
        // H and V are a pair as well, but only the better one, B with C, is shown.
        Assert.False(IsNudged(0));
        Assert.NotNull(level.Scene.Find<ComboHintEffect>());

        level.Tap(2, 0);
        // Nothing settles in between, so the hint has to go with the tap itself.
        Assert.False(IsNudged(4) || IsNudged(5));
        Assert.Null(level.Scene.Find<ComboHintEffect>());
    }
}
