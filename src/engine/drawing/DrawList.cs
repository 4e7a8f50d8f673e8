using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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

    // Whether each item came from a branch that was passed over, in the order found.
    private readonly List<bool> _isPassedOver = [];
    private readonly List<ClipScope> _clips = [];
    private readonly List<Group> _groups = [];
    private readonly List<Group> _keptGroups = [];

    // The last walk's items, and their keys, in the order found.
    private Entry[] _keptItems = [];
    private long[] _keptKeys = [];
    private int _keptCount;
    private bool _isForInput;

    // What each node that the walk went into found, in the order walked, in this walk and in the last; and the clock's
    // time of the last walk.
    private Walked[] _walk = [];
    private Walked[] _walked = [];
    private int _walkCount;
    private int _walkedCount;
    private int _walkedAt = -1;

    public int Count => _keys.Count;

    /// <summary>Whether a walk passes over the branches that have not changed since the last, as it should: a switch for tests.</summary>
    internal static bool KeepsBranches { get; set; } = true;

    public int ClipCount => _clips.Count;

    public Entry this[int position] => _items[(int)(_keys[position] & (1 << IndexBits) - 1)];

    /// <summary>
    /// Whether the item came from a branch that the walk passed over, in which nothing has changed since the last walk: the
    /// node's look stands as it was then, since a drawable marks its change of look as a change in the tree.
    /// </summary>
    public bool IsPassedOver(int position) => _isPassedOver[(int)(_keys[position] & (1 << IndexBits) - 1)];

    public ClipScope ClipAt(int index) => _clips[index];

    /// <summary>The branches that may be drawn as one picture, each from a node that <see cref="Node.DrawsAsPicture"/>.</summary>
    public int GroupCount => _groups.Count;

    public Group GroupAt(int index) => _groups[index];

    /// <summary>Collects the nodes that draw, or those that can be hit, with matrices into world space.</summary>
    /// <remarks>
    /// A branch in which nothing has changed since the last walk, given the same rectangle, alpha, order and kind of group
    /// from above, finds what it found then: it is not walked again, only its matrices are found anew, for it may have
    /// moved with what is above it. Branches that hold masks are walked every time.
    /// </remarks>
    public void Build(bool forInput)
    {
        Clear();
        _isForInput = forInput;
        var stale = _walkedCount;
        (_walk, _walked, _walkedCount, _walkCount) = (_walked, _walk, _walkCount, 0);
        var since = _walkedAt;
        _walkedAt = forInput ? -1 : Node.WalkClock++;
        Visit(Stage.Root, new Entry(Stage.Root, Matrix3x2.Identity, default, 1, NoClip, NoGroup), 0, 0, -1, since);
        if (stale > _walkCount)
        {
            // What the buffer held past this walk refers to nodes that may have gone.
            Array.Clear(_walk, _walkCount, stale - _walkCount);
        }

        if (!forInput)
        {
            Keep();
        }

        // Most frames find their items in order already: only a sorting layer or order out of tree order needs a sort.
        if (!IsInOrder(CollectionsMarshal.AsSpan(_keys)))
        {
            _keys.Sort();
        }
    }

    private static bool IsInOrder(ReadOnlySpan<long> keys)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i] < keys[i - 1])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Keeps the walk's groups, items and keys, before the keys are sorted, for the next walk to take from.</summary>
    private void Keep()
    {
        _keptGroups.Clear();
        _keptGroups.AddRange(_groups);
        if (_keptItems.Length < _items.Count)
        {
            (_keptItems, _keptKeys) = (new Entry[_items.Count * 2], new long[_items.Count * 2]);
        }

        CollectionsMarshal.AsSpan(_items).CopyTo(_keptItems);
        CollectionsMarshal.AsSpan(_keys).CopyTo(_keptKeys);
        if (_keptCount > _items.Count)
        {
            Array.Clear(_keptItems, _items.Count, _keptCount - _items.Count);
        }

        _keptCount = _items.Count;
    }

    public void Clear()
    {
        _items.Clear();
        _keys.Clear();
        _isPassedOver.Clear();
        _clips.Clear();
        _groups.Clear();
    }

    private void Visit(Node node, in Entry parent, int rank, int order, int parentSlot, int since)
    {
        if (node.ChangedAt <= since && KeepsBranches && Reuse(node, parent, rank, order, parentSlot))
        {
            return;
        }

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
        var local = node.MatrixIn(parent.Rect);
        var item = new Entry(node, local * parent.Matrix, node.RectIn(parent.Rect), alpha, clip, parent.Group);
        var (groups, makesGroup, hasSorting) = (_groups.Count, false, node.SortingLayer is not null || node.SortingOrder is not null);
        if (item.Group != NoGroup && (clip != _groups[item.Group].Clip || hasSorting))
        {
            // Drawn elsewhere in the order, or cut otherwise, it would not be where the branch's picture lies.
            _groups[item.Group] = _groups[item.Group] with { IsWhole = false };
        }
        else if (item.Group == NoGroup && node.DrawsAsPicture && !_isForInput)
        {
            (item, makesGroup) = (item with { Group = _groups.Count }, true);
            _groups.Add(new Group(node, item.Matrix, clip, IsWhole: true));
        }

        var (rankIn, orderIn, items) = (rank, order, _items.Count);
        (rank, order) = (node.SortingLayer?.Rank ?? rank, node.SortingOrder ?? order);
        if (isListed)
        {
            AddItem(item, rank, order);
        }

        // The list of what can be hit is made afresh each time, and keeps nothing for a later walk.
        var slot = _isForInput ? -1 : _walkCount++;
        if (slot >= 0)
        {
            if (slot == _walk.Length)
            {
                Array.Resize(ref _walk, Math.Max(64, slot * 2));
            }

            _walk[slot] = new Walked
            {
                Node = node,
                Local = local,
                Matrix = item.Matrix,
                ParentRect = parent.Rect,
                Rect = item.Rect,
                ParentAlpha = parent.Alpha,
                Alpha = alpha,
                Parent = parentSlot,
                ClipIn = parent.Clip,
                ItemsStart = items,
                GroupsStart = groups,
                Group = item.Group,
                RankIn = rankIn,
                OrderIn = orderIn,
                Rank = rank,
                Order = order,
                IsListed = isListed,
                MakesGroup = makesGroup,
                IsInGroup = parent.Group != NoGroup,
                HasSorting = hasSorting,
                HasClips = node.MaskedBy is not null,
            };
            node.WalkSlot = slot;
        }

        if (node.LiveChildCount > 0)
        {
            if (node.IsMask)
            {
                item = item with { Clip = Clip(Unsafe.As<Mask>(node), item.Matrix, clip) };
            }

            // Drawing changes no tree, so the children are walked by index, without an enumerator's checks.
            var children = node.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                Visit(children[i], item, rank, order, slot, since);
            }
        }

        if (slot < 0)
        {
            return;
        }

        // What lies below is told at the branch's top, for a later walk that would pass over the branch.
        ref var walked = ref _walk[slot];
        (walked.End, walked.GroupsEnd, walked.ItemsEnd) = (_walkCount, _groups.Count, _items.Count);
        walked.HasClips |= item.Clip != clip;
        for (var below = slot + 1; below < _walkCount; below = _walk[below].End)
        {
            walked.HasSorting |= _walk[below].HasSorting;
            walked.HasClips |= _walk[below].HasClips;
        }
    }

    private void AddItem(in Entry item, int rank, int order)
    {
        var biasedOrder = Math.Clamp(order + (1L << OrderBits - 1), 0, (1L << OrderBits) - 1);
        _keys.Add(((long)rank << OrderBits + IndexBits) + (biasedOrder << IndexBits) + _items.Count);
        _items.Add(item);
        _isPassedOver.Add(false);
    }

    /// <summary>
    /// Lists a branch as the last walk found it, if it was walked then and nothing in it has changed since, and it is given
    /// the same from above: its matrices are found anew, in the same way as a walk would, and the groups that it makes, and
    /// its items, take their places in this walk's lists.
    /// </summary>
    private bool Reuse(Node node, in Entry parent, int rank, int order, int parentSlot)
    {
        var first = node.WalkSlot;
        if (_isForInput || (uint)first >= (uint)_walkedCount || _walked[first].Node != node)
        {
            return false;
        }

        ref readonly var top = ref _walked[first];
        if (top.HasClips || top.ParentRect != parent.Rect || top.ParentAlpha != parent.Alpha || top.RankIn != rank || top.OrderIn != order
            || top.IsInGroup != (parent.Group != NoGroup))
        {
            return false;
        }

        if (top.IsInGroup && (parent.Clip != _groups[parent.Group].Clip || top.HasSorting))
        {
            _groups[parent.Group] = _groups[parent.Group] with { IsWhole = false };
        }

        var count = top.End - first;
        var (shift, groupShift, ownGroups) = (_walkCount - first, _groups.Count - top.GroupsStart, (top.GroupsStart, top.GroupsEnd));
        if (_walkCount + count > _walk.Length)
        {
            Array.Resize(ref _walk, Math.Max(_walkCount + count, _walk.Length * 2));
        }

        Array.Copy(_walked, first, _walk, _walkCount, count);
        var start = _walkCount;
        ref var head = ref _walk[start];
        var matrix = head.Local * parent.Matrix;

        // Its items come as they were, in one piece, with their keys told their new places.
        var (itemShift, itemCount, itemsAt) = (_items.Count - head.ItemsStart, head.ItemsEnd - head.ItemsStart, _items.Count);
        CollectionsMarshal.SetCount(_items, itemsAt + itemCount);
        CollectionsMarshal.SetCount(_keys, itemsAt + itemCount);
        CollectionsMarshal.SetCount(_isPassedOver, itemsAt + itemCount);
        CollectionsMarshal.AsSpan(_isPassedOver)[itemsAt..].Fill(true);
        var items = CollectionsMarshal.AsSpan(_items);
        var keys = CollectionsMarshal.AsSpan(_keys);
        _keptItems.AsSpan(head.ItemsStart, itemCount).CopyTo(items[itemsAt..]);
        for (var i = 0; i < itemCount; i++)
        {
            keys[itemsAt + i] = _keptKeys[head.ItemsStart + i] + itemShift;
        }

        // Moved with what is above it, or found at another place in the walk, in another group or clip scope, the branch's
        // records and items are told so; otherwise they stand as they are.
        var isMoved = matrix != head.Matrix;
        if (!isMoved && shift == 0 && groupShift == 0 && itemShift == 0 && head.ClipIn == parent.Clip
            && (!head.IsInGroup || head.Group == parent.Group))
        {
            head.Parent = parentSlot;
            for (var g = head.GroupsStart; g < head.GroupsEnd; g++)
            {
                _groups.Add(_keptGroups[g]);
            }

            _walkCount += count;
            return true;
        }

        (head.Parent, head.Matrix) = (parentSlot, matrix);
        for (var i = start; i < start + count; i++)
        {
            ref var walked = ref _walk[i];
            if (i > start)
            {
                walked.Parent += shift;
                walked.Matrix = isMoved ? walked.Local * _walk[walked.Parent].Matrix : walked.Matrix;
            }

            walked.End += shift;
            (walked.GroupsStart, walked.GroupsEnd) = (walked.GroupsStart + groupShift, walked.GroupsEnd + groupShift);
            (walked.ItemsStart, walked.ItemsEnd, walked.ClipIn) = (walked.ItemsStart + itemShift, walked.ItemsEnd + itemShift, parent.Clip);
            walked.Group = walked.Group >= ownGroups.GroupsStart && walked.Group < ownGroups.GroupsEnd ? walked.Group + groupShift : parent.Group;
            if (shift != 0)
            {
                walked.Node.WalkSlot = i;
            }

            if (walked.MakesGroup)
            {
                _groups.Add(new Group(walked.Node, walked.Matrix, parent.Clip, _keptGroups[walked.Group - groupShift].IsWhole));
            }

            if (walked.IsListed)
            {
                items[walked.ItemsStart] = new Entry(walked.Node, walked.Matrix, walked.Rect, walked.Alpha, parent.Clip, walked.Group);
            }
        }

        _walkCount += count;
        return true;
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

    public readonly record struct Entry(Node Node, Matrix3x2 Matrix, Rect Rect, float Alpha, int Clip, int Group)
    {
        /// <summary>
        /// The node as what it draws, unchecked: a list of what draws holds nothing else, and the check would be the first
        /// thing to read the node in a frame, where it seldom lies in the cache.
        /// </summary>
        public Drawable Drawn => Unsafe.As<Drawable>(Node);
    }

    /// <param name="Node">The node that <see cref="Node.DrawsAsPicture"/>.</param>
    /// <param name="Matrix">Its matrix into world space.</param>
    /// <param name="Clip">The clip scope of the whole branch.</param>
    /// <param name="IsWhole">Whether everything in the branch is drawn with it, in that scope.</param>
    public readonly record struct Group(Node Node, Matrix3x2 Matrix, int Clip, bool IsWhole);

    public readonly record struct ClipScope(Mask Mask, Matrix3x2 Matrix, int Outer);

    /// <summary>What the walk found at a node that it went into, and what it was given from above.</summary>
    private struct Walked
    {
        public Node Node;

        /// <summary>Its matrix in its parent's space, and into world space.</summary>
        public Matrix3x2 Local;

        public Matrix3x2 Matrix;

        public Rect ParentRect;

        public Rect Rect;

        public float ParentAlpha;

        public float Alpha;

        /// <summary>Where its parent's is, or -1.</summary>
        public int Parent;

        /// <summary>Where what follows the branch is.</summary>
        public int End;

        /// <summary>The clip scope from above.</summary>
        public int ClipIn;

        /// <summary>The items of the branch, from the first, which is the node's own if it is listed, to the one past the last.</summary>
        public int ItemsStart;

        public int ItemsEnd;

        /// <summary>The groups made in the branch, from the first to the one past the last.</summary>
        public int GroupsStart;

        public int GroupsEnd;

        public int Group;

        public int RankIn;

        public int OrderIn;

        public int Rank;

        public int Order;

        public bool IsListed;

        public bool MakesGroup;

        public bool IsInGroup;

        /// <summary>Whether anything in the branch has a sorting layer or order of its own.</summary>
        public bool HasSorting;

        /// <summary>Whether anything in the branch is masked, or masks, so that its clip is not the one from above.</summary>
        public bool HasClips;
    }
}
