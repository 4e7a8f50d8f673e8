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

    private string KeyOf(string accountId) => $"token-{environment.ToLowercaseString()}-{accountId}";
}
