/*
 * Hits the one tapped cell, with the view deciding when the damage lands and when Finish runs.
 */
namespace Kelbrine.Gameplay;

/// <summary>The slingshot: hits one cell.</summary>
public sealed class HammerBooster : BoosterBase<HammerBoosterMonoView>
{
    public override DamageType GetDamageType() => DamageType.HammerBooster;

    public override void Activate(ICell? cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        View.Activate();
        // One Damage serves both callbacks, so the hit that is submitted carries the same id as
        // the one committed.
        var damage = new Damage(Damage.GetId(), GetDamageType(), cell);
        View.UseBooster(
            cell.Coordinate,
            onStarted: () => DamagingSystem.CommitDamage(damage),
            damageCallback: () => DamagingSystem.SubmitDamage(damage),
            Finish).Forget();
    }
}
