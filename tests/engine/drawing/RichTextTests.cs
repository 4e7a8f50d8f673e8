using SkiaSharp;

namespace Kelbrine.Engine.Tests;

/// <summary>
/// The text shaper was built against an older drawing library than the one the game runs on, so every way that the game
/// styles a text is shaped and drawn here: each must measure, place its caret, keep its lines and leave ink in its box.
/// </summary>
public sealed class RichTextTests : EngineTest
{
    // What the game's texts hold: plain words and numbers, letters beyond ASCII, and each tag of its markup.
    private static readonly (string Name, string Text, bool UsesMarkup)[] Texts =
    [
        ("plain", "Level 12 won! 1,250", false),
        ("accents", "Élan, ça grüßt: Ærø 0123456789", false),
        ("bold", "Get <b>3 stars</b> now", true),
        ("underline", "Read the <u>terms of use</u>", true),
        ("colour", "Collect <color=#D9480F>25 leaves</color> and <color=green>win</color>", true),
        ("size", "<size=200%>Big</size> and small", true),
        ("sprite", "Buy for <sprite name=Coin> 900", true),
        ("break", "First line<br>Second line", true),
    ];

    private static readonly TextStyle Plain = new(0.5f, Rgba.White);

    // The looks of the game's kit: regular and bold, its line heights, and the outline, shadow and blend of its titles.
    private static readonly (string Name, TextStyle Style)[] Looks =
    [
        ("regular", Plain with { IsBold = false }),
        ("bold", Plain),
        ("body", Plain with { IsBold = false, LineHeight = 1.08f }),
        ("tight", Plain with { LineHeight = 0.9f }),
        ("spaced", Plain with { IsBold = false, LineHeight = 1.6f, Alignment = Anchor.TopLeft }),
        ("titled", Plain with { Outline = 0.12f, Shadow = 0.06f, OutlineColor = Rgba.Black, BottomColor = new Rgba(1, 0.8f, 0.2f, 1) }),
        ("even", Plain with { Family = Fonts.EvenFamily, IsBold = false }),
    ];

    [Fact]
    public void Every_text_of_every_look_in_every_letter_order_is_shaped_and_drawn()
    {
        using var host = new HeadlessHost();
        var faults = new List<string>();
        foreach (var (textName, text, usesMarkup) in Texts)
        {
            foreach (var (lookName, style) in Looks)
            {
                foreach (var order in Enum.GetValues<LetterOrder>())
                {
                    foreach (var warp in new GlyphWarp?[] { null, fraction => (new Vector2(0, fraction * 0.1f), 8 * fraction) })
                    {
                        var fault = Check(text, style, usesMarkup, order, warp);
                        if (fault is not null)
                        {
                            faults.Add($"{textName}, {lookName}, {order}{(warp is null ? "" : ", warped")}: {fault}");
                        }
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_long_text_wraps_into_its_box_and_shrinks_no_further_than_allowed()
    {
        using var host = new HeadlessHost();
        const string Long = "Win three levels in a row to fill the streak and earn a chest of boosters for the next one";
        foreach (var (lookName, style) in Looks)
        {
            var one = TextLayout.For(Long, style, false, LetterOrder.Natural, Vector2.Zero, false, 1);
            var wrapped = TextLayout.For(Long, style, false, LetterOrder.Natural, new Vector2(4, 3), true, 0.5f);
            Assert.True(wrapped.Size.X <= 4.01f, $"{lookName}: {wrapped.Size.X} wide in a box of 4");
            Assert.True(wrapped.Size.Y > one.Size.Y * 1.5f, $"{lookName}: {wrapped.Size.Y} high, one line is {one.Size.Y}");

            var squeezed = TextLayout.For(Long, style, false, LetterOrder.Natural, new Vector2(1, 0.2f), true, 0.5f);
            Assert.True(squeezed.Size.Y >= one.Size.Y * 0.49f, $"{lookName}: shrunk to {squeezed.Size.Y}");
        }
    }

    /// <summary>What is wrong with the text shaped and drawn in that look, or null.</summary>
    private static string? Check(string text, TextStyle style, bool usesMarkup, LetterOrder order, GlyphWarp? warp)
    {
        var layout = TextLayout.For(text, style, usesMarkup, order, Vector2.Zero, false, 1);
        var size = layout.Size;
        var lines = text.Contains("<br>", StringComparison.Ordinal) ? 2 : 1;
        if (!(size.X > style.Size * 2 && size.Y > style.Size * 0.8f * lines * style.LineHeight && size.Y < style.Size * 4 * lines * style.LineHeight))
        {
            return $"measures {size}";
        }

        var (start, startHeight) = layout.CaretAt(0);
        var (end, endHeight) = layout.CaretAt(text.Length);
        if (startHeight <= 0 || endHeight <= 0 || start == end)
        {
            return $"carets at {start} ({startHeight}) and {end} ({endHeight})";
        }

        // A picture a hundred pixels to a unit, with room around the text for its outline and its warp.
        const int Scale = 100;
        var margin = (int)(style.Size * Scale);
        using var bitmap = new SKBitmap((int)(size.X * Scale) + 2 * margin, (int)(size.Y * Scale) + 2 * margin);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(margin, margin);
            canvas.Scale(Scale);
            layout.Paint(canvas, warp);
        }

        var inked = 0;
        var (left, right) = (bitmap.Width, 0);
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.GetPixel(x, y).Alpha > 0)
                {
                    (inked, left, right) = (inked + 1, Math.Min(left, x), Math.Max(right, x));
                }
            }
        }

        // The letters cover a fair share of their box, and reach across most of its width, whatever the order.
        var box = size.X * size.Y * Scale * Scale;
        return inked < box * 0.05f ? $"{inked} pixels inked of {box}"
            : right - left < size.X * Scale * 0.8f ? $"ink {right - left} pixels wide of {size.X * Scale}"
            : null;
    }
}
