using Kelbrine.Foundation;

namespace Kelbrine.Meta.Episodes;

/// <summary>A clip, and how many rounds of it make the whole motion.</summary>
public sealed record Gesture(Clip Clip, int Rounds = 1)
{
    public float Duration => Clip.Duration * Rounds;
}

/// <summary>Plays a figure's motions by name, once or for ever, blending each into the next.</summary>
public sealed class SkeletonAnimation : ClipPlayer
{
    public const float BlendSeconds = 0.2f;

    private readonly Dictionary<string, Gesture> _gestures = [];
    private bool _loops;
    private int _roundsLeft;

    public bool IsValid => IsLive;

    public string? CurrentName { get; private set; }

    public void Add(string name, Gesture gesture) => _gestures[name] = gesture;

    public bool Has(string name) => _gestures.ContainsKey(name);

    public float DurationOf(string name) => _gestures[name].Duration;

    /// <summary>A loop that is already running goes on undisturbed.</summary>
    public void Play(string name, bool loop)
    {
        var gesture = _gestures[name];
        if (!(loop && _loops && IsPlaying && name == CurrentName))
        {
            (CurrentName, _loops, _roundsLeft) = (name, loop, gesture.Rounds);
            Play(gesture.Clip, fade: name == AnimationConstants.Appear ? 0 : BlendSeconds);
        }
    }

    protected override void OnFinished(Clip clip)
    {
        if (_loops || --_roundsLeft > 0)
        {
            Play(clip);
        }
        else
        {
            base.OnFinished(clip);
        }
    }
}
