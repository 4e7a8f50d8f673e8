using Kelbrine.Config;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The switches, the player's name and id, and the links to the game's pages.</summary>
public sealed class SettingsScreenView : TitledScreenView
{
    private const float RowWidth = PopupFrame.Width - 64;

    private readonly Grid _links = new(3, new Vector2(208, 160), new Vector2(16, 16)) { CentersLastRow = true };
    private readonly Panel _linksPanel;

    public SettingsScreenView() : base("popup.settings.title", "backgrounds/settings")
    {
        VibrationObject = Line("icons/vibration", KitColor.Purple, Caption("popup.settings.vibration"), VibrationButton);
        _linksPanel = Panels.Raised().With(Texts.Heading("popup.settings.social"), _links).Inactive();
        Body.Add(new Column(spacing: 24)
        {
            Panels.Raised().With(
                Line("icons/music", KitColor.Purple, Caption("popup.settings.music"), MusicButton),
                Line("icons/sound", KitColor.Orange, Caption("popup.settings.sound"), SoundButton),
                VibrationObject),
            Panels.Raised().With(
                Line("icons/person", KitColor.Blue, Caption("popup.settings.name"), PlayerNamePopupButton),
                Line("icons/info", KitColor.Red, IDText, CopyButton)),
            _linksPanel,
            new Row(24) { TosButton, PrivacyButton },
        }.At(0, 16));
    }

    public KBRToggleButton MusicButton { get; } = Toggles.Switch().Named(nameof(MusicButton));

    public KBRToggleButton SoundButton { get; } = Toggles.Switch().Named(nameof(SoundButton));

    public KBRToggleButton VibrationButton { get; } = Toggles.Switch().Named(nameof(VibrationButton));

    public Node VibrationObject { get; }

    public KBRButton PlayerNamePopupButton { get; } = Buttons.Small("change").Named(nameof(PlayerNamePopupButton));

    public KBRText IDText { get; } = Texts.Styled(TextStyles.Caption.AlignedLeft(), null, 416, 104);

    public KBRButton CopyButton { get; } = Buttons.Round("icons/copy", KitColor.Green, 96).Named(nameof(CopyButton));

    public KBRButton TosButton { get; } = TextLink("popup.consent.tos").Named(nameof(TosButton));

    public KBRButton PrivacyButton { get; } = TextLink("popup.consent.privacy").Named(nameof(PrivacyButton));

    /// <summary>Adds the button of one of the game's pages.</summary>
    public KBRButton AddSocialButton(SocialPage page)
    {
        _linksPanel.Active = true;
        var button = Buttons.Round(page.Icon, page.Color).Named($"{page.Name}Button");
        _links.Add(new Column(spacing: 4) { button, Texts.Caption($"popup.settings.social.{page.Name}", 200, 40) });
        return button;
    }

    private static KBRText Caption(string key) => Texts.Styled(TextStyles.Heading.AlignedLeft(), key, 296, 56);

    private static Row Line(string icon, KitColor color, Node caption, Node control) => Panels.ListRow(RowWidth, 136).With(
        new Box(color.Shades().Light, 24) { BottomColor = color.Shades().Base }.Sized(88, 88).With(Sprite.Icon(icon, 64)),
        caption,
        new Spring(),
        control);

    private static KBRButton TextLink(string key)
    {
        var text = Texts.Outlined(null, 360, 96, 34);
        text.Text = $"<u>{Localizer.Localize(key).Text}</u>";
        return Buttons.Around(text);
    }
}

/// <summary>One of the game's pages on the web.</summary>
public sealed record SocialPage(string Name, string Icon, KitColor Color, Func<ClientConfig, string> Address)
{
    public static readonly SocialPage[] All =
    [
        new("Facebook", "icons/team", KitColor.Blue, config => config.FacebookUrl),
        new("Twitter", "icons/bell", KitColor.Yellow, config => config.TwitterUrl),
        new("Instagram", "icons/heart", KitColor.Red, config => config.InstagramUrl),
        new("Youtube", "icons/video", KitColor.Orange, config => config.YoutubeUrl),
        new("TikTok", "icons/play", KitColor.Green, config => config.TikTokUrl),
        new("Discord", "icons/chat", KitColor.Purple, config => config.DiscordUrl),
    ];
}
