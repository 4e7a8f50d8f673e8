using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>One full-screen effect of a <see cref="Volume"/>, with its settings.</summary>
public abstract class VolumeComponent
{
    public abstract bool IsActive { get; }

    /// <summary>Reworks what the canvas shows in an area, which is given in window pixels.</summary>
    protected internal abstract void Render(SKCanvas canvas, Rect area);
}

/// <summary>A setting of an effect. Its value counts only while its override switch is on.</summary>
public class VolumeParameter<T>(T defaultValue)
{
    private readonly T _default = defaultValue;

    public T Value { get; set => field = Limit(value); } = defaultValue;

    public bool OverrideState { get; set; }

    public T Effective => OverrideState ? Value : _default;

    public void Override(T value) => (Value, OverrideState) = (value, true);

    protected virtual T Limit(T value) => value;
}

/// <summary>A number that stays within a range.</summary>
public sealed class ClampedFloatParameter(float defaultValue, float min, float max) : VolumeParameter<float>(defaultValue)
{
    protected override float Limit(float value) => Math.Clamp(value, min, max);
}
