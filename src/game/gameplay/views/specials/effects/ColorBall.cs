namespace Kelbrine.Gameplay;

/// <summary>The picture of a colour bomb: a ball that spins under a highlight that does not.</summary>
public sealed class ColorBall : Node
{
    private readonly Sprite? _rays;

    public ColorBall(bool isSuper)
    {
        var size = isSuper ? 0.82f : 1;
        _rays = isSuper ? Add(Sprite.World(SpecialArt.ColorBombRays, 0.88f)) : null;
        Ball = Add(Sprite.World(SpecialArt.ColorBombBall, size));
        Add(Sprite.World(SpecialArt.ColorBombShine, size));
    }

    public Sprite Ball { get; }

    /// <summary>Degrees a second, clockwise.</summary>
    public float SpinSpeed { get; set; } = 40;

    protected override void OnUpdate()
    {
        Ball.Rotation = (Ball.Rotation - (SpinSpeed * Time.Delta)) % 360;
        _rays?.Rotation = -Ball.Rotation;
    }
}
