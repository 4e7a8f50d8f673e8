namespace Kelbrine.Gameplay;

/// <summary>
/// Flies a jet to a board item: a turn on a tight circle until the target is ahead, then one arc that ends on it.
/// The path is planned again whenever the target moves. Without a target the jet circles.
/// </summary>
/// <param name="mover">The node that travels.</param>
/// <param name="nose">The node that turns to show the heading.</param>
/// <param name="rotationOffset">How many degrees clockwise from that node's up the nose points.</param>
/// <param name="aimAt">The world point of a target to fly to.</param>
public sealed class JetFlight(Node mover, Node nose, float rotationOffset, Func<IBoardItemView, Vector2> aimAt)
{
    /// <summary>How long before the arrival the dive begins.</summary>
    public const float FinishAnimTime = 7f / 60;

    private const float CloseRangeSpeed = 2;
    private const float StraightAngle = 0.01f;
    private const float WidestFinalAngle = 150;
    private const int MostLegsInAFrame = 4;

    private IBoardItemView? _target;
    private int _targetId;
    private Action? _onArrived;
    private Leg? _leg;
    private float _elapsed;
    private float _side = 1;
    private float _stageTime;
    private bool _hasMoved;

    /// <summary>Raised shortly before the arrival, with the seconds left.</summary>
    public event Action<float>? DiveStarted;

    private enum Stage
    {
        Circling,
        Turning,
        FinalArc,
    }

    public bool IsFlying => _leg is not null;

    public bool IsDiving { get; private set; }

    public Vector2 TargetPosition { get; private set; }

    /// <summary>In cells a second. It only grows during one flight.</summary>
    public float Velocity { get; private set; }

    private float Heading
    {
        get => nose.Rotation + 90 - rotationOffset;
        set => nose.Rotation = value - 90 + rotationOffset;
    }

    private float Distance => Vector2.Distance(mover.WorldPosition, TargetPosition);

    /// <summary>The signed angle from the nose to the target; positive to the left.</summary>
    private float TurnAngle =>
        Distance < 1e-4f ? 0 : Maths.DeltaAngle(Heading, Maths.Angle(TargetPosition - mover.WorldPosition));

    /// <summary>The time that a flight over a distance should take.</summary>
    public static float GetFlightTime(float distance) => float.Lerp(
        GameConfiguration.JET_CLOSENESS_TIME,
        GameConfiguration.JET_FARTHEST_TIME,
        Maths.InverseLerp(GameConfiguration.JET_CLOSENESS_DISTANCE, GameConfiguration.JET_FARTHEST_DISTANCE, distance));

    public void SetTarget(IBoardItemView target, Action onArrived)
    {
        (_target, _targetId, _onArrived) = (target, target.Id, onArrived);
        TargetPosition = aimAt(target);
        PlanTurn();
    }

    public void Circle()
    {
        Stop();
        var length = float.Tau * GameConfiguration.JET_RADIUS;
        Velocity = Math.Max(Velocity, length / GetFlightTime(length));
        Begin(Stage.Circling, 360, length, GetFlightTime(length));
    }

    public void Stop()
    {
        (_target, _onArrived, _leg, IsDiving) = (null, null, null, false);
    }

    public void Reset()
    {
        Stop();
        (_side, _hasMoved, Velocity) = (1, false, 0);
    }

    /// <summary>Moves the jet on by one frame.</summary>
    public void Step(float delta)
    {
        // A leg may end within the frame, and the jet flies on along the next for the rest of it. Otherwise a target that
        // moves on every frame would hold the jet to a few degrees of turn a frame, far below its speed.
        for (var legs = 0; legs < MostLegsInAFrame && delta > 0; legs++)
        {
            delta = Advance(delta);
        }
    }

