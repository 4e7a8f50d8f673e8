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
    private int _version;
    private Vector2 _bakedScale;
    private Motion _motion;
    private (TextStyle? Style, float Fit, Vector2 Scale) _digitsPainted;

    static GlyphRow() => Runtime.Stopped += () => WidestDigits.Clear();

    /// <summary>The size of the laid-out line, in the label's units.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>
    /// Lays the text out in the box, shrinking it to fit. A box side of 0 has no limit. The fit counts every digit as wide as the
    /// widest, so that a counter keeps its size, and its letters their bitmaps, as its digits change.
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

        var (width, fitted, widest) = (0f, 0f, WidestDigit(style, order));
        _height = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var size = LayoutOf(text[i], style, order).Size;
            (_advances[i], _height) = (size.X, Math.Max(_height, size.Y));
            width += size.X;
            fitted += char.IsAsciiDigit(text[i]) ? widest : size.X;
        }

        _fit = 1;
        if (box.X > 0 && fitted > box.X)
        {
            _fit = box.X / fitted;
        }

        if (box.Y > 0 && _height > box.Y)
        {
            _fit = Math.Min(_fit, box.Y / _height);
        }

        _fit = Math.Max(_fit, smallestScale);
        _version++;
        return Size = new Vector2(width, _height) * _fit;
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
                var bitmap = Glyph(_letters[i], cell, margin);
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
    /// that it has not shown yet, only copy letters.
    /// </summary>
    private void PaintDigits(float margin)
    {
        if (_digitsPainted == (_style, _fit, _bakedScale))
        {
            return;
        }

        _digitsPainted = (_style, _fit, _bakedScale);
        for (var digit = '0'; digit <= '9'; digit++)
        {
            var advance = LayoutOf(digit, _style!, _order).Size.X * _fit;
            Glyph(digit, new Vector2(advance, _height * _fit) + new Vector2(2 * margin), margin);
        }
    }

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

    private Bitmap Glyph(char letter, Vector2 cell, float margin)
    {
        var key = new GlyphKey(letter, _style!, _order, _fit, cell, _bakedScale);
        if (!Painted.TryGet(key, out var bitmap))
        {
            bitmap = Paint(LayoutOf(letter, _style!, _order), cell, margin, _fit, _bakedScale);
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
