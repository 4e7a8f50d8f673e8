/*
 * Wires the one-hour race into the dependency container, so that its manager, level feature,
 * popups, menu parts and pre-level strip are created with their constructor arguments supplied.
 * The popup steps and the menu watcher registered here ask the manager what is due and queue the
 * matching popup. A separate board content type adds the system that follows the race inside a
 * level.
 */
using Autofac;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.OneHour;

/// <summary>The one-hour race: its manager, the level it counts, its icon, its popups and their steps.</summary>
public sealed class OneHourModule : FeatureModule
{
    public override int Priority => 83;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<OneHourManager>();
        builder.RegisterCommonAttribute<OneHourManager>(EventAttributeConstants.IsJoinedOneHour, oneHour => oneHour.IsInEvent());
        // As replaces Autofac's default registration under the class's own type, so this is
        // resolved as a LevelFeature, not as OneHourLevels, and one instance is shared.
        builder.RegisterType<OneHourLevels>().As<LevelFeature>().SingleInstance();
        builder.RegisterPopup<OneHourRankPopup>();
        builder.RegisterPopup<OneHourWelcomePopup>();
        builder.RegisterPopup<OneHourInfoPopup>();
        builder.RegisterMenuPart<OneHourMainMenuController>();
        builder.RegisterMenuPart<OneHourMenuWatcher>();
        builder.RegisterMenuPart<OneHourClaimStep>();
        builder.RegisterMenuPart<OneHourWelcomeStep>();
        builder.RegisterMenuPart<OneHourRewardStep>();
        builder.RegisterType<OneHourPreLevelStrip>().As<IPreLevelBottomPanel>().SingleInstance();
    }
}

/// <summary>The system that counts the race's tokens in a level.</summary>
internal sealed class OneHourContent : IBoardContent
{
    public void Register(BoardCatalogue catalogue) => catalogue.AddSystem<OneHourEventSystem>(SystemStage.Observers);
}
