namespace Kelbrine.Gameplay.Tests;

/// <summary>How a jet gets to a target that will not stand still.</summary>
public sealed class JetFlightTests
{
    private const float Frame = HeadlessHost.FrameSeconds;
    private const float DriftDegrees = 90;

    [Fact]
    public void ATargetThatMovesOnEveryFrameDoesNotHoldTheJetBack()
    {
        using var level = TestLevel.Start("????");
        var target = level.ItemAt(3, 0)!.View;

        // Far to the left of the nose, and drifting further round at half the speed of the jet, as a falling cube may.
        var drifting = FlightSeconds(target, seconds => 5 * Maths.Direction(150 + (DriftDegrees * (float)seconds)));
        var still = FlightSeconds(target, _ => new Vector2(0, 8));

        Assert.InRange(still, 0.3, 1);
        Assert.InRange(drifting, 0.5, 1.5);
    }

    /// <param name="aimAt">Where the target is, that many seconds after the start.</param>
    private static double FlightSeconds(IBoardItemView target, Func<double, Vector2> aimAt)
    {
        var (mover, nose, frames) = (new Node(), new Node(), 0);
        var flight = new JetFlight(mover, nose, rotationOffset: 90, _ => aimAt(frames * Frame));
        var arrived = false;
        flight.SetTarget(target, () => arrived = true);
        for (; !arrived && frames < 600; frames++)
        {
            flight.Step(Frame);
        }

        Assert.True(arrived, "The jet never got there.");
        return frames * Frame;
    }
}
