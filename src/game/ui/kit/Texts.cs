namespace Kelbrine.UI;

/// <summary>The looks of text. Vary one with <c>with { Size = 40 }</c>.</summary>
public static class TextStyles
{
    /// <summary>White with a dark outline: readable on anything.</summary>
    public static readonly TextStyle Outlined =
        new(40, Rgba.White) { OutlineColor = Palette.Ink.Dark, Outline = 0.1f, Shadow = 0.06f };
    public static readonly TextStyle Title = Outlined with { Size = 56 };
    public static readonly TextStyle Button = Outlined with { Size = 48 };

    /// <summary>The big golden words of a win or a reward.</summary>
    public static readonly TextStyle Gold = Outlined with
    {
        Size = 80,
        Color = Palette.Yellow.Light,
        BottomColor = Palette.Yellow.Base,
        OutlineColor = Palette.Orange.Dark,
    };

    public static readonly TextStyle Heading = new(44, Palette.Ink.Base);
    public static readonly TextStyle Body = new(34, Palette.Ink.Base) { LineHeight = 1.08f };
    public static readonly TextStyle Caption = new(30, Palette.Ink.Light);

    /// <summary>Caption-sized letters of one width, for ids and codes that are read out letter by letter.</summary>
    public static readonly TextStyle Code = Caption with { Family = Fonts.EvenFamily };
    public static readonly TextStyle Input = Heading with { Size = 40 };

    public static TextStyle OutlinedIn(this TextStyle style, KitColor color) => style with { OutlineColor = color.Shades().Dark };

    public static TextStyle AlignedLeft(this TextStyle style) => style with { Alignment = Anchor.Left };

    public static TextStyle AlignedRight(this TextStyle style) => style with { Alignment = Anchor.Right };
}

/// <summary>Texts in the kit's styles. Without a key a text starts empty; a side of 0 grows with the text.</summary>
public static class Texts
{
    public static KBRText Title(string? key = null, float width = PopupFrame.ContentWidth, float height = 80) =>
        Styled(TextStyles.Title, key, width, height);

    public static KBRText Gold(string? key = null, float width = PopupFrame.ContentWidth, float height = 104) =>
        Styled(TextStyles.Gold, key, width, height);

    public static KBRText Heading(string? key = null, float width = PopupFrame.ContentWidth, float height = 56) =>
        Styled(TextStyles.Heading, key, width, height);

    public static KBRText Body(string? key = null, float width = PopupFrame.ContentWidth, float height = 0) =>
        Styled(TextStyles.Body, key, width, height);

    public static KBRText Caption(string? key = null, float width = PopupFrame.ContentWidth, float height = 0) =>
        Styled(TextStyles.Caption, key, width, height);

    /// <summary>For numbers and short labels that stand on pictures or on the backdrop.</summary>
    public static KBRText Outlined(string? key = null, float width = 0, float height = 0, float size = 40) =>
        Styled(TextStyles.Outlined with { Size = size }, key, width, height);

    public static KBRText Styled(TextStyle style, string? key = null, float width = 0, float height = 0)
    {
        var text = new KBRText(style, width, height);
        if (key is not null)
        {
            text.AddComponent(new KBRTextLocalizer(key)).Refresh();
        }

        return text;
    }
}
