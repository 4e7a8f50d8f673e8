using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>Draws the stage onto a canvas of the window's size.</summary>
public static partial class Renderer
{
    private const int TrimInterval = 600;

    // Small bitmaps are kept for longer, since a screen shown again wants them at once, but a game that has been through
    // many screens holds a thousand of them, 10 MB or more: those not drawn for this many frames, a minute of play, go too,
    // and so do the bitmaps of labels let go as long ago, which a screen left that long ago kept for its rows.
    private const int SmallUnusedFrames = 3600;

    // Of bitmaps, and of copies.
    private const int MostFreedAFrame = 32;
    private static readonly TimeSpan LightDrawing = TimeSpan.FromMilliseconds(0.5);

    // Sharper bitmaps can wait for a later frame, because a stretched one stands in meanwhile. They wait too in a frame that
    // follows one that drew for this long, such as those in the middle of a blast, so that the heaviest frames get no
    // heavier, and in one that has spent this long already, though most of a frame's pixels are only drawn at its end; but
    // not for ever, where every frame is as heavy, as in a large window that draws in software.
    private const int LongestBusyWait = 30;
    private static readonly TimeSpan RasterBudget = TimeSpan.FromMilliseconds(0.25);
    private static readonly TimeSpan BusyDrawing = TimeSpan.FromMilliseconds(1);
    private static readonly DrawList List = new();
    private static readonly DamageMap Damage = new();
    private static readonly List<Rect> Bounds = [];
    private static readonly List<int> Looks = [];
    private static readonly List<(Matrix3x2 Matrix, bool IsHeld)> Places = [];
    private static readonly List<SKRectI> BlitRects = [];

    /// <summary>The pictures of the branches drawn as one, and how each branch of the frame's draw list is drawn.</summary>
    internal static PictureKeeper Pictures { get; } = new(List, Places);

    // What each item of the list told in the last frame, and tells in this one, by its place in the list.
    private static TellingItem[] _told = [];
    private static TellingItem[] _telling = [];
    private static int _toldCount;
    private static int _tellingCount;
    private static int _tellingFrame = int.MinValue;
    private static int _tellingEpoch;

    // For each clip scope of the frame, with those around it: how its masks lie, and what they let through.
    private static readonly List<(int Look, Rect Window)> Scopes = [];
    private static readonly Rect Unclipped = new(-1e9f, -1e9f, 2e9f, 2e9f);
    private static TimeSpan _rasterTime;
    private static long _drawStart;
    private static int _busyFrames;
    private static int _nextTrim = TrimInterval;
    private static TimeSpan _lastDrawing;
    private static SKCanvas? _lastCanvas;
    private static int _canvasSince;
    private static Vector2 _lastSize;
    private static bool _keepsPicture;
    private static bool _canBlit;

    // The first item that the frame draws: the last opaque picture over the whole window, or none (-1).
    private static int _firstShown;

    /// <summary>What shows where nothing is drawn, and around the screen in a window of an extreme shape.</summary>
    public static Rgba Background { get; set; } = Rgba.Hex(0x1F2050);

    /// <summary>A picture that fills the margin around the screen.</summary>
    public static string? MarginArt { get; set; }

    /// <summary>
    /// The parts of the window that the last frame drew, as rectangles of pixels that do not overlap, with Y down; none when
    /// it drew the whole window.
    /// </summary>
    public static IReadOnlyList<SKRectI>? Changed => Damage.IsWhole ? null : Damage.Rects;

    /// <summary>
    /// How many sharper bitmaps the last frame put off for want of time, drawing stretched ones in their place; none once
    /// the screen has settled.
    /// </summary>
    public static int PutOff { get; private set; }

    /// <summary>What times a frame's drawing, against which a busy frame is told from a light one.</summary>
    internal static TimeProvider DrawingClock { get; set; } = TimeProvider.System;

    /// <summary>What times the rastering of pictures, against the little that a frame may spend on sharper ones.</summary>
    internal static TimeProvider RasterClock { get; set; } = TimeProvider.System;

    /// <summary>How many times the stage has been drawn.</summary>
    internal static int Frame { get; private set; }

    /// <summary>
    /// Moves on whenever something that a drawable's look hangs on beside its own settings changes outside of drawing, such
    /// as a bitmap let go: then everything is described afresh.
    /// </summary>
    internal static int LookEpoch { get; set; }

