/*
 * Starts a tiny level for a row of an obstacle table, hits the obstacle in some way and compares
 * the health it lost, or the goal units it gave, with that row. The theories receive only a row's
 * term, which Find turns back into the row. Kind.File draws the board and Anchor finds the
 * obstacle on it; HealthLost runs the given action, lets the board settle and reads the loss. Hit
 * is such an action, dealing damage directly instead of playing a cube.
 */
using static Kelbrine.Gameplay.GoalType;

namespace Kelbrine.Gameplay.Tests;

/// <summary>What hurts each of the thirty obstacles, and what each adds to the goals.</summary>
public sealed class ObstacleTableTests
{
    /// <summary>
    /// Goal size for these levels. It must stay above the largest expected yield, the gumball's 2 *
    /// 9 = 18, or a goal would fill up and cut the count short.
    /// </summary>
    private const int Plenty = 50;

    /// <summary>
    /// Terms must be unique, because Find looks a row up with Single. The crate, for instance,
    /// loses 1 health to a blast of any colour, 2 to two hits of one bomb, but only 1 to two hits
    /// of one combo rocket. An expected 0 units, as for the donut machine, is still checked; a row
    /// without goals, such as the net, checks no count.
    /// </summary>
    private static readonly Kind[] Table =
    [
        // Term, width, height, blasts, special hits, line-bomb hits, goal units.
        new("crate health=4", 1, 1, Blasts.Any, 2, 1, (ObstacleStatic, 1)),
        new("stone", 1, 1, Blasts.None, 2, 1, (ObstacleStone, 1)),
        new("brick color=red health=3", 1, 1, Blasts.Red, 2, 1, (ObstacleColorBrick, 1)),
        new("donut health=2", 1, 1, Blasts.Any, 2, 1, (ObstacleMoveable, 1)),
        new("snow-globe", 1, 1, Blasts.Any, 2, 1, (ObstacleMoveable2, 1)),
        new("egg", 1, 1, Blasts.Any, 2, 1, (ObstacleMoveable3, 1)),
        new("hedgehog", 1, 1, Blasts.None, 1, 1, (ObstacleMoveableSpecial, 1)),
        new("clam", 1, 1, Blasts.None, 2, 1, (ObstacleMoveableSIOnly, 1)),
        new("jam", 1, 1, Blasts.Any, 2, 1, (ObstacleMoveableToStatic, 1)),
        new("cake", 1, 1, Blasts.Any, 1, 1, (ObstacleConsecutiveMoveable, 1)),
        new("toy", 1, 1, Blasts.None, 0, 0, (Obstacle_Drop, 0)),
        new("color-donut color=red health=2", 1, 1, Blasts.Red, 2, 1, (ObstacleColorDonut, 1)),
        new("soap", 1, 1, Blasts.Any, 2, 1, (ObstacleBubbleSpawner, 1)),
        new("yellow + bubble", 1, 1, Blasts.None, 1, 1, (ObstacleOverlayer, 1)),
        new("yellow + net", 1, 1, Blasts.Any, 1, 1),
        new("yellow + ivy", 1, 1, Blasts.Any, 1, 1, (ObstacleHide, 1)),
        new("yellow + shutter color=green", 2, 2, Blasts.None, 0, 0),
        new("birdhouse", 1, 1, Blasts.Any, 1, 1, (ObstacleGenerateCollect, Kind.Blows)),
        new("gumball", 2, 1, Blasts.Any, 1, 1, (ObstacleGenerateCollectAll, 2 * Kind.Blows)),
        new("donut-machine", 1, 1, Blasts.Any, 1, 1, (ObstacleMoveable, 0)),
        new("cabinet", 2, 2, Blasts.Any, 1, 1, (ObstacleTwoByTwo, 8)),
        new("bulbs", 2, 2, Blasts.Red, 1, 1, (ObstacleTwoByTwoColored, 4)),
        new("tv", 2, 2, Blasts.None, 1, 1, (ObstacleTwoByTwoSIOnly, 1)),
        new("time-bomb", 2, 2, Blasts.Red, 1, 1, (ObstacleEightColorExplode, 8)),
        new("tubes color=red", 3, 3, Blasts.Red, 1, 1, (ObstacleThreeByThreeColorChange, 6)),
        new("toy-maker", 2, 2, Blasts.Any, 1, 1, (ObstacleToyGenerator, 1)),
        new("aquarium", 2, 2, Blasts.Any, 1, 1, (ObstacleOverlayerGenerator, 1)),
        new("plates", 3, 1, Blasts.Any, 1, 1, (ObstaclePlate, 3)),
        new("ice-bombs", 3, 1, Blasts.Any, 2, 1, (ObstacleFiveLayerBomb, 3)),
        new("beaver", 4, 1, Blasts.Any, 1, 1, (ObstacleLineSegment, 1)),
    ];

