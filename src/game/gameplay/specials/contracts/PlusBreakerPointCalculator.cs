namespace Kelbrine.Gameplay;

/// <summary>Scores a plus breaker's landing for one kind of board object.</summary>
/// <remarks>A pointer is the item that a landing is credited to; its target is the item that the breaker flies to.</remarks>
public abstract class PlusBreakerPointCalculator
{
    public abstract void Initialize(GameSession session);

    public abstract bool IsForPointer(IBoardItem pointerItem);

    /// <summary>Whether the cell holds something of interest; adds pointer-to-target entries when it does.</summary>
    public abstract bool IsTargetCell(ICell cell, Dictionary<IBoardItem, IBoardItem> targetItems);

    /// <summary>The points of a landing and the items that give them. Points without items do not count.</summary>
    public abstract (float Points, List<IBoardItem>? Items) Calculate(List<Damage> damages);

    /// <summary>May prefer another of several equally good pointers.</summary>
    public virtual bool TryRedirectTarget(
        List<IBoardItem> alternativePointers, IBoardItem currentPointer, out IBoardItem? redirectedPointer)
    {
        redirectedPointer = null;
        return false;
    }

    /// <summary>Whether the damages cost the item anything on top of what is already on its way.</summary>
    public virtual bool CanDamage(IBoardItem mainItem, List<Damage> damages) =>
        mainItem.GetCurrentDamageCount() != mainItem.GetDamageCountWithGivenDamage(damages);
}
