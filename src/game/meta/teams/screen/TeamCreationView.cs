/*
 * Builds the form for a new team and holds what the player has entered until the screen reads it.
 * The badge and required level live together in one metadata object, the privacy in its own field,
 * and the name and description only in their input fields. Call Inject first, then Initialize,
 * which wires the controls, draws a random badge and fills the form through Refresh. Clicks on the
 * badge go out as events carrying the metadata, and the choice comes back through SetMetaData. A
 * create click is raised only once the name is long enough, and the listener then collects the
 * values through the getters.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kelbrine.Data;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The create tab: the name, description, badge, privacy and required level of a new team, and its price. The name is
/// checked while it is typed and again before the panel asks the screen to create the team.
/// </summary>
public sealed partial class TeamCreationView : Node, IDisposable
{
    public const int MinNameLength = 3;
    public const int MaxNameLength = 15;
    public const int MaxDescriptionLength = 80;
    public const int RequiredLevelStep = 50;

    /// <summary>
    /// Accepted in names besides the ASCII letters and digits, which the pattern at the end of the
    /// class covers; both cases of a letter must be listed, as the lookup is case-sensitive.
    /// </summary>
    private const string TurkishLetters = "çÇşŞğĞöÖıİüÜ";
    private const float RowWidth = PopupFrame.Width - 64;

    /// <summary>
    /// The height at which the form is drawn at full size; AdjustScale shrinks it when the view is
    /// lower.
    /// </summary>
    private readonly float _referenceHeight;
    private readonly Node _container;
    /// <summary>
    /// Null until Inject has run, and needed by every validation message.
    /// </summary>
    private TextTweenManager _textTweenManager = null!;
    private int _minLevel;
    private int _maxLevel;
    private TeamsCollection _teamsCollection = null!;
    /// <summary>
    /// Holds the place until Initialize draws a badge; from then on it carries both the chosen
    /// badge and the required level.
    /// </summary>
    private TeamsMetaData _metaData = new(0, 0, 0, -1, 0, string.Empty);
    private PrivacySettings _privacySetting = PrivacySettings.Public;

    public TeamCreationView(float height)
    {
        Name = nameof(TeamCreationView);
        Size = new Vector2(PopupFrame.Width, height);
        _referenceHeight = 1180;
        TeamBadge = new TeamBadgeComponent(200);
        TeamBadgeButton = Buttons.Around(TeamBadge).Named(nameof(TeamBadgeButton));
        ChangeIconButton = Buttons.Small("teams.create.icon", KitColor.Blue, 240).Named(nameof(ChangeIconButton));
        ChangeColorButton = Buttons.Small("teams.create.color", KitColor.Blue, 240).Named(nameof(ChangeColorButton));
        ChangeColorButtonInactive = Buttons.Small("teams.create.color", KitColor.Grey, 240).Named(nameof(ChangeColorButtonInactive)).Inactive();
        NameInputField = new KBRInputText(RowWidth) { Name = nameof(NameInputField) };
        DescriptionInputField = new KBRInputText(RowWidth, 170) { Name = nameof(DescriptionInputField) };
        PrivacyText = new KBRText(TextStyles.Heading) { Wraps = false, SmallestScale = 0.6f }.Sized(220, 56);
        PrivacyMinusButton = Buttons.Round("icons/chevron-left", KitColor.Blue, 80).Named(nameof(PrivacyMinusButton));
        PrivacyPlusButton = Buttons.Round("icons/chevron-right", KitColor.Blue, 80).Named(nameof(PrivacyPlusButton));
        RequiredLevelInputField = new KBRInputText(196) { Name = nameof(RequiredLevelInputField) };
        RequiredLevelMinusButton = Buttons.Round("icons/minus", KitColor.Blue, 80).Named(nameof(RequiredLevelMinusButton));
        RequiredLevelPlusButton = Buttons.Round("icons/plus", KitColor.Blue, 80).Named(nameof(RequiredLevelPlusButton));
        var create = Buttons.Price("teams.create.button", 440).Named(nameof(CreateTeamButton));
        var disabled = Buttons.Price("teams.create.button", 440).Named(nameof(CreateTeamDisabledButton));
        // Grey in looks only: this button keeps a click handler, so that pressing it can tell the
        // player what is wrong with the name.
        disabled.Color = KitColor.Grey;
        (CreateTeamButton, CreateTeamDisabledButton) = (create, disabled);
        TweenRoot = new Node(nameof(TweenRoot)).Sized(10, 10);

        _container = Add(new Node("Form").Stretched());
        // Buttons that stand in for each other share one node of fixed size, so swapping which of
        // them is active leaves the layout of the form unchanged.
        _container.Add(Panels.Raised().With(new Column(16)
        {
            new Row(28)
            {
                TeamBadgeButton,
                new Column(16) { ChangeIconButton, new Node { ChangeColorButton, ChangeColorButtonInactive }.Sized(240, 96) },
            },
            Caption("teams.create.name"), NameInputField,
            Caption("teams.create.description"), DescriptionInputField,
            Setting("teams.create.privacy", new Row(12) { PrivacyMinusButton, PrivacyText, PrivacyPlusButton }),
            Setting("teams.create.requiredlevel", new Row(12) { RequiredLevelMinusButton, RequiredLevelInputField, RequiredLevelPlusButton }),
            new Node { CreateTeamButton, CreateTeamDisabledButton, TweenRoot }.Sized(440, 120),
        }).Anchored(Anchor.Top, 0, 0).Pivoted(0.5f, 1));
    }

    /// <summary>
    /// Raised by the badge itself as well as by the icon button, with the current metadata.
    /// </summary>
    public event Action<TeamsMetaData>? BadgeIconButtonClicked;

    public event Action<TeamsMetaData>? BadgeColorButtonClicked;

    /// <summary>
    /// Raised only for a name of at least MinNameLength characters; it carries no data, so the
    /// listener reads the form through the getters.
    /// </summary>
    public event Action? CreateTeamButtonClicked;

    public TeamBadgeComponent TeamBadge { get; }
    public Node TweenRoot { get; }
    public KBRButton TeamBadgeButton { get; }
    public KBRButton ChangeIconButton { get; }
    public KBRButton ChangeColorButton { get; }
    public KBRButton ChangeColorButtonInactive { get; }
    public KBRInputText NameInputField { get; }
    public KBRInputText DescriptionInputField { get; }
    public KBRText PrivacyText { get; }
    public KBRButton PrivacyMinusButton { get; }
    public KBRButton PrivacyPlusButton { get; }
    public KBRInputText RequiredLevelInputField { get; }
    public KBRButton RequiredLevelMinusButton { get; }
    public KBRButton RequiredLevelPlusButton { get; }
    public PriceButton CreateTeamButton { get; }
    public PriceButton CreateTeamDisabledButton { get; }
    /// <summary>
    /// The price button is both the button and its price display, so this is the same object under
    /// a second name.
    /// </summary>
    public PriceButton CreateTeamCostView => CreateTeamButton;
    public PriceButton CreateTeamDisabledCostView => CreateTeamDisabledButton;

    /// <summary>
    /// Must run before the player can type or press create, because a refused character or name
    /// shows its message through this manager.
    /// </summary>
    public void Inject(TextTweenManager textTweenManager) => _textTweenManager = textTweenManager;

    /// <summary>
    /// Meant to be called once per view, since a second call would add the handlers again. The
    /// limits and the collection are stored first because the random badge, the level row and the
    /// prices read them.
    /// </summary>
    public async Task Initialize(int minLevel, int maxLevel, TeamsCollection teamsCollection, CancellationToken token)
    {
        (_teamsCollection, _minLevel, _maxLevel) = (teamsCollection, minLevel, maxLevel);
        TeamBadgeButton.Clicked += OnChangeIconButtonClicked;
        ChangeIconButton.Clicked += OnChangeIconButtonClicked;
        ChangeColorButton.Clicked += OnChangeColorButtonClicked;
        PrivacyMinusButton.Clicked += OnPrivacyToggleClicked;
        PrivacyPlusButton.Clicked += OnPrivacyToggleClicked;
        RequiredLevelMinusButton.Clicked += OnRequiredLevelMinusClicked;
        RequiredLevelPlusButton.Clicked += OnRequiredLevelPlusClicked;
        CreateTeamButton.Clicked += OnCreateTeamButtonClicked;
        // Both create buttons lead to the same handler, which checks the name itself and does not
        // rely on which button is showing.
        CreateTeamDisabledButton.Clicked += OnCreateTeamButtonClicked;
        NameInputField.OnValueChanged += RefreshButtons;
        NameInputField.Initialize(
            Localizer.Localize("popup.teams.create.name.ghosttext").Text, MinNameLength, MaxNameLength,
            inputValidator: ValidateNameCharacter, hideMobileInput: true);
        // A minimum of 0 makes the description optional.
        DescriptionInputField.Initialize(
            Localizer.Localize("popup.teams.create.description.ghosttext").Text, 0, MaxDescriptionLength, InputLineType.MultiLineSubmit,
            hideMobileInput: true);
        // The level is checked on leaving the field, not at each key: with a minimum of 100, the
        // first digit of 150 would otherwise be turned into 100 at once.
        RequiredLevelInputField.OnDeselect += ValidateRequiredLevelInput;
        RequiredLevelInputField.Initialize(
            Localizer.Localize("popup.teams.create.requiredlevel.ghosttext").Text, 0, int.MaxValue,
            contentType: InputContentType.IntegerNumber, hideMobileInput: true);
        // Needs the collection for its part counts and the minimum level for the metadata, so it
        // cannot move above their assignment.
        RandomizeMetaData();
        // Sets the create buttons once by hand, as no change of the name has been reported yet.
        RefreshButtons(NameInputField.Text);
        AdjustScale();
        await Refresh(token);
    }

    /// <summary>Empties the form for a new team; the badge and the privacy stay.</summary>
    public async Task Refresh(CancellationToken token)
    {
        NameInputField.Reset();
        DescriptionInputField.Reset();
        // The level is reset in the metadata and in the field together, because the getter returns
        // the metadata and the player sees the field.
        _metaData.RequiredLevel = _minLevel;
        RequiredLevelInputField.SetText(_minLevel.ToString(CultureInfo.InvariantCulture));
        PrivacyText.SetWithLocalization(_privacySetting.ToTranslationKey());
        // Both buttons get the price, since either may be the one on show.
        CreateTeamCostView.SetPrice(_teamsCollection.CreateTeamCost.Value);
        CreateTeamDisabledCostView.SetPrice(_teamsCollection.CreateTeamCost.Value);
        // Comes last as the only awaited step, so the texts and prices are in place while the
        // badge is still being prepared.
        await TeamBadge.SetData(_metaData, _teamsCollection, token);
    }

    /// <summary>Draws a badge of random parts, without a flag.</summary>
    public void RandomizeMetaData() => _metaData = new TeamsMetaData(
        Rng.Range(0, _teamsCollection.Backgrounds.Count),
        Rng.Range(0, _teamsCollection.Colors.Count),
        Rng.Range(0, _teamsCollection.Icons.Count),
        -1,
        _minLevel,
        string.Empty);

    /// <summary>Takes the badge chosen in a badge popup.</summary>
    public async Task SetMetaData(TeamsMetaData metaData)
    {
        // Replaces the required level along with the badge, as both are part of the same metadata.
        _metaData = metaData;
        // A flag has no colour to choose, so exactly one of the two colour buttons is active: the
        // working one for an ordinary badge, the grey one for a flag.
        ChangeColorButton.Active = !metaData.IsFlag();
        ChangeColorButtonInactive.Active = metaData.IsFlag();
        await TeamBadge.SetData(metaData, _teamsCollection, CancellationToken.None);
    }

    public string GetName() => NameInputField.Text;

    public string GetDescription() => DescriptionInputField.Text;

    public PrivacySettings GetPrivacySetting() => _privacySetting;

    public TeamsMetaData GetMetaData() => _metaData;

    /// <summary>
    /// Clearing the events drops their subscribers; the raising methods use a null-conditional
    /// call, so a late click then does nothing.
    /// </summary>
    public void Dispose()
    {
        // The inactive colour button is left out because Initialize gives it no handler.
        foreach (var button in new KBRButton[]
                 {
                     TeamBadgeButton, ChangeIconButton, ChangeColorButton, PrivacyMinusButton, PrivacyPlusButton,
                     RequiredLevelMinusButton, RequiredLevelPlusButton, CreateTeamButton, CreateTeamDisabledButton,
                 })
        {
            button.RemoveAllClickListeners();
        }

        NameInputField.Dispose();
        DescriptionInputField.Dispose();
        (BadgeIconButtonClicked, BadgeColorButtonClicked, CreateTeamButtonClicked) = (null, null, null);
    }

    /// <summary>A letter or digit, one of the Turkish letters, or a space anywhere but first.</summary>
    public char ValidateNameCharacter(string text, int position, char added)
    {
        // Only the insert position is looked at: a space at position 0 is refused, while one at
        // position 3 passes the test below.
        if (added == ' ' && position == 0)
        {
            ShowValidationError("popup.teams.name.startswithspace");
            return '\0';
        }

        // For example, 'k' passes by the pattern, 'ğ' by the Turkish letters and '-' by neither,
        // so '-' ends in the message below and '\0', the answer for a refused character.
        if (AsciiLetterOrDigit().IsMatch(added.ToString()) || TurkishLetters.Contains(added) || added == ' ')
        {
            return added;
        }

        ShowValidationError("popup.teams.name.unsupportedchar");
        return '\0';
    }

    /// <summary>
    /// Runs on each change of the name and keeps exactly one create button active: "ab" has 2
    /// characters and shows the grey one, "abc" has 3 and shows the real one.
    /// </summary>
    public void RefreshButtons(string name)
    {
        var isLongEnough = name.Length >= MinNameLength;
        CreateTeamButton.Active = isLongEnough;
        CreateTeamDisabledButton.Active = !isLongEnough;
    }

    public void OnCreateTeamButtonClicked()
    {
        var name = NameInputField.Text;
        // An empty name is tested before a short one because it also has fewer than MinNameLength
        // characters and would get the wrong message.
        if (name.Length == 0)
        {
            ShowValidationError("popup.teams.name.empty");
        }
        else if (name.Length < MinNameLength)
        {
            ShowValidationError("popup.teams.name.tooshort");
        }
        else
        {
            CreateTeamButtonClicked?.Invoke();
        }
    }

    /// <summary>
    /// Steps from the current level without rounding to multiples of 50: with limits 1 and 1000, 1
    /// goes to 51, and 980 would be 1030 but is held at 1000, from where minus gives 950.
    /// </summary>
    public void OnRequiredLevelPlusClicked() => SetRequiredLevel(_metaData.RequiredLevel + RequiredLevelStep);

    public void OnRequiredLevelMinusClicked() => SetRequiredLevel(_metaData.RequiredLevel - RequiredLevelStep);

    /// <summary>A typed level is kept within the limits; a text that is no whole number changes nothing.</summary>
    public void ValidateRequiredLevelInput(string text)
    {
        // NumberStyles.None takes digits only, so "-5" and " 50" fail to parse, as does a number
        // too large for an int; the metadata then keeps the last accepted level.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level))
        {
            SetRequiredLevel(level);
        }
    }

    /// <summary>
    /// Serves both arrows, since switching between two values is the same in either direction.
    /// </summary>
    public void OnPrivacyToggleClicked()
    {
        _privacySetting = _privacySetting == PrivacySettings.Public ? PrivacySettings.Private : PrivacySettings.Public;
        PrivacyText.SetWithLocalization(_privacySetting.ToTranslationKey());
    }

    /// <summary>Below the minimum gives the minimum, else above the maximum gives the maximum.</summary>
    public static int ClampLevel(int level, int minLevel, int maxLevel) =>
        level < minLevel ? minLevel : level > maxLevel ? Math.Max(maxLevel, minLevel) : level;

    private static KBRText Caption(string key) => Texts.Styled(TextStyles.Caption.AlignedLeft(), key, RowWidth, 40);

    private static Node Setting(string key, Node control) => TeamFormTexts.Setting(key, control, RowWidth);

    /// <summary>
    /// Matched against one character at a time. It is limited to ASCII, whereas
    /// char.IsLetterOrDigit would let in letters of other scripts.
    /// </summary>
    [GeneratedRegex("^[a-zA-Z0-9]*$")]
    private static partial Regex AsciiLetterOrDigit();

    /// <summary>
    /// The one way for the buttons and typed text to change the level. It writes the clamped value
    /// back to the field, so a typed 9999 with a maximum of 1000 is shown as 1000. Should the
    /// maximum lie below the minimum, the minimum wins.
    /// </summary>
    private void SetRequiredLevel(int level)
    {
        _metaData.RequiredLevel = ClampLevel(level, _minLevel, _maxLevel);
        RequiredLevelInputField.SetText(_metaData.RequiredLevel.ToString(CultureInfo.InvariantCulture));
    }

    private void OnChangeIconButtonClicked() => BadgeIconButtonClicked?.Invoke(_metaData);

    private void OnChangeColorButtonClicked() => BadgeColorButtonClicked?.Invoke(_metaData);

    /// <summary>
    /// The message is not awaited, so the character check can return its answer at once.
    /// </summary>
    private void ShowValidationError(string key) =>
        _textTweenManager.ShowText(Localizer.Localize(key).Text, TweenRoot, Vector2.Zero, false, 100, 380).Forget();

    private void AdjustScale()
    {
        var height = Size.Y;
        // The form is only ever shrunk: a height of 944 gives 944 / 1180 = 0.8, while 1180 or more
        // leaves the scale alone. A height of 0 is skipped, as it would scale the form away.
        if (height > 0 && height < _referenceHeight)
        {
            _container.Scale = new Vector2(height / _referenceHeight);
        }
    }
}

/// <summary>Small helpers of the team forms.</summary>
internal static class TeamFormTexts
{
    /// <summary>A row of a team's form: what it sets, and the buttons that set it.</summary>
    public static Node Setting(string key, Node control, float width) => Panels.ListRow(width, 112, "ui/inset")
        .With(Texts.Styled(TextStyles.Body.AlignedLeft() with { Size = 32 }, key, 230, 56).Unwrapped(), new Spring(), control);

    /// <summary>A label on one line, which shrinks to fit rather than wrap.</summary>
    public static KBRText Unwrapped(this KBRText text)
    {
        // Changes the text it is given and returns the same object, so the call can sit inside a
        // layout expression.
        text.Wraps = false;
        text.SmallestScale = 0.6f;
        return text;
    }
}
