namespace Kelbrine.Engine;

/// <summary>
/// One line of a label set letter by letter, each letter shaped and painted once for its style and scale and then only
/// copied. A text that changes in place every second, such as a countdown, then costs neither shaping nor painting, and
/// allocates nothing once its letters have all been seen. It knows no markup, no wrapping and no kerning.
/// </summary>
internal sealed class GlyphRow
{
    // Of pixels, for the letters of every row together: the digits and a few letters of a few styles at a few scales.
    private const long KeptBytes = 8L << 20;

    private static readonly BoundedCache<GlyphKey, Bitmap> Painted = new(
        KeptBytes, bitmap => (long)bitmap.Width * bitmap.Height * sizeof(uint), bitmap => bitmap.Dispose());

    // A letter's text is made once, so that laying out a new text makes no strings.
    private static readonly Dictionary<char, string> Letters = [];
    private static readonly Dictionary<TextStyle, float> WidestDigits = [];

    private float[] _advances = new float[16];
    private char[] _letters = new char[16];
    private int _length;
    private TextStyle? _style;
    private LetterOrder _order;
    private float _height;
    private float _fit = 1;

    // What the fit is worked out from, so that the fits of a text with one digit more or fewer can be too.
    private float _otherWidth;
    private int _digits;
    private Vector2 _box;
    private float _smallestScale;
    private int _version;
    private Vector2 _bakedScale;
    private Motion _motion;
    private (TextStyle? Style, Vector2 Scale, float Fewer, float Fit, float More) _digitsPainted;

    static GlyphRow() => Runtime.Stopped += () => WidestDigits.Clear();

    /// <summary>The size of the laid-out line, in the label's units.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>
    /// Lays the text out in the box, shrinking it to fit. A box side of 0 has no limit. The fit counts every digit as wide as the
    /// widest, so that a counter keeps its size, and its letters their bitmaps, as its digits change. A counter that gains or
    /// loses a digit, as a countdown does going from "58m 0s" to "57m 59s", is shrunk by another fit, whose letters the row
    /// paints ahead.
    /// </summary>
    public Vector2 Lay(ReadOnlySpan<char> text, TextStyle style, LetterOrder order, Vector2 box, float smallestScale)
    {
        (_style, _order, _length) = (style, order, text.Length);
        if (_advances.Length < text.Length)
        {
            _advances = new float[Math.Max(text.Length, _advances.Length * 2)];
            _letters = new char[_advances.Length];
        }

        text.CopyTo(_letters);

        var width = 0f;
        (_height, _otherWidth, _digits, _box, _smallestScale) = (0, 0, 0, box, smallestScale);
        for (var i = 0; i < text.Length; i++)
        {
            var size = LayoutOf(text[i], style, order).Size;
            (_advances[i], _height) = (size.X, Math.Max(_height, size.Y));
            width += size.X;
            if (char.IsAsciiDigit(text[i]))
            {
                _digits++;
            }
            else
            {
                _otherWidth += size.X;
            }
        }

        _fit = FitWith(_digits);
        _version++;
        return Size = new Vector2(width, _height) * _fit;
    }

    // The digits are summed apart from the other letters, so that a text with one digit more comes to the very fit that
    // this one works out for it.
    private float FitWith(int digits)
    {
        var (fit, fitted) = (1f, _otherWidth + (digits * WidestDigit(_style!, _order)));
        if (_box.X > 0 && fitted > _box.X)
        {
            fit = _box.X / fitted;
        }

        if (_box.Y > 0 && _height > _box.Y)
        {
            fit = Math.Min(fit, _box.Y / _height);
        }

        return Math.Max(fit, _smallestScale);
    }

    /// <inheritdoc cref="Drawable.Describe"/>
    public Rect Describe(in DrawContext context, in Rect ink, ref HashCode look)
    {
        _motion.Observe(context, ref look);
        look.Add(_version);
        return ink.Transform(context.Matrix);
    }

