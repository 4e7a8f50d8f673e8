using Autofac;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using static Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Economy;

/// <summary>What the player owns and the timers behind it. It needs the configuration, the save and the clock.</summary>
public sealed class EconomyModule : Module
{
    private static readonly Dictionary<string, ResourceType> ReportedBalances = new()
    {
        [CoinBalance] = ResourceType.Coin,
        [StarBalance] = ResourceType.Star,
        [LivesBalance] = ResourceType.Life,
        [PreLevelLineBreakerBalance] = ResourceType.PreLevelLineBreaker,
        [PreLevelBombBalance] = ResourceType.PreLevelBomb,
        [PreLevelColorBombBalance] = ResourceType.PreLevelColorBomb,
        [InLevelBoosterHammer] = ResourceType.BoosterHammer,
        [InLevelBoosterHorizontal] = ResourceType.BoosterHorizontal,
        [InLevelBoosterVertical] = ResourceType.BoosterVertical,
        [InLevelBoosterShuffle] = ResourceType.BoosterShuffle,
    };

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<ScheduleManager>();
        builder.RegisterManager<UnlimitedResourceManager>();
        builder.RegisterManager<ChestManager>();
        builder.RegisterManager<InventoryManager>();
        builder.RegisterManager<LifeManager>();
        builder.RegisterManager<UnlockManager>();
        builder.RegisterType<SaveAnalytics>().As<ISaveAnalytics>().SingleInstance();
        foreach (var (key, type) in ReportedBalances)
        {
            builder.RegisterCommonAttribute<InventoryManager>(key, inventory => inventory.GetValue(type));
        }
    }
}

/// <summary>Analytics events and their common attributes. It needs the consent, the platform and the save.</summary>
public sealed class AnalyticsModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        // The usage counts of the save come first among the attributes that every event carries.
        builder.RegisterCommonAttribute<MetadataManager>(LoadingStartCount, usage => usage.LoadingStartCount);
        builder.RegisterCommonAttribute<MetadataManager>(LoadingCompleteCount, usage => usage.LoadingCompleteCount);
        builder.RegisterCommonAttribute<MetadataManager>(ElapsedTime, usage => usage.TotalSessionDuration);
        builder.RegisterCommonAttribute<MetadataManager>(KbrSessionDuration, usage => usage.SessionDuration);
        builder.RegisterCommonAttribute<MetadataManager>(KbrTotalSessionDuration, usage => usage.TotalSessionDuration);
        builder.RegisterCommonAttribute<MetadataManager>(OfflineUserCreated, usage => usage.IsOfflineUserCreated);
        builder.RegisterManager<AnalyticsManager>();
        builder.RegisterType<CommonLogAttributeHandler>().SingleInstance();
        builder.RegisterBuildCallback(scope => scope.Resolve<CommonLogAttributeHandler>().Initialize());

        // The benchmark follows the configuration from the moment that the configuration exists.
        builder.RegisterBuildCallback(scope => VexilBenchmarkManager.Inject(scope.Resolve<IConfigurationManager>()));
    }
}

/// <summary>The local notifications. It needs the platform, the texts and the <see cref="EconomyModule"/>.</summary>
public sealed class NotificationModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<NotificationManager>();
        builder.RegisterTypes(typeof(LifeFullNotificationSetter), typeof(Retention24NotificationSetter))
            .As<IAsyncStartable>()
            .SingleInstance();
    }
}
