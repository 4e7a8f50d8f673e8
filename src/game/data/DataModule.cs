using Autofac;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using static Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Data;

/// <summary>
/// The save, with the profile, the usage counts and the difficulty tuning that it keeps. They need the configuration, the
/// connection, the timers, the loading manager and the <see cref="IDataPopups"/>.
/// </summary>
public sealed class DataModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<DataManager>();
        builder.RegisterManager<MetadataManager>();
        builder.RegisterManager<PlayerProfileManager>();
        builder.RegisterManager<DynamicTuningManager>();
        builder.RegisterCommonAttribute<MetadataManager>(LoadingStartCount, usage => usage.LoadingStartCount);
        builder.RegisterCommonAttribute<MetadataManager>(LoadingCompleteCount, usage => usage.LoadingCompleteCount);
        builder.RegisterCommonAttribute<MetadataManager>(ElapsedTime, usage => usage.TotalSessionDuration);
        builder.RegisterCommonAttribute<MetadataManager>(KbrSessionDuration, usage => usage.SessionDuration);
        builder.RegisterCommonAttribute<MetadataManager>(KbrTotalSessionDuration, usage => usage.TotalSessionDuration);
        builder.RegisterCommonAttribute<MetadataManager>(OfflineUserCreated, usage => usage.IsOfflineUserCreated);
    }
}