    /// <summary>Copies the letters side by side from the left of the lines' rectangle; the margin holds their outlines.</summary>
    public void Draw(in DrawContext context, Drawable node, in Rect lines, float margin)
    {
        if (_style is null || !context.IsOnScreen(lines.Inflate(margin)))
        {
            return;
        }

        // While the label is scaled its letters are stretched; at rest at another scale they are painted for it.
        var scale = context.PixelScale;
        if (_motion.KeepsSize || _bakedScale == Vector2.Zero)
        {
            _bakedScale = scale;
        }

        var isSharp = Vector2.Distance(scale, _bakedScale) < 0.001f * scale.X;
        var snaps = isSharp && context.IsUpright && _motion.MaySnap;
        var look = context.LookOf(node);
        PaintDigits(margin);
        var left = lines.Left;
        for (var i = 0; i < _length; i++)
        {
            var advance = _advances[i] * _fit;
            if (!char.IsWhiteSpace(_letters[i]))
            {
                var cell = new Vector2(advance, _height * _fit) + new Vector2(2 * margin);
                var bitmap = Glyph(_letters[i], cell, margin, _fit);
                var covered = new Rect(
                    new Vector2(left - margin, lines.Top + margin - (bitmap.Height / _bakedScale.Y)),
                    new Vector2(bitmap.Width / _bakedScale.X, bitmap.Height / _bakedScale.Y));
                if (snaps)
                {
                    context.Blit(bitmap, Vector2.Transform(new Vector2(covered.Left, covered.Top), context.Matrix), look);
                }
                else
                {
                    context.DrawImage(bitmap, covered, look);
                }
            }

            left += advance;
        }
    }

    /// <summary>
    /// Paints every digit as soon as the row is first drawn at a size, so that a counter's later seconds, which bring digits
    /// that it has not shown yet, only copy letters. It paints them, and the row's other letters, at the fits of a text with
    /// one digit fewer and one more too, so that the second in which a countdown loses or gains a digit copies letters as well.
    /// </summary>
    private void PaintDigits(float margin)
    {
        var painted = _digitsPainted;
        if (painted.Style == _style && painted.Scale == _bakedScale && (_fit == painted.Fewer || _fit == painted.Fit || _fit == painted.More))
        {
            return;
        }

        _digitsPainted = (_style, _bakedScale, FitWith(Math.Max(0, _digits - 1)), _fit, FitWith(_digits + 1));
        PaintLetters(_digitsPainted.Fewer, margin);
        PaintLetters(_fit, margin);
        PaintLetters(_digitsPainted.More, margin);
    }

    private void PaintLetters(float fit, float margin)
    {
        for (var digit = '0'; digit <= '9'; digit++)
        {
            PaintLetter(digit, LayoutOf(digit, _style!, _order).Size.X, fit, margin);
        }

        for (var i = 0; i < _length; i++)
        {
            if (!char.IsAsciiDigit(_letters[i]) && !char.IsWhiteSpace(_letters[i]))
            {
                PaintLetter(_letters[i], _advances[i], fit, margin);
            }
        }
    }

    private void PaintLetter(char letter, float advance, float fit, float margin) =>
        Glyph(letter, new Vector2(advance * fit, _height * fit) + new Vector2(2 * margin), margin, fit);

    private static string LetterOf(char letter)
    {
        if (!Letters.TryGetValue(letter, out var text))
        {
            Letters[letter] = text = letter.ToString();
        }

        return text;
    }

    private static TextLayout LayoutOf(char letter, TextStyle style, LetterOrder order) =>
        TextLayout.For(LetterOf(letter), style, usesMarkup: false, order, Vector2.Zero, wraps: false, smallestScale: 1);

    private static float WidestDigit(TextStyle style, LetterOrder order)
    {
        if (!WidestDigits.TryGetValue(style, out var widest))
        {
            for (var digit = '0'; digit <= '9'; digit++)
            {
                widest = Math.Max(widest, LayoutOf(digit, style, order).Size.X);
            }

            WidestDigits[style] = widest;
        }

        return widest;
    }

    private Bitmap Glyph(char letter, Vector2 cell, float margin, float fit)
    {
        var key = new GlyphKey(letter, _style!, _order, fit, cell, _bakedScale);
        if (!Painted.TryGet(key, out var bitmap))
        {
            bitmap = Paint(LayoutOf(letter, _style!, _order), cell, margin, fit, _bakedScale);
            Painted.Add(key, bitmap);
        }

        return bitmap;
    }

    // Apart from the look-up, since what the drawing captures would otherwise be allocated at every look-up.
    private static Bitmap Paint(TextLayout layout, Vector2 cell, float margin, float fit, Vector2 scale)
    {
        var pixels = Vector2.Max(Vector2.One, Vector2.Round(cell * scale + new Vector2(0.49f)));
        return new Bitmap(Renderer.Rasterise((int)pixels.X, (int)pixels.Y, canvas =>
        {
            canvas.Scale(scale.X, scale.Y);
            canvas.Translate(margin, margin);
            canvas.Scale(fit);
            layout.Paint(canvas, warp: null);
        }));
    }

    private readonly record struct GlyphKey(char Letter, TextStyle Style, LetterOrder Order, float Fit, Vector2 Cell, Vector2 Scale);
}
