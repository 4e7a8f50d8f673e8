/*
 * Runs the row booster as one awaited script, UseBooster, over three animators: the car's, the
 * controller's, and the inherited one, which lights the lane and tells when the wind-up and the
 * ending are over. The constructor builds the parts and their clips once, and UseBooster places
 * them anew for each run. Activate has to come before each run, because it resets the flags that
 * WindUp and WaitForEnding wait for; left set, they would let both pass at once.
 */
using Kelbrine.UI;
using static Kelbrine.Gameplay.BoardCoordinateExtensions;

namespace Kelbrine.Gameplay;

/// <summary>A remote control rises at the bottom of the screen and sends a toy car through the row.</summary>
public sealed class HorizontalBoosterMonoView : LineBoosterMonoView
{
    private const float CarYOffset = 0.2f;
    private const float RunUp = 1.6f;
    private const string AppearAnimationName = "Appear";
    private const string StartAnimationName = "Start";
    private const string IdleAnimationName = "Idle";
    private const string EndAnimationName = "End";
    private const string DisappearAnimationName = "Disappear";

    private readonly Node _car = new("Car");
    private readonly LaneLight _lane = new();
    private readonly Animator _carAnimator;
    private readonly Animator _controllerAnimator;

    public HorizontalBoosterMonoView()
    {
        Add(_lane);
        _controllerAnimator = BuildController();
        _carAnimator = BuildCar();
        // The end clip shows nothing, but it has to be there: its end sets the flag that
        // WaitForEnding waits for.
        SetClips(windUp: _lane.LightUp(0.22f), act: _lane.GoOut(), end: new Clip());
    }

    public override async Task UseBooster(
        BoardCoordinate usedCoordinate,
        IReadOnlyList<ICell> affectedCells,
        Action onStarted,
        Action<ICell> damageCallback,
        Action onLeftBoard,
        Action onFinished)
    {
        onStarted();
        var (row, width, screen) = (usedCoordinate.Y, Session.Board.Width, Camera.View);
        var height = GetCellWorldPosition(0, row).Y + CarYOffset;
        // The root moves first, because the lane and the car are its children and would be carried
        // along if they were placed before it.
        WorldPosition = new Vector2(screen.Center.X, screen.Bottom);
        _lane.Cover(affectedCells);
        _car.WorldPosition = new Vector2(screen.Left - OutOfScreenMargin, height);

        await _controllerAnimator.PlayAsync(AppearAnimationName, DestroyToken);
        // The wind-up lasts 0.22 seconds, just longer than the controller's start clip of 0.2, so
        // the sticks have reached their places when the idle loop takes over.
        PlayBoth(StartAnimationName);
        await WindUp();
        PlayBoth(IdleAnimationName);

        // The car stops its first leg 1.6 cells short of the first column's centre. Cross starts
        // the hits from there, so they run ahead of the car. Travel takes its time from the
        // distance, so the car keeps one speed over the four legs.
        await Travel(_car, At(-RunUp));
        await Cross(_car, At(width - 1), affectedCells, new BoardCoordinate(0, row), damageCallback);
        // One column past the last, the car's centre is half a cell beyond the board's edge. The
        // caller hears of it here and need not wait for the car to leave the screen.
        await Travel(_car, At(width));
        onLeftBoard();
        await Travel(_car, new Vector2(screen.Right + OutOfScreenMargin, height));

        await _controllerAnimator.PlayAsync(EndAnimationName, DestroyToken);
        _carAnimator.Play(EndAnimationName);
        StartEnding();
        await _controllerAnimator.PlayAsync(DisappearAnimationName, DestroyToken);
        await WaitForEnding();
        onFinished();

        Vector2 At(float column) => new(column + 0.5f, height);
    }