    /// <summary>
    /// Whether the frame is drawing its items. What changes in an item as it is drawn changes only what that item tells
    /// next, and an item that has been drawn is described afresh in the next frame anyway.
    /// </summary>
    internal static bool IsDrawingItems { get; private set; }

    /// <summary>
    /// Whether what has not changed since the last frame, or a branch drawn from its origin that has only moved, tells again
    /// what it told then, rather than being described afresh; only a test that holds the two to the same pixels turns it off.
    /// </summary>
    internal static bool RetellsLooks { get; set; } = true;

    /// <summary>How many branches drawn from their origin told again in the last frame what they told in the frame before.</summary>
    internal static int Retold { get; private set; }

    /// <summary>How many items drawn on their own told again in the last frame what they told in the frame before.</summary>
    internal static int RetoldItems { get; private set; }

    /// <summary>Whether a single picture is being taken, in which everything is as sharp as it can be.</summary>
    internal static bool IsStill { get; private set; }

    internal static bool HasTimeToRasterise =>
        IsStill || (_rasterTime < RasterBudget
            && (_busyFrames >= LongestBusyWait || (_busyFrames == 0 && DrawingClock.GetElapsedTime(_drawStart) < BusyDrawing)));

    /// <summary>
    /// Draws what has changed since the last frame on this canvas, and answers whether that was anything: a frame that looks
    /// like the last need not be shown. A canvas in memory keeps its picture and gets only what has changed; the window's
    /// own one on a graphics card forgets it at each swap, and gets everything again whenever anything has changed.
    /// </summary>
    public static bool Draw(SKCanvas canvas) => Draw(canvas, keepsPicture: canvas.Context is null);

    /// <inheritdoc cref="Draw(SKCanvas)"/>
    /// <param name="canvas">What to draw on.</param>
    /// <param name="keepsPicture">
    /// Whether the canvas still holds what was last drawn on it, as one in memory does, and a picture of its own on a
    /// graphics card that is copied to the window as a whole.
    /// </param>
    public static bool Draw(SKCanvas canvas, bool keepsPicture)
    {
        (_rasterTime, _drawStart, PutOff) = (TimeSpan.Zero, DrawingClock.GetTimestamp(), 0);
        if (++Frame == 1)
        {
            // A first trim, with nothing to free, readies its code before play, where compiling it would show.
            Art.Trim(int.MinValue, int.MinValue);
            TurnedCopies.Trim(int.MinValue);
            SampledCopy.Trim(int.MinValue);
            BakedImage.Trim(int.MinValue);
        }

        if (canvas != _lastCanvas || Screen.WindowSize != _lastSize || keepsPicture != _keepsPicture)
        {
            _lastSize = Screen.WindowSize;
            (_lastCanvas, _canvasSince, _keepsPicture) = (canvas, Frame, keepsPicture);
            _canBlit = !IsStill && FastBlitter.Aim(canvas) && canvas.DeviceClipBounds.Size is var size
                && size.Width >= Screen.WindowSize.X && size.Height >= Screen.WindowSize.Y;
            if (_canBlit)
            {
                TurnedCopies.Reserve();
                SampledCopy.Reserve();
            }
        }

        var view = View();
        List.Build(forInput: false);
        FindDamage(canvas, view);
        Trim();
        if (!Damage.Measure(_keepsPicture))
        {
            List.Clear();
            (_lastDrawing, _busyFrames) = (DrawingClock.GetElapsedTime(_drawStart), 0);
            return false;
        }

        if (_canBlit)
        {
            FastBlitter.Rouse(Damage.ChangedPixels);
        }

        FastBlitter.IsUnderPictures = false;
        IsDrawingItems = true;
        int outermost;
        try
        {
            Pictures.Draw(view);
            outermost = canvas.Save();
            Damage.ClipToDamage(canvas);
            if (_firstShown < 0)
            {
                canvas.Clear(Background.ToSkia());
            }

            DrawMargin(canvas);
            canvas.ResetMatrix();
            canvas.ClipRect(new Rect(Screen.Margin, Screen.Size).ToSkia());
            DrawItems(canvas, view);
        }
        finally
        {
            IsDrawingItems = false;
            FastBlitter.Calm();
        }

        FastBlitter.Clip = null;
        Pictures.Free();
        List.Clear();
        canvas.RestoreToCount(outermost);
        _lastDrawing = DrawingClock.GetElapsedTime(_drawStart);
        _busyFrames = _lastDrawing < BusyDrawing ? 0 : Math.Min(_busyFrames + 1, LongestBusyWait);
        return true;
    }

