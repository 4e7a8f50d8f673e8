namespace Kelbrine.Engine;

/// <summary>Children in a line; see <see cref="Row"/> and <see cref="Column"/>.</summary>
public abstract class LineLayout(int axis, float spacing) : LayoutGroup
{
    public float Spacing
    {
        get;
        set
        {
            field = value;
            LayoutVersion++;
            MarkMeasured(this);
        }
    } = spacing;

    protected override Vector2 Measure(List<Node> items)
    {
        var size = Vector2.Zero;
        foreach (var item in items)
        {
            var wanted = Wanted(item);
            size[axis] += wanted[axis];
            size[1 - axis] = Math.Max(size[1 - axis], wanted[1 - axis]);
        }

        size[axis] += Spacing * Math.Max(0, items.Count - 1);
        return size;
    }

    protected override void Arrange(List<Node> items, Rect area)
    {
        var spare = area.Size[axis] - Measure(items)[axis];
        var springs = items.Count(item => item is Spring);
        var cursor = area.Min[axis] + (springs > 0 ? 0 : spare * Alignment[axis]);
        for (var i = 0; i < items.Count; i++)
        {
            // Y is up, so a column is filled from its last child.
            var item = items[axis == 0 ? i : items.Count - 1 - i];
            var size = item.PreferredSize;
            var corner = area.Min + (area.Size - size) * Alignment;
            corner[axis] = cursor;
            Place(item, corner);
            cursor += size[axis] + Spacing + (item is Spring ? spare / springs : 0);
        }
    }
}

/// <summary>Children from left to right.</summary>
public class Row(float spacing = 0) : LineLayout(0, spacing);

/// <summary>Children from top to bottom.</summary>
public class Column(float spacing = 0) : LineLayout(1, spacing);

/// <summary>An empty child that takes up the room that a row or column has to spare.</summary>
public sealed class Spring : Node;
