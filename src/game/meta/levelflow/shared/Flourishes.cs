using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>The small motions and showers that these popups share.</summary>
public static class Flourishes
{
    private const float PopSeconds = 0.3f;

    private static readonly ParticleSettings ConfettiSettings = new()
    {
        Art = ["fx/confetti", "fx/confetti", "fx/star"],
        Colors = [Palette.Red.Base, Palette.Blue.Light, Palette.Green.Light, Palette.Yellow.Base, Palette.Purple.Light],
        Burst = 48,
        Lifetime = (1.1f, 1.8f),
        Speed = (700, 2000),
        Direction = (15, 165),
        Drag = 2.4f,
        Gravity = 700,
        Size = (18, 34),
        Rotation = (0, 360),
        Spin = (-420, 420),
    };

    private static readonly ParticleSettings TwinkleSettings = new()
    {
        Art = ["fx/spark"],
        Colors = [Rgba.White, Palette.Yellow.Light],
        Lifetime = (0.7f, 1.2f),
        Speed = (10, 40),
        Size = (32, 64),
        Spin = (-60, 60),
        SizeOverLife = Curve.Eased((0, 0), (0.4f, 1), (1, 0)),
    };

    public static ParticleEmitter Confetti() => new(ConfettiSettings) { IgnoresLayout = true };

    /// <summary>Sparks that come and go in a square, for as long as it is shown.</summary>
    public static ParticleEmitter Twinkles(float side) =>
        new(TwinkleSettings with { Area = new Vector2(side), Rate = side / 60 }) { PlaysOnEnable = true, IgnoresLayout = true };

    /// <summary>Hides the node at once, and springs it open after the delay.</summary>
    public static Tween PopIn(this Node node, float delay = 0, float scale = 1)
    {
        node.KillTweens();
        (node.Active, node.Scale) = (true, Vector2.Zero);
        return node.ScaleTo(scale, PopSeconds).Eased(Ease.OutBackBy(2.2f)).Delayed(delay);
    }

    /// <summary>A pet that keeps up one mood whenever it is shown.</summary>
    public static Mascot Pet(string who, Func<Mascot, Clip> mood)
    {
        var pet = new Mascot(who);
        return pet.With(new ClipPlayer { AutoPlay = mood(pet).Loop() });
    }

    /// <summary>Lets a picture rock gently, each phase a little out of step with the others.</summary>
    public static T Rocking<T>(this T node, int phase = 0)
        where T : Node
    {
        var period = 2 + phase % 3 * 0.3f;
        return node.With(new ClipPlayer { AutoPlay = new Clip().Rotate(node, (0, -4), (period / 2, 4), (period, -4)).Loop() });
    }
}
