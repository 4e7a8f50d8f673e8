/*
 * Lists gallery pages that show the account's popups without signing in, linking or deleting
 * anything. Most pages only supply a popup's data: `Popup` wraps it in a page, `Page` boots the
 * game, and `Open` puts the popup up. The pages that need typing, a notice or a window outside the
 * popup manager pass their own action to `Page` instead. The texts and pictures of the outcomes
 * come from `AssociationManager`, so the pages follow its keys.
 */
using Kelbrine.Device;
using Kelbrine.Meta.Account;
using Kelbrine.UI;
using Quorvane.Localization;
using Quorvane.Platform;
using Style = Kelbrine.UI.ConfirmationOnePanelPopupData.Style;

namespace Kelbrine.Playtest;

/// <summary>The account's popups, its outcomes, and the stand-in sign-in's own window.</summary>
internal sealed class AccountPages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages =>
    [
        Popup("save-progress", () => new SaveProgressPopupData()),
        Popup("delete-account", () => new DeleteUserConfirmationPopupData()),
        Page("delete-account-typed", driver =>
        {
            // The popup must be open before the field is looked up, and the field tapped before
            // the typing, so that the text has somewhere to go.
            Open(driver, new DeleteUserConfirmationPopupData());
            driver.Host.Tap(Stage.Root.Find("inputField")!);
            driver.Host.Type("Delete");
        }),
        Page("deleted", driver =>
        {
            // The notice is started without waiting for its task, then given a second of game time
            // to come up.
            AccountDeletedNotice.Show(driver.Get<PopupManager>()).Forget();
            driver.Host.Advance(1);
        }),
        Popup("conflict", () => new ConfirmationOnePanelPopupData(
            Localizer.Localize("are.you.sure"),
            $"{Localizer.Localize("progress.loss.warning").Text}\n{Localizer.Localize("account.Conflict", ProviderType.Facebook.ToLocalizedText()).Text}",
            Style.Negative,
            Localizer.Localize("continue"),
            visualPrefabName: "")),
        Popup("linked", () => Outcome(ProviderType.GooglePlayGames, isSuccess: true)),
        Popup("link-failed", () => Outcome(ProviderType.Facebook, isSuccess: false)),
        Popup("linked-phone", () => Outcome(ProviderType.SignInWithApple, isSuccess: true)),
        Popup("sign-out", () => new ConfirmationOnePanelPopupData(
            Localizer.Localize("are.you.sure"),
            Localizer.Localize(AssociationManager.GetSignOutConfirmationKey(ProviderType.GooglePlayGames)),
            Style.Positive,
            Localizer.Localize("yes"),
            () => { })),
        Popup("signed-out", () => new ConfirmationOnePanelPopupData(
            Localizer.Localize("disconnected"),
            Localizer.Localize(AssociationManager.GetSignOutResultKey(ProviderType.Facebook, true)),
            Style.Positive,
            Localizer.Localize("continue"),
            visualPrefabName: AssociationManager.GetSignInVisual(ProviderType.Facebook, true))),
        Page("sign-in-dialog", _ => StandInSignInDialog.Show(
            new("Social sign-in", "social", [new("player-3fa2c1", ""), new("marta.k", "")]), _ => { })),
    ];

    /// <summary>
    /// One flag picks the title, the message, the button and the picture together: a failed
    /// Facebook link is titled `fail` and offers `try.again`, a successful one `success` and
    /// `continue`. The style stays positive in both cases.
    /// </summary>
    private static ConfirmationOnePanelPopupData Outcome(ProviderType provider, bool isSuccess) => new(
        Localizer.Localize(isSuccess ? "success" : "fail"),
        Localizer.Localize(AssociationManager.GetSignInResultKey(provider, isSuccess)),
        Style.Positive,
        Localizer.Localize(isSuccess ? "continue" : "try.again"),
        visualPrefabName: AssociationManager.GetSignInVisual(provider, isSuccess));

    private static GalleryPage Page(string name, Action<GameDriver> show) => GalleryPage.InGame(
        $"account/{name}", driver => show(driver.Boot()), new() { Level = 2, SkipsTutorials = true });

    /// <summary>
    /// The data comes as a function so that it is built after the boot, when the page is reached,
    /// and not while the list of pages is made. The localized texts are thus looked up in the
    /// running game.
    /// </summary>
    private static GalleryPage Popup(string name, Func<PopupData> data) => Page(name, driver => Open(driver, data()));

    private static void Open(GameDriver driver, PopupData data) =>
        driver.Host.Run(driver.Get<PopupManager>().Open(data, PopupShowActions.CloseAll));
}
