using Kelbrine.Audio;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>A slingshot rises below the board and shoots a marble at the cell.</summary>
public sealed class HammerBoosterMonoView : CharacterBoosterMonoView
{
    private const float InitialScale = 1.5f;
    private const float EndScale = 0.5f;
    private const float FlyDuration = 0.25f;
    private const float StandY = -1.5f;
    private const float FullScale = 1.15f;
    private const float SmallestScale = 0.6f;

    /// <summary>How far the foot of the fork's handle reaches below its middle, in its own units, stretched at the release.</summary>
    private const float ForkReach = 1.3f;

    /// <summary>How high the top of a fork that has to stand higher may reach: a little over the lowest row.</summary>
    private const float HighestTop = 0.3f;

    private readonly Slingshot _slingshot = new Slingshot().Scaled(FullScale);
    private readonly Node _rock = new("Rock");
    private readonly Trail _trail = new(Palette.Cream.Light.WithAlpha(0.8f), 0.45f, 0.14f);
    private readonly Sprite _sight = new("fx/ring", 1.45f, 1.45f) { Tint = Palette.Yellow.Light, Active = false };
    private readonly BurstEffect _impact = SpecialEffects.Pop(2);
    private readonly Node _target;

    public HammerBoosterMonoView()
    {
        _target = Add(new Node("Target") { _sight, _impact });
        Add(_slingshot).Pouch.Add(_rock.With(_trail, Sprite.World("boosters/slingshot-stone", 0.95f)));
        SetClips(
            windUp: new Clip(Slingshot.DrawSeconds).Show(_sight, 0)
                .Scale(_sight, (0, 2.2f), (0.22f, 1, Ease.OutCubic)).Fade(_sight, (0, 0), (0.15f, 1)),
            act: new Clip().Rotate(_rock, (0, 0), (FlyDuration, 300, Ease.Linear)),
            end: new Clip(_impact.Duration).Show(_rock, 0, 0).Show(_sight, 0, 0).At(0, _impact.Play));
    }

    public async Task UseBooster(BoardCoordinate usedCoordinate, Action onStarted, Action damageCallback, Action onFinished)
    {
        onStarted();
        WorldPosition = new Vector2(Session.Board.Width / 2f, StandY);
        var (rise, scale) = Stand();
        (_slingshot.Position, _slingshot.Scale) = (new Vector2(0, rise), new Vector2(scale));
        var end = _target.WorldPosition = usedCoordinate.GetCellWorldPosition();
        _rock.SetParent(_slingshot.Pouch);
        _rock.At(0, 0.16f).Scaled(InitialScale).SendToBack();
        _trail.IsEmitting = false;
        _trail.Clear();

        await _slingshot.Play(Slingshot.AppearAnimation, DestroyToken);
        var shot = _slingshot.Play(Slingshot.ShotFor(end - WorldPosition), DestroyToken);
        await WindUp();

        _rock.SetParent(this, keepWorld: true);
        _trail.IsEmitting = true;
        await new Sequence()
            .Insert(0, _rock.ScaleTo(EndScale, FlyDuration).Eased(Ease.Linear))
            .Insert(0, _rock.MoveToWorld(end, FlyDuration).Eased(Ease.Linear))
            .WaitAsync(DestroyToken);
        damageCallback();

        VibrationManager.Vibrate(VibrationType.InGame);
        StartEnding();
        await shot;
        await _slingshot.Play(Slingshot.DisappearAnimation, DestroyToken);
        await WaitForEnding();
        onFinished();
    }

    /// <summary>
    /// The view stands below the board, and the shot is aimed from there. Where the board leaves less room above the
    /// booster buttons than the slingshot needs, as a phone's board does, the slingshot rises within the view and is drawn
    /// smaller, so that it covers none of the buttons.
    /// </summary>
    private static (float Rise, float Scale) Stand()
    {
        var floor = Camera.View.Min.Y + (HudController.BoosterBarTop * Camera.CanvasUnit);
        if (StandY - (ForkReach * FullScale) >= floor)
        {
            return (0, FullScale);
        }

        var scale = Math.Clamp((HighestTop - floor) / (2 * ForkReach), SmallestScale, FullScale);
        return (floor + (ForkReach * scale) - StandY, scale);
    }
}
