using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>How a label orders its letters. The fixed directions are for text that must not be reordered again.</summary>
public enum LetterOrder
{
    Natural,
    LeftToRight,
    RightToLeft,
}

/// <summary>
/// A text in the node's rectangle, wrapped to its width and shrunk until it fits. A side of the rectangle that is 0 grows
/// with the text instead.
/// </summary>
public class Label : Drawable
{
    private readonly BakedImage _image;
    private TextLayout? _layout;
    private GlyphRow? _row;
    private Vector2? _fittedTo;
    private Vector2? _rowFittedTo;

    // A text given as characters is kept as characters, and made a string only when somebody reads it.
    private string? _text;
    private char[] _letters = [];
    private int _length;

    public Label(string text, TextStyle style)
    {
        // Two labels that lay out the same text in the same box paint the same pixels, so a recycled row takes the bitmap
        // that another row let go rather than painting it again.
        _image = new BakedImage(Paint, () => (_layout, Warp));
        (Text, Style) = (text, style);
    }

    public string Text
    {
        get => _text ??= new string(_letters, 0, _length);
        set
        {
            if (_text != value && (_text is not null || !Letters.SequenceEqual(value)))
            {
                (_text, _layout, _fittedTo, _rowFittedTo) = (value, null, null, null);
                LayoutVersion++;
                LayoutGroup.MarkMeasured(this);
                LookChanged();
            }
        }
    }

    /// <summary>The text as characters, without making a string of the characters that it was given.</summary>
    public ReadOnlySpan<char> Letters => _text is { } text ? text.AsSpan() : _letters.AsSpan(0, _length);

    public TextStyle Style { get; set => Change(ref field, value); }

    /// <summary>Switch it off for anything that a player typed.</summary>
    public bool UsesMarkup { get; set => Change(ref field, value); } = true;

    public bool Wraps { get; set => Change(ref field, value); } = true;

    public LetterOrder Order { get; set => Change(ref field, value); }

    /// <summary>How small the text may get to fit; 1 never shrinks it.</summary>
    public float SmallestScale { get; set => Change(ref field, value); } = 0.2f;

    /// <summary>Bends the line of letters, by up to twice the text's size.</summary>
    public GlyphWarp? Warp { get; set => Change(ref field, value); }

    /// <summary>
    /// For a text that changes in place every second or so, such as a countdown: it is set as one line from letters that are
    /// each shaped and painted once, so that a new text costs no shaping and no painting. Markup, wrapping, warps and kerning
    /// are given up for it.
    /// </summary>
    public bool IsTicking { get; set => Change(ref field, value); }

    /// <summary>
    /// Sets the text from characters that the caller goes on to reuse, such as a countdown's buffer, and makes no string of
    /// them: a ticking label then shows a new second without allocating. A text that does not change does nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Letters))
        {
            return;
        }

        if (_letters.Length < text.Length)
        {
            _letters = new char[Math.Max(text.Length, 2 * _letters.Length)];
        }

