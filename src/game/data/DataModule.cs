using Autofac;
using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>
/// The save, with the profile and the usage counts that it keeps. They need the configuration, the connection, the
/// timers, the loading manager and the <see cref="IDataPopups"/>.
/// </summary>
public sealed class DataModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<DataManager>();
        builder.RegisterManager<MetadataManager>();
        builder.RegisterManager<PlayerProfileManager>();
    }
}
