/*
 * Shows a form for editing a team and gives the edited team to the caller through a callback. The
 * popup first awaits the view's SetData, which loads the team, level limits and badge, and only
 * then subscribes to the view's two events. Clicks and typing change values held by the view. The
 * update button builds a new Clan from them, which the popup passes to OnConfirm before it closes.
 * If the popup is disposed without that step, OnClosed is called instead.
 */
using System.Globalization;
using Kelbrine.Data;
using Kelbrine.Gameplay;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>The team to edit, who hears of the edited team, and who hears that the popup closed without one.</summary>
public sealed class TeamEditPopupData(Clan teamToUpdate, Action<Clan>? onConfirm, Action? onClosed = null) : PopupData("TeamEditPopup")
{
    public Clan TeamToUpdate { get; } = teamToUpdate;
    /// <summary>
    /// Receives a newly built Clan, not TeamToUpdate, and runs before the popup starts to close.
    /// </summary>
    public Action<Clan>? OnConfirm { get; } = onConfirm;

    /// <summary>Called once when the popup goes without an answer: closed, backed out of, or closed by a team change.</summary>
    public Action? OnClosed { get; } = onClosed;
}

/// <summary>The owner's form: the name as it is, and the description, privacy and required level to change.</summary>
public sealed class TeamEditPopupView : PopupView
{
    private const float RowWidth = PopupFrame.ContentWidth;
    /// <summary>
    /// One press of plus or minus moves the level by this much before clamping, so 100 becomes 150
    /// or 50.
    /// </summary>
    private const int Step = 50;

    /// <summary>
    /// Unset until SetData runs; the update handler takes the name, region and id from it, so
    /// SetData must come first.
    /// </summary>
    private Clan _team;
    private TeamsMetaData _metaData = new();
    private int _minLevel;
    private int _maxLevel;
    private TeamsCollection? _collection;
    private PrivacySettings _privacy;

    public event Action? CloseButtonClicked;

    public event Action<Clan>? UpdateButtonClicked;

    public TeamBadgeComponent Badge { get; } = new(180);
    public KBRText NameText { get; } = new KBRText(TextStyles.Title with { Size = 50 }) { Wraps = false }.Sized(RowWidth - 200, 72);
    public KBRInputText DescriptionInputField { get; } = new(RowWidth, 170) { Name = nameof(DescriptionInputField) };
    public KBRText PrivacyText { get; } = new KBRText(TextStyles.Heading) { Wraps = false, SmallestScale = 0.6f }.Sized(190, 56);
    public KBRButton PrivacyMinusButton { get; } = Buttons.Round("icons/chevron-left", KitColor.Blue, 80).Named(nameof(PrivacyMinusButton));
    public KBRButton PrivacyPlusButton { get; } = Buttons.Round("icons/chevron-right", KitColor.Blue, 80).Named(nameof(PrivacyPlusButton));
    public KBRInputText RequiredLevelInputField { get; } = new(200) { Name = nameof(RequiredLevelInputField) };
    public KBRButton RequiredLevelMinusButton { get; } = Buttons.Round("icons/minus", KitColor.Blue, 80).Named(nameof(RequiredLevelMinusButton));
    public KBRButton RequiredLevelPlusButton { get; } = Buttons.Round("icons/plus", KitColor.Blue, 80).Named(nameof(RequiredLevelPlusButton));
    public TextButton UpdateTeamButton { get; } = Buttons.Primary("teams.edit.update").Named(nameof(UpdateTeamButton));
    public KBRButton CloseTeamButton { get; } = Buttons.Close();

    public int RequiredLevel => _metaData.RequiredLevel;

    public PrivacySettings Privacy => _privacy;

    public async Task SetData(Clan team, int minLevel, int maxLevel, TeamsCollection collection, CancellationToken token)
    {
        (_team, _collection, _minLevel, _maxLevel) = (team, collection, minLevel, maxLevel);
        _privacy = team.PrivacySettings;
        // A team without metadata gets an empty dictionary, so the form still opens.
        _metaData = new TeamsMetaData(team.Metadata ?? new Dictionary<string, string?>());
        DescriptionInputField.Initialize(
            Localizer.Localize("popup.teams.create.description.ghosttext").Text, 0, TeamCreationView.MaxDescriptionLength,
            InputLineType.MultiLineNewline, hideMobileInput: true);
        NameText.SetPlayerTextCut(team.Name, 0.7f);
        DescriptionInputField.SetText(team.Description);
        // Typed text is checked when the field loses focus, so a half-typed number is not clamped
        // while the player is still entering it.
        RequiredLevelInputField.OnDeselect += ValidateRequiredLevelInput;
        RequiredLevelInputField.Initialize(
            Localizer.Localize("popup.teams.create.requiredlevel.ghosttext").Text, 0, int.MaxValue,
            contentType: InputContentType.IntegerNumber, hideMobileInput: true);
        // Written with the invariant culture because ValidateRequiredLevelInput parses the text
        // back with the same one.
        RequiredLevelInputField.SetText(_metaData.RequiredLevel.ToString(CultureInfo.InvariantCulture));
        PrivacyText.SetWithLocalization(_privacy.ToTranslationKey());
        // Awaited last, so the texts are already filled in while the badge is still loading.
        await Badge.SetData(_metaData, collection, token);
    }

    public void OnRequiredLevelPlusClicked() => SetLevel(_metaData.RequiredLevel + Step);

    public void OnRequiredLevelMinusClicked() => SetLevel(_metaData.RequiredLevel - Step);

