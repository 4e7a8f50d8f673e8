/*
 * Builds the button's layers once in the constructor and restyles them whenever the LevelDisplay
 * component raises OnChangeView. The handler reads that component's theme and level info, and
 * derives from them the colour of plate and caption, the difficulty tag, and whether the caption
 * or the coming-soon text shows.
 */
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The big button that names the next level, in the colour of its difficulty.</summary>
public sealed class PlayButton : KBRButton
{
    private const float Width = 408;

    private static readonly Insets CaptionMargins = new(32, 24, 32, 40);

    private readonly Sprite _plate = new Sprite { SliceScale = 1.3f }.Stretched();
    private readonly KBRText _caption = Texts.Styled(TextStyles.Button with { Size = 68 }).Stretched(CaptionMargins);
    private readonly KBRText _comingSoon =
        Texts.Styled(TextStyles.Button.OutlinedIn(KitColor.Green), "scene.main.play.none").Stretched(CaptionMargins).Inactive();

    private readonly KBRText _difficulty = Texts.Body().Stretched(new Insets(56, 6, 20, 10));
    private readonly Sprite _badge = Sprite.Icon(null, 88).Anchored(Anchor.Left, 8, 4);
    private readonly Sprite _tag = new Sprite("ui/pill", 288, 60).Anchored(Anchor.Top, 16, 4).Inactive();
    private readonly LevelDisplay _level;

    public PlayButton()
    {
        Size = new Vector2(Width, MainHudController.ButtonHeight);
        _caption.Wraps = _difficulty.Wraps = false;
        Body = Add(new Node(nameof(Body)).Stretched().With(_plate, _caption, _comingSoon, _tag.With(_difficulty, _badge)));
        _level = AddComponent(new LevelDisplay { LevelNumberTextList = [_caption] });
        // Subscribed after _level is assigned, because the handler reads that field.
        _level.OnChangeView += ShowDifficulty;
    }

    /// <summary>What bounces when a reward lands, apart from the squash of a press.</summary>
    public Node Body { get; }

    private void ShowDifficulty()
    {
        // The normal theme takes green from here; another theme supplies its own colour, which
        // then picks both the plate's art and the caption's outline.
        var color = _level.Theme == PopupTheme.Normal ? KitColor.Green : _level.Theme.Color();
        (_plate.Key, _caption.Style) = (color.ArtKey("button"), _caption.Style.OutlinedIn(color));
        _tag.Active = _level.Theme is PopupTheme.Hard or PopupTheme.SuperHard;
        if (_tag.Active)
        {
            // Just two themes get this far, so anything but Hard counts as super hard. A theme
            // added to the tag's condition needs its own badge and text here.
            var isHard = _level.Theme == PopupTheme.Hard;
            _badge.Key = isHard ? "ui/badge-hard" : "ui/badge-super-hard";
            _difficulty.Style = _difficulty.Style with { Color = color.Shades().Dark };
            _difficulty.SetWithLocalization(isHard ? "scene.main.play.hard" : "scene.main.play.superhard");
        }

        // Null level info also counts as having a level, since null differs from None; the
        // coming-soon text needs an actual Mode of None.
        var hasLevel = _level.LevelInfo?.Mode != LevelMode.None;
        (_caption.Active, _comingSoon.Active) = (hasLevel, !hasLevel);
    }
}
