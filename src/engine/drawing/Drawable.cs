namespace Kelbrine.Engine;

/// <summary>How a picture is laid over what is behind it.</summary>
public enum Blend
{
    Normal,

    /// <summary>Only brightens: for light, sparks and flashes.</summary>
    Additive,

    /// <summary>Cuts its shape out; see <see cref="Dim"/>.</summary>
    Erase,
}

/// <summary>A node that shows something. Its colour settings are its own and do not reach its children.</summary>
public abstract class Drawable : Node
{
    /// <summary>Multiplies the colours.</summary>
    public Rgba Tint { get; set => ChangeLook(ref field, value); } = Rgba.White;

    /// <summary>How far a picture is washed to white, from 0 to 1.</summary>
    public float Flash { get; set => ChangeLook(ref field, value); }

    /// <summary>Drains the colour from a picture, for things that are locked or switched off.</summary>
    public bool IsGreyed { get; set => ChangeLook(ref field, value); }

    public Blend Blend { get; set => ChangeLook(ref field, value); }

    /// <summary>
    /// Moves on whenever a setting of the node's own that its look hangs on changes. Where it and everything else that
    /// <see cref="Describe"/> reads stand as before, so does what it would answer.
    /// </summary>
    internal int LookVersion { get; private set; }

    /// <summary>
    /// Whether everything that the node's look hangs on is either its own, moving <see cref="LookVersion"/> as it changes,
    /// or given to it in its drawing context, or moves <see cref="Renderer.LookEpoch"/> as it changes, as the bitmaps made
    /// sharper later do. Then a branch that has only moved since the last frame need not be described again.
    /// </summary>
    internal virtual bool TracksLook => false;

    /// <summary>Where the window last drew the node, which it keeps to while the node only creeps.</summary>
    internal HeldPlace Held;

    /// <summary>
    /// Runs before every <see cref="Draw"/>. Adds whatever else decides the node's look to a hash, and answers the window
    /// pixels that it covers, so that what has not changed need not be drawn again. By default everything is.
    /// </summary>
    protected internal virtual Rect Describe(in DrawContext context, ref HashCode look)
    {
        look.Add(Renderer.Frame);
        return new Rect(Vector2.Zero, Screen.WindowSize);
    }

    internal Rect DescribeFully(in DrawContext context, ref HashCode look)
    {
        look.Add(HashCode.Combine(context.Rect, context.Alpha, Tint, Flash, IsGreyed, Blend));
        var reach = Describe(context, ref look);
        look.Add(LaidAs(context));
        return reach;
    }

    /// <summary>Where the node's pixels are laid in the window, which its look hangs on: by default, just where it is.</summary>
    private protected virtual Matrix3x2 LaidAs(in DrawContext context) => context.Matrix;

    /// <summary>
    /// Marks the bitmaps that the window shows of the node as still in use, though the node has not been drawn again since,
    /// so that what is on screen is not freed while it rests there; and, of a node hidden under a picture that fills the
    /// window, the small ones, which it wants at once when it is uncovered.
    /// </summary>
    internal virtual void KeepInUse(bool isShown)
    {
    }

    /// <summary>Moves <see cref="LookVersion"/> on.</summary>
    protected internal void LookChanged()
    {
        LookVersion++;
        Touch();
    }

    /// <summary>Sets a setting that the look hangs on, and moves <see cref="LookVersion"/> on if that changes it.</summary>
    protected void ChangeLook<T>(ref T slot, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(slot, value))
        {
            slot = value;
            LookChanged();
        }
    }

    /// <summary>Must not change the tree, and should not allocate while nothing changes.</summary>
    protected internal abstract void Draw(in DrawContext context);
}
