/*
 * Copies the balances, currencies, metadata and conversion rates of the service's answers into the
 * entities that the cache and its callers work with. Encoding a balance encodes its currencies,
 * and these in turn their metadata.
 */
namespace Quorvane.Platform.Wallets.Encoders;

/// <summary>Turns the wallet service's documents into the wallet's entities.</summary>
public interface IWalletEncoder
{
    Entities.WalletBalance ToEntity(Api.WalletBalance balance);

    Entities.WalletCurrency ToEntity(Api.WalletCurrency currency);

    Entities.CurrencyMetadata ToEntity(Api.CurrencyMetadata metadata);

    List<Entities.ICurrencyConversionRate> ToEntity(IEnumerable<Api.WalletConversionDefinition> definitions);
}

/// <inheritdoc cref="IWalletEncoder"/>
/// <remarks>Each call builds new objects, so two encodings of one answer are two independent balances.</remarks>
public sealed class WalletEncoder : IWalletEncoder
{
    public Entities.WalletBalance ToEntity(Api.WalletBalance balance)
    {
        var map = new Dictionary<string, Entities.IWalletCurrency>();
        foreach (var (type, currency) in balance.Currencies ?? [])
        {
            var entity = ToEntity(currency);
            // The map's key wins over the type inside the entry, which may be missing; the entity
            // is then filed and named by the same type.
            entity.Type = type;
            map[type] = entity;
        }

        return new Entities.WalletBalance(map);
    }

    public Entities.WalletCurrency ToEntity(Api.WalletCurrency currency) =>
        new(currency.Type ?? "", currency.Amount, (currency.Metadata ?? []).ToDictionary(
            pair => pair.Key, pair => (Entities.ICurrencyMetadata)ToEntity(pair.Value)));

    /// <summary>
    /// Metadata that is null or has no property map becomes an empty map, so readers of PropertyMap
    /// need no null check.
    /// </summary>
    public Entities.CurrencyMetadata ToEntity(Api.CurrencyMetadata metadata) =>
        new(metadata?.PropertyMap ?? new Dictionary<string, string>());

    /// <summary>
    /// Definitions without a source or destination are left out. The order is kept because the
    /// calculator takes the first matching rate of a pair.
    /// </summary>
    public List<Entities.ICurrencyConversionRate> ToEntity(IEnumerable<Api.WalletConversionDefinition> definitions) =>
        [.. definitions.Where(definition => definition is { From: not null, To: not null })
            .Select(definition => (Entities.ICurrencyConversionRate)new Entities.CurrencyConversionRate(
                definition.From!, definition.To!, definition.Ratio))];
}
