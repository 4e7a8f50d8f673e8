using Autofac;
using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>
/// The save, with the usage counts that it keeps. They need the configuration, the connection, the loading manager, the
/// <see cref="IDataPopups"/> and the <see cref="ISaveAnalytics"/>.
/// </summary>
public sealed class DataModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<DataManager>();
        builder.RegisterManager<MetadataManager>();
    }
}
