using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>A colour bomb and a plus breaker: the cubes become plus breakers that lift off without a take-off blast.</summary>
public sealed class ColorBombPlusCombo : ColorBombCombo
{
    public override DamageType DamageType => DamageType.PlusColorBombCombo;

    protected override ObjectIDs GetSpecialItemData(bool askingForCBCell) => ObjectIDs.SpecialPlusSpecialItem;

    protected override void OnConvertItem(SpecialItem specialItem) => ((PlusBreakerSpecialItem)specialItem).ClearTakeOffPattern();
}
