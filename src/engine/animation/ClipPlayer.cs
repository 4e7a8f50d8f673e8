namespace Kelbrine.Engine;

/// <summary>
/// Plays one clip at a time. A clip that reaches its end leaves its last pose; one that is cut short goes back to rest.
/// When the player stops being live, everything that it has animated goes back to rest.
/// </summary>
public class ClipPlayer : Component
{
    private const float Slack = 1e-5f;

    // Room for the few clips that a player plays by turns, made with it, so that the first clip it plays in a busy frame, such
    // as a cube's destruction in a blast, allocates nothing.
    private readonly List<Clip> _played = new(4);
    private int _nextEvent;
    private int _playId;
    private float _fadeDuration;
    private float _fadeElapsed;

    /// <summary>Raised when a clip that does not loop has reached its end.</summary>
    public event Action<Clip>? Finished;

    /// <summary>Starts whenever the player becomes live with nothing else to play.</summary>
    public Clip? AutoPlay { get; init; }

    /// <summary>The clip that is playing, or that played last.</summary>
    public Clip? Current { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float Elapsed { get; private set; }

    /// <summary>0 pauses the clip where it is.</summary>
    public float Speed { get; set; } = 1;

    public bool UsesUnscaledTime { get; set; }

    public bool RestoresOnDisable { get; set; } = true;

    /// <summary>Takes the clip's first pose at once; its callbacks come from the next update on.</summary>
    /// <param name="clip">What to play.</param>
    /// <param name="startTime">Seconds to skip, with their callbacks.</param>
    /// <param name="fade">Seconds over which to blend from the present pose.</param>
    public void Play(Clip clip, float startTime = 0, float fade = 0)
    {
        if (fade > 0)
        {
            clip.BeginBlend();
        }

        Stop();
        _played.Remove(clip);
        _played.Add(clip);
        (Current, IsPlaying, Elapsed, _fadeDuration, _fadeElapsed) = (clip, true, startTime, fade, 0);
        for (_nextEvent = 0; _nextEvent < clip.Events.Count && clip.Events[_nextEvent].Time < startTime;)
        {
            _nextEvent++;
        }

        clip.Apply(startTime, fade > 0 ? 0 : 1);
    }

    /// <summary>Plays the clip and waits until it has ended or been replaced.</summary>
    public Task PlayAsync(Clip clip, CancellationToken token = default)
    {
        Play(clip);
        var id = _playId;
        return Wait.Until(() => _playId != id || !IsPlaying, token);
    }

    public void Stop()
    {
        _playId++;
        if (IsPlaying)
        {
            IsPlaying = false;
            Current!.Restore();
        }
    }

    /// <summary>Stops, and puts back everything that any clip has moved.</summary>
    public virtual void Reset()
    {
        Stop();
        for (var i = _played.Count - 1; i >= 0; i--)
        {
            _played[i].Restore();
        }

        _played.Clear();
        Current = null;
    }

    /// <summary>Moves on by hand. With 0 it applies what is pending without letting time pass.</summary>
    public virtual void Advance(float seconds)
    {
        if (!IsPlaying)
        {
            return;
        }

        var (clip, id) = (Current!, _playId);
        Elapsed += seconds;
        _fadeElapsed += seconds;
        while (true)
        {
            var isOver = Elapsed >= clip.Duration - Slack;
            clip.Apply(isOver ? clip.Duration : Elapsed, isOver || _fadeDuration <= 0 ? 1 : _fadeElapsed / _fadeDuration);
            IsPlaying = !isOver || clip.IsLooping;
            while (id == _playId && _nextEvent < clip.Events.Count && (isOver || clip.Events[_nextEvent].Time <= Elapsed + Slack))
            {
                Log.Guard(clip.Events[_nextEvent++].Callback);
            }

            if (!isOver || id != _playId || (clip.IsLooping && clip.Duration <= 0))
            {
                return;
            }

            if (!clip.IsLooping)
            {
                OnFinished(clip);
                return;
            }

            (Elapsed, _nextEvent) = (Math.Max(0, Elapsed - clip.Duration), 0);
        }
    }

    protected virtual void OnFinished(Clip clip) => Finished?.Invoke(clip);

    protected override void OnEnable()
    {
        if (AutoPlay is not null && !IsPlaying)
        {
            Play(AutoPlay);
        }
    }

    protected override void OnUpdate() => Advance((UsesUnscaledTime ? Time.UnscaledDelta : Time.Delta) * Speed);

    protected override void OnDisable()
    {
        if (RestoresOnDisable)
        {
            Reset();
        }
    }
}
