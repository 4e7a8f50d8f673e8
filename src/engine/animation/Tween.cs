namespace Kelbrine.Engine;

/// <summary>
/// A change over time. It plays by itself from the next tween step unless it is put into a <see cref="Sequence"/>, and it
/// reads its start value only when it begins.
/// </summary>
public abstract class Tween
{
    public const int Forever = -1;

    /// <summary>Sums of float frame times fall a hair short of round numbers.</summary>
    private protected const float Slack = 1e-5f;

    private float _delay;
    private int _loops = 1;
    private int _loop;
    private bool _isYoyo;
    private bool _isUnscaled;
    private bool _hasBegun;
    private double _elapsed;
    private Signal? _ended;

    private protected Tween() => Tweens.Register(this);

    /// <summary>The length of one loop, without the delay.</summary>
    public float Duration { get; private protected set; }

    public float TotalDuration => _loops == Forever ? float.PositiveInfinity : _delay + Duration * _loops;

    /// <summary>False once it has completed or was killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public bool IsPaused { get; set; }

    /// <summary>Whether it has ended and left the tweens that play, so that a kind that serves again may be renewed.</summary>
    private protected bool HasLeft { get; private set; }

    public float Speed { get; set; } = 1;

    /// <summary>
    /// What <see cref="Tweens.Kill"/> finds it by. A tween dies with a target that is a node or component, and waits while that
    /// target is paused.
    /// </summary>
    public object? Target { get; internal set; }

    internal Ease? Ease { get; set; }

    internal bool IsNested { get; set; }

    internal Action? Started { get; set; }

    internal Action? Updated { get; set; }

    internal Action? Completed { get; set; }

    internal Action? Killed { get; set; }

    /// <summary>Calls back with progress from 0 to 1, eased.</summary>
    public static Tween Progress(float duration, Action<float> apply) => new ProgressTween(duration, null, apply);

    public static Tween To(float from, float to, float duration, Action<float> set) =>
        Progress(duration, t => set(float.Lerp(from, to, t)));

    public static Tween To(Func<float> get, Action<float> set, float to, float duration) =>
        Between(get, set, () => to, duration, float.Lerp);

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) =>
        Between(get, set, () => to, duration, Vector2.Lerp);

    public static Tween To(Func<Rgba> get, Action<Rgba> set, Rgba to, float duration) =>
        Between(get, set, () => to, duration, Rgba.Lerp);

    /// <summary>Calls back once, after a while of game time.</summary>
    public static Tween After(float seconds, Action callback) => new Sequence().Insert(seconds, callback);

    /// <summary>Stops for good. With <paramref name="complete"/> it first jumps to its end, firing every callback on the way.</summary>
    public void Kill(bool complete = false)
    {
        if (complete && IsActive && _loops != Forever)
        {
            Seek(TotalDuration);
        }

        if (IsActive)
        {
            IsActive = false;
            Log.Guard(Killed);
            _ended?.Set();
        }
    }

    /// <summary>Waits for the end. Cancelling the token kills the tween at once and cancels the wait.</summary>
    public async Task WaitAsync(CancellationToken token = default)
    {
        try
        {
            token.ThrowIfCancellationRequested();
            await (IsActive ? (_ended ??= new Signal()).WaitAsync(token) : Task.CompletedTask);
        }
        catch (OperationCanceledException)
        {
            Kill();
            throw;
        }
    }

    internal static Tween Between<T>(Func<T> get, Action<T> set, Func<T> to, float duration, Func<T, T, float, T> lerp)
        where T : struct
    {
        T start = default, end = default;
        return new ProgressTween(duration, () => (start, end) = (get(), to()), t => set(lerp(start, end, t)));
    }

    internal void Configure(float? delay = null, int? loops = null, bool? yoyo = null, bool? unscaled = null) =>
        (_delay, _loops, _isYoyo, _isUnscaled) = (delay ?? _delay, loops ?? _loops, yoyo ?? _isYoyo, unscaled ?? _isUnscaled);

    internal void Advance()
    {
        if (Target is SceneObject { IsDestroyed: true })
        {
            Kill();
        }
        else if (!IsPaused && Target is not SceneObject { IsPaused: true })
        {
            _elapsed += (_isUnscaled ? Time.UnscaledDelta : Time.Delta) * Speed;
            Seek((float)_elapsed);
        }
    }

    /// <summary>Moves to a time counted from before the delay.</summary>
    internal void Seek(float time)
    {
        time -= _delay;
        if (!IsActive || (time < -Slack && !_hasBegun))
        {
            return;
        }

        time = Math.Max(0, time);
        var isOver = _loops != Forever && time >= Duration * _loops - Slack;
        if (isOver && IsComplete)
        {
            return;
        }

        if (!_hasBegun)
        {
            _hasBegun = true;
            Begin();
            Log.Guard(Started);
        }

        var loop = isOver ? _loops - 1 : Duration > 0 ? (int)(time / Duration) : _loop;
        FinishLoopsBefore(loop);
        if (!IsActive)
        {
            return;
        }

        IsComplete = isOver;
        Apply(Directed(isOver ? Duration : time - loop * Duration));
        Log.Guard(Updated);
        if (isOver && IsActive)
        {
            Log.Guard(Completed);
            if (!IsNested)
            {
                Kill();
            }
        }
    }

    /// <summary>Goes back to the start for another loop of the sequence around it.</summary>
    internal void Rewind()
    {
        (IsComplete, _loop) = (false, 0);
        if (_hasBegun)
        {
            Restart();
        }
    }

    private protected virtual void Begin()
    {
    }

    private protected abstract void Apply(float time);

    private protected virtual void Restart() => Apply(0);

    /// <summary>Called once it has ended and left the tweens that play, for it to give back what it holds.</summary>
    private protected virtual void Retire()
    {
    }

    internal void Leave()
    {
        HasLeft = true;
        Retire();
    }

    /// <summary>Makes a tween that has left the playing ones as new and plays it again, for a kind that serves again.</summary>
    private protected void Renew()
    {
        (_delay, _loops, _loop, _isYoyo, _isUnscaled, _hasBegun, _elapsed, _ended) = (0, 1, 0, false, false, false, 0, null);
        (IsActive, IsComplete, IsPaused, Speed, Target, Ease, IsNested) = (true, false, false, 1, null, null, false);
        (Started, Updated, Completed, Killed, HasLeft) = (null, null, null, null, false);
        Tweens.Register(this);
    }

    private void FinishLoopsBefore(int loop)
    {
        for (; _loop < loop && IsActive; _loop++)
        {
            Apply(Directed(Duration));
            if (!_isYoyo)
            {
                Restart();
            }
        }

        _loop = loop;
    }

    private float Directed(float time) => _isYoyo && _loop % 2 == 1 ? Duration - time : time;
}

internal sealed class ProgressTween : Tween
{
    private readonly Action? _begin;
    private readonly Action<float> _apply;

    public ProgressTween(float duration, Action? begin, Action<float> apply) =>
        (Duration, _begin, _apply) = (Math.Max(0, duration), begin, apply);

    private protected override void Begin() => _begin?.Invoke();

    private protected override void Apply(float time) => _apply((Ease ?? Ease.OutQuad).Evaluate(Duration > 0 ? time / Duration : 1));
}
