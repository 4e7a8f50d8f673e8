using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>How the HUD's counters answer what lands on them.</summary>
internal static class HudEffects
{
    private static readonly ParticleSettings Sparks = new()
    {
        Art = ["fx/spark"],
        Colors = [Palette.Yellow.Base, Palette.Yellow.Light],
        Burst = 3,
        Lifetime = (0.25f, 0.4f),
        Radius = 32,
        Speed = (160, 320),
        Drag = 4,
        Size = (28, 44),
    };

    public static Clip Bounce(Node node, float peak) => new Clip().Scale(node, (0, 1), (0.06f, peak, Ease.OutQuad), (0.24f, 1));

    // What lands on a counter in a combo comes a few frames apart, so the sparks of a dozen landings share the air.
    public static ParticleEmitter HitSparks() => new(Sparks) { Overlaps = 12 };
}
