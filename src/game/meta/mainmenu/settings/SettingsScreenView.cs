using Kelbrine.Config;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The switches, the player's name and id, and the links to the game's pages.</summary>
public sealed class SettingsScreenView : TitledScreenView
{
    private const float RaisedTabOverhang = 72;
    private const float RowWidth = PopupFrame.Width - 64;

    // The name gives up a little room so that the button's label is not squeezed.
    private const float NameWidth = 256;
    private const float ChangeWidth = 240;
    private const float NameRowHeight = 144;

    // Low enough that every row and the links fit above the bar.
    private const float LineHeight = 112;

    // The id takes the chip's whole first line, with a margin on both sides, and shrinks a little where it must to keep
    // it; the build and the copy button share the second, a step lower, so that the button stays clear of the id.
    private const float IdChipHeight = 192;
    private const float IdMargin = 24;
    private const float IdLineHeight = 1.6f;

    private readonly Grid _links = new(3, new Vector2(208, 160), new Vector2(16, 16)) { CentersLastRow = true };
    private readonly Panel _linksPanel;

    public SettingsScreenView() : base("popup.settings.title", "backgrounds/wallpaper")
    {
        VibrationObject = Line("icons/vibration", KitColor.Blue, "popup.settings.vibration", VibrationButton);
        HelpButtonLabel = HelpButton.Children[^1];
        HelpButton.Add(HelpButtonSpinner.At(0, 4));
        HelpObject = Line("icons/question", KitColor.Blue, "popup.settings.help", HelpButton);
        PlayerNameText.Wraps = false;
        IDText.IgnoresLayout = CopyButton.IgnoresLayout = true;
        _linksPanel = Panels.Raised().With(Texts.Heading("popup.settings.social"), _links).Inactive();
        var settings = new Column(spacing: 16)
        {
            Panels.Raised().With(
                Panels.ListRow(RowWidth, NameRowHeight).With(Portrait, PlayerNameText, new Spring(), PlayerNamePopupButton),
                Panels.ListRow(RowWidth, IdChipHeight, "ui/inset").With(
                    IDText.Pinned(Anchor.TopLeft, IdMargin, -16),
                    CopyButton.Pinned(Anchor.BottomRight, -16, 16))),
            Panels.Raised().With(
                Line("icons/star", KitColor.Green, "popup.settings.saveProgress", SaveProgressButton),
                Line("icons/trash", KitColor.Red, "popup.settings.deleteAccount", DeleteAccountButton),
                HelpObject),
            Panels.Raised().With(
                Line("icons/music", KitColor.Purple, "popup.settings.music", MusicButton),
                Line("icons/sound", KitColor.Orange, "popup.settings.sound", SoundButton),
                VibrationObject),
            _linksPanel,
            new Row(24) { TosButton, PrivacyButton },
        };
        // The end of the list scrolls clear of the raised tab of the bar below, which stands over the window's foot.
        settings.Padding = new Insets(0, 16, 0, 16 + RaisedTabOverhang);

        // With the game's pages listed the settings are taller than a short window, so they scroll.
        Body.Add(new ScrollView(settings) { Name = "SettingsScroll" }.Stretched());
    }

    public KBRToggleButton MusicButton { get; } = Toggles.Switch().Named(nameof(MusicButton));

    public KBRToggleButton SoundButton { get; } = Toggles.Switch().Named(nameof(SoundButton));

    public KBRToggleButton VibrationButton { get; } = Toggles.Switch().Named(nameof(VibrationButton));

    public Node VibrationObject { get; }

    public KBRButton SaveProgressButton { get; } =
        Buttons.Round("icons/chevron-right", KitColor.Green, 96).Named(nameof(SaveProgressButton));

    public KBRButton DeleteAccountButton { get; } =
        Buttons.Round("icons/chevron-right", KitColor.Red, 96).Named(nameof(DeleteAccountButton));

    public KBRButton HelpButton { get; } = Buttons.Round("icons/chevron-right", KitColor.Blue, 96).Named(nameof(HelpButton));

    public Sprite HelpButtonSpinner { get; } =
        Sprite.Icon("ui/spinner", 64).With(new UiRectRotator { OneTimeDuration = 1.4f }).Inactive();

    /// <summary>The button's arrow, which the spinner stands in for while the help desk opens.</summary>
    public Node HelpButtonLabel { get; }

    /// <summary>The help row, hidden while the help desk is switched off.</summary>
    public Node HelpObject { get; }

    public void SetHelpStatus(bool enabled) => HelpObject.Active = enabled;

    public void PlayerSupportLoading(bool loading) => (HelpButtonSpinner.Active, HelpButtonLabel.Active) = (loading, !loading);

    public PlayerProfilePicture Portrait { get; } = new();

    public KBRText PlayerNameText { get; } = Texts.Styled(TextStyles.Heading.AlignedLeft(), null, NameWidth, 56);

    public KBRButton PlayerNamePopupButton { get; } = Buttons.Small("change", width: ChangeWidth).Named(nameof(PlayerNamePopupButton));

    public KBRText IDText { get; } = Texts.Styled(
        TextStyles.Caption with { Alignment = Anchor.TopLeft, LineHeight = IdLineHeight }, null, RowWidth - 2 * IdMargin, IdChipHeight - 32);

    public KBRButton CopyButton { get; } =
        Buttons.Round("icons/copy", KitColor.Green, 96).Named(nameof(CopyButton));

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

    private static Row Line(string icon, KitColor color, string key, Node control) => Panels.ListRow(RowWidth, LineHeight).With(
        new Box(color.Shades().Light, 24) { BottomColor = color.Shades().Base }.Sized(88, 88).With(Sprite.Icon(icon, 64)),
        Texts.Styled(TextStyles.Heading.AlignedLeft(), key, 360, 56),
        new Spring(),
        control);

    private static KBRButton TextLink(string key)
    {
        var text = Texts.Caption().Stretched(new Insets(24, 8, 24, 12));
        text.Text = $"<u>{Localizer.Localize(key).Text}</u>";
        return Buttons.Around(new Node().Sized(344, 96).With(new Sprite("ui/pill", 344, 72).With(text)));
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
