/*
 * Registers the teams screen, its menu entry and its popups with the container, and builds the
 * screen in Create when it is resolved.
 */
using Autofac;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Teams;

/// <summary>The teams screen of the main menu, its popups, and the life inbox of the lives counter.</summary>
public sealed class TeamsScreenModule : FeatureModule
{
    public override int Priority => 91;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterMenuPart<TeamsMenuScreen>();
        // The container does not dispose the screen; whoever resolves it has to.
        builder.Register(context => Create(context)).ExternallyOwned();
        builder.RegisterPopup<MiniConfirmationPopup>();
        builder.RegisterPopup<TeamEditPopup>();
        builder.RegisterPopup<LifeInboxPopup>();
        builder.RegisterPopup<JoinTeamForLivesPopup>();
        builder.RegisterPopup<TeamsBadgeIconPopup>();
        builder.RegisterPopup<TeamsBadgeColorPopup>();
        // Only the source matters to the popup; the shortcut's first argument is ignored.
        builder.RegisterShortcut(PopupShortcut.LifeInbox, (_, source) => new LifeInboxPopupData(source));
    }

    /// <summary>
    /// The screen has a parameterless constructor and gets its services through Inject, so it must
    /// not be used before that call. A service that is not registered makes Resolve throw here, not
    /// later in play.
    /// </summary>
    private static TeamsScreen Create(IComponentContext context)
    {
        var screen = new TeamsScreen();
        screen.Inject(
            context.Resolve<PopupManager>(),
            context.Resolve<TextTweenManager>(),
            context.Resolve<LocalizationManager>(),
            context.Resolve<TeamsManager>(),
            context.Resolve<InventoryManager>(),
            context.Resolve<IOwnProfile>(),
            context.Resolve<LevelSceneManager>(),
            context.Resolve<MaintenanceManager>(),
            context.Resolve<LeaderboardPlayerDataBuilderProvider>());
        return screen;
    }
}
