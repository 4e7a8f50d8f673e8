using Autofac;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Services;
using Kelbrine.UI;
using Newtonsoft.Json;
using static Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Meta.ConsecutiveWins;

/// <summary>The treats for wins in a row: the special items that a run of won levels puts on the next board.</summary>
public sealed class ConsecutiveWinsModule : FeatureModule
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
        builder.RegisterCommonAttribute<ConsecutiveWinRewardManager>(ConsecutiveWinCount, wins => wins.GetConsecutiveWinCount());
    }
}

/// <summary>The tiers of the treats for wins in a row.</summary>
internal sealed class ConsecutiveWinsContent : IAssetSource
{
    public void Register(AssetRegistry assets) => assets.Add(
        ConsecutiveWinRewardManager.CollectionPath,
        () => JsonConvert.DeserializeObject<ConsecutiveWinRewardsCollection>(Content.ReadText("streaks/consecutive-wins.json"))!);
}
