using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>The kit's buttons. Resize one with <c>Sized</c>; its caption follows.</summary>
public static class Buttons
{
    public const float Width = 440;
    public const float Height = 128;
    public const float RoundSide = 112;

    /// <summary>The one big green button of a popup.</summary>
    public static TextButton Primary(string? key = null, float width = Width) => new(key, KitColor.Green, width);

    public static TextButton Secondary(string? key = null, float width = Width) => new(key, KitColor.Blue, width);

    public static TextButton Danger(string? key = null, float width = Width) => new(key, KitColor.Red, width);

    /// <summary>For a row of a list.</summary>
    public static TextButton Small(string? key = null, KitColor color = KitColor.Green, float width = 216) =>
        new(key, color, width, 96);

    public static PriceButton Price(string? key = null, float width = 520) => new(key, KitColor.Green, width);

    /// <summary>A round button with a picture, such as "icons/settings".</summary>
    public static KBRButton Round(string icon, KitColor color = KitColor.Blue, float side = RoundSide) =>
        Picture(color.ArtKey("round"), side).With(Sprite.Icon(icon, side * 0.57f).At(0, side * 0.045f)).Named(NameOf(icon));

    public static KBRButton Close() => Picture("ui/close", 104).Named("CloseButton");

    public static KBRButton Info(float side = 96) => Picture("ui/info", side).Named("InfoButton");

    public static KBRButton Plus(float side = 64) => Picture("ui/plus", side).Named("AddButton");

    public static KBRButton Picture(string art, float side) => Around(Sprite.Icon(art, side));

    /// <summary>Makes any node tappable. The button takes the node's size.</summary>
    public static KBRButton Around(Node face) => new KBRButton { Size = face.PreferredSize, Face = face as Drawable }.With(face);

    internal static string NameOf(string icon) => icon[(icon.LastIndexOf('/') + 1)..];
}

/// <summary>A chunky button with a caption, and a picture before it if one is given.</summary>
public class TextButton : KBRButton
{
    private const float Lip = 12;
    private const float SideMargin = 28;

    private readonly Sprite _plate;

    public TextButton(string? key, KitColor color = KitColor.Green, float width = Buttons.Width, float height = Buttons.Height)
    {
        Size = new Vector2(width, height);
        Face = _plate = Add(new Sprite().Stretched());
        Label = Add(Texts.Styled(TextStyles.Button with { Size = MathF.Min(height * 0.38f, 56) }, key));
        Label.Stretched(new Insets(SideMargin, 8, SideMargin, 8 + Lip)).Wraps = false;
        Color = color;
    }

    public KBRText Label { get; }

    public KitColor Color
    {
        get;
        set
        {
            field = value;
            OnInteractableChanged();
        }
    }

    public TextButton WithIcon(string art)
    {
        var side = (Size.Y - Lip) * 0.62f;
        Add(Sprite.Icon(art, side).Pinned(Anchor.Left, SideMargin, Lip / 2));
        Label.Stretched(new Insets(SideMargin + side + 8, 8, SideMargin, 8 + Lip));
        return this;
    }

    protected override void OnInteractableChanged()
    {
        var shown = Interactable ? Color : KitColor.Grey;
        (_plate.Key, Label.Style) = (shown.ArtKey("button"), Label.Style.OutlinedIn(shown));
    }
}

/// <summary>A button that says what it does and what that costs.</summary>
public sealed class PriceButton(string? key, KitColor color, float width, float height = Buttons.Height)
    : TextButton(null, color, width, height)
{
    /// <summary>A price in coins.</summary>
    public void SetPrice(int coins) => SetPrice($"{InlineSprites.CoinTag} {coins.ToFormattedString()}");

    /// <summary>A price as the store writes it.</summary>
    public void SetPrice(string price) => Label.Text = key is null ? price : $"{Localizer.Localize(key)}  {price}";
}