    /// <summary>Moves along the present leg, and returns the time still to fly on the one planned after it.</summary>
    private float Advance(float delta)
    {
        if (_leg is not { } leg)
        {
            return 0;
        }

        _hasMoved = true;
        _elapsed += delta;
        var share = leg.Duration > 0 ? _elapsed / leg.Duration : 1;
        Follow(leg, leg.Stage == Stage.Circling ? share % 1 : Math.Min(share, 1));
        if (leg.Stage == Stage.Circling)
        {
            return 0;
        }

        // The arrival comes first: a target that never stands still must be caught all the same.
        var remaining = leg.Duration - _elapsed;
        if (leg.Stage == Stage.FinalArc && remaining <= 0)
        {
            var onArrived = _onArrived;
            Stop();
            onArrived?.Invoke();
            return 0;
        }

        if (TrackTarget())
        {
            PlanAgain(leg.Stage);
        }
        else if (remaining <= 0)
        {
            PlanFinalArc(comesFromTurn: true);
        }
        else if (leg.Stage == Stage.FinalArc && remaining <= FinishAnimTime && !IsDiving)
        {
            IsDiving = true;
            DiveStarted?.Invoke(remaining);
        }

        return Math.Max(0, -remaining);
    }

    /// <summary>Takes the target's present position, and answers whether it has moved.</summary>
    private bool TrackTarget()
    {
        // Views are pooled: one that has left the board, or shows another item by now, says nothing of the target.
        if (_target is not { Node.IsLive: true } target || target.Id != _targetId)
        {
            return false;
        }

        var before = TargetPosition;
        TargetPosition = aimAt(target);
        return Vector2.DistanceSquared(before, TargetPosition) >= 1e-10f;
    }

    private void PlanAgain(Stage stage)
    {
        if (stage == Stage.FinalArc && _side < 0 == TurnAngle < 0)
        {
            PlanFinalArc(comesFromTurn: false);
        }
        else
        {
            PlanTurn();
        }
    }

    private void PlanTurn()
    {
        _stageTime = GetFlightTime(Distance);
        SpeedUp();
        var angle = TurnAngle;
        if (!_hasMoved)
        {
            _side = angle < 0 ? -1 : 1;
        }

        // Once airborne the jet keeps its side, and goes the long way round to a target on the other.
        var turnLeft = _side < 0 == angle < 0 ? Math.Abs(angle) : 360 - Math.Abs(angle);
        var sweep = MathF.Ceiling(turnLeft - GameConfiguration.JET_ANGLE_OFFSET_TAKEOFF);
        if (sweep <= 0)
        {
            PlanFinalArc(comesFromTurn: true);
            return;
        }

        var length = float.DegreesToRadians(sweep) * GameConfiguration.JET_RADIUS;
        Begin(Stage.Turning, sweep, length, length / Velocity);
    }

    private void PlanFinalArc(bool comesFromTurn)
    {
        SpeedUp();
        var angle = TurnAngle;
        var opening = Math.Abs(angle);
        if (opening > Math.Max(comesFromTurn ? WidestFinalAngle : 0, GameConfiguration.JET_ANGLE_OFFSET_TAKEOFF))
        {
            PlanTurn();
            return;
        }

        // The circle that touches the heading and passes through the target lies on the target's side.
        var radians = float.DegreesToRadians(opening);
        var length = opening < StraightAngle ? Distance : Distance * radians / MathF.Sin(radians);
        _side = angle < 0 ? -1 : 1;
        Begin(Stage.FinalArc, 2 * opening, length, length / Velocity);
    }

    private void SpeedUp() =>
        Velocity = Math.Max(Velocity, Distance < GameConfiguration.JET_RADIUS ? CloseRangeSpeed : Distance / _stageTime);

    private void Begin(Stage stage, float sweep, float length, float duration)
    {
        _leg = new Leg(stage, mover.WorldPosition, Heading, sweep * _side, length, duration);
        (_elapsed, IsDiving) = (0, false);
    }

    private void Follow(Leg leg, float share)
    {
        // The chord of the arc so far; unlike a centre and a radius, it stays exact as the arc straightens.
        var turn = leg.Sweep * share;
        var half = float.DegreesToRadians(turn / 2);
        var chord = leg.Length * share * (Math.Abs(half) < 1e-5f ? 1 : MathF.Sin(half) / half);
        mover.WorldPosition = leg.Start + (Maths.Direction(leg.Heading + (turn / 2)) * chord);
        Heading = leg.Heading + turn;
    }

    private readonly record struct Leg(Stage Stage, Vector2 Start, float Heading, float Sweep, float Length, float Duration);
}
