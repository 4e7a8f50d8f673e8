using Kelbrine.Gameplay;

namespace Kelbrine.Meta.Episodes;

/// <summary>
/// Stacks other views over an episode's scene. The engine has one camera, so a camera here is the node that holds all it sees.
/// </summary>
public sealed class EpisodeCameraSetup : Component
{
    private readonly List<Node> _stack = [];

    public Node? MainCamera { get; private set; }

    public IReadOnlyList<Node> CameraStack => _stack;

    /// <summary>Only the first call counts.</summary>
    public void FixCamera(Node mainCamera)
    {
        if (MainCamera is null)
        {
            AddCamera(MainCamera = mainCamera);
        }
    }

    public void AddCamera(Node camera)
    {
        camera.SortingLayer = DrawLayer.UI;
        _stack.Add(camera);
    }

    public Node GetEpisodeCamera() => Node;
}

/// <summary>Shakes its node, and with it the whole scene.</summary>
public sealed class CameraShakeComponent(float shakeDuration) : Component
{
    private Tween? _shake;

    public float ShakeStrength { get; init; } = 1;

    public int ShakeVibrato { get; init; } = 10;

    public float ShakeRandomness { get; init; } = 90;

    public void Play()
    {
        _shake?.Kill(complete: true);
        _shake = Node.ShakePosition(
            shakeDuration + GameConfiguration.BOARD_SHAKE_EXTRA_TIME, new Vector2(ShakeStrength), ShakeVibrato, ShakeRandomness);
    }

    protected override void OnDestroy() => _shake?.Kill();
}

/// <summary>Particles, a shake or both, which a clip sets off.</summary>
public sealed class EpisodeVfxComponent(ParticleEmitter? particleSystem, CameraShakeComponent? cameraShake)
    : Component, ISceneEffect
{
    public void Play()
    {
        if (particleSystem is not null)
        {
            Node.Active = true;
            particleSystem.Play();
        }

        cameraShake?.Play();
    }
}

/// <summary>Raises an event when another node comes near, and then rests for a while.</summary>
public sealed class VFXDistanceTrigger(Node? objectToTrack, float distanceToTrigger, float timeToResetTrigger) : Component
{
    private double _triggeredAt = double.NegativeInfinity;

    public event Action? TriggerEntered;

    /// <summary>As last measured, in world units.</summary>
    public float Distance { get; private set; }

    protected override void OnUpdate()
    {
        if (!objectToTrack.IsAlive())
        {
            Log.Error("Target for position track is Null! A object must be assigned to track the distance. "
                + $"Assing an Object To Track in VFX ColisionTrigger Component at: {Node.Name}");
        }
        else if (Time.Now - _triggeredAt > timeToResetTrigger
            && (Distance = Vector2.Distance(Node.WorldPosition, objectToTrack.WorldPosition)) <= distanceToTrigger)
        {
            TriggerEntered?.Invoke();
            Log.Info($"{Node.Name} was Triggered by: {objectToTrack.Name}");
            _triggeredAt = Time.Now;
        }
    }
}
