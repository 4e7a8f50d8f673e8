namespace Kelbrine.Foundation;

/// <summary>Gives several emitters one new seed each time it is switched on, so that they throw in step.</summary>
public sealed class ParticleSystemSeedSynchronizer(params ParticleEmitter[] particleSystems) : Component
{
    protected override void OnEnable()
    {
        var seed = Rng.Effects.Range(int.MinValue, int.MaxValue);
        foreach (var emitter in particleSystems)
        {
            emitter.Seed = seed;
            if (emitter.IsPlaying)
            {
                emitter.Stop();
                emitter.Play();
            }
        }
    }
}

/// <summary>Destroys its node once an emitter, by default the node itself, has nothing left to show.</summary>
public sealed class ParticleSystemAutoDestroy(ParticleEmitter? particleSystem = null) : Component
{
    protected override void OnUpdate()
    {
        if ((particleSystem ?? Node) is ParticleEmitter { IsPlaying: false })
        {
            Node.Destroy();
        }
    }
}
