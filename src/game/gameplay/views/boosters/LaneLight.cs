using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>Lights the line of cells that a booster is about to cross.</summary>
public sealed class LaneLight : Box
{
    public LaneLight() : base(Rgba.White.WithAlpha(0.4f), cornerRadius: 0.24f) =>
        (Alpha, OutlineColor, OutlineWidth) = (0, Palette.Yellow.Light, 0.08f);

    /// <param name="line">From one end to the other. Holes at the ends are left dark.</param>
    public void Cover(IReadOnlyList<ICell> line)
    {
        var from = line.First(cell => cell.IsGameArea).Coordinate.GetCellWorldPosition();
        var to = line.Last(cell => cell.IsGameArea).Coordinate.GetCellWorldPosition();
        (WorldPosition, Size) = ((from + to) / 2, Vector2.Abs(to - from) + Vector2.One);
    }

    public Clip LightUp(float seconds) => new Clip(seconds).Fade(this, (0, 0), (0.12f, 1));

    public Clip GoOut() => new Clip().Fade(this, (0.1f, 1), (0.3f, 0));
}