    /// <summary>A part of a drawing that is <paramref name="canvas"/> large, at a point counted from its top-left corner.</summary>
    private static Sprite Part(string art, Vector2 canvas, float x, float y, float scale = 1) =>
        Sprite.World($"boosters/{art}", scale).At(new Vector2(x - canvas.X / 2, canvas.Y / 2 - y) / Art.UnitsPerCell);

    private void PlayBoth(string state)
    {
        _carAnimator.Play(state);
        _controllerAnimator.Play(state);
    }

    private Animator BuildCar()
    {
        var canvas = new Vector2(256, 176);
        var body = Sprite.World("boosters/car-body");
        // Counted from the top-left corner of the canvas: 68, 134 lies 60 left of the middle and
        // 46 below it, and 190, 134 lies 62 right of it.
        Sprite[] wheels = [Part("car-wheel", canvas, 68, 134), Part("car-wheel", canvas, 190, 134)];
        var exhaust = SpecialEffects.Exhaust(0.8f).At(-1, -0.35f);
        var chassis = new Node("Chassis") { body, wheels[0], wheels[1] };
        // Only the body bounces, while the tilt takes the wheels along. Both end on their first
        // values, 0 and 4, so the loop has no jump.
        var drive = new Clip()
            .MoveY(body, (0, 0), (0.06f, 0.05f), (0.12f, 0))
            .Rotate(chassis, (0, 4), (0.06f, 7), (0.12f, 4));
        Array.ForEach(wheels, wheel => drive.Rotate(wheel, (0, 0), (0.12f, -216, Ease.Linear)));
        return Add(_car.With(exhaust, chassis)).AddComponent<Animator>()
            .State("Rest")
            .State(StartAnimationName, new Clip().At(0, exhaust.Play))
            .State(IdleAnimationName, drive.Loop())
            .State(EndAnimationName, new Clip().At(0, () => exhaust.Stop()));
    }

    private Animator BuildController()
    {
        var canvas = new Vector2(256);
        var (left, right) = (Part("controller-stick", canvas, 76, 166), Part("controller-stick", canvas, 180, 166));
        var signal = Part("signal", canvas, 190, 18, 0.9f).Faded(0);
        signal.Tint = Palette.Yellow.Light;
        var controller = Add(new Node("Controller") { Sprite.World("boosters/controller"), left, right, signal });
        controller.At(0, 1.45f).Scaled(1.25f);
        // The sticks' keys join up from state to state: Start leaves them at 0.1 and 0.12, Idle
        // holds them there, and End brings them back from there to 0. A change to one of these
        // values needs the same change in its neighbours.
        return controller.AddComponent<Animator>()
            .State(AppearAnimationName, new Clip()
                .MoveY(controller, (0, -3), (0.22f, 0, Ease.OutBack)).Rotate(controller, (0, 20), (0.22f, 0, Ease.OutBack)))
            .State(StartAnimationName, Signalling(0.2f)
                .MoveY(left, (0, 0), (0.12f, 0.1f)).MoveX(right, (0, 0), (0.08f, -0.08f), (0.2f, 0.12f)))
            .State(IdleAnimationName, Signalling(0.24f)
                .MoveY(left, (0, 0.1f)).MoveX(right, (0, 0.12f)).Rotate(controller, (0, -7), (0.12f, -11), (0.24f, -7)).Loop())
            .State(EndAnimationName, new Clip()
                .MoveY(left, (0, 0.1f), (0.08f, 0)).MoveX(right, (0, 0.12f), (0.08f, 0)).Rotate(controller, (0, -7), (0.08f, 0)))
            .State(DisappearAnimationName, new Clip().MoveY(controller, (0, 0), (0.18f, -3.2f, Ease.InBack)));

        // The signal grows throughout and fades in the second half, in the idle loop from 0.12 to
        // 0.24 seconds.
        Clip Signalling(float seconds) => new Clip()
            .Scale(signal, (0, 0.5f), (seconds, 1.4f, Ease.OutQuad)).Fade(signal, (seconds / 2, 1), (seconds, 0));
    }
}
