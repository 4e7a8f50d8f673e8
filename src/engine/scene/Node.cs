using System.Buffers;
using System.Collections;

namespace Kelbrine.Engine;

/// <summary>
/// One element of the scene tree: a transform, a rectangle, children and components. Views and widgets derive from it.
/// </summary>
/// <remarks>
/// Y is up. A node's origin is its <see cref="Pivot"/>, and <see cref="Position"/> is measured from its anchor in the
/// parent's rectangle. Both default to the centre, so a node that ignores them is an ordinary transform.
/// </remarks>
public class Node : SceneObject, IEnumerable<Node>
{
    private static readonly List<Node> NoChildren = [];
    private static readonly List<Component> NoComponents = [];

    private List<Node> _children = NoChildren;
    private List<Component> _components = NoComponents;
    private string? _name;

    public Node(string? name = null)
    {
        _name = name;
        (IsDrawable, IsMask) = (this is Drawable, this is Mask);
    }

    /// <summary>
    /// Raised when a paused node is given a sorting layer or order of its own, or is put with one under a paused parent, so
    /// that whoever paused it can tell whether it now comes in front of what hid it.
    /// </summary>
    public static event Action<Node>? ResortedWhilePaused;

    /// <summary>The name of the class, unless another is given.</summary>
    public string Name
    {
        get => _name ?? GetType().Name;
        set => _name = value;
    }

    public Node? Parent { get; private set; }

