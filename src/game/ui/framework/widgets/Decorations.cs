namespace Kelbrine.UI;

/// <summary>Turns its node clockwise for ever.</summary>
public sealed class UiRectRotator : Component
{
    /// <summary>Seconds for one turn.</summary>
    public float OneTimeDuration { get; init; } = 1;

    protected override void OnUpdate() => Node.Rotation = (Node.Rotation - 360 * Time.Delta / OneTimeDuration) % 360;
}

/// <summary>Lets the picture that it is added to gleam at intervals.</summary>
public sealed class Shine : Component
{
    private static readonly Curve Gleam = Curve.Eased((0, 0), (0.25f, 0.45f), (0.6f, 0), (2.4f, 0));

    private float _elapsed;

    public bool IsPlaying { get; private set; }

    public void Play() => (IsPlaying, _elapsed) = (true, 0);

    public void Stop() => (IsPlaying, ((Drawable)Node).Flash) = (false, 0);

    protected override void OnUpdate()
    {
        if (IsPlaying)
        {
            _elapsed = (_elapsed + Time.Delta) % Gleam.Keys[^1].Time;
            ((Drawable)Node).Flash = Gleam.Evaluate(_elapsed);
        }
    }
}

/// <summary>Chooses the border of a masked picture by its id.</summary>
public sealed class SoftMaskSpriteController(Sprite backgroundRenderer, IReadOnlyList<string> borderSprites) : Component
{
    private const int BorderCount = 16;

    public void Initialize(int borderId) => backgroundRenderer.Key = borderSprites[borderId % BorderCount];
}
