/*
 * Shows a panel of bulbs, each of which breaks when its own colour is hit. Initialize colours the
 * bulbs and shuffles the order in which they are searched; DamageToColor then breaks the first
 * match and plays the panel's shake and sound. A bulb's Color doubles as its state, with None
 * meaning broken, and both the search and the flickers rely on that.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The panel with four coloured bulbs.</summary>
public sealed class TwoByTwoColoredMainMonoView : MultiCellMainMonoView, ITwoByTwoColoredObstacleView
{
    private static readonly (int X, int Y)[] Sockets = [(-56, 56), (56, 56), (-56, -56), (56, -56)];

    private readonly Bulb[] _bulbs;

    /// <summary>The order in which a bulb of the hit colour is looked for.</summary>
    private readonly List<Bulb> _shuffledBulbs;

    public TwoByTwoColoredMainMonoView()
        : base("bulb-panel", Debris.Metal, cells: 2)
    {
        _bulbs = [.. Sockets.Select(socket => new Bulb().At(ObstacleArt.Point(socket.X, socket.Y)))];
        // Holds the same bulbs as the array. Only this list is reordered, so the array keeps
        // matching the sockets.
        _shuffledBulbs = [.. _bulbs];
        Figure.Parts.With(_bulbs);
        // The integer works as a one-shot switch: 1 enters the shake, and the event at time 0 sets
        // it back to 0, so the shake plays once and the next hit can raise it again.
        ItemAnimator
            .State(AnimationConstants.Shake, Figure.Hit().At(0, OnShakeStarted), then: ObstacleFigure.Rest)
            .WhenInt(AnimationConstants.Shake, 1, AnimationConstants.Shake);
    }

    public void Initialize(IReadOnlyList<Color> damageColors, int health)
    {
        // Sorting undoes the last shuffle, so the new order doesn't depend on how the view was
        // used before.
        _shuffledBulbs.Sort((a, b) => a.SiblingIndex - b.SiblingIndex);
        _shuffledBulbs.Shuffle();
        foreach (var (index, bulb) in _bulbs.Index())
        {
            // Colours go to sockets by index. With two colours, bulbs 2 and 3 get the default
            // Color; colours past the fourth are ignored.
            bulb.Color = damageColors.ElementAtOrDefault(index);
        }

        SetHealth(health);
    }

    public void DamageToColor(Color color)
    {
        // None has to be turned away first, since the search would otherwise match a bulb that is
        // already broken. A colour with no whole bulb left ends here too, without shake or sound.
        if (color == Color.None || _shuffledBulbs.Find(bulb => bulb.Color == color) is not { } broken)
        {
            return;
        }

        broken.Break();
        // Passes on the health as it stands; nothing is subtracted here.
        SetHealth(Health);
        SetIntAnimationWithEnabling(AnimationConstants.Shake, 1);
        TriggerDamageSfX(Item.IsGettingDestroyed);
        // Runs after Break, so the bulb that has just broken is None by now and its Destroy clip
        // isn't disturbed by a Damage trigger.
        Array.ForEach(_bulbs, bulb => bulb.Flicker(AnimationConstants.Damage));
    }

    public override void AnimateNonInteraction()
    {
        base.AnimateNonInteraction();
        Array.ForEach(_bulbs, bulb => bulb.Flicker(AnimationConstants.NonInteraction));
    }

    public void OnShakeStarted() => SetIntAnimationWithEnabling(AnimationConstants.Shake, 0);

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) =>
        isGettingDestroyed ? SoundEffects.PlaySfxObstacleCabinetDestroy : SoundEffects.PlaySfxObstacleLightBulbDestroy;

    private sealed class Bulb : Node
    {
        private readonly Sprite _glass = ObstacleArt.Picture("bulb-red");
        private readonly ParticleEmitter _shards = Debris.Glass.Emitter();
        private readonly Animator _animator;

        public Bulb()
        {
            // The glow stays invisible until the Destroy clip sets it to full and fades it out
            // over 0.25 seconds.
            var pop = Sprite.World("fx/glow", 1.6f).Faded(0);
            this.With(ObstacleArt.Picture("bulb-socket"), _glass, pop, _shards);
            _animator = AddComponent(new Animator()
                .State(ObstacleFigure.Rest)
                .State(AnimationConstants.Damage, new Clip().Flash(_glass, (0, 0.6f), (0.08f, 0), (0.14f, 0.4f), (0.26f, 0)))
                .State(AnimationConstants.NonInteraction, new Clip().Scale(_glass, (0, 1), (0.1f, 1.12f), (0.28f, 1)))
                .State(AnimationConstants.Destroy, new Clip().Fade(pop, (0, 1), (0.25f, 0)).At(0, _shards.Play)));
        }

        /// <summary><see cref="Color.None"/> once it is broken.</summary>
        public Color Color
        {
            get;
            set
            {
                field = value;
                _glass.Key = value == Color.None ? null : ObstacleArt.Key("bulb-" + CubeLook.Name(value));
            }
        }

        public void Break()
        {
            // The shards take their colour from the bulb, so they are set up before Color is
            // cleared, and before the trigger, whose clip plays them at time 0.
            _shards.Settings = Debris.Colored("glass", Color);
            Color = Color.None;
            _animator.SetTrigger(AnimationConstants.Destroy);
        }

        public void Flicker(string trigger)
        {
            if (Color != Color.None)
            {
                _animator.SetTrigger(trigger);
            }
        }
    }
}
