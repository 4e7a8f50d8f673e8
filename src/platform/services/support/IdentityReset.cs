/*
 * Shows the player the name and e-mail address held by the help-desk window and lets them clear
 * both. The model's Init takes the window's parts and passes itself to the view, which knows it
 * only through the interface. When the component is enabled, the model asks the window whether an
 * identity is stored, then fills or hides the panel. A click on the button runs back through the
 * model, which clears the identity, hides the panel and closes the support screen.
 */
using TextLabel = Kelbrine.Engine.Label;

namespace Quorvane.Platform.Support;

/// <summary>Forgets the name and e-mail address that the player gave the help desk.</summary>
public interface IIdentityResetModel
{
    void ResetIdentityData();
}

/// <summary>
/// The identity panel's model: shows the stored name and address each time the support screen opens, and forgets them
/// on the player's word or when one of them is missing.
/// </summary>
public sealed class ZendeskIdentityResetModel : Component, IIdentityResetModel
{
    private const string NameKey = "usdk_label_name";
    private const string EmailKey = "usdk_label_email";
    private const string ResetKey = "usdk_reset";
    private const string Unavailable = "n/a";

    private ZendeskMain? zendesk;
    private ZendeskUI? zendeskUI;
    private ZendeskIdentityResetView? view;

    /// <summary>
    /// True once Init has supplied both parts; the null-forgiving accesses in this class rest on
    /// this check.
    /// </summary>
    public bool IsEnabled => zendesk is not null && zendeskUI is not null;

    public bool CanReachLocalizationHandler => IsEnabled && zendesk!.LocalizationHandler is not null;

    public bool HasValidNameAndEmail => !string.IsNullOrEmpty(UserName) && !string.IsNullOrEmpty(UserEmail);

    /// <summary>
    /// Reads "n/a" before Init; afterwards it is the window's own value, which may be null.
    /// </summary>
    private string? UserName => IsEnabled ? zendesk!.GetUserName() : Unavailable;

    private string? UserEmail => IsEnabled ? zendesk!.GetUserEmail() : Unavailable;

    private IReadOnlyDictionary<string, string> Table =>
        zendesk?.LocalizationHandler?.Table ?? new Dictionary<string, string>();

    public void Init(ZendeskMain main, ZendeskUI ui, ZendeskIdentityResetView resetView)
    {
        (zendesk, zendeskUI, view) = (main, ui, resetView);
        resetView.Init(this);
    }

    public void ResetIdentityData()
    {
        if (!IsEnabled)
        {
            return;
        }

        zendesk!.ResetAnonymousIdentity();
        view?.Hide();
        zendeskUI!.zendeskSupportUI.CloseSupportUI();
    }

    public void OnSupportEnabled()
    {
        // Comparing with true also sends a null window, as before Init, down the hiding branch.
        if (zendesk?.IsUserAuthenticatedBefore != true)
        {
            view?.Hide();
            return;
        }

        // A title falls back to English when the handler or its key is missing: a table without
        // "usdk_label_email" gives "Email".
        view?.Show(new ZendeskIdentityResetView.PlayerIdentityData(
            CanReachLocalizationHandler ? Table.GetValueOrDefault(NameKey, "Name") : "Name",
            CanReachLocalizationHandler ? Table.GetValueOrDefault(EmailKey, "Email") : "Email",
            CanReachLocalizationHandler ? Table.GetValueOrDefault(ResetKey, "Reset") : "Reset",
            UserName ?? "",
            UserEmail ?? ""));
    }

    protected override void OnEnable() => OnSupportEnabled();
}

/// <summary>The identity panel: the stored name and address, and the button that forgets them.</summary>
public sealed class ZendeskIdentityResetView : Node
{
    private IIdentityResetModel? model;

    public ZendeskIdentityResetView(Node detailsPanel, TextLabel nameText, TextLabel emailText, Node resetButton, TextLabel resetButtonText)
    {
        (this.detailsPanel, this.nameText, this.emailText, this.resetButtonText) = (detailsPanel, nameText, emailText, resetButtonText);
        this.resetButton = resetButton as IClickable ?? throw new ArgumentException("The button must be an IClickable.", nameof(resetButton));
        // The field is read at each click, so a click before Init does nothing and a model set
        // later is the one called.
        this.resetButton.Clicked += () => model?.ResetIdentityData();
        Add(detailsPanel);
        Size = detailsPanel.Size;
    }

    /// <summary>The panel's; nothing while it is hidden.</summary>
    public override System.Numerics.Vector2 PreferredSize =>
        detailsPanel.Active ? Size = detailsPanel.PreferredSize : System.Numerics.Vector2.Zero;

    public Node detailsPanel { get; }

    public TextLabel nameText { get; }

    public TextLabel emailText { get; }

    public IClickable resetButton { get; }

    public TextLabel resetButtonText { get; }

    public void Init(IIdentityResetModel resetModel)
    {
        model = resetModel;
        detailsPanel.Active = true;
    }

    public void Show(PlayerIdentityData data)
    {
        detailsPanel.Active = true;
        SetDataText(data);
    }

    public void Hide() => detailsPanel.Active = false;

    /// <summary>
    /// Unlike Show and Hide, this also switches the button's response to clicks; the texts stay as
    /// they are.
    /// </summary>
    public void SetActive(bool active)
    {
        resetButton.Interactable = active;
        detailsPanel.Active = active;
    }

    /// <summary>
    /// The titles go in unescaped. A title "Name" with the value "Ann" gives "Name: Ann".
    /// </summary>
    public void SetDataText(PlayerIdentityData data)
    {
        // The values are what the player typed, and are never read as markup.
        nameText.Text = data.UserNameTitle + ": " + Markup.Escape(data.UserNameValue);
        emailText.Text = data.UserEmailTitle + ": " + Markup.Escape(data.UserEmailValue);
        resetButtonText.Text = data.ResetButtonTitle;
    }

    protected override void OnCreate()
    {
        // A panel created before Init has no model to fill it and starts hidden; one given its
        // model first stays as it was.
        if (model is null)
        {
            Hide();
        }
    }

    /// <summary>The panel's titles and the stored values.</summary>
    public readonly record struct PlayerIdentityData(
        string UserNameTitle, string UserEmailTitle, string ResetButtonTitle, string UserNameValue, string UserEmailValue);
}
