using System.Security.Cryptography;

namespace Kelbrine.Backend;

/// <summary>Who a player is at a login provider, and the token that proves it.</summary>
internal sealed record ProviderIdentity(string Tenant, string Provider, string UserId, string Token)
{
    public override string ToString() => Provider;
}

/// <summary>The links between accounts and login providers.</summary>
/// <remarks>There is no vendor to ask about a token, so the one that made a link is the only one that can use it.</remarks>
internal sealed class ProviderStore(Database database)
{
    /// <summary>The account that the identity is linked to, or null.</summary>
    public string? FindAccount(ProviderIdentity identity)
    {
        var links = database.Query(
            $"""
            SELECT account_id, token_hash FROM providers
            WHERE tenant = {identity.Tenant} AND name = {identity.Provider} AND user_id = {identity.UserId}
            """,
            row => (AccountId: row.GetString(0), Hash: (byte[])row[1]));
        return links is not [var link] ? null
            : CryptographicOperations.FixedTimeEquals(link.Hash, AccountStore.Hash(identity.Token)) ? link.AccountId
            : throw Refusal.Forbidden("The provider token is wrong.");
    }

    /// <summary>Links the identity, in place of the account's earlier one at that provider. False if another holds it.</summary>
    public bool Link(string accountId, ProviderIdentity identity) => database.InTransaction(() =>
    {
        if (FindAccount(identity) is { } holder)
        {
            return holder == accountId;
        }

        Unlink(accountId, identity.Provider);
        database.Execute($"""
            INSERT INTO providers (tenant, name, user_id, token_hash, account_id)
            VALUES ({identity.Tenant}, {identity.Provider}, {identity.UserId}, {AccountStore.Hash(identity.Token)}, {accountId})
            """);
        return true;
    });

    public void Unlink(string accountId, string provider) =>
        database.Execute($"DELETE FROM providers WHERE account_id = {accountId} AND name = {provider}");

    public List<(string Provider, string UserId)> Of(string accountId) => database.Query(
        $"SELECT name, user_id FROM providers WHERE account_id = {accountId} ORDER BY name",
        row => (row.GetString(0), row.GetString(1)));
}
