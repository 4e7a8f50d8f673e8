/*
 * Draws a heart that breaks in two. The constructor builds one clip in which the full heart swells
 * and shakes until BreakTime, then gives way to two halves and a burst of shards. SetToBeBroken
 * plays that clip, and SetAlreadyBroken jumps to its end, so both finish in the same pose.
 */
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>The heart that an attempt cost.</summary>
public sealed class LimitedLife : Node
{
    private const float Side = 232;
    private const float BreakTime = 0.6f;

    private readonly Sprite _fullHearth = Sprite.Icon("resources/life", Side);
    private readonly ClipPlayer _breakAnimation;
    private readonly Clip _break;

    public LimitedLife()
    {
        Size = new Vector2(Side * 1.4f, Side);
        var shards = new ParticleEmitter(new ParticleSettings
        {
            Art = ["fx/shard"],
            Colors = [Palette.Red.Base, Palette.Red.Light],
            Burst = 12,
            Speed = (250, 600),
            Direction = (30, 150),
            Gravity = 1600,
            Size = (24, 44),
            Spin = (-400, 400),
        });
        _break = new Clip()
            .Show(Add(_fullHearth), 0, BreakTime)
            .Scale(_fullHearth, (0, 1), (0.2f, 1.12f), (0.32f, 0.98f), (BreakTime, 1.16f))
            .Rotate(_fullHearth, (0.32f, 0), (0.39f, 5), (0.46f, -5), (0.53f, 5), (BreakTime, 0))
            .At(BreakTime, shards.Play);
        // The sign mirrors the halves: the left one (-1) turns by 13 and moves to -8, the right
        // one (1) turns by -13 and moves to 8. The turn ends at 0.6 + 0.5 = 1.1 seconds.
        foreach (var (art, side) in new[] { ("resources/heart-left", -1), ("resources/heart-right", 1) })
        {
            var half = Add(Sprite.Icon(art, Side).Pivoted(0.5f, 0.1f).At(0, -0.4f * Side).Inactive());
            _break.Show(half, BreakTime)
                .Rotate(half, (BreakTime, 0), (BreakTime + 0.5f, -side * 13, Ease.OutBounce))
                .MoveX(half, (BreakTime, 0), (BreakTime + 0.2f, side * 8));
        }

        Add(shards);
        _breakAnimation = AddComponent(new ClipPlayer { RestoresOnDisable = false });
    }

    public void SetToBeBroken() => _breakAnimation.Play(_break);

    public void SetAlreadyBroken()
    {
        // Stopped first, so that a running animation cannot overwrite the sampled pose.
        _breakAnimation.Stop();
        _break.Sample(_break.Duration);
    }
}