    private enum Blasts
    {
        None,
        Red,
        Any,
    }

    public static TheoryData<string> Terms => [.. Table.Select(kind => kind.Term)];

    [Fact]
    public void TheTableHasEveryKind()
    {
        using var host = new HeadlessHost();
        var listed = Table.SelectMany(
            kind => kind.File("##").ToLevel("table", checkGoals: false).Grid.GetCell(0, 1)!.GetGamePlayCubes());
        var obstacles = BoardCatalogue.Instance.GamePlayCubeData.Where(template => template.HasComponent<Obstacle>());
        Assert.Equal(30, Table.Length);
        // Except leaves the obstacle templates that no row places, so a new kind in the catalogue
        // fails here until it gets a row.
        Assert.Empty(obstacles.Select(template => template.ObjectID).Except(listed.Select(template => template.ObjectID)));
    }

    [Theory]
    [MemberData(nameof(Terms))]
    public void ABlastHurtsOnceIfAtAll(string term)
    {
        var kind = Find(term);
        // The lower cube of the pair rests on the obstacle's top left cell. With the 2 by 2
        // cabinet, the floor is y = 0, the cabinet y = 1 and 2, and the cubes y = 3 and 4.
        Assert.Equal(kind.Blasts == Blasts.None ? 0 : 1, HealthLost(kind, "rr", level => level.Play(0, kind.Height + 1)));
        Assert.Equal(kind.Blasts == Blasts.Any ? 1 : 0, HealthLost(kind, "pp", level => level.Play(0, kind.Height + 1)));
    }

    [Theory]
    [MemberData(nameof(Terms))]
    public void EverySpecialAndBoosterHurtsAllButToysAndShutters(string term)
    {
        var kind = Find(term);
        foreach (var special in (string[])["V#", "B#", "J#"])
        {
            Assert.Equal(
                (special, kind.SpecialHits > 0),
                (special, HealthLost(kind, special, level => level.Play(0, kind.Height + 1)) > 0));
        }

        Assert.Equal(kind.SpecialHits > 0, HealthLost(kind, "##", level => level.Play(kind.Width, kind.Height), beside: 'H') > 0);
        foreach (var booster in Enum.GetValues<DamageType>().Where(type => type.IsBooster()))
        {
            // One hit takes at most one health, so the two-hit column is cut down: 2 and 1 become
            // 1, and the 0 of toy and shutter stays 0.
            Assert.Equal(Math.Min(1, kind.SpecialHits), HealthLost(kind, "##", level => Hit(level, kind, booster, times: 1)));
        }

        // A colour bomb touches only cubes: it hurts what a blast of those cubes would.
        Assert.Equal(kind.Blasts != Blasts.None, HealthLost(kind, "rrC", level => level.Play(0, kind.Height + 3)) > 0);
    }

    [Theory]
    [MemberData(nameof(Terms))]
    public void TwoHitsOfOneActionCountAsTheKindSays(string term)
    {
        var kind = Find(term);
        Assert.Equal(kind.SpecialHits, HealthLost(kind, "##", level => Hit(level, kind, DamageType.Bomb, times: 2)));
        Assert.Equal(kind.LineBombHits, HealthLost(kind, "##", level => Hit(level, kind, DamageType.LineBombCombo, times: 2)));
        Assert.Equal(0, HealthLost(kind, "##", level => Hit(level, kind, DamageType.ComboMerging, times: 1)));
    }

