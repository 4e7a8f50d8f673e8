using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>A capsule with a picture at its left end and a number or a time in it.</summary>
public class Counter : Sprite
{
    /// <param name="icon">The key of the picture.</param>
    /// <param name="width">Of the capsule; the picture overhangs it a little.</param>
    /// <param name="isDark">Dark with white text, for use on scenery; otherwise cream with ink.</param>
    public Counter(string? icon, float width = 208, bool isDark = false)
        : base(isDark ? "ui/pill-dark" : "ui/pill", width, 64)
    {
        Label = Add(new KBRText(isDark ? TextStyles.Outlined with { Size = 32 } : TextStyles.Body) { Wraps = false });
        Icon = Add(Sprite.Icon(icon, 80).Anchored(Anchor.Left, 20, 2));
        Label.Stretched(new Insets(icon is null ? 20 : 64, 8, 20, 10));
    }

    public new Sprite Icon { get; }

    public KBRText Label { get; }

    public void SetValue(int value) => Label.Text = value.ToFormattedString();
}

/// <summary>A bar that fills from the left, with a text on it.</summary>
public sealed class ProgressBar : Sprite
{
    private const float Rim = 8;
    private const float ShortestFill = 40;

    private readonly Sprite _fill;

    public ProgressBar(float width = PopupFrame.ContentWidth, KitColor color = KitColor.Green)
        : base("ui/progress-track", width, 56)
    {
        _fill = Add(new Sprite(color.ArtKey("progress")).Pinned(Anchor.Left, Rim));
        Label = Add(Texts.Outlined(size: 30).Stretched(Rim));
        Fraction = 0;
    }

    public KBRText Label { get; }

    /// <summary>From 0 to 1. Setting it leaves the text alone.</summary>
    public float Fraction
    {
        get;
        set
        {
            field = float.IsNaN(value) ? 0 : Maths.Clamp01(value);
            _fill.Visible = field > 0;
            _fill.Size = new Vector2(float.Lerp(ShortestFill, Size.X - 2 * Rim, field), Size.Y - 2 * Rim);
        }
    }

    /// <summary>Fills the bar and writes "3/10" on it.</summary>
    public void SetValue(float value, int maximum) => (Fraction, Label.Text) = (value / maximum, $"{(int)value}/{maximum}");
}

/// <summary>A small disc with a count or a word, which widens to hold it.</summary>
public sealed class Badge : Sprite
{
    private const int HighestCount = 99;
    private const float Side = 64;

    /// <param name="color">Red, green or blue.</param>
    public Badge(KitColor color = KitColor.Red)
        : base(color == KitColor.Red ? "ui/badge" : color.ArtKey("badge"), Side, Side) =>
        Label = Add(new KBRText((TextStyles.Outlined with { Size = 32 }).OutlinedIn(color)).At(0, 3));

    public KBRText Label { get; }

    public string Text
    {
        get => Label.Text;
        set
        {
            Label.Text = value;
            Size = new Vector2(MathF.Max(Side, Label.TextSize.X + 32), Side);
        }
    }

    /// <summary>Shows the count, and hides the badge when there is nothing to count.</summary>
    public void SetCount(int count) => (Active, Text) = (count > 0, count > HighestCount ? $"{HighestCount}+" : $"{count}");
}

/// <summary>A capsule with a clock and the time left. Start it with <c>Display.Start(end)</c>.</summary>
public sealed class TimerPill : Counter
{
    public TimerPill(
        CountDownDateFormat format = CountDownDateFormat.CountdownWithPrefixes, float width = 248, bool isDark = false)
        : base("icons/clock", width, isDark) => Display = new(Label, format) { PrintFinishedWhenTimeIsZero = true };

    public CountDownDisplay Display { get; }
}
