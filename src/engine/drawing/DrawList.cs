namespace Kelbrine.Engine;

/// <summary>What is on screen, back to front: by sorting layer, then by order, then in tree order.</summary>
internal sealed class DrawList
{
    public const int NoClip = -1;

    public const int NoGroup = -1;

    private const int IndexBits = 22;
    private const int OrderBits = 28;
    private const float FaintestAlpha = 0.004f;

    private readonly List<Entry> _items = [];
    private readonly List<long> _keys = [];
    private readonly List<ClipScope> _clips = [];
    private readonly List<Group> _groups = [];
    private bool _isForInput;

    public int Count => _keys.Count;

    public int ClipCount => _clips.Count;

    public Entry this[int position] => _items[(int)(_keys[position] & (1 << IndexBits) - 1)];

    public ClipScope ClipAt(int index) => _clips[index];

    /// <summary>The branches that may be drawn as one picture, each from a node that <see cref="Node.DrawsAsPicture"/>.</summary>
    public int GroupCount => _groups.Count;

    public Group GroupAt(int index) => _groups[index];

    /// <summary>Collects the nodes that draw, or those that can be hit, with matrices into world space.</summary>
    public void Build(bool forInput)
    {
        Clear();
        _isForInput = forInput;
        Visit(Stage.Root, new Entry(Stage.Root, Matrix3x2.Identity, default, 1, NoClip, NoGroup), 0, 0);
        _keys.Sort();
    }

    public void Clear()
    {
        _items.Clear();
        _keys.Clear();
        _clips.Clear();
        _groups.Clear();
    }

    private void Visit(Node node, in Entry parent, int rank, int order)
    {
        var alpha = parent.Alpha * node.Alpha;
        if (!node.IsLive || !node.Visible || node.Paused || node.Covered || node.Scale.X == 0 || node.Scale.Y == 0
            || (_isForInput ? node.IgnoresInput : alpha < FaintestAlpha))
        {
            return;
        }

        // A bare node at the end of a branch, such as an empty anchor or a spent effect, adds nothing, and neither does one
        // whose children are all switched off, such as the pools' idle nodes.
        var isListed = _isForInput ? node.ReceivesInput : node.IsDrawable;
        if (!isListed && node.LiveChildCount == 0)
        {
            return;
        }

        var clip = node.MaskedBy is { IsLive: true } outside ? Clip(outside, outside.WorldMatrix, parent.Clip) : parent.Clip;
        var item = new Entry(node, node.MatrixIn(parent.Rect) * parent.Matrix, node.RectIn(parent.Rect), alpha, clip, parent.Group);
        if (item.Group != NoGroup && (clip != _groups[item.Group].Clip || node.SortingLayer is not null || node.SortingOrder is not null))
        {
            // Drawn elsewhere in the order, or cut otherwise, it would not be where the branch's picture lies.
            _groups[item.Group] = _groups[item.Group] with { IsWhole = false };
        }
        else if (item.Group == NoGroup && node.DrawsAsPicture && !_isForInput)
        {
            item = item with { Group = _groups.Count };
            _groups.Add(new Group(node, item.Matrix, clip, IsWhole: true));
        }
        (rank, order) = (node.SortingLayer?.Rank ?? rank, node.SortingOrder ?? order);
        if (isListed)
        {
            var biasedOrder = Math.Clamp(order + (1L << OrderBits - 1), 0, (1L << OrderBits) - 1);
            _keys.Add(((long)rank << OrderBits + IndexBits) + (biasedOrder << IndexBits) + _items.Count);
            _items.Add(item);
        }

        if (node.LiveChildCount == 0)
        {
            return;
        }

        if (node is Mask mask)
        {
            item = item with { Clip = Clip(mask, item.Matrix, clip) };
        }

        // Drawing changes no tree, so the children are walked by index, without an enumerator's checks.
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], item, rank, order);
        }
    }

    private int Clip(Mask mask, in Matrix3x2 matrix, int outer)
    {
        for (var i = _clips.Count - 1; i >= 0; i--)
        {
            if (_clips[i].Mask == mask && _clips[i].Outer == outer)
            {
                return i;
            }
        }

        _clips.Add(new ClipScope(mask, matrix, outer));
        return _clips.Count - 1;
    }

    public readonly record struct Entry(Node Node, Matrix3x2 Matrix, Rect Rect, float Alpha, int Clip, int Group);

    /// <param name="Node">The node that <see cref="Node.DrawsAsPicture"/>.</param>
    /// <param name="Matrix">Its matrix into world space.</param>
    /// <param name="Clip">The clip scope of the whole branch.</param>
    /// <param name="IsWhole">Whether everything in the branch is drawn with it, in that scope.</param>
    public readonly record struct Group(Node Node, Matrix3x2 Matrix, int Clip, bool IsWhole);

    public readonly record struct ClipScope(Mask Mask, Matrix3x2 Matrix, int Outer);
}
