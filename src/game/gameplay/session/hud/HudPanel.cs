/*
 * Lays out a stretched background, a content node for subclasses and callers to fill, and a tab at
 * the top that carries the caption. SetColor recolours background, tab and caption outline
 * together, so the three stay matched.
 */
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>A cream panel of the HUD's top row, with a caption on its rim.</summary>
public class HudPanel : Node
{
    public const float Height = 200;

    private readonly Sprite _background;
    private readonly Sprite _tab;

    public HudPanel(string captionKey, float width)
    {
        Size = new Vector2(width, Height);
        _background = Add(new Sprite("ui/hud-panel").Stretched());
        Content = Add(new Node(nameof(Content)).At(0, 2));
        Caption = Texts.Outlined(captionKey, width: 136, height: 40, size: 30).At(0, 4);
        _tab = Add(new Sprite(KitColor.Blue.ArtKey("button"), 176, 60) { SliceScale = 0.6f }.Anchored(Anchor.Top, 0, -4).With(Caption));
    }

    public Node Content { get; }

    protected KBRText Caption { get; }

    /// <summary>
    /// Blue is the colour the constructor starts with, and its art has a plain key; the other
    /// colours derive theirs from the colour.
    /// </summary>
    public static string ArtOf(KitColor color) => color == KitColor.Blue ? "ui/hud-panel" : color.ArtKey("hud-panel");

    public void SetColor(KitColor color)
    {
        _background.Key = ArtOf(color);
        _tab.Key = color.ArtKey("button");
        Caption.Style = Caption.Style.OutlinedIn(color);
    }
}
