namespace Kelbrine.Engine;

/// <summary>Children in cells of one size, in reading order.</summary>
/// <param name="count">The number of columns, or of rows when <see cref="FillsColumnsFirst"/> is set.</param>
/// <param name="cellSize">Each child is centred in its cell.</param>
/// <param name="spacing">Between cells.</param>
public class Grid(int count, Vector2 cellSize, Vector2 spacing = default) : LayoutGroup
{
    public int Count
    {
        get;
        set
        {
            field = value;
            LayoutVersion++;
            MarkMeasured(this);
        }
    } = count;

    public Vector2 CellSize
    {
        get;
        set
        {
            field = value;
            LayoutVersion++;
            MarkMeasured(this);
        }
    } = cellSize;

    public Vector2 Spacing
    {
        get;
        set
        {
            field = value;
            LayoutVersion++;
            MarkMeasured(this);
        }
    } = spacing;

    /// <summary>Fills downwards and grows to the right.</summary>
    public bool FillsColumnsFirst
    {
        get;
        set
        {
            field = value;
            LayoutVersion++;
            MarkMeasured(this);
        }
    }

    /// <summary>Whether a last row that is not full is centred.</summary>
    public bool CentersLastRow
    {
        get;
        set
        {
            field = value;
            LayoutVersion++;
            MarkMeasured(this);
        }
    }

    protected override Vector2 Measure(List<Node> items)
    {
        var cells = Oriented(Math.Min(Count, items.Count), (items.Count + Count - 1) / Count);
        return Vector2.Max(Vector2.Zero, cells * (CellSize + Spacing) - Spacing);
    }

    protected override void Arrange(List<Node> items, Rect area)
    {
        var block = new Rect(area.Min + (area.Size - Measure(items)) * Alignment, Measure(items));
        for (var i = 0; i < items.Count; i++)
        {
            var (line, place) = Math.DivRem(i, Count);
            var gaps = CentersLastRow && line > 0 ? Math.Max(0, (line + 1) * Count - items.Count) : 0;
            var offset = Oriented(place + gaps / 2f, line) * (CellSize + Spacing) + CellSize / 2;
            Place(items[i], new Vector2(block.Left + offset.X, block.Top - offset.Y) - items[i].PreferredSize / 2);
        }
    }

    private Vector2 Oriented(float along, float across) => FillsColumnsFirst ? new(across, along) : new(along, across);
}
