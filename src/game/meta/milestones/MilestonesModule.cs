/*
 * Plugs the weekly milestones into the game. MilestonesModule registers the manager, the level and
 * menu parts, the popups and the flight pool with the container, while MilestonesContent supplies
 * the event collection and adds the counting system to the board.
 */
using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Services;
using Kelbrine.UI;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Milestones;

/// <summary>The weekly milestones: targets gathered in levels, and the chests on the way.</summary>
public sealed class MilestonesModule : FeatureModule
{
    public override int Priority => 70;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterType<MilestoneLevels>().As<LevelFeature>().SingleInstance();
        builder.RegisterManager<MilestoneEventManager>();
        // Registered as itself and as a startable, both resolving to the same single instance.
        builder.RegisterType<MilestoneEventNotificationSetter>().AsSelf().As<IAsyncStartable>().SingleInstance();
        builder.RegisterType<MilestoneStakes>().As<ILevelStake>().SingleInstance();
        builder.RegisterPopup<MilestonesWelcomePopup>();
        builder.RegisterPopup<MilestonesProgressPopup>();
        builder.RegisterMenuPart<MilestoneMenu>();
        builder.RegisterMenuPart<MilestoneRewardStep>();
        builder.RegisterInstance(new FlightPool(PoolKey.EventProgressFlyTweenView, EventProgressFlyTween.CreatePool, Order: 30));
    }
}

/// <summary>The milestone events, and the system that counts their targets in a level.</summary>
internal sealed class MilestonesContent : IAssetSource, IBoardContent
{
    /// <summary>
    /// The key is the constant by which MilestoneEventManager loads the collection, so the two
    /// cannot drift apart. The JSON is read when the factory runs, not at registration.
    /// </summary>
    public void Register(AssetRegistry assets) => assets.Add(
        MilestoneEventManager.CollectionPath,
        () => JsonConvert.DeserializeObject<MilestoneEventCollection>(Content.ReadText("streaks/milestones.json"))!);

    public void Register(BoardCatalogue catalogue) => catalogue.AddSystem<MilestoneEventSystem>(SystemStage.Observers);
}
