namespace Kelbrine.Gameplay.Procedural;

/// <summary>Keeps its object turned towards the camera.</summary>
public sealed class BillboardCPU(bool onlyYAxis = true) : Component
{
    protected override void OnUpdate()
    {
        if (Node is Object3D { Viewport.MainCamera.Position3D: var camera } self)
        {
            self.LookAt(onlyYAxis ? camera with { Y = self.Position3D.Y } : camera);
        }
    }
}

/// <summary>
/// Keeps a flat picture, such as the wood that a fire burns on, under a point of a viewport's space and as wide as the
/// camera sees a length there. The picture belongs to the viewport's parent; the camera may move.
/// </summary>
public sealed class StandsInSpace(Object3D anchor, float width) : Component
{
    protected override void OnLateUpdate()
    {
        var viewport = anchor.Viewport;
        var located = viewport is null || Node.Parent is null ? null : viewport.Locate(anchor.Position3D);
        Node.Alpha = located is null ? 0 : 1;
        if (located is var (point, unit) && Node.Size.X > 0)
        {
            Node.Position = Node.Parent!.ToLocal(viewport!.ToWorld(point));
            Node.Scale = new Vector2(width * unit / Node.Size.X);
        }
    }
}

/// <summary>Makes a glow flicker: its alpha is the mean of the last few random intensities.</summary>
/// <param name="flickerLight">The node itself when none is given.</param>
public sealed class LightFlicker(Node? flickerLight = null) : Component
{
    private readonly Queue<float> _smoothQueue = [];
    private float _lastSum;

    public float MinIntensity { get; init; }

    public float MaxIntensity { get; init; } = 1;

    public int Smoothing { get; init; } = 5;

    public void Reset()
    {
        _smoothQueue.Clear();
        _lastSum = 0;
    }

    protected override void OnUpdate()
    {
        while (_smoothQueue.Count >= Math.Max(1, Smoothing))
        {
            _lastSum -= _smoothQueue.Dequeue();
        }

        var intensity = Rng.Effects.Range(MinIntensity, MaxIntensity);
        _smoothQueue.Enqueue(intensity);
        (flickerLight ?? Node).Alpha = (_lastSum += intensity) / _smoothQueue.Count;
    }
}

/// <summary>Keeps copies of one fire from burning in step. Add it after the effect, which must have generated.</summary>
public sealed class RandomFireTimeSeed : Component
{
    protected override void OnStart() =>
        Node.Get<ProceduralEffect>()?.Block?.Set(PropertyBlock.TimingSeed, Rng.Effects.Range(-100f, 100f));
}
