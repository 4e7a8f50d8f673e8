using Autofac;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The main menu's scene, its screens, and the steps that belong to no other feature.</summary>
public sealed class MainMenuModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterScene<MainSceneController>(ILoadingManager.SceneMain);
        builder.RegisterType<EpisodeMorivsScreen>().ExternallyOwned();
        builder.RegisterType<EpisodeMorivItemFactory>();
        builder.RegisterType<HomeScreen>().ExternallyOwned();
        builder.RegisterType<SettingsScreen>().ExternallyOwned();

        builder.RegisterMenuPart<SceneVisibleSequence>();
        builder.RegisterMenuPart<LevelRewardSequence>();
        builder.RegisterMenuPart<EventPopupQueue>();
        builder.RegisterMenuPart<RewardFlights>();
        builder.RegisterMenuPart<MenuNotes>();

        builder.RegisterMenuPart<PlayAction>();
        builder.RegisterMenuPart<EpisodeAction>();
        builder.RegisterMenuPart<MenuRefresh>();
        builder.RegisterMenuPart<MenuDebugPanel>();
        builder.RegisterMenuPart<PurchaseAnimation>();
        builder.RegisterMenuPart<RewardedAdLife>();
        builder.RegisterMenuPart<PreRegistrationRewardStep>();
        builder.RegisterMenuPart<NewStoryRewardStep>();
        builder.RegisterMenuPart<StoryPopupStep>();
        builder.RegisterMenuPart<StoreReviewStep>();
        builder.RegisterMenuPart<StarRewardStep>();
        builder.RegisterMenuPart<CoinRewardStep>();
        builder.RegisterMenuPart<BoosterRewardStep>();
    }
}

/// <summary>Lets a feature take part in the main menu.</summary>
public static class MenuRegistration
{
    /// <summary>
    /// Registers a feature or a step under all of its interfaces. One is made for each visit of the menu and disposed with it,
    /// and its constructor may ask for the <see cref="MainSceneController"/>.
    /// </summary>
    public static void RegisterMenuPart<T>(this ContainerBuilder builder) where T : notnull =>
        builder.RegisterType<T>().AsSelf().AsImplementedInterfaces().InstancePerLifetimeScope();
}

/// <summary>The tutorials of the main menu. Registered right after the tutorials themselves, so that the menu meets its
/// parts in the same order as ever.</summary>
public sealed class MenuTutorialsModule : Module
{
    protected override void Load(ContainerBuilder builder) => builder.RegisterMenuPart<MainMenuTutorialController>();
}
