namespace Kelbrine.UI;

/// <summary>
/// Pauses what a node hides when it fills the whole screen with an opaque picture, as a popup or a screen of the menu with
/// a painted background does: what is drawn before it, such as the home world, the screens and the popups under it, is
/// neither updated nor drawn while it stands, and goes on from where it stood once it goes. What is drawn in front of it,
/// such as a counter lifted over the popups or a reward in flight, keeps running. Only the look stands still: managers,
/// timers, waits and messages go on as ever.
/// </summary>
public sealed class ScreenCover : IDisposable
{
    private readonly bool _pauses;

    // How far in canvas units a picture may fall short of an edge and still count as covering it.
    private const float Slack = 0.5f;

    // How deep below the covering node its backdrop is looked for: a popup's view holds it in a container of its own.
    private const int BackdropDepth = 3;

    private readonly List<Node> _held = [];
    private readonly List<Node> _under = [];
    private Node? _cover;
    private int _coverRank;
    private int _coverOrder;
    private bool _isStale;

    /// <param name="pauses">
    /// Whether what lies under stands still too, or only is not drawn: a screen of the menu hides the home world while the
    /// story may still be setting it up for the moment the player goes back to it.
    /// </param>
    public ScreenCover(bool pauses = true)
    {
        _pauses = pauses;
        Node.ResortedWhilePaused += OnResorted;
    }

    /// <summary>The node that hides the screen now, if any.</summary>
    public Node? Cover => _cover;

    /// <summary>The roots of what this cover holds paused.</summary>
    public IReadOnlyList<Node> Held => _held;

    /// <summary>
    /// The picture with which a shown node hides all of its canvas now: an opaque sprite at full alpha, upright, that covers
    /// the canvas whole and that no mask cuts, at most a few levels below the node. None while the node fades, folds, moves
    /// or shows anything through.
    /// </summary>
    public static Sprite? FindBackdrop(Node node)
    {
        if (!node.IsLive || node.IsPaused || node.FindAbove<UiCanvas>() is not { } canvas || !IsShownWhole(node))
        {
            return null;
        }

        var screen = canvas.Rect.Transform(canvas.WorldMatrix);
        return Search(node, BackdropDepth, screen);
    }

    /// <summary>
    /// Makes this node the cover, pausing what it hides, or with none lets all go. Asking again for the same cover costs
    /// nothing, unless something that it holds has since been lifted in front of it.
    /// </summary>
    public void Set(Node? cover)
    {
        if (cover == _cover && !_isStale)
        {
            return;
        }

        Release();
        if (cover is { IsLive: true })
        {
            Hold(cover);
        }
    }

    /// <summary>Lets go of all that this cover holds. It shows again in the frame that is drawn next.</summary>
    public void Release()
    {
        foreach (var node in _held)
        {
            Pauses.Let(node, _pauses);
        }

        (_cover, _isStale) = (null, false);
        _held.Clear();
    }

    public void Dispose()
    {
        Node.ResortedWhilePaused -= OnResorted;
        Release();
    }

    private static bool IsShownWhole(Node node)
    {
        for (var above = node; above is not null; above = above.Parent)
        {
            if (!above.Visible || above.Covered || above.Alpha < 1 || above.MaskedBy is not null)
            {
                return false;
            }
        }

        return true;
    }

