/*
 * The menu part builds its view at construction but leaves the presenter until activation, when an
 * Autofac factory delegate runs the module's Create method. Create fills the presenter with its
 * managers, and Activate then gives it data and binds it to the view. The menu part owns the
 * presenter from there and disposes it.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Meta.Account;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Friends;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Meta.Social;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>Puts the leaderboards screen in the menu, at the leaderboards tab, which it opens.</summary>
public sealed class LeaderboardsMenuScreen : IMenuScreen, IDisposable
{
    private readonly Func<LeaderboardsScreen> _createScreen;
    /// <summary>
    /// Null until Activate runs, so readers of Screen and Dispose must allow for a missing
    /// presenter.
    /// </summary>
    private LeaderboardsScreen? _screen;

    public LeaderboardsMenuScreen(IFeatureFlagsManager featureFlagsManager, Func<LeaderboardsScreen> createScreen)
    {
        _createScreen = createScreen;
        View = new LeaderboardsScreenView();
        View.Inject(featureFlagsManager);
    }

    public int Index => MetaScreens.Leaderboards;

    public LeaderboardsScreenView View { get; }

    MetaScreenView IMenuScreen.View => View;

    /// <summary>The screen's presenter, from the menu's start on.</summary>
    public LeaderboardsScreen? Screen => _screen;

    public Task Activate(MainSceneController menu, CancellationToken token)
    {
        menu.MainSceneUIController.BottomHudController.LeaderboardsButton.IsLocked = false;
        // Resolving here rather than in the constructor delays the lookup of the presenter's
        // managers until activation.
        _screen = _createScreen();
        // Data is set before Initialize, which receives the view and whose task is the one the
        // caller awaits.
        _screen.SetData(new LeaderboardsScreenData());
        return _screen.Initialize(View, token);
    }

    public void Dispose() => _screen?.Dispose();
}

/// <summary>The leaderboards screen of the main menu, at its tab.</summary>
public sealed class LeaderboardsScreenModule : FeatureModule
{
    public override int Priority => 98;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterMenuPart<LeaderboardsMenuScreen>();
        // ExternallyOwned stops the Autofac scope from disposing the presenter, leaving that to
        // LeaderboardsMenuScreen.Dispose.
        builder.Register(Create).ExternallyOwned();
    }

    private static LeaderboardsScreen Create(IComponentContext context)
    {
        var screen = new LeaderboardsScreen();
        // ResolveOptional passes null when a service is unregistered, whereas Resolve throws, so
        // only the optional managers can be left out of the container.
        screen.Inject(
            context.ResolveOptional<GlobalBoardManager>(),
            context.Resolve<PlatformManager>(),
            context.ResolveOptional<AssociationManager>(),
            context.Resolve<TextTweenManager>(),
            context.ResolveOptional<FacebookManager>(),
            context.Resolve<PlayerProfileManager>(),
            context.Resolve<TeamsManager>(),
            context.ResolveOptional<FriendsManager>(),
            context.Resolve<PopupManager>(),
            context.Resolve<IFeatureFlagsManager>(),
            context.Resolve<ConnectionManager>(),
            context.Resolve<LeaderboardPlayerDataBuilderProvider>());
        return screen;
    }
}
