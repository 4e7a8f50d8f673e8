using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>
/// Keeps the pictures of the branches drawn as one, as the rows of a list that scrolls: while one moves fast it is copied
/// whole from its picture, which is drawn again only when what it shows changes. It reads the frame's draw list and the
/// places of its items, and tells the renderer, for each branch of the list, how it is drawn in this frame.
/// </summary>
/// <param name="list">The frame's draw list.</param>
/// <param name="places">Where each item of the list is drawn, by its place in the list.</param>
internal sealed class PictureKeeper(DrawList list, List<(Matrix3x2 Matrix, bool IsHeld)> places)
{
    /// <summary>
    /// The places of a branch's items from its origin are rounded to this share of a pixel, too little to see, so that the
    /// sums that find them from different places in the window come out the same.
    /// </summary>
    public const float Steps = 256;

    // A branch drawn as one picture is so drawn while it moves by this much a frame or more; slower, each thing in it keeps
    // to its own place between pixels.
    private const float FastPixels = 0.5f;

    // A picture unused for this many frames lets its pixels go; a list that scrolls again soon finds its rows' pictures
    // still there.
    private const int PictureFrames = 600;

    // The damage with the pictures' opaque bands cut out of it, and the pieces of the cut. Room is made ahead for more than
    // a blast over the whole board cuts it into, so that the heaviest frames do not grow them.
    private const int UsualCutRects = 256;
    private readonly List<SKRectI> _pieces = new(UsualCutRects);

    // The window pixels that the opaque bands of the frame's pictures cover.
    private readonly List<SKRectI> _covered = [];
    private readonly List<KeptPicture> _pictures = [];
    private readonly List<SKRectI> _wholePicture = [default];

    // The pictures of the branches drawn as one, each living as long as its node: few nodes ever have one, so the others
    // carry no room for it.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Node, KeptPicture> _kept = [];
    private GroupFrame[] _groups = [];
    private int _frame;

    /// <summary>
    /// Whether a branch drawn from its origin is copied from its picture, rather than drawn item by item each in its place
    /// from that origin; only a test that holds the two to the same pixels turns it off.
    /// </summary>
    public bool CopiesPictures { get; set; } = true;

    /// <summary>The damage that the last <see cref="Uncover"/> left where the pictures' opaque bands do not cover it.</summary>
    public List<SKRectI> Uncovered { get; } = new(UsualCutRects);

    /// <summary>How the branch of the draw list with this index is drawn in this frame.</summary>
    public ref GroupFrame Group(int group) => ref _groups[group];

    /// <summary>The picture of a branch drawn as one, once a frame has made it.</summary>
    public KeptPicture? PictureOf(Node node) => _kept.TryGetValue(node, out var picture) ? picture : null;

    /// <summary>
    /// Finds the items of each branch that may be drawn as one picture, and tells which are so drawn in this frame: those
    /// that move fast, whole, under masks that are upright rectangles, on a canvas that the blitter draws into.
    /// </summary>
    /// <param name="view">From world units to window pixels.</param>
    /// <param name="frame">Which frame this is.</param>
    /// <param name="canCopy">
    /// Whether the frame is drawn into a canvas that the blitter draws into, and is not a single picture being taken.
    /// </param>
    public void Measure(in Matrix3x2 view, int frame, bool canCopy)
    {
        _frame = frame;
        var count = list.GroupCount;
        if (_groups.Length < count)
        {
            Array.Resize(ref _groups, Math.Max(count, _groups.Length * 2));
        }

        for (var g = 0; g < count; g++)
        {
            _groups[g] = new GroupFrame { First = int.MaxValue, Last = -1 };
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Group is var g and not DrawList.NoGroup)
            {
                ref var group = ref _groups[g];
                (group.First, group.Last, group.Count) = (Math.Min(group.First, i), Math.Max(group.Last, i), group.Count + 1);
            }
        }

        var hasNew = false;
        for (var g = 0; g < count; g++)
        {
            ref var group = ref _groups[g];
            var scope = list.GroupAt(g);
            var picture = _kept.GetValue(scope.Node, node => new KeptPicture(node));
            var origin = (scope.Matrix * view).Translation;
            (group.IsNew, group.Step) = (picture.LastFrame != _frame - 1, origin - picture.LastOrigin);
            (picture.LastOrigin, picture.LastFrame) = (origin, _frame);
            (group.Origin, group.Shown, group.Kept, group.TracksLook) = (origin, Vector2.Round(origin), picture, true);
            group.IsKept = (group.IsNew || IsFast(group.Step)) && canCopy && scope.IsWhole && group.Count > 0
                && group.Last - group.First + 1 == group.Count && IsPlain(scope.Clip, view);
            hasNew |= group.IsNew && group.IsKept;
        }