    private static Sprite? Search(Node node, int depth, in Rect screen)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.Active || !child.Visible || child.Paused || child.Covered || child.Alpha < 1 || child.MaskedBy is not null
                || (child is Mask mask && !IsPlainCover(mask, screen)))
            {
                continue;
            }

            // Whether it is opaque is the quicker to tell: a sprite that shows anything through is not placed at all.
            if (child is Sprite { IsOpaque: true } sprite && Covers(sprite, screen))
            {
                return sprite;
            }

            if (depth > 1 && Search(child, depth - 1, screen) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    // A mask that is an upright rectangle over the whole screen cuts nothing off.
    private static bool IsPlainCover(Mask mask, in Rect screen) =>
        mask is { Path: null, CornerRadius: <= 0, IsInverted: false } && Covers(mask, screen);

    private static bool Covers(Node node, in Rect screen)
    {
        var matrix = node.WorldMatrix;
        if (matrix.M12 != 0 || matrix.M21 != 0)
        {
            return false;
        }

        var covered = node.Rect.Transform(matrix).Inflate(Slack);
        return covered.Contains(screen.Min) && covered.Contains(screen.Max);
    }

    private static (int Rank, int Order) SortOf(Node node)
    {
        DrawLayer? layer = null;
        int? order = null;
        for (var above = node; above is not null && (layer is null || order is null); above = above.Parent)
        {
            (layer, order) = (layer ?? above.SortingLayer, order ?? above.SortingOrder);
        }

        return ((layer ?? DrawLayer.Default).Rank, order ?? 0);
    }

    /// <summary>
    /// Walks up from the cover to its scene and, at each level, holds what its siblings draw before it: whatever sorts under
    /// the cover, or with the same layer and order comes earlier in the tree. A branch that has something in front is
    /// opened, and only its parts that lie wholly under are held. What lies outside the scene, such as the nodes that the
    /// game keeps across scenes, and a branch that draws nothing, go on: they show nothing that could be hidden.
    /// </summary>
    private void Hold(Node cover)
    {
        (_cover, _isStale) = (cover, false);
        (_coverRank, _coverOrder) = SortOf(cover);
        for (var (child, parent) = (cover, cover.Parent); parent is not null && parent != Stage.Root; (child, parent) = (parent, parent.Parent))
        {
            var (rank, order) = SortOf(parent);
            var (isBefore, siblings) = (true, parent.Children);
            for (var i = 0; i < siblings.Count; i++)
            {
                var sibling = siblings[i];
                if (sibling == child)
                {
                    isBefore = false;
                }
                else if (HoldUnder(sibling, rank, order, isBefore) == Branch.Under)
                {
                    HoldBranch(sibling);
                }
            }
        }
    }

    /// <summary>
    /// Holds the parts of the branch that lie wholly under the cover and draw, and answers whether all of it lies under and
    /// whether it draws anything.
    /// </summary>
    private Branch HoldUnder(Node node, int rank, int order, bool isBefore)
    {
        (rank, order) = (node.SortingLayer?.Rank ?? rank, node.SortingOrder ?? order);
        var isUnder = rank < _coverRank || (rank == _coverRank && (order < _coverOrder || (order == _coverOrder && isBefore)));
        var draws = node is Drawable;
        var (start, children) = (_under.Count, node.Children);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var branch = HoldUnder(child, rank, order, isBefore);
            draws |= branch != Branch.Bare;
            if (branch == Branch.Under)
            {
                _under.Add(child);
            }
            else if (branch == Branch.Over)
            {
                isUnder = false;
            }
        }

        if (!isUnder)
        {
            for (var i = start; i < _under.Count; i++)
            {
                HoldBranch(_under[i]);
            }
        }

        _under.RemoveRange(start, _under.Count - start);
        return !isUnder ? Branch.Over : draws ? Branch.Under : Branch.Bare;
    }

    private void HoldBranch(Node node)
    {
        Pauses.Hold(node, _pauses);
        _held.Add(node);
    }

    private enum Branch
    {
        /// <summary>Lies under the cover and draws nothing, so holds nothing that could be hidden.</summary>
        Bare,

        /// <summary>Draws, and all of it lies under the cover.</summary>
        Under,

        /// <summary>Sorts something in front of the cover, which may draw there now or later.</summary>
        Over,
    }

    // Something under the cover was given an order of its own, as a counter that is lifted over the popups: the next call
    // works out again what lies under.
    private void OnResorted(Node node) => _isStale |= _cover is not null && !node.IsWithin(_cover);
}

/// <summary>
/// Counts who holds a node paused or hidden, since a popup that hides the screen and the screen under it may both hide the
/// home world. A node is paused while anyone pauses it, and hidden while anyone hides it.
/// </summary>
public static class Pauses
{
    private static readonly Dictionary<(Node Node, bool Pauses), int> Holders = [];

    static Pauses() => Runtime.Stopped += Holders.Clear;

    /// <summary>Pauses the node, or with <paramref name="pauses"/> false only keeps it from being drawn.</summary>
    public static void Hold(Node node, bool pauses = true)
    {
        var count = Holders.GetValueOrDefault((node, pauses));
        Holders[(node, pauses)] = count + 1;
        Apply(node, pauses, true);
    }

    /// <summary>Gives up one hold, and lets the node go once none of its kind is left.</summary>
    public static void Let(Node node, bool pauses = true)
    {
        if (!Holders.TryGetValue((node, pauses), out var count))
        {
            return;
        }

        if (count > 1)
        {
            Holders[(node, pauses)] = count - 1;
            return;
        }

        Holders.Remove((node, pauses));
        Apply(node, pauses, false);
    }

    private static void Apply(Node node, bool pauses, bool isHeld)
    {
        if (pauses)
        {
            node.Paused = isHeld;
        }
        else
        {
            node.Covered = isHeld;
        }
    }
}
