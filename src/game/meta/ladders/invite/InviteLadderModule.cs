/*
 * Registers the invite feature's managers, popups and home-menu parts with the Autofac container,
 * and supplies the ladder's step lists as an asset read from JSON. InviteLadderManager loads that
 * asset by its path while it starts.
 */
using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Services;
using Kelbrine.UI;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Ladders.Invite;

/// <summary>The invite ladder and the invitation to invite friends: their managers, home-screen icon and popups.</summary>
public sealed class InviteLadderModule : FeatureModule
{
    public override int Priority => 115;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<InviteLadderManager>();
        builder.RegisterManager<InviteOnboardManager>();
        builder.RegisterPopup<InviteLadderPopup>();
        builder.RegisterPopup<InviteLadderInfoPopup>();
        builder.RegisterPopup<InviteOnboardPopup>();
        builder.RegisterPopup<InviteFriendsPopup>();
        builder.RegisterMenuPart<InviteLadderMainMenuController>();
        builder.RegisterMenuPart<InviteLadderPopupStep>();
        builder.RegisterMenuPart<InviteOnboardPopupStep>();
        // The choice is made each time the factory runs, not at registration. ShouldPresent is
        // false while the ladder is not ready or once every step is claimed, and the shortcut then
        // opens the plain invite popup.
        builder.RegisterShortcut(
            PopupShortcut.InviteFriends,
            (context, _) => context.Resolve<InviteLadderManager>().ShouldPresent ? new InviteLadderPopupData() : new InviteFriendsPopupData());
    }
}

/// <summary>The step lists of the invite ladder.</summary>
internal sealed class InviteLadderContent : IAssetSource
{
    /// <summary>
    /// The path constant is shared with the manager's preload, so both sides must keep using it.
    /// The file is read only when the function is called; JSON that yields null makes the manager
    /// end its start as Failed.
    /// </summary>
    public void Register(AssetRegistry assets) => assets.Add(
        InviteLadderManager.ConfigurationPath,
        () => JsonConvert.DeserializeObject<InviteLadderConfiguration>(Content.ReadText("ladders/InviteLadderConfiguration.json"))!);
}