    [Theory]
    [MemberData(nameof(Terms))]
    public void WornDownItAddsItsShareToTheGoals(string term)
    {
        var kind = Find(term);
        using var level = TestLevel.Start(kind.File("##"));
        var obstacle = Anchor(level, kind);
        // A blow hammers the whole top row, and the loop ends early once the obstacle is being
        // destroyed. One that survives gets all 9 blows, hence 9 units for the birdhouse and 2 * 9
        // for the two-cell gumball.
        for (var blow = 0; blow < Kind.Blows && !obstacle.IsGettingDestroyed; blow++)
        {
            Enumerable.Range(0, kind.Width).ToList().ForEach(x => level.Hammer(x, kind.Height));
            level.Host.Advance(0.2);
            level.Settle();
        }

        Assert.Equal(kind.Goals, kind.Goals.Select(entry => (entry.Goal, level.Collected(entry.Goal))));
    }

    private static Kind Find(string term) => Table.Single(kind => kind.Term == term);

    /// <summary>
    /// Looks in the obstacle's top left cell. The IsObstacle test passes over a plain cube sharing
    /// that cell, such as the yellow one under the net.
    /// </summary>
    private static GameplayObjectComponent Anchor(TestLevel level, Kind kind) =>
        level.Board[0, kind.Height].AllItems.First(item => item.IsObstacle).GameplayObjectComponent;

    /// <summary>
    /// The obstacle is fetched before the action, because its cell may be empty afterwards.
    /// Settling comes before the reading so that damage still under way is included.
    /// </summary>
    private static int HealthLost(Kind kind, string above, Action<TestLevel> act, char beside = '#')
    {
        using var level = TestLevel.Start(kind.File(above, beside));
        var obstacle = Anchor(level, kind);
        act(level);
        level.Settle();
        return obstacle.TotalHealth - obstacle.CurrentHealth;
    }

    /// <summary>Also checks that the obstacle foresaw what it took.</summary>
    private static void Hit(TestLevel level, Kind kind, DamageType type, int times)
    {
        var obstacle = Anchor(level, kind);
        // Repeat evaluates its argument once, so the entries carry the same ids and count as hits
        // of one action. Fresh ids for each would describe unrelated hits.
        var damages = Enumerable.Repeat(new Damage(Damage.GetId(), type, obstacle.Cell, Damage.GetId(), Damage.GetId()), times)
            .ToList();
        // The forecast has to be made before the damage is dealt. It also needs an obstacle at
        // full health, since the loss is measured from TotalHealth.
        var foreseen = obstacle.GetDamageCount(damages);
        damages.ForEach(level.Deal);

        // A shut clam is judged as shut for the whole list.
        if (obstacle is not MoveableSIOnlyObstacle)
        {
            Assert.Equal(foreseen, obstacle.TotalHealth - obstacle.CurrentHealth);
        }
    }

    /// <param name="SpecialHits">What two hits of one bomb on one cell take.</param>
    /// <param name="LineBombHits">What two hits of one rocket of a line-and-bomb combo take.</param>
    /// <param name="Goals">
    /// The units collected after the hammer has gone along its top row up to <see cref="Blows"/> times.
    /// </param>
    private sealed record Kind(
        string Term, int Width, int Height, Blasts Blasts, int SpecialHits, int LineBombHits,
        params (GoalType Goal, int Units)[] Goals)
    {
        public const int Blows = 9;

        /// <summary>The obstacle stands on a floor that nothing breaks, with a column of symbols on its top-left cell.</summary>
        public LevelFile File(string above, char beside = '#')
        {
            // Rows are joined from the top down, so the symbols are reversed: in "rrC" the first r
            // rests on the obstacle and C ends up on top, at y = Height + 3.
            var rows = above.Reverse().Select(symbol => symbol + new string('#', Width))
                .Concat(Enumerable.Range(0, Height).Select(row => new string('x', Width) + (row == 0 ? beside : '#')))
                .Append(new string('f', Width + 1));
            return TestLevel.File(string.Join('/', rows), "x=" + Term, "f=empty + shutter color=blue")
                .Wanting([.. Goals.Select(entry => (entry.Goal, Plenty))]);
        }
    }
}
