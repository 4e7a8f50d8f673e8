/*
 * Draws a countdown as an arc and a trembling dial, both worked out from the health alone. Wind
 * and TickDownTo call Stop first, because the tremble loops until it is killed.
 */
namespace Kelbrine.Gameplay;

/// <summary>The time bomb's clock: its arc empties by an eighth a cable, and its needle trembles ever wider and faster.</summary>
internal sealed class TimeBombClock : Node
{
    public const int Steps = 8;

    private const float StepDegrees = 360f / Steps;
    private const float SwingPerCut = 2;
    private const float SwingTimeAtFirstCut = 0.4f;

    private readonly Arc _redBar = new(Rgba.Hex(0xEE3B45), 9f / Art.UnitsPerCell) { Size = ObstacleArt.Point(73, 73) };
    private readonly Sprite _dial = ObstacleArt.Picture("time-bomb-dial");

    public TimeBombClock() => this.With(ObstacleArt.Picture("time-bomb-clock"), _redBar, _dial);

    public void Wind()
    {
        Stop();
        _redBar.Sweep = 360;
        _dial.Rotation = 0;
    }

    /// <summary>
    /// Needs a health below Steps, as the swing time is divided by the cuts. At 6 there are 2 cuts:
    /// the dial trembles 4 degrees either side of -90, each swing takes 0.2 seconds, and the arc
    /// shrinks to 270.
    /// </summary>
    public void TickDownTo(int health)
    {
        Stop();
        var cuts = Steps - health;
        var (angle, swing) = (-cuts * StepDegrees, SwingPerCut * cuts);
        _dial.RotateTo(angle + swing, 0.1f).Eased(Ease.Linear).OnComplete(
            () => _dial.RotateTo(angle - swing, SwingTimeAtFirstCut / cuts).Eased(Ease.Linear).Looped(yoyo: true));
        // InOutBack overshoots its target, so the sweep is held at 0 or above when the arc
        // empties.
        Tween.To(_redBar.Sweep, health * StepDegrees, 0.3f, sweep => _redBar.Sweep = Math.Max(0, sweep))
            .Eased(Ease.InOutBack).For(_redBar);
    }

    public void Stop()
    {
        _dial.KillTweens();
        _redBar.KillTweens();
    }
}
