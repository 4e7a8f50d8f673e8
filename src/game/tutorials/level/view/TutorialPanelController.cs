using Kelbrine.UI;

namespace Kelbrine.Tutorials;

/// <summary>The dog and what it has to say, with a continue button if one is wanted. As high as its text needs.</summary>
public sealed class TutorialPanelController : Column
{
    /// <summary>Eight cells, which is the least that the camera ever shows of a board.</summary>
    public const float Width = 696;

    private const float PortraitSide = 128;
    private const float Margin = 28;
    private const float Gap = 20;

    public TutorialPanelController() : base(spacing: 12)
    {
        (Size, Padding) = (new Vector2(Width, 0), new Insets(Margin, 26, Margin, 44));
        Add(new Sprite("ui/hud-panel") { IgnoresLayout = true }.Stretched());
        var portrait = Sprite.Icon("portraits/dog", PortraitSide * 0.885f).With(Sprite.Icon("ui/portrait-frame", PortraitSide));
        TutorialText =
            Texts.Styled(TextStyles.Body.AlignedLeft() with { Size = 32 }, width: Width - 2 * Margin - PortraitSide - Gap);
        Add(new Row(Gap) { new Node().Sized(PortraitSide, PortraitSide).With(portrait), TutorialText });
        ContinueButton = Add(Buttons.Small("continue", width: 288).Named(nameof(ContinueButton)).Inactive());
    }

    public KBRText TutorialText { get; }

    public TextButton ContinueButton { get; }

    public void Show(string localizationKey, bool hasButton)
    {
        TutorialText.SetWithLocalization(localizationKey);
        (Active, ContinueButton.Active) = (true, hasButton);
        Rebuild();
    }
}
