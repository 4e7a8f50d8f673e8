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
    public MainSceneUIController(PopupManager popups)
    {
        var home = new HomeScreenView();
        MainHudController = home.HudController;
        BottomHudController = new BottomHudController();
        MetaScreenGroup = new MetaScreenGroup(popups, BottomHudController.Tabs)
        {
            Screens =
            [
                new EpisodeMorivsScreenView(),
                new LockedScreenView("leaderboards"),
                home,
                new LockedScreenView("teams"),
                new SettingsScreenView(),
            ],
        };
        this.Stretched().With(MetaScreenGroup, BottomHudController);
    }

    public MainHudController MainHudController { get; }

    public BottomHudController BottomHudController { get; }

    public MetaScreenGroup MetaScreenGroup { get; }

    public Task Activate(IComponentContext resolver, CancellationToken token)
    {
        MainHudController.Activate(resolver.Resolve<FlyTweenManager>(), resolver.Resolve<IEnumerable<FlightPool>>());
        MainHudController.ProfilePicture.Initialize(
            resolver.Resolve<IFeatureFlagsManager>().IsFeatureEnabled(FeatureFlag.LeaderboardProfiles),
            resolver.Resolve<IOwnProfile>());
        MetaScreenGroup.Initialize(resolver.Resolve<MaskingManager>());
        return BottomHudController.Activate(MetaScreenGroup, resolver, token);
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
}
