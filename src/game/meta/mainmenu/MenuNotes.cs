using Kelbrine.Config;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Account;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>What the menu answers when a button cannot lead where it should.</summary>
public sealed class MenuNotes(
    TextTweenManager textTweens,
    MaintenanceManager maintenance,
    IFeatureFlagsManager featureFlags,
    LevelSceneManager levels,
    PopupManager popups)
{
    public void ShowCheckYourConnection(Node root, float offsetX = 0) =>
        Show(maintenance.GetLocKeyBasedOnMaintenanceStatus("check.your.connection"), root, offsetX);

    /// <summary>At the end of the content: offers the update that has more of it, or says that more is on its way.</summary>
    public void ShowVersionPopupOrComingSoon(Node root, float offsetX, CancellationToken token)
    {
        if (featureFlags.IsFeatureEnabled(FeatureFlag.NewLevelsPopup) && levels.AreMoreLevelsAvailableRemote())
        {
            popups.Open(new VersionUpdatePopupData(), PopupShowActions.HideAll, token).Forget();
        }
        else
        {
            Show("coming.soon", root, offsetX);
        }
    }

    private void Show(string key, Node root, float offsetX) =>
        textTweens.ShowText(Localizer.Localize(key), root, new Vector2(offsetX, 0), true, TextTween.HudSorting).Forget();
}
