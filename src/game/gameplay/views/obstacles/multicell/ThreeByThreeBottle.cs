/*
 * Stacks one liquid sprite per colour behind a single glass picture and shows a colour by giving
 * its sprite an alpha of 1. Initialize sets the alphas at once, while ShowBottle and HideBottle
 * each fade one sprite, so a colour change takes a call to both. Shake and Break trigger clips
 * that move only the inner node, which leaves the outer one free for placing and hiding the tube.
 * Dispose ends the fades and the tweens bound to the tube.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>One test tube, with a liquid of each colour to fade between.</summary>
internal sealed class ThreeByThreeBottle : Node, IDisposable
{
    /// <summary>The glass bursts at the tube's neck, half a cell above its middle.</summary>
    private static readonly Vector2 BreakEffectOffset = new(0, 0.5f);

    private readonly Dictionary<Color, Sprite> _liquids = [];
    private readonly Node _animationNode = new("Tube");
    private readonly Animator _animator;

    /// <param name="shakeIndex">Which of six ways this tube rattles.</param>
    public ThreeByThreeBottle(int shakeIndex)
    {
        foreach (var color in ObstacleArt.Colors)
        {
            _liquids[color] = _animationNode.Add(ObstacleArt.Picture("tube-liquid-" + CubeLook.Name(color)));
        }

        // Add returns the child, so the glass joins the liquids inside the tube node and turns and
        // shrinks with them.
        Add(_animationNode).Add(ObstacleArt.Picture("tube-glass"));
        // Even indexes turn one way first and odd ones the other, a degree further each time: 0
        // gives 5, 1 gives -6 and 5 gives -10.
        var turn = (5 + shakeIndex) * (shakeIndex % 2 == 0 ? 1f : -1f);
        _animator = AddComponent(new Animator()
            .State(AnimationConstants.Reset)
            .State(
                AnimationConstants.Shake, new Clip().Rotate(_animationNode, (0, 0), (0.08f, turn), (0.18f, -turn / 2), (0.3f, 0)))
            .State(
                AnimationConstants.Destroy, new Clip().Scale(_animationNode, (0, 1), (0.06f, 1.25f), (0.14f, 0)), isFinal: true));
    }

    /// <summary>
    /// The key is found by its name, so renaming a member of either enum shows up here as an
    /// exception at run time, not as a compile error.
    /// </summary>
    public static PoolKey BreakEffectOf(Color color) =>
        Enum.TryParse<PoolKey>($"ObstacleThreeByThree{color}ParticleBreak", out var key)
        ? key
        : throw new ArgumentOutOfRangeException(nameof(color), color, null);

    public void Initialize(Color color)
    {
        foreach (var (liquidColor, liquid) in _liquids)
        {
            liquid.Alpha = liquidColor == color ? 1 : 0;
        }
    }

    public void ShowBottle(Color color, float time) => Fade(color, 1, time);

    public void HideBottle(Color color, float time) => Fade(color, 0, time);

    public void Shake() => _animator.SetTrigger(AnimationConstants.Shake);

    public void Break(IIndependentParticleSystem particles, Color color, int sortingOrder)
    {
        _animator.SetTrigger(AnimationConstants.Destroy);
        particles.NewIndependentParticle(BreakEffectOf(color), sortingOrder, _animationNode.WorldPosition + BreakEffectOffset);
    }

    public void Dispose()
    {
        this.KillTweens();
        foreach (var liquid in _liquids.Values)
        {
            liquid.KillTweens();
        }
    }

    private void Fade(Color color, float alpha, float time)
    {
        // Ends the fade still running on this sprite, so that two quick colour changes don't pull
        // its alpha two ways.
        _liquids[color].KillTweens();
        _liquids[color].FadeTo(alpha, time);
    }
}
