namespace Kelbrine.Engine;

/// <summary>
/// A number at a time, written as (time, value) or (time, value, ease). The ease shapes the way to this key from the one
/// before, and is a gentle in-out by default.
/// </summary>
public readonly record struct Key(float Time, float Value, Ease? Ease = null)
{
    public static implicit operator Key((float Time, float Value) key) => new(key.Time, key.Value);

    public static implicit operator Key((float Time, float Value, Ease Ease) key) => new(key.Time, key.Value, key.Ease);
}

/// <summary>A pair of numbers at a time, written as (time, x, y) or (time, x, y, ease).</summary>
public readonly record struct Key2(float Time, Vector2 Value, Ease? Ease = null)
{
    public static implicit operator Key2((float Time, float X, float Y) key) => new(key.Time, new Vector2(key.X, key.Y));

    public static implicit operator Key2((float Time, float X, float Y, Ease Ease) key) =>
        new(key.Time, new Vector2(key.X, key.Y), key.Ease);
}

/// <summary>What a track animates: a property of its node, or any value through a getter and a setter.</summary>
internal enum Channel
{
    Value,
    Number,
    Position,
    PositionX,
    PositionY,
    Scale,
    Rotation,
    Alpha,
    Flash,
    Active,
}

/// <summary>
/// One animated value of a clip. A node's own property is read and written directly, as an offset from (or a factor of)
/// the anchor that it stood at when the track was added, so that a clip's tracks need no delegates of their own. A number
/// is worked out as a pair of equal numbers, of which the first is used. The keys are the caller's, never changed, so that
/// many clips can share one array of them.
/// </summary>
internal sealed class Track
{
    private readonly Key2[]? _pairs;
    private readonly Key[]? _numbers;
    private readonly Channel _channel;
    private readonly Node? _node;
    private readonly Vector2 _anchor;
    private readonly Func<Vector2>? _get;
    private readonly Action<Vector2>? _set;
    private readonly Func<float>? _getNumber;
    private readonly Action<float>? _setNumber;
    private readonly Vector2 _rest;
    private Vector2 _blendStart;

    public Track(Key2[] keys, Func<Vector2> get, Action<Vector2> set)
    {
        (_pairs, _channel, _get, _set) = (keys, Channel.Value, get, set);
        _rest = Get();
    }

    public Track(Key[] keys, Func<float> get, Action<float> set)
    {
        (_numbers, _channel, _getNumber, _setNumber) = (keys, Channel.Number, get, set);
        _rest = Get();
    }

    public Track(Key2[] keys, Node node, Channel channel, Vector2 anchor)
    {
        (_pairs, _channel, _node, _anchor) = (keys, channel, node, anchor);
        _rest = Get();
    }

    public Track(Key[] keys, Node node, Channel channel, Vector2 anchor)
    {
        (_numbers, _channel, _node, _anchor) = (keys, channel, node, anchor);
        _rest = Get();
    }

    public float Duration => _numbers is { } numbers ? numbers[^1].Time : _pairs![^1].Time;

    public void Restore() => Set(_rest);

    public void BeginBlend() => _blendStart = Get();

    public void Apply(float time, float weight) => Set(weight >= 1 ? ValueAt(time) : Vector2.Lerp(_blendStart, ValueAt(time), weight));

    private Vector2 Get() => _channel switch
    {
        Channel.Position => _node!.Position - _anchor,
        Channel.PositionX => new Vector2(_node!.Position.X - _anchor.X),
        Channel.PositionY => new Vector2(_node!.Position.Y - _anchor.X),
        Channel.Scale => _node!.Scale / _anchor,
        Channel.Rotation => new Vector2(_node!.Rotation - _anchor.X),
        Channel.Alpha => new Vector2(_node!.Alpha),
        Channel.Flash => new Vector2(((Drawable)_node!).Flash),
        Channel.Active => new Vector2(_node!.Active ? 1 : 0),
        Channel.Number => new Vector2(_getNumber!()),
        _ => _get!(),
    };

    private void Set(Vector2 value)
    {
        switch (_channel)
        {
            case Channel.Position:
                _node!.Position = _anchor + value;
                break;
            case Channel.PositionX:
                _node!.Position = _node.Position with { X = _anchor.X + value.X };
                break;
            case Channel.PositionY:
                _node!.Position = _node.Position with { Y = _anchor.X + value.X };
                break;
            case Channel.Scale:
                _node!.Scale = _anchor * value;
                break;
            case Channel.Rotation:
                _node!.Rotation = _anchor.X + value.X;
                break;
            case Channel.Alpha:
                _node!.Alpha = value.X;
                break;
            case Channel.Flash:
                ((Drawable)_node!).Flash = value.X;
                break;
            case Channel.Active:
                _node!.Active = value.X > 0.5f;
                break;
            case Channel.Number:
                _setNumber!(value.X);
                break;
            default:
                _set!(value);
                break;
        }
    }

    private Vector2 ValueAt(float time)
    {
        if (_numbers is { } numbers)
        {
            for (var i = 0; i < numbers.Length; i++)
            {
                if (time < numbers[i].Time)
                {
                    var (from, to) = (numbers[Math.Max(0, i - 1)], numbers[i]);
                    var progress = Maths.InverseLerp(from.Time, to.Time, time);
                    return Vector2.Lerp(new Vector2(from.Value), new Vector2(to.Value), (to.Ease ?? Ease.InOutSine).Evaluate(progress));
                }
            }

            return new Vector2(numbers[^1].Value);
        }

        var keys = _pairs!;
        for (var i = 0; i < keys.Length; i++)
        {
            if (time < keys[i].Time)
            {
                var (from, to) = (keys[Math.Max(0, i - 1)], keys[i]);
                var progress = Maths.InverseLerp(from.Time, to.Time, time);
                return Vector2.Lerp(from.Value, to.Value, (to.Ease ?? Ease.InOutSine).Evaluate(progress));
            }
        }

        return keys[^1].Value;
    }
}
