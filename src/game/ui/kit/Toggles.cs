/*
 * Makes two-state buttons out of a picture for on and a picture for off, and a row of tabs with
 * one highlighted. In the tab bar a tap sets SelectedIndex, whose setter repaints the tabs, and
 * then raises TabSelected.
 */
namespace Kelbrine.UI;

/// <summary>The kit's on-and-off controls.</summary>
public static class Toggles
{
    private const float KnobTravel = 40;

    public static KBRToggleButton Switch() => new KBRToggleButton(
        new Sprite("ui/toggle-on") { new Sprite("ui/toggle-knob").At(KnobTravel, 0) },
        new Sprite("ui/toggle-off") { new Sprite("ui/toggle-knob").At(-KnobTravel, 0) }).Sized(160, 96);

    /// <summary>A round button whose picture is struck through while it is off.</summary>
    public static KBRToggleButton Round(string icon, float side = Buttons.RoundSide)
    {
        return new KBRToggleButton(Look(KitColor.Green), Look(KitColor.Grey).With(Glyph("icons/slash")))
            .Sized(side, side).Named(Buttons.NameOf(icon));

        Sprite Look(KitColor color) => Sprite.Icon(color.ArtKey("round"), side).With(Glyph(icon));

        // Scales with the button: a side of 100 gives a glyph of 57, moved by 4.5.
        Sprite Glyph(string art) => Sprite.Icon(art, side * 0.57f).At(0, side * 0.045f);
    }

    public static KBRToggleButton Check(float side = 96) => new KBRToggleButton(
        new Sprite("ui/inset", side, side) { Sprite.Icon("icons/tick-green", side * 0.8f) },
        new Sprite("ui/inset", side, side)).Sized(side, side);
}

/// <summary>A row of tabs of which one is selected.</summary>
public sealed class TabBar : Row
{
    private const float Gap = 8;

    public TabBar(float width, params string[] keys)
        : base(Gap)
    {
        // The tabs and the gaps between them fill the width exactly: three tabs in 640 get 648 / 3
        // - 8 = 208 each, and 3 * 208 + 2 * 8 = 640.
        var tabWidth = (width + Gap) / keys.Length - Gap;
        Tabs = [.. keys.Select(key => Add(Buttons.Small(key, KitColor.Blue, tabWidth)))];
        foreach (var (index, tab) in Tabs.Index())
        {
            tab.Clicked += () =>
            {
                // Set before the event, so that a handler already reads the new index. A tap on
                // the selected tab raises the event again.
                SelectedIndex = index;
                TabSelected?.Invoke(index);
            };
        }

        // Has to follow the filling of Tabs, which the setter walks to paint the first one orange.
        SelectedIndex = 0;
    }

    /// <summary>Raised by a tap, not by setting <see cref="SelectedIndex"/>.</summary>
    public event Action<int>? TabSelected;

    public IReadOnlyList<TextButton> Tabs { get; }

    public int SelectedIndex
    {
        get;
        set
        {
            field = value;
            foreach (var (index, tab) in Tabs.Index())
            {
                tab.Color = index == value ? KitColor.Orange : KitColor.Blue;
            }
        }
    }
}