        text.CopyTo(_letters);
        (_text, _length, _layout, _fittedTo, _rowFittedTo) = (null, text.Length, null, null, null);
        LayoutVersion++;
        LayoutGroup.MarkMeasured(this);
        LookChanged();
    }

    /// <summary>The text without its tags.</summary>
    public string PlainText => UsesMarkup ? Markup.Strip(Text) : Text;

    /// <summary>The size of the lines as they are laid out now.</summary>
    public Vector2 TextSize => Letters.Length == 0 ? Vector2.Zero : IsTicking ? Row.Size : Layout.Size;

    public override Vector2 PreferredSize => PreferredSizeFor(TextSize);

    /// <summary>Where the lines stand, in the node's space.</summary>
    public Rect TextRect => TextRectFor(TextSize);

    private Rect InkRect => InkRectOf(TextRect);

    private GlyphRow Row
    {
        get
        {
            _row ??= new GlyphRow();
            if (_rowFittedTo != Size)
            {
                _rowFittedTo = Size;
                _row.Lay(Letters, Style, Order, Size, SmallestScale);
            }

            return _row;
        }
    }

    private TextLayout Layout
    {
        get
        {
            if (_layout is null || _fittedTo != Size)
            {
                _fittedTo = Size;
                _layout = TextLayout.For(Text, Style, UsesMarkup, Order, Size, Wraps, SmallestScale);
                _image.Invalidate();
            }

            return _layout;
        }
    }

    /// <summary>
    /// Shapes a text that the label is going to show later in its box and style, such as a counter's lower numbers, so that
    /// showing it then finds it shaped: done as a screen loads, it keeps the shaping, and what it allocates, out of the frames.
    /// </summary>
    public void LayAhead(string text)
    {
        if (text.Length > 0 && !IsTicking)
        {
            TextLayout.For(text, Style, UsesMarkup, Order, Size, Wraps, SmallestScale);
        }
    }

    /// <summary>
    /// Paints, as well as shapes, a text that the label is going to show later, at the scale that it is drawn at now, and keeps
    /// the bitmap where the label finds it when it shows that text: a counter whose numbers change in the busiest frames then
    /// paints none of them there. It does nothing where no frames are shown, for a label off the stage, and for a ticking one.
    /// </summary>
    public void PaintAhead(string text)
    {
        if (text.Length == 0 || IsTicking || !Host.ShowsFrames || !IsLive)
        {
            return;
        }

        var layout = TextLayout.For(text, Style, UsesMarkup, Order, Size, Wraps, SmallestScale);
        var (textRect, warp) = (TextRectFor(layout.Size), Warp);
        _image.PaintAhead(InkRectOf(textRect), Renderer.PixelScaleOf(this), (layout, warp), canvas =>
        {
            canvas.Translate(textRect.Left, -textRect.Top);
            layout.Paint(canvas, warp);
        });
    }

    /// <summary>How tall a text stands when wrapped to a width at its full size, as a list measures a row before it shows it.</summary>
    public static float WrappedHeight(string text, TextStyle style, float width, bool usesMarkup = false)
    {
        if (text.Length == 0)
        {
            return 0;
        }

        return TextLayout.For(text, style, usesMarkup, LetterOrder.Natural, new Vector2(width, 0), wraps: true, smallestScale: 1).Size.Y;
    }

    /// <summary>The caret before a character, as a line of no width in the node's space.</summary>
    public Rect CaretAt(int index)
    {
        if (Letters.Length == 0)
        {
            return new Rect(Rect.PointAt(Style.Alignment) - new Vector2(0, Style.Size * Style.Alignment.Y), new Vector2(0, Style.Size));
        }

        var (top, height) = Layout.CaretAt(Text[..index].EnumerateRunes().Count());
        return new Rect(TextRect.Left + top.X, TextRect.Top - top.Y - height, 0, height);
    }

    public override bool Contains(Vector2 localPoint) => base.Contains(localPoint) || TextRect.Contains(localPoint);

    // A ticking text's letters are painted by a row whose bitmaps change beside the label's settings.
    internal override bool TracksLook => !IsTicking;

    protected internal sealed override Rect Describe(in DrawContext context, ref HashCode look) =>
        Letters.Length == 0 ? Rect.Empty
        : IsTicking ? Row.Describe(context, InkRect, ref look)
        : _image.Describe(context, InkRect, ref look);

    protected internal sealed override void Draw(in DrawContext context)
    {
        if (Letters.Length == 0)
        {
            return;
        }

        if (IsTicking)
        {
            Row.Draw(context, this, TextRect, InkRect.Right - TextRect.Right);
        }
        else
        {
            _image.Draw(context, this, InkRect);
        }
    }

    protected override void OnDisable() => _image.Invalidate();

    private Vector2 PreferredSizeFor(Vector2 textSize) => Size is { X: > 0, Y: > 0 } size
        ? size
        : new Vector2(Size.X > 0 ? Size.X : textSize.X, Size.Y > 0 ? Size.Y : textSize.Y);

    private Rect TextRectFor(Vector2 textSize)
    {
        var preferred = PreferredSizeFor(textSize);
        return new(-Pivot * preferred + (preferred - textSize) * Style.Alignment, textSize);
    }

    private Rect InkRectOf(in Rect textRect) => textRect.Inflate(Style.Size * (Style.Outline + Style.Shadow + (Warp is null ? 0.12f : 2)));

    private void Paint(SKCanvas canvas)
    {
        canvas.Translate(TextRect.Left, -TextRect.Top);
        Layout.Paint(canvas, Warp);
    }

    private void Change<T>(ref T slot, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(slot, value))
        {
            (slot, _layout, _fittedTo, _rowFittedTo) = (value, null, null, null);
            LayoutVersion++;
            LayoutGroup.MarkMeasured(this);
            LookChanged();
        }
    }
}
