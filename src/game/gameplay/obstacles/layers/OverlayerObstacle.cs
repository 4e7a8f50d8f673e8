using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>The bubble: it lies under a cell's item and bursts when the cube or special on it goes.</summary>
public sealed class OverlayerObstacle : Obstacle
{
    private readonly HashSet<ulong> _immuneToDamage = [];
    private bool _isImmuneToAllDamage;

    private IOverlayerObstacleView View => (IOverlayerObstacleView)Item.View;

    public override bool CanBeDamaged(Damage damage)
    {
        if (_isImmuneToAllDamage || _immuneToDamage.Contains(damage.SourceId))
        {
            return false;
        }

        return damage.DamageType == DamageType.ItemDestroyed
            ? damage.DestroyedItemId.IsCube() || damage.DestroyedItemId.IsSpecialItem()
            : damage.DamageType.IsAnySpecialDamage();
    }

    public override int GetDamageCount(IReadOnlyList<Damage> damages) => CountAcceptable(damages);

    public override void OnDamageIgnored(Damage damage) => View.AnimateDamageIgnored(damage);

    public void AddToImmuneToDamage(ulong sourceId) => _immuneToDamage.Add(sourceId);

    /// <summary>Flies the bubble out of its source. Nothing hurts it on the way.</summary>
    public void MarkAsGenerated(GameplayObjectComponent sourceItem) => Appear(sourceItem.Item.View).Forget();

    private async Task Appear(IBoardItemView source)
    {
        _isImmuneToAllDamage = true;
        try
        {
            await View.MarkAsGenerated(source);
        }
        finally
        {
            _isImmuneToAllDamage = false;
        }
    }
}

/// <summary>The view of the bubble.</summary>
public interface IOverlayerObstacleView : IBoardItemView
{
    Task MarkAsGenerated(IBoardItemView sourceItemView);

    void AnimateDamageIgnored(Damage damage);
}
