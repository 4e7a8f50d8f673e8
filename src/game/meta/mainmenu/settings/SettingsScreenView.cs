using Kelbrine.Config;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The switches, the player's name and id, and the links to the game's pages.</summary>
public sealed class SettingsScreenView : TitledScreenView
{
    private const float RaisedTabOverhang = 72;
    private const float Gap = 16;
    private const float RowWidth = PopupFrame.Width - 64;
    private const float HalfWidth = (RowWidth - Gap) / 2;

    // The name gives up a little room so that the button's label is not squeezed.
    private const float NameWidth = 256;
    private const float ChangeWidth = 240;
    private const float NameRowHeight = 128;

    // Low enough that every row and the links fit above the bar.
    private const float LineHeight = 112;

    // The id takes the chip's whole first line, with a margin on both sides, and shrinks a little where it must to keep
    // it; the build and the copy button share the second, a step lower, so that the button stays clear of the id.
    private const float IdChipHeight = 176;
    private const float IdMargin = 24;
    private const float IdLineHeight = 1.6f;

    /// <summary>The room between the two bars, whatever the window's shape: the canvas is always as tall.</summary>
    private const float WindowHeight = UIContainer.ReferenceHeight - MenuLayout.TopBarHeight - MenuLayout.BottomBarHeight;

    private readonly Grid _links = new(3, new Vector2(208, 160), new Vector2(16, 16)) { CentersLastRow = true };
    private readonly Panel _linksPanel;
    private readonly Column _upper;
    private readonly Node _fold = new Node("Fold").Inactive();

    public SettingsScreenView() : base("popup.settings.title", "backgrounds/wallpaper")
    {
        VibrationObject = new Row(Gap) { Half("popup.settings.vibration", VibrationButton), new Node().Sized(HalfWidth, LineHeight) };
        HelpButtonLabel = HelpButton.Children[^1];
        HelpButton.Add(HelpButtonSpinner.At(0, 4));
        HelpObject = Line("icons/question", KitColor.Blue, "popup.settings.help", HelpButton);
        PlayerNameText.Wraps = false;
        IDText.IgnoresLayout = CopyButton.IgnoresLayout = true;
        _linksPanel = Panels.Raised().With(Texts.Heading("popup.settings.social"), _links).Inactive();
        _upper = new Column(Gap)
        {
            Panels.Raised().With(
                Panels.ListRow(RowWidth, NameRowHeight).With(Portrait, PlayerNameText, new Spring(), PlayerNamePopupButton),
                Panels.ListRow(RowWidth, IdChipHeight, "ui/inset").With(
                    IDText.Pinned(Anchor.TopLeft, IdMargin, -16),
                    CopyButton.Pinned(Anchor.BottomRight, -16, 16)),
                Line("icons/star", KitColor.Green, "popup.settings.saveProgress", SaveProgressButton)),
            Panels.Raised().With(
                new Row(Gap) { Half("popup.settings.music", MusicButton), Half("popup.settings.sound", SoundButton) },
                VibrationObject,
                HelpObject),
            _linksPanel,
        };

        // What is seldom needed closes the list: the account's deletion and the two documents. When the game's pages
        // are listed, it waits just under the bar, so that the panels above stand whole in the window and the bar cuts
        // nothing in half; the list then scrolls to it.
        var settings = new Column(Gap)
        {
            _upper,
            _fold,
            Panels.Raised().With(Line("icons/trash", KitColor.Red, "popup.settings.deleteAccount", DeleteAccountButton)),
            new Row(24) { TosButton, PrivacyButton },
        };
        settings.Padding = new Insets(0, Gap, 0, Gap + RaisedTabOverhang);
        Body.Add(new ScrollView(settings) { Name = "SettingsScroll" }.Stretched());
        Refold();
    }

    public KBRToggleButton MusicButton { get; } = Toggles.Round("icons/music", 96).Named(nameof(MusicButton));

    public KBRToggleButton SoundButton { get; } = Toggles.Round("icons/sound", 96).Named(nameof(SoundButton));

    public KBRToggleButton VibrationButton { get; } = Toggles.Round("icons/vibration", 96).Named(nameof(VibrationButton));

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

    public void SetHelpStatus(bool enabled)
    {
        HelpObject.Active = enabled;
        Refold();
    }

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
        Refold();
        return button;
    }

    /// <summary>Where the panels and the closing rows do not fit above the bar together, puts the fold between them.</summary>
    private void Refold()
    {
        _fold.Active = false;
        var upper = Gap + _upper.PreferredSize.Y;
        var rest = 0f;
        foreach (var child in _fold.Parent!.Children.SkipWhile(child => child != _fold).Skip(1).Where(child => child.Active))
        {
            rest += Gap + child.PreferredSize.Y;
        }

        if (upper + rest > WindowHeight - RaisedTabOverhang)
        {
            // The fold and the gaps around it fill what is left of the window, so that the next row starts under the bar.
            _fold.Size = new Vector2(0, MathF.Max(0, WindowHeight - upper - 2 * Gap));
            _fold.Active = true;
        }
    }

    /// <summary>Half a line, for a switch with its name: two stand side by side.</summary>
    private static Row Half(string key, Node control) => Panels.ListRow(HalfWidth, LineHeight).With(
        control, Texts.Styled(TextStyles.Heading.AlignedLeft(), key, HalfWidth - 96 - 48, 56));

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
