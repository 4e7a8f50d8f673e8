/*
 * Fires special items and their pairs on small text boards and checks which cells are hit, when,
 * and by which damage. A board string lists its rows from the top, while coordinates count from
 * the bottom left, so (0, 0) is the first letter of the last row. Most tests tap through
 * HitLog.Tap and read the hits back as a picture or a count. Recorders for other messages are
 * opened before the tap, because they would miss what it publishes.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay.Tests;

/// <summary>Every special item and combo, fired through its real view. A digit is the step in which the cell was hit.</summary>
public sealed class SpecialBlastTests
{
    private const double OneFrame = HeadlessHost.FrameSeconds;

    [Theory]
    [InlineData("H", DamageType.HorizontalLineBreaker, "......./......./......./210.012/......./......./.......")]
    [InlineData("V", DamageType.VerticalLineBreaker, "...2.../...1.../...0.../......./...0.../...1.../...2...")]
    [InlineData("B", DamageType.Bomb, "......./.11111./.10001./.10.01./.10001./.11111./.......")]
    [InlineData("HV", DamageType.LineLineCombo, "...2.../...1.../...0.../210..12/...0.../...1.../...2...")]
    [InlineData("VB", DamageType.LineBombCombo, "..222../..111../2100012/210..12/2100012/..111../..222..")]
    [InlineData("BB", DamageType.BombBombCombo, "2222222/2111112/2100012/210..12/2100012/2111112/2222222")]
    [InlineData("CC", DamageType.ColorBombColorBombCombo, "2222222/2111112/2100012/210..12/2100012/2111112/2222222")]
    public void ABlastSpreadsFromItsCellAtTheTunedPace(string items, DamageType type, string expected)
    {
        // PadRight fills the row to seven, so the first item stands in the middle cell (3, 3) and
        // a partner at (4, 3). "HV" gives rrrHVrr, and the two dots in "210..12" are the items
        // themselves.
        using var level = TestLevel.Start($"rrrrrrr/rrrrrrr/rrrrrrr/rrr{items.PadRight(4, 'r')}/rrrrrrr/rrrrrrr/rrrrrrr");
        var log = HitLog.Tap(level, 3, 3);

        // The digits only come out right when the picture is cut with the delay of that blast. A
        // line with a bomb spreads at the line's pace, two bombs at the bomb's.
        var delay = type switch
        {
            DamageType.Bomb or DamageType.BombBombCombo => GameConfiguration.BOMB_DELAY_BETWEEN_EACH_CELL,
            DamageType.ColorBombColorBombCombo => GameConfiguration.CB_CB_DELAY_BETWEEN_EACH_CELL,
            _ => GameConfiguration.LINE_BREAKER_DELAY_BETWEEN_EACH_CELL,
        };
        Assert.Equal(expected, log.Picture(delay));
        // One type and one source for all hits means that a pair acts as one blast and the partner
        // does not fire on its own.
        Assert.Equal(type, Assert.Single(log.Hits.DistinctBy(hit => (hit.Type, hit.Damage.SourceId))).Type);
        Assert.InRange(log.Hits[0].Seconds, 0.05, 1.3);
        Assert.Equal(19, level.Moves);
    }

    /// <summary>
    /// Steps count from the first hit, not from the tapped cell. The nearest cube here is two cells
    /// away and gets 0, the one at x = 4 gets 2, and x = 5 and 6 stay untouched, a limit the 7x7
    /// board is too small to show.
    /// </summary>
    [Fact]
    public void TwoBombsReachFourCells()
    {
        using var level = TestLevel.Start("BBrrrrr");
        Assert.Equal("..012..", HitLog.Tap(level, 0, 0).Picture(GameConfiguration.BOMB_DELAY_BETWEEN_EACH_CELL));
    }

    [Fact]
    public void ABlastSetsOffWhatItHits()
    {
        using var level = TestLevel.Start("gggg/gggg/HrrV");
        var log = HitLog.Tap(level, 0, 0);

        // H clears the bottom row and reaches V, which fires under its own source id and takes the
        // two cubes above it. Six of the eight g remain, and column 2 gives one of its two to the
        // emptied column 3.
        Assert.Equal(2, log.Hits.DistinctBy(hit => hit.Damage.SourceId).Count());
        level.AssertBoard("..../gg../gggg");
    }

    [Fact]
    public void AColorBombTakesTheCommonestColourAtOnceAndHitsItsNeighbours()
    {
        using var level = TestLevel.Start("rgrbr/gbCrc", "c=crate");
        var log = HitLog.Tap(level, 2, 0);

        // Four reds beat two greens and two blues. The crate has no digit, yet it is gone from the
        // board because it stood beside hit cubes, and the g of column 1 slides into the bomb's
        // empty cell.
        Assert.Equal("0.0.0/...0.", log.Picture(HitLog.Tick));
        // Cubes are chosen one after another, so four reds take at least four change delays before
        // the first hit.
        Assert.InRange(log.Hits[0].Seconds, 4 * GameConfiguration.CB_CHANGE_DELAY, 1.2);
        level.AssertBoard("...../gbgb.");
    }

    [Fact]
    public void TheSuperColorTwistTakesTwoColours()
    {
        // Red has four cubes and green three; blue and yellow, with one each, are left alone.
        using var level = Twisted("rgrbr/gCyrg");
        Assert.Equal("000.0/0..00", HitLog.Tap(level, 1, 0).Picture(HitLog.Tick));
    }

    [Fact]
    public void ACubeThatFallsInJoinsAColorBombsSelection()
    {
        // Three reds are on the board at the start. Only column 1 is refilled, with an r and then
        // a b, so the fourth hit is the red that fell in.
        using var level = TestLevel.Start(TestLevel.File("...r/Crrg") with { Spawners = new() { ["*"] = "", ["1"] = "rb" } });
        Assert.Equal(4, HitLog.Tap(level, 0, 0).Hits.Count);
    }

    [Fact]
    public void AJetHitsItsCrossAndThenFliesToAGoal()
    {
        using var level = TestLevel.Start("rrrrr/rJrrr/rrrro");
        var log = HitLog.Tap(level, 1, 1);

        Assert.Equal(".0.../0.0../.0...", log.Picture(HitLog.Tick, hit => hit.Type == DamageType.PlusBreaker));
        Assert.Equal("...../...../....0", log.Picture(1, IsLanding));
        Assert.InRange(log.Hits[^1].Seconds - log.Hits[0].Seconds, 0.2, 0.9);
    }

    [Fact]
    public void TwoJetsBecomeThreeThatLeaveOneByOneForDifferentGoals()
    {
        using var level = TestLevel.Start("rrrrrrr/rJJrrrr/rrrrooo");
        var created = level.Record<SpecialItemCreated>();
        var log = HitLog.Tap(level, 1, 1);

        Assert.Equal(".0...../0....../.0.....", log.Picture(HitLog.Tick, hit => hit.Type == DamageType.PlusPlusCombo));
        // Ten seconds per step fold the staggered landings into digit 0, so this checks only the
        // places. The next line checks the time between the first and the last of them.
        Assert.Equal("......./......./....000", log.Picture(10, IsLanding));
        Assert.InRange(log.Hits[^1].Seconds - log.Hits[^3].Seconds, 0.15, 0.6);
        Assert.Equal([2, 2, 3], created.Select(message => (int)message.CreationReason));
    }

    // The goals lie so that one landing reaches the most of them.
    [Theory]
    [InlineData("JH", "ooooo", DamageType.PlusLineCombo, 9)]
    [InlineData("JV", "rrrro", DamageType.PlusLineCombo, 4)]
    [InlineData("JB", "orooo", DamageType.PlusBombCombo, 15)]
    public void AJetCarriesItsPartnerToTheGoals(string items, string goals, DamageType type, int landingHits)
    {
        // The partner stands to the right of J and the board ends above it, so the take-off cross
        // hits just two cells. The landing adds a row of 9, a column of 4, or, for the bomb, five
        // columns by three rows, as the two rows below the board are cut off.
        using var level = TestLevel.Start($"r{items}rrrrrr/rrrrrrrrr/rrrrrrrrr/rrrr{goals}");
        var log = HitLog.Tap(level, 1, 3);

        // Take-off and landing share a type but not a source id, so the id is what separates them.
        var takeOff = log.Hits[0].Damage.SourceId;
        Assert.Equal("0......../.0......./........./.........", log.Picture(HitLog.Tick, hit => hit.Damage.SourceId == takeOff));
        Assert.All(log.Hits, hit => Assert.Equal(type, hit.Type));
        Assert.Equal(2 + landingHits, log.Hits.Count);
        Assert.InRange(log.Hits[2].Seconds - log.Hits[0].Seconds, 0.2, 1);
        Assert.Equal(999 - goals.Count('o'), level.GoalsLeft(GoalType.Orange));
    }

    [Fact]
    public void AColorBombWithARocketMakesAlternatingRocketsAndFiresThemFromTheTop()
    {
        using var level = TestLevel.Start("r#r/g#r/b#r/y#C/##H");
        var created = level.Record<SpecialItemCreated>();
        List<(int Row, double Time)> fired = [];
        using var watch = Broker.Subscribe<SpecialItemStarted>(message => fired.Add((message.Item.Coordinate.Y, Time.Now)));
        var log = HitLog.Tap(level, 2, 1);

        var kinds = created.Select(message => message.SpecialItem is HorizontalLineSpecialItem ? 'H' : 'V');
        // Four reds and the colour bomb's own cell make five rockets. They fire by falling row,
        // the two in row 4 first and the colour bomb's cell in row 1 last.
        Assert.Equal("HVHVH", string.Concat(kinds));
        Assert.Equal([4, 4, 3, 2, 1], fired.Select(item => item.Row));
        Assert.Equal(GameConfiguration.CB_LINE_TRIGGER_DELAY_BETWEEN_EACH_CELL, fired[1].Time - fired[0].Time, OneFrame / 2);
        Assert.All(log.Hits, hit => Assert.Equal(DamageType.LineColorBombCombo, hit.Type));
        Assert.Equal((0, null), (level.Count(ObjectIDs.Red), level.ItemAt(0, 4)));
    }

    [Fact]
    public void AColorBombWithAJetMakesJetsThatOnlyHitWhereTheyLand()
    {
        using var level = TestLevel.Start("rgrr#oy/gbCJ#op");
        var started = level.Record<SpecialItemStarted>();
        var log = HitLog.Tap(level, 2, 0);

        // Three reds and the colour bomb's cell give four jets. As all four hits are landings,
        // there is no take-off cross.
        Assert.Equal([true, true, true, true], started.Select(message => message.IsPartOfCombo));
        Assert.Equal(4, log.Hits.Count(IsLanding));
        Assert.Equal(4, log.Hits.Count);
    }

    [Fact]
    public void AColorBombWithABombHitsAllTheirAreasInOneFrame()
    {
        using var level = TestLevel.Start("gbyp#gbyo/rCBy#porr/#######r#");
        var log = HitLog.Tap(level, 1, 1);

        // The y above B drops into B's cell before the bombs go off, so (2, 1) has a digit and (2,
        // 2) has none. The reds that became bombs have none either.
        Assert.Equal("00.0.0000/..00.00../.........", log.Picture(HitLog.Tick));
        Assert.Equal(DamageType.BombColorBombCombo, Assert.Single(log.Hits.DistinctBy(hit => hit.Damage.SourceId)).Type);
    }

    [Theory]
    [InlineData("CB", 0.35)]
    [InlineData("CC", 0.15)]
    public void UnderTheSuperColorTwistASecondWaveFollows(string items, double pause)
    {
        using var level = Twisted($"c{items}/###", "c=crate health=3");
        level.Tap(1, 1);
        level.Host.RunUntil(() => level.HealthAt(0, 1) == 2);
        var firstWave = Time.Now;
        level.Host.RunUntil(() => level.HealthAt(0, 1) == 1);

        // Both times are read at the end of a frame, hence the tolerance of two.
        Assert.Equal(pause, Time.Now - firstWave, 2 * OneFrame);
        level.Settle();
        level.AssertBoard("x../###");
        Assert.Equal(1, level.HealthAt(0, 1));
    }

    [Fact]
    public void TwoColorBombsSendOneEventRewardForEachCellEvenOnASlowMachine()
    {
        using var level = TestLevel.Start(string.Join('/', Enumerable.Repeat("rrrrrrrrr", 11).Append("CCrrrrrrr")));
        var rewards = level.Record<OneHourRewardAppearRequest>();
        level.Tap(0, 0);
        while (!level.IsAtRest)
        {
            // Long frames squeeze more of the blast into one update. The sum must still be 9 * 12
            // = 108, the cells of the two bombs included.
            level.Host.Step(1 / 20f);
        }

        Assert.Equal(108, rewards.Sum(reward => reward.Increase));
    }

    internal static TestLevel Twisted(string rows, params string[] legend) =>
        TestLevel.Start(TestLevel.File(rows, legend), input: input => input with { SuperColorTwist = true });

    /// <summary>
    /// Holds for jets that carry nothing. A jet with a rocket or a bomb reports the combo's type
    /// for its landing too, so this does not find it.
    /// </summary>
    private static bool IsLanding(HitLog.Hit hit) => hit.Type == DamageType.PlusBreakerLandingOrigin;
}
