using SkiaSharp;
using Topten.RichTextKit;

namespace Kelbrine.Engine;

/// <summary>Moves and turns one letter, given how far along the text's width it stands, from 0 to 1.</summary>
public delegate (Vector2 Offset, float Degrees) GlyphWarp(float fraction);

/// <summary>A text shaped and broken into lines. Its coordinates start at the top-left corner and Y points down.</summary>
internal sealed class TextLayout
{
    /// <summary>How many fitted layouts are kept: a few screens of labels, and the rows of a long list scrolled through.</summary>
    public const int Kept = 2048;

    // Shaping a text costs far more than drawing it, and a list that recycles its rows shows the same texts again and again.
    private static readonly BoundedCache<Key, TextLayout> Laid = new(Kept);

    // Shaping at one size and scaling the result keeps tiny world-space texts as exact as large ones.
    private const float ShapingSize = 64;

    // A letter of a fitting width holds the place of an inline picture; a blank would be dropped at a line's end.
    private const string SpritePlaceholder = "W";

    private readonly TextBlock _block = new() { FontMapper = Fonts.Mapper };
    private readonly Dictionary<IStyle, TextSpan> _spans = new(ReferenceEqualityComparer.Instance);
    private readonly TextStyle _style;

    public TextLayout(IEnumerable<TextSpan> spans, TextStyle style, LetterOrder order)
    {
        _style = style;
        Unit = style.Size / ShapingSize;
        (_block.BaseDirection, _block.Alignment) = (TextDirection.LTR, TextAlignment.Left);
        var directionOverride = order switch { LetterOrder.LeftToRight => "\u202D", LetterOrder.RightToLeft => "\u202E", _ => "" };
        foreach (var span in spans)
        {
            var look = new Style
            {
                FontFamily = style.Family ?? Fonts.Family,
                FontSize = ShapingSize * span.Scale,
                FontWeight = style.IsBold || span.IsBold ? 800 : 400,
                LineHeight = style.LineHeight,
            };
            _spans[look] = span;
            var text = span.Sprite is null ? span.Text : SpritePlaceholder;
            _block.AddText(directionOverride + text.Replace("\n", "\n" + directionOverride), look);
        }
    }

    public Vector2 Size => new Vector2(_block.MeasuredWidth, _block.MeasuredHeight) * Unit;

    /// <summary>How many laid-out texts are kept for reuse now.</summary>
    internal static int KeptCount => Laid.Count;

    /// <summary>
    /// The text shaped and fitted to the box, as <see cref="Fit"/> does. The same text, style, order and box give the same
    /// layout, which is shared and therefore never fitted again.
    /// </summary>
    public static TextLayout For(string text, TextStyle style, bool usesMarkup, LetterOrder order, Vector2 box, bool wraps, float smallestScale)
    {
        var key = new Key(text, style, usesMarkup, order, box, wraps, smallestScale);
        if (!Laid.TryGet(key, out var layout))
        {
            layout = new TextLayout(usesMarkup ? Markup.Parse(text, style.Size) : [new TextSpan(text)], style, order);
            layout.Fit(box, wraps, smallestScale);
            Laid.Add(key, layout);
        }

        return layout;
    }

    /// <summary>Forgets every layout, as a change of the fonts requires.</summary>
    internal static void Forget() => Laid.Clear();

    /// <summary>Label units to one unit of the shaped block.</summary>
    private float Unit { get; set; }

    /// <summary>Wraps to the box's width and shrinks until the text fits. A side of 0 has no limit.</summary>
    private void Fit(Vector2 box, bool wraps, float smallestScale)
    {
        const float Step = 0.94f;
        var full = Unit = _style.Size / ShapingSize;
        _block.MaxWidth = null;
        if (wraps && box.X > 0)
        {
            for (_block.MaxWidth = box.X / Unit; Unit * Step >= full * smallestScale && (IsTallerThan(box.Y) || SplitsAWord());)
            {
                Unit *= Step;
                _block.MaxWidth = box.X / Unit;
            }
        }

        var size = Size;
        var squeeze = Math.Min(box.X > 0 && size.X > box.X ? box.X / size.X : 1, IsTallerThan(box.Y) ? box.Y / size.Y : 1);
        Unit = Math.Max(Unit * squeeze, full * smallestScale);
    }

    /// <summary>The top of the caret before a code point, and its height.</summary>
    public (Vector2 Top, float Height) CaretAt(int codePoint)
    {
        var caret = _block.GetCaretInfo(new CaretPosition(Math.Min(codePoint, _block.Length)));
        return caret.IsNone
            ? (Vector2.Zero, _style.Size)
            : (new Vector2(caret.CaretXCoord + Indent(_block.Lines[caret.LineIndex]), caret.CaretRectangle.Top) * Unit,
                caret.CaretRectangle.Height * Unit);
    }

