/*
 * Follows boosters from the button through aiming and use to the board they leave behind.
 * TapBooster only selects, while UseBooster also carries the booster out, at a cell where one is
 * given. A selection changes more than the booster system: it masks the screen, locks the back
 * button and moves the shuffle button to another parent, so the ways out of it are checked against
 * all of these. Restarts, filters, shuffles and the scripted booster of a tutorial complete the
 * round.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Gameplay.Tests;

public sealed class BoosterTests
{
    /// <summary>
    /// The hammer takes one cell and b drops into it. The vertical booster empties column 1, which
    /// then fills from its sides: r slides in from the left and p from the right, giving yrg over
    /// gpb.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.Hammer, "r.g/ybp/grb")]
    [InlineData(BoosterType.Horizontal, ".../rbg/grb")]
    [InlineData(BoosterType.Vertical, ".../yrg/gpb")]
    public void ABoosterHitsItsCellsEveryTimeWithoutAMove(BoosterType type, string after)
    {
        using var level = TestLevel.Start("rbg/yyp/grb");
        level.UseBooster(type, 1, 1);
        // Read before Settle, since input is refused only while the booster is at work.
        Assert.False(level.AcceptsInput);
        level.Settle();
        level.AssertBoard(after);

        level.UseBooster(type, 0, 0);
        level.Settle();
        // A second use of the same type must change the board again, and neither use may touch the
        // 20 moves.
        Assert.NotEqual(after, string.Join('/', level.Rows));
        Assert.Equal(20, level.Moves);
    }

    /// <summary>
    /// In turn these are an empty cell, a gap, a wall, a toy, and a cell of the board while the
    /// shuffle is selected.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.Hammer, 0, 1)]
    [InlineData(BoosterType.Horizontal, 1, 1)]
    [InlineData(BoosterType.Vertical, 2, 1)]
    [InlineData(BoosterType.Hammer, 3, 1)]
    [InlineData(BoosterType.Shuffle, 3, 0)]
    public void AimingAtWhatCannotBeHitKeepsTheSelection(BoosterType type, int x, int y)
    {
        using var level = TestLevel.Start(".-#t/rbgc", "t=toy", "c=crate");
        var used = level.Record<BoosterUsedEvent>();
        level.TapBooster(type);
        // The tap has to go past the popup to the board, so that it is not taken as an answer to
        // the popup.
        level.Scene.Find<ShuffleBoosterPopup>()!.IgnoresInput = true;
        level.Play(x, y);

        Assert.Empty(used);
        Assert.True(level.System<IBoosterSystem>().IsBoosterActive);
    }

    [Theory]
    [InlineData("birdhouse", GoalType.ObstacleGenerateCollect)]
    [InlineData("donut-machine", GoalType.ObstacleMoveable)]
    public void AProducerThatHasClosedIsNoTarget(string term, GoalType goal)
    {
        using var level = ObstacleRig.Start("xrbgr", ["x=" + term], (goal, 3));
        // These hits go straight to the damaging system and use no booster. Three of them meet the
        // goal of 3, which closes the producer.
        level.Hammer(0, 0, times: 3);
        level.Host.Advance(2);
        var used = level.Record<BoosterUsedEvent>();
        level.TapBooster(BoosterType.Hammer);
        level.Play(0, 0);

        Assert.Empty(used);
        Assert.True(level.System<IBoosterSystem>().IsBoosterActive);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("beside the board")]
    [InlineData("cancel")]
    [InlineData("win")]
    [InlineData("restart")]
    public void EveryWayOutOfASelectionGivesTheScreenBack(string way)
    {
        using var level = TestLevel.Start("rbg/ygp/grb");
        var (used, hud) = (level.Record<BoosterUsedEvent>(), level.Scene.ZezurUIContainer.HudController);
        level.TapBooster(BoosterType.Shuffle);
        // Time for the selection to take hold; the lock is then checked, or the later check for
        // its release would prove nothing.
        level.Host.Advance(0.3);
        Assert.True(BackButtonLockUtility.IsInputLocked.IsLocked);
        // The last arm stands for the restart, so a new way out needs an arm of its own above it.
        Action leave = way switch
        {
            "button" => () => level.TapBooster(BoosterType.Shuffle),
            "beside the board" => () => level.Host.Tap(new Vector2(5, Screen.Height - 5)),
            "cancel" => () => level.AnswerShuffle(confirm: false),
            "win" => level.Session.CheatWin,
            _ => () => level.Scene.Restart(isFail: false),
        };
        leave();
        level.Host.Advance(0.3);

        Assert.Empty(used);
        Assert.False(level.System<IBoosterSystem>().IsBoosterActive);
        Assert.False(hud.Service<MaskingManager>().IsMaskEnabled);
        Assert.False(BackButtonLockUtility.IsInputLocked.IsLocked);
        // Selecting takes the button out of the bottom panel, and leaving has to put it back under
        // the same parent.
        Assert.Same(hud.BottomPanel, hud.ShuffleBoosterButton.Parent);
    }

    [Theory]
    [InlineData(BoosterType.Hammer)]
    [InlineData(BoosterType.Horizontal)]
    [InlineData(BoosterType.Vertical)]
    [InlineData(BoosterType.Shuffle)]
    public void ARestartInTheMiddleOfAUseLeavesTheNewBoardAlone(BoosterType type)
    {
        using var level = TestLevel.Start("rbg/ygp/grb");
        level.UseBooster(type, 1, 1);
        // The restart falls within the use, and the two seconds after it give any hit still on its
        // way the time to land on the new board.
        level.Host.Advance(0.7);
        level.Scene.Restart(isFail: false);
        level.Host.Advance(2);
        level.Settle();
        level.AssertBoard("rbg/ygp/grb");
    }

    [Fact]
    public void AFilterRefusesButtonsAndCellsAndABusyBoardRefusesSelection()
    {
        using var level = TestLevel.Start("rbg/ygp/rrb");
        var boosters = level.System<IBoosterSystem>();
        // Clearing the red pair keeps the board busy, so the button pressed right after it selects
        // nothing.
        level.Tap(0, 0);
        level.TapBooster(BoosterType.Hammer);
        Assert.False(boosters.IsBoosterActive);
        level.Settle();

        level.TapBooster(BoosterType.Hammer);
        // Pressing the button again or tapping beside the board would normally cancel the
        // selection. Neither belongs to a cell in column 2, so the filter refuses both.
        boosters.HandleClickedFilter = cell => cell?.Coordinate.X == 2;
        level.TapBooster(BoosterType.Hammer);
        level.Tap(0, 0);
        level.Tap(-1, 0);
        Assert.True(boosters.IsBoosterActive);
        level.Tap(2, 0);
        Assert.True(boosters.HasOngoingBooster);
    }

    [Theory]
    [InlineData("rbg/ypo")]
    [InlineData("rbr/Byp")]
    public void AShuffleAlwaysLeavesAPair(string rows)
    {
        for (var seed = 1; seed <= 4; seed++)
        {
            using var level = TestLevel.Start(TestLevel.File(rows), seed);
            level.UseBooster(BoosterType.Shuffle);
            level.Settle();
            Assert.True(level.System<IZezurInteractionSystem>().CheckIsThereAnyMatch());
            // The first board has six colours and must give one up to form a pair. The second has
            // two reds to bring together and keeps its five symbols.
            Assert.Equal(5, string.Concat(level.Rows).Distinct().Count());
        }
    }

    [Fact]
    public void AScriptedShuffleFormsItsItemAtTheOriginAndServesOneUse()
    {
        using var level = TestLevel.Start("rbrgrrr");
        // The targets use up exactly what the board holds: five reds, one green and one blue. The
        // reds match at x 3, where J appears.
        TargetData[] targets =
        [
            .. Enumerable.Range(0, 5).Select(x => new TargetData(new(x, 0), ObjectIDs.Red, IsMatchOrigin: x == 3)),
            new(new(5, 0), ObjectIDs.Green),
            new(new(6, 0), ObjectIDs.Blue),
        ];
        level.System<IBoosterSystem>().OverrideNextBooster(BoosterType.Shuffle, new TutorialShuffleBooster(targets));
        level.UseBooster(BoosterType.Shuffle);
        level.Settle();
        level.AssertBoard("...J.gb");

        level.UseBooster(BoosterType.Shuffle);
        level.Settle();
        // The override is spent by the first use, so the second runs the ordinary shuffle and
        // leaves the one view of its kind.
        Assert.Single(level.Scene.FindAll<ShuffleBoosterMonoView>());
    }

    /// <summary>
    /// X chooses the side and Y the height, and an X of 1 still counts as the middle.
    /// </summary>
    [Theory]
    [InlineData(4, 8, "RightUpShoot")]
    [InlineData(0, 2, "DownFarShoot")]
    [InlineData(-2, 3, "MidLeftDownShoot")]
    [InlineData(1, 5, "MidShoot")]
    public void TheSlingshotLeansTowardsItsTarget(float x, float y, string clip) =>
        Assert.Equal(clip, Slingshot.ShotFor(new Vector2(x, y)).Name);
}
