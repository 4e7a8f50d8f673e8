namespace Kelbrine.Gameplay;

/// <summary>A toy: nothing hurts it, and it is collected when it reaches the bottom of its column.</summary>
public sealed class DropObstacle : Obstacle
{
    public override void OnDamageIgnored(Damage damage)
    {
        base.OnDamageIgnored(damage);
        Item.Cell?.UnderLayeredItem?.ReceiveDamage(damage);
    }
}

/// <summary>The view of a toy.</summary>
public interface IDropObstacleView : IBoardItemView;