    /// <summary>
    /// Both arrows lead here, since switching between two values is the same in either direction.
    /// Any value other than Public turns into Public.
    /// </summary>
    public void OnPrivacyToggleClicked()
    {
        _privacy = _privacy == PrivacySettings.Public ? PrivacySettings.Private : PrivacySettings.Public;
        PrivacyText.SetWithLocalization(_privacy.ToTranslationKey());
    }

    /// <summary>A typed level is kept within the limits; a text that is no whole number keeps the level as it was.</summary>
    public void ValidateRequiredLevelInput(string text)
    {
        // NumberStyles.None accepts digits only: "120" parses, while "-5", " 120", "1,000", an
        // empty text and anything above 2147483647 fail and leave the stored level alone.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level))
        {
            _metaData.RequiredLevel = TeamCreationView.ClampLevel(level, _minLevel, _maxLevel);
        }

        // Runs after success and failure alike, so the field shows the stored level again, whether
        // the text was clamped or rejected.
        RequiredLevelInputField.SetText(_metaData.RequiredLevel.ToString(CultureInfo.InvariantCulture));
    }

    public void OnUpdateTeamButtonClicked()
    {
        // Builds a separate Clan and leaves _team as it was. Name, region and id are carried over
        // because the form cannot change them; the id ties the result to the same team.
        var edited = new ClanBuilder(_team.Name ?? "")
            .WithRegion(_team.Region)
            .WithDescription(DescriptionInputField.Text)
            .WithMetadata(_metaData.ToDictionary())
            .WithPrivacySettings(_privacy)
            .Build(_team.Id);
        UpdateButtonClicked?.Invoke(edited);
    }

    public void OnCloseTeamButtonClicked() => CloseButtonClicked?.Invoke();

    public override void Dispose()
    {
        base.Dispose();
        DescriptionInputField.Dispose();
        (CloseButtonClicked, UpdateButtonClicked) = (null, null);
    }

    protected override Node Build() => new PopupFrame("teams.edit.title", CloseTeamButton)
    {
        new Row(24) { Badge, NameText },
        Texts.Styled(TextStyles.Caption.AlignedLeft(), "teams.create.description", RowWidth, 40),
        DescriptionInputField,
        Setting("teams.create.privacy", new Row(12) { PrivacyMinusButton, PrivacyText, PrivacyPlusButton }),
        Setting("teams.create.requiredlevel", new Row(12) { RequiredLevelMinusButton, RequiredLevelInputField, RequiredLevelPlusButton }),
        UpdateTeamButton,
    };

    protected override void Initialize()
    {
        base.Initialize();
        PrivacyMinusButton.Clicked += OnPrivacyToggleClicked;
        PrivacyPlusButton.Clicked += OnPrivacyToggleClicked;
        RequiredLevelMinusButton.Clicked += OnRequiredLevelMinusClicked;
        RequiredLevelPlusButton.Clicked += OnRequiredLevelPlusClicked;
        UpdateTeamButton.Clicked += OnUpdateTeamButtonClicked;
        CloseTeamButton.Clicked += OnCloseTeamButtonClicked;
    }

    private static Node Setting(string key, Node control) => TeamFormTexts.Setting(key, control, RowWidth);

    private void SetLevel(int level)
    {
        // The level is stored first and the text is then written from it, so the field shows the
        // clamped value rather than the requested one.
        _metaData.RequiredLevel = TeamCreationView.ClampLevel(level, _minLevel, _maxLevel);
        RequiredLevelInputField.SetText(_metaData.RequiredLevel.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>Hands the edited team to its caller and closes; closing and the back key answer nothing.</summary>
public sealed class TeamEditPopup(TeamsManager teamsManager, LevelSceneManager levelSceneManager) : Popup<TeamEditPopupView, TeamEditPopupData>
{
    /// <summary>
    /// Tells Dispose whether OnConfirm has taken the answer, so that a confirmed edit does not also
    /// trigger OnClosed.
    /// </summary>
    private bool _isAnswered;

    public override async Task Initialize(TeamEditPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        // The required level may range from 0 to the player's active level. A missing collection
        // is replaced by an empty one, so SetData always gets an instance.
        await view.SetData(Data.TeamToUpdate, 0, levelSceneManager.GetActiveLevel(), teamsManager.TeamsCollection ?? new TeamsCollection(), cancellationToken);
        // Subscribed after SetData has finished, so a click during loading does not reach the
        // popup.
        view.CloseButtonClicked += ClosePopup;
        view.UpdateButtonClicked += OnUpdateClicked;
    }

    public void OnUpdateClicked(Clan team)
    {
        // Set before the callback and the close, because either may lead to Dispose, which would
        // otherwise report that no answer was given.
        _isAnswered = true;
        Data.OnConfirm?.Invoke(team);
        ClosePopup();
    }

    /// <summary>
    /// The closing task is not awaited, so callers continue before it has finished.
    /// </summary>
    public void ClosePopup() => PopupManager.Close(this).Forget();

    public override void GoBack() => ClosePopup();

    public override void Dispose()
    {
        // The popup may be disposed before it has a view. Removing a handler that was never added
        // does nothing, so an interrupted Initialize needs no special case.
        if (View is not null)
        {
            View.CloseButtonClicked -= ClosePopup;
            View.UpdateButtonClicked -= OnUpdateClicked;
        }

        // Checked before base.Dispose; the IsDisposed test keeps an already disposed popup from
        // reporting again.
        if (!_isAnswered && !IsDisposed)
        {
            // However it went, whoever waits for the answer hears that there is none.
            Data?.OnClosed?.Invoke();
        }

        base.Dispose();
    }
}
