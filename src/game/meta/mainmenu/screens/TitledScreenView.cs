using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>A screen beside the home screen: a painted background, a title bar, and the room between the two bars.</summary>
public abstract class TitledScreenView : MetaScreenView
{
    protected TitledScreenView(string titleKey, string background)
    {
        ReceivesInput = true;
        Add(new Mask().Stretched()).Add(new Sprite(background) { Fit = SpriteFit.Cover }.Stretched());
        Body = Add(new Node(nameof(Body)).Stretched(new Insets(0, MenuLayout.TopBarHeight, 0, MenuLayout.BottomBarHeight)));
        Title = Add(new Sprite("menu/header") { ReceivesInput = true }.Banded(1, MenuLayout.TopBarHeight))
            .Add(Texts.Styled(TextStyles.Title with { Size = 64 }, titleKey, 720, 88).At(0, 12));
    }

    public KBRText Title { get; }

    protected Node Body { get; }
}
