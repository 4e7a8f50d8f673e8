using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>A medal with a number of extra moves on it.</summary>
public sealed class MovesBadge : Sprite
{
    private readonly KBRText _number;

    public MovesBadge(float side = 256)
        : base("resources/extra-moves", side, side) =>
        _number = Add(Texts.Outlined(null, side * 0.52f, side * 0.4f, side * 0.32f));

    public int Count
    {
        get;
        set => (field, _number.Text) = (value, $"+{value}");
    }
}
