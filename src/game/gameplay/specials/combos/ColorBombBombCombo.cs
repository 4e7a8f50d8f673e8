using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>
/// A colour bomb and a bomb: the cubes become bombs, and the combo hits the union of their areas, each cell once.
/// Under the super colour twist it does so twice, and the bombs stay frozen until the second wave.
/// </summary>
public sealed class ColorBombBombCombo : ColorBombCombo
{
    public override DamageType DamageType => DamageType.BombColorBombCombo;

    private bool HasTwoWaves => Session.LevelInputData.SuperColorTwist;

    protected override ObjectIDs GetSpecialItemData(bool askingForCBCell) => ObjectIDs.SpecialBomb;

    protected override void OnConvertItem(SpecialItem specialItem) => ((BombSpecialItem)specialItem).Frozen = HasTwoWaves;

    /// <summary>The board goes on when the last wave unlocks, without waiting for the bombs.</summary>
    protected override void OnAllCompleted()
    {
    }

    protected override void TriggerItems()
    {
        var waiting = AffectedContainers.FindAll(conversion => !conversion.IsTriggered);
        var bombs = waiting.Select(conversion => conversion.SpecialItem).OfType<BombSpecialItem>().ToList();
        var cells = waiting.SelectMany(TakeOverArea).Distinct().ToList();
        var coordinates = cells.ConvertAll(cell => cell.Coordinate);
        var blast = new Blast(Session, LockBinKey);
        blast.Cover(cells, DamageId, DamageType);

        var view = (IColorBombBombComboView)View;
        if (!HasTwoWaves)
        {
            view.TriggerItems(coordinates, Hit, Unlock);
            return;
        }

        view.TriggerItems(0, coordinates, () => bombs.ForEach(bomb => bomb.ToggleCtExplosionVfx(true)), Hit, () => { });
        var delay = GameConfiguration.SUPER_CT_BOMB_COMBO_SECOND_EXPLOSION_DELAY;
        view.TriggerItems(delay, coordinates, CommitSecondWave, Hit, Unlock);

        void CommitSecondWave()
        {
            foreach (var bomb in bombs)
            {
                bomb.Frozen = false;
                bomb.ToggleCtExplosionVfx(false);
            }

            var secondId = Damage.GetId();
            cells.ForEach(cell => blast.Commit(new Damage(secondId, DamageType, cell)));
        }

        bool Hit(BoardCoordinate coordinate)
        {
            blast.Submit(Board[coordinate]);
            return true;
        }

        void Unlock()
        {
            waiting.ForEach(Dismiss);
            blast.Release();
            FinishCombo();
            WaitForView();
        }
    }

    private List<ICell> TakeOverArea(Conversion conversion)
    {
        if (conversion.SpecialItem is not BombSpecialItem bomb)
        {
            // A covered cube is hit by the wave like any other cell, so the hit reserved for it is not needed.
            conversion.Rollback();
            return [Board[conversion.Container.Coordinate]];
        }

        // The bomb's cell now has two hits committed; the one reserved at the start is withdrawn when the bomb goes off.
        var area = bomb.FindAllCellsThatAreAffected();
        bomb.ClearEffectPattern();
        return area;
    }
}