        // A branch that was not drawn in the frame before, as a row that comes into a scrolled list, moves as those beside
        // it do: when they all moved fast by one step, it goes into its picture at once.
        for (var g = 0; hasNew && g < count; g++)
        {
            ref var group = ref _groups[g];
            if (group is { IsNew: true, IsKept: true })
            {
                group.IsKept = MovesWithOthers(g);
            }
        }
    }

    private static bool IsFast(Vector2 step) => Math.Max(MathF.Abs(step.X), MathF.Abs(step.Y)) >= FastPixels;

    /// <summary>
    /// Whether the branches under the same parent as this one, that were drawn in the frame before, are at least one and
    /// all moved fast by the same step, as the rows of a list that scrolls do.
    /// </summary>
    private bool MovesWithOthers(int g)
    {
        const float Alike = 1 / Steps;
        var (parent, step, found) = (list.GroupAt(g).Node.Parent, default(Vector2), false);
        for (var other = 0; other < list.GroupCount; other++)
        {
            ref readonly var group = ref _groups[other];
            if (other == g || group.IsNew || list.GroupAt(other).Node.Parent != parent)
            {
                continue;
            }

            if (!IsFast(group.Step) || (found && Vector2.Abs(group.Step - step) is { X: > Alike } or { Y: > Alike }))
            {
                return false;
            }

            (step, found) = (group.Step, true);
        }

        return found;
    }

    /// <summary>Whether every mask of the scope is an upright rectangle, which the blitter can clip to.</summary>
    private bool IsPlain(int clip, in Matrix3x2 view)
    {
        for (var scope = clip; scope != DrawList.NoClip; scope = list.ClipAt(scope).Outer)
        {
            if (list.ClipAt(scope).Mask.Box is null || (list.ClipAt(scope).Matrix * view) is not { M12: 0, M21: 0 })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Gives each branch drawn as one picture the pixels that it reaches from its origin. One larger than the window is
    /// drawn item by item instead, each in its place from the branch's origin.
    /// </summary>
    /// <param name="firstShown">The first item that the frame draws, or none (-1).</param>
    public void Size(int firstShown)
    {
        for (var g = 0; g < list.GroupCount; g++)
        {
            ref var group = ref _groups[g];
            if (!group.IsKept)
            {
                continue;
            }

            var corner = new Vector2(MathF.Floor(group.Reach.X), MathF.Floor(group.Reach.Y));
            var size = new Vector2(MathF.Ceiling(group.Reach.Right), MathF.Ceiling(group.Reach.Top)) - corner;
            if (CopiesPictures && size.X >= 1 && size.Y >= 1 && size.X <= Screen.WindowSize.X && size.Y <= Screen.WindowSize.Y && firstShown <= group.First)
            {
                (group.Corner, group.Size, group.Picture) = (corner, size, PictureOf(list.GroupAt(g).Node));
                group.Look.Add(HashCode.Combine(corner, size, group.Count));
            }
        }
    }

    /// <summary>Draws again the pictures of the branches whose look has changed since they were drawn.</summary>
    /// <param name="view">From world units to window pixels.</param>
    public void Draw(in Matrix3x2 view)
    {
        for (var g = 0; g < list.GroupCount; g++)
        {
            ref var group = ref _groups[g];
            if (!group.IsKept || group.Picture is not { } picture)
            {
                continue;
            }

            var (look, width, height) = (group.Look.ToHashCode(), (int)group.Size.X, (int)group.Size.Y);
            var (isChanging, wasChanging) = (look != picture.LastLook, picture.ChangedFrame == _frame - 1);
            (picture.LastLook, picture.ChangedFrame) = (look, isChanging ? _frame : picture.ChangedFrame);
            if (picture.IsDrawn && picture.Look == look && picture.DrawnWidth == width && picture.DrawnHeight == height)
            {
                continue;
            }

            // A branch that changes frame after frame, as one that fades in, is drawn item by item until it settles: its
            // picture would be drawn again in every frame, and copied on top.
            if (isChanging && wasChanging)
            {
                group.Picture = null;
                continue;
            }

            if (picture.Image is null)
            {
                _pictures.Add(picture);
            }

            picture.Clear(width, height);
            picture.LastUsed = _frame;
            var pictureCanvas = picture.Canvas!;
            var (windowTarget, saved) = (FastBlitter.Target, pictureCanvas.Save());
            FastBlitter.Target = picture.Target;
            _wholePicture[0] = new SKRectI(0, 0, picture.Width, picture.Height);
            FastBlitter.Clip = _wholePicture;
            var shift = Matrix3x2.CreateTranslation(-group.Corner);
            var pictureView = view * Matrix3x2.CreateTranslation(-group.Origin - group.Corner);
            try
            {
                for (var i = group.First; i <= group.Last; i++)
                {
                    var (item, node) = (list[i], (Drawable)list[i].Node);
                    try
                    {
                        node.Draw(new DrawContext(pictureCanvas, places[i].Matrix * shift, pictureView, item.Rect, item.Alpha, node.Blend));
                    }
                    catch (Exception error)
                    {
                        node.Visible = false;
                        Log.Exception(error);
                    }
                }
            }
            finally
            {
                FastBlitter.Target = windowTarget;
                FastBlitter.Clip = null;
                pictureCanvas.RestoreToCount(saved);
            }

            picture.Drawn(look, width, height);

            // Drawing may change what the items tell next.
            picture.IsDescriptionKept = false;
        }
    }

    /// <summary>Lets go the pixels of the pictures of branches that are gone, or have not been drawn from them for a while.</summary>
    public void Free()
    {
        for (var i = _pictures.Count - 1; i >= 0; i--)
        {
            if (_frame - _pictures[i].LastUsed > PictureFrames || !_pictures[i].Owner.IsLive)
            {
                _pictures[i].Release();
                _pictures.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Lists the window pixels that the opaque bands of the frame's pictures will cover, within their masks, and answers the
    /// first item of those branches; none (the end of the list) where there are no such bands.
    /// </summary>
    /// <param name="view">From world units to window pixels.</param>
    /// <param name="damage">What the frame draws again.</param>
    /// <param name="bounds">The window pixels of each item of the draw list, by its place in the list.</param>
    /// <param name="firstShown">The first item that the frame draws, or none (-1).</param>
    public unsafe int FindCovered(in Matrix3x2 view, DamageMap damage, List<Rect> bounds, int firstShown)
    {
        _covered.Clear();
        FastBlitter.Uncover();
        var first = int.MaxValue;
        for (var g = 0; g < list.GroupCount; g++)
        {
            ref var group = ref _groups[g];
            if (group is not { IsKept: true, Picture: { Image: not null, Solid.IsEmpty: false } picture } || !IsShown(group, damage, bounds, firstShown))
            {
                continue;
            }

            var (corner, window) = (group.Shown + group.Corner, WindowOf(list.GroupAt(g).Clip, view));
            var band = SKRectI.Intersect(
                SKRectI.Create((int)corner.X + picture.Solid.Left, (int)corner.Y + picture.Solid.Top, picture.Solid.Width, picture.Solid.Height),
                window);
            var covers = !band.IsEmpty;
            if (covers)
            {
                _covered.Add(band);
            }

            // Beyond the band, each row's own opaque run, as the rounded corners of a row's panel leave it. What is drawn
            // before the first item of every branch that covers anything lies under all of them.
            var runs = picture.Runs;
            var (from, until) = (Math.Max(0, window.Top - (int)corner.Y), Math.Min(picture.DrawnHeight, window.Bottom - (int)corner.Y));
            for (var y = from; y < until; y++)
            {
                var (left, right) = (runs[2 * y], runs[(2 * y) + 1]);
                covers |= FastBlitter.Cover((int)corner.Y + y, Math.Max(window.Left, (int)corner.X + left), Math.Min(window.Right, (int)corner.X + right));
            }

            first = covers ? Math.Min(first, group.First) : first;
        }

        return first;
    }

    /// <summary>
    /// Copies a branch's picture with its top left pixel at the corner, into the blitter's clip: the opaque run of each of
    /// its rows as it is, the rest laid over what is behind it.
    /// </summary>
    public unsafe void Copy(KeptPicture picture, Bitmap image, Vector2 corner)
    {
        FastBlitter.TryCopy(image, corner, picture.Runs);
        picture.LastUsed = _frame;
    }

    /// <summary>
    /// Cuts what the last <see cref="FindCovered"/> found the pictures' opaque bands to cover out of these rectangles, into
    /// <see cref="Uncovered"/>.
    /// </summary>
    public void Uncover(List<SKRectI> rects) => Cut(rects, _covered, Uncovered, _pieces);

    /// <summary>Whether the branch's picture is copied in this frame: whether anything in it is drawn again.</summary>
    private static bool IsShown(in GroupFrame group, DamageMap damage, List<Rect> bounds, int firstShown)
    {
        for (var i = Math.Max(group.First, firstShown); i <= group.Last; i++)
        {
            if (damage.Touches(bounds[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The whole pixels that the masks of a scope of upright rectangles let through, as the blitter is clipped.</summary>
    private SKRectI WindowOf(int clip, in Matrix3x2 view)
    {
        var window = new Rect(Vector2.Zero, Screen.WindowSize).ToSkia();
        for (var scope = clip; scope != DrawList.NoClip; scope = list.ClipAt(scope).Outer)
        {
            var (mask, matrix) = (list.ClipAt(scope).Mask, list.ClipAt(scope).Matrix * view);
            window.Intersect((mask.Box ?? mask.Rect).Transform(matrix).ToSkia());
        }

        return SKRectI.Round(window);
    }

    /// <summary>Cuts the covered rectangles out of the others, into rectangles that still do not overlap.</summary>
    private static void Cut(List<SKRectI> rects, List<SKRectI> covered, List<SKRectI> into, List<SKRectI> pieces)
    {
        into.Clear();
        into.AddRange(rects);
        foreach (var hole in covered)
        {
            pieces.Clear();
            foreach (var rect in into)
            {
                if (!rect.IntersectsWith(hole))
                {
                    pieces.Add(rect);
                    continue;
                }

                var (top, bottom) = (Math.Max(rect.Top, hole.Top), Math.Min(rect.Bottom, hole.Bottom));
                AddPiece(pieces, new SKRectI(rect.Left, rect.Top, rect.Right, top));
                AddPiece(pieces, new SKRectI(rect.Left, top, Math.Min(rect.Right, hole.Left), bottom));
                AddPiece(pieces, new SKRectI(Math.Max(rect.Left, hole.Right), top, rect.Right, bottom));
                AddPiece(pieces, new SKRectI(rect.Left, bottom, rect.Right, rect.Bottom));
            }

            into.Clear();
            into.AddRange(pieces);
        }

        static void AddPiece(List<SKRectI> pieces, SKRectI piece)
        {
            if (piece.Width > 0 && piece.Height > 0)
            {
                pieces.Add(piece);
            }
        }
    }
}

/// <summary>How a branch that may be drawn as one picture is drawn in this frame.</summary>
internal struct GroupFrame
{
    /// <summary>Where its items lie in the draw list, and how many there are.</summary>
    public int First;
    public int Last;
    public int Count;

    /// <summary>Whether it is drawn from its origin, shown on a whole pixel, in this frame.</summary>
    public bool IsKept;

    /// <summary>Whether it was not drawn in the frame before, and otherwise how far its origin moved since.</summary>
    public bool IsNew;
    public Vector2 Step;

    /// <summary>Where its origin truly is, and where it is shown, in window pixels.</summary>
    public Vector2 Origin;
    public Vector2 Shown;

    /// <summary>What it draws and where, from its origin, and the pixels that that reaches.</summary>
    public HashCode Look;
    public Rect Reach;

    /// <summary>The window pixels that it covers within its masks.</summary>
    public Rect Window;

    /// <summary>From its origin, the top left pixel and the size of its picture.</summary>
    public Vector2 Corner;
    public Vector2 Size;

    /// <summary>The picture kept for the branch, whether or not it is copied from it in this frame.</summary>
    public KeptPicture? Kept;

    /// <summary>Whether its items tell what they told in the frame before, and whether all of them can.</summary>
    public bool IsRetold;
    public bool TracksLook;

    /// <summary>The picture that it is copied from, or none where it is drawn item by item.</summary>
    public KeptPicture? Picture;

    /// <summary>Whether the picture has been copied in this frame.</summary>
    public bool IsDone;
}
