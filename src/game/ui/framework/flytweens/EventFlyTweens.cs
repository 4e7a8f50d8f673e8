using Kelbrine.Audio;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>A champions trophy has reached the story button.</summary>
public sealed record ChampionsLeagueTrophyEvent;

/// <summary>Shows what a level has earned for an event before turning rays, and then takes it to the event.</summary>
public abstract class EventFlyTweenView<TData> : FlyTweenView<TData>
    where TData : FlyTweenData
{
    private const float AppearSeconds = 0.33f;
    private const float ShowSeconds = 0.3f;

    private readonly Sprite _rays;

    protected EventFlyTweenView()
    {
        _rays = Add(Pictures.Rays(400));
        Icon = Add(Sprite.Icon(null, 176));
    }

    protected Sprite Icon { get; }

    /// <summary>Otherwise the hit is heard when the flight is over.</summary>
    protected virtual bool SoundsAtContact => true;

    protected override void Compose(Sequence flight, Action onContact)
    {
        AudioManager.PlayFx(SoundEffects.PlaySfxUIMilestoneBarStart);
        (Scale, _rays.Alpha) = (Vector2.Zero, 1);
        flight.Append(this.ScaleTo(1, AppearSeconds).Eased(Ease.OutBackBy(3))).AppendInterval(ShowSeconds);
        BeforeTakeOff(flight);
        var takeOff = flight.Duration;
        var contactTime = takeOff + DurationInSeconds * ContactDistancePercentage;
        flight.Append(FlyInArc())
            .Join(_rays.FadeTo(0, DurationInSeconds / 3))
            .Insert(takeOff + DurationInSeconds * ScaleDistancePercentage, this.ScaleTo(0.75f, DurationInSeconds / 10))
            .Insert(contactTime, Vibrate + onContact)
            .Insert(
                SoundsAtContact ? contactTime : flight.Duration,
                () => AudioManager.PlayFx(SoundEffects.PlaySfxUIMilestoneBarHit));
    }

    protected virtual void BeforeTakeOff(Sequence flight)
    {
    }
}

/// <summary>A trophy won in the champions league, on its way to the story button.</summary>
public sealed class ChampionsTrophyFlyTweenData(Vector2 fromPoint, Vector2 toPoint, Action? onComplete = null)
    : FlyTweenData<ChampionsTrophyFlyTween>(PoolKey.ChampionsTrophyFlyTweenView, fromPoint, toPoint, onComplete);

/// <summary>The flight of a <see cref="ChampionsTrophyFlyTweenData"/>.</summary>
public sealed class ChampionsTrophyFlyTween : FlyTween<ChampionsTrophyFlyTweenView, ChampionsTrophyFlyTweenData>;

/// <summary>The trophy, which fades as it arrives.</summary>
public sealed class ChampionsTrophyFlyTweenView : EventFlyTweenView<ChampionsTrophyFlyTweenData>
{
    protected override bool SoundsAtContact => false;

    protected override void PrepareView() => Icon.Key = "resources/trophy";

    protected override void Compose(Sequence flight, Action onContact)
    {
        base.Compose(flight, onContact);
        flight.Join(this.FadeTo(0, DurationInSeconds).Eased(Ease.InExpo))
            .Append(() => Broker.Publish(new ChampionsLeagueTrophyEvent()));
    }
}
