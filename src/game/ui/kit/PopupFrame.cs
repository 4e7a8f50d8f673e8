namespace Kelbrine.UI;

/// <summary>The colour of a popup's frame and ribbon.</summary>
public enum PopupTheme
{
    Normal,
    Hard,
    SuperHard,
    Champions,
}

/// <summary>
/// The panel of a popup, with its ribbon and close button. What is added to it stacks downwards, and it grows to fit.
/// </summary>
public sealed class PopupFrame : Column
{
    public const float Width = 760;
    public const float ContentWidth = Width - 2 * SideMargin;
    private const float SideMargin = 56;

    private readonly Sprite _panel;

    public PopupFrame(string? titleKey = null, KBRButton? closeButton = null, PopupTheme theme = PopupTheme.Normal)
        : base(spacing: 32)
    {
        (Size, Padding, ReceivesInput) = (new Vector2(Width, 0), new Insets(SideMargin, 112, SideMargin, 80), true);
        _panel = Decorate(new Sprite().Stretched());
        Ribbon = Decorate(new Ribbon(titleKey) { ReceivesInput = true }.Anchored(Anchor.Top, 0, -12));
        if (closeButton is not null)
        {
            Decorate(closeButton.Anchored(Anchor.TopRight, -30, -26));
        }

        Theme = theme;
    }

    public Ribbon Ribbon { get; }

    public KBRText Title => Ribbon.Title;

    public PopupTheme Theme
    {
        get => Ribbon.Theme;
        set => (Ribbon.Theme, _panel.Key) = (value, value.ArtKey("frame"));
    }

    /// <summary>Adds a node that places itself, such as an info button in a corner, instead of joining the stack.</summary>
    public T Decorate<T>(T node)
        where T : Node
    {
        node.IgnoresLayout = true;
        return Add(node);
    }
}

/// <summary>A title on a ribbon.</summary>
public sealed class Ribbon : Sprite
{
    public Ribbon(string? titleKey = null, float width = 608, PopupTheme theme = PopupTheme.Normal)
        : base(null, width, 144)
    {
        Title = Add(Texts.Title(titleKey).Stretched(new Insets(76, 18, 76, 48)));
        Title.Wraps = false;
        Theme = theme;
    }

    public KBRText Title { get; }

    public PopupTheme Theme
    {
        get;
        set => (field, Key, Title.Style) = (value, value.ArtKey("ribbon"), Title.Style.OutlinedIn(value.Color()));
    }
}

/// <summary>What each theme is drawn with.</summary>
public static class PopupThemes
{
    public static KitColor Color(this PopupTheme theme) => theme switch
    {
        PopupTheme.Hard => KitColor.Purple,
        PopupTheme.SuperHard => KitColor.Red,
        PopupTheme.Champions => KitColor.Yellow,
        _ => KitColor.Blue,
    };

    internal static string ArtKey(this PopupTheme theme, string piece) =>
        theme == PopupTheme.Champions ? $"ui/{piece}-gold" : theme.Color().ArtKey(piece);
}
