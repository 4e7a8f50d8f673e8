/*
 * Builds the whole win animation once, in the constructor, as a single clip that scales the rays,
 * the two pets and the title in and out again. The clip is set to auto-play, and its end raises
 * the Finished key through Events, which is how an owner learns that the show is over. The pets
 * run their own animations beside the clip.
 */
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>The pets cheer behind the game's name, in a shower of confetti. It plays whenever it is switched on.</summary>
public sealed class LevelCelebration : Node
{
    public const string Finished = "Finished";

    /// <summary>
    /// Everything holds full size until LeaveTime, then shrinks to nothing by EndTime.
    /// </summary>
    private const float LeaveTime = 1.75f;
    private const float EndTime = 2;

    private static readonly ParticleSettings Confetti = new()
    {
        Art = ["fx/confetti", "fx/confetti", "fx/star"],
        Colors = [Palette.Red.Base, Palette.Blue.Light, Palette.Green.Light, Palette.Yellow.Base, Palette.Purple.Light, Rgba.White],
        Burst = 36,
        Delay = 0.2f,
        Lifetime = (1.2f, 1.7f),
        Speed = (900, 2600),
        Drag = 2.2f,
        Gravity = 620,
        Size = (20, 36),
        Rotation = (0, 360),
        Spin = (-420, 420),
    };

    public LevelCelebration()
    {
        var rays = Add(Pictures.Rays(1000).At(0, 120));
        var clip = new Clip().Scale(rays, (0, 0), (0.4f, 1, Ease.OutCubic), (LeaveTime, 1), (EndTime, 0));
        foreach (var (who, side) in new[] { ("dog", -1), ("cat", 1) })
        {
            // The clip scales the outer node between 0 and 1, so the mascot inside keeps its own
            // 1.45.
            var pet = Add(new Node(who) { new CheeringMascot(who).Scaled(1.45f) }.At(side * 168, 290));
            clip.Scale(pet, (0.15f, 0), (0.5f, 1, Ease.OutBack), (LeaveTime, 1), (EndTime - 0.08f, 0, Ease.InBack));
            // The side mirrors the emitters: -1 gives directions 48 to 88 at x -360, and 1 gives
            // 92 to 132 at x 360, symmetrical about 90.
            Add(new ParticleEmitter(Confetti with { Direction = (70 + side * 22, 110 + side * 22) }) { PlaysOnEnable = true }.At(side * 360, -360));
        }

        var title = Add(new Node("Title")
        {
            new Sprite("pictures/logo").At(0, 40),
            new Sprite("ui/ribbon-gold", 640, 144)
            {
                Texts.Styled(TextStyles.Title.OutlinedIn(KitColor.Yellow), "level.end.celebration", 480, 72).At(0, 15),
            }.At(0, -160),
        });
        clip.Scale(title, (0, 0), (0.35f, 1, Ease.OutBack), (LeaveTime, 1), (EndTime, 0, Ease.InBack))
            .AtEnd(() => Events.OnAnimEvent(Finished));
        AddComponent(Events);
        AddComponent(new ClipPlayer { AutoPlay = clip });
    }

    public AnimationEventTriggerDetector Events { get; } = new();

    private sealed class CheeringMascot : Mascot
    {
        private readonly Clip _happyEntranceAnimation;

        public CheeringMascot(string who) : base(who)
        {
            _happyEntranceAnimation = Cheer();
            var happyIdleAnimation = Dance().Loop();
            // The cheer's end starts the looping dance; OnEnable begins again with the cheer each
            // time the pet is switched on.
            Player.Finished += _ => Player.Play(happyIdleAnimation);
        }

        protected override void OnEnable() => Player.Play(_happyEntranceAnimation);
    }
}
