/*
 * Shows two jets that circle each other on one cell, then damages the affected cells and later
 * destroys them. Explode starts Play, which triggers the clip and waits for its OnDamageItems
 * event before the first callback. The second callback follows after a timed wait that does not
 * depend on this view's lifetime.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Two plus breakers: they chase each other round the cell and burst into a squadron.</summary>
public sealed class PlusPlusComboMonoView : ComboMonoView, IPlusPlusComboView
{
    private const float WindUp = 0.36f;
    private const float NoseAngle = 27;

    public PlusPlusComboMonoView() : base(PoolKey.ComboPlusPlus)
    {
        var glow = Body.Add(SpecialEffects.Halo(SpecialArt.Glow, SpecialArt.Sky, 3.4f));
        var clip = new Clip()
            .Rotate(Body, (0, 0), (WindUp, 400, Ease.InSine))
            .Show(glow, 0)
            .Show(Body, 0, WindUp)
            .At(WindUp, OnDamageItems)
            .AtEnd(OnExplodeCompleted);
        foreach (var side in new[] { -1, 1 })
        {
            // The two sides give -117 and 63 degrees, half a turn apart, so the noses point
            // opposite ways.
            var plane = Sprite.World(SpecialArt.Jet, 1.4f).Rotated((side * 90) - NoseAngle);
            var arm = Body.Add(new Node().With(new Trail(Rgba.White, 0.35f, 0.14f), plane));
            // The arms only slide out to 0.9 and back to 0.15; Body's spin turns that into a
            // spiral. These tracks end at WindUp like the others, so the clip grows no longer.
            clip.MoveX(arm, (0, 0), (WindUp * 0.45f, side * 0.9f, Ease.OutCubic), (WindUp, side * 0.15f, Ease.InCubic))
                .Flash(plane, (WindUp * 0.7f, 0), (WindUp, 0.8f));
        }

        Animator.State(AnimationConstants.Explode, clip);
    }

    /// <summary>
    /// The cells are copied because Play still uses them after its waits, when the caller may have
    /// changed its list.
    /// </summary>
    public void Explode(IReadOnlyList<ICell> affectedCells, Action<ICell> damageCallback, Action<ICell> destroyCallback) =>
        Play([.. affectedCells], damageCallback, destroyCallback, Token).Forget();

    public void AttachSubPlusBreaker(IBoardItemView view) => view.Node.WorldPosition = WorldPosition;

    private async Task Play(
        List<ICell> cells, Action<ICell> damageCallback, Action<ICell> destroyCallback, CancellationToken token)
    {
        AudioManager.PlayFx(SoundEffects.PlaySfxSpecialItemComboJet);
        Animator.SetTrigger(AnimationConstants.Explode);
        await Wait.Until(() => IsDamageCalled, token);
        Combo.Session.ShowEffect(PoolKey.JetExplodeIndependentParticle, WorldPosition);
        cells.ForEach(damageCallback);

        // The squadron may land, and this view be put away, before the cells are due; only the level's end stops them.
        var session = Combo.Session;
        await BlastTimeline.WaitForDestruction(GameConfiguration.WAIT_AFTER_PB_TAKEOFF, CancellationToken.None);
        // The wait above takes no token, so this check is what keeps destroyCallback from running
        // on a level that is being taken down.
        if (session.State != GameState.Disposing)
        {
            cells.ForEach(destroyCallback);
        }
    }
}
