/*
 * Plays the shuffle booster on two clocks that must agree. The constructor lays out the picture as
 * one clip that plays by itself, with the conjuror, the swirl and the burst, while UseBooster runs
 * the board's side: sounds, shake, container moves and the caller's callbacks. Both count from the
 * same InitialDelay and SHUFFLE_DURATION, so UseBooster has to be called as the clip starts, or
 * picture and board drift apart.
 */
using Kelbrine.Audio;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>The cat appears as a conjuror, and stirs the board with a wave of its wand.</summary>
public sealed class ShuffleBoosterMonoView : BoosterMonoView
{
    private const float InitialDelay = 0.5f;
    private const float ZezurDelay = 0.3f;
    private const float CatHeight = 3.4f;

    private readonly Mascot _cat = new("cat");
    private readonly BurstEffect _poof = SpecialEffects.RainbowBurst(2.4f);

    public ShuffleBoosterMonoView()
    {
        var swirl = Add(new Sprite("boosters/shuffle-swirl", 8, 8) { Tint = Palette.Cream.Light, Alpha = 0 });
        var glow = new Sprite("fx/glow", 6, 6) { Tint = Palette.Purple.Light };
        var conjuror = Add(new Node("Conjuror") { glow, _cat.Scaled(CatHeight / Mascot.Side) });
        _cat.Dress("boosters/shuffle-cape", "boosters/shuffle-hat", "boosters/shuffle-wand");
        Add(_poof);

        // Seconds from the start of the clip: if a shuffle took 1 s, the moves would end at 1.5
        // and the conjuror would be gone at 1.8, just when UseBooster calls onForming.
        var moved = InitialDelay + GameConfiguration.SHUFFLE_DURATION;
        var (wave, over) = (_cat.Conjure(), moved + ZezurDelay);
        AddComponent(new ClipPlayer
        {
            AutoPlay = new Clip()
                .At(0, () => _cat.Player.Play(wave.Loop()))
                .At(InitialDelay, _poof.Play)
                .Scale(conjuror, (0, 0), (0.28f, 1, Ease.OutBack), (moved, 1), (over, 0, Ease.InBack))
                .Scale(swirl, (InitialDelay - 0.2f, 0.3f), (over, 1.25f, Ease.OutCubic))
                .Rotate(swirl, (InitialDelay - 0.2f, 0), (over, -540, Ease.OutSine))
                .Fade(swirl, (InitialDelay - 0.2f, 0), (InitialDelay, 0.85f), (moved - 0.1f, 0.85f), (over - 0.1f, 0)),
        });
    }

    public async Task UseBooster(
        IReadOnlyDictionary<IContainer, BoardCoordinate> containerTargets,
        Action onStarted,
        Action onItemConverting,
        Action onMoveCompleted,
        Action onForming,
        Action onFinished)
    {
        // Cells are one unit wide and start at the origin, so a board of 9 by 10 has its middle at
        // (4.5, 5).
        WorldPosition = new Vector2(Session.Board.Width, Session.Board.Height) / 2;
        AudioManager.PlayFx(BoosterType.Shuffle.Info().UseSound);
        await Wait.Seconds(InitialDelay, DestroyToken);

        AudioManager.PlayFx(SoundEffects.PlaySfxBoosterShuffleBoard);
        onStarted();
        var duration = GameConfiguration.SHUFFLE_DURATION;
        VibrationManager.Vibrate(VibrationType.InGameSuccess);
        Session.Board.Shake(duration);

        // Each container now hangs under its new cell where it stood, so every move simply goes home.
        var sequence = new Sequence();
        foreach (var container in containerTargets.Keys)
        {
            // Inserted at 0, the moves run side by side and end together at duration, when
            // onMoveCompleted is due.
            sequence.Insert(0, container.View.Node.MoveTo(Vector2.Zero, duration));
        }

        await sequence
            .Insert(duration / 2, onItemConverting)
            .Insert(duration, onMoveCompleted)
            .Insert(duration + ZezurDelay, onForming)
            .WaitAsync(DestroyToken);
        onFinished();
    }
}
