namespace Kelbrine.Gameplay;

/// <summary>A special item that holds a fixed area still while its blast travels through it.</summary>
public abstract class AreaSpecialItem : SpecialItem
{
    public override void InteractWithTheTargetedItems()
    {
        FireOnSpecialItemProgressStartedEvent();
        var cells = FindAllCellsThatAreAffected();
        var blast = new Blast(Session, LockBinKey);
        blast.Locks.Close(Cell, current: true);
        blast.Cover(cells, DamageId, DamageType);
        ((IExplodingSpecialView)Item.View).Explode(DamageType, cells, blast.Submit, Unlock, FireOnSpecialItemFullyFinished);

        void Unlock()
        {
            blast.Release();
            FireOnSpecialItemProgressFinishedEvent();
        }
    }
}
