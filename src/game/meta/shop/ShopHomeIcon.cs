using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>An icon at the side of the home screen: a picture that rocks now and then, over a short caption.</summary>
internal sealed class ShopHomeIcon : KBRButton
{
    public ShopHomeIcon(string art)
    {
        Size = new Vector2(HomeIcons.IconWidth, HomeIcons.IconHeight);
        Picture = Add(Sprite.Icon(art, HomeIcons.PictureSide).At(HomeIcons.PictureCentre));
        Caption = Add(HomeIcons.Pill()).Add(HomeIcons.PillLabel());
        AddComponent(new ClipPlayer
        {
            AutoPlay = new Clip().Rotate(Picture, (0, 0), (4, 0), (4.12f, 8), (4.3f, -7), (4.46f, 4), (4.6f, 0)).Loop(),
        });
    }

    public Sprite Picture { get; }

    public KBRText Caption { get; }
}