    /// <summary>Back to front. In an initialiser, adds the given nodes.</summary>
    public IReadOnlyList<Node> Children
    {
        get => _children;
        init
        {
            foreach (var child in value)
            {
                Add(child);
            }
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The node's own switch. While it is off, nothing at or below the node is live or drawn.</summary>
    public bool Active
    {
        get;
        set
        {
            if (field != value)
            {
                (field, LayoutVersion) = (value, LayoutVersion + 1);
                Touch();
            }

            RefreshLive();
        }
    } = true;

    /// <summary>
    /// Holds the node and all below it still, for as long as something hides them: they stay live and keep their state, but
    /// their frame hooks do not run, their tweens wait, their clocks do not move, and they are neither drawn nor hit. Unlike
    /// <see cref="Active"/>, pausing and resuming call no hooks, so what resumes goes on from where it stood.
    /// </summary>
    public bool Paused
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                Touch();
                RefreshPaused();
            }
        }
    }

    /// <summary>
    /// Keeps the node and all below it from drawing and input while something in front hides them, and leaves them running.
    /// It is the switch of whoever hides them, apart from <see cref="Visible"/>, which is the node's own.
    /// </summary>
    public bool Covered
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>Hides the node and all below it from drawing and input, and leaves them running.</summary>
    public bool Visible
    {
        get;
        set => Change(ref field, value);
    } = true;

    /// <summary>Multiplies into everything below.</summary>
    public float Alpha
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                Touch();
            }
        }
    } = 1;

    /// <summary>Taken from the parent while unset.</summary>
    public DrawLayer? SortingLayer
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                Touch();
                TellResortedWhilePaused();
            }
        }
    }

    /// <summary>Taken from the parent while unset. Nodes with the same layer and order are drawn in tree order.</summary>
    public int? SortingOrder
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                Touch();
                TellResortedWhilePaused();
            }
        }
    }

    /// <summary>A mask elsewhere in the tree that clips this node and all below it.</summary>
    public Mask? MaskedBy
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                Touch();
            }
        }
    }

    /// <summary>
    /// Lets the node and all below it be drawn as one picture while they move together by a pixel or more a frame, as a row
    /// of a scrolling list does: the picture is made again only when something in it changes, and each frame copies it
    /// whole. At rest, or creeping, they are drawn as ever. Whatever below sets a sorting layer or order of its own, or is
    /// masked on its own, keeps the branch from being drawn so.
    /// </summary>
    public bool DrawsAsPicture
    {
        get;
        set => Change(ref field, value);
    }

    public Vector2 Position
    {
        get;
        set => Change(ref field, value);
    }

    public Vector2 Scale
    {
        get;
        set => Change(ref field, value);
    } = Vector2.One;

    /// <summary>Degrees, anticlockwise.</summary>
    public float Rotation
    {
        get;
        set => Change(ref field, value);
    }

    public Vector2 Pivot
    {
        get;
        set => ChangeLayout(ref field, value);
    } = Anchor.Center;

    public Vector2 AnchorMin
    {
        get;
        set => ChangeLayout(ref field, value);
    } = Anchor.Center;

    public Vector2 AnchorMax
    {
        get;
        set => ChangeLayout(ref field, value);
    } = Anchor.Center;

    /// <summary>What the node adds to the span between its anchors: its whole size, unless it is stretched.</summary>
    public Vector2 SizeDelta
    {
        get;
        set => ChangeLayout(ref field, value);
    }

    public Vector2 Size
    {
        get => SizeDelta + AnchorSpan;
        set => SizeDelta = value - AnchorSpan;
    }

    /// <summary>The room that the node asks of a row, column or grid.</summary>
    public virtual Vector2 PreferredSize => Size;

    /// <summary>The node's rectangle in its own space.</summary>
    public Rect Rect => RectOf(Size);

    /// <summary>The origin of this node in its parent's space, whatever the anchors.</summary>
    public Vector2 LocalPosition
    {
        get => Position + AnchorPointIn(ParentRect);
        set => Position = value - AnchorPointIn(ParentRect);
    }

    public Vector2 WorldPosition
    {
        get => Parent?.ToWorld(LocalPosition) ?? LocalPosition;
        set => LocalPosition = Parent?.ToLocal(value) ?? value;
    }

    public Vector2 WorldScale => Scale * (Parent?.WorldScale ?? Vector2.One);

    public float WorldRotation
    {
        get => Rotation + (Parent?.WorldRotation ?? 0);
        set => Rotation = value - (Parent?.WorldRotation ?? 0);
    }

    public Matrix3x2 WorldMatrix => Parent is null ? MatrixIn(default) : MatrixIn(Parent.Rect) * Parent.WorldMatrix;

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (Parent?._children is { } siblings)
            {
                LayoutVersion++;
                Parent.Touch();
                siblings.Remove(this);
                siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
            }
        }
    }

    /// <summary>Whether the pointer can hit this node's rectangle, which then hides whatever is drawn under it.</summary>
    public bool ReceivesInput
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>Lets the pointer pass through this node and all below it.</summary>
    public bool IgnoresInput
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>Keeps a row, column or grid from placing this child.</summary>
    public bool IgnoresLayout
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                LayoutVersion++;
                LayoutGroup.MarkMeasured(this);
            }
        }
    }

    internal List<Node> ChildList => _children;

    /// <summary>Whether the node draws anything itself, told once: the draw list asks it of every node in every frame.</summary>
    internal bool IsDrawable { get; }

    /// <summary>Whether the node is a mask, told once for the same reason.</summary>
    internal bool IsMask { get; }

    /// <summary>
    /// Counts the changes that can move or resize what a row, column or grid lays out: a node's size, anchors, pivot, switch
    /// or place in the tree, a label's text or style, a group's settings. A group that has laid out with nothing changed
    /// since stands as it is, and answers at once when a group around it asks for its size.
    /// </summary>
    internal static int LayoutVersion { get; set; }

    /// <summary>
    /// The draw list's clock: each walk of the tree for drawing moves it on. A node carries the time at which it, or anything
    /// below it, last changed in a way that the walk reads, so that a walk passes over a branch that has not changed since
    /// the last, and keeps what it found there.
    /// </summary>
    internal static int WalkClock { get; set; } = 1;

    /// <summary>When the node, or anything below it, last changed what a walk of the tree finds, on the <see cref="WalkClock"/>.</summary>
    internal int ChangedAt { get; private set; }

    /// <summary>Where the draw list keeps what its last walk found at this node; the list checks that it is this node's.</summary>
    internal int WalkSlot { get; set; }

    /// <summary>
    /// Marks the node and those above it as changed. A node marked in this turn of the clock has all above it marked too,
    /// so the climb stops there.
    /// </summary>
    internal void Touch()
    {
        var clock = WalkClock;
        for (var node = this; node is not null && node.ChangedAt != clock; node = node.Parent)
        {
            node.ChangedAt = clock;
        }
    }

    // A change that can move or resize what a group lays out is counted, so that a group with nothing new stands as it is.
    private void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            LayoutVersion++;
            Touch();
        }
    }

    private void Change<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            Touch();
        }
    }

    /// <summary>
    /// How many of the children are live. A branch whose children are all switched off, such as a pool's idle nodes, is then
    /// passed over by whatever walks the tree for what is live, without a look at each of them.
    /// </summary>
    internal int LiveChildCount { get; private set; }

    private protected override bool MayBeLive => Active && (Parent?.IsLive ?? this == Stage.Root);

    private protected override bool MayBePaused => Paused || Parent?.IsPaused == true;

    private Rect ParentRect => Parent?.Rect ?? default;

    private Vector2 AnchorSpan => AnchorMin == AnchorMax || Parent is null ? default : (AnchorMax - AnchorMin) * Parent.Size;

    /// <summary>Adds a child in front of the others, keeping its local placement, and returns it.</summary>
    public T Add<T>(T child) where T : Node
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves the node in the tree. A node without a parent is off the stage: neither live nor drawn.</summary>
    /// <param name="parent">The new parent.</param>
    /// <param name="keepWorld">Whether the node stays where it is on screen, instead of keeping its local values.</param>
    public void SetParent(Node? parent, bool keepWorld = false)
    {
        if (parent is not null && (parent.IsDestroyed || parent.IsWithin(this)))
        {
            throw new InvalidOperationException($"{Name} cannot be put under {parent.Name}, which is destroyed or below it.");
        }

        var (position, scale, rotation) = keepWorld ? (WorldPosition, WorldScale, WorldRotation) : default;
        LayoutVersion++;
        Parent?.Drop(this);
        Parent = parent;

        // Marked from the node itself, which may have been marked in this turn under its last parent.
        ChangedAt = 0;
        Touch();
        if (parent is not null)
        {
            (parent._children == NoChildren ? parent._children = [] : parent._children).Add(this);
            parent.LiveChildCount += IsLive ? 1 : 0;
        }

        if (keepWorld)
        {
            var outer = parent?.WorldScale ?? Vector2.One;
            Scale = outer.X == 0 || outer.Y == 0 ? Scale : scale / outer;
            (WorldPosition, WorldRotation) = (position, rotation);
        }

        RefreshLive();
        RefreshPaused();
        if (SortingLayer is not null || SortingOrder is not null)
        {
            TellResortedWhilePaused();
        }
    }

    public T AddComponent<T>(T component) where T : Component
    {
        (_components == NoComponents ? _components = [] : _components).Add(component);
        component.AttachTo(this);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>This node if it is a <typeparamref name="T"/>, or else its first component that is.</summary>
    public T? Get<T>() where T : class
    {
        var found = this as T;
        for (var i = 0; found is null && i < _components.Count; i++)
        {
            found = _components[i] as T;
        }

        return found;
    }

    /// <summary>Whether this is the given node or lies below it.</summary>
    public bool IsWithin(Node ancestor) => this == ancestor || Parent?.IsWithin(ancestor) == true;

    public Vector2 ToWorld(Vector2 localPoint) => Vector2.Transform(localPoint, WorldMatrix);

    public Vector2 ToLocal(Vector2 worldPoint) =>
        Matrix3x2.Invert(WorldMatrix, out var inverse) ? Vector2.Transform(worldPoint, inverse) : Vector2.Zero;

    /// <summary>Whether a point in this node's space counts as a hit.</summary>
    public virtual bool Contains(Vector2 localPoint) => Rect.Contains(localPoint);

    public IEnumerator<Node> GetEnumerator() => _children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Name;

    internal void Forget(Component component) => _components.Remove(component);

    internal Rect RectIn(in Rect parent) => RectOf(SizeDelta + (AnchorMax - AnchorMin) * parent.Size);

    internal Matrix3x2 MatrixIn(in Rect parent)
    {
        var origin = Position + AnchorPointIn(parent);
        var turn = Rotation == 0 ? Vector2.UnitX : Maths.Direction(Rotation);
        return new Matrix3x2(turn.X * Scale.X, turn.Y * Scale.X, -turn.Y * Scale.Y, turn.X * Scale.Y, origin.X, origin.Y);
    }

    private protected override void OnLiveChanged()
    {
        Touch();
        if (Parent is not null)
        {
            Parent.LiveChildCount += IsLive ? 1 : -1;
        }
    }

    private protected override void RefreshDependants()
    {
        RefreshAll(_components);
        RefreshAll(_children);
    }

    private protected override void RefreshPausedDependants()
    {
        foreach (var component in _components)
        {
            component.RefreshPaused();
        }

        foreach (var child in _children)
        {
            child.RefreshPaused();
        }
    }

    private protected override void Dismantle()
    {
        // Components go first: one of them may move a child elsewhere to save it. Each list is walked over a copy, as
        // destroying changes it; the copies are borrowed, so that taking a scene apart makes no garbage.
        DestroyAll(_components, static (component, _) => component.DestroyNow(), this);
        DestroyAll(_children, static (child, self) =>
        {
            if (child.Parent == self)
            {
                child.DestroyNow();
            }
        }, this);

        Parent?.Drop(this);
        Parent = null;
    }

    private static void DestroyAll<T>(List<T> dependants, Action<T, Node> destroy, Node self) where T : SceneObject
    {
        if (dependants.Count == 0)
        {
            return;
        }

        var count = dependants.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        try
        {
            dependants.CopyTo(copy);
            for (var i = 0; i < count; i++)
            {
                destroy(copy[i], self);
            }
        }
        finally
        {
            ArrayPool<T>.Shared.Return(copy, clearArray: true);
        }
    }

    // A hook may change the list; starting over is safe because refreshing twice does nothing.
    private static void RefreshAll<T>(List<T> dependants) where T : SceneObject
    {
        for (var i = 0; i < dependants.Count; i++)
        {
            var dependant = dependants[i];
            dependant.RefreshLive();
            i = i < dependants.Count && dependants[i] == dependant ? i : -1;
        }
    }

    /// <summary>
    /// Takes a child out of the list. What was added last is the likeliest to go first, such as a pooled node taken back out of
    /// its pool, so the search starts at the end.
    /// </summary>
    private void Drop(Node child)
    {
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_children[i], child))
            {
                _children.RemoveAt(i);
                LiveChildCount -= child.IsLive ? 1 : 0;
                LayoutVersion++;
                Touch();
                return;
            }
        }
    }

    private void TellResortedWhilePaused()
    {
        if (IsPaused)
        {
            ResortedWhilePaused?.Invoke(this);
        }
    }

    private Rect RectOf(Vector2 size) => new(-Pivot * size, size);

    private Vector2 AnchorPointIn(in Rect parent) => parent.PointAt(AnchorMin + (AnchorMax - AnchorMin) * Pivot);
}
