using Quorvane.Platform.Native;

namespace Quorvane.Platform;

/// <summary>
/// The security tokens of one environment. Each is filed under its account's id, so whichever of the platform's files
/// survives a crash, the id in it leads to the right token.
/// </summary>
public sealed class TokenVault(ICredentialStore credentials, PlatformEnvironment environment)
{
    public string? Get(string accountId) => credentials.Get(KeyOf(accountId));

    public void Set(string accountId, string? token)
    {
        if (!string.IsNullOrEmpty(token) && Get(accountId) != token)
        {
            credentials.Set(KeyOf(accountId), token);
        }
    }

    /// <summary>Where the token of this account is kept.</summary>
    public string Locate(string accountId) => credentials.Locate(KeyOf(accountId));

    /// <summary>The accounts that have a token here.</summary>
    public IEnumerable<string> AccountIds() => credentials.Keys
        .Where(key => key.StartsWith(Prefix, StringComparison.Ordinal))
        .Select(key => key[Prefix.Length..])
        .Where(AccountStore.IsAccountId);

    private string Prefix => $"token-{environment.ToLowercaseString()}-";

    private string KeyOf(string accountId) => $"{Prefix}{accountId}";
}
