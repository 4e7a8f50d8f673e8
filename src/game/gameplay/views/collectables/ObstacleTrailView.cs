namespace Kelbrine.Gameplay;

/// <summary>The streak behind a flying object: a bright line in a soft band.</summary>
public sealed class ObstacleTrailView : Node
{
    private readonly Trail _trailBg;
    private readonly Trail _trailLines;

    public ObstacleTrailView(Rgba color)
    {
        _trailBg = Add(new Trail(color.WithAlpha(0.45f), 0.5f, 0.16f));
        _trailLines = Add(new Trail(Rgba.White.WithAlpha(0.8f), 0.14f, 0.2f));
    }

    public void Activate() => Active = true;

    public void Deactivate() => Active = false;

    public void Clear()
    {
        _trailBg.Clear();
        _trailLines.Clear();
    }
}
