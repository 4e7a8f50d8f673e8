using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>An icon at the side of the home screen: a picture that rocks now and then, over a short caption.</summary>
internal sealed class ShopHomeIcon : KBRButton
{
    public ShopHomeIcon(string art)
    {
        Size = new Vector2(176, 184);
        Picture = Add(Sprite.Icon(art, 144).At(0, 20));
        Caption = Add(new Sprite("ui/pill-dark", 176, 52).Pinned(Anchor.Bottom))
            .Add(Texts.Outlined(size: 30).Stretched(new Insets(14, 4, 14, 6)));
        Caption.Wraps = false;
        AddComponent(new ClipPlayer
        {
            AutoPlay = new Clip().Rotate(Picture, (0, 0), (4, 0), (4.12f, 8), (4.3f, -7), (4.46f, 4), (4.6f, 0)).Loop(),
        });
    }

    public Sprite Picture { get; }

    public KBRText Caption { get; }
}
