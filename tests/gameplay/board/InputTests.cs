/*
 * Sends touches through the simulated screen and checks whether the input system makes a tap, a
 * swipe or nothing of them. Tap and Play aim at cells, Host.Drag at screen points, and the
 * NotifyPointer calls feed the phases of a touch one by one. What became of a touch is read from
 * the board text, the move count, recorded events or a filter that catches the swipe.
 */
using Kelbrine.Playtest;

namespace Kelbrine.Gameplay.Tests;

public sealed class InputTests
{
    [Fact]
    public void TapsThatNothingTakesCostNothing()
    {
        using var level = TestLevel.Start("#-./rgg");
        var input = level.System<IInputSystem>();
        // Two places off the board, then a wall, a gap, an empty cell and a lone cube.
        foreach (var (x, y) in new[] { (-2, 0), (1, -3), (0, 1), (1, 1), (2, 1), (0, 0) })
        {
            level.Tap(x, y);
        }

        // A cell passes when the filter returns true. The pair at (1, 0) would clear if column 1
        // were let through.
        input.HandleClickedFilter = cell => cell?.Coordinate.X == 0;
        level.Tap(1, 0);
        input.HandleClickedFilter = null;
        using (level.Session.InputDisabled.Hold("test"))
        {
            level.Tap(1, 0);
        }

        level.Settle();
        level.AssertBoard("#-./rgg");
        // Eight taps were made, yet the id stands at 4 and the 20 moves are untouched.
        Assert.Equal((20, 4ul), (level.Moves, input.LatestGeneratedInputId));
    }

    [Fact]
    public void ADragOverCubesTapsWhereItEnds()
    {
        using var level = TestLevel.Start("rrbgg");
        var vainSwipes = level.Record<CubeSwipedEvent>();
        level.Host.Drag(LevelDriver.ScreenPointOf(0, 0), LevelDriver.ScreenPointOf(4, 0));
        level.Settle();
        // The pair under the release is cleared, not the one where the drag began.
        level.AssertBoard("rrb..");
        Assert.Single(vainSwipes);
    }

    [Theory]
    [InlineData(20, 1, 0)]
    [InlineData(45, 0, 0)]
    [InlineData(65, 0, 1)]
    [InlineData(200, -1, 0)]
    public void ADragIsASwipeOnlyNearAnAxis(float degrees, int x, int y)
    {
        using var level = TestLevel.Start("rgb/gbr/brg");
        var direction = Vector2Int.Zero;
        // The assignment keeps the direction, and the comparison then refuses the swipe because it
        // is not zero. At 45 degrees the direction simply stays zero.
        level.System<IInputSystem>().HandleSwipedFilter = swipe => (direction = swipe.Direction) == default;
        var start = LevelDriver.ScreenPointOf(1, 1);
        level.Host.Drag(start, start + Maths.Direction(degrees) * Camera.PixelsPerUnit);
        Assert.Equal(new Vector2Int(x, y), direction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASwipeEndsItsTouchOnWhicheverTrackerBeganIt(bool throughOverlay)
    {
        using var level = TestLevel.Start("Vbgg");
        level.Scene.ZezurUIContainer.RaycastTransmitter.Active = throughOverlay;
        level.Host.Drag(LevelDriver.ScreenPointOf(0, 0), LevelDriver.ScreenPointOf(3, 0), frames: 90);
        level.Settle();
        // The swipe costs one move. A release that also tapped (3, 0) would clear the green pair.
        Assert.Equal(19, level.Moves);
        Assert.EndsWith("gg", level.Rows[0]);
    }

    [Fact]
    public void ASecondFingerAndACancelledTouchTapNothing()
    {
        using var level = TestLevel.Start("rrgg");
        Input.NotifyPointerDown(LevelDriver.ScreenPointOf(0, 0));
        Input.NotifyPointerDown(LevelDriver.ScreenPointOf(3, 0), finger: 1);
        level.Host.Step();
        Input.NotifyPointerUp(LevelDriver.ScreenPointOf(3, 0), finger: 1);
        level.Host.Step();
        // The first finger is still down on a red pair, and the cancel has to end that touch
        // without a tap.
        Input.NotifyPointerCancel();
        level.Settle();
        level.AssertBoard("rrgg");

        level.Play(0, 0);
        level.AssertBoard("..gg");
    }
}
