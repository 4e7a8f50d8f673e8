/*
 * Builds one explode clip up front and lets it drive the combo's logic. Explode starts that clip
 * through WindUpBlast, which waits until OnDamageItems fires at WindUp. Play then hits the cells
 * through Quake, waits for their destruction and calls the unlock. The clip's end separately sets
 * the flag behind IsFullyCompleted. Disposing the view cancels Token, so a combo cut short never
 * reaches the unlock.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Two bombs: a huge bundle swells, trembles and blows.</summary>
public sealed class BombBombComboMonoView : ComboMonoView, IBombBombComboView
{
    private const float WindUp = 0.75f;

    public BombBombComboMonoView() : base(PoolKey.ComboBombBomb)
    {
        var glow = Body.Add(SpecialEffects.Halo(SpecialArt.Glow, SpecialArt.Flame, 3.6f));
        var bundle = Body.Add(Sprite.World(SpecialArt.DynamiteBig));
        var fuse = bundle.Add(SpecialEffects.Fuse().At(SpecialArt.FuseTip * 2));
        var gathering = Add(SpecialEffects.Gathering(3.4f, [SpecialArt.Gold, SpecialArt.Flame]));
        var explosion = Add(SpecialEffects.Explosion(4.4f));
        Animator.State(AnimationConstants.Explode, DimBoard(new Clip(WindUp + explosion.Duration), WindUp)
            .Scale(Body, (0, 0.55f), (0.22f, 1.3f, Ease.OutBack), (0.64f, 1.8f, Ease.InQuad), (WindUp, 1.1f, Ease.InQuad))
            .Rotate(bundle, (0.2f, 0), (0.28f, 6), (0.36f, -7), (0.43f, 8), (0.49f, -9), (0.55f, 10), (0.6f, -10), (0.66f, 0))
            .Flash(bundle, (0.25f, 0), (0.32f, 0.4f), (0.4f, 0), (0.48f, 0.5f), (0.56f, 0), (WindUp, 0.95f))
            .Show(glow, 0)
            .Show(fuse, 0)
            .Show(gathering, 0, WindUp)
            .Show(Body, 0, WindUp)
            .At(WindUp, explosion.Play)
            .At(WindUp, OnDamageItems)
            .AtEnd(OnExplodeCompleted));
    }

    public void Explode(IReadOnlyList<ICell> affectedCells, Action<ICell> damageCallback, Action unlockCallback) =>
        Play(affectedCells, damageCallback, unlockCallback, Token).Forget();

    private async Task Play(
        IReadOnlyList<ICell> cells, Action<ICell> damageCallback, Action unlockCallback, CancellationToken token)
    {
        await WindUpBlast(SoundEffects.PlaySfxSpecialItemComboDoubleDynamite);
        // The same wait is used twice: Quake only adds it to the length of the board's shake,
        // while WaitForDestruction holds back the unlock. Pass one value to both, or the shake and
        // the unlock drift apart.
        var unlockWait = GameConfiguration.WAIT_AFTER_BOMB_BOMB_FINISHED;
        await Quake(cells, GameConfiguration.BOMB_DELAY_BETWEEN_EACH_CELL, unlockWait, damageCallback);
        await BlastTimeline.WaitForDestruction(unlockWait, token);
        unlockCallback();
    }
}
