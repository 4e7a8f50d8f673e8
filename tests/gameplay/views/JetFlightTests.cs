namespace Kelbrine.Gameplay.Tests;

/// <summary>How fast a jet gets to its target, alone and in a swarm.</summary>
public sealed class JetFlightTests
{
    private const float Frame = HeadlessHost.FrameSeconds;
    private const float DriftDegrees = 90;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 1)] // Three jets of two merged jets, and one more, fly as tuned.
    [InlineData(14, 0.7)]
    [InlineData(50, 0.4)]
    public void AJetAmongManyInTheAirGetsThereSooner(int airborne, double share)
    {
        using var level = TestLevel.Start("????");
        var target = level.ItemAt(3, 0)!.View;

        var alone = FlightSeconds(target, _ => new Vector2(0, 8), airspace: null);
        var crowded = FlightSeconds(target, _ => new Vector2(0, 8), new Airspace(airborne));

        Assert.InRange(alone, 0.3, 1);
        Assert.InRange(crowded / alone, share - 0.05, share + 0.05);
    }

    [Fact]
    public void ATargetThatMovesOnEveryFrameDoesNotHoldTheJetBack()
    {
        using var level = TestLevel.Start("????");
        var target = level.ItemAt(3, 0)!.View;

        // Far to the left of the nose, and drifting further round at half the speed of the jet, as a falling cube may.
        var drifting = FlightSeconds(target, seconds => 5 * Maths.Direction(150 + (DriftDegrees * (float)seconds)), airspace: null);

        Assert.InRange(drifting, 0.5, 1.5);
    }

    /// <param name="aimAt">Where the target is, that many seconds after the start.</param>
    private static double FlightSeconds(IBoardItemView target, Func<double, Vector2> aimAt, Airspace? airspace)
    {
        var (mover, nose, frames) = (new Node(), new Node(), 0);
        var flight = new JetFlight(mover, nose, rotationOffset: 90, _ => aimAt(frames * Frame)) { Airspace = airspace };
        var arrived = false;
        flight.SetTarget(target, () => arrived = true);
        for (; !arrived && frames < 600; frames++)
        {
            flight.Step(Frame);
        }

        Assert.True(arrived, "The jet never got there.");
        return frames * Frame;
    }

    private sealed class Airspace(int airborne) : IPlusBreakerTargetingSystem
    {
        public Type RegisterType => typeof(IPlusBreakerTargetingSystem);

        public bool HasMovingTracker => airborne > 0;

        public int TrackerCount => airborne;

        public void GuideTracker(IPlusBreakerTracker tracker, ulong landingDamageId) => throw new NotSupportedException();

        public void Initialize(GameSession gameSession)
        {
        }

        public void Activate()
        {
        }

        public void Deactivate()
        {
        }

        public void Dispose()
        {
        }
    }
}
