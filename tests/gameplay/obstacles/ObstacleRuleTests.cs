/*
 * Pins down the rules of single obstacles on boards just large enough to show them. A board text
 * and legend terms build the level, and ObstacleRig adds goals beside one that stays out of reach,
 * so such a level does not end by itself. Hits come either from a tap on the board or from Hammer
 * and Deal, which hand damage straight to the damaging system. Damage with a shared id belongs to
 * one action, and several rules turn on that. The methods at the end check that the loader refuses
 * faulty files with a useful message.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Playtest;
using static Kelbrine.Gameplay.GoalType;

namespace Kelbrine.Gameplay.Tests;

public sealed class ObstacleRuleTests
{
    [Fact]
    public void TheActionThatOpensTheCabinetGetsNoCanAndTheNextGetsOneACell()
    {
        using var level = ObstacleRig.Start("ccB/cc#", ["c=cabinet"], (ObstacleTwoByTwo, 8));
        level.Play(2, 1);
        // The blast only opens the cabinet: all 8 cans are left and none has been collected.
        Assert.Equal((8, 0), (level.HealthAt(0, 0), level.Collected(ObstacleTwoByTwo)));

        // Two hits under one id are one action on two cells, and they take two cans.
        var bomb = Damage.GetId();
        level.Deal(new Damage(bomb, DamageType.Bomb, level.Board[0, 0]));
        level.Deal(new Damage(bomb, DamageType.Bomb, level.Board[1, 0]));
        level.Settle();
        Assert.Equal(2, level.Collected(ObstacleTwoByTwo));
    }

    [Fact]
    public void ABulbsColourWorksOnlyWhileItIsLit()
    {
        using var level = ObstacleRig.Start("rllr/rllr", ["l=bulbs"], (ObstacleTwoByTwoColored, 4));
        level.Play(0, 0);
        // Red has already been used by the first pair, so the red pair on the other side adds
        // nothing and the count stays at 1.
        level.Play(3, 0);
        Assert.Equal(1, level.Collected(ObstacleTwoByTwoColored));
    }

    [Fact]
    public void AnOpenedClamTakesBlasts()
    {
        using var level = TestLevel.Start("crr", "c=clam");
        // The first hit only opens the clam. The blast of the red pair beside it then removes it.
        level.Hammer(0, 0);
        level.Play(1, 0);
        level.AssertBoard("...");
    }

    [Fact]
    public void JamStopsFallingOnceItsJarIsBroken()
    {
        using var level = TestLevel.Start("j/r/r", "j=jam");
        level.Play(0, 0);
        // Clearing the reds breaks the jar above them, and from then on the jam keeps its place
        // over two empty cells.
        level.AssertBoard("x/./.");
    }

    [Fact]
    public void ACakeHealsAfterAMoveThatMissesIt()
    {
        using var level = TestLevel.Start("rrcbb#gg", "c=cake");
        level.Play(0, 0);
        level.Play(3, 0);
        // The pairs on both sides hit the cake once each, which takes it from 3 to 1. The green
        // pair lies behind a wall, so that move misses it.
        Assert.Equal(1, level.HealthAt(2, 0));
        level.Play(6, 0);
        Assert.Equal(3, level.HealthAt(2, 0));
    }

    [Theory]
    [InlineData("t/r/r", 1)]
    [InlineData("t/r/r/#/b", 1)] // a wall is a floor
    [InlineData("t/r/r/-/b", 0)] // a gap is not
    public void AToyIsCollectedOnTheFloor(string rows, int collected)
    {
        using var level = ObstacleRig.Start(rows, ["t=toy"], (Obstacle_Drop, 1));
        // The second row from the top holds the upper red in all three boards, so this clears what
        // the toy stands on.
        level.Play(0, level.Board.Height - 2);
        Assert.Equal(collected, level.Collected(Obstacle_Drop));
    }

    [Fact]
    public void AToyUnderANetIsCollectedWhenTheNetGoes()
    {
        using var level = ObstacleRig.Start("trr", ["t=toy + net"], (Obstacle_Drop, 1));
        level.Settle();
        // The toy is already on the floor, and only the net holds it back until the red pair
        // beside it clears.
        Assert.Equal(0, level.Collected(Obstacle_Drop));
        level.Play(1, 0);
        Assert.Equal(1, level.Collected(Obstacle_Drop));
    }

    [Fact]
    public void ShuttersFillInTheirOrderAndBeforeTheLevelsGoal()
    {
        using var level = ObstacleRig.Start(
            "rr#rrrr/S#####T", ["S=blue + shutter color=red count=3 order=2", "T=blue + shutter color=red count=2 order=1"],
            (Red, 5));
        // Two reds go to T, which has order 1 and needs 2, although S lies right below them.
        level.Play(0, 1);
        Assert.Equal((3, ObjectIDs.Blue), (level.HealthAt(0, 0), level.ItemAt(6, 0)!.ObjectID));
        level.Play(3, 1);
        // Of the next four reds, three fill S and the last one is left for the goal.
        Assert.Equal((0, 1), (level.Count(ObjectIDs.ObstacleCurtain), level.Collected(Red)));
        Assert.True(level.ItemAt(0, 0)!.View.Node.IsLive);
    }

    [Fact]
    public void AShutterOpensAlsoWhenItsLastBounceIsLongOver()
    {
        using var level = TestLevel.Start("r#r/SSS/SSS", "S=blue + shutter color=red count=2");
        level.Hammer(0, 2);
        // The bounce from the first red ends here, so the second has to open the shutter without
        // it. Reds taken by a hammer count like any others.
        level.Settle();
        level.Tap(1, 0);
        level.Hammer(2, 2);
        level.Settle();
        level.AssertBoard(".#./bbb/bbb");
    }

    [Fact]
    public void AShutterRaisesDustAtEachRowAsItRollsUpAndAlongItsBoxWithTheLast()
    {
        using var level = TestLevel.Start("r#r/SSS/SSS", "S=blue + shutter color=red count=1");
        var (top, left, right) = (Dust("TopDestroyEffects"), Dust("LeftDestroyEffects"), Dust("RightDestroyEffects"));
        // One puff for each of the three columns along the top, and one for each of the two rows
        // on either side.
        Assert.Equal((3, 2, 2), (top.Children.Count, left.Children.Count, right.Children.Count));
        Assert.All(left.Children.Concat(right.Children), puff => Assert.False(puff.Active));

        level.Hammer(0, 2);
        level.Host.RunUntil(() => left.Children[0].Active, 5);
        // The rows go one after another, and the top row of puffs waits for the last of them.
        Assert.False(left.Children[1].Active || top.Active);
        level.Host.RunUntil(() => top.Active, 5);
        Assert.True(right.Children[1].Active);

        // Fails unless exactly one node has the name, so this works only with a single shutter on
        // stage.
        static Node Dust(string name) => Assert.Single(Stage.Root.FindAll<Node>(), node => node.Name == name);
    }

    [Fact]
    public void SoapInACornerCountsThePlacesOffTheBoardAsCollected()
    {
        using var level = ObstacleRig.Start("gb/yb/sg", ["s=soap health=1"], (ObstacleOverlayer, 9));
        level.Hammer(0, 0);
        level.Settle();
        // The soap covers 3 by 3 cells around its corner. Four of them are on the board and get a
        // bubble, and the other five are credited at once, which makes up the 9.
        Assert.Equal((4, 5), (level.Count(ObjectIDs.ObstacleOverlayer), level.Collected(ObstacleOverlayer)));
    }

    [Fact]
    public void TheAquariumsBubblesAreCentredOnItAndOutliveTheBombThatBurstIt()
    {
        using var level = TestLevel.Start("#####/....#/#aa.#/#aaB#/#####", "a=aquarium health=1");
        level.Play(3, 1);
        // The bubbles fill 4 by 4 cells around the 2 by 2 aquarium. Walls take 6 of the 16, which
        // leaves 10, and the blast that released them bursts none.
        Assert.Equal(10, level.Count(ObjectIDs.ObstacleOverlayer));
        // A later hit is a new action and bursts the one bubble on its cell.
        level.Hammer(1, 1);
        level.Settle();
        Assert.Equal(9, level.Count(ObjectIDs.ObstacleOverlayer));
    }

    [Fact]
    public void ABubbleWhoseFlightFailsDoesNotStayImmune()
    {
        using var level = TestLevel.Start("u", "u=bubble");
        var bubble = (OverlayerObstacle)level.ItemAt(0, 0)!.GameplayObjectComponent;
        var item = bubble.Item;
        // Being marked as generated makes the bubble immune while it flies in.
        bubble.MarkAsGenerated(bubble);
        var hit = new Damage(Damage.GetId(), DamageType.Bomb, level.Board[0, 0]);
        Assert.False(item.CanBeDamaged(hit));

        // Without its view the flight cannot finish, yet the immunity has to end all the same.
        item.View.Dispose();
        level.Host.Advance(0.1);
        Assert.True(item.CanBeDamaged(hit));
    }

    [Fact]
    public void ABirdHouseClosesWithTheBirdThatMeetsItsGoal()
    {
        using var level = ObstacleRig.Start("hh", ["h=birdhouse"], (ObstacleGenerateCollect, 2));
        level.Hammer(0, 0, times: 3);
        level.Host.Advance(0.2);
        level.Settle();
        // Three hits could send three birds, but the goal of 2 stops the count, and the house that
        // was never hit closes too.
        Assert.Equal(2, level.Collected(ObstacleGenerateCollect));
        Assert.All(level.Board, cell => Assert.False(cell.PriorItem!.GameplayObjectComponent.Active));
    }

    [Theory]
    [InlineData("xrr", "birdhouse", ObstacleGenerateCollect)]
    [InlineData("x#J", "birdhouse", ObstacleGenerateCollect)]
    [InlineData("x#B", "birdhouse", ObstacleGenerateCollect)]
    [InlineData("##H#####x", "birdhouse", ObstacleGenerateCollect)]
    [InlineData("##x/###/###/###/###/###/###/###/###/###/##V", "birdhouse", ObstacleGenerateCollect)]
    [InlineData("xrr", "gumball", ObstacleGenerateCollectAll)]
    [InlineData("xrr", "egg health=1", ObstacleMoveable3)]
    [InlineData("###/xx#/rrr", "beaver", ObstacleLineSegment)]
    [InlineData("#x#/#rr", "toy", Obstacle_Drop)]
    [InlineData("xx#/xx#/rrr", "toy-maker health=1", Obstacle_Drop)]
    public void AGoalThatArrivesLateStillWinsWithTheLastMove(string rows, string term, GoalType goal)
    {
        // Goals are replaced here, not added to, because an extra goal out of reach would make
        // winning impossible.
        var file = TestLevel.File(rows, "x=" + term) with { Moves = 1, Goals = new() { [$"{goal}"] = 1 } };
        using var level = TestLevel.Start(file);
        // Each of the boards keeps its one move at (2, 0).
        level.Tap(2, 0);
        // Waits for whatever ending comes first: a level that gave up when its moves ran out would
        // stop here as well, but not as a win.
        level.Host.RunUntil(() => level.Session.State > GameState.Playing);
        Assert.Equal(GameState.Win, level.Session.State);
    }

    [Theory]
    [InlineData("#x#/#rr", "soap health=1", ObstacleBubbleSpawner, 9)]
    [InlineData("xx#/xx#/rrr", "aquarium health=1", ObstacleOverlayerGenerator, 16)]
    public void BubblesThatAreYetToAppearHoldTheWinBack(string rows, string term, GoalType goal, int bubbles)
    {
        // The first goal is met by one hit on the spawner. The second needs its bubbles burst, so
        // the level may not be won while they are still on the board.
        var goals = new Dictionary<string, int> { [$"{goal}"] = 1, [$"{ObstacleOverlayer}"] = bubbles };
        using var level = TestLevel.Start(TestLevel.File(rows, "x=" + term) with { Goals = goals });
        level.Tap(2, 0);
        level.Host.Advance(4);
        Assert.NotEqual(0, level.Count(ObjectIDs.ObstacleOverlayer));
        Assert.Equal(GameState.Playing, level.Session.State);
    }

    [Fact]
    public void EveryGumballMachineGoesWithItsGoalEvenUnderAShutter()
    {
        using var level = ObstacleRig.Start("rr#/GG#/##S", ["G=gumball", "S=gumball + shutter"], (ObstacleGenerateCollectAll, 2));
        // The red pair touches both open machines and meets the goal of 2 with one move. The third
        // is covered and was not hit, so only the goal can remove it.
        level.Play(0, 2);
        Assert.Equal((2, 0), (level.Collected(ObstacleGenerateCollectAll), level.Count(ObjectIDs.ObstacleGenerateCollectAll)));
    }

    [Fact]
    public void TheDonutMachineWaitsForRoomThenThrowsAndCloses()
    {
        using var level = ObstacleRig.Start("mrbc", ["m=donut-machine", "c=crate"], (ObstacleMoveable, 3));
        // Recording starts before the hits, because the event is expected from the waiting that
        // follows them.
        var analytics = RecordedAnalytics.Start();
        level.Hammer(0, 0, times: 4);
        level.Settle();
        // Beside the machine there are only two cubes and a crate, too little room for three
        // donuts, so nothing is thrown yet.
        level.AssertBoard("xrbx");

        level.Hammer(3, 0);
        level.Host.Advance(2);
        level.Settle();
        // Breaking the crate gives the third place, and the donuts take all three cells beside the
        // machine.
        Assert.Equal(3, level.Count(ObjectIDs.ObstacleMoveable));
        Assert.False(level.ItemAt(0, 0)!.GameplayObjectComponent.Active);
        // Four hits came while the machine was full, but the waiting is reported once.
        Assert.Single(analytics.Named(EventIdConstants.SpawnWaitingGenerator));
    }

    [Fact]
    public void ToysThatFindNoRoomFollowLater()
    {
        // Under the ivy, the maker's own cells are no place to land until it has been cut.
        using var level = ObstacleRig.Start("ii/ii", ["i=toy-maker health=1 + ivy"], (Obstacle_Drop, 3));
        level.Hammer(0, 1, times: 2);
        level.Settle();
        // One toy at least has found a place and the rest may still be waiting, so only a range is
        // certain.
        Assert.InRange(level.Collected(Obstacle_Drop) + level.Count(ObjectIDs.Obstacle_Drop), 1, 3);

        // The list is fixed before the first hit, because hits remove the very layers that the
        // filter looks for.
        level.Board.Where(cell => cell.LayeredItem is not null).ToList()
            .ForEach(cell => level.Hammer(cell.Coordinate.X, cell.Coordinate.Y));
        level.Host.Advance(2);
        level.Settle();
        Assert.Equal(3, level.Collected(Obstacle_Drop));
    }

    [Fact]
    public void TheTimeBombHitsEveryCellOnceAndHoldsTheInput()
    {
        using var level = TestLevel.Start("ttrcvv/ttbcvv", "t=time-bomb", "c=crate health=2", "v=tv");
        level.Hammer(0, 0, times: 8);
        Assert.False(level.AcceptsInput);
        level.Settle();
        level.AssertBoard("...xxx/...xxx");
        // A crate of 2 is left with 1, so the blast reached its cell once and not again.
        Assert.Equal((1, 2), (level.HealthAt(3, 0), level.HealthAt(4, 0)));
    }

    /// <summary>
    /// The colours step in the order of the spawn text and start over at its end: with rby, blue
    /// leads to yellow and then red. A colour that does not spawn gives way to the first one that
    /// does, and with no spawns at all the tubes keep theirs.
    /// </summary>
    [Theory]
    [InlineData("blue", "rby", Color.Blue, Color.Yellow, Color.Red)]
    [InlineData("orange", "rby", Color.Red, Color.Blue, Color.Yellow)] // a colour that never spawns
    [InlineData("green", "", Color.Green, Color.Green, Color.Green)] // nothing spawns
    public void TestTubesStepThroughTheColoursThatSpawn(string start, string spawned, params Color[] expected)
    {
        var file = TestLevel.File("ttt/ttt/ttt", $"t=tubes color={start}");
        using var level = TestLevel.Start(
            file.Wanting((ObstacleThreeByThreeColorChange, 6)) with { Spawners = new() { ["*"] = "", ["0"] = spawned } });
        var tubes = (ThreeByThreeColorChangeControllerObstacle)level.ItemAt(0, 0)!.MainComponent;
        // The sequence is evaluated while it is compared, one element at a time. The colour has to
        // be read before the event, since a spent move is what steps it.
        Assert.Equal(expected, expected.Select(_ =>
        {
            var shown = tubes.CurrentColor;
            Broker.Publish(new DecreaseMoveCount());
            return shown;
        }));
    }

    [Fact]
    public void AColourBombHitsTheTubesInTheColourTheyHadWhenItWasFired()
    {
        var file = TestLevel.File("ttt#/tttr/tttC", "t=tubes color=red").Wanting((ObstacleThreeByThreeColorChange, 6));
        using var level = TestLevel.Start(file with { Spawners = new() { ["*"] = "", ["0"] = "rb" } });
        level.Play(3, 0);
        Assert.Equal(5, level.HealthAt(0, 0));
        // By the end the tubes have stepped to blue, yet the hit still counted, so it must have
        // carried red from the moment of firing.
        Assert.Equal(Color.Blue, ((ThreeByThreeColorChangeControllerObstacle)level.ItemAt(0, 0)!.MainComponent).CurrentColor);
    }

    [Theory]
    [InlineData("xx/xx", "cabinet", 3)]
    [InlineData("xx/xx", "tv", 2)]
    [InlineData("xxx/xxx/xxx", "tubes", 3)]
    [InlineData("xxx", "beaver", 1)]
    public void ShowingADamagedObstacleAgainBreaksNothingMore(string rows, string term, int hits)
    {
        using var level = TestLevel.Start(rows, "x=" + term);
        level.Hammer(0, 0, hits);
        // Showing a damaged obstacle again must rebuild its look without playing the breaking of
        // the parts already lost.
        level.ItemAt(0, 0)!.Show();
        level.Settle();
        // Particles from the real hits have to die away first, or they would be taken for new ones
        // below.
        level.Host.Advance(1);

        level.ItemAt(0, 0)!.Show();
        level.Host.Advance(0.2);
        Assert.DoesNotContain(Stage.Root.FindAll<ParticleEmitter>(), emitter => emitter.Count > 0);
    }

    [Fact]
    public void APlateForgetsAHitThatIsWithdrawnFromACoveredCell()
    {
        // The net covers the second cell only.
        var file = TestLevel.File("PP", "P=plates", "n=net") with { Overlays = [[".n"]] };
        using var level = TestLevel.Start(file.Wanting((ObstaclePlate, 2)));
        var damaging = level.System<IDamagingSystem>();
        Damage[] hits = [.. level.Board.Select(cell => new Damage(Damage.GetId(), DamageType.Bomb, cell))];
        // The order matters: the hit on the covered cell is committed before the other one, and
        // both are then withdrawn. Nothing is asserted, so the method passes when neither the
        // rollback nor the settling throws.
        Array.ForEach([hits[1], hits[0]], damaging.CommitDamage);
        Array.ForEach(hits, damaging.RollbackDamage);
        level.Settle();
    }

    [Fact]
    public void OneThawedBombTakesTheOthersWithIt()
    {
        using var level = ObstacleRig.Start("i#/ii", ["i=ice-bombs health=2"], (ObstacleFiveLayerBomb, 3));
        level.Hammer(1, 0);
        // A hit that does not thaw a bomb stays with it, so the bomb at (0, 1) still has its 2.
        Assert.Equal((2, 1), (level.HealthAt(0, 1), level.HealthAt(1, 0)));
        // The second hit thaws this bomb, and all three are collected although the others were
        // never hit.
        level.Hammer(1, 0);
        level.Settle();
        Assert.Equal(3, level.Collected(ObstacleFiveLayerBomb));
    }

    [Fact]
    public void TheBeaverEatsFromTheFarEndAndTheCellFillsAfterTheBite()
    {
        using var level = TestLevel.Start("###r/vvvv", "v=beaver");
        level.Hammer(0, 0);
        level.Host.Advance(0.2);
        // The hit fell on x 0, but the piece at x 3 goes. Its cell is still empty after 0.2 s, and
        // the cube above drops in later.
        level.AssertBoard("###r/xxx.");
        level.Settle();
        level.AssertBoard("###./xxxr");

        // What hits the freed cell is no longer the beaver's concern.
        Assert.Equal(
            0,
            level.ItemAt(0, 0)!.GetDamageCountWithGivenDamage([new Damage(Damage.GetId(), DamageType.Bomb, level.Board[3, 0])]));
    }

    /// <summary>
    /// Walls around J leave flight as the only way to the target. In the last board the goal is
    /// yellow, and the jet picks a red cube, which helps to open the shutter.
    /// </summary>
    [Theory]
    [InlineData("J#bbb/##bnb", "n=red + net", Red, 3, 0)]
    [InlineData("J#bbb/##bub", "u=blue + bubble", ObstacleOverlayer, 3, 0)]
    [InlineData("J#btb/##bgb", "t=toy", Obstacle_Drop, 3, 0)]
    [InlineData("J#bbb/##bmb", "m=donut-machine", ObstacleMoveable, 3, 0)]
    [InlineData("J#bbb/##bib", "i=ice-bombs", ObstacleFiveLayerBomb, 3, 0)]
    [InlineData("J#brb/S#bbb", "S=blue + shutter color=red", Yellow, 3, 1)]
    public void AJetFliesToWhatHelpsTheGoal(string rows, string legend, GoalType goal, int x, int y)
    {
        using var level = ObstacleRig.Start(rows, [legend], (goal, 5));
        // Kept from before the move, because the target may be gone from the board once it has
        // been hit.
        var target = level.ItemAt(x, y)!.GameplayObjectComponent;
        level.Play(0, 1);
        Assert.Equal(target.TotalHealth - 1, target.CurrentHealth);
    }

    /// <summary>
    /// Each text is a part of the message. A place is given as X and Y with Y from the bottom, so
    /// the first board's obstacle starts at (0, 1), its top left corner.
    /// </summary>
    [Theory]
    [InlineData("xx/xr", "cabinet", "cell (0, 1): the obstacle that starts here must fill 2 by 2")]
    [InlineData("xxx/xxx", "tubes", "must fill 3 by 3")]
    [InlineData("xx/xx", "tv + cabinet", "two things overlap")]
    [InlineData("x", "crate health=5", "from 1 to 4")]
    [InlineData("xx/xx", "aquarium health=0", "from 1 to 4")]
    [InlineData("x", "brick", "needs a color")]
    [InlineData("xx/xx", "bulbs colors=red/blue", "needs 4 colors")]
    [InlineData("x/x", "beaver facing=left", "needs a log")]
    [InlineData("xx/xr", "red + shutter", "must be a rectangle")]
    [InlineData("xx", "gumball", "needs the goal")]
    public void ABadObstacleIsRefusedWithItsPlace(string rows, string term, string problem) =>
        AssertRefused(TestLevel.File(rows, "x=" + term), problem);

    [Fact]
    public void AnObstacleHalfUnderAShutterIsRefused() =>
        AssertRefused(
            TestLevel.File("xx/xx", "x=tv", "S=shutter") with { Overlays = [["..", "SS"]] }, "wholly under one shutter");

    /// <summary>
    /// Supply is what the 2 by 2 board can give, and the file asks for one more: a cabinet holds 8
    /// cans, so a goal of 9 is refused.
    /// </summary>
    [Theory]
    [InlineData("cabinet", ObstacleTwoByTwo, 8)]
    [InlineData("aquarium", ObstacleOverlayer, 16)]
    [InlineData("toy-maker", Obstacle_Drop, 3)]
    [InlineData("plates", ObstaclePlate, 4)]
    [InlineData("ice-bombs health=2", ObstacleFiveLayerBomb, 4)]
    [InlineData("beaver", ObstacleLineSegment, 2)]
    public void AGoalBeyondWhatTheObstaclesGiveIsRefused(string term, GoalType goal, int supply) => AssertRefused(
        TestLevel.File("xx/xx", "x=" + term) with { Goals = new() { [$"{goal}"] = supply + 1 } }, $"can produce only {supply}");

    private static void AssertRefused(LevelFile file, string problem)
    {
        // Loading takes place under a host here too, though no level is ever started.
        using var host = new HeadlessHost();
        // Throws accepts this exact type only, so a failure of another kind does not pass for a
        // refusal.
        var message = Assert.Throws<LevelFormatException>(() => file.ToLevel("bad.json")).Message;
        // The name handed to the loader has to open the message, so that a reader knows which file
        // is meant.
        Assert.StartsWith("bad.json", message);
        Assert.Contains(problem, message);
    }
}
