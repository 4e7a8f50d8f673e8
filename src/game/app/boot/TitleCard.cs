namespace Kelbrine.App;

/// <summary>The picture behind the boot and the restart: the game's name over its title scene.</summary>
public sealed class TitleCard : Node
{
    public TitleCard()
    {
        this.Stretched();
        Add(new Sprite("backgrounds/title") { Fit = SpriteFit.Cover }.Stretched(-2));
        Add(new Sprite("pictures/logo").At(0, 476));
    }
}
