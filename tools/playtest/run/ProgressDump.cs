/*
 * Writes its keys on every dump, with null for a value whose manager is not ready, so that asking
 * for such a field by name still finds it instead of failing as unknown. The connection is read
 * without a readiness check.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Server;

namespace Kelbrine.Playtest;

/// <summary>Where the player stands. A field is null while its manager is not ready, as before the consent.</summary>
internal sealed class ProgressDump : IDumpSection
{
    public void Write(GameDriver driver, IDictionary<string, object?> fields)
    {
        var (levels, data, inventory) = (driver.Get<LevelSceneManager>(), driver.Get<DataManager>(), driver.Get<InventoryManager>());
        fields["level"] = levels.IsReady() ? levels.GetActiveLevel() : null;
        fields["episode"] = data.IsReady() ? data.Load<EpisodeStorage>().ActiveEpisodeOrder : null;
        fields["coins"] = Balance(ResourceType.Coin);
        fields["lives"] = Balance(ResourceType.Life);
        fields["stars"] = Balance(ResourceType.Star);
        fields["connected"] = driver.Get<ConnectionManager>().IsConnected();

        // All three balances hang on the same inventory, so they turn null together.
        int? Balance(ResourceType type) => inventory.IsReady() ? inventory.GetValue(type) : null;
    }
}
