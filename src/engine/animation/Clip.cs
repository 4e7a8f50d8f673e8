namespace Kelbrine.Engine;

/// <summary>
/// Keyframes bound to nodes, and callbacks at times. Moves, scales and turns are relative to the node's rest pose, which
/// is how it stands when the track is added.
/// </summary>
/// <example><code>
/// new Clip().Scale(body, (0, 1), (0.1f, 1.2f), (0.25f, 0, Ease.InBack)).At(0.1f, Burst).AtEnd(OnAnimateDestroyed)
/// </code></example>
/// <param name="duration">The least length; the clip grows to hold its last key or callback.</param>
public sealed class Clip(float duration = 0)
{
    private readonly List<Track> _tracks = [];

    public float Duration { get; private set; } = duration;

    public bool IsLooping { get; private set; }

    /// <summary>In time order. Those at the end have an infinite time.</summary>
    internal List<(float Time, Action Callback)> Events { get; } = [];

    public Clip Loop()
    {
        IsLooping = true;
        return this;
    }

    /// <summary>Calls back when the clip passes the time, also when one long frame jumps over it.</summary>
    public Clip At(float time, Action callback)
    {
        var at = Events.Count;
        while (at > 0 && !(Events[at - 1].Time <= time))
        {
            at--;
        }

        Events.Insert(at, (time, callback));
        Duration = float.IsFinite(time) ? Math.Max(Duration, time) : Duration;
        return this;
    }

    public Clip AtEnd(Action callback) => At(float.PositiveInfinity, callback);

    public Clip Move(Node node, params Key2[] keys) => Bind(node, Channel.Position, node.Position, keys);

    public Clip MoveX(Node node, params Key[] keys) => Bind(node, Channel.PositionX, new Vector2(node.Position.X), keys);

    public Clip MoveY(Node node, params Key[] keys) => Bind(node, Channel.PositionY, new Vector2(node.Position.Y), keys);

    public Clip Scale(Node node, params Key[] keys) => Bind(node, Channel.Scale, Rest(node.Scale), keys);

    /// <summary>Scales width and height separately. A node that rests at scale 0 is scaled from 1.</summary>
    public Clip Squash(Node node, params Key2[] keys) => Bind(node, Channel.Scale, Rest(node.Scale), keys);

    public Clip Rotate(Node node, params Key[] keys) => Bind(node, Channel.Rotation, new Vector2(node.Rotation), keys);

    /// <summary>Sets the alpha itself, not a multiple of the rest value.</summary>
    public Clip Fade(Node node, params Key[] keys) => Bind(node, Channel.Alpha, default, keys);

    /// <summary>Whitens a picture, from 0 for not at all to 1.</summary>
    public Clip Flash(Drawable node, params Key[] keys) => Bind(node, Channel.Flash, default, keys);

    /// <summary>Makes the node active from one time until another, and inactive otherwise.</summary>
    public Clip Show(Node node, float from, float until = float.PositiveInfinity)
    {
        Key[] keys = float.IsFinite(until)
            ? [new(from - 1, 0), new(from, 1, Ease.Step), new(until, 0, Ease.Step)]
            : [new(from - 1, 0), new(from, 1, Ease.Step)];
        return Bind(node, Channel.Active, default, keys);
    }

    /// <summary>Animates any number.</summary>
    public Clip Value(Func<float> get, Action<float> set, params Key[] keys) =>
        Add(new Track(keys, get, set));

    public Clip Value(Func<Vector2> get, Action<Vector2> set, params Key2[] keys) => Add(new Track(keys, get, set));

    /// <summary>Poses the nodes as at a time, without calling back.</summary>
    public void Sample(float time) => Apply(time, 1);

    /// <summary>Puts everything that the clip animates back in its rest pose.</summary>
    public void Restore() => _tracks.ForEach(static track => track.Restore());

    internal void BeginBlend() => _tracks.ForEach(static track => track.BeginBlend());

    internal void Apply(float time, float weight)
    {
        foreach (var track in _tracks)
        {
            track.Apply(time, weight);
        }
    }

    private static Vector2 Rest(Vector2 scale) => new(scale.X == 0 ? 1 : scale.X, scale.Y == 0 ? 1 : scale.Y);

    private Clip Bind(Node node, Channel channel, Vector2 anchor, Key2[] keys) => Add(new Track(keys, node, channel, anchor));

    private Clip Bind(Node node, Channel channel, Vector2 anchor, Key[] keys) => Add(new Track(keys, node, channel, anchor));

    private Clip Add(Track track)
    {
        _tracks.Add(track);
        Duration = Math.Max(Duration, track.Duration);
        return this;
    }
}
