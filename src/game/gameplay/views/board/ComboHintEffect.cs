/*
 * Draws a two-cell ring from stacked boxes and pulses its opacity for as long as the node is
 * enabled.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>A pulsing ring around two special items: the one that it is placed on, and the one below that.</summary>
public sealed class ComboHintEffect : Node
{
    private const float PulseSeconds = 0.35f;

    private static readonly Rgba Gold = new(1, 0.91f, 0.45f);
    private static readonly Rgba Amber = new(1, 0.68f, 0.1f);

    private readonly Node _ring;

    /// <summary>
    /// Half a cell down is the middle between the two items: the ring is 2.04 high, so it reaches
    /// from 0.52 above this node to 1.52 below it.
    /// </summary>
    public ComboHintEffect() => _ring = Add(new Node("Ring").At(0, -0.5f).With(
        new Box(Gold, cornerRadius: 0.24f) { BottomColor = Amber }.Sized(1.04f, 2.04f).Sorted(LayerConstants.LevelEffectsBelow),
        Outline(Gold with { A = 0.35f }, 0.18f),
        Outline(Gold, 0.08f),
        Outline(Rgba.White, 0.03f)));

    protected override void OnEnable()
    {
        // OnDisable can stop the pulse at any opacity, so the low end is set again before the loop
        // starts.
        _ring.Alpha = 0.65f;
        _ring.FadeTo(1, PulseSeconds).Looped(yoyo: true);
    }

    protected override void OnDisable() => _ring.KillTweens();

    private static Box Outline(Rgba color, float width) =>
        new Box(default, cornerRadius: 0.24f) { OutlineColor = color, OutlineWidth = width }
            .Sized(1.04f, 2.04f)
            .Sorted(LayerConstants.LevelEffectsPreExplosion);
}
