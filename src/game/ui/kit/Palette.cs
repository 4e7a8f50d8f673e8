namespace Kelbrine.UI;

/// <summary>The colours in which the kit's buttons and bars are drawn.</summary>
public enum KitColor
{
    Green,
    Blue,
    Red,
    Yellow,
    Purple,
    Orange,
    Grey,
}

/// <summary>The three tones of one colour.</summary>
public readonly record struct Shades(Rgba Light, Rgba Base, Rgba Dark);

/// <summary>The game's colours.</summary>
public static class Palette
{
    public static readonly Shades Red = Of(0xFF8A80, 0xEE3B45, 0xA81F2D);
    public static readonly Shades Blue = Of(0x7CCBFF, 0x2389F2, 0x1557A8);
    public static readonly Shades Green = Of(0x9BE870, 0x45B82E, 0x267A1A);
    public static readonly Shades Yellow = Of(0xFFE873, 0xFFBE1A, 0x9A6200);
    public static readonly Shades Purple = Of(0xD29BFF, 0x9A4BE8, 0x612AA3);
    public static readonly Shades Orange = Of(0xFFB86B, 0xFF7F1F, 0xB54E08);
    public static readonly Shades Grey = Of(0xD5D8E6, 0x9EA3BD, 0x5D6283);
    public static readonly Shades Cream = Of(0xFFF9EC, 0xFCE9C8, 0xC99A5B);
    public static readonly Shades Ink = Of(0x4A4E9E, 0x30336E, 0x1F2050);

    /// <summary>For text that is only a hint.</summary>
    public static readonly Rgba FadedInk = Rgba.Hex(0x8D86A8);

    /// <summary>The backdrop behind popups.</summary>
    public static readonly Rgba Night = Rgba.Hex(0x0F1030);

    public static Shades Shades(this KitColor color) => color switch
    {
        KitColor.Green => Green,
        KitColor.Blue => Blue,
        KitColor.Red => Red,
        KitColor.Yellow => Yellow,
        KitColor.Purple => Purple,
        KitColor.Orange => Orange,
        _ => Grey,
    };

    /// <summary>The key of a kit picture in this colour: "button" gives "ui/button-green".</summary>
    public static string ArtKey(this KitColor color, string piece) => $"ui/{piece}-{color.ToString().ToLowerInvariant()}";

    private static Shades Of(uint light, uint middle, uint dark) => new(Rgba.Hex(light), Rgba.Hex(middle), Rgba.Hex(dark));
}
