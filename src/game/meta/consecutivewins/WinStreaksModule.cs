/*
 * Registers the streak's level feature, manager, presenter, popups, stake and config with the
 * container, and supplies the loader of its reward table. The module decides which types answer
 * for which interfaces; the content class ties the table's path to its JSON text.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Services;
using Kelbrine.UI;
using Newtonsoft.Json;
using static Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Meta.ConsecutiveWins;

/// <summary>The treats for wins in a row, and the prize of the win streak.</summary>
public sealed class WinStreaksModule : FeatureModule
{
    public override int Priority => 50;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterType<ConsecutiveWinLevels>().As<LevelFeature>().SingleInstance();
        builder.RegisterManager<ConsecutiveWinRewardManager>();
        builder.RegisterType<ConsecutiveWinRewardsPresenter>().As<IConsecutiveWinRewardsPresenter>().SingleInstance();
        builder.RegisterPopup<ConsecutiveWinRewardsDistributePopup>();
        builder.RegisterPopup<ConsecutiveWinRewardsInfoPopup>();
        builder.RegisterType<ConsecutiveWinStake>().As<ILevelStake>().SingleInstance();
        // The count is read through a delegate, so the attribute asks the manager when it is
        // evaluated and holds no number from registration time.
        builder.RegisterCommonAttribute<ConsecutiveWinRewardManager>(ConsecutiveWinCount, wins => wins.GetConsecutiveWinCount());
        builder.RegisterConfig(ConsecutiveWinStreakConfig.Registration);
    }
}

/// <summary>The tiers of the treats for wins in a row.</summary>
internal sealed class WinStreaksContent : IAssetSource
{
    /// <summary>
    /// Only a delegate is handed over here; the JSON is read and parsed when that runs. The key is
    /// the manager's own constant, so the two cannot drift apart.
    /// </summary>
    public void Register(AssetRegistry assets) => assets.Add(
        ConsecutiveWinRewardManager.CollectionPath,
        () => JsonConvert.DeserializeObject<ConsecutiveWinRewardsCollection>(Content.ReadText("streaks/consecutive-wins.json"))!);
}