    /// <summary>
    /// Frees the copies of fleeting pictures, such as the shards and stars of a level's blasts, as a scene is unloaded: the
    /// next scene seldom draws the same, and until the next trim the copies would hold up to 32 MB beside its own bitmaps.
    /// Nothing reads them between frames, and the next frame makes again what it draws of them.
    /// </summary>
    internal static void ForgetFleetingCopies() => TurnedCopies.Trim(int.MaxValue);

    /// <summary>Notes a sharper bitmap that waits for a later frame.</summary>
    internal static void NotePutOff() => PutOff++;

    /// <summary>How many window pixels a unit of the node's space spans, as a frame drawn now would place it.</summary>
    internal static Vector2 PixelScaleOf(Node node) => DrawContext.ScaleOf(node.WorldMatrix * View());

    /// <summary>Has the next frame drawn whole, as when the system has lost what the window showed.</summary>
    public static void Invalidate() => _lastCanvas = null;

    /// <summary>A picture of the window as it is now.</summary>
    public static SKImage Capture()
    {
        IsStill = true;
        try
        {
            return Rasterise((int)Screen.WindowSize.X, (int)Screen.WindowSize.Y, canvas => Draw(canvas));
        }
        finally
        {
            IsStill = false;
        }
    }

    // Counted for each thread, so that what one thread paints is told apart from what others paint beside it.
    [ThreadStatic]
    private static int _rasterised;

    /// <summary>How many pictures this thread has painted into bitmaps so far.</summary>
    internal static int Rasterised => _rasterised;

    /// <summary>
    /// A bitmap of what <paramref name="paint"/> paints with the state that it is handed, which a caller passes rather than
    /// catches in a closure: a small one allocates only the bitmap's own object.
    /// </summary>
    internal static Bitmap Rasterise<TState>(
        int width, int height, TState state, Action<SKCanvas, TState> paint, bool isRound = false, int turns = 1)
    {
        _rasterised++;
        var start = RasterClock.GetTimestamp();
        if (ScratchRaster.Fits(width, height))
        {
            var bitmap = ScratchRaster.Paint(width, height, state, paint, isRound, turns);
            _rasterTime += RasterClock.GetElapsedTime(start);
            return bitmap;
        }

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        paint(surface.Canvas, state);
        _rasterTime += RasterClock.GetElapsedTime(start);
        return new Bitmap(surface.Snapshot(), isRound, turns);
    }

    internal static SKImage Rasterise(int width, int height, Action<SKCanvas> paint)
    {
        _rasterised++;
        var start = RasterClock.GetTimestamp();
        if (ScratchRaster.Fits(width, height))
        {
            var image = ScratchRaster.Paint(width, height, paint);
            _rasterTime += RasterClock.GetElapsedTime(start);
            return image;
        }

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        paint(surface.Canvas);
        _rasterTime += RasterClock.GetElapsedTime(start);
        return surface.Snapshot();
    }

    /// <summary>
    /// Frees what has gone unused for a while. That takes up to a millisecond, so it waits for a light frame, though not for
    /// ever, and is spread over several.
    /// </summary>
    private static void Trim()
    {
        if (Frame < _nextTrim || (_lastDrawing >= LightDrawing && Frame < _nextTrim + (TrimInterval / 2)))
        {
            return;
        }

        // A picture that has rested on screen since before the last trim has not been drawn for a while, but it is still shown:
        // were its bitmap freed, the next frame that draws it again, or the whole window, would have to stand a blurred one in
        // for it. So would one hidden under a screen that fills the window, such as the home screen's world, as that leaves.
        for (var i = 0; i < List.Count; i++)
        {
            List[i].Drawn.KeepInUse(isShown: i >= _firstShown);
        }

        var (unusedSince, smallUnusedSince) = (_nextTrim - TrimInterval, _nextTrim - SmallUnusedFrames);
        if (Art.Trim(unusedSince, smallUnusedSince, MostFreedAFrame) && TurnedCopies.Trim(unusedSince, MostFreedAFrame)
            && SampledCopy.Trim(unusedSince, MostFreedAFrame) && BakedImage.Trim(smallUnusedSince, MostFreedAFrame))
        {
            _nextTrim = Frame + TrimInterval;
        }
    }

