namespace Kelbrine.Gameplay.Procedural;

/// <summary>Sets off effects at random points of a box, and leaves them to themselves.</summary>
public sealed class FireworksBox(params Func<Object3D>[] explosions) : Object3D
{
    private double _startTime;
    private double _nextSpawnTime;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Explosions a second.</summary>
    public float Rate { get; set; } = 1;

    /// <summary>The fraction by which the rate may drop for one interval.</summary>
    public float RandomRate { get; set; }

    protected override void OnStart() => _startTime = Time.Now;

    protected override void OnUpdate()
    {
        if (_nextSpawnTime < Time.Now - _startTime)
        {
            (_startTime, _nextSpawnTime) = (Time.Now, 1 / (Rate - Rng.Effects.Range(0, Rate * RandomRate)));
            SpawnFirworks();
        }
    }

    private static float Offset() => Rng.Effects.Range(-0.5f, 0.5f);

    private void SpawnFirworks()
    {
        if (explosions.Length > 0)
        {
            var explosion = explosions[Rng.Effects.Range(0, explosions.Length)]();
            explosion.LocalPosition3D = Position3D + new Vector3(Offset(), Offset(), Offset()) * BoxSize;
            explosion.SetParent(Viewport ?? Stage.World);
        }
    }
}
