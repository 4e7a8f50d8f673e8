/*
 * Connects the streak features to the rest of the game. StreaksModule tells the container which
 * managers, presenters, popups, menu parts and level features exist, and which manager supplies
 * each common attribute. StreaksContent supplies what those managers work from: the JSON
 * collections, under the paths that the managers themselves declare, and the board system for
 * milestone events.
 */
using Autofac;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Services;
using Kelbrine.UI;
using Newtonsoft.Json;
using static Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Meta.Streaks;

/// <summary>What keeps a player winning: treats for wins in a row, the super colour twist and the weekly milestones.</summary>
public sealed class StreaksModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        // Exposed only as LevelFeature, so a consumer gets these as a collection of that type and
        // cannot resolve them by their own class.
        builder.RegisterTypes(typeof(ConsecutiveWinLevels), typeof(SuperColorTwistLevels), typeof(MilestoneLevels))
            .As<LevelFeature>()
            .SingleInstance();

        builder.RegisterManager<ConsecutiveWinRewardManager>();
        builder.RegisterType<ConsecutiveWinRewardsPresenter>().As<IConsecutiveWinRewardsPresenter>().SingleInstance();
        builder.RegisterPopup<ConsecutiveWinRewardsDistributePopup>();
        builder.RegisterPopup<ConsecutiveWinRewardsInfoPopup>();
        // The lambda asks the manager for the streak when the attribute is evaluated; no value is
        // fixed at registration.
        builder.RegisterCommonAttribute<ConsecutiveWinRewardManager>(ConsecutiveWinCount, wins => wins.GetConsecutiveWinCount());

        builder.RegisterManager<SuperColorTwistManager>();
        builder.RegisterPopup<SuperColorTwistPopup>();
        builder.RegisterPopup<SuperColorTwistInfoPopup>();
        builder.RegisterMenuPart<SuperColorTwistMenu>();
        builder.RegisterCommonAttribute<SuperColorTwistManager>(IsSuperCTActive, twist => twist.IsActive());
        builder.RegisterCommonAttribute<SuperColorTwistManager>(SuperCTProgress, twist => twist.GetCurrentWins());

        builder.RegisterManager<MilestoneEventManager>();
        builder.RegisterType<MilestoneStakes>().As<IMilestoneStakes>().SingleInstance();
        builder.RegisterPopup<MilestonesWelcomePopup>();
        builder.RegisterPopup<MilestonesProgressPopup>();
        builder.RegisterMenuPart<MilestoneMenu>();
        builder.RegisterMenuPart<MilestoneRewardStep>();
    }
}

/// <summary>The tiers of the streak, the milestone events, and the system that counts their targets in a level.</summary>
internal sealed class StreaksContent : IAssetSource, IBoardContent
{
    public void Register(AssetRegistry assets)
    {
        // Registers a loader under the manager's own path constant; the file is read when the
        // loader runs, not here.
        assets.Add(ConsecutiveWinRewardManager.CollectionPath, () => Read<ConsecutiveWinRewardsCollection>("consecutive-wins"));
        assets.Add(MilestoneEventManager.CollectionPath, () => Read<MilestoneEventCollection>("milestones"));
    }

    public void Register(BoardCatalogue catalogue) => catalogue.AddSystem<MilestoneEventSystem>(SystemStage.Observers);

    /// <summary>
    /// The name is completed to a path, so "milestones" reads streaks/milestones.json. The ! only
    /// quiets the compiler: a file holding the JSON literal null would still give null.
    /// </summary>
    private static T Read<T>(string name) => JsonConvert.DeserializeObject<T>(Content.ReadText($"streaks/{name}.json"))!;
}
