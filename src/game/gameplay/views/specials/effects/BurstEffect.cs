using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>A one-shot effect, built from pictures that swell and fade and from thrown particles. Sizes are in cells.</summary>
public sealed class BurstEffect : Node
{
    private readonly Clip _clip = new();

    public BurstEffect()
    {
        Active = false;
        SortingLayer = LayerConstants.LevelEffectsSpecialItem;
        AddComponent(new ClipPlayer { AutoPlay = _clip.AtEnd(() => Active = false) });
    }

    public float Duration => _clip.Duration;

    /// <summary>Adds a picture that grows, and fades once the share <paramref name="hold"/> of its time is up.</summary>
    public BurstEffect Swell(
        string art,
        Rgba tint,
        (float From, float To) width,
        float seconds,
        float delay = 0,
        float hold = 0.3f,
        float spin = 0,
        Blend blend = Blend.Normal)
    {
        var sprite = Add(new Sprite(art, 1, 1) { Tint = tint, Blend = blend, Active = false });
        var end = delay + seconds;
        _clip.Show(sprite, delay, end)
            .Scale(sprite, (delay, width.From), (end, width.To, Ease.OutCubic))
            .Fade(sprite, (delay + (seconds * hold), 1), (end, 0, Ease.Linear))
            .Rotate(sprite, (delay, 0), (end, spin, Ease.OutQuad));
        return this;
    }

    /// <summary>Adds a solid picture that bursts open and then collapses, where fading would turn it muddy.</summary>
    public BurstEffect Bloom(string art, float width, float seconds)
    {
        var sprite = Add(new Sprite(art, width, width) { Active = false });
        _clip.Show(sprite, 0, seconds)
            .Scale(sprite, (0, 0.4f), (seconds * 0.6f, 1, Ease.OutCubic), (seconds, 0.05f, Ease.InCubic))
            .Rotate(sprite, (0, 0), (seconds, 35, Ease.OutQuad));
        return this;
    }

    public BurstEffect Throw(ParticleSettings particles)
    {
        Add(new ParticleEmitter(particles) { PlaysOnEnable = true });
        _clip.Value(() => 0f, _ => { }, (particles.Delay + particles.Lifetime.Max, 0));
        return this;
    }

    /// <summary>Starts from the beginning, also when it is already playing.</summary>
    public void Play()
    {
        Active = false;
        Active = true;
    }

    // Whoever switches off the owner ends the effect: it must not go on when a pooled view is used again.
    protected override void OnDisable() => Active = false;
}
