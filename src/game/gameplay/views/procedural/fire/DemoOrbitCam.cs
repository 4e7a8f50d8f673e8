/*
 * Moves a camera in one of two modes, told apart by whether a destination is set. Without one, the
 * mouse, the wheel and the Q and E keys orbit and zoom around the centre; with one, each update
 * eases the camera towards it and ignores input until it has arrived.
 */
namespace Kelbrine.Gameplay.Procedural;

/// <summary>Turns its object, a camera, around a centre by the mouse, and flies it from one centre to the next.</summary>
public sealed class DemoOrbitCam(Object3D currCenter, DemoInput input) : Component
{
    private const float Arrived = 0.05f;

    private Vector3? _destination;

    public float MoveSpeed { get; init; } = 120;

    public float ScrollSpeed { get; init; } = 18;

    public float KeyboardScrollSpeed { get; init; } = 1;

    public float PosSmoothing { get; init; } = 6;

    public float MinAngle { get; init; } = 5;

    public float MaxAngle { get; init; } = 70;

    public float MinDist { get; init; } = 3;

    public float MaxDist { get; init; } = 14;

    private Object3D Eye => (Object3D)Node;

    /// <summary>
    /// DemoManager ignores its keys while this is false, so a new fire is not chosen in mid-flight.
    /// </summary>
    public bool GetCanRotate() => _destination is null;

    public void ChangeCenterPoint(Object3D newCenter, bool getToNewDest)
    {
        // Keeps the eye's offset from the old centre, so it must run before currCenter changes.
        // With the centre at (0, 0, 0), the eye at (0, 2, 5) and a new centre at (10, 0, 0), the
        // destination is (10, 2, 5).
        _destination = getToNewDest ? newCenter.Position3D + Eye.Position3D - currCenter.Position3D : _destination;
        currCenter = newCenter;
    }

    protected override void OnStart() => Eye.LookAt(currCenter.Position3D);

    protected override void OnUpdate()
    {
        if (_destination is not { } destination)
        {
            Orbit();
        }
        else if (Vector3.Distance(Eye.Position3D, destination) > Arrived)
        {
            // The clamp keeps a long frame from overshooting the destination.
            Eye.Position3D = Vector3.Lerp(Eye.Position3D, destination, Maths.Clamp01(Time.Delta * PosSmoothing));
        }
        else
        {
            _destination = null;
        }
    }

    private void Orbit()
    {
        var (turn, center) = (input.Mouse * MoveSpeed * Time.Delta, currCenter.Position3D);
        // Positive when the camera looks down: a Forward.Y of -0.5 gives 30 degrees.
        var pitch = -float.RadiansToDegrees(MathF.Asin(Eye.Forward.Y));
        // Past a limit, just the direction that leads further out is dropped, so the camera can
        // still turn back.
        turn.Y = (pitch < MinAngle && turn.Y > 0) || (pitch > MaxAngle && turn.Y < 0) ? 0 : turn.Y;
        var keys = (input.Held.Contains(ConsoleKey.Q) ? 1 : 0) - (input.Held.Contains(ConsoleKey.E) ? 1 : 0);
        var scroll = (keys * KeyboardScrollSpeed + input.MouseScrollWheel) * ScrollSpeed * Time.Delta;
        var distance = Vector3.Distance(Eye.Position3D, center);
        if ((distance <= MinDist && scroll > 0) || (distance >= MaxDist && scroll < 0))
        {
            return;
        }

        Eye.Position3D += Eye.Forward * scroll * Time.Delta * ScrollSpeed;
        Eye.RotateAround(center, Vector3.UnitY, turn.X);
        Eye.RotateAround(center, Eye.Right, -turn.Y);
    }
}
