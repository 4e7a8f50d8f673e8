/*
 * Builds the menu's whole node tree in the constructor and connects it to services later, in
 * Activate, so Activate has to run before the menu is used. The bar's tabs are handed to the
 * screen group, and the group is handed back to the bar on activation, which lets a tab move the
 * screens. Showing, hiding and the preview mode run the top HUD and the bottom bar side by side,
 * and each such task ends when both have ended.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The root of the menu's UI: five screens side by side, the HUD on the middle one, and the bar below them.</summary>
public sealed class MainSceneUIController : Node, IRewardHud, IDisposable
{
    private readonly IReadOnlyList<IMenuScreen> _featureScreens;

    /// <param name="featureScreens">Screens of features, each in the place of the padlocked tab of its index.</param>
    public MainSceneUIController(PopupManager popups, IEnumerable<IMenuScreen>? featureScreens = null)
    {
        // Copied before the screen group is built, because ScreenAt searches this list while the
        // group's screens are being listed.
        _featureScreens = [.. featureScreens ?? []];
        var home = new HomeScreenView();
        MainHudController = home.HudController;
        BottomHudController = new BottomHudController();
        // The screens stand in the order of the MetaScreens constants, 0 to 4, which is also the
        // order of the tabs. A tab's index is passed on as the screen's index, so a change of
        // order here has to be made there too.
        MetaScreenGroup = new MetaScreenGroup(popups, BottomHudController.Tabs)
        {
            Screens =
            [
                new EpisodeMorivsScreenView(),
                ScreenAt(MetaScreens.Leaderboards, "leaderboards"),
                home,
                ScreenAt(MetaScreens.Teams, "teams"),
                new SettingsScreenView(),
            ],
        };
        this.Stretched().With(MetaScreenGroup, BottomHudController);
    }

    public MainHudController MainHudController { get; }

    /// <summary>The screens that features brought, in the places of padlocked tabs.</summary>
    public IReadOnlyList<IMenuScreen> FeatureScreens => _featureScreens;

    public BottomHudController BottomHudController { get; }

    public MetaScreenGroup MetaScreenGroup { get; }

    public Task Activate(IComponentContext resolver, CancellationToken token)
    {
        MainHudController.Activate(
            resolver.Resolve<FlyTweenManager>(), resolver.Resolve<IEnumerable<FlightPool>>(), resolver.ResolveOptional<Events.IChampionsLeagueManager>());
        MainHudController.ProfilePicture.Initialize(
            resolver.Resolve<IFeatureFlagsManager>().IsFeatureEnabled(FeatureFlag.LeaderboardProfiles),
            resolver.Resolve<IOwnProfile>());
        MetaScreenGroup.Initialize(resolver.Resolve<MaskingManager>());
        var menu = resolver.Resolve<MainSceneController>();
        // The menu counts as active once the bar's three presenters and all feature screens have
        // finished.
        return Task.WhenAll(
        [
            BottomHudController.Activate(MetaScreenGroup, resolver, token),
            .. _featureScreens.Select(screen => screen.Activate(menu, token)),
        ]);
    }

    public Task Hide(CancellationToken token) => Task.WhenAll(MainHudController.Hide(token), BottomHudController.Hide(token));

    public Task Show(CancellationToken token) => Task.WhenAll(MainHudController.Show(token), BottomHudController.Show(token));

    public Task HidePreviewMode(CancellationToken token) =>
        Task.WhenAll(MainHudController.HidePreviewMode(token), BottomHudController.HidePreviewMode(token));

    public Task ShowPreviewMode(CancellationToken token) =>
        Task.WhenAll(MainHudController.ShowPreviewMode(token), BottomHudController.ShowPreviewMode(token));

    ResourceTarget? IRewardHud.GetResourceTarget(ResourceType type) => MainHudController.GetResourceTarget(type);

    public void Dispose()
    {
        MainHudController.Dispose();
        MetaScreenGroup.Dispose();
        BottomHudController.Dispose();
    }

    /// <summary>
    /// The first feature screen with this index wins, and without one a padlocked view fills the
    /// place. A feature with an index other than 1 or 3 is still activated, but its view is not
    /// placed here.
    /// </summary>
    private MetaScreenView ScreenAt(int index, string tab) =>
        _featureScreens.FirstOrDefault(screen => screen.Index == index)?.View ?? new LockedScreenView(tab);
}