    public void Paint(SKCanvas canvas, GlyphWarp? warp)
    {
        canvas.Scale(Unit);

        // One paint, font and blob builder serve every painting: a new number on a counter must not cost a set of them.
        var paint = Tools.Paint;
        paint.Reset();
        (paint.IsAntialias, paint.StrokeJoin) = (true, SKStrokeJoin.Round);
        if (_style.Outline > 0 || _style.Shadow > 0)
        {
            paint.Color = _style.OutlineColor.ToSkia();
            paint.Style = SKPaintStyle.StrokeAndFill;
            paint.StrokeWidth = 2 * _style.Outline * ShapingSize;
            var drop = _style.Shadow * ShapingSize;
            PaintRuns(canvas, drop, paint, warp, isOutline: true);
            if (drop != 0)
            {
                PaintRuns(canvas, 0, paint, warp, isOutline: true);
            }
        }

        paint.Style = SKPaintStyle.Fill;
        PaintRuns(canvas, 0, paint, warp, isOutline: false);
        paint.Shader = null;
    }

    // A line box has air above and below its letters, so a box may be a little lower than the lines.
    private bool IsTallerThan(float height) => height > 0 && Size.Y > height + 0.2f * ShapingSize * Unit;

    private bool SplitsAWord() => _block.Lines.Any(line => line.End < _block.Length && line.Length > 0
        && IsWordLetter(_block.CodePoints[line.End - 1]) && IsWordLetter(_block.CodePoints[line.End]));

    private static bool IsWordLetter(int codePoint) => codePoint < 0x2000 && char.IsLetterOrDigit((char)codePoint);

    private float Indent(TextLine line) => (_block.MeasuredWidth - line.Width) * _style.Alignment.X;

    private void PaintRuns(SKCanvas canvas, float drop, SKPaint paint, GlyphWarp? warp, bool isOutline)
    {
        var lines = _block.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            canvas.Save();
            canvas.Translate(Indent(line), drop);
            var runs = line.Runs;
            for (var r = 0; r < runs.Count; r++)
            {
                if (runs[r] is { RunKind: FontRunKind.Normal } run)
                {
                    if (isOutline)
                    {
                        PaintGlyphs(canvas, run, _spans[run.Style], paint, warp);
                    }
                    else
                    {
                        PaintFill(canvas, run, _spans[run.Style], paint, warp);
                    }
                }
            }

            canvas.Restore();
        }
    }

    private void PaintFill(SKCanvas canvas, FontRun run, TextSpan span, SKPaint paint, GlyphWarp? warp)
    {
        var baseline = run.Line.YCoord + run.Line.BaseLine;
        using var gradient = span.Color is null && _style.BottomColor is { } bottom
            ? SKShader.CreateLinearGradient(
                new(0, baseline - ShapingSize * 0.6f), new(0, baseline), [_style.Color.ToSkia(), bottom.ToSkia()], SKShaderTileMode.Clamp)
            : null;
        (paint.Color, paint.Shader) = ((span.Color ?? _style.Color).ToSkia(), gradient);
        PaintGlyphs(canvas, run, span, paint, warp);
        if (span.Sprite is not null)
        {
            var top = baseline - run.Style.FontSize * 0.36f - run.Width / 2;
            Art.Get(span.Sprite).Paint(canvas, SKRect.Create(run.XCoord, top, run.Width, run.Width));
        }
    }

    private void PaintGlyphs(SKCanvas canvas, FontRun run, TextSpan span, SKPaint paint, GlyphWarp? warp)
    {
        if (span.Sprite is not null)
        {
            return;
        }

        var font = Tools.Font;
        (font.Typeface, font.Size) = (run.Typeface, run.Style.FontSize);
        var builder = Tools.Blobs;
        if (warp is null)
        {
            builder.AddPositionedRun(run.Glyphs.AsSpan(), font, run.GlyphPositions.AsSpan());
        }
        else
        {
            var placements = new SKRotationScaleMatrix[run.Glyphs.Length];
            for (var i = 0; i < placements.Length; i++)
            {
                var at = run.GlyphPositions[i];
                var half = ((i + 1 < placements.Length ? run.GlyphPositions[i + 1].X : run.XCoord + run.Width) - at.X) / 2;
                var (offset, degrees) = warp((at.X + half) / _block.MeasuredWidth);
                placements[i] = SKRotationScaleMatrix.CreateDegrees(1, -degrees, at.X + half + offset.X / Unit, at.Y - offset.Y / Unit, half, 0);
            }

            builder.AddRotationScaleRun(run.Glyphs.AsSpan(), font, placements);
        }

        BuiltPaths.DrawTextAndClear(canvas, builder, paint);
        font.Typeface = null;

        if (span.IsUnderlined)
        {
            canvas.DrawRect(run.XCoord, run.Line.YCoord + run.Line.BaseLine + font.Size * 0.1f, run.Width, font.Size * 0.07f, paint);
        }
    }

    /// <summary>What painting a text uses, kept for each thread that paints.</summary>
    private sealed class Tools
    {
        [ThreadStatic]
        private static Tools? _current;

        public static SKPaint Paint => (_current ??= new()).PaintOf;

        public static SKFont Font => (_current ??= new()).FontOf;

        public static SKTextBlobBuilder Blobs => (_current ??= new()).BlobsOf;

        private SKPaint PaintOf { get; } = new();

        private SKFont FontOf { get; } = new() { Hinting = SKFontHinting.None, Subpixel = true };

        private SKTextBlobBuilder BlobsOf { get; } = new();
    }

    private readonly record struct Key(
        string Text, TextStyle Style, bool UsesMarkup, LetterOrder Order, Vector2 Box, bool Wraps, float SmallestScale);
}