    private static void DrawMargin(SKCanvas canvas)
    {
        if (Screen.Size != Screen.WindowSize && MarginArt is not null && Art.Get(MarginArt) is var art)
        {
            var ratio = Screen.WindowSize / art.Size;
            var cover = Rect.Around(Vector2.Zero, art.Size * Math.Max(ratio.X, ratio.Y));
            var matrix = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(Screen.WindowSize / 2);
            var image = art.RasterOf((int)MathF.Ceiling(cover.Width), (int)MathF.Ceiling(cover.Height));
            new DrawContext(canvas, matrix, matrix, cover, 1, Blend.Normal).Blit(
                image, (Screen.WindowSize - cover.Size) / 2, new ImageLook(Rgba.White));
        }
    }

    /// <summary>From world units to window pixels, with Y down.</summary>
    private static Matrix3x2 View()
    {
        var view = Matrix3x2.CreateTranslation(-Camera.PixelPosition)
            * Matrix3x2.CreateScale(Camera.PixelsPerUnit, -Camera.PixelsPerUnit)
            * Matrix3x2.CreateTranslation(Screen.Margin + Screen.Size / 2);

        // A shaking camera moves by whole pixels, so that everything on the board can still be copied as it is; the rounding
        // here is for a screen whose middle falls between pixels.
        view.Translation = Vector2.Round(view.Translation);
        return view;
    }

    private static DrawContext ContextOf(int index, SKCanvas canvas, in Matrix3x2 view)
    {
        var (item, place) = (List[index], Places[index]);
        var node = item.Drawn;
        return new(canvas, place.Matrix, view, item.Rect, item.Alpha, node.Blend) { IsHeld = place.IsHeld, IsMoving = !IsStill && node.Held.IsMoving };
    }

