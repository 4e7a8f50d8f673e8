using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>A single-cell obstacle with one picture for each health.</summary>
public abstract class StagedObstacleMonoView : ObstacleMonoView
{
    private readonly string[] _pictures;

    /// <param name="family">The pictures are this name, a dash and the health.</param>
    private protected StagedObstacleMonoView(string family, int stages, ParticleSettings debris)
        : base($"{family}-{stages}", debris) =>
        _pictures = [.. Enumerable.Range(1, stages).Select(health => ObstacleArt.Key($"{family}-{health}"))];

    protected override void ShowHealth(int health) => Figure.Picture.Key = _pictures[Math.Min(health, _pictures.Length) - 1];
}

/// <summary>An obstacle that sheds a layer a hit, each with a break effect of its own.</summary>
public abstract class LayeredObstacleMonoView : StagedObstacleMonoView
{
    private readonly IReadOnlyList<PoolKey> _breakEffects;

    private protected LayeredObstacleMonoView(string family, IReadOnlyList<PoolKey> breakEffects)
        : base(family, breakEffects.Count, Debris.Smoke) => _breakEffects = breakEffects;

    public void TriggerBreakParticle(int itemLayer)
    {
        if (_breakEffects.ElementAtOrDefault(itemLayer - 1) is not PoolKey.None and var key)
        {
            StartEffect(key);
        }
    }

    protected override void OnHitShown() => TriggerBreakParticle(Health + 1);

    protected override void OnBurstShown()
    {
        TriggerBreakParticle(1);
        ThrowDebris();
    }
}
