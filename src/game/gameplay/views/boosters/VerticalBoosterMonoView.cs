/*
 * Plays a shot down one column as a chain of awaited steps: wind-up, roll to the board, crossing
 * with damage, exit and ending. The constructor builds the ball, the lane and the pins, and fills
 * two clips: windUp, handed to the base class, and _scatter, kept for the pins' own player.
 * UseBooster then places everything for the used column and drives the ball, calling back as it
 * reaches each stage.
 */
namespace Kelbrine.Gameplay;

/// <summary>A bowling ball rolls down the column, into three pins that wait below the board.</summary>
public sealed class VerticalBoosterMonoView : LineBoosterMonoView
{
    private const float RunUp = 1.4f;
    private const float PinsY = -1;

    private readonly Node _ball = new("Ball");
    private readonly Node _rack = new("Pins");
    private readonly LaneLight _lane = new();
    private readonly BurstEffect _strike = SpecialEffects.Pop(2.2f);
    private readonly ClipPlayer _pinPlayer;
    private readonly Clip _scatter = new();

    public VerticalBoosterMonoView()
    {
        var skin = Sprite.World("boosters/bowling-ball");
        var trail = new Trail(SpecialArt.Cream.WithAlpha(0.55f), 1.1f, 0.14f);
        this.With(_lane, _rack, _ball.With(trail, skin, Sprite.World("boosters/bowling-shine")));
        // Only the skin turns, once in 0.4 s, so the shine stays put on the rolling ball.
        _ball.AddComponent(new ClipPlayer { AutoPlay = new Clip().Rotate(skin, (0, 0), (0.4f, -360, Ease.Linear)).Loop() });

        var windUp = _lane.LightUp(0.35f);
        foreach (var side in (int[])[-1, 1, 0])
        {
            // The stand takes the wind-up's scale and the pin inside it takes the scatter, so the
            // two clips never pull at the same node.
            var stand = _rack.Add(new Node("Pin").At(side * 0.42f, side == 0 ? -0.06f : 0.1f).Scaled(0));
            var pin = stand.Add(Sprite.World("boosters/bowling-pin"));
            // The left pin rises at 0 s, the middle one at 0.05 and the right one at 0.1.
            var delay = 0.05f * (side + 1);
            windUp.Scale(stand, (delay, 0), (delay + 0.2f, 1, Ease.OutBack));
            _scatter.MoveX(pin, (0, 0), (0.4f, side == 0 ? 0.9f : side * 2.6f, Ease.OutQuad))
                .MoveY(pin, (0, 0), (0.16f, side == 0 ? 1.3f : 0.7f, Ease.OutQuad), (0.4f, -0.8f, Ease.InQuad))
                .Rotate(pin, (0, 0), (0.4f, side == 0 ? 400 : -side * 480, Ease.Linear))
                .Fade(pin, (0.28f, 1), (0.4f, 0));
        }

        _strike.SortingLayer = null;
        _pinPlayer = _rack.With(_strike).AddComponent<ClipPlayer>();
        SetClips(windUp, act: _lane.GoOut(), end: new Clip(0.2f));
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
        var (x, top, screen) = (usedCoordinate.GetCellWorldPosition().X, Session.Board.Height - 1, Camera.View);
        _lane.Cover(affectedCells);
        _rack.WorldPosition = new Vector2(x, PinsY);
        _ball.WorldPosition = new Vector2(x, screen.Top + OutOfScreenMargin);
        await WindUp();

        await Travel(_ball, At(top + RunUp));
        Session.Board.Shake(top * SecondsPerCell);
        await Cross(_ball, At(0), affectedCells, new BoardCoordinate(usedCoordinate.X, top), damageCallback);
        // Not awaited, so the pins fly while the ball rolls on to y -0.5.
        _pinPlayer.Play(_scatter);
        _strike.Play();
        await Travel(_ball, At(-1));
        onLeftBoard();
        await Travel(_ball, new Vector2(x, screen.Bottom - OutOfScreenMargin));

        StartEnding();
        await WaitForEnding();
        onFinished();

        // The middle of a row: 0 gives y 0.5. On a board 9 high the run-up ends at row 8 + 1.4,
        // which is y 9.9, above the board's edge at 9.
        Vector2 At(float row) => new(x, row + 0.5f);
    }
}