    /// <summary>Whether the item is an opaque picture that covers the whole window, hiding all that was drawn before it.</summary>
    private static bool Hides(int index, in DrawList.Entry item)
    {
        // Whether a picture is solid takes the longest to tell, and few of them cover the window: that is asked last.
        if (!(Bounds[index].Inflate(0.4f) is var covered && covered.Contains(Vector2.Zero) && covered.Contains(Screen.WindowSize))
            || item is not { Alpha: >= 1, Matrix: { M12: 0, M21: 0 }, Node: Sprite { IsSolid: true } })
        {
            return false;
        }

        for (var scope = item.Clip; scope != DrawList.NoClip; scope = List.ClipAt(scope).Outer)
        {
            if (List.ClipAt(scope) is not { Mask: { Path: null, CornerRadius: <= 0, IsInverted: false }, Matrix: { M12: 0, M21: 0 } })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Sums up each clip scope with those around it, once a frame rather than once for each item in it: the hash of how its
    /// masks lie, and the window pixels that they all let through.
    /// </summary>
    private static void MeasureScopes(in Matrix3x2 view)
    {
        Scopes.Clear();
        for (var scope = 0; scope < List.ClipCount; scope++)
        {
            // A scope is always made after the one around it.
            var (mask, matrix, outer) = (List.ClipAt(scope).Mask, List.ClipAt(scope).Matrix * view, List.ClipAt(scope).Outer);
            var (look, window) = outer == DrawList.NoClip ? (0, Unclipped) : Scopes[outer];
            if (!mask.IsInverted)
            {
                var shape = mask.Path is { Bounds: var path } ? new Rect(path.Left, path.Top, path.Width, path.Height) : mask.Rect;
                window = Overlap(window, shape.Transform(matrix));
            }

            Scopes.Add((HashCode.Combine(look, matrix, mask.Look), window));
        }
    }

    /// <summary>
    /// The part of a drawing's bounds that its masks let through. A row of a scrolled list that reaches beyond its window then
    /// damages only the window, so what lies around the list is not drawn again as the rows slide under it.
    /// </summary>
    private static Rect WithinMasks(in Rect bounds, int clip) => clip == DrawList.NoClip ? bounds : Overlap(bounds, Scopes[clip].Window);

    private static Rect Overlap(in Rect a, in Rect b)
    {
        var (min, max) = (Vector2.Max(a.Min, b.Min), Vector2.Min(a.Max, b.Max));
        return min.X < max.X && min.Y < max.Y ? new Rect(min, max - min) : Rect.Empty;
    }

    /// <summary>
    /// Answers whether the masks are all upright rectangles, in which case the blitter's clip is set too. A path that is a
    /// rectangle, such as that of a list's window shortened by the copy of the player's row pinned at its edge, is one.
    /// </summary>
    private static bool ApplyClip(SKCanvas canvas, int clip, in Matrix3x2 view)
    {
        var (isPlain, window) = (true, new Rect(Vector2.Zero, Screen.WindowSize).ToSkia());
        for (var scope = clip; scope != DrawList.NoClip; scope = List.ClipAt(scope).Outer)
        {
            var (mask, matrix) = (List.ClipAt(scope).Mask, List.ClipAt(scope).Matrix * view);
            canvas.SetMatrix(matrix.ToSkia());
            mask.Apply(canvas);
            var box = mask.Box;
            isPlain &= box is not null && matrix is { M12: 0, M21: 0 };
            window.Intersect((box ?? mask.Rect).Transform(matrix).ToSkia());
        }

        BlitRects.Clear();
        BlitRects.EnsureCapacity(Damage.Rects.Capacity);
        foreach (var damaged in Damage.Rects)
        {
            BlitRects.Add(SKRectI.Intersect(damaged, SKRectI.Round(window)));
        }

        return isPlain;
    }

    private static void DrawItems(SKCanvas canvas, in Matrix3x2 view)
    {
        var unclipped = canvas.Save();
        var clip = DrawList.NoClip;
        var isPlainClip = ApplyClip(canvas, clip, view);

        // Where no picture covers anything, nothing is drawn under one, and the damage needs no cutting.
        var firstCovering = Pictures.FindCovered(view, Damage, Bounds, _firstShown) is var found and not int.MaxValue ? found : -1;
        var isCut = false;
        for (var i = Math.Max(0, _firstShown); i < List.Count; i++)
        {
            // The rest of a branch whose picture has been copied whole needs neither a look at the damage nor a context.
            var item = List[i];
            if (item.Group != DrawList.NoGroup && Pictures.Group(item.Group).IsDone && Pictures.Group(item.Group).Picture is not null)
            {
                continue;
            }

            if (!Damage.Touches(Bounds[i]))
            {
                continue;
            }

            if (item.Clip != clip)
            {
                canvas.RestoreToCount(unclipped);
                canvas.Save();
                isPlainClip = ApplyClip(canvas, clip = item.Clip, view);
                isCut = false;
            }

            // What is drawn before the pictures of the branches needs no drawing where their opaque bands will cover it.
            if (i < firstCovering && !isCut)
            {
                Pictures.Uncover(BlitRects);
                isCut = true;
            }

            var node = item.Drawn;
            FastBlitter.Clip = _canBlit && isPlainClip ? (i < firstCovering ? Pictures.Uncovered : BlitRects) : null;
            FastBlitter.IsUnderPictures = i < firstCovering;
            var context = ContextOf(i, canvas, view);
            if (item.Group != DrawList.NoGroup && Pictures.Group(item.Group).IsKept)
            {
                ref var group = ref Pictures.Group(item.Group);
                if (group.Picture is { } picture)
                {
                    // The whole branch at once, from its first item that shows.
                    if (!group.IsDone && picture.Image is { } image)
                    {
                        Pictures.Copy(picture, image, group.Shown + group.Corner);
                    }

                    group.IsDone = true;
                    continue;
                }

                // Drawing may change what the items tell next.
                context = context with { Matrix = context.Matrix * Matrix3x2.CreateTranslation(group.Shown) };
                group.Kept!.IsDescriptionKept = false;
            }

            // Drawing may change what the item tells next.
            _telling[i].MayRetell = false;
            try
            {
                node.Draw(context);
            }
            catch (Exception error)
            {
                node.Visible = false;
                Log.Exception(error);
            }
        }

        try
        {
            FastBlitter.IsUnderPictures = false;
            FastBlitter.Finish();
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }
}
