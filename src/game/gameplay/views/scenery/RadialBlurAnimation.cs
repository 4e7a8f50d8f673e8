/*
 * Copies animated properties into the blur override of the node's Volume on every update, so a
 * clip need only change plain values. The override is looked up again at each enable.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Lets a clip drive the radial blur of its <see cref="Volume"/>. Without a blur the node goes.</summary>
public sealed class RadialBlurAnimation : Component
{
    private RadialBlurOverride? _blurOverride;

    public float Start { get; set; }

    public float End { get; set; }

    public float Length { get; set; }

    public float NoiseContrast { get; set; }

    public float NoiseBrightness { get; set; }

    public Rgba Color { get; set; }

    protected override void OnEnable()
    {
        _blurOverride = Node.Get<Volume>()?.Profile.OfType<RadialBlurOverride>().FirstOrDefault();
        if (_blurOverride is null)
        {
            Node.Destroy();
        }
    }

    /// <summary>
    /// All values are written each time, so whatever else set them on the override is replaced
    /// here.
    /// </summary>
    protected override void OnUpdate()
    {
        // Without an override there is nothing to write to, even if an update still comes after
        // the node's destruction.
        if (_blurOverride is { } blur)
        {
            (blur.Length.Value, blur.Start.Value, blur.End.Value) = (Length, Start, End);
            (blur.NoiseContrast.Value, blur.NoiseBrightness.Value) = (NoiseContrast, NoiseBrightness);
            blur.NoiseColor.Value = Color;
        }
    }
}
