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

/// <summary>One animated value of a clip.</summary>
internal sealed class Track(Key2[] keys, Func<Vector2> get, Action<Vector2> set)
{
    private readonly Vector2 _rest = get();
    private Vector2 _blendStart;

    public void Restore() => set(_rest);

    public void BeginBlend() => _blendStart = get();

    public void Apply(float time, float weight) => set(weight >= 1 ? ValueAt(time) : Vector2.Lerp(_blendStart, ValueAt(time), weight));

    private Vector2 ValueAt(float time)
    {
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
