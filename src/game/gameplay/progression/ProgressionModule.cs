/*
 * Registers the level, exchange and tuning managers with the container, and ties four common
 * attributes to getters of the first two.
 */
using Autofac;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using static Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Gameplay;

/// <summary>The player's way through the levels. It needs the economy, the save, the profile and the level assets.</summary>
public sealed class ProgressionModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<LevelSceneManager>();
        builder.RegisterManager<LevelExchangeManager>();
        builder.RegisterManager<DynamicTuningManager>();
        // The type argument names the manager that the lambda receives. The value is read through
        // the lambda because no manager has been built yet while Load runs.
        builder.RegisterCommonAttribute<LevelSceneManager>(PlayerLevel, levels => levels.GetActiveLevel());
        builder.RegisterCommonAttribute<LevelSceneManager>(PlayerLevelTestGroup, levels => levels.GetTestGroup());
        builder.RegisterCommonAttribute<LevelExchangeManager>(
            ConsecutiveFailCount, exchange => exchange.GetConsecutiveFailCount());
        builder.RegisterCommonAttribute<LevelExchangeManager>(CollectionVersion, exchange => exchange.GetCollectionVersion());
    }
}
