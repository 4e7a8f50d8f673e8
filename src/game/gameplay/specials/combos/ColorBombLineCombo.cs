using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>A colour bomb and a line breaker: the cubes become line breakers of alternating direction.</summary>
public sealed class ColorBombLineCombo : ColorBombCombo
{
    private static readonly ObjectIDs[] Lines = [ObjectIDs.SpecialVertical, ObjectIDs.SpecialHorizontal];

    private int? _nextIndex;

    public override DamageType DamageType => DamageType.LineColorBombCombo;

    protected override ObjectIDs GetSpecialItemData(bool askingForCBCell)
    {
        var merged = MainSpecialItem is VerticalLineSpecialItem || SecondSpecialItem is VerticalLineSpecialItem ? 0 : 1;
        if (askingForCBCell)
        {
            return Lines[merged];
        }

        // Start so that the alternation ends on the merged kind in the merge cell.
        var index = _nextIndex ?? merged + AffectedContainers.Count - 1;
        _nextIndex = index + 1;
        return Lines[index % Lines.Length];
    }
}
